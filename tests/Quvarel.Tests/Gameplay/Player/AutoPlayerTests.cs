/*
 * Plays whole levels with the automatic player and checks that it catches, jumps and collects all
 * it should; further tests cover handing a level over from a file and the beat timing of generated
 * levels. A bot test prepares the level, sets AutoPlayer.Requested before gameplay is opened, runs
 * frames until the ritual or game over, and then reads LevelResult.Last and the engine's score.
 * The request flag and the last result are static, so the constructor clears the result and
 * Dispose clears the flag.
 */
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Player;

public sealed class AutoPlayerTests : GameplayFixture
{
    public AutoPlayerTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
        // A result kept from an earlier test would otherwise pass for the result of this one.
        LevelResult.Last = null;
        LevelResult.GameOvers = 0;
    }

    public override void Dispose()
    {
        // Left on, the flag would let the bot play in tests that expect nobody at the controls.
        AutoPlayer.Requested = false;
        base.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_story_level_played_by_the_bot_ends_perfect_and_left_alone_ends_in_game_over(bool bot)
    {
        // Level 13 has hold and mash stars, orbs, side crossings and fast dust: everything the bot must handle.
        var path = Path.Combine(AppPaths.DataPath, "Levels", "Level13.nseq");
        Assert.True(PlayLevel.HandOver(path, null, out var error), error);
        AutoPlayer.Requested = bot;
        var engine = OpenGameplay();
        // Waits for either ending, so a bot that loses fails at the checks below with its result
        // line and does not just run out of frames.
        RunUntil(() => engine.isInRitual || engine.inGameOver, 6000);
        if (!bot)
        {
            Assert.True(engine.inGameOver);
            // Only a finished level leaves a result; game over leaves none.
            Assert.Null(LevelResult.Last);
            return;
        }
        var r = LevelResult.Last!;
        Assert.True(r.Rank == "S", r.Line() + " progress " + engine.progressScript?.FinalProgress());
        Assert.Equal(0, r.Miss);
        Assert.Equal(0, r.Great + r.Good);
        Assert.Equal("S", r.Rank);
        Assert.Equal(engine.DifficultyLife, r.Lives);
        Assert.Equal(0, engine.score.obstaclesJumpedScore < 0 ? 1 : 0);
        Assert.Matches(@"^result: score=\d+ rank=S perfect=\d+ great=0 good=0 miss=0 lives=\d+$", r.Line());
    }

    [Fact]
    public void The_bot_jumps_an_obstacle_lying_under_stardust_instead_of_leaving_the_stardust()
    {
        // As the generator makes them: a line of stardust over a jumpable obstacle, off the beat.
        HandOverLevel(24f, extra: list =>
        {
            foreach (var t in new long[] { 9250, 12250, 15250 })
            {
                list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = t, typeOfObstacle = ObstacleType.CIRCLE, zone = 2, size = 1 });
                // Lays nine grains 50 ms apart, from 200 ms before the obstacle to 200 ms after
                // it; for 9250 that is 9050 to 9450. They sit half a lane beside the obstacle's
                // zone, so the bot can only catch them all by jumping.
                for (long d = t - 200; d <= t + 200; d += 50) list.Add(new Event { typeOfEvent = EventType.DUST, time = d, zone = 1.5f });
            }
        });
        AutoPlayer.Requested = true;
        var engine = OpenGameplay();
        RunUntil(() => engine.isInRitual || engine.inGameOver, 1200);
        var r = LevelResult.Last;
        Assert.True(r != null, "the level was not finished");
        // All dust caught proves the bot stayed on the trail, and the full life below proves it
        // did not hit an obstacle.
        Assert.Equal(engine.score.DustTotal, engine.score.dustCatched);
        Assert.Equal(engine.DifficultyLife, r.Lives);
        Assert.Equal("S", r.Rank);
    }

    [Fact]
    public void The_bot_takes_an_orb_and_the_grain_beside_it_due_at_the_same_moment()
    {
        // As the generator lays them where a trail turns at an orb: the grain half a lane off the orb's lane.
        HandOverLevel(24f, extra: list =>
        {
            // The level's own obstacles and dust go, so the single collected orb and the dust
            // total come from the two events added here.
            list.RemoveAll(e => e.typeOfEvent is EventType.OBSTACLE or EventType.DUST);
            list.Add(new Event { typeOfEvent = EventType.DUST, time = 9000, zone = 1f });
            // Only 3 ms after the grain, so there is no time to change lanes between them. The
            // circle carries an id and is collected, unlike the obstacles that have to be jumped.
            list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 9003, typeOfObstacle = ObstacleType.CIRCLE, zone = 2, id = 13 });
        });
        AutoPlayer.Requested = true;
        var engine = OpenGameplay();
        RunUntil(() => engine.isInRitual, 1200);
        Assert.Single(engine.collectedStars);
        Assert.Equal(engine.score.DustTotal, engine.score.dustCatched);
        // Guards the check above, which would also hold if no dust had been judged at all.
        Assert.True(engine.score.DustTotal > 0);
    }

    [Fact]
    public void A_track_with_the_creator_s_positive_speed_brings_its_stardust_and_orbs_to_the_player()
    {
        // The creator stores speeds as magnitudes (10 to 50); older files store them negative.
        HandOverLevel(24f, extra: list =>
        {
            // Changes the level's first speed event in place, so the road runs at the positive
            // value from that event on.
            list.First(e => e.typeOfEvent == EventType.SPEED).speed = 20f;
            list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 9000, typeOfObstacle = ObstacleType.CIRCLE, zone = 4, id = 11 });
        });
        AutoPlayer.Requested = true;
        var engine = OpenGameplay();
        RunUntil(() => engine.isInRitual, 1200);
        Assert.True(engine.score.DustTotal > 0, "stardust was judged");
        Assert.Single(engine.collectedStars);
        Assert.Equal("S", LevelResult.Last!.Rank);
    }

    [Fact]
    public void Play_refuses_missing_and_foreign_files_and_takes_a_chosen_music_file()
    {
        Assert.False(PlayLevel.HandOver(Path.Combine(Root, "none.nseq"), null, out var e1));
        Assert.Contains("not found", e1);
        // This file does not exist either, yet the message names the allowed endings, so the
        // ending is checked before the file is looked for.
        Assert.False(PlayLevel.HandOver(Path.Combine(Root, "song.mp3"), null, out var e2));
        Assert.Contains(".nseq or .seq", e2);

        // A level outside the game's folders, with its music elsewhere again.
        var outside = Directory.CreateDirectory(Path.Combine(Root, "mine")).FullName;
        var tunes = Directory.CreateDirectory(Path.Combine(Root, "tunes")).FullName;
        File.WriteAllBytes(Path.Combine(tunes, "other.wav"), DemoLevel.Music(12f, 120f));
        // The level names a music file that is not there, so it can only play if the chosen file
        // takes its place.
        Assert.True(DemoLevel.Write(Path.Combine(outside, "mine.nseq"), "missing.wav", 12f));
        Assert.True(PlayLevel.HandOver(Path.Combine(outside, "mine.nseq"), Path.Combine(tunes, "other.wav"), out _));
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        Assert.Equal(Path.Combine(tunes, "other.wav"), Quvarel.Gameplay.Spawn.SpawnSystem.Instance!.musicPath);
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(170f)]
    public void Generated_levels_put_every_star_on_its_exact_beat(float bpm)
    {
        var path = Path.Combine(Root, "beat.nseq");
        Assert.True(DemoLevel.Write(path, "beat.wav", 60f, bpm: bpm));
        var parser = new SequenceParser();
        Assert.True(parser.readSEQ(path));
        // At 120 beats a minute a beat lasts 500 ms, at 170 about 352.94 ms, which does not fit
        // whole milliseconds.
        double beatMs = 60000.0 / bpm;
        var stars = parser.getListOfEvents().Where(e => e.typeOfEvent == EventType.STAR).ToList();
        // Makes sure the loop has stars to check, as an empty list would pass it.
        Assert.True(stars.Count > 20);
        foreach (var s in stars)
        {
            double beats = s.time / beatMs;
            // Half a millisecond is the most that rounding to whole milliseconds can add. At 170
            // the third beat falls at 1058.82 ms; a star at 1059 is 0.18 ms off and passes, one at
            // 1060 does not.
            Assert.True(Math.Abs(beats - Math.Round(beats)) * beatMs <= 0.5, $"star at {s.time} ms is off the beat");
        }
    }
}
