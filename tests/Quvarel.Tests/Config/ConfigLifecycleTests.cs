/*
 * Tests when configuration work starts, who owns it and which country it uses. A download started
 * by ReloadConfig runs on the manager, which survives scene changes, while UpdateConfig can be run
 * by another component and then ends with it. An unknown country is looked up before the download,
 * because the country selects which SETTINGS entry applies. The shop refresh shares that look-up
 * but reports through a callback and leaves the cache file alone.
 */
using System.Collections;
using Quvarel.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;

namespace Quvarel.Tests.Config;

[Collection("Config")]
public sealed class ConfigLifecycleTests : IDisposable
{
    private readonly ConfigHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The first entry applies everywhere and the second overrides it for Japan. The harness
    /// country FR therefore gives 7, and JP gives 11.
    /// </summary>
    private const string Fresh = "{\"SETTINGS\":[{\"LIFE_INITIAL_COUNT\":\"7\"},{\"COUNTRY CODE\":\"JP\",\"LIFE_INITIAL_COUNT\":\"11\"}]}";

    /// <summary>Stands in for the splash screen's component, which owns its frame tasks.</summary>
    private sealed class Splash : Behaviour;

    [Fact]
    public void A_second_download_does_not_start_while_one_is_running()
    {
        _h.ServeConfig(ConfigHarness.Zip(Fresh));
        var m = _h.Manager;
        var first = m.ReloadConfig();
        Assert.True(m.IsDownloading);
        var second = m.ReloadConfig();
        // While a download runs, a further call returns the running one instead of starting
        // another.
        Assert.Same(first, second);
        Assert.False(m.ReloadConfigIfDue());   // a fade during the start-up download
        _h.RunDownload();
        Assert.Equal(1, _h.RequestsTo("/settings/Config.json.zip"));
        Assert.True(m.configIsDownload);
        Assert.Empty(_h.Problems);
    }

    [Fact]
    public void A_download_run_by_the_splash_is_abandoned_with_it_and_the_next_fade_starts_a_new_one()
    {
        _h.ServeConfig(ConfigHarness.Zip(Fresh));
        // The server checks this list before its routes, so the route above takes over as soon as
        // the list is cleared.
        _h.HangPaths.Add("/settings/Config.json.zip");
        var m = _h.Manager;
        m.LoadCachedConfig();

        var splash = new GameObject("splash").AddComponent<Splash>();
        // The splash component runs the coroutine, so destroying its object stops the download
        // halfway.
        splash.StartCoroutine(m.UpdateConfig(null, null));
        _h.Frame();
        Assert.True(m.IsDownloading);

        GameObject.Destroy(splash.GameObject);   // the splash scene goes away (at the end of this frame)
        _h.Frame();
        _h.Frame();
        _h.Frame();
        Assert.False(m.IsDownloading);
        // Being abandoned does not count as a failure: no retry time is set and nothing is logged,
        // so the next fade may start a download at once.
        Assert.Equal(0, m.timeNextDownloadTry);
        Assert.False(m.configIsDownload);

        _h.HangPaths.Clear();
        Assert.True(m.ReloadConfigIfDue());
        _h.RunDownload();
        Assert.True(m.configIsDownload);
        Assert.Equal(7, m.dataConfig["LIFE_INITIAL_COUNT"]);
        Assert.Empty(_h.Problems);
    }

    [Fact]
    public void A_download_started_on_the_manager_survives_the_splash_scene_change()
    {
        _h.ServeConfig(ConfigHarness.Zip(Fresh));
        SceneManager.Register("splash", _ => new GameObject("splash").AddComponent<Splash>());
        SceneManager.Register("Menus", _ => new GameObject("menu"));
        SceneManager.LoadScene("splash");
        _h.Frame();

        var m = _h.Manager;   // kept alive across scene changes
        m.ReloadConfig();
        SceneManager.LoadScene("Menus");
        _h.Frame();
        // Proves that the scene really changed while the download was under way, or its survival
        // would mean nothing.
        Assert.Null(GameObject.Find("splash"));
        _h.RunDownload();
        Assert.True(m.configIsDownload);
        Assert.Equal(7, m.dataConfig["LIFE_INITIAL_COUNT"]);
    }

    [Fact]
    public void Unknown_country_is_looked_up_by_ip_before_the_download_and_picks_its_entry()
    {
        // The built-in configuration redirects the look-up to /where and names the field to read.
        // The reply also holds a countryCode of XX, so reading the wrong field would show.
        var builtIn = System.Text.Encoding.UTF8.GetBytes(ConfigHarness.ConfigJson(
            "{\"LIFE_INITIAL_COUNT\":\"5\",\"WEBSITE_IP_LOCALIZE\":\"" + _h.Server.Url("/where") + "\",\"JSON_KEY_LOCALIZE\":\"cc\"}"));
        _h.Routes["/where"] = _ => TestHttpReply.Text("{\"cc\":\"jp\",\"countryCode\":\"XX\"}");
        _h.ServeConfig(ConfigHarness.Zip(Fresh));
        var m = _h.NewManager(builtIn, countryCode: "");
        // French as the language cannot lead to Japan, so JP can only come from the look-up, which
        // also turns "jp" into upper case.
        m.LanguageCodeSource = () => "fr";
        m.LoadCachedConfig();
        m.ReloadConfig();
        _h.RunDownload();

        Assert.Equal("JP", m.countryCode);
        Assert.Equal(11, m.dataConfig["LIFE_INITIAL_COUNT"]);
        Assert.Equal(1, _h.RequestsTo("/where"));
        Assert.Equal(0, _h.RequestsTo("/ip"));
        Assert.Empty(_h.Problems);
    }

    public static TheoryData<string> BadLookups => new() { "error", "no field", "not json", "bad code", "hang" };

    [Theory]
    [MemberData(nameof(BadLookups))]
    public void A_failed_ip_lookup_keeps_the_language_country_and_the_download_goes_on(string kind)
    {
        // The last arm covers "bad code" and also "hang", whose reply is never sent because the
        // hang list is checked first. Its text is not a country code and must be rejected.
        _h.Routes["/ip"] = _ => kind switch
        {
            "error" => TestHttpReply.Text("no", 500),
            "no field" => TestHttpReply.Text("{\"country\":\"Japan\"}"),
            "not json" => TestHttpReply.Text("JP"),
            _ => TestHttpReply.Text("{\"countryCode\":\"../../etc\"}"),
        };
        if (kind == "hang") _h.HangPaths.Add("/ip");
        _h.ServeConfig(ConfigHarness.Zip(Fresh));
        var m = _h.NewManager(countryCode: "");
        m.LanguageCodeSource = () => "ja";
        // The limit also bounds the look-up, so the hanging case moves on to the download after
        // about a second.
        m.timerTryDownload = 1;
        m.ReloadConfig();
        _h.RunDownload();

        Assert.Equal("JP", m.countryCode);   // from the language
        Assert.True(m.configIsDownload);
        Assert.Equal(11, m.dataConfig["LIFE_INITIAL_COUNT"]);
        // The single problem belongs to the look-up; the download that follows adds none.
        Assert.Single(_h.Problems);
        Assert.Contains("country look-up", _h.Problems[0]);
    }

    [Fact]
    public void A_failed_ip_lookup_keeps_the_device_s_country_over_the_language_s_guess()
    {
        _h.Routes["/ip"] = _ => TestHttpReply.Text("no", 500);
        _h.ServeConfig(ConfigHarness.Zip(Fresh));
        var m = _h.NewManager(countryCode: "");
        m.LanguageCodeSource = () => "ja";
        // The language would give JP and the device gives "de", so the result shows which one
        // wins. The helper is shared beyond this test, hence the removal in the finally block.
        Quvarel.Core.Scenes.LoadSceneHelper.Instance.Add(Quvarel.Core.Scenes.HandOverKeys.CountryCode, "de");
        try
        {
            m.ReloadConfig();
            _h.RunDownload();
        }
        finally { Quvarel.Core.Scenes.LoadSceneHelper.Instance.Remove(Quvarel.Core.Scenes.HandOverKeys.CountryCode); }
        Assert.Equal(1, _h.RequestsTo("/ip"));
        Assert.Equal("DE", m.countryCode);
    }

    [Fact]
    public void Download_and_shop_refresh_share_one_country_lookup()
    {
        _h.Routes["/ip"] = _ => TestHttpReply.Text("{\"countryCode\":\"DE\"}");
        _h.ServeConfig(ConfigHarness.Zip(Fresh));
        _h.Serve("/settings/Shop.json.zip", ConfigHarness.Zip(ConfigHarness.ConfigJson("{\"SHOP_ORB_ITEM_01_GAIN\":\"3\"}")));
        var m = _h.NewManager(countryCode: "");
        bool? shop = null;
        m.ReloadConfig();
        // Both are started before any frame has run, so both need the country while it is still
        // unknown.
        m.StartCoroutine(m.UpdateShop(ok => shop = ok));
        _h.RunDownload();
        // The shop refresh may end after the download, so it gets up to 50 more frames.
        for (var i = 0; i < 50 && shop == null; i++) _h.Frame();
        Assert.Equal(1, _h.RequestsTo("/ip"));
        Assert.Equal("DE", m.countryCode);
        Assert.True(shop);
    }

    [Fact]
    public void Shop_refresh_applies_without_caching_and_reports_once()
    {
        _h.Serve("/settings/Shop.json.zip", ConfigHarness.Zip(ConfigHarness.ConfigJson("{\"SHOP_ORB_ITEM_01_GAIN\":\"3\"}")));
        var m = _h.Manager;
        var results = new List<bool>();
        // Collecting the results in a list makes a second callback visible; the 20 frames leave
        // time for one to arrive.
        m.StartCoroutine(m.UpdateShop(results.Add));
        for (var i = 0; i < 20; i++) _h.Frame();
        Assert.Equal(new[] { true }, results);
        Assert.True(m.shopIsDownload);
        Assert.Equal(3, m.dataConfig["SHOP_ORB_ITEM_01_GAIN"]);
        Assert.Equal(1, _h.ChangedCount);
        Assert.False(File.Exists(_h.CacheFile));
        Assert.Empty(_h.Problems);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("hang")]
    [InlineData("wrong password")]
    public void Shop_refresh_failure_reports_false_once_and_changes_nothing(string kind)
    {
        // The three cases fail at different points: offline before any request, "hang" at the time
        // limit, and the last when the archive is opened with another password. The route is set
        // for all of them but is only answered in the last.
        if (kind == "offline") Reachability.Mode = ReachabilityMode.Offline;
        if (kind == "hang") _h.HangPaths.Add("/settings/Shop.json.zip");
        _h.Routes["/settings/Shop.json.zip"] = _ => TestHttpReply.Data(ConfigHarness.Zip(ConfigHarness.ConfigJson("{\"SHOP_ORB_ITEM_01_GAIN\":\"3\"}"), "otherPassword12"));
        var m = _h.Manager;
        m.timerTryDownload = 1;
        m.LoadCachedConfig();
        var results = new List<bool>();
        m.StartCoroutine(m.UpdateShop(results.Add));
        // Longer than the 1 second limit, so the hanging case has also ended by the time the
        // results are checked.
        _h.FramesFor(1.5);
        Assert.Equal(new[] { false }, results);
        Assert.False(m.shopIsDownload);
        Assert.False(m.dataConfig.ContainsKey("SHOP_ORB_ITEM_01_GAIN"));
        Assert.Single(_h.Problems);
    }
}
