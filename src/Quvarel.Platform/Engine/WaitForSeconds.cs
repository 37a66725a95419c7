namespace Quvarel.Platform.Engine;

/// <summary>Waits scaled seconds; does not advance while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    // The task runner reads it at the yield, so a hand-written routine may reuse one instance.
    public float Seconds { get; internal set; } = seconds;
}
