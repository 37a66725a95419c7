/*
 * Supplies the painting jobs for several layered scenes and the small drawing pieces they are
 * built from. All yields the jobs in order and passes on those for the room, the dial and the
 * avatars; painting waits until a job is called. Layer then creates a transparent bitmap, lends
 * its canvas to a lambda and returns the result. Inside a layer the order of calls is the depth,
 * back to front. The pieces take place, size and colours as arguments, and where they scatter
 * things they use a Random with a fixed seed, so changing the order of its draws changes the
 * picture.
 */
using SkiaSharp;

namespace Quvarel.Tools.StoryPainter;

/// <summary>
/// Pairs a picture's name with the work of making it. The jobs listed in this class paint a new
/// bitmap on each call to Paint, and the caller then owns that bitmap and has to dispose of it.
/// </summary>
public sealed record Job(string Name, Func<SKBitmap> Paint);

/// <summary>The pictures, each a layer the scenes move on their own: skies behind, ridges and roofs in front.</summary>
public static partial class Scenes
{
    /// <summary>
    /// This is an iterator, so taking a job costs next to nothing, and a caller can pick some by
    /// name without painting the others.
    /// </summary>
    public static IEnumerable<Job> All()
    {
        // The intro: night over Tolvi, lanterns still lit.
        yield return new("cut_sky", () => Sky(540, 960, [C(0x0b0a22), C(0x1c1640), C(0x3a2450)], 11, 140, moon: (410, 300, 46)));
        // The mist is drawn last so that it veils the pagoda's foot at 300: with y = 330 its band
        // runs from 250 to 450.
        yield return new("cut_far", () => Layer(900, 520, c =>
        {
            Ridge(c, 900, 520, 250, 90, 3, C(0x4a3c7a), C(0x1e1a3c), 0.9f);
            Pagoda(c, 610, 300, 120, C(0x221d42));
            Mist(c, 900, 520, 330, C(0x6a5a9a, 60));
        }));
        yield return new("cut_near", () => Layer(900, 440, c =>
        {
            Ridge(c, 900, 440, 200, 70, 7, C(0x241d44), C(0x0a0818), 1.4f);
            Torii(c, 260, 230, 150, C(0x07060f));
            // Plain arithmetic makes the row look uneven. Heights are 90 plus i * 37 % 50, so the
            // first three are 90, 127 and 114, and they stand at x = 40, 150 and 260.
            for (var i = 0; i < 9; i++) Pine(c, 40 + i * 97 + (i % 3) * 13, 250 + (i % 2) * 30, 90 + (i * 37 % 50), C(0x07060f));
        }));
        yield return new("cut_ground", () => Layer(800, 220, c => Ground(c, 800, 220, C(0x05040b), C(0x2c2440), grass: true)));
        yield return new("lantern", () => Layer(96, 140, Lantern));
        // The radius of 64 is half the layer's size, so the light fades to nothing exactly at the
        // edges and shows no square outline.
        yield return new("glow", () => Layer(128, 128, c => Glow(c, 64, 64, 64, C(0xffffff))));
        yield return new("rider", () => Layer(160, 200, c => Rider(c, C(0x05040b))));

        // The finale: dawn over the valley, every lantern lit again.
        yield return new("fin_sky", () => Sky(540, 960, [C(0x2a1c4e), C(0x8a4a78), C(0xf29a6a), C(0xffd49a)], 5, 60, moon: null));
        yield return new("fin_sun", () => Layer(320, 320, Sun));
        yield return new("fin_far", () => Layer(900, 520, c =>
        {
            Ridge(c, 900, 520, 230, 100, 5, C(0x9a5a86), C(0x6a3a6a), 0.8f);
            Mist(c, 900, 520, 300, C(0xffc8a0, 90));
        }));
        // The village lays a solid ground from 300 down, which hides the ridge there. The pagoda
        // comes after it, with its foot at 250 on the slope.
        yield return new("fin_near", () => Layer(900, 440, c =>
        {
            Ridge(c, 900, 440, 190, 60, 9, C(0x4a2848), C(0x241426), 1.2f);
            Village(c, 900, 440, C(0x241426), C(0xffb050));
            Pagoda(c, 720, 250, 110, C(0x241426));
        }));
        yield return new("fin_ground", () => Layer(800, 320, c => Ground(c, 800, 320, C(0x1a0e1c), C(0x6a3a50), grass: true)));

        // The main story's end: the pair on the roof under a sky of ribbons, the crown above the city.
        yield return new("end_sky", () => Sky(540, 960, [C(0x050818), C(0x0e1a40), C(0x28306a)], 21, 220, moon: null, aurora: true));
        yield return new("end_city", () => Layer(900, 420, c => City(c, 900, 420, C(0x0a0f26), C(0xffd890))));
        yield return new("end_roof", () => Layer(700, 420, c => Roof(c, 700, 420, C(0x06080f))));
        yield return new("end_crown", () => Layer(320, 320, Crown));

        // The second hub: one backdrop per level, the dawn of level 1 round to the dawn again.
        for (var i = 0; i < Hub.Length; i++)
        {
            // The loop variable is shared by the lambdas, and they run later. Without this copy,
            // jobs painted after the loop would read level 12, one past the end of Hub. The name
            // is built at once: level 0 gives hub_01.
            var level = i;
            yield return new($"hub_{level + 1:00}", () => HubBackdrop(level));
        }
        yield return new("hub_ridge", () => Layer(900, 420, c =>
        {
            // Black with partial alpha darkens whatever lies behind, so this ridge isn't tied to
            // the colours of any one backdrop.
            Ridge(c, 900, 420, 170, 60, 13, C(0x000000, 170), C(0x000000, 230), 1.2f);
            for (var i = 0; i < 7; i++) Pine(c, 60 + i * 130, 230 + (i % 2) * 25, 80 + i * 29 % 40, C(0x000000, 230));
        }));
        foreach (var job in RoomJobs()) yield return job;
        foreach (var job in DialJobs()) yield return job;
        foreach (var job in AvatarJobs()) yield return job;
    }

    /// <summary>
    /// The index is the level and the length sets how many backdrops All yields, so a new entry
    /// adds a job. Top and Low are the ends of the sky and are mixed again for the land; Glow
    /// colours the light. Motif picks the subject: 0 sun, 1 pines, 2 river, 3 pagoda, 4 torii, 5
    /// moon.
    /// </summary>
    private static readonly (SKColor Top, SKColor Low, SKColor Glow, int Motif)[] Hub =
    [
        (C(0x3a1c40), C(0xe07a6a), C(0xffc890), 0), (C(0x0e2a22), C(0x4a7a52), C(0xc8e8a0), 1),
        (C(0x0a1a3a), C(0x3a7aa8), C(0xa8e0ff), 2), (C(0x3a2a0a), C(0xc8962e), C(0xffe08a), 3),
        (C(0x3a140a), C(0xc0502a), C(0xffa060), 4), (C(0x1e2230), C(0x7a8498), C(0xe0e8f0), 5),
        (C(0x3a0a14), C(0xb02a3a), C(0xff8a8a), 3), (C(0x1c0e3a), C(0x6a3ab0), C(0xd0a0ff), 2),
        (C(0x05081a), C(0x1c2a50), C(0xc0d0ff), 5), (C(0x0e1430), C(0x3a5090), C(0xa0c0ff), 1),
        (C(0x2a2018), C(0x8a7058), C(0xf0d8b0), 4), (C(0x40201e), C(0xe8905a), C(0xffe0a0), 0),
    ];

    private static SKBitmap HubBackdrop(int level)
    {
        var (top, low, glow, motif) = Hub[level];
        return Layer(540, 960, c =>
        {
            Gradient(c, 540, 960, [top, Mix(top, low, 0.5f), low]);
            // The level is part of this seed and of both ridge seeds, so levels that share a motif
            // still differ in stars and skyline.
            var rng = new Random(100 + level);
            for (var i = 0; i < 80; i++)
                Dot(c, (float)rng.NextDouble() * 540, (float)rng.NextDouble() * 520, 0.6f + (float)rng.NextDouble() * 1.4f, C(0xffffff, (byte)(40 + rng.Next(140))));
            // The remainder moves the light in turn to x = 150, 270 and 390 for levels 0, 1 and 2,
            // then starts over.
            Glow(c, 270 + (level % 3 - 1) * 120, 560, 300, glow.WithAlpha(110));
            // The sky's own light goes behind the far ridge; what stands on the land goes in front of it.
            if (motif == 0) { Glow(c, 380, 520, 70, glow.WithAlpha(255)); Dot(c, 380, 520, 44, glow); } // sun
            // The second disc, in the sky's top colour, covers most of the moon and leaves a
            // crescent at the lower left.
            if (motif == 5) { Glow(c, 150, 240, 60, C(0xffffff, 200)); Dot(c, 150, 240, 34, C(0xf4f0e0)); Dot(c, 165, 232, 30, top); } // moon
            c.Save();
            // Ridge fills down to its own h, so the shift and the height must add up to the
            // canvas: 380 + 580 = 960 here and 560 + 400 for the nearer ridge. The middle line of
            // this one lands at 380 + 260 = 640.
            c.Translate(0, 380);
            Ridge(c, 540, 580, 260, 80, 31 + level, Mix(top, low, 0.25f), top, 1f);
            c.Restore();
            var land = Mix(top, C(0x000000), 0.35f);
            // Motifs 0 and 5 have no case because they are drawn above, before the far ridge. The
            // subjects drawn here come before the near ridge, which then covers what lies below
            // its crest, around 760.
            switch (motif)
            {
                case 1: for (var i = 0; i < 12; i++) Pine(c, i * 48 + 10, 760 - (i % 3) * 20, 160 + (i * 53 % 70), land); break; // cedars
                case 2: River(c, glow); break;
                case 3:
                    Pagoda(c, 300, 740, 250, land);
                    // A tier is 250 / 5.2, about 48 high, so steps of 48 from 716 put one light
                    // near the middle of each tier. Changing the pagoda's size or foot means
                    // working these numbers out again.
                    for (var t = 0; t < 4; t++) { Glow(c, 300, 716 - t * 48, 22, glow.WithAlpha(200)); Dot(c, 300, 716 - t * 48, 5, glow); } // lit windows
                    break;
                case 4: Torii(c, 270, 770, 280, Mix(top, C(0xa02010), 0.45f)); break;
            }
            c.Save();
            c.Translate(0, 560);
            Ridge(c, 540, 400, 200, 50, 53 + level, Mix(top, C(0x000000), 0.5f), Mix(top, C(0x000000), 0.8f), 1.3f);
            c.Restore();
            // Six soft lights cross the upper sky from x = 50 to 490, at heights of 170 and 184 by
            // turns. They come last and so lie over the stars.
            for (var i = 0; i < 6; i++)
            {
                var x = 50 + i * 88f;
                var y = 150 + (i % 2) * 14f;
                Glow(c, x, y + 20, 40, glow.WithAlpha(90));
            }
        });
    }

    // ---- pieces ----

    private static SKColor C(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Blends each channel, alpha included, in a straight line: t = 0 gives a and t = 1 gives b.
    /// Keep t between 0 and 1, or a channel may leave the range of a byte. Fractions are dropped:
    /// red 90 mixed 0.35 toward 0 is 58.5 and becomes 58.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Runs paint at once on a new canvas and returns the bitmap, which the caller must dispose of.
    /// The canvas ends with this call, so paint must not keep it. Clearing to transparent lets the
    /// layers behind show wherever nothing is drawn.
    /// </summary>
    private static SKBitmap Layer(int w, int h, Action<SKCanvas> paint)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        paint(canvas);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// The caller owns the new paint, hence the using at the places that call it.
    /// </summary>
    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Covers the rectangle from the current origin, so a caller who wants it elsewhere moves the
    /// canvas first, as Poster does. With no positions given the stops are evenly spaced: three
    /// stops fall at 0, h / 2 and h.
    /// </summary>
    private static void Gradient(SKCanvas c, int w, int h, SKColor[] stops)
    {
        using var p = new SKPaint();
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), stops, null, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, p);
    }

    private static void Dot(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Fill(color);
        c.DrawCircle(x, y, r, p);
    }

    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true };
        // Alpha falls to a third at 35% of the radius and to zero at the rim: 255, 85, 0. This
        // leaves a bright core with a wide faint halo. The colour itself stays the same, so the
        // fade doesn't turn grey.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [color, color.WithAlpha((byte)(color.Alpha / 3)), color.WithAlpha(0)],
            [0f, 0.35f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, p);
    }

    private static SKBitmap Sky(int w, int h, SKColor[] stops, int seed, int stars, (float X, float Y, float R)? moon, bool aurora = false)
    {
        return Layer(w, h, c =>
        {
            Gradient(c, w, h, stops);
            var rng = new Random(seed);
            for (var i = 0; i < stars; i++)
            {
                // The power pushes stars upward, so they thin out toward the horizon. A draw of
                // 0.5 becomes about 0.33, which on a 960-high sky is y = 190 instead of 288;
                // nothing falls below 0.6 h. Height is drawn before x, and the order matters for
                // the seed.
                var y = (float)Math.Pow(rng.NextDouble(), 1.6) * h * 0.6f;
                Dot(c, (float)rng.NextDouble() * w, y, 0.5f + (float)rng.NextDouble() * 1.5f, C(0xffffff, (byte)(60 + rng.Next(190))));
            }
            if (aurora)
                for (var band = 0; band < 3; band++)
                {
                    using var path = new SKPath();
                    var baseY = 180 + band * 90f;
                    path.MoveTo(0, baseY);
                    for (var x = 0; x <= w; x += 20) path.LineTo(x, baseY + MathF.Sin(x * 0.012f + band * 2) * 50 + MathF.Sin(x * 0.031f) * 16);
                    // The three ribbons narrow as they go down, 60, 46 and 32 wide at base heights
                    // of 180, 270 and 360. The blur set below turns these hard strokes into soft
                    // bands.
                    using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 60 - band * 14 };
                    p.Color = (band == 1 ? C(0x8affc8) : C(0x70a8ff)).WithAlpha(50);
                    p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
                    c.DrawPath(path, p);
                }
            // A null moon skips this step. The halo and the two spots scale with the radius, so a
            // moon of another size keeps its look.
            if (moon is { } m)
            {
                Glow(c, m.X, m.Y, m.R * 3.2f, C(0xd8d0ff, 90));
                Dot(c, m.X, m.Y, m.R, C(0xf2eee0));
                Dot(c, m.X - m.R * 0.3f, m.Y + m.R * 0.2f, m.R * 0.18f, C(0xd8d2c0));
                Dot(c, m.X + m.R * 0.35f, m.Y - m.R * 0.3f, m.R * 0.12f, C(0xd8d2c0));
            }
        });
    }

    /// <summary>A mountain line from a few sines, filled to the bottom with a gradient from its crest down.</summary>
    private static void Ridge(SKCanvas c, int w, int h, float baseY, float amplitude, int seed, SKColor crest, SKColor foot, float roughness)
    {
        var rng = new Random(seed);
        // Each later wave is quicker and flatter: amplitude 90 gives about 90, 38, 24 and 17.
        // ToArray is essential, because a lazy query would draw new random numbers at each x and
        // turn the smooth ridge into noise.
        var waves = Enumerable.Range(0, 4).Select(k => (F: (0.004f + (float)rng.NextDouble() * 0.006f) * (1 + k * 1.7f) * roughness,
            P: (float)rng.NextDouble() * 6.28f, A: amplitude / (1 + k * 1.4f))).ToArray();
        using var path = new SKPath();
        path.MoveTo(0, h);
        for (var x = 0; x <= w; x += 4)
        {
            var y = baseY;
            // Subtracting makes a positive sine a peak, since y grows downward. If the four waves
            // line up, the crest can rise about 1.87 times the amplitude above baseY, so leave
            // that much room at the top.
            foreach (var (f, ph, a) in waves) y -= MathF.Sin(x * f + ph) * a;
            path.LineTo(x, y);
        }
        path.LineTo(w, h);
        path.Close();
        using var p = new SKPaint { IsAntialias = true };
        // The gradient starts one amplitude above baseY; peaks higher than that simply keep the
        // crest colour.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - amplitude), new SKPoint(0, h), [crest, foot], null, SKShaderTileMode.Clamp);
        c.DrawPath(path, p);
    }

    private static void Mist(SKCanvas c, int w, int h, float y, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true };
        // The three stops are even, so the mist is strongest at y + 20 and gone at y - 80 and y +
        // 120. The rectangle ends on those same lines and shows no edge.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 80), new SKPoint(0, y + 120), [color.WithAlpha(0), color, color.WithAlpha(0)], null, SKShaderTileMode.Clamp);
        c.DrawRect(0, y - 80, w, 200, p);
    }

    private static void Pine(SKCanvas c, float x, float groundY, float height, SKColor color)
    {
        using var p = Fill(color);
        c.DrawRect(x - height * 0.03f, groundY - height * 0.25f, height * 0.06f, height * 0.25f, p);
        for (var t = 0; t < 4; t++)
        {
            // For a height of 100 the tiers start at 100, 82, 64 and 46 above the ground, each 30
            // tall, so neighbours overlap by 12. Half-widths grow from 14 to 35, and the lowest
            // tier ends at 16, where the trunk shows.
            var top = groundY - height + t * height * 0.18f;
            var half = height * (0.14f + t * 0.07f);
            using var path = new SKPath();
            path.MoveTo(x, top);
            path.LineTo(x + half, top + height * 0.3f);
            path.LineTo(x - half, top + height * 0.3f);
            path.Close();
            c.DrawPath(path, p);
        }
    }

    /// <summary>Tiers of curved roofs on a trunk, a spire on top.</summary>
    private static void Pagoda(SKCanvas c, float x, float groundY, float size, SKColor color)
    {
        using var p = Fill(color);
        var tiers = 4;
        // Four tiers of size / 5.2 leave room for the last roof. The spire adds more, so the whole
        // stands about 1.13 times size: 120 gives roughly 135 above groundY.
        var tierH = size / (tiers + 1.2f);
        for (var t = 0; t < tiers; t++)
        {
            var y = groundY - t * tierH;
            // Each tier is narrower by 0.07 of the size, from 0.42 down to 0.21. The roof spreads
            // past the walls and rises 0.35 of a tier into the next one, which joins the tiers
            // into one outline.
            var half = size * (0.42f - t * 0.07f);
            c.DrawRect(x - half * 0.6f, y - tierH, half * 1.2f, tierH, p);
            using var roof = new SKPath();
            roof.MoveTo(x - half * 1.25f, y - tierH * 0.95f);
            roof.QuadTo(x - half * 0.6f, y - tierH * 1.05f, x - half * 0.5f, y - tierH * 1.35f);
            roof.LineTo(x + half * 0.5f, y - tierH * 1.35f);
            roof.QuadTo(x + half * 0.6f, y - tierH * 1.05f, x + half * 1.25f, y - tierH * 0.95f);
            roof.Close();
            c.DrawPath(roof, p);
        }
        // This is 4.3 tiers up, just under the last roof's top at 4.35, so the spire grows out of
        // the roof without a gap.
        var topY = groundY - tiers * tierH - tierH * 0.3f;
        c.DrawRect(x - size * 0.012f, topY - size * 0.3f, size * 0.024f, size * 0.3f, p);
        for (var k = 0; k < 4; k++) c.DrawCircle(x, topY - size * (0.06f + k * 0.06f), size * 0.022f, p);
    }

    private static void Torii(SKCanvas c, float x, float groundY, float size, SKColor color)
    {
        using var p = Fill(color);
        var w = size * 0.9f;
        c.DrawRect(x - w * 0.36f, groundY - size * 0.8f, size * 0.07f, size * 0.8f, p);
        // The post's own width is taken off so that its outer edge mirrors the left post's, 0.36 w
        // from the middle.
        c.DrawRect(x + w * 0.36f - size * 0.07f, groundY - size * 0.8f, size * 0.07f, size * 0.8f, p);
        c.DrawRect(x - w * 0.45f, groundY - size * 0.66f, w * 0.9f, size * 0.05f, p);
        using var beam = new SKPath();
        beam.MoveTo(x - w * 0.62f, groundY - size * 0.86f);
        // The curve passes halfway to its control, so the beam dips from 0.86 of the size at the
        // ends to 0.83 in the middle. The underside does the same, 0.08 lower, which keeps the
        // thickness even.
        beam.QuadTo(x, groundY - size * 0.8f, x + w * 0.62f, groundY - size * 0.86f);
        beam.LineTo(x + w * 0.58f, groundY - size * 0.78f);
        beam.QuadTo(x, groundY - size * 0.72f, x - w * 0.58f, groundY - size * 0.78f);
        beam.Close();
        c.DrawPath(beam, p);
    }

    private static void Ground(SKCanvas c, int w, int h, SKColor dark, SKColor road, bool grass)
    {
        using (var p = Fill(dark))
        {
            using var path = new SKPath();
            path.MoveTo(0, h);
            // The two sines keep the edge between 23 and 57, well above the road at 100. That road
            // sits at fixed heights, so layers of different height carry it at the same place
            // below their top.
            for (var x = 0; x <= w; x += 8) path.LineTo(x, 40 + MathF.Sin(x * 0.01f) * 12 + MathF.Sin(x * 0.037f) * 5);
            path.LineTo(w, h);
            path.Close();
            c.DrawPath(path, p);
            if (grass)
            {
                // The seed comes from the size, so the 220-high and 320-high layers get different
                // grass, the same on each run.
                var rng = new Random(w + h);
                using var blade = new SKPaint { IsAntialias = true, Color = dark, Style = SKPaintStyle.Stroke, StrokeWidth = 2.2f, StrokeCap = SKStrokeCap.Round };
                for (var i = 0; i < 260; i++)
                {
                    var x = (float)rng.NextDouble() * w;
                    // Roots follow the broad wave of the hill, 4 lower than its base line. Blades
                    // rise 8 to 30 from there and lean up to 5 either way.
                    var y = 44 + MathF.Sin(x * 0.01f) * 12;
                    var len = 8 + (float)rng.NextDouble() * 22;
                    c.DrawLine(x, y, x + ((float)rng.NextDouble() - 0.5f) * 10, y - len, blade);
                }
            }
        }
        // The road the rider takes, catching the sky's light along its edge.
        using var roadPaint = new SKPaint { IsAntialias = true };
        // The lower end of the gradient is the ground's own colour, so the road melts into it at
        // 140 and shows a clear edge at the top alone.
        roadPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 100), new SKPoint(0, 140), [road, dark], null, SKShaderTileMode.Clamp);
        c.DrawRect(0, 100, w, 40, roadPaint);
        using var edge = new SKPaint { IsAntialias = true, Color = road.WithAlpha(200), StrokeWidth = 2 };
        c.DrawLine(0, 100, w, 100, edge);
    }

    private static void Lantern(SKCanvas c)
    {
        Glow(c, 48, 76, 48, C(0xffa040, 150));
        using var cap = Fill(C(0x2a1408));
        c.DrawRect(46, 0, 4, 16, cap);
        c.DrawRoundRect(30, 14, 36, 10, 3, 3, cap);
        c.DrawRoundRect(30, 122, 36, 10, 3, 3, cap);
        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(48, 70), 46, [C(0xfff0b0), C(0xff9a40), C(0xc0401c)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        c.DrawOval(new SKRect(16, 20, 80, 126), body);
        using var rib = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f, Color = C(0x8a2a10, 150) };
        for (var k = 1; k < 7; k++)
        {
            var y = 20 + k * 106 / 7f;
            // Solves the body's ellipse, centred at (48, 73) with half-axes 32 and 53, so that
            // each rib ends on its outline. At k = 1, y is about 35 and half about 22. Running k
            // from 1 to 6 keeps y inside the ellipse and the root above zero.
            var half = 32 * MathF.Sqrt(1 - MathF.Pow((y - 73) / 53f, 2));
            c.DrawLine(48 - half, y, 48 + half, y, rib);
        }
        c.DrawOval(new SKRect(34, 20, 62, 126), rib);
        // The cap paint has no stroke width, and Skia draws such a line as a hairline.
        c.DrawLine(48, 132, 48, 140, cap);
    }

    private static void Sun(SKCanvas c)
    {
        Glow(c, 160, 160, 160, C(0xffd080, 170));
        using var ray = new SKPaint { IsAntialias = true, Color = C(0xfff0c0, 60), StrokeWidth = 6, StrokeCap = SKStrokeCap.Round };
        for (var k = 0; k < 16; k++)
        {
            var a = k * MathF.PI / 8;
            // Rays start at 78, clear of the disc's 64, and end at 120 or 148 by turns, within the
            // glow's 160. The % comes before the +, so the 28 is added for odd rays.
            c.DrawLine(160 + MathF.Cos(a) * 78, 160 + MathF.Sin(a) * 78, 160 + MathF.Cos(a) * (120 + k % 2 * 28), 160 + MathF.Sin(a) * (120 + k % 2 * 28), ray);
        }
        using var disc = new SKPaint { IsAntialias = true };
        // The light centre is 10 up and left of the disc's own, which makes the sun look round
        // instead of flat.
        disc.Shader = SKShader.CreateRadialGradient(new SKPoint(150, 150), 70, [C(0xfffbe8), C(0xffd27a)], null, SKShaderTileMode.Clamp);
        c.DrawCircle(160, 160, 64, disc);
    }

    private static void Crown(SKCanvas c)
    {
        Glow(c, 160, 170, 160, C(0xa0d0ff, 170));
        using var path = new SKPath();
        path.MoveTo(80, 210);
        path.LineTo(70, 120);
        path.LineTo(115, 165);
        path.LineTo(160, 95);
        path.LineTo(205, 165);
        path.LineTo(250, 120);
        path.LineTo(240, 210);
        path.Close();
        using var gold = new SKPaint { IsAntialias = true };
        gold.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 95), new SKPoint(0, 215), [C(0xfff4c8), C(0xf0b848), C(0xb07020)], null, SKShaderTileMode.Clamp);
        c.DrawPath(path, gold);
        c.DrawRoundRect(76, 206, 168, 22, 6, 6, gold);
        // These are the three tips of the outline above; if the points of the crown move, these
        // must move with them.
        foreach (var (x, y) in new[] { (70f, 120f), (160f, 95f), (250f, 120f) }) { Glow(c, x, y, 22, C(0xffffff, 220)); Dot(c, x, y, 7, C(0xeaf6ff)); }
        Dot(c, 160, 180, 10, C(0x70c8ff));
        Dot(c, 115, 190, 7, C(0xff7090));
        Dot(c, 205, 190, 7, C(0x90ffb0));
    }

    private static void Village(SKCanvas c, int w, int h, SKColor roof, SKColor light)
    {
        // Each house takes three numbers, for x, y and size, so a change to one range leaves the
        // count of draws and the other values as they are.
        var rng = new Random(77);
        for (var i = 0; i < 14; i++)
        {
            var x = 30 + i * 62f + rng.Next(20);
            var y = 250 + rng.Next(60);
            var s = 34 + rng.Next(22);
            using var p = Fill(roof);
            c.DrawRect(x - s * 0.4f, y - s * 0.5f, s * 0.8f, s * 0.6f, p);
            using var r = new SKPath();
            r.MoveTo(x - s * 0.7f, y - s * 0.45f);
            r.QuadTo(x - s * 0.3f, y - s * 0.55f, x, y - s * 0.95f);
            r.QuadTo(x + s * 0.3f, y - s * 0.55f, x + s * 0.7f, y - s * 0.45f);
            r.Close();
            c.DrawPath(r, p);
            Glow(c, x, y - s * 0.2f, s * 0.5f, light.WithAlpha(120));
            using var win = Fill(light);
            c.DrawRect(x - s * 0.12f, y - s * 0.3f, s * 0.24f, s * 0.2f, win);
            // A lantern lit again on each street.
            Glow(c, x + s * 0.6f, y - s * 0.1f, 12, light.WithAlpha(220));
            Dot(c, x + s * 0.6f, y - s * 0.1f, 4, C(0xfff0c0));
        }
        using var ground = Fill(roof);
        // The ground has the roofs' colour and comes last, so it swallows whatever reaches below
        // 300 and joins the houses into one dark bank.
        c.DrawRect(0, 300, w, h - 300, ground);
    }

    private static void City(SKCanvas c, int w, int h, SKColor body, SKColor light)
    {
        var rng = new Random(5);
        var x = 0f;
        // Towers are 40 to 99 wide, drawn 4 narrower to leave gaps, and the last may run past the
        // right edge and be cut. With a mast of 30 the tallest reaches 369, which fits the
        // 420-high layer.
        while (x < w)
        {
            var bw = 40 + rng.Next(60);
            var bh = 120 + rng.Next(220);
            using var p = Fill(body);
            c.DrawRect(x, h - bh, bw - 4, bh, p);
            if (rng.Next(4) == 0) c.DrawRect(x + bw / 2f - 2, h - bh - 30, 3, 30, p);
            for (var wy = h - bh + 10; wy < h - 8; wy += 16)
                for (var wx = x + 6; wx < x + bw - 12; wx += 12)
                    if (rng.Next(3) == 0)
                    {
                        using var win = Fill(light.WithAlpha((byte)(120 + rng.Next(130))));
                        c.DrawRect(wx, wy, 5, 7, win);
                    }
            x += bw;
        }
    }

    private static void Roof(SKCanvas c, int w, int h, SKColor color)
    {
        using var p = Fill(color);
        using var path = new SKPath();
        path.MoveTo(0, h);
        path.LineTo(0, 90);
        path.LineTo(w * 0.55f, 60);
        path.LineTo(w, 90);
        path.LineTo(w, h);
        path.Close();
        c.DrawPath(path, p);
        // Its foot at 80 lies just below the slope there (about 75 to 79), so chimney and roof
        // join without a gap.
        c.DrawRect(w * 0.78f, 10, 36, 70, p); // chimney
        c.DrawRect(w * 0.2f, 0, 3, 70, p); // antenna
        c.DrawRect(w * 0.2f - 22, 12, 46, 3, p);
        c.DrawRect(w * 0.2f - 14, 26, 30, 3, p);
        using var tile = new SKPaint { IsAntialias = true, Color = C(0x3a4a80, 90), Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        for (var k = 0; k < 9; k++) c.DrawLine(0, 110 + k * 22, w, 110 + k * 22, tile);
        using var rim = new SKPaint { IsAntialias = true, Color = C(0x8ab0ff, 140), StrokeWidth = 2.5f };
        // The rim retraces the two slopes of the path above with the same numbers, so both must
        // change together.
        c.DrawLine(0, 90, w * 0.55f, 60, rim);
        c.DrawLine(w * 0.55f, 60, w, 90, rim);
    }

    /// <summary>A rider seen from the side: helmet, scarf in the wind, leaning on the handlebars of a light bike.</summary>
    private static void Rider(SKCanvas c, SKColor color)
    {
        // Body, limbs and bike use one colour and overlap freely, which gives a single silhouette.
        // That needs an opaque colour, as a translucent one would show the overlaps.
        using var p = Fill(color);
        using var wheel = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = 7 };
        c.DrawCircle(38, 166, 26, wheel);
        c.DrawCircle(124, 166, 26, wheel);
        using var frame = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(38, 166, 80, 128, frame);
        c.DrawLine(80, 128, 124, 166, frame);
        c.DrawLine(80, 128, 112, 112, frame);
        c.DrawLine(112, 112, 124, 166, frame);
        c.DrawOval(new SKRect(50, 70, 100, 132), p); // body
        c.DrawCircle(96, 58, 20, p); // head
        c.DrawLine(92, 88, 118, 110, frame); // arm
        c.DrawLine(70, 128, 86, 158, frame); // leg
        using var scarf = new SKPath();
        // The scarf runs from the neck back to x = 14, away from the handlebars at 112, so the
        // rider seems to move to the right.
        scarf.MoveTo(84, 76);
        scarf.QuadTo(50, 64, 14, 78);
        scarf.QuadTo(44, 82, 80, 88);
        scarf.Close();
        c.DrawPath(scarf, p);
    }

    private static void River(SKCanvas c, SKColor glow)
    {
        using var path = new SKPath();
        // The places are those of the 540 × 960 backdrop. The river is 40 wide at 600 and 220 at
        // the bottom; one curve goes down the left bank and the other comes back up the right. The
        // near ridge later covers its lower part.
        path.MoveTo(250, 600);
        path.CubicTo(200, 700, 420, 780, 300, 960);
        path.LineTo(520, 960);
        path.CubicTo(560, 780, 300, 700, 290, 600);
        path.Close();
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 600), new SKPoint(0, 960), [glow.WithAlpha(200), glow.WithAlpha(60)], null, SKShaderTileMode.Clamp);
        c.DrawPath(path, p);
    }
}
