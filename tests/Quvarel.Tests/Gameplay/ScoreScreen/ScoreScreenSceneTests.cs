/*
 * Plays a short level to its end with the auto player, then checks what the score screen shows,
 * pays out and saves, and how its buttons and ritual behave. The constructor boots the global
 * services, the hand-over data is filled before the gameplay scene opens, and frames are stepped
 * until a condition holds. From there the tests read the live singletons, ScoreDisplay.Instance
 * and RitualAnimation.Instance, and click through simulated pointer input. Static switches such as
 * AutoPlayer.Requested and AtomicFile.WriteInterceptor outlive a test, so whoever sets them has to
 * put them back.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Gameplay.Core;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Gameplay.ScoreScreen;

/// <summary>The score screen as the level builds it, reached by the bot playing a short level.</summary>
public sealed class ScoreScreenSceneTests : GameplayFixture
{
    /// <summary>
    /// Holds the keeper that existed at boot. A test that swaps GlobalScript's keeper for a new one
    /// leaves this reference on the old object.
    /// </summary>
    private readonly CurrencyManager _currency;

    /// <summary>
    /// Order matters here: a scene has to be registered before it can be loaded, and
    /// GlobalScript.Instance and its currency are read after the boot scene has had three frames to
    /// come up.
    /// </summary>
    public ScoreScreenSceneTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
        SceneManager.Register("boot", _ => GlobalObject.Build());
        SceneManager.LoadSceneNow("boot");
        EngineLoop.Run(3);
        _currency = GlobalScript.Instance!.currency!;
        AutoPlayer.Requested = true;
    }

    public override void Dispose()
    {
        // The flag is static, so leaving it on would let the bot play in whichever test runs next.
        AutoPlayer.Requested = false;
        base.Dispose();
    }

    /// <summary>
    /// Returns as soon as the screen is active, which is before the grade lands. A test that needs
    /// working buttons, popups or the final state has to wait for canContinue itself.
    /// </summary>
    private ScoreDisplay PlayToScoreScreen(GameDifficulty difficulty = GameDifficulty.Normal, string uid = "test_level")
    {
        // One collectible star on the road, for the orb counter.
        HandOverLevel(24f, difficulty, list =>
        {
            // Changes the level's own first SPEED event instead of adding one; First throws if the
            // level has none.
            list.First(e => e.typeOfEvent == EventType.SPEED).speed = 20f;
            list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 9000, typeOfObstacle = ObstacleType.CIRCLE, zone = 4, id = 11 });
        });
        // Has to come before OpenGameplay, so that the level starts with its uid already handed
        // over.
        LoadSceneHelper.Instance.Add(HandOverKeys.Uid, uid);
        var engine = OpenGameplay();
        // Nothing goes to the server from a test.
        ScoreDisplay.Reports = null;
        // Waits for both conditions because the ritual flag alone does not tell that the display
        // object is there and enabled; callers use the instance straight away.
        RunUntil(() => engine.isInRitual && ScoreDisplay.Instance is { IsActiveAndEnabled: true }, 1500);
        return ScoreDisplay.Instance!;
    }

    /// <summary>
    /// Clicks the middle of a control through the pointer input, so anything lying over the control
    /// can catch the press as it would for a player. One call costs two frames.
    /// </summary>
    private static void Press(RectTransform rect)
    {
        // Brings the layout up to date first; otherwise the corners could still be those from
        // before the last change and the press would land beside the control.
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (100, 50) and
        // (300, 110) give (200, 80).
        var centre = (c[0] + c[2]) / 2f;
        var at = new Vector2(centre.X, centre.Y);
        Input.SetPointer(3, at, true);
        // Down and up need a frame each; if both were set before the same frame, the press would
        // be gone before the input was looked at.
        EngineLoop.Run(1);
        Input.SetPointer(3, at, false);
        EngineLoop.Run(1);
    }

    /// <summary>
    /// Paths start at the score display's own transform. A wrong path passes the cast as null and
    /// fails later, where the result is used.
    /// </summary>
    private static RectTransform Find(string path) =>
        (RectTransform)ScoreDisplay.Instance!.Transform.Find(path)!;

    /// <summary>
    /// Samples the texts after each frame and compares the recorded histories, so a counter that
    /// jumps, or a balance that moves in several steps, shows up even if the final numbers are
    /// right.
    /// </summary>
    [Fact]
    public void The_reward_counters_count_up_to_the_granted_totals_and_land_on_the_balances()
    {
        var display = PlayToScoreScreen();
        // A grant of zero would leave the balance history with a single entry and make the
        // comparison below meaningless.
        Assert.True(display.grantedDust > 0);
        Assert.Equal(1, display.grantedOrbs);
        var dustBalance = Find("DustBalance/Value").GetComponent<Text>()!;
        var orbBalance = Find("OrbBalance/Value").GetComponent<Text>()!;
        var dustShown = new List<string>();
        var orbsShown = new List<string>();
        var dustBalances = new List<string>();
        // 270 frames, enough for both counters to run and be hidden again.
        for (int i = 0; i < 30 * 9; i++)
        {
            EngineLoop.Run(1);
            // Recorded while the counter is visible, so the last entry is the value the player saw
            // just before it went away.
            if (display.textDust!.GameObject.ActiveSelf) dustShown.Add(display.textDust.text!.Value);
            if (display.textOrbs!.GameObject.ActiveSelf) orbsShown.Add(display.textOrbs.text!.Value);
            // Appends on change alone. The count check comes first because [^1] throws on an empty
            // list.
            if (dustBalances.Count == 0 || dustBalances[^1] != dustBalance.Value) dustBalances.Add(dustBalance.Value);
        }
        // The ride's stardust and the score's share count up apart, then add up to what was granted.
        Assert.Contains(FloatingText.Format(0), dustShown);
        Assert.Equal(FloatingText.Format(display.grantedDust), dustShown[^1]);
        Assert.Equal(FloatingText.Format(1), orbsShown[^1]);
        // Both counters are gone, and the balances moved only once the counters reached them.
        Assert.False(display.textDust!.GameObject.ActiveSelf);
        Assert.False(display.textOrbs!.GameObject.ActiveSelf);
        var before = display.dustBefore;
        // Comparing the whole list demands exactly one move: with 1000 before and 250 granted it
        // has to hold 1,000 and then 1,250, with no value in between.
        Assert.Equal([before.ToString("n0"), (before + display.grantedDust).ToString("n0")], dustBalances);
        Assert.Equal(_currency.GetCurrency(Currency.Orb).ToString("n0"), orbBalance.Value);
        Assert.Equal(display.orbsBefore + 1, _currency.GetCurrency(Currency.Orb));
    }

    /// <summary>
    /// Counts the real file writes around the opening of the screen, then reads the file back to
    /// see that the rewards were added to the old balance and did not replace it.
    /// </summary>
    [Fact]
    public void The_score_screen_writes_the_run_and_both_rewards_in_one_save_over_the_kept_balance()
    {
        _currency.Add(new CurrencyManager.CurrencyValue(500, Currency.Dust), false, false);
        // A level started straight from the command line meets a currency keeper that has not read the save yet.
        GlobalScript.Instance!.currency = new CurrencyManager();
        var prefsWrites = 0;
        Quvarel.Platform.Storage.AtomicFile.WriteInterceptor = (tmp, _) =>
        {
            // The hook sees the temporary path of whatever AtomicFile writes, so the prefix picks
            // out the preferences file and leaves other writes uncounted.
            if (tmp.StartsWith(Quvarel.Platform.Storage.PlayerPrefs.FilePath, StringComparison.Ordinal)) prefsWrites++;
        };
        try
        {
            HandOverLevel(24f, GameDifficulty.Normal, list =>
            {
                list.First(e => e.typeOfEvent == EventType.SPEED).speed = 20f;
                list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 9000, typeOfObstacle = ObstacleType.CIRCLE, zone = 4, id = 11 });
            });
            LoadSceneHelper.Instance.Add(HandOverKeys.Uid, "one_save_level");
            var engine = OpenGameplay();
            ScoreDisplay.Reports = null;
            int before = 0;
            // The condition doubles as a probe: it refreshes the count at each check until the
            // screen is up, so the count stays at its value from the last check before. With 3
            // writes by then and 4 afterwards, the screen made 1.
            RunUntil(() =>
            {
                if (ScoreDisplay.Instance is { IsActiveAndEnabled: true }) return true;
                before = prefsWrites;
                return false;
            }, 1500);
            var display = ScoreDisplay.Instance!;
            Assert.True(display.grantedDust > 0 && display.grantedOrbs > 0);
            Assert.Equal(1, prefsWrites - before);

            // What the file holds is the kept balance plus both rewards.
            Quvarel.Platform.Storage.PlayerPrefs.Reload();
            // Drops what the serializer holds in memory, so that the value below has to come from
            // the reloaded preferences and not from the run just played.
            Quvarel.Core.Save.PlayerPrefsSerializer.ResetForTests();
            // A keeper that paid out without first reading the save would leave grantedDust alone
            // here, without the 500.
            Assert.Equal(500 + display.grantedDust, Quvarel.Core.Save.PlayerPrefsSerializer.GetInt(CurrencyManager.SaveKeyDust));
        }
        finally { Quvarel.Platform.Storage.AtomicFile.WriteInterceptor = null; }
    }

    /// <summary>
    /// Runs with writes on the calling thread and on the background writer, since a failed write
    /// has to be kept and tried again in both modes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_that_failed_on_a_full_disk_is_written_once_there_is_room_while_the_score_screen_stands(bool writerThread)
    {
        _currency.Add(new CurrencyManager.CurrencyValue(1000, Currency.Dust), false, false);
        // Puts 1000 on disk before the hook starts to fail, so there is a known good file to
        // compare with.
        Quvarel.Core.Save.PlayerPrefsSerializer.Save();
        Quvarel.Platform.Storage.PlayerPrefs.WriteInBackground = writerThread;
        var full = true;
        Quvarel.Platform.Storage.AtomicFile.WriteInterceptor = (tmp, _) =>
        {
            // The hook may run on the writer thread while the test changes the flag, hence the
            // volatile access on both sides.
            if (Volatile.Read(ref full) && tmp.StartsWith(Quvarel.Platform.Storage.PlayerPrefs.FilePath, StringComparison.Ordinal))
                throw new IOException("No space left on device");
        };
        // Reads the balance from the file's own bytes, past the caches in memory. Flush is
        // expected to return true even while writes are failing, so its result does not prove that
        // new data reached the file; the returned number does.
        int StoredDust()
        {
            Assert.True(Quvarel.Platform.Storage.PlayerPrefs.Flush());
            var text = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(Quvarel.Platform.Storage.PlayerPrefs.FilePath));
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            // The save is a string nested inside the JSON, at savedata then s, so it takes a
            // second step through the serializer to open it.
            var save = Quvarel.Core.Save.PlayerPrefsSerializer.Load<Quvarel.Core.Save.PlayerPrefsSerializer.SaveData>(
                doc.RootElement.GetProperty("savedata").GetProperty("s").GetString()!, true)!;
            // The entries are looked up by lower-case key. A missing one reads as 0 and fails the
            // comparison instead of throwing.
            return save.dataInt.GetValueOrDefault(CurrencyManager.SaveKeyDust.ToLowerInvariant());
        }
        try
        {
            var display = PlayToScoreScreen();
            RunUntil(() => display.canContinue, 300);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(display.grantedDust > 0);
            // 300 frames in which the save fails; the file must still hold the old 1000
            // afterwards, neither emptied nor cut short.
            EngineLoop.Run(30 * 10);
            Assert.Equal(1000, StoredDust());

            // Room again: the next try comes on the real clock although the game's time stands still.
            Volatile.Write(ref full, false);
            // The test asks for no save of its own between the two checks, so the reward has to
            // come from the one that failed earlier.
            EngineLoop.Run(30 * 6);
            Assert.Equal(1000 + display.grantedDust, StoredDust());
        }
        finally
        {
            // The hook is static and would go on throwing in later tests if an assertion failed
            // while the disk still counted as full.
            Quvarel.Platform.Storage.AtomicFile.WriteInterceptor = null;
        }
    }

    /// <summary>
    /// Shutdown reports a failed write by returning false and leaving the exception's text in
    /// QuitProblem. It can be called again, and a successful second call clears the text.
    /// </summary>
    [Fact]
    public void Quitting_on_a_full_disk_says_the_save_is_not_written_and_writes_it_when_it_can()
    {
        var display = PlayToScoreScreen();
        var full = true;
        Quvarel.Platform.Storage.AtomicFile.WriteInterceptor = (tmp, _) =>
        {
            if (full && tmp.StartsWith(Quvarel.Platform.Storage.PlayerPrefs.FilePath, StringComparison.Ordinal))
                throw new IOException("No space left on device");
        };
        try
        {
            // Gives the shutdown a change that is not on disk yet, so that it has something to
            // write.
            _currency.Add(new CurrencyManager.CurrencyValue(7, Currency.Orb), false, false);
            Assert.False(EngineLoop.Shutdown());
            Assert.Contains("No space left on device", Quvarel.Platform.Storage.PlayerPrefs.QuitProblem);
            // The hook captured the variable itself, so this takes effect without installing it
            // again.
            full = false;
            Assert.True(EngineLoop.Shutdown());
            Assert.Null(Quvarel.Platform.Storage.PlayerPrefs.QuitProblem);
        }
        finally
        {
            Quvarel.Platform.Storage.AtomicFile.WriteInterceptor = null;
        }
        Assert.NotNull(display);
    }

    /// <summary>
    /// A mark carries two separate facts: its colour says whether the save knows the star, its
    /// sprite whether this run has taken it. The level has two stars and the tracker three marks,
    /// so the third stays untouched as a control.
    /// </summary>
    [Fact]
    public void The_tracker_shows_the_saved_stars_marks_this_runs_and_the_score_screen_calls_the_new_ones_new()
    {
        // The second collectible star was found in an earlier run; this run takes the first two.
        Quvarel.Core.Save.SaveUtilities.GetSaveData("test_level", false, 0).SaveStars("test_level", [1], true);
        // The lifetime total may already hold taps, so the checks below compare differences from
        // this value.
        int tappedBefore = Quvarel.Core.Save.SaveUtilities.TotalStarsTapped;
        HandOverLevel(24f, GameDifficulty.Normal, list =>
        {
            list.First(e => e.typeOfEvent == EventType.SPEED).speed = 20f;
            list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 8000, typeOfObstacle = ObstacleType.CIRCLE, zone = 4, id = 11 });
            list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 12000, typeOfObstacle = ObstacleType.CIRCLE, zone = 2, id = 12 });
        });
        var engine = OpenGameplay();
        ScoreDisplay.Reports = null;
        RunUntilPlaying(engine);
        // The marks the player sees are the level's tracker, filled from the save.
        var tracker = engine.playerTracker!;
        Assert.Same(tracker, GameObject.Find("GameplayCanvas")!.GetComponentsInChildren<Quvarel.Gameplay.Effects.PlayerTracker>().Single());
        // Keeps the mark objects, not their looks; each Select below reads colour and sprite
        // afresh, even after the retry.
        var marks = tracker.orbs.Select(o => o!).ToArray();
        Assert.All(marks, m => Assert.True(m.GameObject.ActiveInHierarchy));
        // Star indices start at 0, so the saved [1] is the middle mark: colour 2 stands for known,
        // colour 0 for not yet found.
        Assert.Equal([tracker.colors[0], tracker.colors[2], tracker.colors[0]], marks.Select(m => m.Color));
        RunUntil(() => engine.collectedStars.Count == 2, 900);
        Assert.Equal([tracker.orbsSprites[1], tracker.orbsSprites[1], tracker.orbsSprites[0]], marks.Select(m => m.Sprite));

        RunUntil(() => ScoreDisplay.Instance is { IsActiveAndEnabled: true }, 600);
        var display = ScoreDisplay.Instance!;
        // The run's taps are counted as the screen opens.
        int firstRun = engine.score.TappedStars;
        Assert.True(firstRun > 0);
        Assert.Equal(tappedBefore + firstRun, Quvarel.Core.Save.SaveUtilities.TotalStarsTapped);
        RunUntil(() => display.canContinue, 300);
        // The first star is new, the second was taken but already saved, the third was not taken.
        // That is why two collected stars pay a single orb.
        Assert.Equal([true, false, false], display.starsNew.Select(n => n!.ActiveSelf));
        Assert.Equal(1, display.grantedOrbs);

        // A retry starts from the save again: both stars are now known, none taken yet.
        Press(Find("RetryLevel"));
        // The retry does not happen within the click, so the marks are read after the count has
        // gone up and the new run is playing.
        RunUntil(() => engine.retryCount == 1, 300);
        RunUntilPlaying(engine);
        Assert.Equal([tracker.colors[2], tracker.colors[2], tracker.colors[0]], marks.Select(m => m.Color));
        Assert.All(marks, m => Assert.Same(tracker.orbsSprites[0], m.Sprite));
        // ... and the first run was counted once, not again by the retry's reset.
        Assert.Equal(tappedBefore + firstRun, Quvarel.Core.Save.SaveUtilities.TotalStarsTapped);
    }

    /// <summary>
    /// Checks two rules of the toggle: presses before canContinue are ignored, and so is a press
    /// that follows an accepted one too closely.
    /// </summary>
    [Fact]
    public void The_panel_button_hides_and_shows_the_results_once_per_gap_and_only_after_the_grade()
    {
        var display = PlayToScoreScreen();
        // The chosen character's ritual came up with the screen.
        var stage = GameUtilities.engine!.ritualCamera!;
        Assert.True(stage.ActiveInHierarchy);
        // The ritual sits three levels below the stage object that is switched on with it.
        Assert.Same(stage.Transform, RitualAnimation.Instance!.Transform.Parent!.Parent!.Parent);
        var toggle = Find("PanelToggle");
        var panel = Find("ResultsPanel").GetComponent<CanvasGroup>()!;
        var caption = toggle.Find("Label")!.GetComponent<Text>()!;
        Press(toggle);
        Assert.True(display.panelStatus, "the button works before the grade has landed");
        RunUntil(() => display.canContinue, 300);
        // The road is put away by now; the ritual stays on its own stage.
        Assert.True(RitualAnimation.Instance!.IsActiveAndEnabled);
        EngineLoop.Run(15);
        Assert.Equal(1f, panel.Alpha, 2);
        Press(toggle);
        // Comes two frames after the first press and has to be swallowed; if it counted,
        // panelStatus would be back to true below.
        Press(toggle);
        EngineLoop.Run(15);
        Assert.False(display.panelStatus);
        Assert.Equal(0f, panel.Alpha, 2);
        Assert.Equal("Show results", caption.Value);
        // With the 15 frames above, this puts some 60 frames between the accepted press and the
        // next, which is past the gap.
        EngineLoop.Run(45);
        Press(toggle);
        EngineLoop.Run(15);
        Assert.True(display.panelStatus);
        Assert.Equal(1f, panel.Alpha, 2);
        Assert.Equal("Hide results", caption.Value);
    }

    /// <summary>
    /// Samples the overlay's alpha at two moments: 1 means the screen is fully black, 0 that it is
    /// fully uncovered. Both swaps have to happen at the right end of the fade, or the player would
    /// see them.
    /// </summary>
    [Fact]
    public void The_end_of_a_level_brings_the_ritual_up_under_a_black_screen_and_puts_the_road_away_once_it_is_uncovered()
    {
        // The overlay the game's start builds, and every scene change goes through.
        var fade = ScreenFadeOverlay.Build();
        HandOverLevel(14f);
        var engine = OpenGameplay();
        ScoreDisplay.Reports = null;
        // Alpha runs from 0 to 1, so -1 marks a moment that was not reached and fails the checks
        // below.
        float atRitual = -1f, atRoadGone = -1f;
        // Subscribed before the level runs, because the alpha has to be taken at the instant the
        // ritual appears and not a frame later.
        engine.RitualShown += () => atRitual = fade.group[0].Alpha;
        RunUntil(() => engine.isInRitual, 1500);
        var road = GameUtilities.roadContainer!.GameObject;
        RunUntil(() =>
        {
            // The test for a negative value keeps the first sample from being overwritten.
            if (atRoadGone < 0f && !road.ActiveSelf) atRoadGone = fade.group[0].Alpha;
            return atRoadGone >= 0f;
        }, 300);
        Assert.Equal(1f, atRitual, 2);
        Assert.Equal(0f, atRoadGone, 2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ScoreDisplay.Instance!.IsActiveAndEnabled);
    }

    /// <summary>
    /// Compares the measured size and place of the rider with the staging values for its name, so a
    /// change to a rider's model or staging shows up here.
    /// </summary>
    [Theory]
    [InlineData("bear")]
    [InlineData("ilme")]
    [InlineData("vettoilme")]
    public void Each_rider_is_staged_for_its_ritual_standing_on_the_platform_with_the_flare_above_its_head(string rider)
    {
        var names = Quvarel.Content.Characters.CharacterListAsset.Instance.charList.Select(c => c.internalName).ToList();
        // The selection is saved as a position in the character list and has to be set before the
        // level is opened. An unknown name would store -1 and fail the check on the character
        // below.
        Quvarel.Core.Save.PlayerPrefsSerializer.SetInt(Quvarel.Content.Characters.CharacterListAsset.SaveKeySelected, names.IndexOf(rider));
        PlayToScoreScreen();
        var ritual = RitualAnimation.Instance!;
        Assert.Equal(rider, ritual.character);
        var stage = ritual.GetComponentInParent<RitualStage>()!;
        var staging = RitualStaging.For(rider);
        Assert.Same(staging, stage.Staging);
        Assert.Equal(staging.EndDelay, ritual.endDelay);
        var (min, max) = stage.Extent;
        // The rider is scaled to the staging's height, with its lowest point at 0.05 and its
        // middle at x = 0.
        Assert.Equal(staging.Height, max.Y - min.Y, 2);
        Assert.Equal(0.05f, min.Y, 2);
        Assert.Equal(0f, (min.X + max.X) / 2f, 2);
        Assert.Equal(max.Y + staging.FlareLift, stage.flarePlace!.LocalPosition.Y, 3);
        // The platform must be at least 1.4 times as wide as the rider: a width of 1.5 needs 2.1.
        Assert.True(stage.platform!.Size.X >= (max.X - min.X) * 1.4f);
        // As the stage's camera sees it, the light stands above the rider's head.
        var view = stage.view!;
        // The extent is in the stage's own space, so the head point goes through the stage's
        // matrix before it is projected; flarePlace.Position is already a world position.
        var head = view.WorldToScreenPoint(Vector3.Transform(new Vector3(0f, max.Y, 0f), stage.Transform.LocalToWorldMatrix))!.Value;
        var light = view.WorldToScreenPoint(stage.flarePlace.Position)!.Value;
        // Screen y grows downwards, so a smaller y is higher up: the light has to be more than 10
        // above the head and still inside the top edge.
        Assert.True(light.Y < head.Y - 10f && light.Y > 0f, $"light at {light}, head at {head}");
    }

    /// <summary>
    /// Both cases hand over a title and a subtitle; whether the subtitle and the star boxes appear
    /// depends on the kind of level.
    /// </summary>
    [Theory]
    [InlineData(GameDifficulty.UserNormal, "user_77", false)]
    [InlineData(GameDifficulty.Normal, "test_level", true)]
    public void A_community_track_shows_its_title_without_the_loading_notice_and_no_boxes_for_stars_it_has_none_of(GameDifficulty difficulty, string uid, bool story)
    {
        // The loading screen's texts as the hub and the story hub leave them: a community track's subtitle is the
        // "building" notice; a story level's is its name, and it has a collectible star.
        HandOverLevel(20f, difficulty, list =>
        {
            if (story) list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 9000, typeOfObstacle = ObstacleType.CIRCLE, zone = 4, id = 11 });
        });
        var hand = LoadSceneHelper.Instance;
        hand.Add(HandOverKeys.Uid, uid);
        hand.Add(HandOverKeys.FadeText, "Skyline");
        // Uses the same translated term as the loading screen, so the check does not depend on the
        // language.
        hand.Add(HandOverKeys.FadeSubText, story ? "The Long Road" : Terms.Get("GAMEPLAY_BUILDING", "Building the level..."));
        var engine = OpenGameplay();
        ScoreDisplay.Reports = null;
        RunUntil(() => engine.isInRitual && ScoreDisplay.Instance is { IsActiveAndEnabled: true }, 1500);
        var display = ScoreDisplay.Instance!;
        Assert.Equal("Skyline", display.levelNumber!.Value);
        Assert.Equal(story ? "The Long Road" : "", display.levelName!.Value);
        RunUntil(() => display.canContinue, 300);
        // Awaiting canContinue first gives the boxes time to appear, so a hidden box is a decision
        // and not a delay.
        Assert.All(display.starsCollected, box => Assert.Equal(story, box!.GameObject.ActiveInHierarchy));
    }

    /// <summary>
    /// The hand-over keys choose the popup: TrackShared brings the rating, CanShare the offer to
    /// share. They are set before the level is played, and the two popups must not show together.
    /// </summary>
    [Fact]
    public void A_downloaded_track_asks_for_a_rating_once_and_a_clean_run_of_ones_own_track_offers_to_share_it()
    {
        var hand = LoadSceneHelper.Instance;
        hand.Add("TrackShared", true);
        hand.Add("SocialName", "Nia");
        hand.Add("SocialScore", 48_000_000);
        var display = PlayToScoreScreen(GameDifficulty.UserNormal, "user_77");
        Assert.False(display.ratePopup!.ActiveSelf);
        // The record to beat is written as every other score on the screen is.
        Assert.Contains("48,000,000", display.socialRecordText!.Value);
        RunUntil(() => display.canContinue, 300);
        Assert.True(display.ratePopup.ActiveSelf);
        Assert.False(display.sharePopup!.ActiveSelf);
        // The popup keeps presses off the buttons behind it.
        Press(Find("Continue"));
        // Pressing Continue would start leaving the scene; staying here shows that the popup took
        // the press.
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().Name);
        Press(Find("RatePopup/Box/Star4"));
        Assert.False(display.ratePopup.ActiveSelf);
        Assert.Equal(4, display.levelSave!.rating);
        Assert.True(display.alreadyRated);

        // Without this the second run would still count as a downloaded track and ask for a rating
        // instead.
        hand.Remove("TrackShared");
        hand.Add("CanShare", true);
        hand.Add("Remote_UID", "42");
        hand.Add("Remote_Name", "Nia");
        // The gameplay scene is opened anew, so the display has to be fetched again.
        display = PlayToScoreScreen(GameDifficulty.UserNormal, "user_77");
        RunUntil(() => display.canContinue, 300);
        Assert.True(display.sharePopup!.ActiveSelf);
        Assert.False(display.ratePopup!.ActiveSelf);
        Press(Find("SharePopup/Box/Accept"));
        Assert.False(display.sharePopup.ActiveSelf);
        // False is the value given for a missing key, so this passes only if accepting wrote it.
        // CanShare is removed at the same time, so the offer is used up.
        Assert.True(hand.GetData("SharingValidation", false));
        Assert.False(hand.KeyExists("CanShare"));
        RunUntil(() => SceneManager.GetActiveScene().Name != "Gameplay", 600);
    }

    /// <summary>
    /// Follows the skeleton through ritual_start, ritual_loop and ritual_end while TimeScale is 0,
    /// which works only if the animation runs on a clock of its own.
    /// </summary>
    [Fact]
    public void The_ritual_plays_while_the_game_is_stopped_and_its_end_plays_when_the_player_leaves()
    {
        var display = PlayToScoreScreen();
        var ritual = RitualAnimation.Instance!;
        var skeleton = ritual.skeletonAnimation!;
        Assert.Equal("ritual_start", skeleton.CurrentName(0));
        // It stands on its stage, dressed from the level's kit: the glow and sparkles in the ritual colour, the
        // platform under it, and the flare seen above its head through the stage's camera.
        var stage = ritual.GetComponentInParent<RitualStage>()!;
        var kit = GameUtilities.engine!.CurrentKit!;
        var colour = RitualAnimation.RitualColorOf(kit);
        Assert.All(stage.tinted, m => Assert.Equal(colour, m.Color));
        Assert.Same(stage.platform, ritual.platformRenderer);
        Assert.Equal(colour, stage.platform!.Color);
        // Lets one frame pass so that the flare can take its screen position from its anchor.
        EngineLoop.Run(1);
        var flare = display.flare!;
        var place = stage.view!.WorldToScreenPoint(flare.anchor!.Position)!.Value;
        Assert.Equal(place, flare.lensFlare!.ScreenPoint!.Value);
        // With y growing downwards, 0 to 480 is the upper half of the 960 high screen.
        Assert.InRange(place.Y, 0f, Screen.Height * 0.5f);
        RunUntil(() => display.canContinue, 300);
        Assert.Equal(0f, Quvarel.Platform.Engine.Time.TimeScale);
        // The start has given way to the loop although the game's time stands still.
        RunUntil(() => skeleton.CurrentName(0) == "ritual_loop", 300);
        // Taken inside the loop; a larger value five frames later shows that the pose moves
        // although game time does not.
        var pose = skeleton.GetCurrent(0)!.TrackTime;
        EngineLoop.Run(5);
        Assert.True(skeleton.GetCurrent(0)!.TrackTime > pose);
        Press(Find("Continue"));
        RunUntil(() => skeleton.CurrentName(0) == "ritual_end", 120);
        // The ritual must stay enabled during the exit, or its end animation would be cut off.
        Assert.True(ritual.IsActiveAndEnabled);
        // The screen fades out under the flare's flash.
        EngineLoop.Run(40);
        Assert.Equal(0f, display.GetComponent<CanvasGroup>()!.Alpha, 2);
        Assert.True(flare.factor > 1f);
        RunUntil(() => SceneManager.GetActiveScene().Name != "Gameplay", 600);
    }
}
