using System.Collections;
using Quvarel.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Content;

/// <summary>
/// The asset bundle manager, in its smallest form until content bundles exist: it keeps the reference counts of
/// loaded bundles and releases them, and downloads nothing. <see cref="Instance"/> stays empty unless a scene
/// creates one, and every caller tests for that first.
/// </summary>
public sealed class AssetBundleManager : Behaviour
{
    public static AssetBundleManager? Instance { get; private set; }

    /// <summary>Loaded bundles by name with their reference count.</summary>
    public Dictionary<string, int> loadedBundles { get; } = new(StringComparer.Ordinal);

    public bool IsDownloadingPriority => false;
    public string DownloadStatus => "0/0";

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        EngineLoop.ResetHooks += ForgetInstance;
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

    /// <summary>Gives an already loaded bundle one more reference; nothing can be downloaded here.</summary>
    public IEnumerator LoadBundle(string bundleName, int priority, bool withDependencies)
    {
        if (loadedBundles.TryGetValue(bundleName, out var refs)) loadedBundles[bundleName] = refs + 1;
        else Logger.LogWarning("Bundle not available in this build: " + bundleName);
        yield break;
    }

    /// <summary>Releases one reference at once; the bundle goes when none remains.</summary>
    public IEnumerator UnloadBundle(string bundleName)
    {
        if (loadedBundles.TryGetValue(bundleName, out var refs))
        {
            if (refs <= 1) loadedBundles.Remove(bundleName);
            else loadedBundles[bundleName] = refs - 1;
        }
        yield break;
    }

    public void SoftCancelDownloads() { }

    public void UnloadAll(bool unloadLoadedObjects)
    {
        loadedBundles.Clear();
        Core.Scenes.LoadSceneHelper.Instance.Remove(Core.Scenes.HandOverKeys.UnloadBundle);
    }
}
