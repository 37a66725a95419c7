/*
 * Paints a background skyline straight onto the caller's canvas, in a fill colour with
 * accent-coloured details. Draw picks a scene by kind: rows of random shapes, closed outlines, or
 * single structures handed to Building. Heights are mostly counted up from the bottom edge at y
 * 256, so a height h puts a top at 256 - h, and whatever runs past the sides is cut off by the
 * canvas. The random generator belongs to the caller, so the number and order of draws decide both
 * this layer and what the caller paints with it next.
 */
using SkiaSharp;

namespace Quvarel.Tools.KitPainter;

/// <summary>Background silhouettes of each kind, standing on the bottom edge of a 512 x 256 layer.</summary>
public static class Silhouettes
{
    public static void Draw(SKCanvas c, Skyline kind, SKColor color, SKColor accent, bool close, Random rng)
    {
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        using var fill = new SKPaint { Color = color, IsAntialias = true };
        using var light = new SKPaint { Color = accent.WithAlpha(200), IsAntialias = true };
        // Smaller y is higher: with the 30 added below, close terrain gets a base line of 150 and
        // far terrain 180.
        var top = close ? 120f : 150f;
        using var path = new SKPath();
        switch (kind)
        {
            case Skyline.Buildings or Skyline.Towers or Skyline.Neon:
                for (var x = 0f; x < 512; )
                {
                    // At least 24 wide, so the loop ends after 22 buildings at most. The body is
                    // drawn 2 pixels narrower than the step, which leaves a gap between
                    // neighbours.
                    var w = R(24, close ? 60 : 40);
                    var h = R(close ? 60 : 40, kind == Skyline.Towers ? 230 : close ? 170 : 130);
                    c.DrawRect(x, 256 - h, w - 2, h, fill);
                    if (kind == Skyline.Towers) c.DrawRect(x + w / 2 - 1, 256 - h - 20, 2, 20, fill);
                    // Windows sit on a grid of 9 by 12 pixels, and the column limit keeps them
                    // inside the body. Each place uses one random value whether lit or dark, so a
                    // change of spacing alters the buildings after it too.
                    for (var wy = 256 - h + 8; wy < 250; wy += 12)
                        for (var wx = x + 4; wx < x + w - 8; wx += 9)
                            if (rng.NextDouble() < (kind == Skyline.Buildings ? 0.35 : 0.5)) c.DrawRect(wx, wy, 4, 5, light);
                    // The kind is tested first, so the other kinds do not spend a random value
                    // here.
                    if (kind == Skyline.Neon && rng.NextDouble() < 0.5)
                    {
                        using var sign = new SKPaint { Color = accent, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 3) };
                        c.DrawRect(x + 3, 256 - h + 10, 8, R(20, 50), sign);
                    }
                    x += w;
                }
                return;
            case Skyline.Dunes or Skyline.Sea or Skyline.Terraces:
                path.MoveTo(0, 256);
                var baseY = kind == Skyline.Sea ? 210f : top + 30;
                for (var x = 0; x <= 512; x += 8)
                {
                    // Terraces cut a wave of 0 to 80 into steps of 14: at x 0 the wave is 40, 40 /
                    // 14 floors to 2, and y is the base plus 28. Dunes add a slow and a quick
                    // wave, up to 32 either way, and the close layer is shifted in phase so that
                    // it does not run parallel to the far one.
                    var y = kind switch
                    {
                        Skyline.Sea => baseY + MathF.Sin(x / 24f) * 3,
                        Skyline.Terraces => baseY + MathF.Floor((MathF.Sin(x / 90f) * 40 + 40) / 14) * 14,
                        _ => baseY + MathF.Sin(x / 70f + (close ? 1 : 0)) * 26 + MathF.Sin(x / 23f) * 6,
                    };
                    path.LineTo(x, y);
                }
                path.LineTo(512, 256);
                path.Close();
                c.DrawPath(path, fill);
                if (kind == Skyline.Sea)
                    for (var i = 0; i < 3; i++)
                    {
                        var x = R(40, 470);
                        using var isl = new SKPath();
                        // The curve does not reach its control point at 160: the top lies halfway,
                        // at 186. The foot at 212 is just below the mean water line of 210.
                        isl.MoveTo(x - 50, 212); isl.QuadTo(x, 160, x + 50, 212); isl.Close();
                        using var land = new SKPaint { Color = SKColor.Parse("#2f4a3a").WithAlpha(220), IsAntialias = true };
                        c.DrawPath(isl, land);
                    }
                if (kind == Skyline.Terraces)
                {
                    using var rim = new SKPaint { Color = accent.WithAlpha(120), Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = true };
                    c.DrawPath(path, rim);
                }
                return;
            case Skyline.Peaks or Skyline.Fuji or Skyline.Volcano or Skyline.Mesas:
                path.MoveTo(0, 256);
                // Both kinds share one fixed outline with a flat top from x 230 to 282 at y 70.
                // The snow cap and the crater are placed by these numbers, so they must move
                // together.
                if (kind is Skyline.Fuji or Skyline.Volcano)
                {
                    path.LineTo(0, 230); path.LineTo(180, 120); path.LineTo(230, 70); path.LineTo(282, 70); path.LineTo(332, 120); path.LineTo(512, 230);
                }
                else if (kind == Skyline.Mesas)
                {
                    var x = 0f;
                    while (x < 512)
                    {
                        // A mesa has sloped shoulders of 10 pixels; then the line falls to 240
                        // across a gap of 0 to 30 before the next one rises. Each step is at least
                        // 50 wide, so the loop ends, and the excess on the right is clipped.
                        var w = R(50, 120); var h = R(60, close ? 150 : 110);
                        path.LineTo(x, 256 - h + 10); path.LineTo(x + 10, 256 - h); path.LineTo(x + w - 10, 256 - h); path.LineTo(x + w, 256 - h + 10);
                        x += w + R(0, 30);
                        path.LineTo(x, 240);
                    }
                }
                else
                    for (var x = 0f; x <= 512; x += R(40, 90)) { path.LineTo(x, R(close ? 100 : 80, 200)); path.LineTo(x + 20, R(190, 230)); }
                path.LineTo(512, 256);
                path.Close();
                c.DrawPath(path, fill);
                if (kind == Skyline.Fuji || kind == Skyline.Peaks)
                {
                    using var snow = new SKPaint { Color = SKColors.White.WithAlpha(230), IsAntialias = true };
                    if (kind == Skyline.Fuji)
                    {
                        using var cap = new SKPath();
                        // The outer points lie on the slopes, 25 across and 25 down from the
                        // corners of the flat top; the points between them make the ragged lower
                        // rim.
                        cap.MoveTo(205, 95); cap.LineTo(230, 70); cap.LineTo(282, 70); cap.LineTo(307, 95); cap.LineTo(280, 88); cap.LineTo(256, 100); cap.LineTo(232, 88); cap.Close();
                        c.DrawPath(cap, snow);
                    }
                }
                if (kind == Skyline.Volcano)
                {
                    using var lava = new SKPaint { Color = accent, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
                    c.DrawOval(256, 70, 28, 8, lava);
                    using var flow = new SKPaint { Color = accent, Style = SKPaintStyle.Stroke, StrokeWidth = 4, IsAntialias = true };
                    c.DrawLine(250, 72, 220, 140, flow); c.DrawLine(262, 72, 300, 150, flow);
                }
                return;
            case Skyline.Pines or Skyline.Bamboo or Skyline.Jungle or Skyline.Maples:
                c.DrawRect(0, 236, 512, 20, fill);
                // Runs to 520, past the right edge, so a tree standing there still shows its left
                // part. Close trees stand further apart but grow taller.
                for (var x = R(0, 20); x < 520; x += R(close ? 22 : 14, close ? 44 : 30))
                {
                    var h = R(close ? 90 : 60, close ? 200 : 140);
                    switch (kind)
                    {
                        case Skyline.Pines:
                            using (var tri = new SKPath())
                            {
                                tri.MoveTo(x, 256 - h); tri.LineTo(x - h * 0.22f, 250); tri.LineTo(x + h * 0.22f, 250); tri.Close();
                                c.DrawPath(tri, fill);
                            }
                            break;
                        case Skyline.Bamboo:
                            // The stalk stands 40 above h, so the tallest close one reaches y 16.
                            // The joints start at height h and repeat every 22 pixels downwards.
                            c.DrawRect(x, 256 - h - 40, 6, h + 40, fill);
                            for (var y = 256 - h; y < 250; y += 22) c.DrawRect(x - 1, y, 8, 2, light);
                            c.DrawOval(x + 12, 256 - h - 30, 12, 4, fill);
                            break;
                        default:
                            c.DrawRect(x - 3, 256 - h * 0.5f, 6, h * 0.5f, fill);
                            c.DrawCircle(x, 256 - h * 0.6f, h * 0.25f, fill);
                            c.DrawCircle(x - h * 0.15f, 256 - h * 0.5f, h * 0.2f, fill);
                            c.DrawCircle(x + h * 0.15f, 256 - h * 0.5f, h * 0.2f, fill);
                            if (kind == Skyline.Maples)
                                for (var i = 0; i < 6; i++) c.DrawCircle(x + R(-h * 0.3f, h * 0.3f), 256 - h * R(0.4f, 0.8f), 3, light);
                            break;
                    }
                }
                return;
            case Skyline.Crystals:
                c.DrawRect(0, 240, 512, 16, fill);
                for (var x = R(0, 30); x < 520; x += R(30, 70))
                {
                    var h = R(50, close ? 200 : 150); var w = R(12, 28);
                    using var shard = new SKPath();
                    // Widest at 70 % of the height, with a foot of 0.8 times that width.
                    // Neighbours can overlap, since they may start 30 apart while a shard can be
                    // up to 56 wide.
                    shard.MoveTo(x, 256 - h); shard.LineTo(x + w, 256 - h * 0.7f); shard.LineTo(x + w * 0.8f, 256); shard.LineTo(x - w * 0.8f, 256); shard.LineTo(x - w, 256 - h * 0.7f); shard.Close();
                    c.DrawPath(shard, fill);
                    using var edge = new SKPaint { Color = accent.WithAlpha(150), Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = true };
                    c.DrawLine(x, 256 - h, x, 250, edge);
                }
                return;
            case Skyline.Clouds:
                for (var i = 0; i < 14; i++)
                {
                    var x = R(0, 512); var y = R(close ? 180 : 160, 240); var r = R(20, close ? 60 : 40);
                    c.DrawCircle(x, y, r, fill);
                    c.DrawCircle(x + r * 0.8f, y + 8, r * 0.7f, fill);
                }
                // The strip closes the gaps between the puffs along the bottom edge.
                c.DrawRect(0, 230, 512, 26, fill);
                return;
            case Skyline.Planets:
                c.DrawCircle(R(60, 160), 200, 70, fill);
                c.DrawCircle(R(330, 460), 230, 110, fill);
                using (var cr = new SKPaint { Color = accent.WithAlpha(90), IsAntialias = true })
                    for (var i = 0; i < 10; i++) c.DrawCircle(R(0, 512), R(200, 256), R(4, 12), cr);
                return;
            case Skyline.Castle or Skyline.Pagodas or Skyline.Torii or Skyline.Lanterns or Skyline.Stones or Skyline.Harbour:
                c.DrawRect(0, 238, 512, 18, fill);
                for (var x = R(20, 60); x < 500; x += R(close ? 110 : 80, close ? 180 : 130))
                    Building(c, kind, x, close ? 1f : 0.7f, fill, light, rng);
                return;
        }
    }

    /// <summary>
    /// x is the middle and s the scale. Sizes and offsets are multiplied by s, so a smaller
    /// structure shrinks towards the ground instead of floating: the castle wall's top is at y 146
    /// for scale 1 and at 179 for 0.7.
    /// </summary>
    private static void Building(SKCanvas c, Skyline kind, float x, float s, SKPaint fill, SKPaint light, Random rng)
    {
        switch (kind)
        {
            case Skyline.Castle:
                c.DrawRect(x - 40 * s, 256 - 110 * s, 80 * s, 110 * s, fill);
                // Five battlements, 16 apart and 12 wide, leave gaps of 4 and stay within the
                // wall's 40 to each side.
                for (var i = -2; i <= 2; i++) c.DrawRect(x + i * 16 * s - 6 * s, 256 - 124 * s, 12 * s, 14 * s, fill);
                c.DrawRect(x - 12 * s, 256 - 170 * s, 24 * s, 60 * s, fill);
                using (var roof = new SKPath())
                {
                    roof.MoveTo(x - 18 * s, 256 - 170 * s); roof.LineTo(x, 256 - 200 * s); roof.LineTo(x + 18 * s, 256 - 170 * s); roof.Close();
                    c.DrawPath(roof, fill);
                }
                c.DrawRect(x - 4 * s, 256 - 150 * s, 8 * s, 10 * s, light);
                break;
            case Skyline.Pagodas:
                for (var tier = 0; tier < 4; tier++)
                {
                    // At scale 1 the tiers climb 36 at a time from y 216, with w at 60, 50, 40 and
                    // 30. The body takes 0.6 of w to each side and the roof w plus 10, which makes
                    // the overhang.
                    var y = 256 - 40 * s - tier * 36 * s;
                    var w = (60 - tier * 10) * s;
                    c.DrawRect(x - w * 0.6f, y, w * 1.2f, 36 * s, fill);
                    using var roof = new SKPath();
                    roof.MoveTo(x - w - 10 * s, y + 4 * s); roof.QuadTo(x, y - 16 * s, x + w + 10 * s, y + 4 * s); roof.Close();
                    c.DrawPath(roof, fill);
                    c.DrawRect(x - 4 * s, y + 12 * s, 8 * s, 10 * s, light);
                }
                c.DrawRect(x - 2 * s, 256 - 200 * s, 4 * s, 30 * s, fill);
                break;
            case Skyline.Torii:
                c.DrawRect(x - 40 * s, 256 - 120 * s, 10 * s, 120 * s, fill);
                c.DrawRect(x + 30 * s, 256 - 120 * s, 10 * s, 120 * s, fill);
                c.DrawRect(x - 52 * s, 256 - 128 * s, 104 * s, 12 * s, fill);
                c.DrawRect(x - 44 * s, 256 - 104 * s, 88 * s, 8 * s, fill);
                break;
            case Skyline.Lanterns:
                c.DrawRect(x - 2 * s, 256 - 150 * s, 4 * s, 150 * s, fill);
                // In the loop, i % 2 is 1 for the middle lantern alone, so it hangs 12 lower than
                // its neighbours 30 to each side.
                using (var glow = new SKPaint { Color = light.Color, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 6), IsAntialias = true })
                    for (var i = 0; i < 3; i++) c.DrawOval(x + (i - 1) * 30 * s, 256 - 130 * s + i % 2 * 12 * s, 10 * s, 14 * s, glow);
                using (var rope = new SKPaint { Color = fill.Color, Style = SKPaintStyle.Stroke, StrokeWidth = 2 })
                    c.DrawLine(x - 60 * s, 256 - 140 * s, x + 60 * s, 256 - 140 * s, rope);
                break;
            case Skyline.Stones:
                // Measured from 240, near the top of the ground strip, so the lower rims sink into
                // it at both scales.
                c.DrawOval(x, 240 - 20 * s, 40 * s, 26 * s, fill);
                c.DrawOval(x + 50 * s, 244 - 10 * s, 22 * s, 14 * s, fill);
                break;
            default: // harbour
                c.DrawRect(x - 50 * s, 256 - 40 * s, 100 * s, 20 * s, fill);
                // Starting 120 up and 80 long, the mast ends 40 up, exactly on top of the hull.
                c.DrawRect(x - 2 * s, 256 - 120 * s, 4 * s, 80 * s, fill);
                using (var sail = new SKPath())
                {
                    sail.MoveTo(x + 4 * s, 256 - 118 * s); sail.LineTo(x + 44 * s, 256 - 48 * s); sail.LineTo(x + 4 * s, 256 - 48 * s); sail.Close();
                    c.DrawPath(sail, light);
                }
                break;
        }
    }
}
