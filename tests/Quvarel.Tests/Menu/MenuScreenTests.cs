/*
 * Drives the menu scene end to end: the tests open it through the fixture, press buttons or call
 * menu methods, step frames, and read back what is on screen, in the preferences or in the launch
 * data. Much of the checked state sits in shared objects such as PlayerPrefs,
 * LoadSceneHelper.Instance, ScreenFade.Instance and Global.currency. OpenMenu comes first in the
 * tests because the buttons exist only in a loaded menu. The Frames calls after a tap give panels
 * time to fade before they are checked, at 30 frames to a second.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Settings;
using Quvarel.Core.Sound;
using Quvarel.Core.Widgets;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;

namespace Quvarel.Tests.Menu;

public sealed class MenuScreenTests : MenuFixture
{
    /// <summary>
    /// Looked up at each use, so a test does not hold on to an instance taken before a scene
    /// change.
    /// </summary>
    private static LoadSceneHelper Lsh => LoadSceneHelper.Instance;

    [Fact]
    public void Settings_changed_with_the_pointer_survive_a_restart()
    {
        OpenMenu();
        Tap("SettingsButton");
        Frames(20);
        Assert.True(Shown(MenusScene.Names.Settings));
        // Two steps up must end at an offset of 0.08, read below as the stored float and, once the
        // sheet is reopened, as the label text.
        Tap("SyncUp");
        Tap("SyncUp");
        Tap("TapToJump");
        Tap("LockJump");
        // Tapping the swipe button brings up the classic one in its place, which goes with the
        // stored mode 0.
        Tap("ModeSwipe");
        Assert.True(Shown("ModeClassic"));
        Tap("CloseSettings");
        Frames(20);
        Assert.False(Shown(MenusScene.Names.Settings));

        Restart();
        Assert.Equal(0.08f, PlayerPrefs.GetFloat(SettingsKeys.GlobalSyncOffset), 4);
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsKeys.TapToJump));
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsKeys.LockJump));
        // The fallback of 1 differs from the expected 0, so a key that was not written fails here
        // instead of passing by default.
        Assert.Equal(0, PlayerPrefs.GetInt(SettingsKeys.PlayMode, 1));
        OpenMenu();
        Assert.Equal(0, GameUtilities.gameplayMode);
        Assert.True(GameUtilities.lockJump);
        Tap("SettingsButton");
        Frames(20);
        Assert.Equal("0.08", Get<Text>("SyncValue").Value);
        Assert.True(Shown("ModeClassic"));
        Assert.True(Get<Toggle>("TapToJump").IsOn);
        // This toggle shows the inverse of the stored flag: LockJump is 1 in the preferences and
        // true in GameUtilities, yet the switch reads off. Changing one side alone would flip the
        // setting on reopening.
        Assert.False(Get<Toggle>("LockJump").IsOn);
    }

    [Fact]
    public void Closing_the_settings_unchanged_leaves_the_control_mode_unwritten()
    {
        OpenMenu();
        Tap("SettingsButton");
        Frames(20);
        Tap("CloseSettings");
        Frames(20);
        // Closing the sheet must not write the current mode as if the player had chosen it, so the
        // key has to be absent and not merely equal to the default.
        Assert.False(PlayerPrefs.HasKey(SettingsKeys.PlayMode));
    }

    [Fact]
    public void Back_key_closes_the_newest_panel_first_then_asks_to_leave()
    {
        OpenMenu();
        Tap("SettingsButton");
        Frames(20);
        Tap("LanguageButton");
        Frames(30);
        Assert.True(Shown(MenusScene.Names.Languages));

        Back();
        Frames(30);
        Assert.False(Shown(MenusScene.Names.Languages));
        Assert.True(Shown(MenusScene.Names.Settings));

        Back();
        Frames(20);
        Assert.False(Shown(MenusScene.Names.Settings));
        // The key press that closes the settings must not also raise the exit question; that takes
        // a further press with no panel open.
        Assert.False(Shown(MenusScene.Names.Exit));

        Back();
        Frames(30);
        Assert.True(Shown(MenusScene.Names.Exit));
        Back();
        Frames(30);
        Assert.False(Shown(MenusScene.Names.Exit));
        // A second back key on the exit popup counts as a refusal: it closes the popup without
        // asking the application to quit.
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void The_menu_takes_its_first_tap_as_soon_as_the_fade_has_uncovered_it()
    {
        OpenMenu();
        // Back to the menu the way every screen comes back: through the fade and the loading scene.
        ScreenFade.Instance!.FadeIn(0.3f, MenusScene.Name);
        // Counts passes of the loop, not engine frames. It stays put once the settings are shown,
        // because the && below skips the increment.
        var frames = 0;
        var covered = 0;
        // The limit of 150 passes keeps a menu that takes no taps from hanging the test; the
        // assertion after the loop then fails.
        while (!Shown(MenusScene.Names.Settings) && frames++ < 150)
        {
            var fade = ScreenFade.Instance!;
            // Sampled before the tap. The check after the tap also needs the overlay to be still
            // covering, so a tap during which the overlay lifts is not judged.
            var hidden = fade.status || fade.Faded;
            // Ends up as the last pass that began under the overlay. If that is pass 20 and the
            // settings appear after pass 24, the difference checked below is 4.
            if (hidden) covered = frames;
            // While the loading scene is up there is no menu to tap.
            if (GameObject.Find("SettingsButton") == null) { Frames(1); continue; }
            Tap("SettingsButton");
            // A tap under the overlay is never taken.
            if (hidden && fade.Faded) Assert.False(Shown(MenusScene.Names.Settings), "a tap went through the covered screen");
        }
        Assert.True(Shown(MenusScene.Names.Settings));
        // Taken within a few frames of the overlay lifting, well before the old two seconds (60 frames of taps).
        Assert.InRange(frames - covered, 0, 6);
    }

    [Fact]
    public void First_story_entry_writes_the_launch_keys_that_reach_the_level()
    {
        // The level scene is built as one bare object, so the launch can run to its end and the
        // launch keys can still be read there.
        SceneManager.Register(SceneNames.Gameplay, _ => new GameObject("Level"));
        OpenMenu();
        Tap("Entry0");
        Frames(2);
        Assert.Equal("brenkL1", Lsh.GetData("uid", ""));
        Assert.Equal(AppPaths.DataPath + "/Levels/Level1.nseq", Lsh.GetData("sequence", ""));
        Assert.Equal("level/1", Lsh.GetData("trackBundle", ""));
        Assert.Equal(1, Lsh.GetData("Story_level", 0));
        Assert.True(Lsh.GetData("brenk", false));
        // Zero is a real value for this key and the next, so the fallback is -1 to tell a stored
        // zero from a missing key.
        Assert.Equal(0, Lsh.GetData("forcecharacter", -1));
        Assert.Equal(0, Lsh.GetData("difficulty", -1));
        Assert.Equal("VettoAdventure", Lsh.GetData("cancelScene", ""));
        Assert.Equal("Level 1", Lsh.GetData(HandOverKeys.FadeText, ""));
        // Read as a nullable type so that a missing price comes back as null and cannot equal the
        // expected one note.
        Assert.Equal(new CurrencyManager.CurrencyValue(1, CurrencyManager.Currency.MusicNote), Lsh.GetData<CurrencyManager.CurrencyValue?>("RemoveCurrency", null));
        // The life was taken and handed back: the level takes it when it really starts.
        Assert.Equal(5, Global.currency!.Balance(CurrencyManager.Currency.MusicNote));
        Assert.False(Global.currency.refreshNote);
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("first_load"));
        Assert.True(ScreenFade.Instance!.status);
        Assert.Contains(((Quvarel.Core.Sound.SoundEffects)GameUtilities.soundFX!).sourcesList, s => s.bankName == "level_enter" && s.isPlaying);

        // Through the fade and the loading scene, with the level's keys kept for it.
        Frames(40);
        Assert.Equal(SceneNames.Gameplay, SceneManager.GetActiveScene().Name);
        Assert.Equal("brenkL1", Lsh.GetData("uid", ""));
        // The bare level does nothing to lift the overlay, so the screen is still covered on
        // arrival.
        Assert.True(ScreenFade.Instance.Faded);
    }

    [Fact]
    public void A_first_story_visit_without_a_life_opens_the_shop_and_launches_nothing()
    {
        OpenMenu();
        // Spends the five notes the player starts with, leaving no life to pay for the level.
        Assert.True(Global.currency!.Buy(new CurrencyManager.CurrencyValue(5, CurrencyManager.Currency.MusicNote), false));
        Tap("Entry0");
        Frames(3);
        // The refusal has to come before the launch data is written, as a leftover uid would
        // describe a level that was not started.
        Assert.False(Lsh.KeyExists("uid"));
        Assert.True(Shown(Quvarel.Content.Shop.ShopOverlay.Names.Window(CurrencyManager.Currency.MusicNote)));
        Assert.False(ScreenFade.Instance!.status);
    }

    [Fact]
    public void Community_and_featured_artists_wait_for_a_story_level_or_a_score_in_the_second_adventure()
    {
        OpenMenu();
        // The community is open in this build; the featured entry stays hidden on the menu.
        Assert.True(Shown("ToUGC"));
        Assert.False(Shown("ToFeaturedArtists"));
        Menu.Creator();
        Frames(30);
        Assert.True(Shown(MenusScene.Names.CantContinue));
        Assert.False(ScreenFade.Instance!.status);
        Tap("Ok");
        Frames(30);
        Assert.False(Shown(MenusScene.Names.CantContinue));

        // A score in one level of the second adventure is enough to open the way, and it is read
        // at the call: the menu is not reopened in between.
        PlayerPrefsSerializer.SetInt("level_JapanL2_scoreNormal", 1200);
        Menu.FeaturedArtists();
        Assert.True(ScreenFade.Instance.status);
        Assert.False(Shown(MenusScene.Names.CantContinue));
    }

    [Fact]
    public void A_quick_swipe_on_the_carousel_snaps_to_the_next_entry()
    {
        OpenMenu();
        var snap = Get<ScrollRectSnap>(MenusScene.Names.Carousel);
        // Starts at -1 so that a missing Snap event cannot be mistaken for a snap to entry 0.
        var reported = -1;
        snap.Snap += (_, i) => reported = i;
        // The pointer moves 70 pixels to the left in 3 steps, so speed has to carry the carousel
        // on. The drag further down covers 60 pixels in 20 steps and must fall back.
        Drag(new Vector2(400, 420), new Vector2(330, 420), 3);
        Frames(60);
        Assert.Equal(1, reported);
        // Entry 1 rests at normalized position 1, the far end of the scroll range.
        Assert.Equal(1f, Get<ScrollRect>(MenusScene.Names.Carousel).HorizontalNormalizedPosition, 2);
        Assert.False(snap.IsGliding);

        // A slow drag that does not reach half way glides back.
        Drag(new Vector2(200, 420), new Vector2(260, 420), 20);
        Frames(60);
        Assert.Equal(1, reported);
        Assert.Equal(1f, Get<ScrollRect>(MenusScene.Names.Carousel).HorizontalNormalizedPosition, 2);
    }

    [Fact]
    public void Buttons_click_and_the_menu_music_loops_through_the_mixer()
    {
        OpenMenu();
        var sounds = MenuSounds.Instance!;
        Assert.True(sounds.menuLoop.IsPlaying);
        Assert.True(sounds.menuLoop.Loop);
        Assert.Equal("Music", sounds.menuLoop.OutputGroup!.Name);
        Assert.True(sounds.menuLoop.Clip!.Length > 20f);
        // No effect may be sounding before the tap, so the slot found below belongs to the button.
        Assert.DoesNotContain(sounds.sfx.sourcesList, s => s.isPlaying);

        Tap("SettingsButton");
        // Assert.Single also fails if one tap started the sound in two slots.
        var valid = Assert.Single(sounds.sfx.sourcesList, s => s.bankName == "menu_valid");
        Assert.True(valid.isPlaying);
        Assert.Equal("SFX", valid.source.OutputGroup!.Name);
        Assert.Equal("ui_confirm", valid.source.Clip!.Name);

        // The calibration beat plays while the sheet is open and the music steps back under it.
        Frames(30);
        Assert.True(Find(MenusScene.Names.Settings).GetComponent<Quvarel.Platform.Audio.AudioSource>()!.IsPlaying);
        // The music is lowered on its mixer group and not on the source, so the loop keeps its own
        // volume and returns to 1 when the sheet closes.
        Assert.Equal(0.25f, sounds.menuLoop.OutputGroup.Volume, 2);
        Tap("CloseSettings");
        Frames(30);
        Assert.Equal(1f, sounds.menuLoop.OutputGroup.Volume, 2);
    }

    [Fact]
    public void Sync_offset_follows_the_slider_and_the_steps_within_its_bounds()
    {
        OpenMenu();
        Tap("SettingsButton");
        Frames(20);
        var sync = Find(MenusScene.Names.Settings).GetComponent<MusicSync>()!;
        Assert.Equal(3f, sync.totalTime, 2);
        // The checked points fit an offset of slider * 3 - 1 seconds, held between -0.5 and 1.
        // Slider 0 would give -1 and stops at -0.5, 0.5 gives 0.5, and 1 would give 2 and stops at
        // 1. A step beyond either end changes nothing.
        sync.slider.Value = 0f;
        Assert.Equal(-0.5f, sync.playerSyncOffset);
        sync.ChangeValue(false);
        Assert.Equal(-0.5f, sync.playerSyncOffset);
        sync.slider.Value = 0.5f;
        Assert.Equal(0.5f, sync.playerSyncOffset);
        Assert.Equal("0.50", Get<Text>("SyncValue").Value);
        sync.slider.Value = 1f;
        sync.ChangeValue(true);
        Assert.Equal(1f, sync.playerSyncOffset);

        // The reference beat flashes the track once per pass through the clip.
        sync.slider.Value = (1f + 0.06f) / 3f;
        var flashes = 0;
        var wasLit = false;
        var flash = Get<Image>("Flash");
        // 180 frames are 6 seconds, two passes through the 3-second clip, hence two flashes.
        // Counting only the change from dark to lit keeps a flash that lasts several frames from
        // counting more than once.
        for (var i = 0; i < 180; i++)
        {
            Frames(1);
            var lit = flash.Color.A > 0.3f;
            if (lit && !wasLit) flashes++;
            wasLit = lit;
        }
        Assert.Equal(2, flashes);
    }

    [Fact]
    public void The_exit_popup_quits_on_yes()
    {
        OpenMenu();
        Tap("ExitButton");
        Frames(30);
        Assert.True(Shown(MenusScene.Names.Exit));
        Tap("Yes");
        Assert.True(Application.QuitRequested);
    }
}
