using Quvarel.Core;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Content;

/// <summary>
/// Knows every asset bundle of the game: where a usable copy lies (stored in the data folder after a download, or
/// shipped beside the game), whether it is outdated against the content server's hash list, the request queue,
/// and which bundles are loaded with how many users. One live instance, kept across scenes.
/// </summary>
public sealed partial class AssetBundleManager : Behaviour
{
    public static AssetBundleManager? Instance { get; private set; }

    /// <summary>Bundles shipped with the game in <see cref="shippedBundleDirectory"/> that need no file check.</summary>
    public List<string> baseBundles = new();
    public Platform.Bundles.BundleCatalogue? manifest;
    public bool shippedManifest;
    public List<string> shippedBundles = new();
    public List<string> localBundles = new();
    public List<string> missingBundles = new();
    public List<string> outDatedBundles = new();
    public List<string> outDatedShippedBundles = new();
    public Dictionary<string, string[]> dependencies = new(StringComparer.Ordinal);
    public Dictionary<string, LoadedBundle> loadedBundles { get; } = new(StringComparer.Ordinal);
    public string assetBundleDirectory = "";
    public string shippedBundleDirectory = "";
    public bool manifestInit;
    public bool bundleListInit;
    public bool checking;
    public bool checkResult;
    public int normalRequestLimit = 2;
    public int totalRequestLimit = 6;
    public bool useObb;
    public bool canDownload;
    public bool warningShown;
    public Dictionary<string, string[]> levelDependencies = LevelDependencyTable.Build();
    public Dictionary<string, BundleDownload> pendingRequests = new(StringComparer.Ordinal);
    public Dictionary<string, BundleDownload> currentRequests = new(StringComparer.Ordinal);

    /// <summary>Set by the desktop content server or a test; otherwise the build settings' address is used.</summary>
    public static string? ServerUrlOverride { get; set; }

    /// <summary>The content server's base address; names are appended to it with no separator.</summary>
    public string serverUrl => ServerUrlOverride ?? APKVersionManager.Instance.Settings.serverUrl;

    /// <summary>Whether <see cref="PopulateBundles"/> is running; a second caller waits for it.</summary>
    public bool populating { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        EngineLoop.ResetHooks += ForgetInstance;
        assetBundleDirectory = Path.Combine(AppPaths.DataPath, "AssetBundles") + Path.DirectorySeparatorChar;
        // The desktop build has no package or expansion file: shipped copies would lie in the assets folder.
        shippedBundleDirectory = Path.Combine(AppPaths.AssetsPath, "AssetBundles") + Path.DirectorySeparatorChar;
        useObb = false;
        StartCoroutine(PopulateBundles());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        EngineLoop.ResetHooks -= ForgetInstance;
    }

    private void ForgetInstance()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        EngineLoop.ResetHooks -= ForgetInstance;
    }

    protected override void Update()
    {
        if (!ReferenceEquals(Instance, this))
        {
            if (Instance != null) GameObject.Destroy(GameObject);
            return;
        }
        Pump();
    }

    private static bool Online => SocialInitialization.isInternet();

    /// <summary>The store folder's file for a bundle name, or null for a name that may not become a path.</summary>
    internal string? StorePath(string bundleName) =>
        Platform.Bundles.BundleNames.IsValidBundleName(bundleName) || bundleName == Platform.Bundles.BundleCatalogue.BundleName
            ? AppPaths.SafeCombine(assetBundleDirectory, bundleName)
            : null;

    internal string? ShippedPath(string bundleName) =>
        Platform.Bundles.BundleNames.IsValidBundleName(bundleName) || bundleName == Platform.Bundles.BundleCatalogue.BundleName
            ? AppPaths.SafeCombine(shippedBundleDirectory, bundleName)
            : null;

    private static void LogNote(string text) => Logger.Log(text);
}
