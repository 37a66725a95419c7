/*
 * Runs an AssetBundleManager against a local HTTP server and a temporary data folder, one engine
 * step at a time. The constructor swaps in static state (log capture, image codec, data path,
 * reachability, server address) and Dispose puts most of it back. A test calls Publish to fill
 * Files, then Restart to create the manager, and drives it with Frame, RunUntil or Run; Manager is
 * null until the first Restart. The static helpers build the PNG, texture and kit bytes to
 * publish.
 */
using System.Text;
using Quvarel.Content;
using Quvarel.Platform.Backends.Raylib.Imaging;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Services.Hashing;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Content.Bundles;

/// <summary>
/// Parallel runs are off because the harness changes static state, such as EngineLoop and
/// ServerUrlOverride, that tests running beside it would share.
/// </summary>
[CollectionDefinition("Bundles", DisableParallelization = true)]
public sealed class BundleCollection;

/// <summary>
/// A content server on 127.0.0.1 serving <see cref="Files"/> (bundle name to bytes, plus "AssetBundles" and
/// "hash.json"), a fresh data folder, and a manager started against them. <see cref="Restart"/> is a new run of
/// the game on the same data folder.
/// </summary>
public sealed class BundleHarness : IDisposable
{
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    /// <summary>
    /// Requests for these names never get an answer, and Frame doesn't wait for them, so a test can
    /// hold a download in the running state.
    /// </summary>
    public readonly HashSet<string> HangNames = new(StringComparer.Ordinal);
    public readonly List<LogEntry> Log = new();
    public readonly TestHttpServer Server;
    private readonly string _data;
    public AssetBundleManager Manager { get; private set; } = null!;

    private readonly IImageCodec? _codec;

    public BundleHarness()
    {
        EngineLoop.Reset();
        Debug.EchoToConsole = false;
        Debug.EntryLogged += Capture;
        _codec = ImageCodec.Current;
        ImageCodec.Current = new RaylibImageCodec();
        _data = Directory.CreateTempSubdirectory("quvbundle").FullName;
        AppPaths.DataPath = _data;
        Reachability.Mode = ReachabilityMode.Online;
        Server = new TestHttpServer(r =>
        {
            var name = r.Path.StartsWith("/c/", StringComparison.Ordinal) ? r.Path[3..] : "";
            if (HangNames.Contains(name)) return new TestHttpReply.Hang();
            // The lock lets a test replace Files while the server is answering; an unknown name
            // gets a 404.
            lock (Files) return Files.TryGetValue(name, out var b) ? TestHttpReply.Data(b) : TestHttpReply.Text("none", 404);
        });
        AssetBundleManager.ServerUrlOverride = Server.Url("/c/");
    }

    public string StoreFolder => Path.Combine(_data, "AssetBundles");
    public string StoredFile(string name) => Path.Combine(StoreFolder, name);

    public int RequestsFor(string name) => Server.Requests.Count(r => r.Path == "/c/" + name);

    /// <summary>Publishes a set of bundles with their catalogue and hash list.</summary>
    public void Publish(BundleCatalogue catalogue, IReadOnlyDictionary<string, byte[]> bundles, bool withHashes = true)
    {
        lock (Files)
        {
            Files.Clear();
            foreach (var (k, v) in bundles) Files[k] = v;
            Files[BundleCatalogue.BundleName] = catalogue.ToBundle();
            // Only the bundles passed in are hashed, so the catalogue has no entry of its own.
            // Without hashes the file is absent and its request ends in a 404, as Files was
            // cleared above.
            if (withHashes) Files[BundleHashList.FileName] = Encoding.UTF8.GetBytes(BundleHashList.ToJson(bundles.Select(p => KeyValuePair.Create(p.Key, Hashes.Md5Hex(p.Value)))));
        }
    }

    /// <summary>A new run: engine reset, new manager, population run to its end.</summary>
    public AssetBundleManager Restart(bool waitForLists = true)
    {
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        var go = new GameObject("Bundles");
        Manager = go.AddComponent<AssetBundleManager>();
        // Waiting also ends when population stops without ready lists, so a failed start returns
        // to the test instead of running into the frame limit.
        if (waitForLists) RunUntil(() => Manager.bundleListInit || !Manager.populating);
        return Manager;
    }

    /// <summary>
    /// Transfers are waited for before the step, so a download started in one frame has normally
    /// finished when the next one looks at it. This makes frame counts in tests repeatable.
    /// </summary>
    public void Frame()
    {
        WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(10), url => !HangNames.Any(h => url.EndsWith("/c/" + h, StringComparison.Ordinal)));
        EngineLoop.Step(EngineLoop.FixedStep);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame; after
    /// max frames the assertion fails the test.
    /// </summary>
    public void RunUntil(Func<bool> condition, int max = 600)
    {
        for (var i = 0; i < max && !condition(); i++) Frame();
        Assert.True(condition(), "condition not reached in " + max + " frames");
    }

    /// <summary>Runs a frame task on the manager to its end.</summary>
    public void Run(System.Collections.IEnumerator task, int max = 600)
    {
        var co = Manager.StartCoroutine(task);
        RunUntil(() => !co.IsRunning, max);
    }

    /// <summary>
    /// Every entry that isn't a plain message, whereas Messages returns the texts of the whole log.
    /// </summary>
    public List<string> Problems
    {
        get { lock (Log) return Log.Where(e => e.Kind != LogKind.Message).Select(e => e.Text).ToList(); }
    }

    public List<string> Messages
    {
        get { lock (Log) return Log.Select(e => e.Text).ToList(); }
    }

    private void Capture(LogEntry e)
    {
        lock (Log) Log.Add(e);
    }

    /// <summary>A small PNG of one colour.</summary>
    public static byte[] Png(Color c, int size = 8)
    {
        var t = new Texture2D(size, size);
        t.Fill(c);
        return ImageCodec.EncodeToPng(t)!;
    }

    /// <summary>A texture bundle holding one picture per name.</summary>
    public static byte[] TextureBundle(params (string Name, Color Color)[] pictures)
    {
        var w = new AssetBundleWriter();
        foreach (var (n, c) in pictures) w.Add(n, BundleAssetType.Texture, Png(c));
        return w.ToBytes();
    }

    /// <summary>A kit bundle with kit definitions whose textures live in its dependencies.</summary>
    public static byte[] KitBundle(params (string AssetName, string Json)[] kits)
    {
        var w = new AssetBundleWriter();
        foreach (var (n, j) in kits) w.AddText(n, BundleAssetType.Kit, j);
        return w.ToBytes();
    }

    /// <summary>
    /// Transfers are aborted before the server goes away, and the codec found at construction,
    /// possibly null, is put back.
    /// </summary>
    public void Dispose()
    {
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        Debug.EntryLogged -= Capture;
        Debug.EchoToConsole = true;
        AssetBundleManager.ServerUrlOverride = null;
        Server.Dispose();
        Reachability.Mode = ReachabilityMode.Auto;
        ImageCodec.Current = _codec;
        // A file that is still in use must not fail the test; the temporary folder is then left
        // behind.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
