namespace Quvarel.Gameplay.Animators;

/// <summary>An animation playing, or queued, on one track of a skeleton.</summary>
public sealed class SkeletonTrackEntry
{
    internal SkeletonTrackEntry(SkeletonClip clip, bool loop, float delay)
    {
        Clip = clip;
        Loop = loop;
        Delay = delay;
    }

    public SkeletonClip Clip { get; }
    public string Name => Clip.Name;
    public bool Loop { get; }
    /// <summary>For a queued entry: seconds after the previous one started; 0 = when it finishes.</summary>
    public float Delay { get; }
    /// <summary>Seconds played since it started.</summary>
    public float Time { get; internal set; }
    internal float StartAt;
}
