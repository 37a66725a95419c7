namespace Quvarel.Platform.Animation;

/// <summary>One animated property of a clip: a float curve, or a list of object keys (sprites).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(CurveBinding binding, AnimationCurve curve)
    {
        Binding = binding;
        Curve = curve;
    }

    public AnimationTrack(CurveBinding binding, IEnumerable<ObjectKeyframe> objects)
    {
        Binding = binding;
        var list = objects.Where(k => float.IsFinite(k.Time)).ToList();
        list.Sort((a, b) => a.Time.CompareTo(b.Time));
        Objects = list.ToArray();
    }

    public CurveBinding Binding { get; }
    public AnimationCurve? Curve { get; }
    public ObjectKeyframe[]? Objects { get; }

    /// <summary>Index of the object key showing at a time (the first before it starts).</summary>
    public int ObjectIndexAt(float time)
    {
        var keys = Objects;
        if (keys == null || keys.Length == 0) return -1;
        var index = 0;
        for (var i = 1; i < keys.Length && keys[i].Time <= time; i++) index = i;
        return index;
    }
}
