/*
 * Tests how ConfigManager picks between downloaded, cached and built-in configuration. The usual
 * path is LoadCachedConfig for the starting values, ReloadConfig to start a request, then
 * RunDownload to step frames until it ends. The tests then look at the values, the cache file, the
 * logged problems and the next retry time. Values differ between the sources, so a single setting
 * such as LIFE_INITIAL_COUNT shows which one is in force.
 */
using Quvarel.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.TestSupport;

namespace Quvarel.Tests.Config;

[Collection("Config")]
public sealed class ConfigDownloadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// engine, data folder and server.
    /// </summary>
    private readonly ConfigHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Each known setting differs from the built-in copy where both have it: 7 against 5, 0.5
    /// against 1, ON against OFF. The empty link checks that an empty value is kept, and NOT_A_KEY
    /// that an unknown name is dropped.
    /// </summary>
    private const string Fresh = "{\"SETTINGS\":[{\"LIFE_INITIAL_COUNT\":\"7\",\"STARDUST_FACTOR\":\"0.5\",\"UGC_STATE\":\"ON\",\"FACEBOOK_LINK\":\"\",\"NOT_A_KEY\":\"1\"}]}";

    [Theory]
    [InlineData(256)]
    [InlineData(128)]
    [InlineData(0)]
    public void Fresh_download_applies_caches_and_is_reused_offline_at_the_next_start(int aes)
    {
        var body = ConfigHarness.Zip(Fresh, aesKeySize: aes);
        _h.ServeConfig(body);
        var m = _h.Manager;
        m.LoadCachedConfig();
        Assert.Equal(5, m.dataConfig["LIFE_INITIAL_COUNT"]);   // built-in first

        m.ReloadConfig();
        // ReloadConfig only starts the work; nothing is applied until frames are run.
        _h.RunDownload();

        Assert.True(m.configIsDownload);
        // The JSON holds only strings, yet the values come out typed: "7" as a whole number, "0.5"
        // as a float and "ON" as text.
        Assert.Equal(7, m.dataConfig["LIFE_INITIAL_COUNT"]);
        Assert.Equal(0.5f, m.dataConfig["STARDUST_FACTOR"]);
        Assert.Equal("ON", m.dataConfig["UGC_STATE"]);
        Assert.Equal("", m.dataConfig["FACEBOOK_LINK"]);
        Assert.False(m.dataConfig.ContainsKey("NOT_A_KEY"));
        Assert.Equal(body, File.ReadAllBytes(_h.CacheFile));   // the bytes exactly as received
        Assert.Equal(1, _h.ChangedCount);
        Assert.Empty(_h.Problems);

        // Next start, no network: the cache applies, not the built-in copy.
        Reachability.Mode = ReachabilityMode.Offline;
        var next = _h.NewManager();
        next.LoadCachedConfig();
        Assert.True(next.configIsRead);
        Assert.Equal(7, next.dataConfig["LIFE_INITIAL_COUNT"]);
        Assert.Equal("ON", next.dataConfig["UGC_STATE"]);
        // NewManager set the count back to zero, so this one change comes from loading the cache.
        Assert.Equal(1, _h.ChangedCount);
    }

    public static TheoryData<string> BadBodies => new()
    {
        "wrong password (AES)", "wrong password (classic)", "not encrypted", "plain text", "html page",
        "corrupt archive", "archive without SETTINGS", "empty body", "cut short", "http 404", "http 500",
    };

    /// <summary>
    /// Turns a name from BadBodies into a reply. A name added there needs an arm here, or the
    /// request handler throws.
    /// </summary>
    private TestHttpReply BadReply(string kind)
    {
        // The intact archive is reused where only the delivery is wrong: with status 404 the body
        // is good, so the status alone must cause the rejection, and "cut short" sends half the
        // bytes along with the full length.
        var good = ConfigHarness.Zip(Fresh);
        return kind switch
        {
            "wrong password (AES)" => TestHttpReply.Data(ConfigHarness.Zip(Fresh, "someOtherPass11", 256)),
            "wrong password (classic)" => TestHttpReply.Data(ConfigHarness.Zip(Fresh, "someOtherPass11", 0)),
            "not encrypted" => TestHttpReply.Data(ConfigHarness.Zip(Fresh, password: null)),
            "plain text" => TestHttpReply.Text(Fresh),
            "html page" => TestHttpReply.Text("<html><body>Welcome to our portal</body></html>"),
            "corrupt archive" => TestHttpReply.Data(Corrupt(good)),
            "archive without SETTINGS" => TestHttpReply.Data(ConfigHarness.Zip("{\"OTHER\":[]}")),
            "empty body" => TestHttpReply.Data(Array.Empty<byte>()),
            "cut short" => new TestHttpReply.CutShort(good[..(good.Length / 2)], good.Length),
            "http 404" => TestHttpReply.Data(good, 404),
            "http 500" => TestHttpReply.Text("oops", 500),
            _ => throw new ArgumentException(kind),
        };
    }

    private static byte[] Corrupt(byte[] zip)
    {
        var copy = (byte[])zip.Clone();
        // Works on a copy and changes up to 40 bytes, from index 70 to 109. XOR with a non-zero
        // constant alters each byte it touches, while the start of the archive stays readable.
        for (var i = 70; i < 110 && i < copy.Length; i++) copy[i] ^= 0x33;
        return copy;
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_bad_reply_leaves_the_built_in_configuration_with_one_log_line(string kind)
    {
        _h.Routes["/settings/Config.json.zip"] = _ => BadReply(kind);
        var m = _h.Manager;
        m.LoadCachedConfig();
        m.ReloadConfig();
        _h.RunDownload();

        Assert.False(m.configIsDownload);
        Assert.Equal(5, m.dataConfig["LIFE_INITIAL_COUNT"]);
        Assert.Equal("OFF", m.dataConfig["UGC_STATE"]);
        Assert.False(File.Exists(_h.CacheFile), "a bad reply must not become the cache");
        Assert.Single(_h.Problems);
        Assert.Contains("built-in", _h.Problems[0]);
        // Ten minutes in the built-in configuration make 600 seconds of game time; the last
        // argument compares to one decimal place.
        Assert.Equal(Time.GameTime + 600, m.timeNextDownloadTry, 1);
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_bad_reply_keeps_the_cached_configuration_and_the_cache_file(string kind)
    {
        // 9 and "CACHED" occur in neither the built-in copy nor the download, so finding them
        // afterwards proves that the cache is still in force.
        var cached = ConfigHarness.Zip(ConfigHarness.ConfigJson("{\"LIFE_INITIAL_COUNT\":\"9\",\"UGC_STATE\":\"CACHED\"}"));
        // A new data folder has no Settings directory yet, so it must be made before the file can
        // be written.
        Directory.CreateDirectory(Path.GetDirectoryName(_h.CacheFile)!);
        File.WriteAllBytes(_h.CacheFile, cached);
        _h.Routes["/settings/Config.json.zip"] = _ => BadReply(kind);
        var m = _h.Manager;
        m.LoadCachedConfig();
        m.ReloadConfig();
        _h.RunDownload();

        Assert.False(m.configIsDownload);
        Assert.Equal(9, m.dataConfig["LIFE_INITIAL_COUNT"]);
        Assert.Equal("CACHED", m.dataConfig["UGC_STATE"]);
        Assert.Equal(cached, File.ReadAllBytes(_h.CacheFile));
        Assert.Single(_h.Problems);
        Assert.Contains("cached", _h.Problems[0]);
    }

    [Fact]
    public void A_server_that_never_answers_fails_after_the_time_limit_strictly_exceeded()
    {
        // Frames do not wait for a path listed here, so the clock runs on while the request stays
        // open.
        _h.HangPaths.Add("/settings/Config.json.zip");
        var m = _h.Manager;
        m.timerTryDownload = 2;   // a short limit keeps the test quick; the shipped one is 15 s
        m.LoadCachedConfig();
        m.ReloadConfig();

        // The two waits straddle the 2 second limit: still running at about 1.95 s, ended by about
        // 2.15 s.
        _h.FramesFor(1.95);
        Assert.True(m.IsDownloading);
        _h.FramesFor(0.2);
        Assert.False(m.IsDownloading);

        Assert.False(m.configIsDownload);
        Assert.Equal(5, m.dataConfig["LIFE_INITIAL_COUNT"]);
        Assert.Single(_h.Problems);
        Assert.Contains("no answer within 2 s", _h.Problems[0]);
        Assert.Equal(0, WebRequestPump.ActiveCount);   // the request was released
    }

    [Fact]
    public void A_failed_download_is_retried_at_the_first_fade_after_the_configured_minutes()
    {
        var fail = true;
        var good = ConfigHarness.Zip(Fresh);
        // The lambda reads the captured variable at each request, so changing fail later turns the
        // same route from 503 to a good reply.
        _h.Routes["/settings/Config.json.zip"] = _ => fail ? TestHttpReply.Text("down", 503) : TestHttpReply.Data(good);
        // The built-in value of 2 minutes takes precedence over the 10 in the harness settings,
        // which gives the 120 seconds checked below.
        var m = _h.NewManager(System.Text.Encoding.UTF8.GetBytes(ConfigHarness.ConfigJson("{\"TIMING_RETRY_DOWNLOAD_DATA\":\"2\",\"LIFE_INITIAL_COUNT\":\"5\"}")));
        m.LoadCachedConfig();
        m.ReloadConfig();
        _h.RunDownload();
        var failedAt = Time.GameTime;
        Assert.Equal(failedAt + 120, m.timeNextDownloadTry, 1);

        fail = false;
        _h.FramesFor(119);
        Assert.False(m.ReloadConfigIfDue());   // too early
        Assert.Equal(1, _h.RequestsTo("/settings/Config.json.zip"));

        // Now about 120.5 seconds have passed since the failure, just over the 120 needed.
        _h.FramesFor(1.5);
        Assert.True(m.ReloadConfigIfDue());
        _h.RunDownload();
        Assert.True(m.configIsDownload);
        Assert.Equal(7, m.dataConfig["LIFE_INITIAL_COUNT"]);

        // Once a download has succeeded, fades no longer retry.
        _h.FramesFor(200);
        Assert.False(m.ReloadConfigIfDue());
        Assert.Equal(2, _h.RequestsTo("/settings/Config.json.zip"));
    }

    [Fact]
    public void Retry_time_freezes_with_the_time_scale()
    {
        _h.Routes["/settings/Config.json.zip"] = _ => TestHttpReply.Text("down", 503);
        var m = _h.Manager;
        m.LoadCachedConfig();
        m.ReloadConfig();
        _h.RunDownload();
        Time.TimeScale = 0;
        // 700 seconds would be past the 600 second retry time if game time were moving. FramesFor
        // counts unscaled time, so it still ends with the scale at zero.
        _h.FramesFor(700);
        Assert.False(m.ReloadConfigIfDue());   // game time stood still
        Time.TimeScale = 1;
    }

    [Fact]
    public void Offline_the_download_fails_at_once_without_a_request()
    {
        Reachability.Mode = ReachabilityMode.Offline;
        var m = _h.Manager;
        m.LoadCachedConfig();
        m.ReloadConfig();
        _h.RunDownload();
        Assert.False(m.configIsDownload);
        Assert.Equal(5, m.dataConfig["LIFE_INITIAL_COUNT"]);
        // The failure comes from the reachability check, before anything reaches the server.
        Assert.Empty(_h.Server.Requests);
        Assert.Single(_h.Problems);
        Assert.Contains("no network", _h.Problems[0]);
    }

    [Fact]
    public void A_plain_text_address_takes_a_plain_text_body_and_the_cache_reads_it_back()
    {
        _h.Serve("/settings/config.json", System.Text.Encoding.UTF8.GetBytes(Fresh));
        var m = _h.Manager;
        m.Settings = new ConfigSettings { ConfigUrl = _h.Server.Url("/settings/config.json"), ZipPassword = ConfigHarness.Password };
        m.ReloadConfig();
        _h.RunDownload();
        Assert.True(m.configIsDownload);
        Assert.Equal(7, m.dataConfig["LIFE_INITIAL_COUNT"]);

        // The new manager has the zip address in its settings again, so the cache must be readable
        // whatever address it was downloaded from.
        var next = _h.NewManager();
        next.LoadCachedConfig();
        Assert.Equal(7, next.dataConfig["LIFE_INITIAL_COUNT"]);
        Assert.Empty(_h.Problems);
    }

    [Theory]
    [InlineData("wrong password")]
    [InlineData("huge")]
    [InlineData("fifo")]
    public void An_unreadable_cache_falls_back_to_the_built_in_configuration(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_h.CacheFile)!);
        switch (kind)
        {
            case "wrong password": File.WriteAllBytes(_h.CacheFile, ConfigHarness.Zip(Fresh, "notTheRightOne1")); break;
            // One byte over the limit is enough. SetLength gives the file its size without writing
            // that much content.
            case "huge": using (var fs = File.Create(_h.CacheFile)) fs.SetLength(ConfigManager.MaxCachedConfigBytes + 1); break;
            // Opening a named pipe for reading can block when nobody writes to it, so the loader
            // must not wait on one. Where a pipe cannot be made, the case ends here without
            // checking anything.
            default: if (!SpecialFiles.MakeFifo(_h.CacheFile)) return; break;
        }
        var m = _h.Manager;
        m.LoadCachedConfig();
        Assert.True(m.configIsRead, string.Join(" | ", _h.Log.Select(l => l.Text)));
        Assert.Equal(5, m.dataConfig["LIFE_INITIAL_COUNT"]);
        Assert.Single(_h.Problems);
    }
}
