/*
 * Paints the pictures a character is put together from, such as limbs, head, face, hair, hats,
 * board and chest display. Every method that returns a bitmap passes a lambda to Paint, which
 * makes the bitmap, scales the canvas so the lambda can work in units, runs it and hands the
 * bitmap to the caller. Inside a lambda things are drawn back to front, so the order of calls
 * decides what covers what. Blob and Oval draw filled shapes with a darker outline, in shades
 * derived by Dark and Light. No state is kept between calls, so a picture depends on its arguments
 * alone.
 */
using SkiaSharp;

namespace Quvarel.Tools.CastPainter;

/// <summary>
/// Paints the parts of a character: each part is a picture twice its size in skeleton units, drawn with soft
/// outlines so the cast reads well small on the road and large on the selection screen.
/// </summary>
public static class Painter
{
    /// <summary>
    /// Pixels per unit along each axis. Both the bitmap size and the canvas scale in Paint use it,
    /// and so does Stroke for its line width.
    /// </summary>
    public const int Res = 2;

    /// <summary>
    /// Makes a new paint on each call, so whoever asks for one disposes it; the callers do so with
    /// using.
    /// </summary>
    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    private static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * Res, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
    /// <summary>
    /// Multiplies the colour channels by f and drops the fraction; alpha is kept. With f = 0.5 a
    /// channel of 200 becomes 100. Keep f between 0 and 1, since the result must fit a byte.
    /// </summary>
    public static SKColor Dark(SKColor c, float f = 0.55f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);
    /// <summary>
    /// Moves each colour channel towards 255 by the share f: 0 changes nothing, 1 gives white, and
    /// with f = 0.5 a channel of 55 becomes 155. Alpha is kept, and f must stay between 0 and 1.
    /// </summary>
    public static SKColor Light(SKColor c, float f = 0.35f) => new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f), (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

    /// <summary>A canvas of w×h units (painted at twice that), y down, in units.</summary>
    private static SKBitmap Paint(int w, int h, Action<SKCanvas> draw)
    {
        // The bitmap is returned and so must not be disposed here, unlike the canvas below, which
        // is done once the drawing has run.
        var bmp = new SKBitmap(w * Res, h * Res, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bmp);
        // What the lambda leaves undrawn stays see-through, so pictures can be laid over each
        // other. A lambda that returns early gives a blank picture of the full size, not null.
        c.Clear(SKColors.Transparent);
        // The scale has to be set before draw runs: a lambda that draws to x = 40 then reaches
        // pixel 80.
        c.Scale(Res);
        draw(c);
        return bmp;
    }

    /// <summary>
    /// Draws the fill first and the outline over its edge. The stroke is centred on the edge of r,
    /// so the shape reaches 1.5 units beyond r on all sides, and callers inset r when the whole
    /// outline has to fit the picture.
    /// </summary>
    private static void Blob(SKCanvas c, SKRect r, float radius, SKColor fill)
    {
        using var f = Fill(fill);
        using var s = Stroke(Dark(fill, 0.45f), 1.5f);
        c.DrawRoundRect(r, radius, radius, f);
        c.DrawRoundRect(r, radius, radius, s);
    }

    /// <summary>
    /// Works like Blob, with the ellipse that fits r. With outline false it stops after the fill
    /// and r is the true extent of the shape.
    /// </summary>
    private static void Oval(SKCanvas c, SKRect r, SKColor fill, bool outline = true)
    {
        using var f = Fill(fill);
        c.DrawOval(r, f);
        if (!outline) return;
        using var s = Stroke(Dark(fill, 0.45f), 1.5f);
        c.DrawOval(r, s);
    }

    /// <summary>
    /// The corner radius of 0.45 w makes round ends. Up to a width of 30 it is at least half the
    /// inset width, and Skia shrinks a radius that does not fit, so the ends become half circles.
    /// </summary>
    public static SKBitmap Limb(int w, int h, SKColor color, SKColor? cuff = null) => Paint(w, h, c =>
    {
        Blob(c, new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f), w * 0.45f, color);
        // A null cuff leaves the limb plain.
        if (cuff is { } k)
        {
            using var f = Fill(k);
            // The band is placed from the bottom edge: at h = 40 it covers y 31 to 35. It starts
            // at x = 3 because the side outline takes up x 0 to 3.
            c.DrawRect(new SKRect(3, h - 9, w - 3, h - 5), f);
        }
    });

    public static SKBitmap Hand(int size, Look look) => Paint(size, size, c =>
    {
        // A robot's hand is a fixed grey whatever its skin colour; a bear's paw is a little darker
        // than its fur; other kinds use the skin colour as it is.
        var col = look.Head switch { HeadKind.Robot => new SKColor(0x90, 0x98, 0xA8), HeadKind.Bear => Dark(look.Skin, 0.8f), _ => look.Skin };
        Oval(c, new SKRect(2, 2, size - 2, size - 2), col);
        if (look.Head == HeadKind.Bear)
        {
            // Darkens the paw colour, which is already darkened once, so the pad ends up at about
            // 0.8 * 0.6 = 0.48 of the skin colour.
            using var pad = Fill(Dark(col, 0.6f));
            c.DrawCircle(size / 2f, size * 0.6f, size * 0.18f, pad);
        }
    });

    public static SKBitmap Shoe(int w, int h, SKColor color) => Paint(w, h, c =>
    {
        Blob(c, new SKRect(1.5f, 2, w - 1.5f, h - 1.5f), h * 0.45f, color);
        using var sole = Fill(SKColors.White);
        // The sole ends at h - 3, just where the bottom outline begins: that line is 3 units wide
        // and centred on h - 1.5.
        c.DrawRect(new SKRect(3, h - 5, w - 3, h - 3), sole);
    });

    /// <summary>
    /// One path describes the body and serves three times: it is filled, then used as the clip for
    /// all decoration, then stroked as the outline. A new body shape therefore only has to build
    /// the path.
    /// </summary>
    public static SKBitmap Torso(int w, int h, Look look, SKColor shirt, SKColor trim, int pattern) => Paint(w, h, c =>
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        using var path = new SKPath();
        // The dress is tested first, so a robot with Dress set gets the dress outline, though the
        // robot's chest panel is still drawn below.
        if (look.Dress)
        {
            // A trapezoid, half the picture wide at the top and nearly the full width at the hem.
            path.MoveTo(w * 0.25f, 2); path.LineTo(w * 0.75f, 2); path.LineTo(w - 2, h - 2); path.LineTo(2, h - 2); path.Close();
        }
        else if (look.Head == HeadKind.Robot)
        {
            path.AddRoundRect(r, 8, 8);
        }
        else
        {
            path.AddRoundRect(r, w * 0.3f, w * 0.3f);
        }
        using (var f = Fill(shirt)) c.DrawPath(path, f);
        // Save and Restore bracket the clip. Between them the decoration may run past the body, as
        // the stripes do from 0 to w, and is cut at the body's edge.
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var t = Fill(trim))
        {
            // A pattern outside 1 to 6 matches no case and leaves the shirt plain.
            switch (pattern)
            {
                case 1:
                    // Stripes 6 units high repeat every 16 units: y 12 to 18, 28 to 34, 44 to 50
                    // and so on.
                    for (var y = 12f; y < h; y += 16) c.DrawRect(new SKRect(0, y, w, y + 6), t);
                    break;
                case 2:
                    // Rows lie 14 units apart and every second one is shifted by 7, half the dot
                    // spacing. The rows y = 10, 24, 38 give y % 28 = 10, 24, 10, so they start at
                    // x = 8, 15, 8. The shift relies on the row step being half of 28.
                    for (var y = 10f; y < h; y += 14)
                        for (var x = 8f + (y % 28 < 14 ? 0 : 7); x < w; x += 14) c.DrawCircle(x, y, 3.5f, t);
                    break;
                case 3:
                    // The smaller of the two sides sets the radius, so the star also fits a narrow
                    // or a flat body.
                    c.DrawPath(Star(w / 2f, h * 0.45f, Math.Min(w, h) * 0.28f), t);
                    break;
                case 4:
                    // The zigzag is a line and needs a stroke paint of its own; t can only fill.
                    using (var zz = Stroke(trim, 4))
                    {
                        using var z = new SKPath();
                        z.MoveTo(0, h * 0.5f);
                        // The points alternate above and below the middle: x = 0 gives -6 (up, as
                        // y runs down), x = 10 gives +6, x = 20 gives -6.
                        for (var x = 0f; x <= w; x += 10) z.LineTo(x, h * 0.5f + ((int)(x / 10) % 2 == 0 ? -6 : 6));
                        c.DrawPath(z, zz);
                    }
                    break;
                case 5:
                    c.DrawRect(new SKRect(w / 2f, 0, w, h), t);
                    break;
                case 6:
                    c.DrawRect(new SKRect(0, 0, w, h * 0.3f), t);
                    break;
            }
        }
        // The coat comes after the pattern and covers it, but is still inside the clip.
        if (look.Coat)
        {
            using var lapel = Fill(Dark(shirt, 0.8f));
            c.DrawRect(new SKRect(w / 2f - 3, 0, w / 2f + 3, h), lapel);
            using var btn = Fill(new SKColor(0xE0, 0xC0, 0x40));
            // Buttons run from 0.3 h in steps of 14 and stop before 0.9 h: at h = 60 they sit at y
            // = 18, 32 and 46, to the right of the middle strip.
            for (var y = h * 0.3f; y < h * 0.9f; y += 14) c.DrawCircle(w / 2f + 8, y, 2.5f, btn);
        }
        if (look.Head == HeadKind.Robot)
        {
            using var panel = Fill(new SKColor(0x20, 0x28, 0x38));
            c.DrawRoundRect(new SKRect(w * 0.2f, h * 0.2f, w * 0.8f, h * 0.6f), 5, 5, panel);
            using var glow = Fill(look.Trim);
            // With Screen set no bars are painted and the dark panel stays empty.
            for (var i = 0; i < (look.Screen ? 0 : 5); i++)
            {
                // A fixed formula gives uneven bars that come out the same on every run: for i = 0
                // to 4 the heights are 4, 11, 5, 12 and 6.
                var bh = 4 + (i * 7 % 13);
                // The bars stand on a common base at 0.55 h and grow upwards. Each is 0.07 w wide
                // in a step of 0.1 w, so the last one ends at 0.72 w, inside the panel's right
                // edge at 0.8 w.
                c.DrawRect(new SKRect(w * 0.25f + i * w * 0.1f, h * 0.55f - bh, w * 0.25f + i * w * 0.1f + w * 0.07f, h * 0.55f), glow);
            }
        }
        // The clip has to be gone before the outline is drawn, or the outer half of the line would
        // be cut off.
        c.Restore();
        using var s = Stroke(Dark(shirt, 0.45f), 1.5f);
        c.DrawPath(path, s);
    });

    /// <summary>
    /// Builds a five-pointed star as a closed path of ten points around the centre. The path is new
    /// on each call and belongs to the caller.
    /// </summary>
    public static SKPath Star(float cx, float cy, float r)
    {
        var p = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Starts at minus 90 degrees, which is straight up because y runs down, and goes on in
            // steps of 36 degrees.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            // Even points are tips and odd points are notches: r = 10 puts them 10 and 4.5 units
            // from the centre.
            var rr = i % 2 == 0 ? r : r * 0.45f;
            var pt = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Paints the bare head; eyes, mouth and hair are pictures of their own. In each case the parts
    /// that stick out, such as ears or horns, come before the skull wherever the skull has to hide
    /// their base.
    /// </summary>
    public static SKBitmap Head(int w, int h, Look look) => Paint(w, h, c =>
    {
        switch (look.Head)
        {
            case HeadKind.Bear:
                Oval(c, new SKRect(2, 2, w * 0.34f, h * 0.34f), look.Skin);
                Oval(c, new SKRect(w * 0.66f, 2, w - 2, h * 0.34f), look.Skin);
                using (var inner = Fill(Light(look.Skin, 0.3f)))
                {
                    c.DrawCircle(w * 0.18f, h * 0.18f, w * 0.08f, inner);
                    c.DrawCircle(w * 0.82f, h * 0.18f, w * 0.08f, inner);
                }
                // Drawn after the ears, so it covers their lower, inner parts and they look
                // attached behind it.
                Oval(c, new SKRect(4, h * 0.1f, w - 4, h - 3), look.Skin);
                // The muzzle and the nose below share a centre at 0.52 w, so shift them together.
                Oval(c, new SKRect(w * 0.3f, h * 0.52f, w * 0.74f, h * 0.86f), Light(look.Skin, 0.45f));
                using (var nose = Fill(new SKColor(0x20, 0x14, 0x10))) c.DrawOval(new SKRect(w * 0.43f, h * 0.55f, w * 0.61f, h * 0.66f), nose);
                break;
            case HeadKind.Robot:
                Blob(c, new SKRect(3, 6, w - 3, h - 3), 10, look.Skin);
                using (var visor = Fill(new SKColor(0x18, 0x20, 0x30))) c.DrawRoundRect(new SKRect(9, h * 0.3f, w - 9, h * 0.7f), 8, 8, visor);
                using (var bolt = Fill(Dark(look.Skin, 0.7f)))
                {
                    // A bolt of radius 4 centred 5 units in spans x 1 to 9 and touches the visor,
                    // which begins at x = 9.
                    c.DrawCircle(5, h * 0.5f, 4, bolt);
                    c.DrawCircle(w - 5, h * 0.5f, 4, bolt);
                }
                break;
            case HeadKind.Creature:
                using (var horn = Fill(new SKColor(0xF0, 0xE8, 0xD0)))
                {
                    // Both horns are closed triangles in one path. Their base corners lie at 0.3 h
                    // and 0.22 h, below the top of the skull at 0.14 h, so the oval drawn next
                    // overlaps them.
                    using var hp = new SKPath();
                    hp.MoveTo(w * 0.2f, h * 0.3f); hp.LineTo(w * 0.08f, 2); hp.LineTo(w * 0.36f, h * 0.22f); hp.Close();
                    hp.MoveTo(w * 0.8f, h * 0.3f); hp.LineTo(w * 0.92f, 2); hp.LineTo(w * 0.64f, h * 0.22f); hp.Close();
                    c.DrawPath(hp, horn);
                }
                Oval(c, new SKRect(3, h * 0.14f, w - 3, h - 2), look.Skin);
                using (var spot = Fill(Dark(look.Skin, 0.75f)))
                {
                    c.DrawCircle(w * 0.25f, h * 0.35f, 5, spot);
                    c.DrawCircle(w * 0.78f, h * 0.4f, 4, spot);
                    c.DrawCircle(w * 0.7f, h * 0.8f, 3.5f, spot);
                }
                break;
            case HeadKind.Villain:
                Oval(c, new SKRect(w * 0.12f, 2, w * 0.88f, h - 2), look.Skin);
                using (var chin = Fill(Dark(look.Skin, 0.85f))) c.DrawOval(new SKRect(w * 0.3f, h * 0.78f, w * 0.7f, h - 3), chin);
                break;
            default:
                // The ears reach in to 0.18 w while the face starts at 0.07 w, so the face drawn
                // after them hides their inner part.
                Oval(c, new SKRect(0, h * 0.4f, w * 0.18f, h * 0.62f), look.Skin);
                Oval(c, new SKRect(w * 0.82f, h * 0.4f, w, h * 0.62f), look.Skin);
                Oval(c, new SKRect(w * 0.07f, 3, w * 0.93f, h - 2), look.Skin);
                // The alpha of 0x60, about 38 percent, lets the skin colour show through the
                // cheeks.
                using (var cheek = Fill(new SKColor(0xFF, 0x80, 0x80, 0x60)))
                {
                    c.DrawCircle(w * 0.26f, h * 0.68f, 6, cheek);
                    c.DrawCircle(w * 0.74f, h * 0.68f, 6, cheek);
                }
                break;
        }
        // Comes after the switch, so a moustache can go on any kind of head and lies over its
        // features.
        if (look.Moustache)
        {
            using var m = Fill(look.HairColor);
            using var mp = new SKPath();
            mp.MoveTo(w * 0.5f, h * 0.7f);
            // Four curves run from the middle to the left tip, back along the lower edge, out to
            // the right tip and home to the start. The right half mirrors the left around 0.5 w,
            // so change both.
            mp.CubicTo(w * 0.35f, h * 0.62f, w * 0.2f, h * 0.72f, w * 0.16f, h * 0.8f);
            mp.CubicTo(w * 0.3f, h * 0.76f, w * 0.42f, h * 0.78f, w * 0.5f, h * 0.74f);
            mp.CubicTo(w * 0.58f, h * 0.78f, w * 0.7f, h * 0.76f, w * 0.84f, h * 0.8f);
            mp.CubicTo(w * 0.8f, h * 0.72f, w * 0.65f, h * 0.62f, w * 0.5f, h * 0.7f);
            c.DrawPath(mp, m);
        }
    });

    /// <summary>
    /// Paints both eyes in one picture. Robots are dealt with first and return, then closed lids,
    /// and what remains is the open eye, built up from white to iris to pupil to shine.
    /// </summary>
    public static SKBitmap Eyes(int w, int h, Look look, bool closed) => Paint(w, h, c =>
    {
        // The radius is limited by width and height: w = 60 and h = 24 give the smaller of 12 and
        // 10.8. The whites are 1.1 r tall on each side of the middle, 11.88 here, which still fits
        // half the height.
        float lx = w * 0.27f, rx = w * 0.73f, cy = h / 2f, r = Math.Min(w * 0.2f, h * 0.45f);
        if (look.Head == HeadKind.Robot)
        {
            using var glow = Fill(look.Eye);
            // Closed eyes are slits 3 units high; open ones are rounded boxes 1.4 r high with the
            // same width.
            if (closed) { c.DrawRect(new SKRect(lx - r, cy - 1.5f, lx + r, cy + 1.5f), glow); c.DrawRect(new SKRect(rx - r, cy - 1.5f, rx + r, cy + 1.5f), glow); }
            else { c.DrawRoundRect(new SKRect(lx - r, cy - r * 0.7f, lx + r, cy + r * 0.7f), 3, 3, glow); c.DrawRoundRect(new SKRect(rx - r, cy - r * 0.7f, rx + r, cy + r * 0.7f), 3, 3, glow); }
            return;
        }
        if (closed)
        {
            using var lid = Stroke(new SKColor(0x30, 0x20, 0x20), 2.2f);
            // Skia measures arc angles clockwise from the right, so 10 to 170 degrees passes
            // through the bottom and the lid curves downwards.
            c.DrawArc(new SKRect(lx - r, cy - r, lx + r, cy + r), 10, 160, false, lid);
            c.DrawArc(new SKRect(rx - r, cy - r, rx + r, cy + r), 10, 160, false, lid);
            return;
        }
        var white = look.Head == HeadKind.Villain ? new SKColor(0xFF, 0xF0, 0x60) : SKColors.White;
        Oval(c, new SKRect(lx - r, cy - r * 1.1f, lx + r, cy + r * 1.1f), white);
        Oval(c, new SKRect(rx - r, cy - r * 1.1f, rx + r, cy + r * 1.1f), white);
        using var iris = Fill(look.Eye);
        // Both irises are shifted to the same side by 0.2 r, and the pupils by 0.25 r, so the eyes
        // look in one direction. Mirroring the offset for one eye would make them squint.
        c.DrawCircle(lx + r * 0.2f, cy + r * 0.1f, r * 0.6f, iris);
        c.DrawCircle(rx + r * 0.2f, cy + r * 0.1f, r * 0.6f, iris);
        using var pupil = Fill(SKColors.Black);
        c.DrawCircle(lx + r * 0.25f, cy + r * 0.1f, r * 0.3f, pupil);
        c.DrawCircle(rx + r * 0.25f, cy + r * 0.1f, r * 0.3f, pupil);
        using var shine = Fill(SKColors.White);
        c.DrawCircle(lx, cy - r * 0.3f, r * 0.18f, shine);
        c.DrawCircle(rx, cy - r * 0.3f, r * 0.18f, shine);
        if (look.Head == HeadKind.Villain)
        {
            using var brow = Stroke(new SKColor(0x20, 0x20, 0x20), 3);
            // The outer end of each brow lies at 1.4 r above the middle and the inner end at 0.9
            // r, so the two slope down towards the nose in a frown.
            c.DrawLine(lx - r, cy - r * 1.4f, lx + r, cy - r * 0.9f, brow);
            c.DrawLine(rx + r, cy - r * 1.4f, rx - r, cy - r * 0.9f, brow);
        }
    });

    public static SKBitmap Mouth(int w, int h, Look look, bool open) => Paint(w, h, c =>
    {
        if (look.Head == HeadKind.Robot)
        {
            using var grill = Fill(look.Eye.WithAlpha(200));
            // The width less 3 units on each side is split in four steps, with a bar filling two
            // thirds of each: w = 30 gives bars 4 wide at x = 3, 9, 15 and 21. Opening the mouth
            // moves only their lower ends.
            for (var i = 0; i < 4; i++) c.DrawRect(new SKRect(3 + i * (w - 6) / 4f, h * 0.35f, 3 + i * (w - 6) / 4f + (w - 6) / 6f, open ? h - 2 : h * 0.65f), grill);
            return;
        }
        if (open)
        {
            // The open mouth is the same for all kinds but the robot, and returns before the teeth
            // are reached.
            Oval(c, new SKRect(3, 2, w - 3, h - 2), new SKColor(0x70, 0x18, 0x20));
            using var tongue = Fill(new SKColor(0xF0, 0x70, 0x80));
            c.DrawOval(new SKRect(w * 0.3f, h * 0.55f, w * 0.7f, h - 3), tongue);
            return;
        }
        using var s = Stroke(new SKColor(0x50, 0x20, 0x20), 2.2f);
        // A villain gets a slanted line. For the others the arc's box starts above the picture, so
        // only the bottom of the ellipse is used and gives a smile whose lowest point is at 0.8 h.
        if (look.Head == HeadKind.Villain) c.DrawLine(4, h * 0.6f, w - 4, h * 0.4f, s);
        else c.DrawArc(new SKRect(4, -h * 0.4f, w - 4, h * 0.8f), 20, 140, false, s);
        if (look.Head is HeadKind.Bear or HeadKind.Creature)
        {
            using var tooth = Fill(SKColors.White);
            // The teeth are drawn after the smile so that they cover its line.
            c.DrawRect(new SKRect(w * 0.4f, h * 0.62f, w * 0.48f, h * 0.9f), tooth);
            c.DrawRect(new SKRect(w * 0.52f, h * 0.62f, w * 0.6f, h * 0.9f), tooth);
        }
    });

    /// <summary>
    /// Paints the hair for behind the head. The cases only build the path; the fill and the outline
    /// after the switch are shared.
    /// </summary>
    public static SKBitmap HairBack(int w, int h, Look look) => Paint(w, h, c =>
    {
        using var f = Fill(look.HairColor);
        using var s = Stroke(Dark(look.HairColor, 0.5f), 1.5f);
        using var p = new SKPath();
        switch (look.Hair)
        {
            case HairStyle.Ponytail:
                p.AddOval(new SKRect(w * 0.08f, h * 0.02f, w * 0.92f, h * 0.62f));
                // The tail is a second contour in the same path. It runs clockwise like the oval,
                // so the default winding fill keeps their overlap solid. Its control point at 1.05
                // w lies outside the picture, but the curve itself only gets to about 0.94 w.
                p.MoveTo(w * 0.7f, h * 0.2f);
                p.CubicTo(w * 1.05f, h * 0.3f, w * 0.95f, h * 0.8f, w * 0.78f, h * 0.98f);
                p.CubicTo(w * 0.72f, h * 0.7f, w * 0.7f, h * 0.5f, w * 0.6f, h * 0.35f);
                p.Close();
                break;
            case HairStyle.Bob:
                p.AddRoundRect(new SKRect(w * 0.04f, h * 0.02f, w * 0.96f, h * 0.8f), w * 0.35f, w * 0.35f);
                break;
            case HairStyle.None:
                // Leaves before anything is drawn, so the picture stays blank.
                return;
            default:
                // Styles without a back shape of their own get a plain oval.
                p.AddOval(new SKRect(w * 0.1f, h * 0.02f, w * 0.9f, h * 0.55f));
                break;
        }
        c.DrawPath(p, f);
        c.DrawPath(p, s);
    });

    /// <summary>
    /// Paints the hair for over the forehead. Each case leaves an outline for the shared Close,
    /// fill and stroke below it; a style not listed returns early with a blank picture.
    /// </summary>
    public static SKBitmap HairFront(int w, int h, Look look) => Paint(w, h, c =>
    {
        using var f = Fill(look.HairColor);
        using var s = Stroke(Dark(look.HairColor, 0.5f), 1.5f);
        using var p = new SKPath();
        switch (look.Hair)
        {
            case HairStyle.Spiky:
                p.MoveTo(w * 0.06f, h * 0.95f);
                for (var i = 0; i <= 6; i++)
                {
                    // Each spike starts 0.146 w after the one before: i = 0 at 0.06 w, i = 1 at
                    // 0.206 w. Its tip lies about halfway along, and even spikes are taller than
                    // odd ones.
                    var x = w * (0.06f + i * 0.146f);
                    p.LineTo(x + w * 0.07f, i % 2 == 0 ? 2 : h * 0.2f);
                    p.LineTo(x + w * 0.146f, h * 0.55f);
                }
                p.LineTo(w * 0.94f, h * 0.95f);
                // The hairline curves back over the forehead to the starting point.
                p.CubicTo(w * 0.7f, h * 0.6f, w * 0.3f, h * 0.75f, w * 0.06f, h * 0.95f);
                break;
            case HairStyle.Mohawk:
                p.MoveTo(w * 0.4f, h);
                // The left and right sides mirror each other around the tall middle tip at 0.5 w;
                // Close draws the base.
                p.LineTo(w * 0.3f, h * 0.3f); p.LineTo(w * 0.42f, h * 0.4f); p.LineTo(w * 0.5f, 2); p.LineTo(w * 0.58f, h * 0.4f); p.LineTo(w * 0.7f, h * 0.3f); p.LineTo(w * 0.6f, h);
                break;
            case HairStyle.Bolt:
                p.MoveTo(w * 0.1f, h * 0.9f);
                p.LineTo(w * 0.3f, 2); p.LineTo(w * 0.4f, h * 0.45f); p.LineTo(w * 0.55f, h * 0.05f); p.LineTo(w * 0.62f, h * 0.5f); p.LineTo(w * 0.85f, h * 0.1f); p.LineTo(w * 0.92f, h * 0.9f);
                p.CubicTo(w * 0.6f, h * 0.6f, w * 0.4f, h * 0.6f, w * 0.1f, h * 0.9f);
                break;
            case HairStyle.Ponytail or HairStyle.Bob:
                p.MoveTo(w * 0.08f, h * 0.98f);
                p.CubicTo(w * 0.1f, h * 0.1f, w * 0.9f, h * 0.05f, w * 0.92f, h * 0.98f);
                p.CubicTo(w * 0.75f, h * 0.55f, w * 0.45f, h * 0.5f, w * 0.25f, h * 0.75f);
                p.CubicTo(w * 0.2f, h * 0.85f, w * 0.12f, h * 0.95f, w * 0.08f, h * 0.98f);
                break;
            default:
                return;
        }
        p.Close();
        c.DrawPath(p, f);
        c.DrawPath(p, s);
        // Goes over the dark outline with a line of the same width. An alpha of 0xC0, about 75
        // percent, lets some of the dark edge through.
        if (look.Hair == HairStyle.Bolt)
        {
            using var glow = Stroke(new SKColor(0xFF, 0xFF, 0xA0, 0xC0), 1.5f);
            c.DrawPath(p, glow);
        }
    });

    public static SKBitmap Phones(int w, int h, SKColor color, int style = 0) => Paint(w, h, c =>
    {
        using var band = Stroke(Dark(color, 0.7f), 5);
        // Sweeps the upper half of an ellipse that reaches below the picture. At h = 40 its
        // middle, where the band ends, is at y = 33.5, within the cups' 18 to 39, and the cups
        // drawn next cover the ends.
        c.DrawArc(new SKRect(8, 3, w - 8, h * 1.6f), 180, 180, false, band);
        var cup = new SKRect(0, h * 0.45f, w * 0.2f, h - 1);
        var cup2 = new SKRect(w * 0.8f, h * 0.45f, w, h - 1);
        // The remainder picks the cup, so style numbers may go on past 2: 1 and 4 give square
        // cups, 0 and 3 plain round ones, 2 and 5 round ones with a light.
        if (style % 3 == 1) { Blob(c, cup, 3, color); Blob(c, cup2, 3, color); }
        else { Oval(c, cup, color); Oval(c, cup2, color); }
        if (style % 3 == 2)
        {
            using var light = Fill(Light(color, 0.6f));
            c.DrawCircle(cup.MidX, cup.MidY, 3, light);
            c.DrawCircle(cup2.MidX, cup2.MidY, 3, light);
        }
    });

    /// <summary>
    /// Paints one hat per kind, sized by fractions of the picture. A kind without a case gives a
    /// blank picture.
    /// </summary>
    public static SKBitmap Hat(int w, int h, HatKind kind, SKColor color) => Paint(w, h, c =>
    {
        switch (kind)
        {
            case HatKind.Cap:
                Blob(c, new SKRect(w * 0.12f, h * 0.15f, w * 0.88f, h * 0.9f), h * 0.35f, color);
                // The peak is drawn over the dome and fills the right half only, so the cap faces
                // right.
                Blob(c, new SKRect(w * 0.5f, h * 0.7f, w - 1, h - 1), 3, Dark(color, 0.8f));
                using (var b = Fill(SKColors.White)) c.DrawCircle(w * 0.5f, h * 0.2f, 3, b);
                break;
            case HatKind.Beanie:
                Blob(c, new SKRect(w * 0.1f, h * 0.25f, w * 0.9f, h - 1), w * 0.3f, color);
                Oval(c, new SKRect(w * 0.4f, 1, w * 0.6f, h * 0.3f), Light(color, 0.5f));
                using (var rib = Fill(Dark(color, 0.75f))) c.DrawRect(new SKRect(w * 0.1f, h * 0.75f, w * 0.9f, h * 0.9f), rib);
                break;
            case HatKind.TopHat:
                Blob(c, new SKRect(w * 0.25f, 1, w * 0.75f, h * 0.85f), 3, color);
                // The brim overlaps the lower end of the tube by 0.05 h, which hides the seam
                // between them.
                Blob(c, new SKRect(w * 0.05f, h * 0.8f, w * 0.95f, h - 1), 4, color);
                using (var band = Fill(new SKColor(0xB0, 0x20, 0x30))) c.DrawRect(new SKRect(w * 0.25f, h * 0.62f, w * 0.75f, h * 0.75f), band);
                break;
            case HatKind.Crown:
                using (var p = new SKPath())
                {
                    // The outline alternates tips and notches; the middle tip at y = 2 stands
                    // above the side ones at 0.2 h.
                    p.MoveTo(w * 0.15f, h - 2); p.LineTo(w * 0.1f, h * 0.2f); p.LineTo(w * 0.32f, h * 0.55f); p.LineTo(w * 0.5f, 2);
                    p.LineTo(w * 0.68f, h * 0.55f); p.LineTo(w * 0.9f, h * 0.2f); p.LineTo(w * 0.85f, h - 2); p.Close();
                    using var f = Fill(color);
                    c.DrawPath(p, f);
                    using var s = Stroke(Dark(color, 0.5f), 1.5f);
                    c.DrawPath(p, s);
                }
                using (var gem = Fill(new SKColor(0xE0, 0x20, 0x60))) c.DrawCircle(w * 0.5f, h * 0.7f, 4, gem);
                break;
            case HatKind.Helmet:
                Blob(c, new SKRect(w * 0.05f, h * 0.1f, w * 0.95f, h - 1), w * 0.4f, color);
                using (var stripe = Fill(SKColors.White)) c.DrawRect(new SKRect(w * 0.44f, h * 0.1f, w * 0.56f, h - 2), stripe);
                break;
            case HatKind.Bow:
                Oval(c, new SKRect(w * 0.15f, h * 0.2f, w * 0.5f, h * 0.9f), color);
                Oval(c, new SKRect(w * 0.5f, h * 0.2f, w * 0.85f, h * 0.9f), color);
                // The knot comes last and covers the place at 0.5 w where the two loops meet.
                Oval(c, new SKRect(w * 0.42f, h * 0.35f, w * 0.58f, h * 0.75f), Dark(color, 0.8f));
                break;
            case HatKind.Horns:
                using (var p = new SKPath())
                {
                    // Two closed contours in one path, mirrored around 0.5 w. They stand on the
                    // bottom edge of the picture and have no outline.
                    p.MoveTo(w * 0.15f, h); p.CubicTo(w * 0.05f, h * 0.5f, w * 0.1f, h * 0.2f, w * 0.2f, 2); p.LineTo(w * 0.3f, h); p.Close();
                    p.MoveTo(w * 0.85f, h); p.CubicTo(w * 0.95f, h * 0.5f, w * 0.9f, h * 0.2f, w * 0.8f, 2); p.LineTo(w * 0.7f, h); p.Close();
                    using var f = Fill(color);
                    c.DrawPath(p, f);
                }
                break;
            case HatKind.Antenna:
                using (var stick = Stroke(new SKColor(0x80, 0x88, 0x98), 3)) c.DrawLine(w * 0.5f, h, w * 0.5f, h * 0.3f, stick);
                // The ball reaches down to 0.4 h and so hides the top of the stick at 0.3 h.
                Oval(c, new SKRect(w * 0.38f, 2, w * 0.62f, h * 0.4f), color);
                break;
            case HatKind.Goggles:
                using (var strap = Fill(new SKColor(0x30, 0x26, 0x20))) c.DrawRect(new SKRect(0, h * 0.4f, w, h * 0.6f), strap);
                Oval(c, new SKRect(w * 0.12f, h * 0.1f, w * 0.46f, h * 0.9f), color);
                Oval(c, new SKRect(w * 0.54f, h * 0.1f, w * 0.88f, h * 0.9f), color);
                // The glass is partly see-through, so the hat colour underneath tints it.
                using (var glass = Fill(new SKColor(0xFF, 0x40, 0x30, 0xD0)))
                {
                    c.DrawCircle(w * 0.29f, h * 0.5f, h * 0.28f, glass);
                    c.DrawCircle(w * 0.71f, h * 0.5f, h * 0.28f, glass);
                }
                break;
        }
    });

    public static SKBitmap Board(int w, int h, SKColor deck, SKColor trim, int pattern) => Paint(w, h, c =>
    {
        using var wheel = Fill(new SKColor(0x30, 0x30, 0x30));
        // The wheels come before the deck: their tops at 0.46 h lie behind its lower edge at 0.5
        // h.
        c.DrawCircle(w * 0.2f, h * 0.72f, h * 0.26f, wheel);
        c.DrawCircle(w * 0.8f, h * 0.72f, h * 0.26f, wheel);
        using var hub = Fill(trim);
        c.DrawCircle(w * 0.2f, h * 0.72f, h * 0.1f, hub);
        c.DrawCircle(w * 0.8f, h * 0.72f, h * 0.1f, hub);
        var r = new SKRect(2, 2, w - 2, h * 0.5f);
        using var path = new SKPath();
        path.AddRoundRect(r, h * 0.25f, h * 0.25f);
        using (var f = Fill(deck)) c.DrawPath(path, f);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var t = Fill(trim))
        {
            // Numbers past 4 wrap around, so 5 is plain like 0 and 6 is striped like 1. Torso does
            // not wrap its pattern.
            switch (pattern % 5)
            {
                case 1: for (var x = 10f; x < w; x += 18) c.DrawRect(new SKRect(x, 0, x + 7, h), t); break;
                case 2: c.DrawRect(new SKRect(w * 0.35f, 0, w * 0.65f, h), t); break;
                case 3: for (var x = 12f; x < w; x += 20) c.DrawCircle(x, r.MidY, 3, t); break;
                // The radius is 0.7 of the deck's height, more than half of it, so the clip cuts
                // the star at the deck's edge.
                case 4: c.DrawPath(Star(w / 2f, r.MidY, r.Height * 0.7f), t); break;
            }
        }
        // As in Torso, the clip is lifted first so the outline keeps its full width.
        c.Restore();
        using var s = Stroke(Dark(deck, 0.45f), 1.5f);
        c.DrawPath(path, s);
    });

    public static SKBitmap Scarf(int w, int h, SKColor color) => Paint(w, h, c =>
    {
        using var p = new SKPath();
        // The upper edge runs from right to left and the lower edge back again, so the cloth hangs
        // lower on the left.
        p.MoveTo(w - 2, 4); p.CubicTo(w * 0.6f, 0, w * 0.3f, h * 0.4f, 2, h * 0.3f);
        p.LineTo(6, h - 4); p.CubicTo(w * 0.35f, h * 0.9f, w * 0.6f, h * 0.5f, w - 2, h * 0.55f); p.Close();
        using var f = Fill(color);
        c.DrawPath(p, f);
        using var s = Stroke(Dark(color, 0.5f), 1.5f);
        c.DrawPath(p, s);
    });

    public static SKBitmap Shadow(int w, int h) => Paint(w, h, c =>
    {
        // An alpha of 70, about 27 percent black, darkens what lies below without hiding it.
        using var f = Fill(new SKColor(0, 0, 0, 70));
        c.DrawOval(new SKRect(2, 2, w - 2, h - 2), f);
    });

    /// <summary>The empty screen of a chest display: a faint grid the bars rise over.</summary>
    public static SKBitmap Display(int w, int h, SKColor glow) => Paint(w, h, c =>
    {
        // DisplayJump fills the same rectangle with the same colour, so change both together or
        // the background will shift when one replaces the other.
        using var back = Fill(new SKColor(0x10, 0x16, 0x24));
        c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), 4, 4, back);
        using var grid = Stroke(glow.WithAlpha(40), 1);
        // Lines are set from the bottom up, 4 units apart: h = 20 gives y = 17, 13, 9 and 5.
        for (var y = h - 3f; y > 2; y -= 4) c.DrawLine(3, y, w - 3, y, grid);
        using var rim = Stroke(glow.WithAlpha(120), 1.2f);
        c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), 4, 4, rim);
    });

    /// <summary>One bar of the display, brightest at the top.</summary>
    public static SKBitmap DisplayBar(int w, int h, SKColor glow) => Paint(w, h, c =>
    {
        // The gradient is given in units, as the canvas scale applies to it too. The plain glow
        // colour sits at 0.3 of the height, y = 6 for h = 20, with a lighter tone above and a
        // darker one below.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            [Light(glow, 0.6f), glow, Dark(glow, 0.75f)], [0f, 0.3f, 1f], SKShaderTileMode.Clamp);
        using var f = new SKPaint { Shader = shader, IsAntialias = true };
        // The bar fills the whole picture with no inset and no outline.
        c.DrawRoundRect(new SKRect(0, 0, w, h), 1.2f, 1.2f, f);
    });

    /// <summary>What the display shows while a jump takes it over: an arrow pointing up.</summary>
    public static SKBitmap DisplayJump(int w, int h, SKColor glow) => Paint(w, h, c =>
    {
        using var back = Fill(new SKColor(0x10, 0x16, 0x24));
        c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), 4, 4, back);
        using var f = Fill(glow);
        using var p = new SKPath();
        // The arrow's widths come from h, so it keeps its proportions in a wider picture: h = 20
        // gives a head 16.8 wide on a shaft 6.4 wide. The picture has to be at least 0.84 h wide
        // to hold the head.
        p.MoveTo(w / 2f, 3); p.LineTo(w / 2f + h * 0.42f, h * 0.55f); p.LineTo(w / 2f + h * 0.16f, h * 0.55f);
        p.LineTo(w / 2f + h * 0.16f, h - 3); p.LineTo(w / 2f - h * 0.16f, h - 3); p.LineTo(w / 2f - h * 0.16f, h * 0.55f);
        p.LineTo(w / 2f - h * 0.42f, h * 0.55f); p.Close();
        c.DrawPath(p, f);
    });
}
