namespace Quvarel.Platform.Rendering;

/// <summary>Colours at times from 0 to 1, blended linearly between them (a particle's colour over its life).</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs a colour", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>From one colour to another (alpha included).</summary>
    public static ColorGradient Between(Color from, Color to) => new((0f, from), (1f, to));
    /// <summary>White that fades out.</summary>
    public static ColorGradient FadeOut() => Between(Color.White, Color.White.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Color;
        for (var i = 1; i < k.Length; i++)
            if (t <= k[i].Time)
            {
                var span = k[i].Time - k[i - 1].Time;
                return Color.Lerp(k[i - 1].Color, k[i].Color, span <= 0f ? 1f : (t - k[i - 1].Time) / span);
            }
        return k[^1].Color;
    }
}
