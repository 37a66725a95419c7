/*
 * Checks the Japan level hub: which levels are open, the turning dial, the level panel, purchases
 * and customisation, and the ways into and out of a level. Most tests write progress or hand-over
 * values first, call Open to load the hub, then act through its methods, named buttons or a
 * simulated pointer and run frames before looking at the result. GiveOrbs writes saved results
 * directly, and DragRoundTheDial turns the wheel as a finger would. Level numbers start at 1 in
 * saved keys and hand-over data but at 0 in the hub's arrays and currentLevelId, and each level
 * takes 30 degrees of the dial.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;
using Quvarel.Story;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Story;

public sealed class JapanAdventureTests : MenuFixture
{
    private static LoadSceneHelper Lsh => LoadSceneHelper.Instance;
    /// <summary>
    /// Read through the static instance on each use, so after a second Open it refers to the newly
    /// loaded hub.
    /// </summary>
    private static JapanAdventure Hub => JapanAdventure.instance!;

    private static void Open()
    {
        SceneManager.LoadSceneNow(JapanAdventureScene.Name);
        Frames(20);
    }

    /// <summary>
    /// Writes one flag per orb, such as level_JapanL1_star0N for normal or star0H for hard, and a
    /// score of 1000 so that the level also has a result. Call it before Open for the hub to start
    /// with these orbs.
    /// </summary>
    private static void GiveOrbs(int level, bool hard, int count)
    {
        var key = "level_JapanL" + level + "_";
        for (var k = 0; k < count; k++) PlayerPrefsSerializer.SetInt(key + "star" + k + (hard ? "H" : "N"), 1);
        PlayerPrefsSerializer.SetInt(key + (hard ? "scoreHard" : "scoreNormal"), 1000);
    }

    [Fact]
    public void A_new_player_has_tier_one_in_normal_only_and_the_dial_turns_to_level_one()
    {
        Open();
        // Tiers hold four levels, so indexes 0 to 3 are open and 4 to 11 closed.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i < 4), Hub.isUnlocked);
        Assert.All(Hub.isUnlockedHard, Assert.False);
        // The total of 72 equals 12 levels times two difficulties times three orbs.
        Assert.Equal("0 / 72", Hub.totalOrbsText!.Value);
        Assert.Equal(0, Hub.currentLevelId);
        Assert.False(Hub.backgroundLock!.ActiveSelf);
        Assert.True(JapanAdventure.CheckAvaibilityCusto("Jcusto_bargraph_01") && JapanAdventure.CheckAvaibilityCusto("Jcusto_color_01"));
        Assert.False(JapanAdventure.CheckAvaibilityCusto("Jcusto_color_02"));
    }

    [Fact]
    public void Orbs_open_a_tier_with_its_popup_once_and_chapters_can_be_bought()
    {
        // Gives 3 + 3 + 2 = 8 orbs, enough for the second tier (indexes 4 to 7) but not the third.
        GiveOrbs(1, false, 3);
        GiveOrbs(2, false, 3);
        GiveOrbs(3, false, 2);
        Open();
        Assert.True(Hub.isUnlocked[4] && Hub.isUnlocked[7] && !Hub.isUnlocked[8]);
        Assert.True(Hub.popUpLevel!.ActiveSelf);
        Hub.popUpLevel.SetActive(false);
        // Loads the hub again with the same orbs, which shows that the popup is remembered as seen
        // and not tied to the orb count alone.
        Open();
        Assert.False(Hub.popUpLevel!.ActiveSelf);

        // Tier 3 from the lock panel: the game's priced button shows the chapter's price and charges it first.
        Hub.RotateMenu(9 * 30);
        Frames(2);
        Assert.True(Hub.backgroundLock!.ActiveSelf && Hub.buyButton!.ActiveSelf);
        Assert.Contains("9 - 12", Hub.buttonLockLevels!.Value);
        Assert.DoesNotContain("Orb", Hub.buttonLockLevels.Value);
        var priced = Hub.textLockButton!;
        Assert.Equal(new CurrencyManager.CurrencyValue(20, CurrencyManager.Currency.Orb), priced.cost);
        Assert.Equal(CurrencyButton.PriceText(20), priced.currencyText!.Value);
        Assert.True(priced.currencyImage!.Enabled);

        // Short of orbs: the orb shop opens and the chapter stays closed.
        Tap(JapanAdventureScene.Names.Buy);
        Frames(20);
        Assert.True(Shown(ShopOverlay.Names.Window(CurrencyManager.Currency.Orb)));
        // The chapter flag is read from the save, so a purchase that failed for lack of orbs would
        // be noticed here even if the screen looked right.
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("JapanChapter3", 0));
        Global.currency!.CloseAllWindows();
        Frames(20);

        Global.currency.Add(new CurrencyManager.CurrencyValue(50, CurrencyManager.Currency.Orb), false, false);
        Tap(JapanAdventureScene.Names.Buy);
        Frames(2);
        // 50 orbs less the price of 20 leave 30; the balance is checked before the chapter's own
        // flag and the unlocking that follows.
        Assert.Equal(30, Global.currency.Balance(CurrencyManager.Currency.Orb));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("JapanChapter3", 0));
        Frames(90);
        // Tier 2 was already open through orbs, so buying tier 3 completes the normal levels. The
        // purchase opens hard levels as well, up to the last one.
        Assert.True(Hub.isUnlocked.All(u => u) && Hub.isUnlockedHard[11]);
        Assert.Equal(12, PlayerPrefsSerializer.GetInt("lastJapanLevelUnlockHard", 0));
        Hub.RotateMenu(0);
        // The index is set by hand because no frame runs between turning the dial and the purchase
        // call.
        Hub.currentLevelId = 0;
        Hub.BuyLevelPack(); // levels 1-4: nothing to buy
        // Tier 2 was opened by orbs, and that must not be recorded as a bought chapter.
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("JapanChapter2", 0));
    }

    [Theory]
    [InlineData("en", "Not played yet", "Perfect", "Combo", "Best score")]
    [InlineData("de", "Noch nicht gespielt", "Perfekt", "Combo", "Bestwert")]
    [InlineData("ja", "未プレイ", "パーフェクト", "コンボ", "ベストスコア")]
    public void The_level_panel_names_its_results_in_words_of_the_players_language(string language, string notPlayed, string perfect, string combo, string best)
    {
        // Chosen before Open so that the panel is built in this language.
        Platform.Localization.LocalizationService.Instance.SetLanguage(language);
        const string key = "level_JapanL1_";
        PlayerPrefsSerializer.SetInt(key + "scoreNormal", 51000);
        PlayerPrefsSerializer.SetInt(key + "perfectNormal", 51);
        PlayerPrefsSerializer.SetInt(key + "comboNormal", 51);
        PlayerPrefsSerializer.SetString(key + "rankNormal", "A");
        Open();
        // The dial turns to the first level not played yet: back to level 1.
        Frames(40);
        Hub.RotateMenu(0);
        Frames(20);
        Assert.Equal(0, Hub.currentLevelId);
        string Text(string name) => Get<Platform.Ui.Text>(name).Value;
        Assert.Equal(perfect, Text("TapLabel0"));
        Assert.Equal(combo, Text("TapLabel4"));
        Assert.Equal(best, Text("BestCaption"));
        Assert.Equal("51", Text("Tap0"));
        Assert.Equal("A", Hub.RankScore!.Value);

        // Level 2 was never played: its rank says so instead of the save's placeholder.
        Hub.RotateMenu(30);
        Frames(20);
        Assert.Equal(1, Hub.currentLevelId);
        Assert.Equal(notPlayed, Hub.RankScore.Value);
        Assert.Equal("0", Hub.bestScore!.Value);
    }

    /// <summary>Drags a quarter turn around the wheel's centre.</summary>
    private static void DragRoundTheDial()
    {
        // Opposite corners of the dial give its centre, and the pointer then moves on a circle of
        // radius 150 around it.
        var corners = ((Platform.Ui.RectTransform)Find(JapanAdventureScene.Names.Dial).Transform).GetWorldCorners();
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        for (var i = 0; i <= 10; i++)
        {
            // Starts at a quarter circle and adds 0.05 radians a frame; ten steps make 0.5
            // radians, or about 29 degrees, close to one slot.
            var a = MathF.PI / 2 + i * 0.05f;
            Input.SetPointer(0, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 150, true);
            Frames(1);
        }
        // Lets go at the last point of the drag, so the release itself adds no movement.
        Input.SetPointer(0, centre + new Vector2(MathF.Cos(MathF.PI / 2 + 0.5f), MathF.Sin(MathF.PI / 2 + 0.5f)) * 150, false);
        Frames(1);
    }

    [Fact]
    public void The_dial_stays_still_under_an_open_popup_and_turns_once_it_is_closed()
    {
        GiveOrbs(1, false, 3);
        GiveOrbs(2, false, 3);
        GiveOrbs(3, false, 2);
        Open();
        Assert.True(Hub.popUpLevel!.ActiveSelf);
        // The angle before the drag serves as reference twice: while the popup is open, and after
        // the tap that closes it.
        var still = Hub.Angle;
        DragRoundTheDial();
        Assert.Equal(still, Hub.Angle);

        var ok = (Platform.Ui.RectTransform)Hub.popUpLevel.Transform.Find("Ok")!;
        var c = ok.GetWorldCorners();
        var at = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        Input.SetPointer(0, at, true);
        // Press and release need a frame each, so that the button sees the pointer go down and
        // then up.
        Frames(1);
        Input.SetPointer(0, at, false);
        Frames(1);
        Assert.False(Hub.popUpLevel.ActiveSelf);
        Assert.Equal(still, Hub.Angle);
        DragRoundTheDial();
        Assert.True(Math.Abs(Hub.Angle - still) > 10, "the wheel followed the finger");
    }

    [Fact]
    public void The_dial_snaps_to_the_nearest_level_after_a_drag_and_only_the_level_at_the_pointer_launches()
    {
        Open();
        Frames(20);
        DragRoundTheDial();
        Assert.True(Hub.Angle > 10, "the wheel followed the finger");
        // After the release the dial needs time to settle; 240 frames leave ample room for it.
        Frames(240);
        // Compares the angle with the nearest multiple of 30. The tolerance of 0.02 slots is 0.6
        // degrees.
        Assert.True(Math.Abs(Hub.Angle / 30 - MathF.Round(Hub.Angle / 30)) < 0.02f, "settled on a slot: " + Hub.Angle);

        // 350 degrees is 10 short of a full turn, so level 1 counts as being at the pointer across
        // the wrap from 360 to 0.
        Hub.RotateMenu(350);
        Hub.SelectLevel(1);
        Frames(3);
        Assert.Equal(1, Lsh.GetData(HandOverKeys.JapStoryLevel, 0));
        Assert.Equal(AppPaths.DataPath + "/JapanLevels/JapanLevel1.nseq", Lsh.GetData(HandOverKeys.Sequence, ""));
        Assert.Equal("japanlevel/1", Lsh.GetData(HandOverKeys.TrackBundle, ""));
        Assert.Equal(5, Lsh.GetData(HandOverKeys.ForceCharacter, 0));
        Assert.Equal("JapanAdventure", Lsh.GetData(HandOverKeys.CancelScene, ""));
        Assert.True(Lsh.KeyExists(HandOverKeys.RemoveCurrency));
    }

    [Fact]
    public void A_level_played_from_the_panel_loads_under_the_story_look_with_its_title_its_typed_message_and_the_menu_music()
    {
        Open();
        Frames(40);
        Tap(JapanAdventureScene.Names.Play);
        var fade = ScreenFade.Instance!;
        var look = fade.canvas[(int)ScreenFade.LoadingMode.Japan]!;
        // While the level loads the look says so; nothing tells the player to tap yet.
        var loading = look.Transform.Find("Loading")!.GameObject;
        // Waits for the loading label at most 60 frames instead of a fixed time; if it never
        // shows, the assertions below fail.
        for (var i = 0; i < 60 && !loading.ActiveInHierarchy; i++) Frames(1);
        Assert.Equal(ScreenFade.LoadingMode.Japan, fade.currentMode);
        Assert.True(loading.ActiveInHierarchy);
        Assert.False(look.Transform.Find("Continue")!.GameObject.ActiveSelf);
        Frames(8);
        Assert.True(look.ActiveInHierarchy);
        var title = look.Transform.Find(JapanLoadingLook.Title)!.GetComponent<Platform.Ui.Text>()!;
        Assert.Equal(Platform.Localization.LocalizationService.Instance.GetTranslation("JAPAN_TITLE_MAP_01"), title.Value);
        // Level 1 is announced by the villain: his message slides in and types, one key sound after another.
        var animator = look.GetComponent<Platform.Animation.Animator>()!;
        // The villain's message has its own animation state first. The 60 frames further down let
        // it run out, and the animator must then be in the resting state.
        Assert.Equal(JapanLoadingLook.Grell, animator.GetCurrentStateInfo(0).Name);
        Assert.True(fade.japanNotification[0].ActiveSelf);
        Assert.True(fade.grellText!.cursor > 0);
        var sounds = Quvarel.Core.Sound.MenuSounds.Instance!;
        Assert.Contains(sounds.sfx.sourcesList, s => s.bankName == "chat_typing");
        Assert.True(sounds.menuLoop.IsPlaying);
        Frames(60);
        Assert.Equal(JapanLoadingLook.Menu, animator.GetCurrentStateInfo(0).Name);

        // At rest the moon, the lanterns and the title stay clear of every message card.
        Platform.Ui.RectTransform Rect(string path) => (Platform.Ui.RectTransform)look.Transform.Find(path)!;
        static (float X0, float Y0, float X1, float Y1) Box(Platform.Ui.RectTransform r)
        {
            var c = r.GetWorldCorners();
            return (c[0].X, c[0].Y, c[2].X, c[2].Y);
        }
        foreach (var scenery in new[] { JapanLoadingLook.Moon, JapanLoadingLook.LanternLeft, JapanLoadingLook.LanternRight, JapanLoadingLook.Title })
            for (var i = 0; i < 3; i++)
            {
                // Two boxes overlap when each begins before the other ends on both axes, so a gap
                // on either axis is enough to pass. Four pieces of scenery against three cards
                // make twelve comparisons.
                var a = Box(Rect(scenery));
                var b = Box(Rect(JapanLoadingLook.Notification(i)));
                Assert.False(a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1, scenery + " lies under message card " + i);
            }

        // Loading takes an unknown number of frames, so this polls up to 600 and stops as soon as
        // the prompt to continue is active.
        for (var i = 0; i < 600 && !look.Transform.Find("Continue")!.GameObject.ActiveSelf; i++) Frames(1);
        Assert.True(look.Transform.Find("Continue")!.GameObject.ActiveSelf, "the level got ready");
        Assert.False(loading.ActiveInHierarchy);
    }

    /// <summary>
    /// The cases put the limit between 10 and 20 degrees from the slot, on both sides of 0. In the
    /// last one level 2 is at the pointer and level 5 is locked for a new player.
    /// </summary>
    [Theory]
    [InlineData(20f, 1, false)]
    [InlineData(10f, 1, true)]
    [InlineData(350f, 1, true)]
    [InlineData(30f, 5, false)]
    public void Selection_needs_the_level_at_the_pointer_and_unlocked(float angle, int level, bool launches)
    {
        Open();
        // Ends the turn that opening the hub may have begun, so the angle set next is the one the
        // selection is judged by.
        Hub.isMovingToLevel = false;
        Hub.RotateMenu(angle);
        Hub.SelectLevel(level);
        Frames(2);
        // The hand-over key exists exactly when a launch was accepted, so it stands for the
        // outcome without loading the level.
        Assert.Equal(launches, Lsh.KeyExists(HandOverKeys.JapStoryLevel));
    }

    [Fact]
    public void Returning_from_a_hard_level_opens_in_hard_mode_on_that_level()
    {
        // These are the values a finished level leaves behind. They have to be there before Open,
        // and the level key is gone afterwards, so a later visit does not jump to that level
        // again.
        Lsh.Add(HandOverKeys.Difficulty, Quvarel.Gameplay.Core.GameDifficulty.Hard);
        Lsh.Add(HandOverKeys.JapStoryLevel, 3);
        Open();
        Frames(20);
        Assert.True(Hub.hardEnabled);
        Assert.Equal(2, Hub.currentLevelId);
        // No orbs were given, so the hard level is locked; the lock panel shows without a buy
        // button.
        Assert.True(Hub.backgroundLock!.ActiveSelf);
        Assert.False(Hub.buyButton!.ActiveSelf);
        Assert.False(Lsh.KeyExists(HandOverKeys.JapStoryLevel));
    }

    [Fact]
    public void The_visualizer_reads_the_spectrum_every_frame_without_allocating()
    {
        Open();
        var viz = Hub.musicVisualizer[0];
        foreach (var style in new[] { 0, 1, 3, 5 })
        {
            viz.ApplyCusto(style, 0);
            // Lets the new style run a few frames first, so that one-time setup is not counted in
            // the measurement.
            Frames(3);
            // The counter covers this thread alone. Ten steps must leave it exactly where it was;
            // a single small object per step would fail the test.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++) viz.Step();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        viz.count = 8;
        // The limits depend on count and are worked out anew here, so InitLimits must follow a
        // change of count. With 8 and with 16 bars the last limit is 512.
        viz.InitLimits();
        Assert.Equal([15, 45, 88, 145, 216, 301, 399, 512], viz.avgLimits);
        viz.count = 16;
        viz.InitLimits();
        Assert.Equal(512, viz.avgLimits[^1]);
        Assert.Equal(5, viz.avgLimits[0]);
    }

    [Fact]
    public void A_locked_shape_s_popup_shows_the_shape_itself_and_its_buttons_lie_apart()
    {
        Open();
        Tap(JapanAdventureScene.Names.CustoOpen);
        Frames(10);
        Tap("Shape5");
        Frames(3);
        var popup = Hub.popupUnlockCusto!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(popup.shapePreview!.GameObject.ActiveInHierarchy);
        // Shape5 has mode 4, because the buttons count from 1 and the modes from 0.
        Assert.Equal(4, popup.shapePreview.currentMode);
        Assert.False(popup.image!.GameObject.ActiveSelf);
        // Looks at the active buttons alone, since a hidden one may share its place with another.
        var shown = new[] { "Ok", "Buy", "Cancel" }.Select(n => popup.Transform.Find(n)!).Where(t => t.GameObject.ActiveSelf)
            .Select(t => ((Platform.Ui.RectTransform)t).GetWorldCorners()).ToList();
        Assert.True(shown.Count >= 2);
        // Starting b after a compares each pair once. Two buttons are apart when one ends, from
        // left to right, before the other begins.
        for (var a = 0; a < shown.Count; a++)
            for (var b = a + 1; b < shown.Count; b++)
                Assert.True(shown[a][2].X <= shown[b][0].X || shown[b][2].X <= shown[a][0].X, "two of the popup's buttons overlap");
    }

    [Fact]
    public void A_bought_shape_is_paid_through_the_priced_button_with_its_currency_icon()
    {
        Open();
        var config = Quvarel.Core.Services.GlobalScript.Instance!.configManager!;
        // The price is set before the popup opens, because that is when the button takes over its
        // text and icon.
        config.dataConfig["JAPAN_BARGRAPH_05_COST"] = 40;
        config.dataConfig["JAPAN_BARGRAPH_05_TYPE"] = "ORB";
        var currency = Quvarel.Core.Services.GlobalScript.Instance.currency!;
        currency.Add(new Quvarel.Content.CurrencyManager.CurrencyValue(100, Quvarel.Content.CurrencyManager.Currency.Orb), false, false);
        // Taken after the 100 orbs are added, so the check at the end sees the price of 40 alone,
        // whatever the starting balance.
        var before = currency.GetCurrency(Quvarel.Content.CurrencyManager.Currency.Orb);
        Tap(JapanAdventureScene.Names.CustoOpen);
        Frames(10);
        Tap("Shape5");
        Frames(3);
        var priced = Hub.popupUnlockCusto!.priceButton!;
        Assert.EndsWith("40", priced.currencyText!.Value);
        Assert.Same(Quvarel.Content.Shop.ShopArt.Icon(Quvarel.Content.CurrencyManager.Currency.Orb), priced.currencyImage!.Sprite);
        // The currency is named by its icon only, never by the code's word for it.
        foreach (var text in Hub.popupUnlockCusto.GetComponentsInChildren<Platform.Ui.Text>())
            Assert.DoesNotContain(Quvarel.Content.CurrencyManager.ToString(Quvarel.Content.CurrencyManager.Currency.Orb), text.Value);
        Tap("Buy");
        Frames(3);
        Assert.Equal(before - 40, currency.GetCurrency(Quvarel.Content.CurrencyManager.Currency.Orb));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("Jcusto_bargraph_05", 0));
    }

    [Fact]
    public void A_locked_colour_previews_then_the_saved_choice_comes_back()
    {
        Open();
        Hub.CustoToggle(true);
        Assert.True(Hub.blockSpinning);
        Hub.ChangeColor(Hub.colorItems[3]);
        Assert.True(Hub.popupUnlockCusto!.GameObject.ActiveSelf);
        Assert.Contains("3", Hub.popupUnlockCusto.descText!.Value);
        // The locked colour is shown on the hub's visualizer as a preview; hiding the popup
        // without buying brings back the saved colour 0.
        Assert.Equal(3, Hub.musicVisualizer[0].currentColor);
        Hub.popupUnlockCusto.Hide();
        Assert.Equal(0, Hub.musicVisualizer[0].currentColor);
        PlayerPrefsSerializer.SetInt("Jcusto_bargraph_03", 1);
        // The preference was changed behind the hub's back, so the items must be filled again
        // before the third shape counts as owned.
        Hub.PopulateCusto();
        Hub.ChangeBargraph(Hub.shapeItems[2]);
        Assert.Equal(2, PlayerPrefsSerializer.GetInt("CUSTO_JAP_TYPE", 0));
        Assert.Equal(2, Hub.musicVisualizer[0].currentMode);
        // The small visualizer on the first shape keeps showing its own mode; choosing a shape
        // changes the hub's visualizer.
        Assert.Equal(0, Hub.shapeItems[0].musicVisualizer!.currentMode);
        Hub.CustoToggle(false);
        Assert.False(Hub.blockSpinning);
    }

    [Fact]
    public void Spinning_past_levels_leaves_one_preview_playing_and_silence_rests_the_backdrop_at_half_grey()
    {
        Open();
        for (var level = 1; level <= 3; level++)
        {
            // Clearing the flag and running a single frame per level imitates a quick spin, where
            // each preview starts before the last has faded.
            Hub.isMovingToLevel = false;
            Hub.RotateMenu(level * 30);
            Frames(1);
        }
        // Gives the cross-fade time to finish, after which one source must play the clip of index
        // 3 at full preview volume.
        Frames(40);
        Assert.Equal(3, Hub.currentLevelMusic);
        Assert.Single(Hub.audioSources, s => s.IsPlaying);
        var playing = Hub.audioSources.First(s => s.IsPlaying);
        Assert.Same(Hub.musicPreview[3], playing.Clip);
        Assert.Equal(Hub.musicVolume, playing.Volume, 3);
        Assert.Equal("Temple Bells", Hub.title!.Value);
        Assert.Equal("0", Hub.bestScore!.Value);
        Assert.False(Hub.statsShowNext);
        Assert.Equal(0.5f, Hub.lastBeat, 3);
        Assert.Equal(4, Hub.storySettings.Count(s => s.newspaperNotif));
    }

    [Fact]
    public void The_menu_card_opens_the_opening_on_a_first_visit_and_the_hub_afterwards()
    {
        OpenMenu();
        Menu.Japan();
        Frames(60);
        Assert.Equal(SceneNames.JapanCutscene, SceneManager.GetActiveScene().Name);
        Assert.Equal(5, Global.currency!.Balance(CurrencyManager.Currency.MusicNote));
        // An orb on any level marks the story as begun, so the same menu card now leads to the hub
        // and not to the opening.
        GiveOrbs(2, false, 1);
        OpenMenu();
        Menu.Japan();
        Frames(60);
        Assert.Equal(SceneNames.JapanAdventure, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void The_opening_starts_level_one_and_the_menu_card_reaches_it()
    {
        // Gameplay is registered as a scene with one bare object, so the test can check that it is
        // reached without running a level.
        SceneManager.Register(SceneNames.Gameplay, _ => new GameObject("Level"));
        SceneManager.LoadSceneNow(SceneNames.JapanCutscene);
        Frames(5);
        var cut = GameObject.FindObjectOfType<JapanCutscene>()!;
        cut.LaunchLevel();
        Frames(60);
        Assert.Equal(SceneNames.Gameplay, SceneManager.GetActiveScene().Name);
        Assert.Equal(1, Lsh.GetData(HandOverKeys.JapStoryLevel, 0));
        Assert.Equal("JapanL1", Lsh.GetData(HandOverKeys.Uid, ""));
    }

    [Fact]
    public void Won_items_are_told_one_at_a_time_after_a_tier_popup_and_show_the_item_on_the_visualizer()
    {
        // Six orbs open hard tier 1 at this start: its popup comes first.
        GiveOrbs(1, false, 3);
        GiveOrbs(2, false, 3);
        // Three items are handed over at once. The popup is expected to show the last of them, and
        // bargraph_04 appears on the preview as mode 3.
        Lsh.Add("item_popup", "Jcusto_color_02,brenk_custom1_2,Jcusto_bargraph_04");
        Open();
        var win = Hub.popupWinCusto!;
        Assert.True(Hub.popUpLevel!.ActiveSelf);
        Assert.False(win.GameObject.ActiveSelf);
        // Closing the tier popup is what lets the item popup through; until then it must stay
        // hidden.
        Hub.popUpLevel.SetActive(false);
        Frames(3);
        Assert.True(win.GameObject.ActiveSelf);
        Assert.Equal("Jcusto_bargraph_04", win.uid);
        Assert.Equal(3, Hub.winPreview!.currentMode);
        win.Close();
        Frames(10);
        Assert.False(win.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fast_spin_leaves_only_the_icon_at_the_pointer_grown()
    {
        Open();
        Frames(30);
        Assert.True(Hub.levelIcons[0].body!.LocalScale.Y > 1.6f);
        // Big steps round the wheel: each frame skips several slots (the grown icon follows a frame behind).
        var corners = ((Platform.Ui.RectTransform)Find(JapanAdventureScene.Names.Dial).Transform).GetWorldCorners();
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        for (var i = 0; i <= 6; i++)
        {
            // A step of 1.1 radians is about 63 degrees, so the dial passes two slots within one
            // frame and the icons between are skipped.
            var a = MathF.PI / 2 + i * 1.1f;
            Input.SetPointer(0, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 150, true);
            Frames(1);
        }
        Input.SetPointer(0, centre, false);
        Frames(1);
        // Rounding can give 12 just below a full turn, and the remainder brings that back to icon
        // 0.
        var atPointer = (int)MathF.Round(Hub.Angle / 30) % 12;
        // Icons within 1.5 slots of the pointer are left out, as the growth lags a frame. The
        // shifts by 12 measure across the wrap: at 345 degrees (11.5 slots), icon 0 counts as 12
        // and is half a slot away.
        for (var i = 0; i < 12; i++)
            if (Math.Abs(i - Hub.Angle / 30) > 1.5f && Math.Abs(i + 12 - Hub.Angle / 30) > 1.5f && Math.Abs(i - 12 - Hub.Angle / 30) > 1.5f)
                Assert.True(Hub.levelIcons[i].body!.LocalScale.Y < 1.01f, $"icon {i + 1} still grown at {Hub.Angle} (pointer on {atPointer + 1})");
    }
}
