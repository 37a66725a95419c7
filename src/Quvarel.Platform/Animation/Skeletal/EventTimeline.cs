namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>The named events of an animation, in time order; the state fires them as playback crosses them.</summary>
public sealed class EventTimeline
{
    public EventTimeline(IEnumerable<SkeletonEvent> events) => Events = events.OrderBy(e => e.Time).ToArray();

    public SkeletonEvent[] Events { get; }
}
