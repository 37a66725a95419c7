/*
 * Paints one kit's textures in memory: road, roadside, wall, edge strip, sky and two skylines,
 * with the colours of the given palette. Each public method takes a blank bitmap and its canvas
 * from New, draws back to front, disposes the canvas and returns the bitmap, which the caller must
 * dispose. Far and Close share Silhouette, which picks its outline from the palette's skyline. The
 * speckles, tufts, stars, clouds, towers and trees draw from one random sequence, so their placing
 * depends on which pictures the same instance painted before.
 */
using SkiaSharp;

namespace Quvarel.Tools.EffectPainter;

/// <summary>
/// A built-in kit's road pictures. The road's u runs across it (lane lines at each fifth), v along it (the pictures
/// repeat along the road); light maps are greys the road shader multiplies in (white leaves the colour as it is).
/// </summary>
public sealed class KitPaint(KitPalette p)
{
    /// <summary>
    /// Seeded from the name alone, so the same calls in the same order repeat the same pictures:
    /// "dusk" gives 4 * 7919 + 100 = 31776. An empty name throws here. Adding or removing a draw
    /// shifts everything painted after it.
    /// </summary>
    private readonly Random _random = new(p.Name.Length * 7919 + p.Name[0]);

    /// <summary>
    /// The canvas draws straight into the bitmap's pixels, so the caller disposes the canvas first
    /// and keeps the bitmap.
    /// </summary>
    private static (SKBitmap, SKCanvas) New(int w, int h)
    {
        var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var c = new SKCanvas(b);
        c.Clear(SKColors.Transparent);
        return (b, c);
    }

    /// <summary>
    /// Linear blend per channel, a at t = 0 and b at t = 1. The cast drops the fraction: a red of
    /// 70 mixed 0.08 towards white is 84.8, stored as 84. Keep t within 0 to 1, or a channel can
    /// leave the byte range.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Scatters dots with radii from half to one and a half times size. Each dot takes three random
    /// draws (x, y, radius), and dots crossing an edge are cut off there, not wrapped round.
    /// </summary>
    private void Speckle(SKCanvas c, int w, int h, SKColor colour, int count, float size)
    {
        using var dot = new SKPaint { IsAntialias = true, Color = colour };
        for (var i = 0; i < count; i++) c.DrawCircle(_random.NextSingle() * w, _random.NextSingle() * h, size * (0.5f + _random.NextSingle()), dot);
    }

    public SKBitmap Road()
    {
        const int w = 320, h = 256;
        var (b, c) = New(w, h);
        c.Clear(p.Road);
        Speckle(c, w, h, Mix(p.Road, SKColors.White, 0.08f), 900, 1.2f);
        Speckle(c, w, h, Mix(p.Road, SKColors.Black, 0.15f), 700, 1.2f);
        using (var band = new SKPaint { Color = Mix(p.Road, SKColors.White, 0.05f) }) c.DrawRect(0, 0, w, h / 2f, band);
        using var line = new SKPaint { IsAntialias = true, Color = p.Line };
        // Four lines part five lanes: x is 64, 128, 192 and 256 on the 320 wide picture.
        for (var k = 1; k < 5; k++)
        {
            var x = k * w / 5f;
            // Dashes of 96 with gaps of 32. The last gap is split, 16 at each end, so the rhythm
            // holds where the picture repeats.
            c.DrawRoundRect(new SKRect(x - 3, 16, x + 3, 112), 3, 3, line);
            c.DrawRoundRect(new SKRect(x - 3, 144, x + 3, 240), 3, 3, line);
        }
        using var edge = new SKPaint { Color = p.Line };
        c.DrawRect(0, 0, 7, h, edge);
        c.DrawRect(w - 7, 0, 7, h, edge);
        using var glow = new SKPaint { Color = p.Border.WithAlpha(120) };
        // Fills the 4 pixels just inside each 7 pixel edge line, so these offsets must move
        // together with the edge's width.
        c.DrawRect(7, 0, 4, h, glow);
        c.DrawRect(w - 11, 0, 4, h, glow);
        c.Dispose();
        return b;
    }

    /// <summary>Brighter down the middle, shaded towards the edges, with soft pools of light along the road.</summary>
    public SKBitmap RoadLight()
    {
        const int w = 64, h = 128;
        var (b, c) = New(w, h);
        using var across = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
                [new SKColor(150, 150, 160), new SKColor(255, 255, 255), new SKColor(255, 255, 255), new SKColor(150, 150, 160)], [0f, 0.3f, 0.7f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, across);
        // Black at alpha 50 halfway along takes white down to about 205. It fades to nothing at
        // both ends, so repeats join without a step.
        using var pool = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 50), new SKColor(0, 0, 0, 0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, pool);
        c.Dispose();
        return b;
    }

    public SKBitmap Side()
    {
        const int w = 256, h = 256;
        var (b, c) = New(w, h);
        c.Clear(p.Ground);
        Speckle(c, w, h, Mix(p.Ground, SKColors.White, 0.15f), 500, 2f);
        Speckle(c, w, h, Mix(p.Ground, SKColors.Black, 0.2f), 500, 2.5f);
        // Tufts lean 60% towards the near skyline's colour, which ties the ground to it. Each is
        // an oval 8 to 24 wide and half as high.
        using var tuft = new SKPaint { IsAntialias = true, Color = Mix(p.Ground, p.Close, 0.6f) };
        for (var i = 0; i < 30; i++)
        {
            float x = _random.NextSingle() * w, y = _random.NextSingle() * h, r = 4 + _random.NextSingle() * 8;
            c.DrawOval(new SKRect(x - r, y - r * 0.5f, x + r, y + r * 0.5f), tuft);
        }
        c.Dispose();
        return b;
    }

    public SKBitmap SideLight()
    {
        const int w = 64, h = 64;
        var (b, c) = New(w, h);
        // Only changes across the strip, from 170 grey at the rims to white in the middle, so it
        // repeats along the road without a seam.
        using var across = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0), [new SKColor(170, 170, 180), SKColors.White, new SKColor(170, 170, 180)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, across);
        c.Dispose();
        return b;
    }

    /// <summary>The low wall: bright bands with dark gaps along it.</summary>
    public SKBitmap Border()
    {
        const int w = 64, h = 128;
        var (b, c) = New(w, h);
        c.Clear(p.Border);
        using var dark = new SKPaint { Color = Mix(p.Border, SKColors.Black, 0.45f) };
        // A 12 pixel gap every 32. The height must stay a multiple of 32 (here four periods) for
        // the wall to repeat evenly.
        for (var y = 0; y < h; y += 32) c.DrawRect(0, y, w, 12, dark);
        using var top = new SKPaint { Color = Mix(p.Border, SKColors.White, 0.5f) };
        // Drawn after the gaps and opaque, so the middle third stays an unbroken bright stripe and
        // the gaps show only beside it.
        c.DrawRect(w / 3f, 0, w / 3f, h, top);
        c.Dispose();
        return b;
    }

    public SKBitmap Edge()
    {
        const int w = 32, h = 128;
        var (b, c) = New(w, h);
        c.Clear(Mix(p.Road, SKColors.Black, 0.3f));
        using var mark = new SKPaint { Color = p.Border };
        // Marks and spaces are 16 each, four whole periods in 128, so the pattern carries on
        // across the repeat.
        for (var y = 0; y < h; y += 32) c.DrawRect(0, y, w, 16, mark);
        c.Dispose();
        return b;
    }

    public SKBitmap Sky()
    {
        const int w = 256, h = 512;
        var (b, c) = New(w, h);
        using var grad = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [p.SkyTop, p.SkyBottom], [0f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, grad);
        if (p.Stars)
        {
            using var star = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200) };
            // Stars keep to the upper 70% of the sky, with radii from 0.6 to 1.8.
            for (var i = 0; i < 140; i++) c.DrawCircle(_random.NextSingle() * w, _random.NextSingle() * h * 0.7f, 0.6f + _random.NextSingle() * 1.2f, star);
        }
        else
        {
            using var cloud = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
            for (var i = 0; i < 10; i++)
            {
                float x = _random.NextSingle() * w, y = 60 + _random.NextSingle() * h * 0.5f;
                c.DrawOval(new SKRect(x - 40, y - 8, x + 40, y + 8), cloud);
            }
        }
        using var sun = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.68f, h * 0.62f), 70, [p.Sun, p.Sun.WithAlpha(0)], [0.35f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(w * 0.68f, h * 0.62f, 70, sun);
        c.Dispose();
        return b;
    }

    /// <summary>
    /// The far layer reaches at most 0.45 of the picture's height and the near one 0.65. The layer
    /// number also shifts the curves, so the two outlines don't run in step.
    /// </summary>
    public SKBitmap Far() => Silhouette(p.Far, 0.45f, 1);
    public SKBitmap Close() => Silhouette(p.Close, 0.65f, 2);

    /// <summary>A skyline on a transparent sky: mountains, waves, dunes, towers or trees, standing on the bottom edge.</summary>
    private SKBitmap Silhouette(SKColor colour, float height, int layer)
    {
        const int w = 512, h = 128;
        var (b, c) = New(w, h);
        using var fill = new SKPaint { IsAntialias = true, Color = colour };
        using var path = new SKPath();
        path.MoveTo(0, h);
        switch (p.Skyline)
        {
            case Skyline.City:
                // Two points per tower make a flat roof, and the next tower's first point makes
                // the upright wall. The last tower may run past the right edge, where the canvas
                // cuts it.
                for (var x = 0f; x < w;)
                {
                    var bw = 18 + _random.NextSingle() * 30;
                    var top = h - h * height * (0.4f + _random.NextSingle() * 0.6f);
                    path.LineTo(x, top); path.LineTo(x + bw, top);
                    x += bw;
                }
                break;
            case Skyline.Trees:
                // Heights run from 0.55 to 1 of the layer's full height; the random factor
                // roughens the sine into uneven treetops.
                for (var x = 0f; x < w; x += 14)
                    path.LineTo(x, h - h * height * (0.55f + 0.45f * MathF.Abs(MathF.Sin(x * 0.21f + layer)) * (0.6f + _random.NextSingle() * 0.4f)));
                break;
            default:
                // City and Trees never get here, so the last arm serves Dunes.
                var peaks = p.Skyline switch { Skyline.Mountains => 5 + layer * 2, Skyline.Waves => 12, _ => 3 + layer };
                // Includes x = w, so the outline meets the right edge at its own height before
                // dropping to the bottom.
                for (var x = 0; x <= w; x += 8)
                {
                    // Runs from 0 to pi * peaks, so a plain sine makes peaks / 2 waves: 12 gives
                    // six. The float cast prevents integer division, which would give 0 until the
                    // last point.
                    var t = x / (float)w * MathF.Tau * peaks / 2f;
                    var shape = p.Skyline == Skyline.Mountains ? 1f - MathF.Abs(MathF.Sin(t)) * 0.2f - 0.5f * MathF.Abs(MathF.Cos(t * 0.5f + layer))
                        : 0.6f + 0.4f * MathF.Sin(t + layer);
                    path.LineTo(x, h - h * height * shape);
                }
                break;
        }
        path.LineTo(w, h);
        path.Close();
        c.DrawPath(path, fill);
        // Must follow DrawPath, since a window is kept only where its top left pixel is already
        // painted. A random draw of 0 puts y at h, one row below the picture, hence the clamp
        // before GetPixel.
        if (p.Skyline == Skyline.City)
        {
            using var window = new SKPaint { Color = p.Line.WithAlpha(170) };
            for (var i = 0; i < 160; i++)
            {
                float x = _random.NextSingle() * w, y = h - _random.NextSingle() * h * height * 0.8f;
                if (b.GetPixel((int)Math.Clamp(x, 0, w - 1), (int)Math.Clamp(y, 0, h - 1)).Alpha > 0) c.DrawRect(x, y, 3, 4, window);
            }
        }
        c.Dispose();
        return b;
    }
}
