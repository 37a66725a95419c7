/*
 * Lists and paints the hub's icons, each a job whose drawing runs later. Medallion draws a tier
 * from its row in Tiers, while the lock and the played ring are separate pictures made to the same
 * 128 by 128 centre so that they fit over it. Padlock serves both the lock overlay and the small
 * standalone mark, and Orb draws all three orbs from two colours and a lit flag.
 */
using SkiaSharp;

namespace Quvarel.Tools.StoryPainter;

/// <summary>
/// The second hub's level icons: one medallion per tier (dawn lantern for levels 1-4, crimson gate for 5-8, night
/// moon for 9-12), the lock laid over a level not open in the mode shown, the gold ring of a level already played,
/// and the orbs (empty, normal, hard). The level's number is the hub's own text over the medallion.
/// </summary>
public static partial class Scenes
{
    /// <summary>
    /// Indexed by tier from 0. A further row would get its own icon job, but Medallion would give
    /// it the moon motif, since its switch sends everything above 1 there.
    /// </summary>
    private static readonly (SKColor Rim, SKColor Light, SKColor Deep, SKColor Motif)[] Tiers =
    [
        (C(0xffd8a0), C(0xffa27a), C(0xc8505a), C(0xfff0c8)),
        (C(0xffd070), C(0xe0483a), C(0x6a1022), C(0xffc060)),
        (C(0xc8d8ff), C(0x6a6ad0), C(0x1a1a50), C(0xe8ecff)),
    ];

    private static IEnumerable<Job> DialJobs()
    {
        for (var t = 0; t < Tiers.Length; t++)
        {
            // A for loop has one variable for all its lambdas. They run after the jobs are listed,
            // when t is already 3, so without this copy each would index past the end of Tiers.
            var tier = t;
            yield return new($"icon_t{tier + 1}", () => Layer(128, 128, c => Medallion(c, tier)));
        }
        yield return new("icon_lock", () => Layer(128, 128, IconLock));
        // At scale 1.3 the badge's radius of 22 becomes 28.6, which still fits in 64 by 64 around
        // (32, 34).
        yield return new("lock_mark", () => Layer(64, 64, c => Padlock(c, 32, 34, 1.3f)));
        yield return new("icon_played", () => Layer(128, 128, PlayedRing));
        yield return new("orb_empty", () => Layer(32, 32, c => Orb(c, C(0xffffff, 70), C(0x000000, 90), lit: false)));
        yield return new("orb_normal", () => Layer(32, 32, c => Orb(c, C(0x8ae8ff), C(0x2a6ad0), lit: true)));
        yield return new("orb_hard", () => Layer(32, 32, c => Orb(c, C(0xff9a8a), C(0xc02030), lit: true)));
    }

    /// <summary>
    /// Layers go from back to front: glow, ring, face, motif, land, then highlight and edge. The
    /// ring's radius of 56 against the face's 49 leaves a visible rim 7 wide.
    /// </summary>
    private static void Medallion(SKCanvas c, int tier)
    {
        var (rim, light, deep, motif) = Tiers[tier];
        Glow(c, 64, 64, 64, light.WithAlpha(90));
        using (var ring = new SKPaint { IsAntialias = true })
        {
            ring.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 122), [rim, Mix(rim, deep, 0.55f)], null, SKShaderTileMode.Clamp);
            c.DrawCircle(64, 64, 56, ring);
        }
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateRadialGradient(new SKPoint(56, 46), 64, [light, deep], null, SKShaderTileMode.Clamp);
            c.DrawCircle(64, 64, 49, face);
        }
        c.Save();
        // Keeps motif and land on the face. It must end before the edge line, which is centred on
        // the same radius and would lose its outer half.
        using (var clip = new SKPath()) { clip.AddCircle(64, 64, 49); c.ClipPath(clip, antialias: true); }
        // At alpha 70 the motif is about 27 percent opaque, and where two of its shapes overlap,
        // as posts and crossbar of the gate do, it rises to about 47.
        var soft = motif.WithAlpha(70);
        switch (tier)
        {
            case 0: // a paper lantern
                using (var p = Fill(soft))
                {
                    c.DrawOval(new SKRect(40, 30, 88, 100), p);
                    c.DrawRect(54, 22, 20, 8, p);
                    c.DrawRect(54, 100, 20, 8, p);
                }
                using (var rib = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = deep.WithAlpha(60) })
                    for (var k = 1; k < 5; k++) c.DrawLine(42, 30 + k * 14, 86, 30 + k * 14, rib);
                break;
            case 1: // a shrine gate
                using (var p = Fill(soft))
                {
                    c.DrawRect(40, 46, 8, 62, p);
                    c.DrawRect(80, 46, 8, 62, p);
                    c.DrawRect(34, 50, 60, 6, p);
                    using var beam = new SKPath();
                    beam.MoveTo(24, 34);
                    beam.QuadTo(64, 42, 104, 34);
                    beam.LineTo(100, 44);
                    beam.QuadTo(64, 50, 28, 44);
                    beam.Close();
                    c.DrawPath(beam, p);
                }
                break;
            default: // a crescent among stars
                using (var p = Fill(soft)) c.DrawCircle(70, 56, 30, p);
                // Nothing is erased: a disc in the deep colour, shifted up and right, dims most of
                // the moon and leaves the crescent at its lower left.
                using (var cut = Fill(deep.WithAlpha(200))) c.DrawCircle(82, 48, 26, cut);
                for (var k = 0; k < 5; k++) Star(c, 30 + k * 17, 92 - (k % 2) * 12, 4, motif.WithAlpha(120));
                break;
        }
        // Waves of the land under every medallion.
        using (var land = Fill(deep.WithAlpha(150)))
        {
            using var path = new SKPath();
            path.MoveTo(10, 128);
            // The wave swings between 97 and 107, and adding the tier shifts its phase so the
            // icons differ. Steps of 4 from 10 land exactly on 118, and the straight sides lie
            // outside the clip's 15 to 113.
            for (var x = 10; x <= 118; x += 4) path.LineTo(x, 102 + MathF.Sin(x * 0.09f + tier) * 5);
            path.LineTo(118, 128);
            path.Close();
            c.DrawPath(path, land);
        }
        c.Restore();
        using var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = C(0xffffff, 110), StrokeCap = SKStrokeCap.Round };
        c.DrawArc(new SKRect(22, 22, 106, 106), 200, 60, false, shine);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = deep.WithAlpha(200) };
        c.DrawCircle(64, 64, 49, edge);
    }

    // Shades the medallion (its number still reads through) and pins a padlock badge on its rim.
    private static void IconLock(SKCanvas c)
    {
        // One pixel wider than the medallion's ring, so no bright edge shows around the veil.
        using (var veil = Fill(C(0x0a0814, 150))) c.DrawCircle(64, 64, 57, veil);
        Padlock(c, 96, 30, 1f);
    }

    /// <summary>The game's one lock mark: a gold padlock on a dark badge, centred on (x, y).</summary>
    private static void Padlock(SKCanvas c, float x, float y, float k)
    {
        c.Save();
        // Scales about (x, y) instead of the canvas origin. Without the shift back, the mark at
        // (32, 34) with scale 1.3 would land near (74, 78), outside its picture.
        c.Translate(x, y);
        c.Scale(k);
        c.Translate(-x, -y);
        using (var badge = Fill(C(0x1a1428, 230))) c.DrawCircle(x, y, 22, badge);
        using var shackle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4.5f, Color = C(0xc8c0d8) };
        // The upper half of a circle, ending at y - 7; the two lines carry it down to y, and the
        // body, drawn afterwards from y - 4, hides their ends.
        c.DrawArc(new SKRect(x - 9, y - 17, x + 9, y + 3), 180, 180, false, shackle);
        c.DrawLine(x - 9, y - 7, x - 9, y, shackle);
        c.DrawLine(x + 9, y - 7, x + 9, y, shackle);
        using var body = new SKPaint { IsAntialias = true };
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 4), new SKPoint(0, y + 16), [C(0xf0c060), C(0xa06a20)], null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(x - 14, y - 4, 28, 22, 5, 5, body);
        using var hole = Fill(C(0x3a2410));
        c.DrawCircle(x, y + 5, 3, hole);
        c.DrawRect(x - 1.2f, y + 5, 2.4f, 7, hole);
        c.Restore();
    }

    // A gold ring with small leaves: the level was played in this mode.
    private static void PlayedRing(SKCanvas c)
    {
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        // Begins and ends with the same colour, so no seam shows where the sweep closes. The five
        // stops are spread evenly, giving two bright and two dark places.
        ring.Shader = SKShader.CreateSweepGradient(new SKPoint(64, 64), [C(0xfff0b0), C(0xd09030), C(0xfff0b0), C(0xd09030), C(0xfff0b0)], null);
        c.DrawCircle(64, 64, 60, ring);
        using var leaf = Fill(C(0xf0c050));
        for (var k = 0; k < 12; k++)
        {
            // Twelve leaves 30 degrees apart, with the first turned about 15 degrees off the
            // horizontal.
            var a = k * MathF.PI / 6 + 0.26f;
            c.Save();
            c.Translate(64 + MathF.Cos(a) * 60, 64 + MathF.Sin(a) * 60);
            // The extra quarter turn points the leaf's long side along the radius, so it reaches
            // from 53 to 67 across the ring at 60. Save and Restore keep one leaf's turn from
            // adding to the next.
            c.RotateRadians(a + MathF.PI / 2);
            c.DrawOval(new SKRect(-3, -7, 3, 7), leaf);
            c.Restore();
        }
    }

    private static void Orb(SKCanvas c, SKColor light, SKColor deep, bool lit)
    {
        if (lit) Glow(c, 16, 16, 16, light.WithAlpha(140));
        using var body = new SKPaint { IsAntialias = true };
        // The gradient's centre sits up and left of the orb's, which reads as light from that
        // side. A lit orb starts white and passes through light at 35 percent; an unlit one stays
        // light until there, then runs to deep.
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(13, 12), 14, [lit ? C(0xffffff) : light, light, deep], [0, 0.35f, 1], SKShaderTileMode.Clamp);
        c.DrawCircle(16, 16, 10, body);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = lit ? C(0xffffff, 200) : C(0xffffff, 110) };
        c.DrawCircle(16, 16, 10, rim);
    }
}
