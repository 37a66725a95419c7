namespace Quvarel.Platform.Text;

/// <summary>Vertical metrics of a face at one pixel size: ascent above and descent below the baseline (both positive).</summary>
public readonly record struct FaceMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;

    public FaceMetrics Scaled(float s) => new(Ascent * s, Descent * s, LineGap * s);
}
