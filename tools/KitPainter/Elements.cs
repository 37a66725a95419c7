/*
 * Draws a kit's sprites onto a canvas the caller supplies, using simple shapes coloured mostly
 * from a Theme. Each public method paints one sprite from back to front, so later calls cover
 * earlier ones, and solid bodies often go through Outlined. Nothing is kept between calls: the
 * only things changed are the canvas and, in Prop, the caller's Random. Obstacle, Back and the
 * first two kinds of Prop lay themselves out from w and h, while Moving, Giant and the flying Prop
 * use fixed coordinates and need a canvas that holds them.
 */
using SkiaSharp;

namespace Quvarel.Tools.KitPainter;

/// <summary>Obstacle, prop and giant sprites: each stands on its bottom edge, drawn in the theme's family of shapes.</summary>
public static class Elements
{
    /// <summary>
    /// The caller owns the returned paint, which wraps a native Skia object, so take it in a using
    /// as the calls below do.
    /// </summary>
    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true };
    /// <summary>
    /// The stroke is centred on the path, so half of w falls outside it. Round joins keep sharp
    /// corners, such as a cone's tip, from ending in pointed miters.
    /// </summary>
    private static SKPaint Line(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// The fill goes first so that the outline covers its edge. The 4-pixel stroke reaches 2 pixels
    /// beyond the path: a shape that ends at h - 2 has an outline that ends exactly at h.
    /// </summary>
    private static void Outlined(SKCanvas c, SKPath p, SKColor fill, SKColor outline)
    {
        using var f = Fill(fill);
        c.DrawPath(p, f);
        using var o = Line(outline, 4);
        c.DrawPath(p, o);
    }

    /// <summary>A front obstacle: cones, crates, rocks, crystals... in a width that matches its size class.</summary>
    public static void Obstacle(SKCanvas c, Theme t, int size, int w, int h)
    {
        var dark = Theme.Shade(t.Border, 0.45f);
        // Size 2 returns early with the same barrier for every theme, where only the colours
        // differ; the switch on t.Shapes further down serves the other sizes.
        if (size == 2)
        {
            // A barrier across the road: posts and striped boards, jumpable.
            using var board = new SKPath();
            board.AddRoundRect(new SKRect(8, 24, w - 8, 64), 8, 8);
            Outlined(c, board, t.Border, dark);
            using var stripe = Fill(t.Line);
            // A stripe is 14 wide and starts only while x is below w - 20, so it ends before w -
            // 6. With w = 256 the stripes start at 20, 56, 92, 128, 164 and 200, and 236 fails the
            // test.
            for (var x = 20; x < w - 20; x += 36) c.DrawRect(x, 28, 14, 32, stripe);
            using var post = new SKPath();
            // Both posts are in one path, so a single Outlined call draws them. They start 4
            // pixels above the board's lower edge and are painted after it, which leaves no gap at
            // the joint.
            post.AddRect(new SKRect(20, 60, 34, h - 2)); post.AddRect(new SKRect(w - 34, 60, w - 20, h - 2));
            Outlined(c, post, Theme.Shade(t.Border, 0.7f), dark);
            return;
        }
        var cx = w / 2f;
        // Any size other than 1 and 2 gets the narrow share. With w = 100, size 1 gives a body 80
        // wide (cx - 40 to cx + 40) and size 0 one 60 wide.
        var width = size == 1 ? w * 0.8f : w * 0.6f;
        using var p = new SKPath();
        switch (t.Shapes)
        {
            case Shapes.Urban or Shapes.Beach:
                p.MoveTo(cx, 12); p.LineTo(cx + width / 2, h - 14); p.LineTo(cx - width / 2, h - 14); p.Close();
                Outlined(c, p, t.Accent, dark);
                using (var band = Fill(SKColors.White)) c.DrawRect(cx - width * 0.28f, h * 0.5f, width * 0.56f, 12, band);
                // The foot's top edge at h - 18 lies above the cone's base at h - 14, so painting
                // it last hides the base line.
                using (var foot = new SKPath()) { foot.AddRoundRect(new SKRect(cx - width / 2 - 6, h - 18, cx + width / 2 + 6, h - 4), 4, 4); Outlined(c, foot, Theme.Shade(t.Accent, 0.6f), dark); }
                break;
            case Shapes.Desert or Shapes.Rock or Shapes.Lava:
                p.MoveTo(cx - width / 2, h - 4); p.LineTo(cx - width * 0.42f, h * 0.45f); p.LineTo(cx - width * 0.1f, h * 0.18f);
                p.LineTo(cx + width * 0.3f, h * 0.25f); p.LineTo(cx + width / 2, h * 0.6f); p.LineTo(cx + width / 2, h - 4); p.Close();
                Outlined(c, p, Theme.Shade(t.Ground, 0.75f), dark);
                // Lava shares the rock outline and adds a crack. Its two segments meet at (cx + 4,
                // h * 0.6), so that point must be changed in both calls.
                if (t.Shapes == Shapes.Lava)
                    using (var crack = Line(t.Accent, 4)) { c.DrawLine(cx - 10, h * 0.3f, cx + 4, h * 0.6f, crack); c.DrawLine(cx + 4, h * 0.6f, cx - 6, h - 10, crack); }
                break;
            case Shapes.Crystal or Shapes.Ice or Shapes.Space:
                p.MoveTo(cx, 6); p.LineTo(cx + width / 2, h * 0.4f); p.LineTo(cx + width * 0.3f, h - 4); p.LineTo(cx - width * 0.3f, h - 4); p.LineTo(cx - width / 2, h * 0.4f); p.Close();
                // WithAlpha replaces the accent's own alpha: 230 of 255 is about 90 percent
                // opaque, so a little of what lies behind shows through the fill.
                Outlined(c, p, t.Accent.WithAlpha(230), Theme.Shade(t.Accent, 0.5f));
                using (var shine = Line(SKColors.White.WithAlpha(200), 3)) c.DrawLine(cx - width * 0.15f, h * 0.3f, cx - width * 0.05f, h * 0.7f, shine);
                break;
            case Shapes.Tech:
                p.AddRoundRect(new SKRect(cx - width / 2, 20, cx + width / 2, h - 4), 10, 10);
                Outlined(c, p, Theme.Shade(t.Road, 1.4f), t.Accent);
                // A Solid blur keeps the bar itself fully coloured and adds a soft halo outside
                // it, which reads as a glow.
                using (var eye = new SKPaint { Color = t.Accent, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 4) }) c.DrawRect(cx - width * 0.3f, h * 0.4f, width * 0.6f, 10, eye);
                break;
            case Shapes.Sweet:
                p.AddCircle(cx, h * 0.55f, width * 0.42f);
                Outlined(c, p, t.Accent, Theme.Shade(t.Border, 0.6f));
                // The arc starts at the right and sweeps 270 degrees clockwise, leaving the upper
                // right quarter open. With useCenter false, no lines are drawn to the centre.
                using (var swirl = Line(SKColors.White, 6)) c.DrawArc(new SKRect(cx - width * 0.28f, h * 0.55f - width * 0.28f, cx + width * 0.28f, h * 0.55f + width * 0.28f), 0, 270, false, swirl);
                break;
            case Shapes.Shrine:
                p.AddRoundRect(new SKRect(cx - width / 2, 30, cx + width / 2, h - 4), 6, 6);
                Outlined(c, p, Theme.Shade(t.Border, 0.9f), dark);
                // The curve only approaches its control point: from y = 34 with the control at y =
                // 4, the lid peaks halfway at y = 19. It overhangs the box by 10 on each side and
                // overlaps its top by 4.
                using (var lid = new SKPath()) { lid.MoveTo(cx - width / 2 - 10, 34); lid.QuadTo(cx, 4, cx + width / 2 + 10, 34); lid.Close(); Outlined(c, lid, Theme.Shade(t.Border, 0.6f), dark); }
                // The strip runs from y = 50 to h - 20, so its height is positive only when h is
                // above 70.
                using (var paper = Fill(t.Line)) c.DrawRect(cx - 8, 50, 16, h - 70, paper);
                break;
            default: // leaves and forests: a log or a stump
                p.AddRoundRect(new SKRect(cx - width / 2, h * 0.35f, cx + width / 2, h - 4), 20, 20);
                // The browns are fixed here, so the leaf's accent is the only theme colour in this
                // sprite.
                Outlined(c, p, new SKColor(0x8a, 0x5a, 0x34), new SKColor(0x4a, 0x2a, 0x14));
                using (var ring = Line(new SKColor(0x5a, 0x3a, 0x1e), 3)) c.DrawCircle(cx + width * 0.3f, h * 0.65f, 10, ring);
                using (var leaf = Fill(t.Accent)) c.DrawOval(cx - width * 0.2f, h * 0.35f, 14, 8, leaf);
                break;
        }
    }

    /// <summary>An obstacle coming from behind: a rolling boulder or a vehicle-like block.</summary>
    public static void Back(SKCanvas c, Theme t, int size, int w, int h)
    {
        var dark = Theme.Shade(t.Border, 0.4f);
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(10, 30, w - 10, h - 26), 24, 24);
        Outlined(c, body, Theme.Mix(t.Border, t.Accent, 0.35f), dark);
        using var glass = Fill(Theme.Mix(t.SkyBottom, SKColors.White, 0.4f));
        c.DrawRoundRect(26, 44, w - 52, 30, 8, 8, glass);
        using var wheel = Fill(new SKColor(0x20, 0x20, 0x28));
        // The wheels are painted after the body and reach from h - 42 to h - 6, so they cover its
        // lower edge at h - 26 and carry the sprite's lowest point.
        c.DrawCircle(36, h - 24, 18, wheel);
        c.DrawCircle(w - 36, h - 24, 18, wheel);
        using var lamp = new SKPaint { Color = t.Accent, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 5) };
        c.DrawCircle(26, h - 60, 7, lamp);
        c.DrawCircle(w - 26, h - 60, 7, lamp);
    }

    /// <summary>An obstacle crossing the road; two frames make it spin.</summary>
    public static void Moving(SKCanvas c, Theme t, int frame)
    {
        using var ball = new SKPath();
        // The ball spans x 14 to 114 and y 18 to 118, plus 2 pixels of outline. The rotation below
        // must turn about this same centre, or the cross would wander between frames.
        ball.AddCircle(64, 68, 50);
        Outlined(c, ball, t.Accent, Theme.Shade(t.Accent, 0.45f));
        c.Save();
        // A cross looks the same after a quarter turn, so two frames are enough: frame 0 shows a
        // plus, frame 1 a diagonal cross, and frame 2 would repeat frame 0. Save and Restore keep
        // the rotation off later drawing.
        c.RotateDegrees(frame * 45, 64, 68);
        using var band = Line(SKColors.White, 10);
        c.DrawLine(24, 68, 104, 68, band);
        c.DrawLine(64, 28, 64, 108, band);
        c.Restore();
    }

    /// <summary>Scenery beside the road: 0 small (bush, lamp, stone), 1 large (tree, tower), 2 moving (bird, cloud; two frames).</summary>
    public static void Prop(SKCanvas c, Theme t, int kind, int frame, int w, int h, Random rng)
    {
        var dark = Theme.Shade(t.Close, 0.6f);
        switch (kind)
        {
            case 0:
                if (t.Shapes is Shapes.Urban or Shapes.Tech)
                {
                    using var pole = Fill(Theme.Shade(t.Border, 0.5f));
                    c.DrawRect(w / 2f - 4, 30, 8, h - 30, pole);
                    using var lamp = new SKPaint { Color = t.Accent, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 8) };
                    c.DrawCircle(w / 2f, 30, 14, lamp);
                }
                else
                {
                    using var bush = Fill(Theme.Mix(t.Close, t.Accent, 0.25f));
                    c.DrawCircle(w * 0.35f, h * 0.7f, 30, bush);
                    c.DrawCircle(w * 0.6f, h * 0.62f, 36, bush);
                    c.DrawCircle(w * 0.8f, h * 0.78f, 22, bush);
                    using var dot = Fill(t.Accent);
                    // Five dots stand at fixed steps from 0.3 to 0.7 of the width; only their
                    // height is random, between 0.6 and 0.8 of h. Each dot takes one number from
                    // rng.
                    for (var i = 0; i < 5; i++) c.DrawCircle(w * (0.3f + 0.1f * i), h * (0.6f + (float)rng.NextDouble() * 0.2f), 4, dot);
                }
                break;
            case 1:
            {
                using var trunk = Fill(Theme.Shade(t.Close, 0.7f));
                // The trunk is painted before the crown, so a tower, tree or leaf shape covers its
                // upper part.
                c.DrawRect(w / 2f - 8, h * 0.45f, 16, h * 0.55f, trunk);
                using var crown = Fill(Theme.Mix(t.Close, t.Accent, 0.3f));
                if (t.Shapes is Shapes.Urban or Shapes.Tech)
                {
                    c.DrawRect(12, 20, w - 24, h - 20, crown);
                    using var win = Fill(t.Accent.WithAlpha(220));
                    // Each grid cell draws one number, row by row, and about 60 percent of the
                    // windows are lit. A change to the grid or the loop order therefore changes
                    // the pattern a given seed produces. Windows end before w - 20 and h - 8,
                    // inside the tower.
                    for (var y = 34; y < h - 20; y += 22) for (var x = 22; x < w - 30; x += 22) if (rng.NextDouble() < 0.6) c.DrawRect(x, y, 10, 12, win);
                }
                else if (t.Shapes is Shapes.Forest or Shapes.Ice)
                {
                    using var tri = new SKPath();
                    tri.MoveTo(w / 2f, 6); tri.LineTo(w - 8, h * 0.75f); tri.LineTo(8, h * 0.75f); tri.Close();
                    c.DrawPath(tri, crown);
                    // The snow cap starts at the tree's own apex, so the two tips must be moved
                    // together.
                    if (t.Shapes == Shapes.Ice) { using var snow = Fill(SKColors.White); using var cap = new SKPath(); cap.MoveTo(w / 2f, 6); cap.LineTo(w * 0.7f, h * 0.3f); cap.LineTo(w * 0.3f, h * 0.3f); cap.Close(); c.DrawPath(cap, snow); }
                }
                else
                {
                    c.DrawCircle(w / 2f, h * 0.3f, w * 0.38f, crown);
                    c.DrawCircle(w * 0.3f, h * 0.42f, w * 0.26f, crown);
                    c.DrawCircle(w * 0.7f, h * 0.42f, w * 0.26f, crown);
                }
                using var o = Line(dark, 3);
                c.DrawLine(w / 2f - 8, h - 1, w / 2f + 8, h - 1, o);
                break;
            }
            default:
            {
                using var bird = Line(Theme.Shade(t.Close, 0.5f), 6);
                // Y grows downwards and the body is at 64, so tips at 30 are raised and tips at 70
                // lowered. Any frame other than 0 gives the lowered wings.
                var wing = frame == 0 ? 30f : 70f;
                using var p = new SKPath();
                p.MoveTo(20, wing); p.QuadTo(44, 50, 64, 64); p.QuadTo(84, 50, 108, wing);
                c.DrawPath(p, bird);
                break;
            }
        }
    }

    /// <summary>A giant decor element: a tall monument in the theme's colours; hit frames crack and flash it.</summary>
    public static void Giant(SKCanvas c, Theme t, int hitFrame)
    {
        var stone = Theme.Mix(t.Far, t.Border, 0.4f);
        // This must come before the body is drawn, since both the fill and the outline are derived
        // from stone.
        if (hitFrame == 2) stone = Theme.Shade(stone, 0.7f);
        using var body = new SKPath();
        body.MoveTo(80, 252); body.LineTo(96, 60); body.LineTo(128, 20); body.LineTo(160, 60); body.LineTo(176, 252); body.Close();
        Outlined(c, body, stone, Theme.Shade(stone, 0.45f));
        using var eye = new SKPaint { Color = t.Accent, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 6) };
        c.DrawCircle(128, 90, 12, eye);
        using var band = Fill(Theme.Shade(t.Accent, 0.8f));
        c.DrawRect(92, 150, 72, 12, band);
        // Both hit frames show the crack, painted over the eye and band. Frame 1 adds a
        // translucent white flash on top, while frame 2 has the reshaded stone instead.
        if (hitFrame > 0)
        {
            using var crack = Line(new SKColor(0x20, 0x10, 0x10), 5);
            c.DrawLine(128, 40, 116, 110, crack); c.DrawLine(116, 110, 140, 170, crack); c.DrawLine(140, 170, 122, 250, crack);
            if (hitFrame == 1)
            {
                using var flash = new SKPaint { Color = SKColors.White.WithAlpha(140), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12) };
                c.DrawCircle(128, 120, 70, flash);
            }
        }
    }
}
