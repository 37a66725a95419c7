/*
 * Turns a kit's palette into small bitmaps, one per object name. Paint picks a canvas size and a
 * painter for the name, Draw allocates the bitmap and runs the painter on a cleared canvas, and
 * the painter branches on the palette's Skyline to choose which thing to draw. The painters share
 * the colour mixers, the paint factories and Body, which gives a path its shading and outline.
 * Within a painter the order of calls is the layering: halos first, then bodies, then details,
 * with clips and rotations held between Save and Restore. The random generator is the only state
 * that changes between calls; the rest follows from the palette and the fixed coordinates.
 */
using SkiaSharp;

namespace Quvarel.Tools.EffectPainter;

/// <summary>
/// A built-in kit's road objects, each standing on its bottom edge on a transparent ground: front obstacles (small,
/// medium, the barrier across the road), obstacles from behind, the rolling obstacle (two frames), scenery (small,
/// large, a flyer with two frames), the giant decor with its two hit frames, and the shadow. Every kit draws its own
/// family of things in its own colours, so a kit change shows on the road objects too.
/// </summary>
public sealed class KitElements(KitPalette p)
{
    /// <summary>
    /// The mask keeps the seed between 0 and 65535. The generator lives as long as the instance and
    /// every draw advances it. Only the City tower in LargeProp draws from it, so painting
    /// "propLarge" twice on one instance lights different windows.
    /// </summary>
    private readonly Random _random = new(p.Name.GetHashCode(StringComparison.Ordinal) & 0xffff);

    /// <summary>
    /// Must stay in step with the switch in Paint: a name listed here without an arm there makes
    /// Paint throw, and an arm without an entry here is missed by code that loops over this list.
    /// </summary>
    public static readonly string[] Names =
    [
        "frontSmall", "frontMedium", "frontLarge", "backSmall", "backMedium", "moving0", "moving1",
        "propSmall", "propLarge", "propMoving0", "propMoving1", "giant", "giantHit1", "giantHit2", "shadow",
    ];

    /// <summary>
    /// The trailing digit of a name becomes the frame or hit number passed to the painter. Matching
    /// is exact, so a different case, an unknown name or null ends in the exception. Each call
    /// paints a new bitmap, which the caller owns and has to dispose. The sizes matter to the
    /// painters, since many of their coordinates are fixed pixels that suit only these canvases.
    /// </summary>
    public SKBitmap Paint(string name) => name switch
    {
        "frontSmall" => Draw(128, 128, (c, w, h) => Front(c, w, h, false)),
        "frontMedium" => Draw(192, 128, (c, w, h) => Front(c, w, h, true)),
        "frontLarge" => Draw(384, 72, Barrier),
        "backSmall" => Draw(128, 160, (c, w, h) => Vehicle(c, w, h, false)),
        "backMedium" => Draw(192, 160, (c, w, h) => Vehicle(c, w, h, true)),
        "moving0" => Draw(128, 128, (c, w, h) => Roller(c, w, h, 0)),
        "moving1" => Draw(128, 128, (c, w, h) => Roller(c, w, h, 1)),
        "propSmall" => Draw(128, 128, SmallProp),
        "propLarge" => Draw(128, 256, LargeProp),
        "propMoving0" => Draw(128, 128, (c, w, h) => Flyer(c, w, h, 0)),
        "propMoving1" => Draw(128, 128, (c, w, h) => Flyer(c, w, h, 1)),
        "giant" => Draw(256, 256, (c, w, h) => Giant(c, w, h, 0)),
        "giantHit1" => Draw(256, 256, (c, w, h) => Giant(c, w, h, 1)),
        "giantHit2" => Draw(256, 256, (c, w, h) => Giant(c, w, h, 2)),
        "shadow" => Draw(64, 32, Shadow),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name),
    };

    /// <summary>
    /// The canvas is disposed on return while the bitmap lives on and passes to the caller. The
    /// painter gets the size as whole numbers, so it has to divide by 2f to find a true centre.
    /// </summary>
    private static SKBitmap Draw(int w, int h, Action<SKCanvas, int, int> paint)
    {
        // Unpremultiplied alpha stores the colour channels without scaling them by alpha, so the
        // pixels of soft edges and glows keep their own colour next to the transparent ground.
        var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(b);
        c.Clear(SKColors.Transparent);
        paint(c, w, h);
        return b;
    }

    /// <summary>
    /// Linear blend per channel, alpha included: t = 0 gives a, t = 1 gives b. The cast drops the
    /// fraction, so red 128 mixed towards 0 at 0.45 is 70.4 and becomes 70. Keep t within 0 to 1,
    /// because nothing clamps the result before it is cast to a byte.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Black and white are opaque and Mix blends alpha too, so darkening or lightening a
    /// translucent colour also makes it more opaque. That is why callers apply WithAlpha after
    /// these helpers and not before.
    /// </summary>
    private static SKColor Dark(SKColor c, float t = 0.45f) => Mix(c, SKColors.Black, t);
    private static SKColor Light(SKColor c, float t = 0.4f) => Mix(c, SKColors.White, t);

    /// <summary>
    /// The three factories below return a new paint each time, and the caller disposes it through a
    /// using declaration.
    /// </summary>
    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true };
    /// <summary>
    /// Round joins and caps extend a line by half its width at each end, which lets separately
    /// drawn segments that share an end point, such as cracks and cage bars, meet without a notch.
    /// </summary>
    private static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
    /// <summary>
    /// The blur softens the shape's edge both inwards and outwards, so a glow reaches beyond the
    /// geometry it is drawn with. Draw it before an opaque shape to get a halo around that shape,
    /// or after it to get a lamp or a flash on top.
    /// </summary>
    private static SKPaint Glow(SKColor c, float blur) => new() { Color = c, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };

    /// <summary>A body lit from the upper left: a vertical gradient fill and a dark outline.</summary>
    private static void Body(SKCanvas c, SKPath path, SKColor colour, float outline = 4f)
    {
        // The gradient is fitted to the bounds of the whole path. Several contours in one path
        // therefore share a single light-to-dark run, whereas separate Body calls would each start
        // again from light.
        var r = path.Bounds;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right * 0.3f + r.Left * 0.7f, r.Bottom),
                [Light(colour, 0.3f), colour, Dark(colour, 0.3f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        // The stroke is centred on the edge, so half its width falls outside the path: 2 px for
        // the default 4. Shapes that stop 2 or 3 px above the canvas bottom leave room for it.
        // Each contour is stroked on its own, so overlapping contours show their inner edges too.
        using var line = Stroke(Dark(colour, 0.6f), outline);
        c.DrawPath(path, line);
    }

    /// <summary>
    /// Joins the points in the order given, and Close adds the edge from the last back to the
    /// first. At least one point is required, as the first is read without a check. The caller
    /// disposes the path.
    /// </summary>
    private static SKPath Poly(params (float X, float Y)[] points)
    {
        var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1)) path.LineTo(x, y);
        path.Close();
        return path;
    }

    // ---- front obstacles ----

    private void Front(SKCanvas c, int w, int h, bool wide)
    {
        // The object is centred and takes 82% or 62% of the width. On the 128 px canvas the narrow
        // one is 79.36 wide and runs from l = 24.32 to r = 103.68, leaving side room for outlines,
        // foam and halos.
        float cx = w / 2f, bw = wide ? w * 0.82f : w * 0.62f, l = cx - bw / 2, r = cx + bw / 2;
        // Trees has no case of its own here and is drawn by the default arm. In Vehicle, Roller,
        // SmallProp, LargeProp and Giant the default serves Mountains instead, so a new Skyline
        // value without its own arms would mix the two families.
        switch (p.Skyline)
        {
            case Skyline.Mountains: // crystals breaking through a rock
            {
                using var rock = Poly((l, h - 3), (l + bw * 0.1f, h * 0.62f), (cx - bw * 0.1f, h * 0.5f), (r - bw * 0.08f, h * 0.58f), (r, h - 3));
                Body(c, rock, Mix(p.Ground, p.Far, 0.5f));
                var count = wide ? 3 : 2;
                for (var i = 0; i < count; i++)
                {
                    // Places each crystal in the middle of its share of the width. With two
                    // crystals on the narrow canvas the centres are 24.32 + 79.36 × 0.25 = 44.16
                    // and 24.32 + 79.36 × 0.75 = 83.84. The tops alternate between y = 10 and y =
                    // 28, so neighbours differ in height.
                    var x = l + bw * (i + 0.5f) / count;
                    var top = 10f + i % 2 * 18f;
                    // Drawn before its crystal so that only the part around the crystal remains
                    // visible. It also lies over the rock painted earlier, which tints the stone
                    // near each crystal.
                    using var glow = Glow(p.Border.WithAlpha(150), 8);
                    c.DrawCircle(x, h * 0.45f, 22, glow);
                    using var crystal = Poly((x, top), (x + 16, h * 0.42f), (x + 10, h * 0.72f), (x - 10, h * 0.72f), (x - 16, h * 0.42f));
                    Body(c, crystal, p.Border, 3);
                    using var shine = Stroke(SKColors.White.WithAlpha(210), 3);
                    c.DrawLine(x - 4, top + 14, x - 7, h * 0.55f, shine);
                }
                break;
            }
            case Skyline.Waves: // striped buoys, a lifebuoy crate when wide
            {
                if (wide)
                {
                    using var crate = new SKPath();
                    crate.AddRoundRect(new SKRect(l, h * 0.32f, r, h - 3), 10, 10);
                    Body(c, crate, new SKColor(196, 150, 96));
                    using var plank = Stroke(new SKColor(120, 84, 50), 3);
                    // At a height of 128 the crate starts at y = 40.96, so planks fall at 60.96,
                    // 80.96 and 100.96. The next would be at 120.96 and is stopped by the h - 8
                    // limit, clear of the bottom edge.
                    for (var y = h * 0.32f + 20; y < h - 8; y += 20) c.DrawLine(l + 6, y, r - 6, y, plank);
                    using var ring = Stroke(new SKColor(240, 80, 70), 14);
                    c.DrawCircle(cx, h * 0.62f, 26, ring);
                    // Dashes of 20 px with gaps of 20 px over the solid red ring of the same
                    // radius and width. The circumference is 2π × 26, about 163 px, so the dashes
                    // give four full white bands with red showing in the gaps.
                    using var white = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, PathEffect = SKPathEffect.CreateDash([20f, 20f], 0) };
                    c.DrawCircle(cx, h * 0.62f, 26, white);
                }
                else
                {
                    using var buoy = new SKPath();
                    buoy.MoveTo(cx - 30, h - 6); buoy.CubicTo(cx - 36, h * 0.3f, cx - 16, 14, cx, 14); buoy.CubicTo(cx + 16, 14, cx + 36, h * 0.3f, cx + 30, h - 6); buoy.Close();
                    Body(c, buoy, new SKColor(240, 90, 70));
                    c.Save();
                    // The bands are plain rectangles across the full width, and the clip bends
                    // their ends to the buoy's outline. Restore has to come before the lamp and
                    // the foam, which reach outside the buoy and would otherwise be cut off.
                    c.ClipPath(buoy);
                    using var band = Fill(SKColors.White);
                    c.DrawRect(0, h * 0.42f, w, 16, band);
                    c.DrawRect(0, h * 0.72f, w, 12, band);
                    c.Restore();
                    using var lamp = Glow(new SKColor(255, 250, 200), 5);
                    c.DrawCircle(cx, 12, 8, lamp);
                }
                // Shared by both widths and painted last, so it covers the foot of the buoy or
                // crate and makes it sit in water. The alpha is set after Light, which would
                // otherwise raise it.
                using var foam = Fill(Light(p.Border, 0.6f).WithAlpha(200));
                c.DrawOval(new SKRect(l - 4, h - 12, r + 4, h), foam);
                break;
            }
            case Skyline.Dunes: // a cactus, a boulder when wide
            {
                if (wide)
                {
                    using var boulder = new SKPath();
                    boulder.MoveTo(l, h - 3); boulder.CubicTo(l - 4, h * 0.4f, cx - bw * 0.2f, h * 0.2f, cx + bw * 0.1f, h * 0.26f);
                    boulder.CubicTo(r - 6, h * 0.3f, r + 6, h * 0.7f, r, h - 3); boulder.Close();
                    Body(c, boulder, Mix(p.Ground, p.Close, 0.35f));
                    using var crack = Stroke(Dark(p.Ground, 0.55f), 3);
                    c.DrawLine(cx - 10, h * 0.35f, cx + 6, h * 0.6f, crack);
                    c.DrawLine(cx + 6, h * 0.6f, cx - 4, h * 0.85f, crack);
                }
                else
                {
                    var green = new SKColor(86, 150, 80);
                    // Each arm is an upright plus a bar that reaches 4 px into the stem, for
                    // example from cx + 10 when the stem ends at cx + 14. The overlap joins the
                    // parts into one filled shape, and keeping them in one path gives them one
                    // common gradient.
                    using var stem = new SKPath();
                    stem.AddRoundRect(new SKRect(cx - 14, 10, cx + 14, h - 3), 14, 14);
                    stem.AddRoundRect(new SKRect(cx - 44, h * 0.38f, cx - 28, h * 0.72f), 8, 8);
                    stem.AddRect(new SKRect(cx - 36, h * 0.62f, cx - 10, h * 0.72f));
                    stem.AddRoundRect(new SKRect(cx + 28, h * 0.26f, cx + 44, h * 0.6f), 8, 8);
                    stem.AddRect(new SKRect(cx + 10, h * 0.5f, cx + 36, h * 0.6f));
                    Body(c, stem, green, 3);
                    using var flower = Fill(p.Border);
                    c.DrawCircle(cx, 12, 7, flower);
                }
                break;
            }
            case Skyline.City: // a glowing hologram block
            {
                // The halo needs to be under the block: it uses nearly the same rectangle, so
                // after Body only its blurred rim is left to see.
                using var halo = Glow(p.Line.WithAlpha(120), 10);
                c.DrawRoundRect(new SKRect(l, h * 0.2f, r, h - 4), 10, 10, halo);
                using var block = new SKPath();
                block.AddRoundRect(new SKRect(l + 4, h * 0.22f, r - 4, h - 4), 8, 8);
                Body(c, block, Mix(p.Road, p.Border, 0.25f));
                // Goes over the same rounded rectangle as the block, so the bright line covers the
                // middle of the dark outline that Body has just drawn.
                using var edge = Stroke(p.Line, 4);
                c.DrawRoundRect(new SKRect(l + 4, h * 0.22f, r - 4, h - 4), 8, 8, edge);
                using var mark = Stroke(p.Border, 6);
                c.DrawLine(l + 16, h * 0.35f, r - 16, h - 16, mark);
                c.DrawLine(r - 16, h * 0.35f, l + 16, h - 16, mark);
                break;
            }
            default: // a stump, a fallen log when wide
            {
                var bark = new SKColor(128, 84, 48);
                if (wide)
                {
                    using var log = new SKPath();
                    log.AddRoundRect(new SKRect(l, h * 0.42f, r, h - 3), 30, 30);
                    Body(c, log, bark);
                    using var end = Fill(new SKColor(214, 170, 110));
                    c.DrawOval(new SKRect(r - 36, h * 0.44f, r - 2, h - 5), end);
                    using var ring = Stroke(new SKColor(150, 100, 60), 2);
                    c.DrawOval(new SKRect(r - 28, h * 0.52f, r - 10, h - 14), ring);
                }
                else
                {
                    using var stump = Poly((cx - 30, h - 3), (cx - 24, h * 0.36f), (cx + 24, h * 0.36f), (cx + 30, h - 3));
                    Body(c, stump, bark);
                    using var top = Fill(new SKColor(214, 170, 110));
                    c.DrawOval(new SKRect(cx - 25, h * 0.3f, cx + 25, h * 0.42f), top);
                }
                using var leaf = Fill(p.Border);
                c.DrawOval(new SKRect(cx - 20, h * 0.3f, cx - 2, h * 0.38f), leaf);
                using var moss = Fill(Mix(p.Border, p.Close, 0.5f));
                c.DrawOval(new SKRect(l + 6, h - 16, l + 40, h - 4), moss);
                break;
            }
        }
    }

    /// <summary>The barrier across the road (jumpable): two posts and a striped board in the kit's colours.</summary>
    private void Barrier(SKCanvas c, int w, int h)
    {
        var post = p.Skyline switch { Skyline.Trees or Skyline.Dunes => new SKColor(128, 84, 48), Skyline.City => Mix(p.Road, p.Line, 0.3f), _ => Dark(p.Border, 0.35f) };
        // The post centres are 26 px from either side, and the two lamps at the end reuse those
        // positions. The posts start at y = 30, behind the board that ends at y = 44, so their
        // tops are hidden once the board is painted.
        foreach (var x in new[] { 26f, w - 26f })
        {
            using var pp = new SKPath();
            pp.AddRoundRect(new SKRect(x - 7, 30, x + 7, h - 1), 4, 4);
            Body(c, pp, post, 3);
        }
        var top = 12f;
        var bottom = 44f;
        using var board = new SKPath();
        board.AddRoundRect(new SKRect(6, top, w - 6, bottom), 9, 9);
        // Has to come before the board is painted, or the glow would wash over its face instead of
        // shining around it.
        if (p.Skyline == Skyline.City)
        {
            using var glow = Glow(p.Line.WithAlpha(160), 8);
            c.DrawRoundRect(new SKRect(6, top, w - 6, bottom), 9, 9, glow);
        }
        Body(c, board, p.Border);
        c.Save();
        // The stripes begin left of the canvas and may run past its right side, so the clip is
        // what gives them the board's rounded ends.
        c.ClipPath(board);
        using var stripe = Fill(p.Skyline == Skyline.City ? p.Line : SKColors.White.WithAlpha(230));
        // Each stripe is a parallelogram 16 px wide that leans 16 px to the right, repeated every
        // 40 px, which leaves a gap of 24 px. Starting at -20 lets a partial stripe fill the left
        // end. At a width of 384 the last one starts at 380, which makes eleven.
        for (var x = -20f; x < w; x += 40)
            using (var s = Poly((x, bottom), (x + 16, top), (x + 32, top), (x + 16, bottom))) c.DrawPath(s, stripe);
        c.Restore();
        // Repeats the outline Body drew, with the same colour and width, because the stripes have
        // painted over its inner half. It has to follow Restore, or the clip would remove the
        // outer half.
        using var rim = Stroke(Dark(p.Border, 0.6f), 4);
        c.DrawPath(board, rim);
        using var lamp = Glow(p.Sun, 4);
        c.DrawCircle(26, 8, 6, lamp);
        c.DrawCircle(w - 26, 8, 6, lamp);
    }

    // ---- obstacles from behind ----

    private void Vehicle(SKCanvas c, int w, int h, bool wide)
    {
        var colour = p.Skyline switch
        {
            Skyline.Waves => new SKColor(250, 250, 250),
            Skyline.Dunes => new SKColor(230, 130, 50),
            Skyline.City => Mix(p.Road, p.Border, 0.45f),
            Skyline.Trees => new SKColor(150, 96, 56),
            _ => Mix(p.Far, p.Border, 0.4f),
        };
        float l = 10, r = w - 10;
        // Seen from behind: wheels or a hull below, the body, a window, two lamps.
        if (p.Skyline == Skyline.Waves)
        {
            using var hull = new SKPath();
            hull.MoveTo(l, h * 0.45f); hull.LineTo(r, h * 0.45f); hull.LineTo(r - 18, h - 14); hull.LineTo(l + 18, h - 14); hull.Close();
            Body(c, hull, colour);
            using var stripe = Fill(p.Border);
            // The 8 px inset keeps the stripe within the sloping hull without a clip. At its lower
            // edge, y = 102.8, the hull's side has moved in by 18 × 30.8 / 74, about 7.5 px. A
            // lower or thicker stripe would stick out.
            c.DrawRect(l + 8, h * 0.58f, r - l - 16, 10, stripe);
            using var spray = Fill(SKColors.White.WithAlpha(200));
            // Dividing by 6 spaces seven blobs evenly from l + 14 to r - 14, whatever the width.
            // On the 128 px canvas the step is 80 / 6, about 13.3 px, less than a blob's 16 px
            // diameter, so they merge into one line of spray.
            for (var i = 0; i < 7; i++) c.DrawCircle(l + 14 + i * (r - l - 28) / 6f, h - 10, 8, spray);
            using var mast = Stroke(Dark(colour, 0.5f), 5);
            c.DrawLine(w / 2f, h * 0.45f, w / 2f, 12, mast);
            using var flag = Poly((w / 2f + 2, 14), (w / 2f + 30, 24), (w / 2f + 2, 34));
            Body(c, flag, p.Border, 2);
            return;
        }
        // Painted first so that the body covers the upper part of each wheel: the wheels start at
        // h - 44 and the body ends at h - 22, which leaves roughly the lower half showing.
        using (var wheel = Fill(new SKColor(30, 28, 36)))
        {
            c.DrawRoundRect(new SKRect(l + 4, h - 44, l + 34, h - 2), 8, 8, wheel);
            c.DrawRoundRect(new SKRect(r - 34, h - 44, r - 4, h - 2), 8, 8, wheel);
        }
        // Only the path is made here; it is painted after the cage or cab. At a height of 160 the
        // body starts at y = 67.2 while the cab reaches down to y = 80, so the late painting hides
        // the cab's lower edge and the feet of the cage.
        using var body = new SKPath();
        var roof = p.Skyline == Skyline.Dunes ? 36f : 26f;
        body.AddRoundRect(new SKRect(l, h * 0.42f, r, h - 22), 16, 16);
        if (p.Skyline == Skyline.Dunes)
        {
            // A buggy's roll cage.
            using var cage = Stroke(Dark(colour, 0.5f), 6);
            c.DrawLine(l + 18, h * 0.44f, l + 30, roof, cage);
            c.DrawLine(r - 18, h * 0.44f, r - 30, roof, cage);
            c.DrawLine(l + 30, roof, r - 30, roof, cage);
        }
        else
        {
            using var cab = new SKPath();
            cab.AddRoundRect(new SKRect(l + (wide ? 26 : 16), roof, r - (wide ? 26 : 16), h * 0.5f), 18, 18);
            Body(c, cab, colour);
            // The pane keeps 10 px inside the cab on both sides, 36 against 26 or 26 against 16.
            // Change the two pairs of insets together. Its lower edge is hidden by the body
            // painted afterwards.
            using var glass = Fill(Mix(p.SkyBottom, SKColors.White, 0.35f).WithAlpha(235));
            c.DrawRoundRect(new SKRect(l + (wide ? 36 : 26), roof + 8, r - (wide ? 36 : 26), h * 0.46f), 10, 10, glass);
        }
        Body(c, body, colour);
        var lampColour = p.Skyline == Skyline.City ? p.Line : new SKColor(255, 70, 60);
        using (var lamp = Glow(lampColour, 5))
        {
            c.DrawRoundRect(new SKRect(l + 8, h * 0.52f, l + 30, h * 0.6f), 4, 4, lamp);
            c.DrawRoundRect(new SKRect(r - 30, h * 0.52f, r - 8, h * 0.6f), 4, 4, lamp);
        }
        using var plate = Fill(p.Skyline == Skyline.City ? p.Border : new SKColor(250, 240, 200));
        c.DrawRoundRect(new SKRect(w / 2f - 18, h * 0.66f, w / 2f + 18, h * 0.66f + 12), 3, 3, plate);
        if (p.Skyline == Skyline.City)
        {
            using var neon = Stroke(p.Border, 3);
            c.DrawLine(l + 10, h - 26, r - 10, h - 26, neon);
        }
    }

    // ---- the obstacle rolling across the road ----

    private void Roller(SKCanvas c, int w, int h, int frame)
    {
        // The centre is placed from the bottom: 54 - 50 leaves 4 px below the ball, room for the
        // outline of 2 px that Body adds outside the circle.
        float cx = w / 2f, cy = h - 54, radius = 50;
        c.Save();
        // Frame 1 is the same drawing turned by 45 degrees about the ball's centre. Everything up
        // to the matching Restore turns with it, Body's shading included, so each kind needs some
        // mark that is not round for the motion to show.
        c.RotateDegrees(frame * 45f, cx, cy);
        switch (p.Skyline)
        {
            case Skyline.Waves: // a beach ball
            {
                SKColor[] slices = [new(240, 80, 70), SKColors.White, new(60, 150, 230), SKColors.White, new(250, 210, 60), SKColors.White];
                var rect = new SKRect(cx - radius, cy - radius, cx + radius, cy + radius);
                for (var i = 0; i < slices.Length; i++)
                {
                    using var slice = Fill(slices[i]);
                    // Six wedges of 60 degrees close the circle, so the number of colours and the
                    // angle have to change together. As 45 is not a multiple of 60, the wedges
                    // land in different places in the two frames.
                    c.DrawArc(rect, i * 60, 60, true, slice);
                }
                break;
            }
            case Skyline.Dunes: // a tumbleweed
            {
                using var twig = Stroke(new SKColor(150, 110, 60), 4);
                for (var i = 0; i < 14; i++)
                {
                    // Steps of π/7, about 25.7 degrees, take the flat ellipse through a full turn.
                    // An ellipse looks the same after half a turn, so seven distinct directions
                    // result.
                    var a = i * MathF.PI / 7f;
                    using var loop = new SKPath();
                    loop.AddOval(new SKRect(cx - radius, cy - radius * 0.45f, cx + radius, cy + radius * 0.45f));
                    // Nested inside the frame's own Save, so each twig's angle is measured from
                    // the frame's rotation and does not add to that of the twig before it.
                    c.Save();
                    c.RotateRadians(a, cx, cy);
                    c.DrawPath(loop, twig);
                    c.Restore();
                }
                break;
            }
            case Skyline.City: // an energy core
            {
                using var glow = Glow(p.Line.WithAlpha(180), 12);
                c.DrawCircle(cx, cy, radius, glow);
                using var core = new SKPath();
                core.AddCircle(cx, cy, radius - 8);
                Body(c, core, Mix(p.Road, p.Border, 0.5f));
                using var ring = Stroke(p.Line, 5);
                c.DrawCircle(cx, cy, radius - 22, ring);
                // The core and ring are circles, so this bar is the clearest sign of the turn
                // between the two frames.
                c.DrawLine(cx - radius + 10, cy, cx + radius - 10, cy, ring);
                break;
            }
            case Skyline.Trees: // a rolling log end
            {
                using var end = new SKPath();
                end.AddCircle(cx, cy, radius);
                Body(c, end, new SKColor(214, 170, 110));
                using var ring = Stroke(new SKColor(150, 100, 60), 3);
                // Radii of about 11.9, 23.8 and 35.7 px. Dividing by 4.2 keeps the outermost ring
                // well inside the 50 px edge even with the centre shifted by 3 and -2, and that
                // shift, with the split line, makes the rotation visible.
                for (var k = 1; k <= 3; k++) c.DrawCircle(cx + 3, cy - 2, radius * k / 4.2f, ring);
                using var split = Stroke(new SKColor(110, 70, 40), 4);
                c.DrawLine(cx, cy, cx + radius - 6, cy - 10, split);
                break;
            }
            default: // a moon stone with craters
            {
                using var stone = new SKPath();
                stone.AddCircle(cx, cy, radius);
                Body(c, stone, Mix(p.Border, SKColors.White, 0.2f));
                using var crater = Fill(Dark(p.Border, 0.25f));
                c.DrawCircle(cx - 18, cy - 14, 10, crater);
                c.DrawCircle(cx + 16, cy + 10, 14, crater);
                c.DrawCircle(cx + 10, cy - 26, 6, crater);
                break;
            }
        }
        // Undoes the frame's rotation before the highlight is drawn, so the shine stays at the
        // upper left in both frames while the ball turns beneath it.
        c.Restore();
        using var shine = Glow(SKColors.White.WithAlpha(120), 6);
        c.DrawCircle(cx - 18, cy - 22, 10, shine);
    }

    // ---- scenery ----

    private void SmallProp(SKCanvas c, int w, int h)
    {
        var cx = w / 2f;
        switch (p.Skyline)
        {
            case Skyline.City: // a street lamp
            {
                using var pole = Fill(Dark(p.Road, 0.2f));
                c.DrawRect(cx - 4, 26, 8, h - 26, pole);
                c.DrawRect(cx - 18, h - 8, 36, 8, pole);
                using var glow = Glow(p.Line.WithAlpha(200), 10);
                c.DrawCircle(cx, 24, 18, glow);
                using var bulb = Fill(Light(p.Line, 0.6f));
                c.DrawCircle(cx, 24, 8, bulb);
                break;
            }
            case Skyline.Dunes: // a small cactus among stones
            {
                // Both stones go into one path so that they share one Body call. The cactus is
                // painted afterwards and stands in front of them.
                using var stone = new SKPath();
                stone.AddOval(new SKRect(cx - 50, h - 26, cx - 10, h - 2));
                stone.AddOval(new SKRect(cx + 14, h - 20, cx + 46, h - 2));
                Body(c, stone, Mix(p.Ground, p.Close, 0.4f), 3);
                using var cactus = new SKPath();
                cactus.AddRoundRect(new SKRect(cx - 10, h * 0.35f, cx + 10, h - 8), 10, 10);
                Body(c, cactus, new SKColor(96, 160, 86), 3);
                break;
            }
            case Skyline.Waves: // a shell and a starfish on sand
            {
                using var sand = Fill(Light(p.Ground, 0.2f));
                c.DrawOval(new SKRect(8, h - 24, w - 8, h - 2), sand);
                using var shell = new SKPath();
                shell.MoveTo(cx - 34, h - 14); shell.QuadTo(cx - 18, h - 64, cx, h - 68); shell.QuadTo(cx + 18, h - 64, cx + 34, h - 14); shell.Close();
                Body(c, shell, new SKColor(250, 190, 180), 3);
                using var rib = Stroke(new SKColor(200, 120, 110), 2);
                // The ribs fan out from the top: they are 12 px apart at the base and 3 px at the
                // upper end, so the outer left one runs from cx - 24 to cx - 6.
                for (var i = -2; i <= 2; i++) c.DrawLine(cx + i * 12, h - 14, cx + i * 3, h - 62, rib);
                break;
            }
            case Skyline.Trees: // a flowering bush
            {
                using var bush = new SKPath();
                bush.AddCircle(cx - 22, h - 34, 28); bush.AddCircle(cx + 8, h - 46, 34); bush.AddCircle(cx + 34, h - 28, 24);
                // Fills the space below and between the three circles, so the bush reaches the
                // ground as one mass and not as separate balls.
                bush.AddRect(new SKRect(cx - 40, h - 34, cx + 50, h - 2));
                Body(c, bush, Mix(p.Close, p.Border, 0.35f), 3);
                // Offsets are from the bottom centre of the canvas, with negative y going up:
                // (-26, -44) lands at (38, 84) on the 128 px square. They are chosen to lie on the
                // bush, so they need moving if its circles do.
                foreach (var (x, y) in new[] { (-26f, -44f), (4f, -64f), (26f, -40f), (-6f, -30f), (40f, -22f) })
                {
                    using var petal = Fill(new SKColor(255, 230, 120));
                    c.DrawCircle(cx + x, h + y, 5, petal);
                }
                break;
            }
            default: // a paper lantern on a post
            {
                using var post = Fill(Dark(p.Close, 0.3f));
                c.DrawRect(cx - 4, 40, 8, h - 40, post);
                using var glow = Glow(p.Sun.WithAlpha(180), 12);
                c.DrawOval(new SKRect(cx - 28, 8, cx + 28, 64), glow);
                using var lantern = new SKPath();
                lantern.AddOval(new SKRect(cx - 20, 14, cx + 20, 60));
                Body(c, lantern, Mix(p.Border, p.Sun, 0.4f), 3);
                using var rib = Stroke(Dark(p.Border, 0.4f), 2);
                // Both ribs lie 9 px from the lantern's middle at y = 37, where the oval is about
                // 18.4 px wide to each side. The 16 px half length therefore stays inside the
                // outline.
                c.DrawLine(cx - 16, 28, cx + 16, 28, rib);
                c.DrawLine(cx - 16, 46, cx + 16, 46, rib);
                break;
            }
        }
    }

    private void LargeProp(SKCanvas c, int w, int h)
    {
        var cx = w / 2f;
        switch (p.Skyline)
        {
            case Skyline.City: // a tower with lit windows and an aerial light
            {
                using var tower = new SKPath();
                tower.AddRect(new SKRect(14, 40, w - 14, h - 2));
                Body(c, tower, Mix(p.Close, p.Road, 0.3f));
                using var win = Fill(p.Line.WithAlpha(230));
                // On the 128 by 256 canvas this gives ten rows, y = 54 to 234, and five columns, x
                // = 24 to 96. The last window ends at x = 105 and y = 245, inside the tower's
                // walls at 114 and 254.
                for (var y = 54; y < h - 16; y += 20)
                    for (var x = 24; x < w - 30; x += 18)
                        if (_random.NextDouble() < 0.55) c.DrawRect(x, y, 9, 11, win);
                using var aerial = Stroke(Dark(p.Close, 0.3f), 3);
                c.DrawLine(cx, 40, cx, 8, aerial);
                using var light = Glow(p.Border, 4);
                c.DrawCircle(cx, 8, 6, light);
                break;
            }
            case Skyline.Dunes: // a tall saguaro
            {
                var green = new SKColor(86, 150, 80);
                // The same construction as the small cactus in Front: each arm's bar reaches 4 px
                // into the trunk so that the parts fill as one shape.
                using var s = new SKPath();
                s.AddRoundRect(new SKRect(cx - 16, 10, cx + 16, h - 2), 16, 16);
                s.AddRoundRect(new SKRect(cx - 50, h * 0.28f, cx - 32, h * 0.6f), 9, 9);
                s.AddRect(new SKRect(cx - 42, h * 0.52f, cx - 12, h * 0.6f));
                s.AddRoundRect(new SKRect(cx + 32, h * 0.18f, cx + 50, h * 0.48f), 9, 9);
                s.AddRect(new SKRect(cx + 12, h * 0.4f, cx + 42, h * 0.48f));
                Body(c, s, green, 3);
                using var rib = Stroke(Dark(green, 0.3f), 2);
                c.DrawLine(cx - 5, 24, cx - 5, h - 8, rib);
                c.DrawLine(cx + 6, 24, cx + 6, h - 8, rib);
                break;
            }
            case Skyline.Waves: // a palm tree
            {
                using var trunk = new SKPath();
                trunk.MoveTo(cx - 8, h - 2); trunk.QuadTo(cx - 20, h * 0.5f, cx + 6, 60); trunk.LineTo(cx + 16, 62);
                trunk.QuadTo(cx - 6, h * 0.5f, cx + 8, h - 2); trunk.Close();
                Body(c, trunk, new SKColor(170, 120, 70), 3);
                var leafColour = new SKColor(60, 160, 90);
                for (var i = 0; i < 6; i++)
                {
                    // The angles run from -18 to -162 degrees in even steps. Canvas y grows
                    // downwards, so negative angles point up and the six leaves fan from right to
                    // left over the crown.
                    var a = -MathF.PI * (0.1f + i * 0.16f);
                    // The added 30 lowers every tip to make the leaves droop. The outermost tips
                    // end near y = 82, below the crown at y = 62, while the middle ones end near y
                    // = 55, just above it.
                    float ex = cx + 10 + MathF.Cos(a) * 60, ey = 64 + MathF.Sin(a) * 40 + 30;
                    using var leaf = new SKPath();
                    // The outgoing edge bends through a control point 20 px or more above the
                    // midpoint. The way back uses the midpoint itself and is therefore straight,
                    // and the space between the two edges is the leaf's thickness.
                    leaf.MoveTo(cx + 10, 62); leaf.QuadTo((cx + 10 + ex) / 2 + MathF.Sin(a) * 14, (62 + ey) / 2 - 20, ex, ey);
                    leaf.QuadTo((cx + 10 + ex) / 2, (62 + ey) / 2, cx + 10, 62);
                    Body(c, leaf, leafColour, 2);
                }
                using var nut = Fill(new SKColor(120, 80, 40));
                c.DrawCircle(cx + 4, 70, 6, nut);
                c.DrawCircle(cx + 16, 72, 6, nut);
                break;
            }
            case Skyline.Trees: // a pine
            {
                using var trunk = Fill(new SKColor(110, 72, 42));
                c.DrawRect(cx - 8, h - 40, 16, 40, trunk);
                var green = Mix(p.Close, p.Border, 0.25f);
                for (var k = 0; k < 3; k++)
                {
                    // Tiers start at y = 8, 66 and 124 and are 96 px tall, so each overlaps the
                    // next by 38 px. Painting from the top down puts the tip of a lower tier over
                    // the foot of the one above, and the last tier, ending at y = 220, covers the
                    // top of the trunk.
                    var top = 8 + k * 58f;
                    using var tier = Poly((cx, top), (cx + 40 + k * 10, top + 96), (cx - 40 - k * 10, top + 96));
                    Body(c, tier, Mix(green, SKColors.Black, k * 0.08f), 3);
                }
                break;
            }
            default: // a crystal spire
            {
                using var glow = Glow(p.Border.WithAlpha(140), 14);
                c.DrawOval(new SKRect(cx - 40, 20, cx + 40, h - 20), glow);
                using var spire = Poly((cx, 4), (cx + 30, 90), (cx + 22, h - 4), (cx - 22, h - 4), (cx - 30, 90));
                Body(c, spire, Mix(p.Border, p.Far, 0.35f));
                using var facet = Stroke(Light(p.Border, 0.5f), 3);
                c.DrawLine(cx, 4, cx - 4, h - 4, facet);
                using var side = Poly((cx - 40, h - 4), (cx - 34, h * 0.6f), (cx - 22, h - 4));
                Body(c, side, p.Border, 2);
                break;
            }
        }
    }

    /// <summary>Something flying across: a bird, a gull, a vulture, a drone or a bat; frame 1 has its wings down.</summary>
    private void Flyer(SKCanvas c, int w, int h, int frame)
    {
        var cx = w / 2f;
        if (p.Skyline == Skyline.City)
        {
            using var arm = Stroke(Dark(p.Road, 0.1f), 5);
            c.DrawLine(cx - 40, 60, cx + 40, 60, arm);
            using var rotor = Stroke(p.Line.WithAlpha(200), 3);
            // The blade line shrinks from 36 to 16 px between the frames, which reads as a
            // spinning rotor while the arm and body stay still.
            var span = frame == 0 ? 18f : 8f;
            c.DrawLine(cx - 40 - span, 52, cx - 40 + span, 52, rotor);
            c.DrawLine(cx + 40 - span, 52, cx + 40 + span, 52, rotor);
            using var body = new SKPath();
            body.AddRoundRect(new SKRect(cx - 18, 54, cx + 18, 76), 8, 8);
            Body(c, body, Mix(p.Road, p.Border, 0.4f), 3);
            using var eye = Glow(p.Border, 3);
            c.DrawCircle(cx, 70, 5, eye);
            return;
        }
        // Here the fallback colour serves Trees, since Mountains is listed, unlike in Vehicle and
        // Giant.
        var colour = p.Skyline switch
        {
            Skyline.Waves => SKColors.White,
            Skyline.Dunes => new SKColor(90, 60, 50),
            Skyline.Mountains => Dark(p.Close, 0.3f),
            _ => new SKColor(60, 90, 160),
        };
        // This is the height of the wing tips, and smaller y is higher. The middle of the wings
        // stays between y = 64 and y = 74, so tips at 26 are raised and tips at 86 hang below the
        // body.
        var wing = frame == 0 ? 26f : 86f;
        using var wings = new SKPath();
        // The upper edge runs from left to right through (cx, 64) and the lower edge returns
        // through (cx, 74). Both meet at the tips, which makes the wings pointed and 10 px thick
        // in the middle.
        wings.MoveTo(cx - 56, wing); wings.QuadTo(cx - 28, 44, cx, 64); wings.QuadTo(cx + 28, 44, cx + 56, wing);
        wings.QuadTo(cx + 26, 60, cx, 74); wings.QuadTo(cx - 26, 60, cx - 56, wing); wings.Close();
        Body(c, wings, colour, 3);
        using var head = Fill(p.Skyline == Skyline.Waves ? new SKColor(250, 190, 60) : Dark(colour, 0.2f));
        c.DrawCircle(cx, 66, 7, head);
    }

    /// <summary>The giant decor far beside the road; its hit frames flash and crack it.</summary>
    private void Giant(SKCanvas c, int w, int h, int hit)
    {
        var cx = w / 2f;
        var stone = p.Skyline switch
        {
            Skyline.Waves => new SKColor(240, 240, 236),
            Skyline.Dunes => Mix(p.Ground, p.Sun, 0.3f),
            Skyline.City => Mix(p.Close, p.Road, 0.4f),
            Skyline.Trees => new SKColor(120, 80, 50),
            _ => Mix(p.Far, p.Border, 0.3f),
        };
        // Done before anything is painted, so both the silhouette and the Dunes door, whose colour
        // is derived from stone, get darker. Colours not taken from stone stay as they are, which
        // is why the oak's crown tests for hit 2 itself.
        if (hit == 2) stone = Dark(stone, 0.3f);
        using var shape = new SKPath();
        // This first switch only builds the silhouette. One shared Body call then paints it, and
        // the second switch adds details on top, some clipped to the same path, so a new kind
        // needs an arm in both.
        switch (p.Skyline)
        {
            case Skyline.Waves: // a lighthouse on its rock
                shape.MoveTo(cx - 40, h - 30); shape.LineTo(cx - 24, 70); shape.LineTo(cx + 24, 70); shape.LineTo(cx + 40, h - 30); shape.Close();
                break;
            case Skyline.Dunes: // a step pyramid
                // Each tier is 40 px tall and 20 px narrower per side than the one below. At a
                // height of 256 the lowest spans y = 216 to 256 and is 220 px wide; the fifth
                // spans y = 56 to 96 and is 60 px wide.
                for (var k = 0; k < 5; k++) shape.AddRect(new SKRect(cx - 110 + k * 20, h - 40 - k * 40, cx + 110 - k * 20, h - k * 40));
                break;
            case Skyline.City: // a giant sign tower
                shape.AddRect(new SKRect(cx - 30, 100, cx + 30, h - 2));
                shape.AddRoundRect(new SKRect(cx - 100, 20, cx + 100, 110), 14, 14);
                break;
            case Skyline.Trees: // an old oak
                shape.AddRect(new SKRect(cx - 26, 120, cx + 26, h - 2));
                break;
            default: // a watcher statue
                shape.MoveTo(cx - 50, h - 2); shape.LineTo(cx - 36, 70); shape.LineTo(cx, 20); shape.LineTo(cx + 36, 70); shape.LineTo(cx + 50, h - 2); shape.Close();
                break;
        }
        Body(c, shape, stone, 5);
        switch (p.Skyline)
        {
            case Skyline.Waves:
            {
                using var band = Fill(new SKColor(230, 70, 60));
                // The bands are drawn across the full canvas and cut to the tapering tower. The
                // clip is lifted before the lantern room and the rock, which are wider than the
                // tower where they sit.
                c.Save(); c.ClipPath(shape);
                c.DrawRect(0, 100, w, 26, band); c.DrawRect(0, 160, w, 26, band);
                c.Restore();
                using var top = new SKPath();
                top.AddRect(new SKRect(cx - 28, 40, cx + 28, 72));
                Body(c, top, new SKColor(60, 70, 90), 3);
                using var beam = Glow(p.Sun.WithAlpha(220), 10);
                c.DrawCircle(cx, 56, 16, beam);
                using var rock = new SKPath();
                // The oval reaches 10 px below the canvas, so its lower rim is cut off and the
                // rock looks rooted in the ground. Painting it after the tower hides the tower's
                // foot at h - 30.
                rock.AddOval(new SKRect(cx - 90, h - 44, cx + 90, h + 10));
                Body(c, rock, Dark(p.Close, 0.2f), 3);
                break;
            }
            case Skyline.Dunes:
            {
                using var door = Fill(Dark(stone, 0.6f));
                c.DrawRect(cx - 12, h - 34, 24, 34, door);
                using var eye = Glow(p.Border, 6);
                c.DrawCircle(cx, h - 150, 10, eye);
                break;
            }
            case Skyline.City:
            {
                using var screen = Fill(Mix(p.Road, SKColors.Black, 0.3f));
                c.DrawRoundRect(new SKRect(cx - 88, 30, cx + 88, 100), 8, 8, screen);
                using var neon = Glow(p.Line, 4);
                using var text = Stroke(p.Border, 8);
                c.DrawCircle(cx - 44, 65, 20, text);
                c.DrawLine(cx - 6, 45, cx - 6, 85, text);
                c.DrawLine(cx + 20, 45, cx + 60, 85, text);
                c.DrawLine(cx + 60, 45, cx + 20, 85, text);
                using var frameLine = Stroke(p.Line, 4);
                c.DrawRoundRect(new SKRect(cx - 92, 26, cx + 92, 104), 10, 10, frameLine);
                break;
            }
            case Skyline.Trees:
            {
                using var crown = new SKPath();
                crown.AddCircle(cx, 80, 72); crown.AddCircle(cx - 64, 110, 48); crown.AddCircle(cx + 64, 110, 48);
                Body(c, crown, hit == 2 ? Dark(Mix(p.Close, p.Border, 0.3f), 0.3f) : Mix(p.Close, p.Border, 0.3f));
                using var fruit = Fill(new SKColor(240, 90, 70));
                // Only x is relative to the centre here; y is measured from the top of the canvas,
                // unlike the flower offsets in SmallProp.
                foreach (var (x, y) in new[] { (-40f, 70f), (20f, 50f), (50f, 110f), (-70f, 120f), (0f, 100f) }) c.DrawCircle(cx + x, y, 7, fruit);
                break;
            }
            default:
            {
                using var eye = Glow(p.Sun, 8);
                c.DrawCircle(cx - 12, 84, 8, eye);
                c.DrawCircle(cx + 12, 84, 8, eye);
                using var band = Fill(Dark(p.Border, 0.2f));
                c.Save(); c.ClipPath(shape);
                c.DrawRect(0, 140, w, 14, band);
                c.Restore();
                break;
            }
        }
        // Painted last so that the damage lies over every kind's details. Both hit frames share
        // the same crack, three segments that each start where the one before ended, at fixed
        // places that suit the 256 px canvas.
        if (hit > 0)
        {
            using var crack = Stroke(new SKColor(30, 16, 16), 5);
            c.DrawLine(cx + 4, 60, cx - 10, 120, crack);
            c.DrawLine(cx - 10, 120, cx + 14, 170, crack);
            c.DrawLine(cx + 14, 170, cx - 4, h - 6, crack);
            // The flash belongs to the first hit frame only and comes after the crack, so it veils
            // it. The second hit frame shows the crack bare on darkened stone.
            if (hit == 1)
            {
                using var flash = Glow(SKColors.White.WithAlpha(170), 16);
                c.DrawCircle(cx, 130, 80, flash);
            }
        }
    }

    private static void Shadow(SKCanvas c, int w, int h)
    {
        // Black at alpha 170 in the middle fading to nothing at a radius of 31 px on the 64 px
        // canvas. The radius matches the circle drawn below, so the shadow has no hard edge.
        using var g = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w / 2f - 1, [new SKColor(0, 0, 0, 170), new SKColor(0, 0, 0, 0)], SKShaderTileMode.Clamp),
        };
        c.Save();
        // Squashes the circle about the canvas centre by h / w, here 0.5, so a radius of 31 px
        // becomes 15.5 px vertically and fits the height of 32. The gradient is scaled with it.
        // Without the cast to float, 32 / 64 would be whole-number division and give 0.
        c.Scale(1, h / (float)w, w / 2f, h / 2f);
        c.DrawCircle(w / 2f, h / 2f, w / 2f - 1, g);
        c.Restore();
    }
}
