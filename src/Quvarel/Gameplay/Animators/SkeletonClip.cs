namespace Quvarel.Gameplay.Animators;

/// <summary>A key-less animation for skeletons assembled in code: its length and the named events keyed inside it.</summary>
public sealed class SkeletonClip
{
    public SkeletonClip(string name, float duration, params (float Time, string Name)[] events)
    {
        Name = name;
        Duration = Math.Max(0f, duration);
        Events = events.OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }
    public float Duration { get; }
    public (float Time, string Name)[] Events { get; }
}
