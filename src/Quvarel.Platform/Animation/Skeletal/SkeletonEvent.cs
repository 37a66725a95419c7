namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>One keyed event of an animation: what fired and when, in the animation's own time.</summary>
public sealed class SkeletonEvent
{
    public SkeletonEvent(EventData data, float time)
    {
        Data = data;
        Time = time;
        Int = data.Int;
        Float = data.Float;
        String = data.String;
    }

    public EventData Data { get; }
    public string Name => Data.Name;
    public float Time { get; }
    public int Int { get; set; }
    public float Float { get; set; }
    public string String { get; set; }
}
