/*
 * Runs the gameplay scene as a whole, with simulated touches in place of a player, and checks that
 * input, spawning, scoring, sound and scene changes reach one another. Tests set hand-over data or
 * the game mode first, then open the scene, then step frames until a condition holds. Without
 * hand-over data the scene plays its demo level. The other tests cover pooled road objects,
 * generated story levels, a level that fails to load, and the player's blink.
 */
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Core.Sound;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Gameplay.Spawn;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay.Core;

public sealed class GameplayWiringTests : GameplayFixture
{
    /// <summary>
    /// The fixture has already reset the engine when this runs. Pointer positions in the tests are
    /// pixels of this 540 × 960 screen, and Menus must be registered for the score screen to have a
    /// scene to leave to.
    /// </summary>
    public GameplayWiringTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (100, 200) and (140,
    /// 260) give (120, 230). The canvases are updated first so that the corners reflect the current
    /// layout.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var centre = (c[0] + c[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>One frame of a player who taps every star as it comes due.</summary>
    private static void TapDueStars(HashSet<(StarScript, float)> tapped)
    {
        float now = GameUtilities.GetCurrentAudioTime();
        foreach (var star in GameObject.FindObjectsOfType<StarScript>())
        {
            // Copies come back from the pool, so a star is known by its copy and its time.
            if (!star.IsActiveAndEnabled || star.tapped || tapped.Contains((star, star.starTime)) || star.rect == null) continue;
            // starTime is in milliseconds and the audio clock in seconds. A star at 5000 is tapped
            // while the clock reads between 4.95 and 5.05.
            if (Math.Abs(star.starTime / 1000f - now) > 0.05f) continue;
            tapped.Add((star, star.starTime));
            var p = Centre(star.rect);
            // The press needs a frame of its own to be seen before the release. The release is
            // picked up by the next frame, which the caller runs. Returning here limits a call to
            // one star, so the single pointer 5 is never asked to be in two places.
            Input.SetPointer(5, p, true);
            EngineLoop.Run(1);
            Input.SetPointer(5, p, false);
            return;
        }
    }

    /// <summary>
    /// Bank names are compared in lower case. Whether the source is still playing is not looked at,
    /// so a short sound that has already ended still counts while its source is in the list.
    /// </summary>
    private static bool BankPlayed(SoundEffects sfx, string bank) =>
        sfx.sourcesList.Any(s => s.bankName == bank.ToLowerInvariant());

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_demo_level_is_played_by_touches_to_the_score_screen_and_back_to_the_menus(int mode)
    {
        // The mode is stored before the scene opens, and the scene then has just one steering
        // component active: ClassicMove for 0, DirectPlayerMove for 1.
        Quvarel.Core.Save.SaveUtilities.GameplayMode = mode;
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var sfx = GameObject.FindObjectOfType<SoundEffects>()!;
        Assert.Same(sfx, GameUtilities.soundFX);
        Assert.True(BankPlayed(sfx, "LevelStart"));
        // The pattern is false both for a missing component and for a disabled one, so either
        // satisfies the mode that does not use it.
        Assert.Equal(mode == 0, GameObject.FindObjectOfType<ClassicMove>() is { IsActiveAndEnabled: true });
        Assert.Equal(mode == 1, GameObject.FindObjectOfType<DirectPlayerMove>() is { IsActiveAndEnabled: true });

        // Steer right: a press low on the right (finger steering) or a swipe to the right (lane swiping).
        float startX = GameUtilities.playerObject!.Transform.Position.X;
        // Mode 0 holds still at x = 500, right of the middle at 270. Mode 1 starts at x = 200 and
        // moves to 350 two frames later, which makes the swipe.
        var from = new Vector2(mode == 0 ? 500 : 200, 120);
        Input.SetPointer(1, from, true);
        EngineLoop.Run(2);
        Input.SetPointer(1, from + new Vector2(mode == 0 ? 0 : 150, 0), true);
        EngineLoop.Run(20);
        Input.SetPointer(1, from + new Vector2(mode == 0 ? 0 : 150, 0), false);
        EngineLoop.Run(1);
        Assert.True(GameUtilities.playerObject.Transform.Position.X > startX + 0.2f);

        // Jump: a quick upward flick low on the screen.
        Input.SetPointer(1, new Vector2(270, 100), true);
        EngineLoop.Run(1);
        Input.SetPointer(1, new Vector2(270, 240), true);
        EngineLoop.Run(1);
        Input.SetPointer(1, new Vector2(270, 240), false);
        EngineLoop.Run(1);
        Assert.True(BankPlayed(sfx, "Jump"));

        var tapped = new HashSet<(StarScript, float)>();
        // The condition does work as well as testing: it is evaluated before each frame and taps a
        // star that is due. A tap runs one extra frame itself, so 900 limits the checks and not
        // the exact number of frames.
        RunUntil(() =>
        {
            TapDueStars(tapped);
            return engine.isInRitual;
        }, 900);
        int good = engine.score.scoreGrades[(int)ScoreGrade.Perfect] + engine.score.scoreGrades[(int)ScoreGrade.Great];
        Assert.True(good >= 5, "stars judged perfect or great: " + good);
        Assert.False(engine.inGameOver);

        var display = ScoreDisplay.Instance;
        // The score screen accepts its buttons only once canContinue is set, so pressing earlier
        // would not test the way out. The instance is read again afterwards because it may not
        // have existed before the wait.
        RunUntil(() => ScoreDisplay.Instance is { canContinue: true }, 600);
        display = ScoreDisplay.Instance!;
        Assert.Equal(engine.score.ScoreValue, display.scoreObject!.ScoreValue);
        Assert.Equal(engine.score.scoreGrades[(int)ScoreGrade.Perfect], display.scoreObject.Perfect);
        Assert.Equal(engine.score.ScoreValue.ToString("n0"), display.scoreValue!.Value);

        var button = display.buttons[0].GetComponent<RectTransform>()!;
        var at = Centre(button);
        Input.SetPointer(2, at, true);
        EngineLoop.Run(1);
        Input.SetPointer(2, at, false);
        // The release above is handled in the first frame of this wait. Leaving must also clear
        // the static engine reference and put the time scale back to 1, or the menus would inherit
        // a stopped game.
        RunUntil(() => SceneManager.GetActiveScene().Name == "Menus", 400);
        Assert.Null(GameUtilities.engine);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Road_objects_and_stars_are_reused_from_the_pool()
    {
        var engine = OpenGameplay();
        var spawn = GameObject.FindObjectOfType<SpawnSystem>()!;
        var stars = new List<GameObject>();
        var road = new List<GameObject>();
        // Subscribed before the first frames run, so early spawns are recorded too. A copy that is
        // handed out again is added again, which is why fewer distinct objects than entries proves
        // reuse.
        spawn.Spawned += (copy, e) =>
        {
            if (e.typeOfEvent == Quvarel.Level.EventType.STAR) stars.Add(copy);
            else road.Add(copy);
        };
        RunUntilPlaying(engine);
        RunUntil(() => engine.isInRitual, 900);
        Assert.True(stars.Count >= 8);
        Assert.True(stars.Distinct().Count() < stars.Count, "stars made: " + stars.Distinct().Count() + " for " + stars.Count);
        Assert.True(road.Distinct().Count() < road.Count, "road objects made: " + road.Distinct().Count() + " for " + road.Count);
        Assert.True(RoadPool.IdleCount(spawn.starTemplate!) > 0);
        // Every obstacle found its kit element and nothing was dropped for want of one.
        Assert.False(Logged("Invalid obstacle"));
        Assert.False(Logged("Invalid kit"));
    }

    [Fact]
    public void The_story_entry_plays_a_generated_first_level_and_a_missing_bundle_falls_back_to_it()
    {
        var path = AppPaths.DataPath + "/Levels/Level1.nseq";
        var hand = LoadSceneHelper.Instance;
        // Nothing has written this file: the data folder is new for each test. Opening the scene
        // has to create it, and the bundle, which yields no level here, has to give way to it.
        hand.Add(HandOverKeys.Uid, "brenkL1");
        hand.Add(HandOverKeys.Sequence, path);
        hand.Add(HandOverKeys.TrackBundle, "level/1");
        hand.Add(HandOverKeys.StoryLevel, 1);
        var engine = OpenGameplay();
        Assert.True(File.Exists(path));
        RunUntilPlaying(engine);
        Assert.False(SpawnSystem.Instance!.failed);
        Assert.True(Logged("gave no level; reading the level file instead"));
        Assert.Equal("brenkL1", engine.uid);
        Assert.Contains(SpawnSystem.Instance.levelEvents, e => e.typeOfEvent == Quvarel.Level.EventType.STAR && e.id > 0);
    }

    /// <summary>
    /// Zero means the path is no story level. Numbers 1 to 14 are accepted at the edges and 0 and
    /// 15 refused, the Hard suffix is case-sensitive, and the _alt name maps to 14 with or without
    /// it. A matching name still gives 0 when its folder is not Levels directly under the data
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level1.nseq", 1)]
    [InlineData("Levels/Level14.nseq", 14)]
    [InlineData("Levels/Level15.nseq", 0)]
    [InlineData("Levels/Level3Hard.nseq", 3)]
    [InlineData("Levels/Level5_alt.nseq", 14)]
    [InlineData("Levels/Level5_altHard.nseq", 14)]
    [InlineData("Levels/Level3hard.nseq", 0)]
    [InlineData("Levels/Level0.nseq", 0)]
    [InlineData("Levels/../Level1.nseq", 0)]
    [InlineData("Other/Level1.nseq", 0)]
    [InlineData("Levels/Level1.nseq.bak", 0)]
    public void Only_story_level_files_of_the_data_folder_are_generated(string relative, int number)
    {
        Assert.Equal(number, StoryLevels.StoryNumber(Path.Combine(AppPaths.DataPath, relative)));
        Assert.Equal(0, StoryLevels.StoryNumber(Path.Combine(Root, "elsewhere", "Levels", "Level1.nseq")));
    }

    [Fact]
    public void A_missing_level_file_outside_the_story_still_fails_cleanly()
    {
        var hand = LoadSceneHelper.Instance;
        hand.Add(HandOverKeys.Sequence, AppPaths.DataPath + "/Levels/Nothing.nseq");
        hand.Add(HandOverKeys.TrackBundle, "level/99");
        OpenGameplay();
        RunUntil(() => SpawnSystem.Instance is { failed: true }, 60);
        // The failed load must not leave a generated file behind under a name that is no story
        // level.
        Assert.False(File.Exists(AppPaths.DataPath + "/Levels/Nothing.nseq"));
        Assert.True(Logged("Failed to load sequence"));
    }

    [Fact]
    public void The_player_blinks_in_the_blink_colour_every_0_14_s_and_gets_its_colours_back_after()
    {
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var blink = GameUtilities.playerObject!.GetComponent<PlayerBlink>()!;
        var parts = GameUtilities.playerObject.GetComponentsInChildren<Quvarel.Platform.Rendering.PrimitiveRenderer>();
        // Colours are copied before the blink starts, as the blink changes them on the renderers
        // themselves.
        var colours = parts.Select(p => p.Color).ToArray();
        engine.StartCoroutine(engine.BlinkCharacter(0.5f, false, false));
        var steps = new List<bool>();
        for (int i = 0; i < 12; i++)
        {
            EngineLoop.Run(1);
            Assert.All(parts, p => Assert.True(p.Visible));
            steps.Add(blink.Shown);
        }
        // Blink colour first, switching every 0.14 s (a little over four frames).
        Assert.False(steps[0]);
        Assert.Contains(true, steps.Take(6));
        Assert.Contains(false, steps.Skip(6));
        // With about 30 frames to the second, the 0.5 s blink lasts some 15 frames. The 12 sampled
        // above and these 10 go past its end.
        EngineLoop.Run(10);
        Assert.False(engine.IsBlinking);
        Assert.True(blink.Shown);
        Assert.All(parts, p => Assert.True(p.Visible));
        Assert.Equal(colours, parts.Select(p => p.Color).ToArray());
    }
}
