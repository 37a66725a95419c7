using SkiaSharp;

namespace Quvarel.Tools.EffectPainter;

/// <summary>
/// The game's logo for the splash: a star rising on a sunset glow over the name, drawn in our own leaning
/// letterforms with a sunset gradient. Painted on transparency: the splash's sky and road show around it.
/// </summary>
public static class Logo
{
    public const int Width = 1024, Height = 640;

    /// <summary>Stored at three quarters of the painting's size: sharp on the splash, and quick to decode at start.</summary>
    public const int StoredWidth = 768, StoredHeight = 480;

    public static SKBitmap Paint()
    {
        using var full = PaintFull();
        return full.Resize(new SKImageInfo(StoredWidth, StoredHeight, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKCubicResampler.Mitchell));
    }

    private static SKBitmap PaintFull()
    {
        var b = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(b);
        c.Clear(SKColors.Transparent);
        var horizonY = 250f;
        var cx = Width / 2f;

        // A sunset glow behind the horizon.
        using (var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, horizonY), 245,
                [new SKColor(255, 150, 70, 170), new SKColor(230, 70, 140, 70), new SKColor(120, 40, 160, 0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        })
            c.DrawCircle(cx, horizonY, 245, glow);

        // The star on the horizon, with a soft halo.
        using (var halo = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, horizonY - 6), 90,
                [new SKColor(255, 250, 220, 230), new SKColor(255, 220, 120, 0)], [0f, 1f], SKShaderTileMode.Clamp),
        })
            c.DrawCircle(cx, horizonY - 6, 90, halo);
        using (var star = Effects.StarPath(cx, horizonY - 6, 46, 19))
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(255, 252, 235), PathEffect = SKPathEffect.CreateCorner(5) })
            c.DrawPath(star, fill);

        // The name in our own letterforms (round-capped strokes, no font needed), leaning forward as if it rides.
        using var word = Word();
        var bounds = word.Bounds;
        var scale = 760f / bounds.Width;
        var matrix = SKMatrix.CreateScale(scale, scale);
        matrix = matrix.PostConcat(SKMatrix.CreateSkew(-0.24f, 0));
        matrix = matrix.PostConcat(SKMatrix.CreateTranslation(cx - bounds.MidX * scale + 0.24f * 470f * 0.5f, 0));
        using var placed = new SKPath(word);
        placed.Transform(matrix);
        var top = placed.Bounds.Top;
        placed.Transform(SKMatrix.CreateTranslation(0, 330 - top));
        var letters = placed.Bounds;
        using (var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 40, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(30, 8, 50, 170), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
        {
            c.Save();
            c.Translate(8, 12);
            c.DrawPath(placed, shadow);
            c.Restore();
        }
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 40, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(60, 20, 90) })
            c.DrawPath(placed, outline);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 26,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, letters.Top - 10), new SKPoint(0, letters.Bottom + 10),
                [new SKColor(255, 246, 200), new SKColor(255, 170, 80), new SKColor(240, 80, 140)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        })
            c.DrawPath(placed, fill);
        // A thin highlight along the strokes' upper sides.
        using (var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(255, 255, 255, 110) })
        {
            c.Save();
            c.Translate(-3, -5);
            c.DrawPath(placed, shine);
            c.Restore();
        }
        return b;
    }

    /// <summary>The seven letters as stroke paths on a 100 × 140 cell each, 40 apart.</summary>
    private static SKPath Word()
    {
        var p = new SKPath();
        var x = 0f;
        void Next() => x += 140;
        // Q
        p.AddOval(SKRect.Create(x, 0, 110, 140));
        p.MoveTo(x + 65, 100); p.LineTo(x + 115, 145);
        Next(); x += 10;
        // U
        p.MoveTo(x, 0); p.LineTo(x, 88); p.QuadTo(x, 140, x + 50, 140); p.QuadTo(x + 100, 140, x + 100, 88); p.LineTo(x + 100, 0);
        Next();
        // V
        p.MoveTo(x, 0); p.LineTo(x + 50, 140); p.LineTo(x + 100, 0);
        Next();
        // A
        p.MoveTo(x, 140); p.LineTo(x + 50, 0); p.LineTo(x + 100, 140);
        p.MoveTo(x + 24, 90); p.LineTo(x + 76, 90);
        Next();
        // R
        p.MoveTo(x, 140); p.LineTo(x, 0); p.LineTo(x + 55, 0); p.QuadTo(x + 100, 0, x + 100, 37); p.QuadTo(x + 100, 74, x + 55, 74); p.LineTo(x, 74);
        p.MoveTo(x + 50, 74); p.LineTo(x + 100, 140);
        Next();
        // E
        p.MoveTo(x + 95, 0); p.LineTo(x, 0); p.LineTo(x, 140); p.LineTo(x + 95, 140);
        p.MoveTo(x, 70); p.LineTo(x + 75, 70);
        Next();
        // L
        p.MoveTo(x, 0); p.LineTo(x, 140); p.LineTo(x + 90, 140);
        return p;
    }
}
