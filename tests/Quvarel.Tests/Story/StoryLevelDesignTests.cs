/*
 * Parses the story level files once and checks them as a set: how many there are, how far they
 * differ, what they ride on, what they teach and how their difficulty climbs. The files must
 * already be in StoryContent.Folder, because nothing here creates them. Each test reads the same
 * lazily built list through Levels, so the parsed events must not be changed by a test. Event
 * times are in milliseconds, while songs give beats in seconds, hence the factors of 500 and 1000.
 */
using Quvarel.Content;
using Quvarel.Level;
using Quvarel.Story.Music;

namespace Quvarel.Tests.Story;

/// <summary>Reads the story levels the set-up wrote into the content folder, as the game will.</summary>
public sealed class StoryLevelDesignTests
{
    /// <summary>
    /// One chart of one level: an id appears twice in the list, once for Normal and once for Hard.
    /// </summary>
    private sealed record Level(StoryContent.LevelId Id, bool Hard, List<Event> Events, Dictionary<string, string> Header)
    {
        public string Name => Id.FileName(Hard);
        /// <summary>
        /// Filters anew on each enumeration and keeps the order of the file, which the checks on
        /// first, last and ordered events rely on.
        /// </summary>
        public IEnumerable<Event> Of(EventType t) => Events.Where(e => e.typeOfEvent == t);
    }

    /// <summary>
    /// The first test to ask pays for the parsing. Lazy keeps an exception from its factory, so one
    /// unreadable file fails every test that uses Levels, with the same path and parser message.
    /// </summary>
    private static readonly Lazy<List<Level>> Written = new(() =>
    {
        var list = new List<Level>();
        foreach (var id in StoryContent.AllLevels())
            foreach (var hard in new[] { false, true })
            {
                var path = Path.Combine(StoryContent.Folder, id.Folder, id.FileName(hard));
                var parser = new SequenceParser();
                Assert.True(parser.readSEQ(path), path + ": " + parser.LastError);
                // Events and header are copied out of the parser, so each entry owns its data.
                list.Add(new Level(id, hard, parser.getListOfEvents().ToList(), new Dictionary<string, string>(parser.getHeaderData())));
            }
        return list;
    });

    private static List<Level> Levels => Written.Value;

    [Fact]
    public void The_set_up_wrote_all_52_levels_and_none_repeats_more_than_a_quarter_of_another_s_stars()
    {
        // 52 charts are 26 level ids with two difficulties each.
        Assert.Equal(52, Levels.Count);
        // Counting the files as well catches a leftover .nseq that no id refers to, which the list
        // above would not show.
        Assert.Equal(52, Directory.GetFiles(Path.Combine(StoryContent.Folder, StoryContent.LevelsFolder), "*.nseq").Length
                         + Directory.GetFiles(Path.Combine(StoryContent.Folder, StoryContent.JapanFolder), "*.nseq").Length);
        // Compared by position in the song (half beat and cell), so songs of other tempos cannot hide a copied chart.
        HashSet<(long, int)> Stars(Level l)
        {
            // This is half a beat in milliseconds. With beats of 0.5 s it is 250, so a star at
            // 1010 ms lands on position 4.
            var half = l.Id.Song.BeatSeconds * 500;
            return l.Of(EventType.STAR).Select(e => ((long)Math.Round(e.time / half), (int)e.zone)).ToHashSet();
        }
        foreach (var hard in new[] { false, true })
        {
            // Charts are compared only within one difficulty, and starting b after a takes each
            // pair once.
            var group = Levels.Where(l => l.Hard == hard).Select(l => (l.Name, Stars: Stars(l))).ToList();
            for (var a = 0; a < group.Count; a++)
                for (var b = a + 1; b < group.Count; b++)
                {
                    var shared = group[a].Stars.Intersect(group[b].Stars).Count();
                    var smaller = Math.Min(group[a].Stars.Count, group[b].Stars.Count);
                    // Measured against the smaller chart, so a sparse one cannot hide inside a
                    // full one. With 100 stars in the smaller, 25 shared pass and 26 fail.
                    Assert.True(shared * 4 <= smaller, $"{group[a].Name} and {group[b].Name} share {shared} of {smaller} stars: " + string.Join(" ", group[a].Stars.Intersect(group[b].Stars).Order().Take(40)));
                }
        }
        // Nor the rhythm alone: two songs of one tempo and shape would put their stars on the same moments, cells aside.
        foreach (var hard in new[] { false, true })
        {
            // Times are rounded to steps of 10 ms, so 1234 ms becomes 123 and tiny timing
            // differences do not hide a shared rhythm.
            var group = Levels.Where(l => l.Hard == hard).Select(l => (l.Name, Times: l.Of(EventType.STAR).Select(e => (long)Math.Round(e.time / 10.0)).ToHashSet())).ToList();
            for (var a = 0; a < group.Count; a++)
                for (var b = a + 1; b < group.Count; b++)
                {
                    // Against the fuller chart: a sparse lesson on a grid that a faster song also hits is not a copy.
                    var shared = group[a].Times.Intersect(group[b].Times).Count();
                    var larger = Math.Max(group[a].Times.Count, group[b].Times.Count);
                    // Up to half may coincide: with 100 moments in the fuller chart, 50 shared
                    // pass and 51 fail.
                    Assert.True(shared * 2 <= larger, $"{group[a].Name} and {group[b].Name} put {shared} of {larger} stars on the same moments");
                }
        }
        // Hard is its own chart of the song, not the Normal one with stars added.
        foreach (var id in StoryContent.AllLevels())
        {
            var normal = Stars(Levels.Single(l => l.Id == id && !l.Hard));
            var hard = Stars(Levels.Single(l => l.Id == id && l.Hard));
            // Strictly less than half: of 100 Normal stars Hard may share 49, not 50. A Normal
            // chart without stars would fail too.
            Assert.True(normal.Intersect(hard).Count() * 2 < normal.Count, id.BaseName + ": Hard keeps most of Normal's stars");
        }
    }

    [Fact]
    public void Every_level_rides_its_own_kits_with_scenery_giants_and_a_shaped_road()
    {
        var catalogue = ListKitBundle.Instance;
        var prefetch = LevelDependencyTable.Build();
        foreach (var l in Levels)
        {
            // Distinct bundle names in order of first appearance, so the comparison below checks
            // the order of the kits as well as the choice.
            var bundles = l.Of(EventType.KIT).Select(e => catalogue.Row(e.kit)!.bundleName).Distinct().ToArray();
            Assert.Equal(LevelDependencyTable.KitBundles(l.Id.Japan, l.Id.Number), bundles);
            // Main level 3 may ride only kit03a, kit03b and kit03c; level 14 borrows the kits of
            // level 5.
            if (l.Id.Japan) Assert.All(bundles, b => Assert.StartsWith("kitj", b));
            else Assert.All(bundles, b => Assert.Matches($"^kit{(l.Id.Number == 14 ? 5 : l.Id.Number):00}[abc]$", b));
            // What the level before fetches ahead is exactly what this level rides.
            if (l.Id.Number > 1)
            {
                // Rows are keyed by the level that does the fetching, so the kits of main level 3
                // are looked up under vetto02. Level 1 has no level before it and is skipped.
                var row = prefetch[(l.Id.Japan ? "japan" : "vetto") + (l.Id.Number - 1).ToString("00")];
                // The row may name other bundles too, so only its kits are compared, and their
                // order does not matter.
                Assert.Equal(bundles.Order(), row.Where(n => n.StartsWith("kit", StringComparison.Ordinal)).Order());
            }
            Assert.True(l.Of(EventType.ELEMENT).Count() > 40, l.Name + " has little scenery");
            Assert.True(l.Of(EventType.BIG_ELEMENT).Count() >= 3, l.Name + " has no giants");
            Assert.Contains(l.Of(EventType.PRESET), e => e.id > 0);
            Assert.True(l.Of(EventType.SPEED).Select(e => e.speed).Distinct().Count() > 2, l.Name + " keeps one speed");
            // One height other than zero among Shape0 to Shape10 is enough to show that the road
            // is not flat. Parsing is culture-invariant so that a decimal point reads alike on
            // every machine.
            Assert.Contains(Enumerable.Range(0, 11), i => l.Header.TryGetValue("Shape" + i, out var v) && float.Parse(v, System.Globalization.CultureInfo.InvariantCulture) != 0f);
        }
    }

    /// <summary>
    /// The eleven heights across the road, with point 5 in the middle. Unlike the check above, a
    /// missing header entry throws here.
    /// </summary>
    private static float[] Shape(Level l) => Enumerable.Range(0, 11)
        .Select(i => float.Parse(l.Header["Shape" + i], System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void The_roads_differ_in_shape_turn_with_the_kits_and_take_the_song_s_colours()
    {
        // Cross-sections lowest in the middle (a resting rider is drawn to the middle lane, never pushed off one),
        // and more than one kind of them in each adventure once their depths are set aside.
        foreach (var japan in new[] { false, true })
        {
            var kinds = new HashSet<string>();
            foreach (var l in Levels.Where(l => l.Id.Japan == japan))
            {
                var h = Shape(l);
                for (var i = 0; i < 5; i++)
                {
                    // Together with the mirror check below, which pairs 0 with 10 and 4 with 6,
                    // this makes point 5 the lowest, though its neighbours may be level with it.
                    Assert.True(h[i] >= h[i + 1], $"{l.Name}: the road rises towards the middle at point {i}");
                    Assert.Equal(h[i], h[10 - i]);
                }
                // Dividing by the edge height removes the depth: edges and slopes of 4, 2, 0 and
                // 8, 4, 0 both become 1, 0.5, 0 and count as one kind.
                kinds.Add(string.Join(",", h.Select(v => Math.Round(v / h[0], 2))));
            }
            Assert.True(kinds.Count >= 3, (japan ? "second" : "main") + " adventure rides " + kinds.Count + " road shapes");
        }

        // In the check on turns, the kit at time 0 is exempt. The window includes the moment of
        // the kit event and excludes its end.
        foreach (var l in Levels)
        {
            // While the road turns into a new kit's bend, nothing on it blocks two lanes, crosses it or asks for a jump.
            foreach (var kit in l.Of(EventType.KIT).Where(k => k.time > 0))
                Assert.DoesNotContain(l.Of(EventType.OBSTACLE), o => o.time >= kit.time && o.time < kit.time + StoryLevelBuilder.TurnSeconds * 1000
                    && (o.size >= 2 || o.typeOfObstacle is ObstacleType.TRIANGLE_UP or ObstacleType.TRIANGLE_DOWN));

            // Colour events on the sections' first beats: the song's colour in the choruses, the kit's own again at the end.
            var colours = l.Of(EventType.COLOR).ToList();
            Assert.True(colours.Count >= 3, l.Name + " has " + colours.Count + " colour events");
            // The lookup is exact, so a colour event has to use the same BeatMs conversion as the
            // section start; one millisecond off fails.
            var starts = l.Id.Song.SectionStartBeats().Select(b => l.Id.Song.BeatMs(b)).ToHashSet();
            Assert.All(colours, c => Assert.Contains(c.time, starts));
            Assert.All(colours, c => Assert.InRange(c.id, 0, 255_255_255));
            // 255_255_255 stands for the kit's own colour, so the last event must hand the road
            // back to it.
            Assert.Equal(255_255_255, colours[^1].id);
            // The start beats must line up one to one with Sections. A song without a chorus gives
            // index -1 and throws here.
            var chorus = l.Id.Song.SectionStartBeats()[Array.FindIndex(l.Id.Song.Sections, x => x.Kind == SectionKind.Chorus)];
            Assert.Contains(colours, c => c.time == l.Id.Song.BeatMs(chorus) && c.id != 255_255_255);
        }
    }

    [Fact]
    public void The_first_two_levels_teach_one_thing_at_a_time_each_after_its_cue()
    {
        (EventType Type, Func<Event, bool> Is)[] firstUse =
        [
            (EventType.OBSTACLE, e => e.id < 11 && e.size < 5),
            (EventType.STAR, e => e.id <= 0),
            (EventType.STAR, e => e.id > 0),
            (EventType.DUST, _ => true),
            (EventType.OBSTACLE, e => e.size >= 5),
            (EventType.MASHABLE, _ => true),
        ];
        // The position of an id in this array is the lesson number and also the index into
        // firstUse, so the two must keep the same order.
        int[] tutorial = LevelDesign.TutorialIds;
        var taught = new List<int>();
        foreach (var n in new[] { 1, 2 })
        {
            var level = Levels.Single(l => !l.Id.Japan && l.Id.Number == n && !l.Hard);
            var cues = level.Of(EventType.TUTO).ToList();
            Assert.NotEmpty(cues);
            foreach (var cue in cues)
            {
                var lesson = Array.IndexOf(tutorial, cue.id);
                Assert.True(lesson >= 0, "unknown cue " + cue.id);
                var (type, isIt) = firstUse[lesson];
                // Taking the earliest use means nothing of that kind may come before its cue. Min
                // throws if the level has the cue but never the thing itself.
                var first = level.Of(type).Where(isIt).Min(e => e.time);
                // For a cue at 10000 ms the first use must fall between 12500 and 16000 ms.
                Assert.InRange(first - cue.time, 2500, 6000);
                taught.Add(lesson);
            }
        }
        // The cues of both levels are gathered in one list, so each lesson must appear exactly
        // once and in order across the two.
        Assert.Equal([0, 1, 2, 3, 4, 5], taught);
        // The first level asks for nothing it has not taught.
        var one = Levels.Single(l => !l.Id.Japan && l.Id.Number == 1 && !l.Hard);
        // Lessons 4 and 5 need these very things, so their cues can only belong to the second
        // level.
        Assert.Empty(one.Of(EventType.MASHABLE));
        Assert.DoesNotContain(one.Of(EventType.OBSTACLE), e => e.size >= 5);
    }

    [Fact]
    public void Each_adventure_gets_harder_level_by_level_and_hard_is_harder_than_normal()
    {
        foreach (var japan in new[] { false, true })
            foreach (var hard in new[] { false, true })
            {
                // Sorted by number, so index 0 is level 1. Level 14 is left out because it is a
                // side road, not a step in the climb.
                var figures = Levels.Where(l => l.Id.Japan == japan && l.Hard == hard && l.Id.Number <= (japan ? 12 : 13))
                    .OrderBy(l => l.Id.Number).Select(l => LevelFigures.Of(l.Events)).ToList();
                // Averages over three levels at each end keep a single unusual level from deciding
                // the comparison.
                var first = figures.Take(3).ToList();
                var last = figures.TakeLast(3).ToList();
                var what = (japan ? "second adventure " : "main adventure ") + (hard ? "hard" : "normal");
                // Every level at least as busy as the one before it (a rounding's worth of slack), and the last the busiest.
                for (var n = 1; n < figures.Count; n++)
                    Assert.True(figures[n].PerMinute >= figures[n - 1].PerMinute * 0.98,
                        $"{what}: level {n + 1} has {figures[n].PerMinute:0} events a minute after {figures[n - 1].PerMinute:0} at level {n}");
                // The slack above lets 100 be followed by 98, and such small drops could add up,
                // so the last level must still hold the maximum.
                Assert.Equal(figures.Max(f => f.PerMinute), figures[^1].PerMinute);
                Assert.True(last.Average(f => f.PerMinute) > first.Average(f => f.PerMinute) * 1.25, what + " density");
                Assert.True(last.Average(f => f.Speed) > first.Average(f => f.Speed) * 1.2, what + " speed");
                // Holds and mashes only have to grow, with no set margin, unlike density, speed
                // and lane changes.
                Assert.True(last.Average(f => f.HoldShare + f.MashShare) > first.Average(f => f.HoldShare + f.MashShare), what + " holds and mashes");
                Assert.True(last.Average(f => f.LaneChangesPerMinute) > first.Average(f => f.LaneChangesPerMinute) * 1.2, what + " lane changes");
            }
        foreach (var id in StoryContent.AllLevels())
        {
            var normal = LevelFigures.Of(Levels.Single(l => l.Id == id && !l.Hard).Events);
            var hard = LevelFigures.Of(Levels.Single(l => l.Id == id && l.Hard).Events);
            // If Normal has 100 events a minute, Hard needs more than 115.
            Assert.True(hard.PerMinute > normal.PerMinute * 1.15, id.BaseName);
        }
        // The other road of level 5 sits between its neighbours.
        foreach (var hard in new[] { false, true })
        {
            double Rate(int n) => LevelFigures.Of(Levels.Single(l => !l.Id.Japan && l.Id.Number == n && l.Hard == hard).Events).PerMinute;
            // With 100 events a minute at level 4 and 120 at level 6, anything from 98 to 122.4 is
            // accepted.
            Assert.InRange(Rate(StorySongs.AltLevel), Rate(4) * 0.98, Rate(6) * 1.02);
        }
    }
}
