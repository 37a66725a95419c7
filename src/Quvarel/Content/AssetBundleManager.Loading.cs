/*
 * Takes and gives back references on asset bundles, and reads a kit definition out of loaded ones.
 * A caller runs LoadBundle, which raises the count of a loaded bundle or turns to the request
 * queue, and then polls IsBundleLoaded and HasFailed until one answers true, as LoadKit does. Pump
 * finishes the requests and fills loadedBundles in between. UnloadBundle lowers the counts again
 * and drops a bundle at zero.
 */
using System.Collections;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Bundles;

namespace Quvarel.Content;

/// <summary>Loading and releasing bundles with reference counts; a bundle's direct dependencies come and go with it.</summary>
public sealed partial class AssetBundleManager
{
    /// <summary>
    /// The end of this coroutine does not mean the bundle is loaded: it waits one frame after
    /// taking the reference, and a request completes later in Pump.
    /// </summary>
    public IEnumerator LoadBundle(string bundleName, bool priority, bool withDependencies)
    {
        if (loadedBundles.TryGetValue(bundleName, out var loaded)) loaded.references++;
        else TakeReference(bundleName, priority, dependency: false);
        if (withDependencies && dependencies.ContainsKey(bundleName)) StartCoroutine(LoadBundleDependencies(bundleName, priority));
        yield return null;
    }

    /// <summary>
    /// Adds one reference to each direct dependency per call; dependencies of dependencies are not
    /// followed.
    /// </summary>
    public IEnumerator LoadBundleDependencies(string baseBundle, bool priority)
    {
        Logger.Log("Load dependencies " + baseBundle);
        foreach (var dep in dependencies.GetValueOrDefault(baseBundle, []))
        {
            if (loadedBundles.TryGetValue(dep, out var loaded)) loaded.references++;
            else TakeReference(dep, priority, dependency: true);
        }
        yield return null;
    }

    /// <summary>A reference on a bundle not yet loaded: joins its request, or queues a download or a read of the copy on the device.</summary>
    private void TakeReference(string bundleName, bool priority, bool dependency)
    {
        var request = RequestOf(bundleName);
        if (!HasBundle(bundleName, out var shipped))
        {
            // With no request under way the old mark goes, so HasFailed does not answer from an
            // earlier attempt.
            if (request == null) failedBundles.Remove(bundleName);
            // Dependencies the player waits for always go first.
            DownloadBundle(bundleName, true, true, dependency || priority);
            return;
        }
        if (request != null)
        {
            // The request may have been queued only to store the file, with zero references, so
            // the flag is set along with the count: 0 becomes 1, and LoadedBundle starts with 1.
            request.loadOnComplete = true;
            request.references++;
            if (priority) request.highPriority = true;
            return;
        }
        var path = shipped ? ShippedPath(bundleName) : StorePath(bundleName);
        if (path == null) return;
        failedBundles.Remove(bundleName);
        var url = shipped && baseBundles.Contains(bundleName) && !useObb ? StreamedAssetPath(bundleName) : "file://" + path;
        var sidecar = ReadSmallFile(path + ".hash");
        pendingRequests[bundleName] = new NormalBundleDownload(this, bundleName, url, true, false, "", priority)
        {
            // A stored copy must still match the digest written when it was stored.
            expectedHash = BundleHashList.IsDigest(sidecar) ? sidecar! : "",
        };
    }

    public bool IsBundleLoaded(string bundleName, bool checkDependencies)
    {
        if (!loadedBundles.ContainsKey(bundleName)) return false;
        if (!checkDependencies) return true;
        foreach (var d in dependencies.GetValueOrDefault(bundleName, []))
            if (!loadedBundles.ContainsKey(d)) return false;
        return true;
    }

    /// <summary>
    /// True once nothing more can happen for the bundle: it is not loaded, has no request, and either failed or
    /// has no copy anywhere. Waiting callers stop there instead of waiting for ever.
    /// </summary>
    public bool HasFailed(string bundleName, bool checkDependencies)
    {
        if (Failed(bundleName)) return true;
        if (checkDependencies)
            foreach (var d in dependencies.GetValueOrDefault(bundleName, []))
                if (Failed(d)) return true;
        return false;

        // A loaded or queued bundle has not failed, whatever the mark says. A null manifest counts
        // as not listing the name, but only once bundleListInit is set.
        bool Failed(string name) =>
            !loadedBundles.ContainsKey(name) && !IsInDownloadQueue(name)
            && (failedBundles.Contains(name) || (bundleListInit && manifest?.Contains(name) != true));
    }

    /// <summary>Loads the kit definition <paramref name="assetName"/> of a kit bundle into <paramref name="k"/>.</summary>
    public IEnumerator LoadKit(string bundleName, string assetName, Kit k, bool withDependencies)
    {
        if (!bundleListInit) yield return PopulateBundles();
        if (!bundleListInit)
        {
            Logger.LogError("Failed to load kit " + bundleName + " : " + assetName + " (no bundle catalogue)");
            yield break;
        }
        yield return LoadBundle(bundleName, true, withDependencies);
        while (!IsBundleLoaded(bundleName, withDependencies))
        {
            if (HasFailed(bundleName, withDependencies))
            {
                Logger.LogError("Failed to load kit " + bundleName + " : " + assetName);
                yield break;
            }
            yield return null;
        }
        // No yield lies between the last check and this lookup, so the entry is still there.
        // Direct dependencies that are loaded join the list even when withDependencies is false.
        var bundles = new List<AssetBundle> { loadedBundles[bundleName].bundle };
        foreach (var d in dependencies.GetValueOrDefault(bundleName, []))
            if (loadedBundles.TryGetValue(d, out var dep)) bundles.Add(dep.bundle);
        var asset = KitAsset.FromBundles(bundles, assetName);
        if (asset == null) Logger.LogError(string.Format("Failed to load kit {0} : {1}", bundleName, assetName));
        else k.asset = asset;
    }

    public IEnumerator UnloadBundle(string bundleName)
    {
        if (loadedBundles.TryGetValue(bundleName, out var loaded))
        {
            if (dependencies.ContainsKey(bundleName)) StartCoroutine(UnloadDependencies(bundleName));
            loaded.references--;
            if (loaded.references <= 0)
            {
                loaded.Unload(false);
                loadedBundles.Remove(bundleName);
            }
        }
        yield return null;
    }

    public IEnumerator UnloadDependencies(string baseBundle)
    {
        // The wait lets UnloadBundle finish with the base bundle before its dependencies lose
        // their references.
        yield return null;
        foreach (var d in dependencies.GetValueOrDefault(baseBundle, []))
        {
            if (!loadedBundles.TryGetValue(d, out var loaded)) continue;
            loaded.references--;
            if (loaded.references <= 0)
            {
                loaded.Unload(false);
                loadedBundles.Remove(d);
            }
        }
    }

    /// <summary>
    /// Ignores the reference counts and leaves the queue alone, so a request still running can add
    /// its bundle to the emptied table later.
    /// </summary>
    public void UnloadAll(bool unloadLoadedObjects)
    {
        foreach (var b in loadedBundles.Values) b.Unload(unloadLoadedObjects);
        loadedBundles.Clear();
        LoadSceneHelper.Instance.Remove(HandOverKeys.UnloadBundle);
    }
}
