/*
 * Checks how a SpawnSystem turns a level's event list into timed dispatches, from preparing the
 * list to running it against the music. The first tests call the preparing steps directly on short
 * hand-made lists. The later ones set the music's position by hand and call SpawnStep, so each
 * outcome depends on exact times and not on frame rate. Clock tests share static state in
 * GameUtilities, such as loopTime and globalSyncOffset, and set what they rely on before stepping.
 * The last ones cover what is refused: a level path outside the game's folders and music that is
 * too short.
 */
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Spawn;

public class SpawnSystemTests : GameplayFixture
{
    private static Event Star(long t, float zone = 0) => new() { typeOfEvent = EventType.STAR, time = t, zone = zone };

    /// <summary>
    /// Loads an empty scene first, so the new SpawnSystem starts with no level around it.
    /// </summary>
    private static SpawnSystem Bare()
    {
        SceneManager.Register("bare", _ => { });
        SceneManager.LoadSceneNow("bare");
        return new GameObject("spawn").AddComponent<SpawnSystem>();
    }

    [Fact]
    public void Close_stars_become_multi_tap_pairs_and_links()
    {
        var spawn = Bare();
        var list = new List<Event> { Star(1000), Star(5000, 1), Star(5080, 2), Star(5580, 3) };
        spawn.ProcessStarEvents(list);
        // The first star is 4 s from the next and stays single (0). The 80 ms gap after 5000 makes
        // a pair (2), the 500 ms gap after 5080 a link (6), and the last star has nothing to join
        // (0). The new PRESTAR events don't disturb these indexes, as the list is not sorted again
        // here.
        Assert.Equal(new[] { 0, 2, 6, 0 }, list.Take(4).Select(e => e.size));
        // On a joined star, speed holds the gap to the next one in seconds: 5080 - 5000 = 80 ms,
        // or 0.08.
        Assert.Equal(0.08f, list[1].speed, 4);
        Assert.Equal(0.5f, list[2].speed, 4);
        Assert.Equal(2f, list[1].animation);
        // A PRESTAR 1.5 s ahead of every star after the first second, none for one at exactly 1000 ms.
        var prestars = list.Where(e => e.typeOfEvent == EventType.PRESTAR).Select(e => e.time).ToList();
        Assert.Equal(new long[] { 3500, 3580, 4080 }, prestars);
    }

    [Theory]
    [InlineData(true, new[] { 12, 5 }, new long[] { 2, 3 })]   // 112 replaces 12; hard-only ids lose their 100
    [InlineData(false, new[] { 12 }, new long[] { 1 })]        // hard-only obstacles go
    public void Hard_only_obstacles_replace_or_disappear(bool hard, int[] ids, long[] times)
    {
        var list = new List<Event>
        {
            new() { typeOfEvent = EventType.OBSTACLE, id = 12, time = 1 },
            new() { typeOfEvent = EventType.OBSTACLE, id = 112, time = 2 },
            new() { typeOfEvent = EventType.OBSTACLE, id = 105, time = 3 },
        };
        SpawnSystem.ProcessHardMode(list, hard);
        Assert.Equal(ids, list.Select(e => e.id));
        // The times tell the events apart: id 12 at time 2 shows that the former 112 survived and
        // the plain 12 at time 1 went.
        Assert.Equal(times, list.Select(e => e.time));
    }

    [Fact]
    public void Kits_are_limited_to_three_with_section_lengths_and_early_loads()
    {
        var spawn = Bare();
        var list = new[] { 4, 7, 4, 9, 11 }.Select((k, i) => new Event { typeOfEvent = EventType.KIT, kit = k, time = i * 10000L }).ToList();
        float first = -1;
        var kits = spawn.GetKitsList(list, 60f, l => first = l);
        // The repeated 4 takes no new place, so 9 is the third kit and 11, the fourth different
        // one, is dropped with its event.
        Assert.Equal(new[] { 4, 7, 9 }, kits);
        var kitEvents = list.Where(e => e.typeOfEvent == EventType.KIT).ToList();
        // Each event's kit is now a one-based place in the returned list: 7 becomes 2, 4 becomes 1
        // and 9 becomes 3.
        Assert.Equal(new[] { 2, 1, 3 }, kitEvents.Select(e => e.kit)); // the first KIT is applied at start and removed
        // The removed first event can't carry its own section length, so the callback delivers it:
        // 10 s from the start to the second kit.
        Assert.Equal(10f, first);
        Assert.Equal(30f, kitEvents[^1].speed); // 60 s end - 30 s
        // Each load comes 2000 ms before its kit: 10000 becomes 8000. The kit applied at the start
        // gets none.
        Assert.Equal(new long[] { 8000, 18000, 28000 }, list.Where(e => e.typeOfEvent == EventType.PREKIT).Select(e => e.time));
    }

    [Fact]
    public void Idle_cues_fill_long_gaps()
    {
        var list = new List<Event> { new() { time = 0 }, new() { time = 9000 } };
        SpawnSystem.GenerateIlmeEvent(list, new Random(1));
        var cues = list.Where(e => e.typeOfEvent == EventType.CUSTOM).ToList();
        Assert.Single(cues);
        // The fixed seed makes the draw repeatable, while the range states the rule: with the gap
        // opening at 0, the cue comes from 2 s up to just under 3.5 s.
        Assert.InRange(cues[0].time, 2000, 3499);
    }

    /// <summary>
    /// Lanes run from 1 to 5: 0 is raised to 1, 9 is cut to 5, and text that is no number gives the
    /// middle lane, 3.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("9", 5)]
    [InlineData("x", 3)]
    public void Start_lane_is_clamped(string value, int lane) =>
        Assert.Equal(lane, SpawnSystem.StartLane(new Dictionary<string, string> { [SequenceParser.INITIAL_LANE] = value }));

    [Fact]
    public void Road_shape_from_the_header()
    {
        Assert.All(SpawnSystem.RoadShape(new Dictionary<string, string>()), h => Assert.Equal(0f, h));
        Assert.All(SpawnSystem.RoadShape(new Dictionary<string, string> { ["Shape"] = "8" }), h => Assert.Equal(0f, h));
        Assert.Equal(1f, SpawnSystem.RoadShape(new Dictionary<string, string> { ["Shape"] = "5" })[10]);
        // The number in the key is the index of the height it sets, so a single point can be
        // shaped without a preset.
        Assert.Equal(2.5f, SpawnSystem.RoadShape(new Dictionary<string, string> { ["Shape3"] = "1,0" })[3]);
    }

    [Fact]
    public void Queue_moves_timed_events_by_their_look_ahead_and_dispatches_due_ones_at_once()
    {
        var spawn = Bare();
        var speeds = new List<float>();
        var list = new List<Event>
        {
            new() { typeOfEvent = EventType.SPEED, time = 0, speed = -12f },
            Star(500),                                                  // due within its look-ahead: dispatched now
            new() { typeOfEvent = EventType.DUST, time = 3000 },        // queued at 1000
            Star(2000),                                                 // queued at 1000, after the dust
            new() { typeOfEvent = EventType.END, time = 4000 },
        };
        // Must be attached before BuildQueue, which dispatches the events already due while it
        // builds. The list collects their times.
        spawn.EventDispatching += e => speeds.Add(e.time);
        var q = spawn.BuildQueue(SpawnSystem.CloneList(list));
        Assert.Equal(new[] { EventType.DUST, EventType.STAR, EventType.END }, q.Select(e => e.typeOfEvent));
        // Dust looks 2000 ms ahead and a star 1000 ms, so 3000 and 2000 both land on 1000 and keep
        // their order from the list. END is not moved.
        Assert.Equal(new long[] { 1000, 1000, 4000 }, q.Select(e => e.time));
        // These two are the SPEED event at 0 and the star at 500, whose look-ahead would put it at
        // -500.
        Assert.Equal(2, speeds.Count);
        // Asking with true adds the look-ahead back: the dust queued at 1000 gives its own time,
        // 3000.
        Assert.Equal(3000, spawn.GetTime(q.First(), true));
    }

    [Fact]
    public void An_event_at_the_clock_is_not_due_until_the_clock_has_passed_it()
    {
        var (engine, music) = GameUtilitiesTests.Controller();
        GameUtilities.globalSyncOffset = 0f;
        var spawn = new GameObject("spawn").AddComponent<SpawnSystem>();
        // A loop far longer than the times used keeps the music from wrapping during the test.
        GameUtilities.loopTime = 100f;
        spawn.eventQueue = new Queue<Event>(new[] { new Event { typeOfEvent = EventType.CUSTOM, time = 2000 }, new Event { typeOfEvent = EventType.CUSTOM, time = 2000 }, new Event { typeOfEvent = EventType.END, time = 9000 } });
        // The queue is filled by hand here, so nextEvent has to be set to its head as well before
        // SpawnStep runs.
        spawn.nextEvent = spawn.eventQueue.Peek();
        var seen = new List<long>();
        spawn.EventDispatching += e => seen.Add(e.time);
        music.Time = 2f;
        spawn.SpawnStep();
        Assert.Empty(seen);
        music.Time = 2.01f;
        spawn.SpawnStep();
        Assert.Equal(new long[] { 2000, 2000 }, seen); // both in the same frame, in queue order
    }

    [Fact]
    public void Music_wraps_without_the_clock_jumping_until_the_level_ends()
    {
        var (engine, music) = GameUtilitiesTests.Controller(10f);
        GameUtilities.globalSyncOffset = 0f;
        var spawn = new GameObject("spawn").AddComponent<SpawnSystem>();
        GameUtilities.loopTime = 10f - 0.15f;
        music.Time = 9.9f;
        float before = GameUtilities.GetCurrentAudioTime();
        spawn.SpawnStep();
        Assert.Equal(1, GameUtilities.loopCount);
        // The wrap takes one loop length off the position: 9.9 - 9.85 = 0.05. The loop counted
        // above gives the clock those 9.85 s back, so it still reads 9.9.
        Assert.Equal(0.05f, music.Time, 3);
        Assert.Equal(before, GameUtilities.GetCurrentAudioTime(), 3);
        // Once the end is reached the same position no longer wraps, and the count stays at 1.
        spawn.end = true;
        music.Time = 9.9f;
        spawn.SpawnStep();
        Assert.Equal(1, GameUtilities.loopCount);
    }

    [Fact]
    public void A_level_outside_the_game_folders_is_refused_without_reading_it()
    {
        var outside = Path.Combine(Root, "elsewhere.nseq");
        // The file is a properly written level, so the refusal can only come from where it lies.
        Assert.True(DemoLevel.Write(outside, "song.wav", 6f));
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, outside);
        var engine = OpenGameplay();
        EngineLoop.Run(10);
        Assert.True(SpawnSystem.Instance!.failed);
        Assert.True(Logged("Sequence path is outside the game's folders"));
        Assert.False(GameUtilities.seqLoaded);
        Assert.Null(SpawnSystem.ResolveLevelPath("../../etc/passwd", AppPaths.DataPath));
        Assert.Equal(Path.Combine(AppPaths.DataPath, "a.nseq"), SpawnSystem.ResolveLevelPath("@DATA@/a.nseq"));
    }

    [Theory]
    [InlineData(2.99f, false)]
    [InlineData(3f, true)]
    public void Music_shorter_than_three_seconds_is_refused(float seconds, bool accepted)
    {
        var (_, music) = GameUtilitiesTests.Controller();
        var spawn = new GameObject("spawn").AddComponent<SpawnSystem>();
        var path = Path.Combine(AppPaths.DataPath, "m.wav");
        // At 1000 samples a second each sample is one millisecond, so 2.99 s is 2990 samples.
        // Rounding keeps a float error from costing one.
        int n = (int)Math.Round(seconds * 1000);
        File.WriteAllBytes(path, Quvarel.Platform.Audio.Synthesis.WavWriter.Encode16(new float[n], 1, 1000));
        var task = spawn.LoadMusic(path, music);
        // Steps the loader by hand, without engine frames, until it loads, fails, ends or yields
        // something other than null.
        while (task.MoveNext() && task.Current == null && !GameUtilities.trackLoaded && !spawn.failed) { }
        Assert.Equal(accepted, GameUtilities.trackLoaded);
        Assert.Equal(!accepted, spawn.failed);
        // The loop is 0.15 s shorter than the music: 3 s gives 2.85.
        if (accepted) Assert.Equal(seconds - 0.15f, GameUtilities.loopTime, 3);
    }
}
