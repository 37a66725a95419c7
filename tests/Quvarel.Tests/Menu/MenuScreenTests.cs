using System.Numerics;
using Quvarel.Core.Menu.Standins;
using Quvarel.Core.Settings;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;

namespace Quvarel.Tests.Menu;

public sealed class MenuScreenTests : MenuFixture
{
    [Fact]
    public void Settings_changed_with_the_pointer_survive_a_restart()
    {
        OpenMenu();
        Tap("SettingsButton");
        Frames(20);
        Assert.True(Shown(MenusScene.Names.Settings));
        Tap("SyncUp");
        Tap("SyncUp");
        Tap("TapToJump");
        Tap("LockJump");
        Tap("ModeSwipe");
        Assert.True(Shown("ModeClassic"));
        Tap("CloseSettings");
        Frames(20);
        Assert.False(Shown(MenusScene.Names.Settings));

        // A new process: the store is read back from disk and the run-time values from the store.
        EngineLoop.Reset();
        GameUtilities.ResetSettings();
        PlayerPrefs.Reload();
        Assert.Equal(0.08f, PlayerPrefs.GetFloat(SettingsKeys.GlobalSyncOffset), 4);
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsKeys.TapToJump));
        Assert.Equal(1, PlayerPrefs.GetInt(SettingsKeys.LockJump));
        Assert.Equal(0, PlayerPrefs.GetInt(SettingsKeys.PlayMode, 1));
        OpenMenu();
        Assert.Equal(0, GameUtilities.gameplayMode);
        Assert.True(GameUtilities.lockJump);
        Tap("SettingsButton");
        Frames(20);
        Assert.Equal("0.08", Find("SyncValue").text);
        Assert.True(Shown("ModeClassic"));
    }

    [Fact]
    public void Closing_the_settings_unchanged_leaves_the_control_mode_unwritten()
    {
        OpenMenu();
        Tap("SettingsButton");
        Frames(20);
        Tap("CloseSettings");
        Frames(20);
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
        Assert.False(Shown(MenusScene.Names.Exit));

        Back();
        Frames(30);
        Assert.True(Shown(MenusScene.Names.Exit));
        Back();
        Frames(30);
        Assert.False(Shown(MenusScene.Names.Exit));
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void First_story_entry_writes_the_launch_keys_and_comes_back_to_the_menu()
    {
        OpenMenu();
        Tap("Entry0");
        Frames(2);
        var lsh = LoadSceneHelper.Instance;
        Assert.Equal("brenkL1", lsh.GetData("uid", ""));
        Assert.Equal(AppPaths.DataPath + "/Levels/Level1.nseq", lsh.GetData("sequence", ""));
        Assert.Equal("level/1", lsh.GetData("trackBundle", ""));
        Assert.Equal(1, lsh.GetData("Story_level", 0));
        Assert.True(lsh.GetData("brenk", false));
        Assert.Equal(0, lsh.GetData("forcecharacter", -1));
        Assert.Equal(0, lsh.GetData("difficulty", -1));
        Assert.Equal("VettoAdventure", lsh.GetData("cancelScene", ""));
        Assert.Equal(new CurrencyManager.CurrencyValue(CurrencyManager.Currency.MusicNote, 1), lsh.GetData<CurrencyManager.CurrencyValue?>("RemoveCurrency", null));
        // The life was taken and handed back: the level takes it when it really starts.
        Assert.Equal(5, CurrencyManager.Get(CurrencyManager.Currency.MusicNote));
        Assert.Equal(1, PlayerPrefs.GetInt("first_load"));
        Assert.Equal("Gameplay", ScreenFade.Instance!.LastTarget);

        Frames(30);
        Assert.Equal(MenusScene.Name, SceneManager.GetActiveScene().Name);
        Assert.Contains(Log, l => l.Contains("\"Gameplay\" is not built yet", StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_story_visit_without_a_life_opens_the_shop_and_launches_nothing()
    {
        PlayerPrefs.SetInt(CurrencyManager.LivesKey, 0);
        OpenMenu();
        Tap("Entry0");
        Frames(3);
        Assert.False(LoadSceneHelper.Instance.KeyExists("uid"));
        Assert.Equal(CurrencyManager.Currency.MusicNote, CurrencyManager.LastShopOpened);
        Assert.Null(ScreenFade.Instance!.LastTarget);
    }

    [Fact]
    public void Community_is_locked_until_a_story_level_is_done()
    {
        OpenMenu();
        var snap = GameObject.Find(MenusScene.Names.Carousel)!.GetComponent<ScrollRectSnap>()!;
        snap.ShowElement(3);
        Frames(1);
        Tap("Entry2");
        Frames(30);
        Assert.True(Shown("CantContinue"));
        Assert.Null(ScreenFade.Instance!.LastTarget);
    }

    [Fact]
    public void A_quick_swipe_on_the_carousel_snaps_to_the_next_entry()
    {
        OpenMenu();
        var snap = GameObject.Find(MenusScene.Names.Carousel)!.GetComponent<ScrollRectSnap>()!;
        var reported = -1;
        snap.Snap += (_, i) => reported = i;
        Drag(new Vector2(400, 400), new Vector2(300, 400), 3);
        Frames(60);
        Assert.Equal(1, reported);
        Assert.Equal(1f / 3f, GameObject.Find(MenusScene.Names.Carousel)!.GetComponent<ScrollRect>()!.horizontalNormalizedPosition, 2);
        Assert.False(snap.IsGliding);
    }
}
