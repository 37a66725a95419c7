/*
 * Paints a bedroom at night as six separate pictures. RoomJobs yields a name with a deferred call
 * to Layer, which makes a transparent bitmap of the given size and passes its canvas to one
 * painter. The painters use fixed pixel places inside their own layer and work from back to front,
 * so a later call covers an earlier one and the order of calls is part of the picture. RoomWall is
 * the largest: it calls Window, Curtain, Poster, Star and Trophy, and Poster in turn runs the art
 * it is given. Colours, gradients, dots and glows come from helpers shared with the other scenes.
 */
using SkiaSharp;

namespace Quvarel.Tools.StoryPainter;

/// <summary>
/// The main hub's night room, in layers the hub stacks round its sleeping hero: the wall with its window, posters
/// and floor; the string lights (they breathe); the bed he lies on; the guitar, the desk and the lamp (it flickers).
/// Sizes and places are in the hub's 540 × 960 canvas; the hub puts each layer at its own rectangle.
/// </summary>
public static partial class Scenes
{
    /// <summary>
    /// Enumerating this paints nothing; a bitmap is made when the job's Paint is called. The two
    /// numbers are the bitmap's size and must hold what the painter draws, since anything beyond
    /// them is cut off.
    /// </summary>
    private static IEnumerable<Job> RoomJobs()
    {
        yield return new("room_wall", () => Layer(540, 960, RoomWall));
        yield return new("room_lights", () => Layer(540, 130, StringLights));
        yield return new("room_bed", () => Layer(360, 240, Bed));
        yield return new("room_guitar", () => Layer(60, 220, Guitar));
        yield return new("room_desk", () => Layer(150, 190, Desk));
        yield return new("room_lamp", () => Layer(70, 110, Lamp));
    }

    private static readonly SKColor Wood = C(0x6a4436), WoodDark = C(0x3e2630), Plum = C(0x5a3a78);

    private static void RoomWall(SKCanvas c)
    {
        // The gradient stops at 780 and the floor begins at 784; the opaque skirting, drawn later
        // from 770 to 784, hides the strip between them.
        Gradient(c, 540, 780, [C(0x1c1640), C(0x2a2050), C(0x33275a)]);
        // Wallpaper: soft stripes with a small star between them.
        using (var stripe = Fill(C(0xffffff, 9)))
            for (var x = 0; x < 540; x += 36) c.DrawRect(x, 0, 14, 780, stripe);
        // Whole-number division gives the row, and odd rows shift by 18. At y = 30 the row is 0
        // and stars start at x = 25, the middle of the gap between stripes (14 to 36); at y = 78
        // the row is 1 and they start at 43, the middle of the next stripe (36 to 50).
        for (var y = 30; y < 770; y += 48)
            for (var x = (y / 48 % 2) * 18 + 25; x < 540; x += 36) Star(c, x, y, 3.2f, C(0xc8b8ff, 28));
        // The lamp's warm pool on the wall and the moon's cold one round the window.
        Glow(c, 490, 720, 210, C(0xffb060, 70));
        // Both glows come before the window, posters and floor, so those cover them. The warm one
        // reaches down to 930, but the floor hides its lower part and leaves the light on the
        // wall.
        Glow(c, 410, 210, 260, C(0x8aa0ff, 40));
        // The window spans 300 to 510 across. The curtains start at 272 and 492, so they overlap
        // its two sides and have to be drawn after it; the rod follows them and hides their top
        // edges at 58.
        Window(c, 300, 70, 210, 280);
        Curtain(c, 272, 58, 46, 330, false);
        Curtain(c, 492, 58, 46, 330, true);
        // The curtain rod.
        using (var rod = Fill(C(0x1a1020))) c.DrawRoundRect(258, 52, 294, 8, 4, 4, rod);
        Poster(c, 22, 150, 104, 146, -4, RiderPoster);
        Poster(c, 150, 120, 92, 120, 3, WavePoster);
        Poster(c, 16, 470, 96, 124, 2, MoonPoster);
        // A shelf with a trophy and records over the bed's head.
        using (var shelf = Fill(Wood)) c.DrawRoundRect(0, 660, 150, 10, 3, 3, shelf);
        // Records and trophy stand on the shelf's top at 660: the records are 606 + 54, and the
        // trophy is 48 high from 612. Moving the shelf means moving both.
        using (var record = Fill(C(0x14101c)))
            for (var k = 0; k < 4; k++) c.DrawRoundRect(12 + k * 9, 606, 7, 54, 2, 2, record);
        Trophy(c, 92, 612);
        // Skirting board, floor planks and a round rug.
        using (var skirting = Fill(C(0x1a1230))) c.DrawRect(0, 770, 540, 14, skirting);
        using (var floor = new SKPaint { IsAntialias = true })
        {
            floor.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 784), new SKPoint(0, 960), [C(0x4a3038), C(0x2a1a24)], null, SKShaderTileMode.Clamp);
            c.DrawRect(0, 784, 540, 176, floor);
        }
        using (var seam = new SKPaint { IsAntialias = true, Color = C(0x1a0e16, 150), StrokeWidth = 1.5f })
        {
            // Rows grow by 18% toward the viewer, which gives the floor its depth. The seams fall
            // at 784, 800, about 819, 841, 867, 898 and 935; the next would be at 978, past the
            // bottom, so the loop ends after seven rows.
            float y = 784, gap = 16;
            for (var row = 0; y < 960; row++)
            {
                c.DrawLine(0, y, 540, y, seam);
                // Odd rows start their joints 70 further right, half of the 140 spacing, so joints
                // in neighbouring rows don't line up. The last row's joints run past the bottom
                // edge and are cut there.
                for (var x = (row % 2) * 70f + 40; x < 540; x += 140) c.DrawLine(x, y, x, y + gap, seam);
                y += gap;
                gap *= 1.18f;
            }
        }
        // Moonlight falls through the window across the floor.
        using (var beam = new SKPaint { IsAntialias = true })
        {
            // The beam leaves the window's foot at 350 and slants left to the bottom edge,
            // widening from 190 to 300. It comes after the floor so that it tints wall and boards
            // alike, and before the rug, which covers it.
            using var path = new SKPath();
            path.MoveTo(310, 350);
            path.LineTo(500, 350);
            path.LineTo(420, 960);
            path.LineTo(120, 960);
            path.Close();
            beam.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 350), new SKPoint(0, 960), [C(0xb0c0ff, 26), C(0xb0c0ff, 10)], null, SKShaderTileMode.Clamp);
            c.DrawPath(path, beam);
        }
        using (var rug = new SKPaint { IsAntialias = true })
        {
            // The gradient's radius of 230 is slightly more than the oval's half-width of 220, so
            // the darker colour is reached about at the rug's ends. Its centre, 290 by 918, is
            // also the centre of the oval and of both rings.
            rug.Shader = SKShader.CreateRadialGradient(new SKPoint(290, 918), 230, [C(0x7a4a86), C(0x5a3068)], null, SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(70, 880, 510, 956), rug);
            using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = C(0xe8b060, 110) };
            c.DrawOval(new SKRect(100, 888, 480, 948), ring);
            c.DrawOval(new SKRect(160, 900, 420, 936), ring);
        }
    }

    /// <summary>
    /// Draws a five-pointed star as ten corners, 36 degrees apart, beginning straight up because y
    /// grows downward. Even corners lie at r and odd ones at 0.42 r: for r = 3.2 the notches sit
    /// about 1.34 from the centre.
    /// </summary>
    private static void Star(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Fill(color);
        using var path = new SKPath();
        for (var k = 0; k < 10; k++)
        {
            var a = -MathF.PI / 2 + k * MathF.PI / 5;
            var rr = k % 2 == 0 ? r : r * 0.42f;
            if (k == 0) path.MoveTo(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
            else path.LineTo(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
        }
        path.Close();
        c.DrawPath(path, p);
    }

    /// <summary>A window onto the night city: sky, moon, lit towers, a wooden frame with its cross and sill.</summary>
    private static void Window(SKCanvas c, float x, float y, float w, float h)
    {
        c.Save();
        // The clip trims sky, stars and towers to the pane. It is lifted before the frame is
        // drawn, because a 12-wide stroke centred on the edge reaches 6 outside and would lose
        // that half.
        c.ClipRect(new SKRect(x, y, x + w, y + h));
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y), new SKPoint(0, y + h), [C(0x070b26), C(0x16245a), C(0x3a3a7a)], null, SKShaderTileMode.Clamp);
            c.DrawRect(x, y, w, h, sky);
        }
        // The fixed seed gives the same night on each run. Stars and towers share this one
        // sequence, so adding, removing or reordering a draw changes whatever is drawn after it.
        var rng = new Random(41);
        for (var i = 0; i < 40; i++) Dot(c, x + (float)rng.NextDouble() * w, y + (float)rng.NextDouble() * h * 0.6f, 0.6f + (float)rng.NextDouble(), C(0xffffff, (byte)(90 + rng.Next(160))));
        Glow(c, x + w * 0.68f, y + 62, 70, C(0xd8e0ff, 120));
        Dot(c, x + w * 0.68f, y + 62, 24, C(0xf4f0e0));
        // The dark disc is a little smaller than the moon (21 against 24) and sits 9 right and 7
        // up, so a bright sliver stays at the lower left. Its colour is close to the sky at that
        // height.
        Dot(c, x + w * 0.68f + 9, y + 55, 21, C(0x0e1640)); // a crescent
        // Starting 6 left of the pane lets the clip cut into the first tower, so the row seems to
        // go on past the frame. Towers advance by 22 to 47, and drawing them 3 narrower leaves a
        // gap of sky.
        var bx = x - 6;
        while (bx < x + w)
        {
            var bw = 22 + rng.Next(26);
            var bh = 50 + rng.Next(90);
            using var body = Fill(C(0x0a0c22));
            c.DrawRect(bx, y + h - bh, bw - 3, bh, body);
            for (var wy = y + h - bh + 8; wy < y + h - 6; wy += 11)
                for (var wx = bx + 4; wx < bx + bw - 8; wx += 8)
                    if (rng.Next(3) == 0)
                    {
                        using var lit = Fill(C(0xffd890, (byte)(110 + rng.Next(140))));
                        c.DrawRect(wx, wy, 3.5f, 5, lit);
                    }
            bx += bw;
        }
        c.Restore();
        using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = Wood };
        c.DrawRect(x, y, w, h, frame);
        // The same paint is reused with a thinner stroke for the cross, so the outer frame has to
        // be drawn before this change.
        frame.StrokeWidth = 7;
        c.DrawLine(x + w / 2, y, x + w / 2, y + h, frame);
        c.DrawLine(x, y + h * 0.45f, x + w, y + h * 0.45f, frame);
        using var sill = Fill(C(0x7a5444));
        c.DrawRoundRect(x - 18, y + h + 2, w + 36, 12, 3, 3, sill);
        // A small plant on the sill.
        using var pot = Fill(C(0xc0603a));
        // The pot ends 2 below the pane, exactly where the sill begins, so it seems to stand on
        // it. The leaves are drawn after it and dip 2 into its rim.
        c.DrawRect(x + 22, y + h - 22, 24, 24, pot);
        using var leaf = Fill(C(0x3a8a5a));
        for (var k = 0; k < 5; k++) c.DrawOval(new SKRect(x + 18 + k * 6, y + h - 48 + (k % 2) * 8, x + 28 + k * 6, y + h - 20), leaf);
    }

    private static void Curtain(SKCanvas c, float x, float y, float w, float h, bool right)
    {
        using var p = new SKPaint { IsAntialias = true };
        // The five colours are evenly spaced across the width because no positions are given, and
        // they read as folds. The shader uses canvas coordinates, so it has to start at this
        // curtain's own x.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(x, 0), new SKPoint(x + w, 0),
            [Plum, Mix(Plum, C(0x000000), 0.35f), Plum, Mix(Plum, C(0xffffff), 0.15f), Plum], null, SKShaderTileMode.Clamp);
        using var path = new SKPath();
        // Gathered at the top, tied back at two thirds, flaring to the floor of the window.
        var tie = y + h * 0.62f;
        // The inner side faces the window. The left curtain (272, width 46) has inner 318 and
        // outer 272; the right one (492) has inner 492 and outer 538. One path then serves both,
        // with the signs of the small offsets flipped.
        var inner = right ? x : x + w;
        var outer = right ? x + w : x;
        path.MoveTo(outer, y);
        path.LineTo(inner, y);
        // The inner edge curves in to the middle of the curtain at the tie, then flares 6 past its
        // starting line at the bottom. For the left one that is 318 at the top, 295 at the tie and
        // 324 at the foot.
        path.QuadTo(inner + (right ? 14 : -14), tie - 40, (inner + outer) / 2, tie);
        path.QuadTo(inner, tie + 50, inner + (right ? -6 : 6), y + h);
        path.LineTo(outer, y + h);
        path.Close();
        c.DrawPath(path, p);
        using var band = Fill(C(0xe8b060));
        // Inner and outer swap places between the two sides, so the smaller one gives the band's
        // left edge.
        c.DrawRoundRect(Math.Min(inner, outer) + 4, tie - 4, w - 8, 8, 3, 3, band);
    }

    /// <summary>
    /// Draws a tilted sheet and lets art fill it. The art gets its own origin at (0, 0) and a size
    /// 10 smaller each way, so a 104 × 146 poster gives it 94 × 136; it must undo any canvas state
    /// it saves.
    /// </summary>
    private static void Poster(SKCanvas c, float x, float y, float w, float h, float degrees, Action<SKCanvas, float, float> art)
    {
        c.Save();
        c.RotateDegrees(degrees, x + w / 2, y + h / 2);
        using (var shadow = Fill(C(0x000000, 70))) c.DrawRect(x + 4, y + 5, w, h, shadow);
        using (var paper = Fill(C(0xf0e8d8))) c.DrawRect(x, y, w, h, paper);
        // This second save holds just the clip and the shift for the art. Undoing it before the
        // pin puts the pin back in wall coordinates, while the outer save still keeps it tilted
        // with the paper.
        c.Save();
        c.ClipRect(new SKRect(x + 5, y + 5, x + w - 5, y + h - 5));
        c.Translate(x + 5, y + 5);
        art(c, w - 10, h - 10);
        c.Restore();
        using var pin = Fill(C(0xe04a5a));
        c.DrawCircle(x + w / 2, y + 4, 3.5f, pin);
        c.Restore();
    }

    // A rider on a neon road under a striped sun: the hero's favourite game.
    private static void RiderPoster(SKCanvas c, float w, float h)
    {
        Gradient(c, (int)w, (int)h, [C(0x2a0e4a), C(0x8a2a7a), C(0xff7a5a)]);
        Dot(c, w / 2, h * 0.42f, w * 0.28f, C(0xffd060));
        // The bars thicken from 2 to 5 while their spacing stays at 6, so the sun shows through in
        // ever thinner slices. They take the gradient's middle colour and blend with the sky
        // beside the sun.
        using (var band = Fill(C(0x8a2a7a))) for (var k = 0; k < 4; k++) c.DrawRect(0, h * 0.42f + k * 6, w, 2 + k, band);
        using (var ground = Fill(C(0x140822))) c.DrawRect(0, h * 0.58f, w, h * 0.42f, ground);
        using var line = new SKPaint { IsAntialias = true, Color = C(0x40e0ff), StrokeWidth = 1.5f };
        // The lines stand 4 apart at the horizon and 0.3 w apart at the bottom. The outer two end
        // at 0.6 w from the middle, beyond the paper's half-width, and rely on Poster's clip.
        for (var k = -2; k <= 2; k++) c.DrawLine(w / 2 + k * 4, h * 0.58f, w / 2 + k * w * 0.3f, h, line);
        using var rider = Fill(C(0x05020a));
        c.DrawCircle(w / 2, h * 0.78f, 6, rider);
        c.DrawRect(w / 2 - 5, h * 0.8f, 10, 12, rider);
    }

    private static void WavePoster(SKCanvas c, float w, float h)
    {
        Gradient(c, (int)w, (int)h, [C(0x0a2a4a), C(0x1a6a8a)]);
        using var bar = Fill(C(0x7affd0));
        for (var k = 0; k < 9; k++)
        {
            // The factor stays between 0.2 and 1.2, so no bar vanishes or turns upside down. With
            // h = 110 the first bar (sine 0) is 0.7 × 110 × 0.45, about 35 high, measured up from
            // the common foot at 0.75 h.
            var bh = (MathF.Sin(k * 1.3f) * 0.5f + 0.7f) * h * 0.45f;
            c.DrawRoundRect(6 + k * (w - 12) / 9, h * 0.75f - bh, (w - 12) / 9 - 3, bh, 2, 2, bar);
        }
        using var band = Fill(C(0xffffff, 200));
        c.DrawRect(8, h * 0.84f, w - 16, 4, band);
        c.DrawRect(16, h * 0.9f, w - 32, 3, band);
    }

    private static void MoonPoster(SKCanvas c, float w, float h)
    {
        Gradient(c, (int)w, (int)h, [C(0x101030), C(0x302060)]);
        Glow(c, w / 2, h * 0.4f, w * 0.5f, C(0xffe8c0, 120));
        Dot(c, w / 2, h * 0.4f, w * 0.24f, C(0xfff4d8));
        Dot(c, w / 2 + 8, h * 0.36f, w * 0.2f, C(0x1c1a44));
        for (var k = 0; k < 6; k++) Star(c, 10 + k * 14, h * 0.8f - (k % 2) * 10, 3, C(0xffffff, 200));
    }

    private static void Trophy(SKCanvas c, float x, float y)
    {
        using var gold = new SKPaint { IsAntialias = true };
        gold.Shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(x + 40, y + 48), [C(0xfff0b0), C(0xd09030)], null, SKShaderTileMode.Clamp);
        using var cup = new SKPath();
        cup.MoveTo(x + 6, y);
        cup.LineTo(x + 34, y);
        cup.QuadTo(x + 34, y + 26, x + 20, y + 30);
        cup.QuadTo(x + 6, y + 26, x + 6, y);
        c.DrawPath(cup, gold);
        c.DrawRect(x + 17, y + 30, 6, 10, gold);
        c.DrawRoundRect(x + 8, y + 40, 24, 8, 2, 2, gold);
        using var handle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = C(0xe0a840) };
        // Skia measures angles clockwise from the right. This arc goes from the bottom round the
        // left side to the top; the next starts at the top and goes round the right side.
        c.DrawArc(new SKRect(x - 2, y + 2, x + 12, y + 18), 90, 180, false, handle);
        c.DrawArc(new SKRect(x + 28, y + 2, x + 42, y + 18), 270, 180, false, handle);
    }

    // Two sagging strings of warm bulbs across the top of the wall.
    private static void StringLights(SKCanvas c)
    {
        using var wire = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Color = C(0x0a0810) };
        SKColor[] bulbs = [C(0xffd070), C(0xff8a70), C(0x90e0ff), C(0xfff0a0), C(0xd0a0ff)];
        // The count runs on across both strings. Each has seven bulbs, so with five colours the
        // second string begins at index 7 % 5 = 2 and doesn't repeat the first.
        var n = 0;
        for (var s = 0; s < 2; s++)
        {
            float x0 = s * 270, x1 = x0 + 270, sag = 34;
            using var path = new SKPath();
            path.MoveTo(x0, 70);
            // A quadratic curve passes halfway to its control point, so the control is placed at
            // twice the sag: 138 for a lowest point at 104.
            path.QuadTo((x0 + x1) / 2, 70 + sag * 2, x1, 70);
            c.DrawPath(path, wire);
            for (var k = 1; k < 8; k++)
            {
                var t = k / 8f;
                var x = x0 + (x1 - x0) * t;
                // This is the same curve worked out at t, plus 6 so that the bulb hangs below the
                // wire. At t = 0.5 it gives 70 + 34 + 6 = 110. A change to the wire's shape has to
                // be made here too.
                var y = 70 + 2 * (1 - t) * t * sag * 2 + 6;
                var color = bulbs[n++ % bulbs.Length];
                Glow(c, x, y + 5, 22, color.WithAlpha(150));
                using var socket = Fill(C(0x1a1420));
                c.DrawRect(x - 2.5f, y - 5, 5, 5, socket);
                using var bulb = Fill(color);
                c.DrawOval(new SKRect(x - 4, y - 1, x + 4, y + 11), bulb);
            }
        }
    }

    private static void Bed(SKCanvas c)
    {
        // Headboard, frame and legs in wood; the mattress's top is at 125, where the hero lies.
        using var wood = new SKPaint { IsAntialias = true };
        // One shader in layer coordinates serves the whole frame, so headboard, legs and rail
        // darken together with height. The rail is drawn last and hides the tops of the legs.
        wood.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 30), new SKPoint(0, 230), [Wood, WoodDark], null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(6, 30, 44, 190, 18, 18, wood);
        c.DrawRoundRect(330, 92, 24, 128, 10, 10, wood);
        c.DrawRect(14, 200, 10, 36, wood);
        c.DrawRect(334, 200, 10, 36, wood);
        c.DrawRoundRect(10, 168, 344, 44, 8, 8, wood);
        using (var knob = Fill(C(0xe8b060))) { c.DrawCircle(28, 40, 6, knob); c.DrawCircle(342, 98, 5, knob); }
        // The mattress and a patchwork quilt folded over its foot.
        using (var mattress = new SKPaint { IsAntialias = true })
        {
            mattress.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 120), new SKPoint(0, 175), [C(0xe6def6), C(0xa8a0c8)], null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(30, 120, 304, 56, 12, 12, mattress);
        }
        using (var quilt = new SKPaint { IsAntialias = true })
        {
            quilt.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 112), new SKPoint(0, 186), [C(0x8a5aa8), C(0x5a3478)], null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(170, 112, 166, 74, 14, 14, quilt);
            using var patch = Fill(C(0xe8b060, 90));
            for (var k = 0; k < 5; k++)
                for (var r = 0; r < 2; r++)
                    if ((k + r) % 2 == 0) c.DrawRoundRect(180 + k * 30, 124 + r * 28, 24, 22, 4, 4, patch);
            using var stitch = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = C(0xffffff, 70), PathEffect = SKPathEffect.CreateDash([4, 3], 0) };
            c.DrawRoundRect(174, 116, 158, 66, 12, 12, stitch);
        }
        // The pillow under the hero's head.
        using var pillow = new SKPaint { IsAntialias = true };
        pillow.Shader = SKShader.CreateRadialGradient(new SKPoint(95, 110), 70, [C(0xffffff), C(0xc8c0e0)], null, SKShaderTileMode.Clamp);
        // The pillow comes last because it overlaps the headboard's edge at 50 and the mattress's
        // top at 120.
        c.DrawRoundRect(44, 92, 108, 40, 18, 18, pillow);
    }

    private static void Guitar(SKCanvas c)
    {
        c.Save();
        // The pivot is low in the body, so the base hardly moves while the top of the neck leans
        // about 27 to the left.
        c.RotateDegrees(-8, 30, 200);
        using var neck = Fill(C(0x2a1a14));
        c.DrawRect(26, 8, 8, 120, neck);
        c.DrawRoundRect(22, 0, 16, 18, 3, 3, neck);
        using var body = new SKPaint { IsAntialias = true };
        // Both ovals share this shader, centred in the lower one, so the shading runs across their
        // join. Parts more than 46 from the centre, such as the top of the upper oval, keep the
        // darkest colour.
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(30, 170), 46, [C(0xffb060), C(0xc0602a), C(0x6a2a14)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        c.DrawOval(new SKRect(10, 112, 50, 160), body);
        c.DrawOval(new SKRect(4, 146, 56, 214), body);
        using var hole = Fill(C(0x1a0a06));
        c.DrawCircle(30, 160, 8, hole);
        using var strings = new SKPaint { IsAntialias = true, Color = C(0xf0e8d0, 180), StrokeWidth = 0.8f };
        for (var k = -1; k <= 1; k++) c.DrawLine(30 + k * 2, 10, 30 + k * 2, 196, strings);
        c.Restore();
    }

    private static void Desk(SKCanvas c)
    {
        using var wood = new SKPaint { IsAntialias = true };
        wood.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 190), [C(0x7a5040), WoodDark], null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(0, 20, 150, 14, 4, 4, wood);
        c.DrawRect(8, 34, 10, 156, wood);
        c.DrawRect(70, 34, 78, 120, wood);
        using (var seam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = C(0x1a0e14, 160) })
        {
            c.DrawRect(76, 42, 66, 48, seam);
            c.DrawRect(76, 96, 66, 50, seam);
        }
        using (var knob = Fill(C(0xe8b060))) { c.DrawCircle(109, 66, 3.5f, knob); c.DrawCircle(109, 121, 3.5f, knob); }
        c.DrawRect(132, 154, 10, 36, wood);
        // Books, the phone's charger glow and headphones.
        SKColor[] covers = [C(0x4a8ad0), C(0xd05a5a), C(0x5ab07a)];
        for (var k = 0; k < 3; k++)
        {
            using var book = Fill(covers[k]);
            // The first book lies at 12 to 20, right on the desk top. Each next one is 8 higher, 2
            // further in and 4 narrower, which keeps the pile centred on x = 28.
            c.DrawRoundRect(4 + k * 2, 12 - k * 8 + 0, 48 - k * 4, 8, 2, 2, book);
        }
        using var band = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = C(0x22202c) };
        // The band is the upper half of a circle whose ends, at y = 13, fall inside the two cups
        // drawn over them.
        c.DrawArc(new SKRect(58, -4, 92, 30), 180, 180, false, band);
        using var cup = Fill(C(0x22202c));
        c.DrawRoundRect(54, 8, 10, 14, 4, 4, cup);
        c.DrawRoundRect(86, 8, 10, 14, 4, 4, cup);
    }

    private static void Lamp(SKCanvas c)
    {
        using var metal = Fill(C(0x2a2434));
        c.DrawOval(new SKRect(14, 100, 56, 110), metal);
        using var arm = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = C(0x2a2434), StrokeCap = SKStrokeCap.Round };
        c.DrawLine(35, 104, 24, 68, arm);
        // The arm ends at y = 40, inside the shade, which reaches down to 44 and is drawn over it.
        c.DrawLine(24, 68, 38, 40, arm);
        // The shade, lit from inside.
        using var shade = new SKPaint { IsAntialias = true };
        shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 44), [C(0xffe0a0), C(0xf09040)], null, SKShaderTileMode.Clamp);
        using var path = new SKPath();
        path.MoveTo(22, 8);
        path.LineTo(48, 8);
        path.LineTo(64, 44);
        path.LineTo(6, 44);
        path.Close();
        c.DrawPath(path, shade);
        Glow(c, 35, 48, 18, C(0xfff4d0, 230));
    }
}
