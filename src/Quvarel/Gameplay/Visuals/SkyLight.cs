using System.Numerics;
using System.Runtime.CompilerServices;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// The light a kit's sky picture holds: where its sun (or moon) is painted, its colour and how strongly it stands out
/// of the sky around it. Found once per picture from its pixels: the brightest patch well above the sky's average,
/// so a clear night of small stars has none.
/// </summary>
public sealed record SkyLight(Vector2 Uv, Color Color, float Strength)
{
    private const int Cell = 16;
    /// <summary>How far above the sky's mean brightness a patch must stand to count as a light.</summary>
    public const float MinContrast = 0.12f;

    private static readonly ConditionalWeakTable<Texture2D, Holder> Cache = new();

    private sealed class Holder(SkyLight? light)
    {
        public readonly SkyLight? Light = light;
    }

    public static SkyLight? Of(Texture2D? sky)
    {
        if (sky == null || sky.IsDisposed) return null;
        return Cache.GetValue(sky, t => new Holder(Find(t))).Light;
    }

    private static float Luma(byte[] p, int i) => (0.2126f * p[i] + 0.7152f * p[i + 1] + 0.0722f * p[i + 2]) / 255f * (p[i + 3] / 255f);

    /// <summary>Looks for the light in a picture's pixels (top row first, RGBA).</summary>
    public static SkyLight? Find(Texture2D sky)
    {
        int w = sky.Width, h = sky.Height;
        var px = sky.Pixels;
        if (w < Cell || h < Cell || px.Length < w * h * 4) return null;
        int cw = w / Cell, ch = h / Cell;
        var cells = new float[cw * ch];
        double total = 0;
        for (int cy = 0; cy < ch; cy++)
        for (int cx = 0; cx < cw; cx++)
        {
            float sum = 0f;
            for (int y = cy * Cell; y < (cy + 1) * Cell; y += 2)
            for (int x = cx * Cell; x < (cx + 1) * Cell; x += 2)
                sum += Luma(px, (y * w + x) * 4);
            var mean = sum / (Cell * Cell / 4f);
            cells[cy * cw + cx] = mean;
            total += mean;
        }
        float skyMean = (float)(total / cells.Length);
        int best = 0;
        for (int i = 1; i < cells.Length; i++)
            if (cells[i] > cells[best]) best = i;
        float contrast = cells[best] - skyMean;
        if (contrast < MinContrast) return null;

        // The light's centre and colour: the brightest pixels around the best patch, weighted by how bright they are.
        int bx = best % cw, by = best / cw;
        int x0 = Math.Max(0, (bx - 3) * Cell), x1 = Math.Min(w, (bx + 4) * Cell);
        int y0 = Math.Max(0, (by - 3) * Cell), y1 = Math.Min(h, (by + 4) * Cell);
        float peak = 0f;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            peak = MathF.Max(peak, Luma(px, (y * w + x) * 4));
        float cut = peak * 0.92f, wsum = 0f, sx = 0f, sy = 0f, r = 0f, g = 0f, b = 0f;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            int i = (y * w + x) * 4;
            var l = Luma(px, i);
            if (l < cut) continue;
            sx += x * l; sy += y * l; wsum += l;
            r += px[i] * l; g += px[i + 1] * l; b += px[i + 2] * l;
        }
        if (wsum <= 0f) return null;
        var uv = new Vector2((sx / wsum + 0.5f) / w, (sy / wsum + 0.5f) / h);
        var colour = new Color(r / wsum / 255f, g / wsum / 255f, b / wsum / 255f);
        return new SkyLight(uv, colour, Math.Clamp(contrast * 3f, 0f, 1f));
    }
}
