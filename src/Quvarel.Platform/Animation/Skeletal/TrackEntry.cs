namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>An animation playing, or queued, on one track of an animation state.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletalAnimation animation, bool loop, float delay)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = delay;
    }

    /// <summary>Its state reuses it once it has ended and nothing blends from it: hold an entry only while it plays.</summary>
    internal bool Free;

    internal void Reuse(int trackIndex, SkeletalAnimation animation, bool loop, float delay)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = delay;
        TrackTime = 0f;
        TimeScale = 1f;
        MixDuration = 0f;
        MixTime = 0f;
        MixingFrom = null;
        StartAt = 0f;
        Start = null;
        End = null;
        Complete = null;
        Event = null;
        Free = false;
    }

    public int TrackIndex { get; private set; }
    public SkeletalAnimation Animation { get; private set; }
    public string Name => Animation.Name;
    public bool Loop { get; set; }
    /// <summary>For a queued entry: seconds after the previous one started; 0 or less = when it finishes.</summary>
    public float Delay { get; private set; }
    /// <summary>Seconds played since it started (times its time scale).</summary>
    public float TrackTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds over which it blends in from what played before it on the track.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    /// <summary>What it blends in from while the mix lasts (already ended: no events).</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The time within the animation: wrapped for a loop, held at the end for a one-shot.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0f) return 0f;
            return Loop ? TrackTime % d : Math.Min(TrackTime, d);
        }
    }

    /// <summary>Whether at least one full play has finished.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    internal float StartAt;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void OnStart() => Start?.Invoke(this);
    internal void OnEnd() => End?.Invoke(this);
    internal void OnComplete() => Complete?.Invoke(this);
    internal void OnEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => Name;
}
