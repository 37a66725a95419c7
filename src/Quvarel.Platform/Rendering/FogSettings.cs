namespace Quvarel.Platform.Rendering;

/// <summary>Linear fog: nothing nearer than <see cref="Start"/>, full <see cref="Color"/> at <see cref="End"/> and beyond.</summary>
public readonly record struct FogSettings(bool Enabled, Color Color, float Start, float End)
{
    public static readonly FogSettings None = new(false, Color.Clear, 0f, 0f);

    /// <summary>How much of the fog colour covers a point at this distance from the eye (0 to 1).</summary>
    public float Amount(float distance)
    {
        if (!Enabled) return 0f;
        if (End <= Start) return distance >= End ? 1f : 0f;
        return Math.Clamp((distance - Start) / (End - Start), 0f, 1f);
    }

    public static FogSettings Lerp(in FogSettings a, in FogSettings b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (!a.Enabled && !b.Enabled) return None;
        // Fading fog in or out goes through "very far away" rather than popping.
        var from = a.Enabled ? a : b with { Start = b.End * 4f, End = b.End * 8f, Color = b.Color };
        var to = b.Enabled ? b : a with { Start = a.End * 4f, End = a.End * 8f, Color = a.Color };
        return new FogSettings(true, Color.Lerp(from.Color, to.Color, t), from.Start + (to.Start - from.Start) * t, from.End + (to.End - from.End) * t);
    }
}
