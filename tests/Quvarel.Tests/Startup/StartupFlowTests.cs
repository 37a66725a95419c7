/*
 * Runs the start-up scenes and checks the way from the splash to the first usable menu, with deep
 * links and the download, cache and retry of the configuration. Boot registers the scenes and
 * loads the splash; RunUntil then steps the engine through Frame until a condition such as
 * MenuIsInteractive holds. The first frame reads the configuration, so tests that change its
 * source or built-in data do so between Boot and that frame. Time is simulated, apart from the
 * waits for loopback transfers.
 */
using System.Text;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Startup;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Scenes;
using Quvarel.Tests.Config;

namespace Quvarel.Tests.Startup;

/// <summary>The whole start-up from "splash" to an interactive "Menus", frame by frame, then a scene change.</summary>
public sealed class StartupFlowTests : StartupFixture
{
    private static LoadSceneHelper Store => LoadSceneHelper.Instance;
    private readonly List<string> _printed = new();

    private static void RegisterGame()
    {
        SplashScene.Register();
        LoadingScene.Register();
        MenusPlaceholderScene.Register();
    }

    /// <summary>Opens the first scene the way the program does; its objects have woken, no frame has run.</summary>
    private GlobalScript Boot()
    {
        RegisterGame();
        // The timer reads the engine's unscaled clock, so the elapsed time counts simulated
        // seconds and not the speed of the machine.
        StartupTimer.Begin(() => TimeSpan.FromSeconds(Time.UnscaledTime), _printed.Add);
        SceneManager.LoadSceneNow(SceneNames.Splash);
        return GlobalScript.Instance!;
    }

    /// <summary>One frame, after letting answered local requests land so the frame clock cannot outrun the loopback.</summary>
    private static void Frame(string? skipPath = null)
    {
        // Requests whose address contains skipPath are not waited for; otherwise a reply that
        // hangs on purpose would hold up each frame for 5 real seconds.
        WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(5), url => skipPath == null || !url.Contains(skipPath, StringComparison.Ordinal));
        EngineLoop.Step(EngineLoop.FixedStep);
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a condition that
    /// already holds costs no frame. The default limit of 600 frames is 20 simulated seconds; false
    /// means it ran out.
    /// </summary>
    private static bool RunUntil(Func<bool> condition, int maxFrames = 600, string? skipPath = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(skipPath);
        }
        return condition();
    }

    /// <summary>
    /// The menu loads while the splash is still there, so an active menu is not enough: the splash
    /// has to be unloaded too.
    /// </summary>
    private static bool MenuIsInteractive =>
        SceneManager.GetActiveScene().Name == SceneNames.Menus && SceneManager.GetSceneByName(SceneNames.Splash) == null;

    [Fact]
    public void The_splash_shows_the_painted_logo_fading_in_over_the_menus_sky()
    {
        var codec = Quvarel.Platform.Rendering.ImageCodec.Current;
        // The codec is shared by the whole process; the finally block puts the old one back for
        // the tests that follow.
        Quvarel.Platform.Rendering.ImageCodec.Current = new Quvarel.Platform.Backends.Raylib.Imaging.RaylibImageCodec();
        try
        {
            Boot();
            var logo = GameObject.Find("Logo")?.GetComponent<Quvarel.Platform.Ui.Image>();
            Assert.NotNull(logo?.Sprite);
            Assert.Null(GameObject.Find("Band"));
            // The fade is done by the canvas group on the logo's parent. It is transparent here
            // because no frame has run, and has to be opaque within 30 frames, one second.
            var picture = logo!.Transform.Parent!.GameObject.GetComponent<Quvarel.Platform.Ui.CanvasGroup>()!;
            Assert.Equal(0f, picture.Alpha);
            Assert.True(RunUntil(() => picture.Alpha >= 1f, 30));
        }
        finally
        {
            Quvarel.Platform.Rendering.ImageCodec.Current = codec;
        }
    }

    [Fact]
    public void Offline_the_game_starts_on_its_built_in_configuration_and_reaches_the_menu_through_the_splash()
    {
        var global = Boot();
        var config = global.configManager!;
        Assert.True(Quvarel.Core.Save.PlayerPrefsSerializer.IsLoaded);
        // Boot alone loads the saved preferences; the configuration waits for the first frame.
        Assert.False(config.configIsRead);

        Frame();
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.True(config.configIsRead);
        Assert.Equal("5", config.GetString("LIFE_INITIAL_COUNT", ""));
        Assert.Equal(SceneNames.Splash, SceneManager.GetActiveScene().Name);
        Assert.True(ScreenFade.Instance!.group[0].Alpha == 0f);

        Assert.True(RunUntil(() => global.currency!.IsInitialized, 10));
        Assert.True(RunUntil(() => SceneManager.GetSceneByName(SceneNames.Menus) != null));
        Assert.NotNull(SceneManager.GetSceneByName(SceneNames.Splash));   // the menu loads under the splash

        Assert.True(RunUntil(() => MenuIsInteractive));
        Assert.False(config.configIsDownload);
        Assert.InRange(config.timeNextDownloadTry, 599, 601);   // the failed download is retried after 10 minutes
        Assert.Single(_printed);
        Assert.InRange(StartupTimer.Elapsed!.Value.TotalSeconds, 0.5, 1.5);
        Assert.NotNull(GlobalScript.Instance);
        Assert.NotNull(SocialInitialization.instance);
        Assert.Same(ScreenFade.Instance, GameObject.FindObjectOfType<ScreenFade>());
        // The default is true, so false proves that the key was stored during the start-up.
        Assert.False(Store.GetData(HandOverKeys.JustLaunched, true));
        Assert.Equal("0", Store.GetData(HandOverKeys.RemoteUid, ""));
        // The failed configuration download is the only trouble expected offline, and its entries
        // begin with "Config:".
        Assert.DoesNotContain(Problems, p => !p.StartsWith("Config:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_scene_change_goes_through_the_fade_and_the_loading_scene_and_the_menu_uncovers_itself()
    {
        var global = Boot();
        Assert.True(RunUntil(() => MenuIsInteractive));
        var fade = ScreenFade.Instance!;
        // An extra back handler, so that a count of one after the scene change proves the old
        // stack was cleared.
        global.backButton!.Add(() => true);
        Time.TimeScale = 0f;   // a paused screen: the fade runs on real time

        fade.SetText("Level 3", "Hard");
        // The text also goes into the store, where it stays until the overlay is uncovered; it is
        // empty at the end.
        Assert.Equal("Level 3", Store.GetData(HandOverKeys.FadeText, ""));
        fade.FadeIn(0.5f, SceneNames.Menus);
        Assert.True(RunUntil(() => SceneManager.GetActiveScene().Name == SceneNames.LoadingScene, 40));
        Assert.Equal(1f, fade.group[0].Alpha);
        Assert.True(fade.Faded);

        Assert.True(RunUntil(() => SceneManager.GetActiveScene().Name == SceneNames.Menus, 10));
        // The pause must not carry over into the new scene.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(RunUntil(() => !fade.Faded && !fade.status, 60));
        Assert.Single(global.backButton.backAction);   // the stack was cleared; the new menu pushed its own
        Frames(20);
        Assert.Equal(0f, fade.group[0].Alpha);
        // The default "x" tells a key that was emptied from one that was removed.
        Assert.Equal("", Store.GetData(HandOverKeys.FadeText, "x"));
        Assert.Equal("", Store.GetData(HandOverKeys.FadeSubText, "x"));
    }

    [Fact]
    public void A_link_received_during_the_splash_is_opened_once_by_the_menu()
    {
        var global = Boot();
        // One frame first, so that the link arrives while the splash is running.
        Frame();
        Assert.True(DeepLinks.HandleCommandLine("quvgame://track?id=42"));
        Assert.True(RunUntil(() => MenuIsInteractive));
        var menu = GameObject.FindObjectOfType<MenusPlaceholder>()!;
        Assert.StartsWith("community", menu.LastRequest);
        Assert.Equal("42", Store.GetData(HandOverKeys.TrackSearch, ""));
        // The stored link has to be gone once the menu has used it, or a later menu could open it
        // again.
        Assert.False(Store.KeyExists(HandOverKeys.RelayUrl));
    }

    [Fact]
    public void With_a_zero_wait_the_splash_goes_on_as_soon_as_the_menu_has_loaded()
    {
        Boot();
        var splash = GameObject.FindObjectOfType<SplashScript>()!;
        // The splash reads these times while it runs, so they are set before the first frame. The
        // limit of 12 frames then leaves room for little more than the scene loads.
        splash.wait = 0f;
        splash.fadeIn = 0f;
        splash.fadeOut = 0f;
        Assert.True(RunUntil(() => MenuIsInteractive, 12));
    }

    // ------------------------------------------------------------------ with a configuration server

    private const string Served =
        "{\"SETTINGS\":[{\"LIFE_INITIAL_COUNT\":\"9\",\"TIMING_RETRY_DOWNLOAD_DATA\":\"1\"},{\"COUNTRY CODE\":\"JP\",\"LIFE_INITIAL_COUNT\":\"11\"}]}";

    private sealed class ConfigServer : IDisposable
    {
        public readonly TestHttpServer Server;
        /// <summary>
        /// Called for each request, so a test can change the reply while the server is running.
        /// </summary>
        public Func<TestHttpReply> Config = () => TestHttpReply.Data(ConfigHarness.Zip(Served));

        public ConfigServer() => Server = new TestHttpServer(r => r.Path switch
        {
            "/settings/Config.json.zip" => Config(),
            "/ip" => TestHttpReply.Text("{\"countryCode\":\"JP\"}"),
            _ => TestHttpReply.Text("no", 404),
        });

        public int ConfigRequests => Server.Requests.Count(r => r.Path == "/settings/Config.json.zip");

        /// <summary>
        /// Call this before the first frame, since the start-up download uses these settings.
        /// </summary>
        public void Point(ConfigManager m) => m.Settings = new ConfigSettings
        {
            ConfigUrl = Server.Url("/settings/Config.json.zip"),
            IpLocationUrl = Server.Url("/ip"),
            ZipPassword = ConfigHarness.Password,
        };

        public void Dispose() => Server.Dispose();
    }

    [Fact]
    public void Online_the_fresh_configuration_applies_with_the_country_entry_is_cached_and_serves_the_next_offline_start()
    {
        using var server = new ConfigServer();
        Reachability.Mode = ReachabilityMode.Online;
        var config = Boot().configManager!;
        server.Point(config);

        // The menu can be ready before the download is, so both are waited for.
        Assert.True(RunUntil(() => MenuIsInteractive && !config.IsDownloading));
        Assert.True(config.configIsDownload);
        Assert.Equal("JP", config.countryCode);
        Assert.Equal(11, config.GetInt("LIFE_INITIAL_COUNT", 0));
        // The cache has the length of the zipped reply, not of the text inside it.
        Assert.Equal(ConfigHarness.Zip(Served).Length, File.ReadAllBytes(ConfigManager.CachePath).Length);

        FreshProcess();   // same data folder, no network
        config = Boot().configManager!;
        // No addresses are given; the password alone is needed to open the cached archive.
        config.Settings = new ConfigSettings { ZipPassword = ConfigHarness.Password };
        Frame();
        Assert.Equal(9, config.GetInt("LIFE_INITIAL_COUNT", 0));   // the cache; the country is not known yet
    }

    [Fact]
    public void The_start_up_download_outlives_the_splash_and_a_fade_meanwhile_starts_no_second_one()
    {
        using var server = new ConfigServer();
        var answer = false;
        // The first request hangs; once answer is true, the next one gets the archive.
        server.Config = () => answer ? TestHttpReply.Data(ConfigHarness.Zip(Served)) : new TestHttpReply.Hang();
        Reachability.Mode = ReachabilityMode.Online;
        var config = Boot().configManager!;
        server.Point(config);
        // The retry time is in minutes. The built-in data has to supply it, because no download
        // succeeds at first.
        config.defaultConfig = Encoding.UTF8.GetBytes("{\"SETTINGS\":[{\"TIMING_RETRY_DOWNLOAD_DATA\":\"1\"}]}");

        Assert.True(RunUntil(() => MenuIsInteractive, skipPath: "Config.json"));
        Assert.True(config.IsDownloading, string.Join("\n", Problems));
        ScreenFade.Instance!.FadeIn(0.2f, SceneNames.Menus);
        Assert.True(RunUntil(() => SceneManager.GetActiveScene().Name == SceneNames.LoadingScene, 20, "Config.json"));
        Assert.Equal(1, WebRequestPump.ActiveCount);   // the one hanging download, no second one
        // The server notes requests on its own side, so the count is awaited in real time.
        Assert.True(SpinWait.SpinUntil(() => server.ConfigRequests == 1, TimeSpan.FromSeconds(5)));

        // The server never answers: the 15 s limit ends the attempt, and a fade after the retry time starts a new one.
        Assert.True(RunUntil(() => !config.IsDownloading, 30 * 20, "Config.json"));
        Assert.False(config.configIsDownload);
        answer = true;
        // 61 simulated seconds pass the retry time of one minute. Plain steps are enough, as the
        // failed download has ended.
        for (var i = 0; i < 30 * 61; i++) EngineLoop.Step(EngineLoop.FixedStep);
        ScreenFade.Instance.FadeIn(0.2f, SceneNames.Menus);
        Assert.True(RunUntil(() => config.configIsDownload, 120));
        Assert.Equal(2, server.ConfigRequests);
    }

    [Fact]
    public void After_a_failed_download_no_fade_retries_before_the_retry_time()
    {
        using var server = new ConfigServer();
        // An error reply ends the attempt at once, unlike the hanging one above.
        server.Config = () => TestHttpReply.Text("down", 503);
        Reachability.Mode = ReachabilityMode.Online;
        var config = Boot().configManager!;
        server.Point(config);
        config.defaultConfig = Encoding.UTF8.GetBytes("{\"SETTINGS\":[{\"TIMING_RETRY_DOWNLOAD_DATA\":\"1\"}]}");

        Assert.True(RunUntil(() => MenuIsInteractive && !config.IsDownloading));
        Assert.Equal(1, server.ConfigRequests);
        ScreenFade.Instance!.FadeIn(0.2f, SceneNames.Menus);
        // Waits for a complete scene change, back to an uncovered menu, so that a retry would have
        // had time to reach the server.
        Assert.True(RunUntil(() => SceneManager.GetActiveScene().Name == SceneNames.Menus && !ScreenFade.Instance.status, 60));
        Assert.Equal(1, server.ConfigRequests);
        // One minute after the failed attempt, with a margin for the start-up frames.
        Assert.InRange(config.timeNextDownloadTry, 55, 65);
    }
}
