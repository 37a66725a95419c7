/*
 * Paints the effect sprites in code, one method per sprite, with the table All pairing each sprite
 * name with its painter. A painter gets a transparent bitmap and its canvas from New, draws its
 * layers from back to front, disposes the canvas and returns the bitmap, which the caller then
 * owns. StarPath, HeartPath and Glow supply shapes and gradient paints that more than one sprite
 * uses. No state is kept between painters, so they can run in any order. Most sprites are white so
 * that a tint can colour them, but the hearts and the shadow carry their own colours.
 */
using SkiaSharp;

namespace Quvarel.Tools.EffectPainter;

/// <summary>The effect sprites: white or near-white shapes with soft alpha, tinted by the game when drawn.</summary>
public static class Effects
{
    /// <summary>
    /// The entries are method references, so nothing is painted until Paint is called, and each
    /// call paints a new bitmap. A new sprite needs an entry here to be found through the table.
    /// </summary>
    public static readonly (string Name, Func<SKBitmap> Paint)[] All =
    [
        ("star", Star), ("star_ring", Ring), ("star_hold", HoldStar), ("comet", Comet), ("spark", Spark), ("dust", Dust),
        ("flare", Flare), ("speed_line", SpeedLine), ("heart", Heart), ("heart_empty", HeartEmpty), ("shadow", Shadow), ("orb", Orb), ("link", Link),
        ("star_glow", StarGlow), ("mash_timer", MashTimer), ("mash_feedback", MashFeedback),
        ("ritual_halo", RitualHalo), ("ritual_platform", RitualPlatform), ("ritual_backdrop", RitualBackdrop),
    ];

    /// <summary>
    /// Returns both objects because the canvas draws straight into the bitmap's pixels. The painter
    /// disposes the canvas and must leave the bitmap alive for its caller. Pixels are stored with
    /// straight, not premultiplied, alpha.
    /// </summary>
    private static (SKBitmap, SKCanvas) New(int w, int h)
    {
        var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var c = new SKCanvas(b);
        c.Clear(SKColors.Transparent);
        return (b, c);
    }

    /// <summary>
    /// Walks points * 2 corners, switching between the outer and inner radius. It starts at -90
    /// degrees, which is straight up because y grows downwards. With 5 points the step is 36
    /// degrees, and Star's first corner is (64, 66 - 50) = (64, 16). The caller disposes the path.
    /// </summary>
    internal static SKPath StarPath(float cx, float cy, float outer, float inner, int points = 5)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Returns a paint the caller must dispose. Callers that fade out keep the same RGB in both
    /// colours and change only alpha, so the edge doesn't darken on its way to transparent. Beyond
    /// r the outer colour goes on.
    /// </summary>
    private static SKPaint Glow(float cx, float cy, float r, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [inner, outer], [0f, 1f], SKShaderTileMode.Clamp),
    };

    /// <summary>A rounded five-point star with a bright core and a soft halo.</summary>
    public static SKBitmap Star()
    {
        var (b, c) = New(128, 128);
        using (var halo = Glow(64, 64, 62, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0))) c.DrawCircle(64, 64, 62, halo);
        // Centred at y 66 rather than 64 because a five-point star reaches less far down than up:
        // before rounding it spans y 16 to about 106, since the lower points lie only 50 *
        // cos(36°), about 40, below the centre.
        using var path = StarPath(64, 66, 50, 22);
        using (var body = new SKPaint { IsAntialias = true, Color = SKColors.White, PathEffect = SKPathEffect.CreateCorner(6) }) c.DrawPath(path, body);
        // Uses the same corner rounding as the body; with another radius the outline would leave
        // the filled shape at the tips.
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(220, 220, 235), PathEffect = SKPathEffect.CreateCorner(6) }) c.DrawPath(path, edge);
        using (var shine = Glow(56, 52, 18, new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 0))) c.DrawCircle(56, 52, 18, shine);
        c.Dispose();
        return b;
    }

    /// <summary>The approach ring that closes on the star.</summary>
    public static SKBitmap Ring()
    {
        var (b, c) = New(128, 128);
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = SKColors.White };
        c.DrawCircle(64, 64, 56, p);
        // The 14 wide stroke covers radii 49 to 63 around the crisp band's 52.5 to 59.5. White
        // over opaque white changes nothing, so only the band's two edges look softer.
        using var soft = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = new SKColor(255, 255, 255, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        c.DrawCircle(64, 64, 56, soft);
        c.Dispose();
        return b;
    }

    public static SKBitmap HoldStar()
    {
        var (b, c) = New(128, 128);
        using (var halo = Glow(64, 64, 62, new SKColor(255, 255, 255, 170), new SKColor(255, 255, 255, 0))) c.DrawCircle(64, 64, 62, halo);
        // Eight points and a larger inner radius give a blunter shape than Star, so the two can be
        // told apart under the same tint. The dot below shares the centre (64, 66).
        using var path = StarPath(64, 66, 48, 30, 8);
        using (var body = new SKPaint { IsAntialias = true, Color = SKColors.White, PathEffect = SKPathEffect.CreateCorner(4) }) c.DrawPath(path, body);
        using (var dot = new SKPaint { IsAntialias = true, Color = new SKColor(210, 210, 230) }) c.DrawCircle(64, 66, 14, dot);
        c.Dispose();
        return b;
    }

    /// <summary>A tail that fades to nothing on the left, head on the right.</summary>
    public static SKBitmap Comet()
    {
        var (b, c) = New(256, 64);
        using var tail = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 32), new SKPoint(224, 32), [new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 200)], [0f, 1f], SKShaderTileMode.Clamp),
        };
        using var path = new SKPath();
        // The tail grows from 4 pixels high at x 0 to 32 at x 224, while its alpha climbs from 0
        // to 200 over the same stretch.
        path.MoveTo(0, 30); path.QuadTo(160, 14, 224, 16); path.LineTo(224, 48); path.QuadTo(160, 50, 0, 34); path.Close();
        c.DrawPath(path, tail);
        // Drawn after the tail so the glow covers its straight cut end at x 224. It reaches x 252,
        // inside the 256 wide image.
        using (var head = Glow(222, 32, 30, SKColors.White, new SKColor(255, 255, 255, 0))) c.DrawCircle(222, 32, 30, head);
        c.Dispose();
        return b;
    }

    public static SKBitmap Spark()
    {
        var (b, c) = New(64, 64);
        using (var g = Glow(32, 32, 31, SKColors.White, new SKColor(255, 255, 255, 0))) c.DrawCircle(32, 32, 31, g);
        using var ray = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200), StrokeWidth = 2, StrokeCap = SKStrokeCap.Round };
        // DrawLine strokes whatever the paint's style, so the style needs no setting here. The
        // round caps add 1 pixel to each end.
        c.DrawLine(32, 6, 32, 58, ray);
        c.DrawLine(6, 32, 58, 32, ray);
        c.Dispose();
        return b;
    }

    /// <summary>A cloudy puff of three overlapping soft discs.</summary>
    public static SKBitmap Dust()
    {
        var (b, c) = New(64, 64);
        // Where discs overlap their alpha builds up, which makes the middle of the puff denser
        // than its rim. Together they span x 6 to 58 and y 10 to 56, so none is cut by the 64
        // pixel image.
        foreach (var (x, y, r) in new[] { (26f, 36f, 20f), (40f, 30f, 18f), (32f, 24f, 14f) })
            using (var g = Glow(x, y, r, new SKColor(255, 255, 255, 170), new SKColor(255, 255, 255, 0))) c.DrawCircle(x, y, r, g);
        c.Dispose();
        return b;
    }

    /// <summary>A glow with six soft rays.</summary>
    public static SKBitmap Flare()
    {
        var (b, c) = New(256, 256);
        using (var g = Glow(128, 128, 127, new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 0))) c.DrawCircle(128, 128, 127, g);
        using var ray = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        for (var i = 0; i < 6; i++)
        {
            c.Save();
            // The oval runs through the centre, so six turns of 30 degrees already give twelve
            // tips around the circle; a seventh would fall on the first. Save and Restore keep the
            // turns from adding up.
            c.RotateDegrees(i * 30f, 128, 128);
            c.DrawOval(new SKRect(4, 124, 252, 132), ray);
            c.Restore();
        }
        c.Dispose();
        return b;
    }

    /// <summary>The glow behind the ritual: a soft disc, thin rings and long rays, turned slowly by the stage.</summary>
    public static SKBitmap RitualHalo()
    {
        var (b, c) = New(512, 512);
        using (var g = Glow(256, 256, 250, new SKColor(255, 255, 255, 170), new SKColor(255, 255, 255, 0))) c.DrawCircle(256, 256, 250, g);
        using var ray = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
        for (var i = 0; i < 12; i++)
        {
            c.Save();
            // A wedge points one way only, from the centre out to radius 250, so it takes twelve
            // turns of 30 degrees to go round, where Flare's full-length ovals need six.
            c.RotateDegrees(i * 30f, 256, 256);
            using var wedge = new SKPath();
            wedge.MoveTo(256, 256);
            wedge.LineTo(244, 6);
            wedge.LineTo(268, 6);
            wedge.Close();
            c.DrawPath(wedge, ray);
            c.Restore();
        }
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = new SKColor(255, 255, 255, 120) };
        foreach (var (r, w) in new[] { (120f, 3f), (168f, 2f), (214f, 1.5f) })
        {
            // One paint serves the three rings, so the width has to be set before each draw; the
            // outer rings are thinner.
            ring.StrokeWidth = w;
            c.DrawCircle(256, 256, r, ring);
        }
        c.Dispose();
        return b;
    }

    /// <summary>The disc the ritual stands on, seen from slightly above: a lit top, a rim and a shaded side.</summary>
    public static SKBitmap RitualPlatform()
    {
        var (b, c) = New(512, 160);
        // The side is a full oval drawn first and mostly covered by the top. Its lower edge is at
        // y 148 and the top's at 122, so 26 pixels of it show at the middle as the disc's
        // thickness.
        using (var side = new SKPaint { IsAntialias = true, Color = new SKColor(150, 150, 170) }) c.DrawOval(256, 92, 240, 56, side);
        using (var top = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(256, 70), 240, [SKColors.White, new SKColor(205, 205, 220)], SKShaderTileMode.Clamp),
        }) c.DrawOval(256, 72, 236, 50, top);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(255, 255, 255, 230) };
        c.DrawOval(256, 72, 236, 50, rim);
        // Drawing is immediate, so changing the paint now leaves the outer rim as it was and
        // affects only the inner line.
        rim.StrokeWidth = 2;
        rim.Color = new SKColor(180, 180, 200, 200);
        c.DrawOval(256, 72, 170, 34, rim);
        c.Dispose();
        return b;
    }

    /// <summary>The ritual's backdrop: light from above fading into the dark, with soft beams.</summary>
    public static SKBitmap RitualBackdrop()
    {
        var (b, c) = New(256, 512);
        // This gradient is opaque and fills the image, so unlike the other sprites the backdrop
        // has no transparent parts.
        using (var p = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 512),
                [new SKColor(255, 255, 255), new SKColor(150, 150, 165), new SKColor(40, 40, 48)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawRect(0, 0, 256, 512, p);
        using var beam = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 40), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) };
        foreach (var x in new[] { 40f, 110f, 175f, 225f })
        {
            using var path = new SKPath();
            path.MoveTo(x - 12, 0);
            path.LineTo(x + 12, 0);
            // The beams widen from 24 to 60 pixels and draw together, keeping 0.3 of their
            // distance from the middle line x 128. For x 40 the bottom centre is 128 - 88 * 0.3 =
            // 101.6, so the edges are at 71.6 and 131.6.
            path.LineTo(128 + (x - 128) * 0.3f + 30, 420);
            path.LineTo(128 + (x - 128) * 0.3f - 30, 420);
            path.Close();
            c.DrawPath(path, beam);
        }
        c.Dispose();
        return b;
    }

    public static SKBitmap SpeedLine()
    {
        var (b, c) = New(16, 256);
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(8, 0), new SKPoint(8, 256), [new SKColor(255, 255, 255, 0), SKColors.White, new SKColor(255, 255, 255, 0)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(new SKRect(5, 0, 11, 256), 3, 3, p);
        c.Dispose();
        return b;
    }

    // Both hearts share one outline, so the broken one sits exactly where the full one was.
    private static SKPath HeartPath()
    {
        var path = new SKPath();
        // Starts at the bottom tip, goes up the left side to the dip at (64, 38) and comes down
        // the right. The control points mirror each other about x 64 (10 with 118, 30 with 98), so
        // a change on one side needs its twin on the other.
        path.MoveTo(64, 112);
        path.CubicTo(10, 76, 8, 40, 30, 26);
        path.CubicTo(46, 16, 60, 24, 64, 38);
        path.CubicTo(68, 24, 82, 16, 98, 26);
        path.CubicTo(120, 40, 118, 76, 64, 112);
        path.Close();
        return path;
    }

    public static SKBitmap Heart()
    {
        var (b, c) = New(128, 128);
        using var path = HeartPath();
        // The heart brings its own colours, so a tint other than white would shift them.
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(240, 70, 100) }) c.DrawPath(path, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(150, 30, 60) }) c.DrawPath(path, edge);
        using (var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 150) }) c.DrawOval(new SKRect(30, 36, 52, 50), shine);
        c.Dispose();
        return b;
    }

    /// <summary>The heart once the lives are gone: a dark shell split by a crack.</summary>
    public static SKBitmap HeartEmpty()
    {
        var (b, c) = New(128, 128);
        using var path = HeartPath();
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(70, 40, 60, 200) }) c.DrawPath(path, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(240, 70, 100) }) c.DrawPath(path, edge);
        using var crack = new SKPath();
        // The crack starts at the dip of HeartPath and stops 2 pixels above its tip, so it must be
        // moved if that outline changes. It has the edge's colour and width, so the two read as
        // one line.
        crack.MoveTo(64, 38);
        crack.LineTo(56, 58);
        crack.LineTo(70, 70);
        crack.LineTo(58, 88);
        crack.LineTo(64, 110);
        using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(240, 70, 100) }) c.DrawPath(crack, line);
        c.Dispose();
        return b;
    }

    public static SKBitmap Shadow()
    {
        var (b, c) = New(64, 64);
        // Black in both stops, so only the alpha fades, from 200 in the middle to 0 at the rim.
        using (var g = Glow(32, 32, 31, new SKColor(0, 0, 0, 200), new SKColor(0, 0, 0, 0))) c.DrawCircle(32, 32, 31, g);
        c.Dispose();
        return b;
    }

    public static SKBitmap Orb()
    {
        var (b, c) = New(96, 96);
        using (var g = Glow(48, 48, 47, new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0))) c.DrawCircle(48, 48, 47, g);
        // The gradient's centre lies up and left of the disc's, which puts the highlight
        // off-centre and makes the orb look round. The lower right rim is 38 from that centre,
        // past the radius of 30, so it keeps the flat outer grey.
        using (var body = Glow(42, 40, 30, SKColors.White, new SKColor(200, 200, 210))) c.DrawCircle(48, 48, 28, body);
        c.Dispose();
        return b;
    }

    /// <summary>The bar between two stars due together: bright middle, soft edges, fading ends.</summary>
    public static SKBitmap Link()
    {
        var (b, c) = New(128, 32);
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 32), [new SKColor(255, 255, 255, 0), SKColors.White, new SKColor(255, 255, 255, 0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, 128, 32, p);
        c.Dispose();
        return b;
    }

    /// <summary>The soft halo behind a star: a wide glow with four faint rays.</summary>
    public static SKBitmap StarGlow()
    {
        var (b, c) = New(128, 128);
        using (var g = Glow(64, 64, 63, new SKColor(255, 255, 255, 210), new SKColor(255, 255, 255, 0))) c.DrawCircle(64, 64, 63, g);
        using var ray = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) };
        for (var i = 0; i < 4; i++)
        {
            c.Save();
            // As in Flare the oval passes through the centre, so four steps of 45 degrees give
            // eight tips, the upright and level ones among them.
            c.RotateDegrees(45f + i * 45f, 64, 64);
            c.DrawOval(new SKRect(6, 62, 122, 66), ray);
            c.Restore();
        }
        c.Dispose();
        return b;
    }

    /// <summary>The mash's timer: a thick bright band just outside the star, filled round by the game.</summary>
    public static SKBitmap MashTimer()
    {
        var (b, c) = New(128, 128);
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = SKColors.White, StrokeCap = SKStrokeCap.Round };
        // The band covers radii 54 to 62, which leaves it clear of the points of Star, whose outer
        // radius is 50. The faint line at radius 50 marks its inner side.
        c.DrawCircle(64, 64, 58, p);
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(255, 255, 255, 140) };
        c.DrawCircle(64, 64, 50, inner);
        c.Dispose();
        return b;
    }

    /// <summary>A mash tap's burst: a thin ring of eight little sparks.</summary>
    public static SKBitmap MashFeedback()
    {
        var (b, c) = New(128, 128);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 200) };
        c.DrawCircle(64, 64, 50, ring);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            // Sparks sit at radius 56 and are 7 in radius, so they reach 63 and just fit the 64
            // pixel half-width. For i = 1 the centre is 64 + 56 * 0.707, about 103.6, on both
            // axes.
            var (x, y) = (64 + 56 * MathF.Cos(a), 64 + 56 * MathF.Sin(a));
            using var g = Glow(x, y, 7, SKColors.White, new SKColor(255, 255, 255, 0));
            c.DrawCircle(x, y, 7, g);
        }
        c.Dispose();
        return b;
    }
}
