namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>A named animation of a skeleton: its length, its timelines and its keyed events.</summary>
public sealed class SkeletalAnimation
{
    public SkeletalAnimation(string name, float duration, IEnumerable<Timeline> timelines, EventTimeline? events = null)
    {
        Name = name;
        Timelines = timelines.ToArray();
        Events = events;
        var longest = Timelines.Length == 0 ? 0f : Timelines.Max(t => t.Duration);
        if (events is { Events.Length: > 0 }) longest = Math.Max(longest, events.Events[^1].Time);
        Duration = Math.Max(Math.Max(0f, duration), longest);
    }

    public string Name { get; }
    public float Duration { get; }
    public Timeline[] Timelines { get; }
    public EventTimeline? Events { get; }

    /// <summary>Writes the pose at a time (seconds into the animation) into the skeleton, blended by alpha.</summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        foreach (var t in Timelines) t.Apply(skeleton, time, alpha);
    }

    public override string ToString() => Name;
}
