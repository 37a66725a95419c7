using SkiaSharp;

namespace Quvarel.Tools.EffectPainter;

/// <summary>
/// The pictures of the level's tutorial cues: a pointing hand, tap ripples, swipe trails, arrows, a hold bar, an
/// obstacle, a stardust trail and the cue's backdrop. The cue's animations move them; the stars and the orb are the
/// level's own effect sprites.
/// </summary>
public static class TutorialCues
{
    public static readonly (string Name, Func<SKBitmap> Paint)[] All =
    [
        ("tuto_hand", Hand), ("tuto_ripple", Ripple), ("tuto_trail", Trail), ("tuto_arrow", Arrow), ("tuto_bar", Bar),
        ("tuto_bar_fill", BarFill), ("tuto_block", Block), ("tuto_dust", DustTrail), ("tuto_panel", Panel),
    ];

    private static readonly SKColor Outline = new(46, 26, 92);
    private static readonly SKColor Glove = new(255, 250, 244);
    private static readonly SKColor GloveShade = new(214, 206, 232);

    private static (SKBitmap, SKCanvas) New(int w, int h)
    {
        var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var c = new SKCanvas(b);
        c.Clear(SKColors.Transparent);
        return (b, c);
    }

    /// <summary>
    /// A gloved hand pointing up, the tip of its index finger at (0.36, 0.96) of the picture (from the bottom-left):
    /// the game places that point where the cue touches.
    /// </summary>
    public static SKBitmap Hand()
    {
        var (b, c) = New(128, 160);
        using var hand = new SKPath();
        // Index finger up, the other three folded into the palm, the thumb along the left.
        hand.AddRoundRect(new SKRoundRect(SKRect.Create(34, 6, 24, 84), 12, 12));
        hand.AddRoundRect(new SKRoundRect(SKRect.Create(56, 54, 22, 40), 11, 11));
        hand.AddRoundRect(new SKRoundRect(SKRect.Create(74, 60, 20, 38), 10, 10));
        hand.AddRoundRect(new SKRoundRect(SKRect.Create(90, 68, 18, 34), 9, 9));
        hand.AddRoundRect(new SKRoundRect(SKRect.Create(30, 74, 80, 64), 24, 24));
        using var thumb = new SKPath();
        thumb.MoveTo(38, 104); thumb.CubicTo(22, 96, 10, 82, 12, 74); thumb.CubicTo(14, 64, 26, 66, 34, 76); thumb.LineTo(46, 92); thumb.Close();
        using var whole = hand.Op(thumb, SKPathOp.Union) ?? hand;
        using var cuff = new SKPath();
        cuff.AddRoundRect(new SKRoundRect(SKRect.Create(36, 128, 68, 26), 8, 8));

        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(10, 0, 30, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
        {
            c.Save(); c.Translate(4, 5); c.DrawPath(whole, shadow); c.DrawPath(cuff, shadow); c.Restore();
        }
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(20, 0), new SKPoint(110, 150), [Glove, GloveShade], [0.35f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawPath(whole, fill);
        using (var cuffFill = new SKPaint { IsAntialias = true, Color = new SKColor(126, 92, 230) }) c.DrawPath(cuff, cuffFill);
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4.5f, Color = Outline, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(whole, stroke);
        c.DrawPath(cuff, stroke);
        // The folds between the fingers and the knuckle line of the index finger.
        using var fold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Outline.WithAlpha(170), StrokeCap = SKStrokeCap.Round };
        c.DrawLine(57, 78, 57, 96, fold);
        c.DrawLine(75, 82, 75, 100, fold);
        c.DrawLine(91, 88, 91, 104, fold);
        c.DrawLine(40, 52, 52, 52, fold);
        using (var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200) }) c.DrawRoundRect(SKRect.Create(39, 14, 7, 26), 3.5f, 3.5f, shine);
        c.Dispose();
        return b;
    }

    /// <summary>A touch ripple: a bright ring with a soft inner glow, tinted and grown by the cue.</summary>
    public static SKBitmap Ripple()
    {
        var (b, c) = New(128, 128);
        using (var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 60, [new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)], [0.4f, 0.85f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawCircle(64, 64, 60, glow);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = SKColors.White };
        c.DrawCircle(64, 64, 50, ring);
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(255, 255, 255, 140) };
        c.DrawCircle(64, 64, 36, inner);
        c.Dispose();
        return b;
    }

    /// <summary>A swipe trail going right: thin and faint at its start, wide and bright at its head, with sparkles.</summary>
    public static SKBitmap Trail()
    {
        var (b, c) = New(256, 64);
        using var path = new SKPath();
        path.MoveTo(4, 32); path.QuadTo(150, 16, 236, 14); path.ArcTo(new SKRect(218, 14, 254, 50), 270, 180, false); path.QuadTo(150, 48, 4, 32); path.Close();
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(250, 0), [new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 120), SKColors.White], [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawPath(path, body);
        using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White };
        foreach (var (x, y, r) in new[] { (60f, 22f, 2f), (96f, 44f, 2.5f), (140f, 18f, 3f), (176f, 46f, 2.5f), (206f, 24f, 3.5f) })
        {
            dot.Color = new SKColor(255, 255, 255, (byte)(80 + x / 2));
            c.DrawCircle(x, y, r, dot);
        }
        c.Dispose();
        return b;
    }

    /// <summary>A bold arrow pointing right (the cue turns it), white with a dark edge so it reads on any sky.</summary>
    public static SKBitmap Arrow()
    {
        var (b, c) = New(96, 96);
        using var path = new SKPath();
        path.MoveTo(10, 36); path.LineTo(48, 36); path.LineTo(48, 14); path.LineTo(88, 48); path.LineTo(48, 82); path.LineTo(48, 60); path.LineTo(10, 60); path.Close();
        using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) }) c.DrawPath(path, glow);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            PathEffect = SKPathEffect.CreateCorner(5),
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 14), new SKPoint(0, 82), [SKColors.White, new SKColor(220, 214, 240)], [0f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawPath(path, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Outline, PathEffect = SKPathEffect.CreateCorner(5), StrokeJoin = SKStrokeJoin.Round })
            c.DrawPath(path, edge);
        c.Dispose();
        return b;
    }

    /// <summary>The empty hold bar: a rounded frame with a dark inside.</summary>
    public static SKBitmap Bar()
    {
        var (b, c) = New(256, 40);
        var r = new SKRoundRect(SKRect.Create(3, 3, 250, 34), 17, 17);
        using (var inside = new SKPaint { IsAntialias = true, Color = new SKColor(20, 10, 48, 170) }) c.DrawRoundRect(r, inside);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(255, 255, 255, 230) }) c.DrawRoundRect(r, edge);
        c.Dispose();
        return b;
    }

    /// <summary>What fills the hold bar: a bright band with a shine along its top, tinted by the cue.</summary>
    public static SKBitmap BarFill()
    {
        var (b, c) = New(256, 40);
        var r = new SKRoundRect(SKRect.Create(8, 8, 240, 24), 12, 12);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 32), [SKColors.White, new SKColor(200, 200, 215)], [0f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawRoundRect(r, fill);
        using (var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 220) }) c.DrawRoundRect(SKRect.Create(16, 11, 224, 5), 2.5f, 2.5f, shine);
        c.Dispose();
        return b;
    }

    /// <summary>An obstacle: a spiked block with warning stripes.</summary>
    public static SKBitmap Block()
    {
        var (b, c) = New(112, 112);
        var box = SKRect.Create(22, 30, 68, 62);
        using var spikes = new SKPath();
        spikes.MoveTo(22, 34); spikes.LineTo(34, 10); spikes.LineTo(46, 32); spikes.LineTo(56, 6); spikes.LineTo(66, 32); spikes.LineTo(78, 10); spikes.LineTo(90, 34); spikes.Close();
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(10, 0, 30, 100), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawOval(SKRect.Create(16, 88, 80, 16), shadow);
        using (var spikeFill = new SKPaint { IsAntialias = true, Color = new SKColor(236, 236, 248) }) c.DrawPath(spikes, spikeFill);
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 30), new SKPoint(0, 92), [new SKColor(255, 96, 118), new SKColor(170, 30, 70)], [0f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawRoundRect(box, 8, 8, body);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(box, 8, 8), antialias: true);
        using (var stripe = new SKPaint { IsAntialias = true, Color = new SKColor(255, 220, 90), StrokeWidth = 9 })
            for (var x = -40; x < 120; x += 24) c.DrawLine(x, 92, x + 40, 52, stripe);
        c.Restore();
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Outline, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(spikes, edge);
        c.DrawRoundRect(box, 8, 8, edge);
        c.Dispose();
        return b;
    }

    /// <summary>A wave of stardust across the picture: soft puffs and sparkles along one sine period.</summary>
    public static SKBitmap DustTrail()
    {
        var (b, c) = New(320, 96);
        using var puff = new SKPaint { IsAntialias = true };
        using var spark = new SKPaint { IsAntialias = true, Color = SKColors.White };
        for (var i = 0; i <= 40; i++)
        {
            var x = 12 + i * 7.4f;
            var y = 48 - 28 * MathF.Sin((x - 12) / 296f * MathF.PI * 2f);
            var r = 9 + 3 * MathF.Sin(i * 1.7f);
            puff.Shader?.Dispose();
            puff.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [new SKColor(255, 236, 160, 170), new SKColor(255, 210, 110, 0)], [0f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(x, y, r, puff);
            if (i % 3 == 0) c.DrawCircle(x + (i % 2 == 0 ? 3 : -3), y + (i % 4 == 0 ? -6 : 6), 2f, spark);
        }
        c.Dispose();
        return b;
    }

    /// <summary>The cue's backdrop: a dark translucent rounded card with a glowing edge.</summary>
    public static SKBitmap Panel()
    {
        var (b, c) = New(480, 300);
        var r = new SKRoundRect(SKRect.Create(8, 8, 464, 284), 36, 36);
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = new SKColor(160, 120, 255, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            c.DrawRoundRect(r, glow);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 292), [new SKColor(40, 22, 86, 175), new SKColor(14, 8, 36, 200)], [0f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawRoundRect(r, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(200, 180, 255, 200) }) c.DrawRoundRect(r, edge);
        c.Dispose();
        return b;
    }
}
