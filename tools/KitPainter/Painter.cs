/*
 * Turns a theme into the bitmaps of a kit: road, ground, border, sky, background layers and the
 * pieces that stand on them. A picture method opens a cleared bitmap with New, paints from back to
 * front, disposes the canvas and returns the bitmap, which the caller must dispose. Background
 * layers are passed on to Silhouettes; obstacles, props and giants go to Elements. The instance
 * methods share one random generator seeded from the theme, so a picture with random parts also
 * depends on the calls made before it.
 */
using SkiaSharp;

namespace Quvarel.Tools.KitPainter;

/// <summary>Paints one kit's pictures from its theme. Every picture is a function of the theme and its seed.</summary>
public sealed class Painter
{
    private readonly Theme _t;
    /// <summary>
    /// Each value drawn moves this on, so adding, removing or reordering draws changes what the
    /// same instance paints afterwards. Random is not thread-safe, so one Painter must not serve
    /// several threads at once.
    /// </summary>
    private readonly Random _rng;

    public Painter(Theme theme)
    {
        _t = theme;
        // The same seed restarts the same sequence, so a repeated series of calls paints the same
        // again. Seed 1 gives 7919 + 17 = 7936.
        _rng = new Random(theme.Seed * 7919 + 17);
    }

    /// <summary>
    /// Maps a random value from 0 to 1 linearly onto a to b: R(60, 160) at 0.25 gives 85. One call
    /// uses up one value of the generator.
    /// </summary>
    private float R(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round };

    private static SKColor A(SKColor c, byte alpha) => c.WithAlpha(alpha);

    public static byte[] Png(SKBitmap b)
    {
        using var img = SKImage.FromBitmap(b);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The calling method owns both results: it disposes the canvas when painting is done and
    /// passes the bitmap on. Clearing first leaves unpainted pixels transparent, which the
    /// background layers need.
    /// </summary>
    private static (SKBitmap, SKCanvas) New(int w, int h)
    {
        var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var c = new SKCanvas(b);
        c.Clear(SKColors.Transparent);
        return (b, c);
    }

    private void Speckle(SKCanvas c, int w, int h, SKColor baseColor, int count, float size, float spread)
    {
        for (var i = 0; i < count; i++)
        {
            // The spread goes both ways around 1, so 0.12 gives factors from 0.88 to 1.12. A dot
            // takes five values in a fixed order (shade, alpha, x, y, radius); swapping them would
            // alter the pictures for a given seed.
            var f = 1f + R(-spread, spread);
            using var p = Fill(A(Theme.Shade(baseColor, f), (byte)R(60, 160)));
            c.DrawCircle(R(0, w), R(0, h), R(size * 0.4f, size), p);
        }
    }

    // ---------------------------------------------------------------- road pieces

    /// <summary>The centre road: five lanes with dashed lines, tileable along its length; lit, the lines glow.</summary>
    public SKBitmap Road(bool lit)
    {
        // The grid and the dashes repeat every 32 or 64 pixels, which divide 256, so they continue
        // from one tile to the next. Lit or not, the same number of random values is used, so the
        // flag does not disturb later pictures.
        var (b, c) = New(256, 256);
        var road = lit ? Theme.Shade(_t.Road, 1.15f) : _t.Road;
        c.Clear(road);
        Speckle(c, 256, 256, road, 500, 2.2f, 0.12f);
        if (_t.Shapes is Shapes.Tech or Shapes.Crystal or Shapes.Space)
        {
            using var grid = Stroke(A(_t.Accent, (byte)(lit ? 150 : 70)), 2);
            for (var y = 0; y < 256; y += 32) c.DrawLine(0, y, 256, y, grid);
        }
        using var edge = Fill(Theme.Shade(_t.Line, 0.9f));
        c.DrawRect(0, 0, 6, 256, edge);
        c.DrawRect(250, 0, 6, 256, edge);
        for (var lane = 1; lane < 5; lane++)
        {
            // Four dividers make five lanes: x is 51.2, 102.4, 153.6 and 204.8.
            var x = lane * 256f / 5f;
            if (lit)
            {
                // Painted before the dash so that it lies beneath, and reaching 4 pixels past it
                // at both ends.
                using var glow = new SKPaint { Color = A(_t.Accent, 140), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5), IsAntialias = true };
                for (var y = 0; y < 256; y += 64) c.DrawRect(x - 5, y + 8, 10, 36, glow);
            }
            using var dash = Fill(lit ? Theme.Shade(_t.Line, 1.3f) : _t.Line);
            for (var y = 0; y < 256; y += 64) c.DrawRoundRect(x - 2.5f, y + 12, 5, 28, 2, 2, dash);
        }
        c.Dispose();
        return b;
    }

    /// <summary>The side strips beside the road: the kit's ground.</summary>
    public SKBitmap Ground(bool lit, bool edge)
    {
        var (b, c) = New(128, 256);
        var g = edge ? Theme.Shade(_t.Ground, 0.8f) : _t.Ground;
        if (lit) g = Theme.Shade(g, 1.12f);
        c.Clear(g);
        Speckle(c, 128, 256, g, 260, 4f, 0.2f);
        switch (_t.Shapes)
        {
            case Shapes.Forest or Shapes.Leaf:
                using (var blade = Stroke(Theme.Shade(g, 1.3f), 1.5f))
                    for (var i = 0; i < 160; i++)
                    {
                        var x = R(0, 128); var y = R(0, 256);
                        c.DrawLine(x, y, x + R(-2, 2), y - R(4, 9), blade);
                    }
                break;
            case Shapes.Urban or Shapes.Tech:
                using (var tile = Stroke(Theme.Shade(g, 0.75f), 2))
                {
                    // Both loops include the far edge: a 2 pixel line centred on the border shows
                    // one pixel there, and the neighbouring tile's line at 0 supplies the other.
                    for (var y = 0; y <= 256; y += 32) c.DrawLine(0, y, 128, y, tile);
                    for (var x = 0; x <= 128; x += 32) c.DrawLine(x, 0, x, 256, tile);
                }
                break;
            case Shapes.Beach:
                using (var wave = Stroke(A(SKColors.White, 90), 2))
                    for (var y = 16; y < 256; y += 40) c.DrawLine(0, y, 128, y + 6, wave);
                break;
        }
        if (edge)
        {
            using var shade = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(128, 0),
                [A(SKColors.Black, 0), A(SKColors.Black, 110)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, 128, 256, shade);
        }
        c.Dispose();
        return b;
    }

    /// <summary>The road's rail: striped posts in the border colour; lit, a glowing band.</summary>
    public SKBitmap Border(bool lit)
    {
        var (b, c) = New(64, 256);
        var main = lit ? Theme.Shade(_t.Border, 1.25f) : _t.Border;
        c.Clear(Theme.Shade(main, 0.7f));
        using var band = Fill(main);
        // Sixteen pixels of band and sixteen of darker background repeat eight times in 256, so
        // tiles join without a break. The side rails come later to cover the band ends.
        for (var y = 0; y < 256; y += 32) c.DrawRect(0, y, 64, 16, band);
        using var top = Fill(lit ? _t.Accent : Theme.Shade(_t.Line, 0.95f));
        c.DrawRect(0, 0, 10, 256, top);
        c.DrawRect(54, 0, 10, 256, top);
        if (lit)
        {
            using var glow = new SKPaint { Color = A(_t.Accent, 180), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
            c.DrawRect(24, 0, 16, 256, glow);
        }
        c.Dispose();
        return b;
    }

    // ---------------------------------------------------------------- sky and background

    public SKBitmap Sky()
    {
        var (b, c) = New(512, 256);
        using (var grad = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256), [_t.SkyTop, _t.SkyBottom], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, 512, 256, grad);
        // A top colour whose channels add up to less than 200 counts as night: (20, 30, 90) gives
        // 140. Night brings out the stars whatever the celestial kind and keeps the clouds away.
        var night = _t.SkyTop.Red + _t.SkyTop.Green + _t.SkyTop.Blue < 200;
        if (night || _t.Sky is Celestial.Stars or Celestial.Ringed or Celestial.Aurora)
            for (var i = 0; i < 180; i++)
            {
                using var s = Fill(A(SKColors.White, (byte)R(80, 255)));
                c.DrawCircle(R(0, 512), R(0, 170), R(0.4f, 1.6f), s);
            }
        // Stars and None have no case: the stars are already painted, and None gets its haze at
        // the end.
        switch (_t.Sky)
        {
            case Celestial.Sun:
            {
                var x = R(120, 390); var y = R(70, 150);
                using var halo = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), 70, [A(SKColors.White, 160), A(_t.SkyBottom, 0)], SKShaderTileMode.Clamp) };
                c.DrawCircle(x, y, 70, halo);
                using var sun = Fill(Theme.Mix(SKColors.White, _t.Accent, 0.25f));
                c.DrawCircle(x, y, 24, sun);
                break;
            }
            case Celestial.Moon:
            {
                var x = R(120, 390); var y = R(50, 110);
                using var moon = Fill(new SKColor(0xf4, 0xf0, 0xdc));
                c.DrawCircle(x, y, 20, moon);
                // The crescent comes from painting over the disc: a smaller circle in the top sky
                // colour, moved right and up, leaves the lower left rim showing.
                using var cut = Fill(_t.SkyTop);
                c.DrawCircle(x + 9, y - 6, 17, cut);
                break;
            }
            case Celestial.Aurora:
                for (var band = 0; band < 3; band++)
                {
                    using var path = new SKPath();
                    var y0 = 40 + band * 28;
                    path.MoveTo(0, y0);
                    for (var x = 0; x <= 512; x += 32) path.LineTo(x, y0 + MathF.Sin(x / 60f + band) * 18);
                    using var p = new SKPaint { Color = A(band == 1 ? _t.Accent : Theme.Mix(_t.Accent, new SKColor(0x80, 0x60, 0xff), 0.5f), 90), Style = SKPaintStyle.Stroke, StrokeWidth = 16, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) };
                    c.DrawPath(path, p);
                }
                break;
            case Celestial.Ringed:
            {
                using var planet = Fill(_t.Accent);
                c.DrawCircle(360, 90, 36, planet);
                using var ring = Stroke(A(SKColors.White, 200), 4);
                // The rotation turns around the planet's centre, and Save with Restore confines it
                // to the ring; otherwise the clouds painted later would tilt too.
                c.Save();
                c.RotateDegrees(-15, 360, 90);
                c.DrawOval(360, 90, 66, 14, ring);
                c.Restore();
                break;
            }
        }
        // Clouds soften day skies.
        if (!night && _t.Sky != Celestial.None)
            for (var i = 0; i < 6; i++)
            {
                using var cloud = new SKPaint { Color = A(SKColors.White, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10), IsAntialias = true };
                c.DrawOval(R(0, 512), R(90, 200), R(40, 80), R(8, 16), cloud);
            }
        if (_t.Sky == Celestial.None)
        {
            using var haze = Fill(A(_t.Accent, 40));
            c.DrawRect(0, 180, 512, 76, haze);
        }
        c.Dispose();
        return b;
    }

    /// <summary>A background layer: silhouettes standing on the bottom edge, transparent above.</summary>
    public SKBitmap Layer(bool close)
    {
        var (b, c) = New(512, 256);
        var kind = close ? _t.CloseKind : _t.FarKind;
        var color = close ? _t.Close : _t.Far;
        Silhouettes.Draw(c, kind, color, _t.Accent, close, _rng);
        c.Dispose();
        return b;
    }

    // ---------------------------------------------------------------- elements

    /// <summary>A front obstacle of one size class: 0 small, 1 medium, 2 large (across the road).</summary>
    public SKBitmap Obstacle(int size)
    {
        var (w, h) = size switch { 2 => (256, 96), 1 => (192, 128), _ => (128, 128) };
        var (b, c) = New(w, h);
        Elements.Obstacle(c, _t, size, w, h);
        c.Dispose();
        return b;
    }

    public SKBitmap Back(int size)
    {
        var (w, h) = size == 1 ? (192, 160) : (128, 160);
        var (b, c) = New(w, h);
        Elements.Back(c, _t, size, w, h);
        c.Dispose();
        return b;
    }

    public SKBitmap Moving(int frame)
    {
        var (b, c) = New(128, 128);
        Elements.Moving(c, _t, frame);
        c.Dispose();
        return b;
    }

    public SKBitmap Prop(int kind, int frame = 0)
    {
        var (w, h) = kind == 1 ? (128, 256) : (128, 128);
        var (b, c) = New(w, h);
        // Prop receives the generator, which Obstacle, Back, Moving and Giant do not, so its calls
        // can shift later pictures.
        Elements.Prop(c, _t, kind, frame, w, h, _rng);
        c.Dispose();
        return b;
    }

    /// <summary>A giant element; the hit frames crack it and flash it.</summary>
    public SKBitmap Giant(int hitFrame)
    {
        var (b, c) = New(256, 256);
        Elements.Giant(c, _t, hitFrame);
        c.Dispose();
        return b;
    }

    public static SKBitmap Shadow()
    {
        var (b, c) = New(64, 32);
        using var p = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(32, 16), 30, [new SKColor(0, 0, 0, 150), new SKColor(0, 0, 0, 0)], SKShaderTileMode.Clamp) };
        // Halving the height around the centre turns the circle of radius 30 into an ellipse 60 by
        // 30, which fits the 64 by 32 bitmap. It must come before the draw, and it squeezes the
        // gradient as well.
        c.Scale(1, 0.5f, 32, 16);
        c.DrawCircle(32, 16, 30, p);
        c.Dispose();
        return b;
    }

    public SKBitmap Ritual()
    {
        var (b, c) = New(256, 256);
        using var glow = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 120, [A(_t.Accent, 220), A(_t.Border, 0)], SKShaderTileMode.Clamp) };
        c.DrawCircle(128, 128, 120, glow);
        using var ring = Stroke(A(SKColors.White, 200), 4);
        // Radii 30, 58, 86 and 114 stay inside the glow's 120.
        for (var r = 30; r < 120; r += 28) c.DrawCircle(128, 128, r, ring);
        c.Dispose();
        return b;
    }

    public SKBitmap RitualPlatform()
    {
        var (b, c) = New(256, 64);
        using var p = Fill(Theme.Shade(_t.Border, 0.8f));
        c.DrawOval(128, 32, 120, 24, p);
        using var top = Fill(_t.Accent);
        // Smaller than the base and centred 4 pixels higher, so 12 pixels of rim show below but
        // only 4 above, which gives the disc its thickness.
        c.DrawOval(128, 28, 100, 16, top);
        c.Dispose();
        return b;
    }
}
