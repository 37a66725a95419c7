namespace Quvarel.Platform.Engine;

/// <summary>Waits scaled seconds; does not advance while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>Read by the task runner at the yield, so a routine that waits again and again may reuse one instance.</summary>
    public float Seconds { get; set; } = seconds;
}
