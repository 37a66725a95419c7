namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// Keys of one property over an animation's time. Applying writes the value at a time into the skeleton, blended
/// with what is there by alpha (1 = replace), so tracks layered above and mixes between animations compose.
/// </summary>
public abstract class Timeline
{
    protected Timeline(int frameCount, int valuesPerFrame)
    {
        if (frameCount <= 0) throw new SkeletonFormatException("a timeline has no keys");
        Times = new float[frameCount];
        Curves = new CurveType[frameCount];
        Values = new float[frameCount * valuesPerFrame];
        Stride = valuesPerFrame;
    }

    public float[] Times { get; }
    public CurveType[] Curves { get; }
    protected float[] Values { get; }
    protected int Stride { get; }
    public int FrameCount => Times.Length;
    public float Duration => Times[^1];

    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    public void SetFrame(int frame, float time, CurveType curve, ReadOnlySpan<float> values)
    {
        Times[frame] = time;
        Curves[frame] = curve;
        values[..Stride].CopyTo(Values.AsSpan(frame * Stride, Stride));
    }

    /// <summary>The key at or before the time, and how far towards the next key (0 to 1, after the curve).</summary>
    protected (int Frame, float Percent) Locate(float time)
    {
        var t = Times;
        if (time <= t[0]) return (0, 0f);
        if (time >= t[^1]) return (t.Length - 1, 0f);
        int lo = 0, hi = t.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid;
        }
        var span = t[lo + 1] - t[lo];
        var p = span > 0f ? (time - t[lo]) / span : 1f;
        p = Curves[lo] switch
        {
            CurveType.Stepped => 0f,
            CurveType.Ease => p * p * (3f - 2f * p),
            _ => p,
        };
        return (lo, p);
    }

    protected float Value(int frame, float percent, int component)
    {
        var a = Values[frame * Stride + component];
        if (percent <= 0f || frame + 1 >= Times.Length) return a;
        var b = Values[(frame + 1) * Stride + component];
        return a + (b - a) * percent;
    }
}
