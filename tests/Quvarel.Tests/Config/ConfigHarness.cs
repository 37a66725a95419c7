using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using Quvarel.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Config;

/// <summary>Configuration tests touch the engine, the data folder and the request registry: one at a time.</summary>
[CollectionDefinition("Config", DisableParallelization = true)]
public sealed class ConfigCollection;

/// <summary>
/// A fresh engine, data folder and configuration server per test, with the engine log captured.
/// The server answers from <see cref="Routes"/>; unknown paths get 404.
/// </summary>
public sealed class ConfigHarness : IDisposable
{
    public const string Password = "Test4Zip7Pass2wd";

    private readonly string _dataRoot;

    public readonly Dictionary<string, Func<TestHttpRequest, TestHttpReply>> Routes = new();

    /// <summary>Paths the server leaves unanswered; frames do not wait for requests to them.</summary>
    public readonly HashSet<string> HangPaths = new();
    public readonly List<LogEntry> Log = new();
    public readonly TestHttpServer Server;
    public ConfigManager Manager { get; private set; } = null!;
    public int ChangedCount;

    public ConfigHarness()
    {
        EngineLoop.Reset();
        Debug.EchoToConsole = false;
        Debug.EntryLogged += Capture;
        _dataRoot = Directory.CreateTempSubdirectory("quvcfg").FullName;
        AppPaths.DataPath = _dataRoot;
        Reachability.Mode = ReachabilityMode.Online;
        Server = new TestHttpServer(r =>
            HangPaths.Contains(r.Path) ? new TestHttpReply.Hang()
            : Routes.TryGetValue(r.Path, out var h) ? h(r)
            : TestHttpReply.Text("no route", 404));
        NewManager();
    }

    public string ConfigUrl => Server.Url("/settings/Config.json.zip");
    public string ShopUrl => Server.Url("/settings/Shop.json.zip");
    public string IpUrl => Server.Url("/ip");

    /// <summary>Warnings and errors: each failed attempt should leave exactly one.</summary>
    public List<string> Problems
    {
        get
        {
            lock (Log) return Log.Where(e => e.Kind != LogKind.Message).Select(e => e.Text).ToList();
        }
    }

    public int RequestsTo(string path) => Server.Requests.Count(r => r.Path == path);

    /// <summary>A new process start: a new engine and a new manager, same data folder.</summary>
    public ConfigManager NewManager(byte[]? builtIn = null, string countryCode = "FR")
    {
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        var go = new GameObject("Global");
        GameObject.DontDestroyOnLoad(go);
        Manager = go.AddComponent<ConfigManager>();
        Manager.Settings = new ConfigSettings
        {
            ConfigUrl = ConfigUrl,
            ShopUrl = ShopUrl,
            IpLocationUrl = IpUrl,
            ZipPassword = Password,
            DownloadTimeLimitSeconds = 15,
            RetryDownloadMinutes = 10,
        };
        Manager.defaultConfig = builtIn ?? BuiltIn;
        Manager.countryCode = countryCode;
        Manager.ConfigChanged += () => ChangedCount++;
        ChangedCount = 0;
        return Manager;
    }

    /// <summary>The test's built-in configuration: plain JSON, as the shipped asset is.</summary>
    public static readonly byte[] BuiltIn = Encoding.UTF8.GetBytes(
        "{\"SETTINGS\":[{\"LIFE_INITIAL_COUNT\":\"5\",\"STARDUST_FACTOR\":\"1\",\"UGC_STATE\":\"OFF\",\"TIMING_RETRY_DOWNLOAD_DATA\":\"10\"}]}");

    /// <summary>
    /// One frame. Answered requests land first, so the frame clock never outruns the loopback; requests to
    /// <see cref="HangPaths"/> are not waited for.
    /// </summary>
    public void Frame()
    {
        WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(10), url => !HangPaths.Contains(new Uri(url).AbsolutePath));
        EngineLoop.Step(EngineLoop.FixedStep);
    }

    public void FramesFor(double seconds)
    {
        var until = Time.UnscaledTime + seconds;
        while (Time.UnscaledTime < until) Frame();
    }

    /// <summary>Runs frames until the download has ended (bounded).</summary>
    public void RunDownload()
    {
        for (var i = 0; i < 2000 && Manager.IsDownloading; i++) Frame();
        Assert.False(Manager.IsDownloading, "download did not end");
    }

    public void Serve(string path, byte[] body) => Routes[path] = _ => TestHttpReply.Data(body);
    public void ServeConfig(byte[] body) => Serve("/settings/Config.json.zip", body);

    public static string ConfigJson(params string[] entries) => "{\"SETTINGS\":[" + string.Join(",", entries) + "]}";

    /// <summary>A configuration archive as the publishing side makes it (aesKeySize 0: the classic zip cipher).</summary>
    public static byte[] Zip(string text, string? password = Password, int aesKeySize = 256, string entryName = "Config.json")
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipOutputStream(ms) { IsStreamOwner = false })
        {
            if (password != null) zip.Password = password;
            zip.PutNextEntry(new ZipEntry(entryName) { AESKeySize = password != null ? aesKeySize : 0 });
            var bytes = Encoding.UTF8.GetBytes(text);
            zip.Write(bytes, 0, bytes.Length);
            zip.CloseEntry();
        }
        return ms.ToArray();
    }

    public string CacheFile => Path.Combine(_dataRoot, "Settings", "Config.json.zip");

    private void Capture(LogEntry e)
    {
        lock (Log) Log.Add(e);
    }

    public void ClearLog()
    {
        lock (Log) Log.Clear();
    }

    public void Dispose()
    {
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        Debug.EntryLogged -= Capture;
        Debug.EchoToConsole = true;
        Server.Dispose();
        Reachability.Mode = ReachabilityMode.Auto;
        try { Directory.Delete(_dataRoot, true); } catch (IOException) { }
    }
}
