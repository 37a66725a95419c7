using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Effects;

/// <summary>
/// Soft strips that are bright along one screen edge and fade out away from it: the lane warnings rise from the
/// bottom edge, the flashes come in from the sides. Made in code; texture rows run from the top down.
/// </summary>
public static class EdgeGlow
{
    private const int Length = 64;
    private static Texture2D? _bottom, _left, _right;

    /// <summary>Opaque along the bottom edge, clear at the top.</summary>
    public static Texture2D Bottom => _bottom ??= Make("edge-bottom", 4, Length, (x, y) => (y + 0.5f) / Length);
    /// <summary>Opaque along the left edge, clear at the right.</summary>
    public static Texture2D Left => _left ??= Make("edge-left", Length, 4, (x, y) => 1f - (x + 0.5f) / Length);
    /// <summary>Opaque along the right edge, clear at the left.</summary>
    public static Texture2D Right => _right ??= Make("edge-right", Length, 4, (x, y) => (x + 0.5f) / Length);

    private static Texture2D Make(string name, int w, int h, Func<int, int, float> nearness)
    {
        var t = new Texture2D(w, h) { Name = name };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Squared, so the light hugs the edge and has no visible end line.
                var n = nearness(x, y);
                var i = (y * w + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)MathF.Round(Math.Clamp(n * n, 0f, 1f) * 255f);
            }
        return t;
    }
}
