/*
 * Exercises the rules by which SeqExport turns beats and music changes into level items. The first
 * tests run the complete Export through Generate, on a steady artificial beat, and check what
 * holds for a range of seeds. The later ones call the building blocks directly: merging beats,
 * strength classes, star slots, section modes, props, stardust and obstacle sections. Randomness
 * comes from a seeded Random handed in by the caller, so a failing seed can be replayed.
 */
using Quvarel.Creator.Editor;
using Quvarel.Creator.Generator;
using Quvarel.Level;

namespace Quvarel.Tests.Creator;

public class SeqExportTests
{
    /// <summary>A beat every quarter second for two minutes, strengths and bands cycling.</summary>
    private static List<Beat> Steady(float seconds = 120)
    {
        // Strength runs through 10 to 69, which reaches all four strength classes, and the band
        // through 0 to 31. For k = 10 the strength is 10 + 70 % 60 = 20 and the band is 50 % 32 =
        // 18.
        var beats = new List<Beat>();
        var k = 0;
        for (var t = 0.25f; t < seconds; t += 0.25f, k++) beats.Add(new Beat(t, 10 + k * 7 % 60, 5, k * 5 % 32));
        return beats;
    }

    /// <summary>
    /// Null and empty differ: leaving out beats or changes gives the steady beat and changes at 40
    /// and 80 s, whereas an empty list really means none.
    /// </summary>
    private static CreatorDocument Generate(float ratio, float density = 0.5f, bool orbs = true, bool landscape = true, int seed = 3,
        List<MusicChange>? changes = null, List<Beat>? beats = null, bool kits = false)
    {
        var items = new CreatorDocument();
        SeqExport.Export(beats ?? Steady(), items, changes ?? [new(40, 2), new(80, 2)], kits, 1, 7, ratio, density, landscape, true, orbs, new Random(seed));
        return items;
    }

    /// <summary>
    /// Orbs are stored as obstacles and told apart by id alone, so checks on real obstacles must
    /// filter them out.
    /// </summary>
    private static bool IsOrb(Obstacle o) => o.id >= SeqExport.FirstOrbId;

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Ratio_picks_obstacle_or_star_sections_only(float starShare)
    {
        for (var seed = 0; seed < 10; seed++)
        {
            // The ratio given is the chance of obstacles.
            var items = Generate(1 - starShare, seed: seed);
            // Without the filter the star-only case would fail, since orbs are laid whatever the
            // ratio.
            var obstacles = items.OfKind<Obstacle>().Where(o => !IsOrb(o)).ToList();
            if (starShare == 0)
            {
                Assert.Empty(items.OfKind<Star>());
                Assert.NotEmpty(obstacles);
            }
            else
            {
                Assert.Empty(obstacles);
                Assert.Empty(items.OfKind<Stardust>());
                Assert.NotEmpty(items.OfKind<Star>());
            }
        }
    }

    [Fact]
    public void Items_stay_on_the_road_and_stars_off_the_top_corners()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            // Alternating seeds switch between the two ends of the density range, 0 and 1.
            var items = Generate(0.5f, density: seed % 2, seed: seed);
            foreach (var o in items.OfKind<Obstacle>())
            {
                Assert.InRange(o.position, 1, 5);
                // For sizes 1 and 2 the position is the leftmost column, so size 2 may start at 4
                // at the latest: 4 + 2 - 1 = 5.
                if (o.size is 1 or 2) Assert.True(o.position + o.size - 1 <= 5, $"{o.position}+{o.size}");
                if (o.type == TypeObstacle.triangle) Assert.True(o.size == 3 && o.position is 2 or 4);
                // Size 5 spans the road and is placed by its centre column, unlike sizes 1 and 2.
                if (o.size == 5) Assert.Equal(3, o.position);
            }
            foreach (var s in items.OfKind<Star>()) Assert.True(s.position is >= 1 and <= 20 and not 5, $"slot {s.position}");
            // Stardust is placed by lane centre, half below the column number: lane 1 is 0.5 and
            // lane 5 is 4.5.
            foreach (var d in items.OfKind<Stardust>()) Assert.InRange(d.position, 0.5f, 4.5f);
            foreach (var l in items.OfKind<Landscape>()) Assert.True(l.position is 1 or 2 or 4 or 5);
            Assert.All(items.Items(), i => Assert.True(i.timecode > 5000, "nothing before the first section"));
            // Items() must already be in time order, as sorting it again changes nothing.
            Assert.Equal(items.Items().Select(i => i.timecode).Order(), items.Items().Select(i => i.timecode));
        }
    }

    [Fact]
    public void Sparser_density_spaces_obstacles_further()
    {
        for (var seed = 0; seed < 10; seed++)
        {
            var items = Generate(1, density: 1, orbs: false, seed: seed);
            // Obstacles laid side by side share a time and would give a gap of 0, so equal times
            // are folded first.
            var times = items.OfKind<Obstacle>().Select(o => o.timecode).Distinct().ToList();
            // The closest rule is a tenth of the density factor (3 s at the sparsest).
            Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First > 300, $"seed {seed}: {p.First} -> {p.Second}"));
        }
        // Summing ten seeds evens out the luck of a single level. A higher density value means
        // fewer obstacles, so Count(0) is the crowded end.
        int Count(float density) => Enumerable.Range(0, 10).Sum(seed => Generate(1, density, seed: seed).OfKind<Obstacle>().Count());
        Assert.True(Count(1) > 100);
        Assert.True(Count(0) > Count(1) * 1.5, $"{Count(0)} vs {Count(1)}");
    }

    [Fact]
    public void Three_orbs_in_order_only_when_asked_and_beats_exist()
    {
        var orbs = Generate(0.5f).OfKind<Obstacle>().Where(IsOrb).ToList();
        Assert.Equal([11, 12, 13], orbs.Select(o => o.id));
        Assert.DoesNotContain(Generate(0.5f, orbs: false).OfKind<Obstacle>(), IsOrb);
        // With no beats even the orbs are dropped, although they were asked for.
        Assert.Empty(Generate(0.5f, beats: []).Items());
    }

    [Fact]
    public void Same_seed_same_level()
    {
        // Compares kind and time only, so a difference in position alone would go unnoticed.
        string Text(CreatorDocument g) => string.Join(";", g.Items().Select(i => i.GetType().Name + i.timecode));
        Assert.Equal(Text(Generate(0.5f, seed: 9)), Text(Generate(0.5f, seed: 9)));
        Assert.NotEqual(Text(Generate(0.5f, seed: 9)), Text(Generate(0.5f, seed: 10)));
    }

    [Fact]
    public void Kit_changes_alternate_after_twenty_seconds_even_without_beats()
    {
        // The change at 12 s comes too early to count. The one at 31 s switches to kit 7 and the
        // one at 50 s goes back to kit 1.
        var items = Generate(0.5f, beats: [], kits: true, changes: [new(12, 2), new(31, 2), new(50, 2)]);
        var kits = items.OfKind<Other>().Select(o => (o.timecode, (int)o.value, o.custom)).ToList();
        Assert.Equal([(31000, 7, Other.TypeCustom.kit), (50000, 1, Other.TypeCustom.kit)], kits);
        Assert.Equal(2, items.Items().Count);
    }

    [Theory]
    [InlineData(0.1f, 0.2f, 1)]
    [InlineData(0.1f, 0.4f, 2)]
    public void Beats_of_one_band_group_merge_within_three_tenths(float a, float b, int expected)
    {
        // Bands 3 and 7 belong to one group and band 20 to another. At 0.1 and 0.2 s the first two
        // merge; at 0.1 and 0.4 s they stay apart.
        var merged = SeqExport.ProcessBeats([new Beat(a, 5, 1, 3), new Beat(b, 40, 2, 7), new Beat(a + 0.05f, 9, 1, 20)]);
        // The extra one is the beat in band 20, which never merges here.
        Assert.Equal(expected + 1, merged.Count);
        Assert.Equal(merged.Select(m => m.time).Order(), merged.Select(m => m.time));
        // The merged beat keeps band 3 from the earlier beat but has the strength 40 of the later
        // one.
        if (expected == 1) Assert.Equal(40, merged.First(m => m.bin == 3).mult);
    }

    /// <summary>
    /// 15 already belongs to class 2, while 14.9 is still class 1.
    /// </summary>
    [Theory]
    [InlineData(14.9f, 1)]
    [InlineData(15f, 2)]
    [InlineData(30f, 3)]
    [InlineData(50f, 4)]
    public void Strength_classes(float mult, int lane) => Assert.Equal(lane, SeqExport.ToLane(mult));

    [Fact]
    public void Star_slots_of_the_top_row()
    {
        // With the flag set, columns 0, 3 and 6 have slots of their own: 6, 9 and 12. Without it
        // they fall back to the neighbouring slots 1, 3 and 4.
        Assert.Equal([6, 1, 2, 9, 3, 4, 12], Enumerable.Range(0, 7).Select(x => SeqExport.StarId(x, 0, true)));
        Assert.Equal([1, 1, 2, 3, 3, 4, 4], Enumerable.Range(0, 7).Select(x => SeqExport.StarId(x, 0, false)));
        Assert.Equal(19, SeqExport.StarId(6, 2, true));
    }

    [Fact]
    public void Next_mode_follows_the_ratio()
    {
        var random = new Random(1);
        for (var i = 0; i < 200; i++)
        {
            // The previous mode runs from -1 to 3. At ratio 0 it has no influence, as the answer
            // is a star section each time.
            Assert.Equal(SeqExport.StarSection, SeqExport.NextMode(i % 5 - 1, 0, random));
            var m = SeqExport.NextMode(i % 5 - 1, 1, random);
            Assert.InRange(m, 0, 3);
            // A mode from 0 to 3 must not follow itself; after -1 any of the four will do.
            if (i % 5 - 1 is >= 0 and < 4) Assert.NotEqual(i % 5 - 1, m);
        }
    }

    [Theory]
    [InlineData(24)]
    [InlineData(6)]
    [InlineData(18)]
    public void Kit_rules_keep_props_where_the_scenery_has_room(int kit)
    {
        // Ten props are tried, a circle and a square in each of five columns, and the kit decides
        // which are kept. The expected lists follow the order of the loops, column first.
        var items = new CreatorDocument();
        var random = new Random(5);
        for (var column = 1; column <= 5; column++)
            foreach (var type in new[] { TypeObstacle.circle, TypeObstacle.square })
                SeqExport.TryAddProp(items, column, 1000, type, 0, kit, random);
        var placed = items.OfKind<Landscape>().Select(l => (l.position, l.type)).ToList();
        switch (kit)
        {
            // Three columns remain with both types each, which makes six.
            case 24: Assert.DoesNotContain(placed, p => p.position is 2 or 4); Assert.Equal(6, placed.Count); break;
            case 6: Assert.Equal([(1, TypeObstacle.circle), (1, TypeObstacle.square), (2, TypeObstacle.square), (3, TypeObstacle.square)], placed); break;
            case 18: Assert.Equal([(2, TypeObstacle.square), (3, TypeObstacle.square), (4, TypeObstacle.square)], placed); break;
        }
    }

    [Fact]
    public void Stardust_every_tenth_of_a_second()
    {
        var items = new CreatorDocument();
        // The result is as if both ends were cut down to tenths and the end left out: 1.05 to 1.42
        // gives 1000 to 1300, and 2.0 to 2.09 gives nothing.
        SeqExport.AddStarDust(items, 1.05f, 1.42f, 2.5f);
        SeqExport.AddStarDust(items, 2.0f, 2.09f, 2.5f);
        Assert.Equal([1000, 1100, 1200, 1300], items.Items().Select(i => i.timecode));
    }

    [Fact]
    public void A_long_side_section_ends_in_front_obstacles()
    {
        for (var seed = 0; seed < 30; seed++)
        {
            var items = new CreatorDocument();
            var random = new Random(seed);
            // Both sections go into one document and draw from the same Random, so the second call
            // starts from the state the first one left.
            SeqExport.AddObstacles(items, Steady(60), 13, 25, SeqExport.ObstacleMode.Sided, 0.5f, [], random);
            SeqExport.AddObstacles(items, Steady(60), 26, 40, SeqExport.ObstacleMode.SimpleFront, 0.5f, [], random);
            Assert.DoesNotContain(items.OfKind<Obstacle>(), o => o.type == TypeObstacle.triangle && o.timecode > 25000);
            // The steady beat has beats at 25.25, 25.5 and 25.75 s, so an item there would mean
            // that a section ran past its bounds.
            Assert.DoesNotContain(items.Items(), i => i.timecode is > 25000 and < 26000);
        }
    }
}
