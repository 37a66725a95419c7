/*
 * Taps the buttons of the main menu and its settings sheet and reads the answer from the popup,
 * the labels or the recorded addresses. The constructor sets up what the tests share: English
 * texts, because answers are compared word for word, and a list that catches opened addresses. One
 * message popup serves many buttons, so a test closes it before the next tap; otherwise it could
 * read an old answer.
 */
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;

namespace Quvarel.Tests.Menu;

/// <summary>The menu's buttons say on screen what they did.</summary>
public sealed class MenuAnswersTests : MenuFixture
{
    /// <summary>
    /// Takes each address the game asks to open, so no browser starts and the tests can look at it.
    /// </summary>
    private readonly List<string> _opened = new();

    public MenuAnswersTests()
    {
        Application.UrlOpener = _opened.Add;
        // The language is switched without saving it, so the choice does not enter the stored
        // settings.
        Assert.True(LocalizationService.Instance.SetLanguage("en", save: false));
    }

    /// <summary>
    /// Looks the text up again on each use, so it reflects the latest message.
    /// </summary>
    private static string Message => Find(MenusScene.Names.Message).Transform.Find("Frame")!.Find("Text")!.GameObject.GetComponent<Text>()!.Value;

    private static void CloseMessage()
    {
        Back();
        Frames(2);
        Assert.False(Shown(MenusScene.Names.Message));
    }

    private void OpenSettings()
    {
        OpenMenu();
        Tap("SettingsButton");
        Frames(20);
    }

    /// <summary>
    /// The steps build on each other: the signed-out answer comes first, the empty lists need the
    /// sign-in but no reports yet, and the download needs the copy made by the upload.
    /// </summary>
    [Fact]
    public void Cloud_trophies_and_rankings_answer_in_the_message_popup()
    {
        OpenSettings();
        // Signed out: the services are named for what the desktop has.
        Tap("Upload");
        Assert.True(Shown(MenusScene.Names.Message));
        Assert.Equal("This feature requires a connection to game services", Message);
        CloseMessage();

        Tap("SignIn");
        Frames(2);
        Assert.True(GameServices.Account.IsSignedIn);
        Tap("Achievements");
        Assert.Contains("No trophies yet", Message);
        CloseMessage();
        Tap("Leaderboards");
        Assert.Contains("No scores sent yet", Message);
        CloseMessage();

        // Progress is written out before the upload so that there is something to copy.
        PlayerPrefsSerializer.SetInt("currencyorb", 3);
        PlayerPrefsSerializer.Save();
        Tap("Upload");
        Assert.Equal("Your progress was saved to the cloud copy.", Message);
        CloseMessage();
        Tap("Download");
        Assert.Equal("The cloud copy was merged into your progress.", Message);
        CloseMessage();

        var ids = SaveUtilities.GameServicesIds;
        GameServices.Achievements.ReportProgress(ids.achievements["first_level_completed"], 100);
        // Level 3 is reported before level 1, yet the list below shows level 1 first; the larger
        // score also checks the thousands separator.
        GameServices.Leaderboards.ReportScore(ids.leaderboards["level_03_hard"], 12345);
        GameServices.Leaderboards.ReportScore(ids.leaderboards["level_01_normal"], 800);
        Tap("Achievements");
        Assert.Contains("1 of " + ids.achievements.Count + " trophies earned", Message);
        CloseMessage();
        Tap("Leaderboards");
        var lines = Message.Split('\n');
        Assert.Equal("Rankings", lines[0]);
        Assert.Equal("Neon Dawn (Normal): 800", lines[2]);
        Assert.Equal("Comet Drift (Hard): 12,345", lines[3]);
        CloseMessage();

        // A long list grows the popup, which stays on screen and holds every line.
        Global.ShowPopup(string.Join("\n", Enumerable.Range(1, 26).Select(i => "Level " + i + " (Normal): 1,000")));
        Frames(1);
        var frame = (RectTransform)Find(MenusScene.Names.Message).Transform.Find("Frame")!;
        var text = frame.Find("Text")!.GameObject.GetComponent<Text>()!;
        Assert.True(frame.SizeDelta.Y > 300);
        Assert.True(frame.SizeDelta.Y <= 960);
        // Exactly 26 laid-out lines for 26 entries means that none was wrapped or dropped.
        Assert.Equal(26, text.GetLayout().Lines.Count);
        Assert.True(text.GetLayout().Size.Y <= text.RectTransform.SizeDelta.Y + 0.5f);
    }

    [Fact]
    public void The_offset_buttons_move_the_slider_knob_with_the_value()
    {
        OpenSettings();
        var slider = Get<Slider>("SyncSlider");
        var sync = GameObject.FindObjectOfType<Quvarel.Core.Settings.MusicSync>()!;
        var before = slider.Value;
        for (var i = 0; i < 5; i++) Tap("SyncUp");
        Assert.Equal("0.11", Get<Text>("SyncValue").Value);
        // The knob stands at the offset shifted by timeSync and divided by totalTime, compared to
        // four decimals.
        Assert.Equal((sync.timeSync + 0.11f) / sync.totalTime, slider.Value, 4);
        Assert.True(slider.Value > before);
        // Dragging the slider afterwards starts from where the buttons left it.
        sync.OnDragSlider();
        // The knob was not moved, so converting its position back has to give the same 0.11.
        Assert.Equal("0.11", Get<Text>("SyncValue").Value);
    }

    [Fact]
    public void Developer_switches_are_not_among_the_players_settings()
    {
        OpenSettings();
        var sheet = Find(MenusScene.Names.Settings).Transform.Find("Sheet")!;
        // The developer switches must be missing from the sheet altogether, whereas ReplayKit
        // below exists but is inactive.
        Assert.Null(sheet.Find("AssetToggle"));
        Assert.Null(sheet.Find("NseqZipToggle"));
        // Nothing records the screen on this computer, so its switch is not offered.
        Assert.False(sheet.Find("ReplayKit")!.GameObject.ActiveInHierarchy);
        Assert.NotNull(sheet.Find("RateUs"));
        Assert.NotNull(sheet.Find("Invite"));

        // Rating opens the store page; the first invitation is rewarded once.
        Tap("RateUs");
        Assert.Single(_opened, u => u.Contains("com.quvarel.test", StringComparison.Ordinal));
        // The support button opens the build's support page.
        Tap("Support");
        Assert.Contains("https://quvarel.example/support", _opened);
        Tap("Invite");
        Frames(2);
        Assert.True(Shown(MenusScene.Names.Reward));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("reward_invite"));
    }

    /// <summary>
    /// Each press may take away one layer only. The question about leaving is checked to be absent
    /// after the news and again after the shop, and appears only at the press that finds nothing
    /// open.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_news_and_the_shop_before_asking_to_leave()
    {
        OpenMenu();
        Tap("Open");
        Frames(2);
        Assert.True(Shown(Quvarel.Community.News.NewsPanelView.SheetName));
        Back();
        Frames(2);
        Assert.False(Shown(Quvarel.Community.News.NewsPanelView.SheetName));
        Assert.False(Shown(MenusScene.Names.Exit));

        Global.currency!.DisplayShop(Quvarel.Content.CurrencyManager.Currency.Dust);
        Frames(30);
        Back();
        Frames(30);
        Assert.False(Shown(Quvarel.Content.Shop.ShopOverlay.Names.Window(Quvarel.Content.CurrencyManager.Currency.Dust)));
        Assert.False(Shown(MenusScene.Names.Exit));
        Back();
        Frames(30);
        Assert.True(Shown(MenusScene.Names.Exit));
    }

    [Fact]
    public void A_road_into_a_closed_part_of_the_game_comes_back_saying_so()
    {
        // Closes the community part before the menu opens, so that the trip started below is
        // turned back.
        SaveUtilities.UGCAvailable = false;
        OpenMenu();
        Menu.ForceCreatorOpen();
        // Waits for the message and the menu scene together, as the trip changes scenes on its
        // way; 400 frames is the limit.
        for (var i = 0; i < 400 && !(Shown(MenusScene.Names.Message) && SceneManager.GetActiveScene().Name == MenusScene.Name); i++) Frames(1);
        Assert.Equal(MenusScene.Name, SceneManager.GetActiveScene().Name);
        Assert.Equal("This part of the game is not open in this version.", Message);
        // The key that carried the reason must be gone, or the message would return at the next
        // visit.
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.FeatureClosed));
    }
}
