namespace Quvarel.Creator.Generator;

/// <summary>Progress of a running analysis, polled by its caller each frame.</summary>
public sealed class ProgressStatus
{
    /// <summary>0 to 1.</summary>
    public float progress;
    public bool complete;
}
