/*
 * Runs the bundle requests from wish to result. DownloadBundle and the loading code put requests
 * into pendingRequests, one per bundle name; Pump, called from Update, moves them to
 * currentRequests as the limits allow, then saves, loads and disposes them once done. Results show
 * in loadedBundles, in failedBundles and in the lists of local, missing and outdated bundles,
 * which also decide what may be downloaded. The bulk downloads only queue names without loading
 * them, and the status members compute their figures from the same tables at each call.
 */
using System.Collections;
using System.Globalization;
using Quvarel.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Content;

/// <summary>The request queue: limits, priorities, merging of repeated requests, completion, and the status texts.</summary>
public sealed partial class AssetBundleManager
{
    /// <summary>Bundles whose last request failed (download, hash or unreadable bytes); a new request clears the mark.</summary>
    public HashSet<string> failedBundles { get; } = new(StringComparer.Ordinal);

    /// <summary>Queues a server download of a missing or outdated bundle, or merges the wishes into its request.</summary>
    public void DownloadBundle(string bundleName, bool loadOnComplete, bool saveOnComplete, bool priority)
    {
        // A name in none of these three lists is ignored without a failure mark, so the lists must
        // be filled before a download is asked for.
        if (!missingBundles.Contains(bundleName) && !outDatedBundles.Contains(bundleName) && !outDatedShippedBundles.Contains(bundleName)) return;
        var savePath = StorePath(bundleName);
        if (savePath == null) return;
        var request = RequestOf(bundleName);
        if (request == null)
        {
            failedBundles.Remove(bundleName);
            pendingRequests[bundleName] = new NormalBundleDownload(this, bundleName, serverUrl + bundleName, loadOnComplete, saveOnComplete, savePath, priority)
            {
                expectedHash = serverHashes.GetValueOrDefault(bundleName, ""),
            };
            return;
        }
        // Only a wish to load counts as a user. A prefetch starts with 0 references; two later
        // load wishes bring it to 2, and the loaded bundle takes that number over.
        if (loadOnComplete)
        {
            request.loadOnComplete = true;
            request.references++;
        }
        // The flags are only ever raised here: a later wish at normal priority does not slow down
        // a request that already has high priority.
        request.saveOnComplete |= saveOnComplete;
        request.highPriority |= priority;
        request.savePath = savePath;
        if (request.expectedHash.Length == 0) request.expectedHash = serverHashes.GetValueOrDefault(bundleName, "");
    }

    /// <summary>Stores ahead, at normal priority, the bundles of one row of the story prefetch table that have no usable copy.</summary>
    public void PrefetchRow(string key)
    {
        if (!levelDependencies.TryGetValue(key, out var row)) return;
        foreach (var name in row)
            if (!HasBundle(name, out _)) DownloadBundle(name, false, true, false);
    }

    public bool IsInDownloadQueue(string bundleName) => pendingRequests.ContainsKey(bundleName) || currentRequests.ContainsKey(bundleName);

    private BundleDownload? RequestOf(string bundleName) =>
        pendingRequests.TryGetValue(bundleName, out var p) ? p : currentRequests.GetValueOrDefault(bundleName);

    /// <summary>Once per frame: handles finished requests (one success per frame) and starts pending ones within the limits.</summary>
    internal void Pump()
    {
        if (pendingRequests.Count == 0 && currentRequests.Count == 0) return;
        // Finished keys are gathered and removed after the loop, so the table is not changed while
        // it is walked.
        var done = new List<string>();
        foreach (var (key, request) in currentRequests)
        {
            if (!request.isDone) continue;
            done.Add(key);
            // The first read of error on a finished transfer also computes the MD5 check, so it
            // must come before Save and Load.
            var error = request.error;
            if (error == null)
            {
                // Save and Load both need the fetched bytes, and do nothing once DisposeDownload
                // has cleared them, so disposal comes last.
                if (request.saveOnComplete) request.Save(key);
                if (request.loadOnComplete)
                {
                    var loaded = request.Load();
                    if (loaded != null) loadedBundles[key] = loaded;
                    else
                    {
                        // The mark lets HasFailed end a caller's wait. The address test below
                        // keeps a damaged shipped file from being taken for the stored copy.
                        failedBundles.Add(key);
                        // A bundle whose table cannot be read is damaged, wherever it came from: the stored copy
                        // goes, so the next request fetches it again instead of failing on it at every start.
                        if (request.saveOnComplete || request is NormalBundleDownload { savePath.Length: 0 } stored && stored.url == "file://" + StorePath(key))
                            RemoveStoredCopy(key);
                    }
                }
                request.DisposeDownload();
                // Ends the pass after one success, while failures let it go on. If the first of
                // three finished requests fails and the second succeeds, the third waits for the
                // next frame.
                break;
            }
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "ODR ¤ {0} error: {1} - {2}progress", request.name, error, request.progress));
            failedBundles.Add(key);
            // A stored copy that fails its check is damaged: it goes, and the next request downloads it.
            if (request.savePath.Length == 0 && request is NormalBundleDownload n && n.url == "file://" + StorePath(key)) RemoveStoredCopy(key);
            request.DisposeDownload();
        }
        foreach (var key in done) currentRequests.Remove(key);

        if (currentRequests.Count >= totalRequestLimit) return;
        // Permission is given once, on the first pass that gets here. If canDownload is set to
        // false after that, it stays so and holds back the requests that save.
        if (!warningShown)
        {
            canDownload = true;
            warningShown = true;
        }
        var started = new List<string>();
        foreach (var (key, request) in pendingRequests)
        {
            if (request.saveOnComplete && !canDownload) continue;
            var running = currentRequests.Count;
            // With the default limits of 2 and 6 and one request running, a normal request starts,
            // a second normal one waits, and a priority one behind it still starts as the third.
            // Priority requests count towards the normal limit too.
            var allowed = request.highPriority ? running < totalRequestLimit : running < normalRequestLimit;
            if (!allowed) continue;
            if (currentRequests.ContainsKey(key))
            {
                Logger.LogWarning("Error! Cannot move queue to current. Request is already there");
                started.Add(key);
                continue;
            }
            currentRequests[key] = request;
            request.InitDownload();
            started.Add(key);
        }
        foreach (var key in started) pendingRequests.Remove(key);
    }

    /// <summary>Every request keeps running and saving, but none loads and none has priority any more.</summary>
    public void SoftCancelDownloads()
    {
        // Reference counts stay as they are, and a later wish for the same bundle can raise both
        // flags again.
        foreach (var r in currentRequests.Values.Concat(pendingRequests.Values))
        {
            r.highPriority = false;
            r.loadOnComplete = false;
        }
    }

    /// <summary>
    /// Sets both flags, so Pump skips its own one-time permission and may start saving requests at
    /// once.
    /// </summary>
    public void ShowWarning()
    {
        canDownload = true;
        warningShown = true;
    }

    public void DownloadAllMissingBundles() => StartCoroutine(DownloadAllMissing());

    private IEnumerator DownloadAllMissing()
    {
        if (!bundleListInit)
        {
            Logger.Log("Bundle list is not initialized");
            yield break;
        }
        // Takes only the missing names; outdated copies are not queued here.
        foreach (var name in missingBundles.ToArray()) DownloadBundle(name, false, true, false);
    }

    public IEnumerator BaseBundleDownload()
    {
        while (!bundleListInit) yield return null;
        foreach (var name in baseBundles)
        {
            // One current copy is enough: an outdated stored copy beside a current shipped one
            // causes no download.
            var stored = localBundles.Contains(name) && !outDatedBundles.Contains(name);
            var shipped = shippedBundles.Contains(name) && !outDatedShippedBundles.Contains(name);
            if (!stored && !shipped) DownloadBundle(name, false, true, false);
        }
    }

    public void DownloadAll() => StartCoroutine(DownloadAllTask());

    private IEnumerator DownloadAllTask()
    {
        if (manifest == null) yield break;
        var names = manifest.GetAllAssetBundles()
            .Where(n => !(shippedBundles.Contains(n) && !outDatedShippedBundles.Contains(n)))
            .Where(n => !(localBundles.Contains(n) && !outDatedBundles.Contains(n)))
            .ToList();
        var total = names.Count;
        foreach (var n in names) DownloadBundle(n, false, true, false);
        while (true)
        {
            yield return null;
            // Waits for the whole queue to empty, including requests that other callers have
            // added.
            if (currentRequests.Count == 0 && pendingRequests.Count == 0) yield break;
            if (Time.FrameCount % 30 != 0) continue;
            var remaining = currentRequests.Count + pendingRequests.Count;
            // Running requests count by their progress, pending ones as nothing. With 10 in total,
            // 4 remaining and two of those half done, this gives 6 + 1 = 7, logged as 6 / 10 and
            // 70%.
            var fraction = total - remaining + currentRequests.Values.Sum(r => r.progress);
            if (total > 0) fraction /= total;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Status {0} / {1} | {2}", total - remaining, total, (fraction * 100f).ToString("0.##", CultureInfo.InvariantCulture) + "%"));
        }
    }

    // ---- status ----

    public bool IsDownloading => currentRequests.Count > 0;
    public bool IsDownloadingPriority => currentRequests.Values.Any(r => r.highPriority);

    public (float total, float available) DependenciesCount(bool onlyPriority)
    {
        var list = new List<string>(loadedBundles.Keys);
        foreach (var (key, r) in currentRequests.Concat(pendingRequests))
            if ((!onlyPriority || r.highPriority) && !list.Contains(key)) list.Add(key);
        // Walking down from the old end means names appended on the way are not visited, so only
        // direct dependencies are added.
        for (var i = list.Count - 1; i >= 0; i--)
            if (dependencies.TryGetValue(list[i], out var deps))
                foreach (var d in deps)
                    if (!list.Contains(d)) list.Add(d);
        var available = list.Count(n => loadedBundles.ContainsKey(n)
                                        || (localBundles.Contains(n) && !outDatedBundles.Contains(n))
                                        || (shippedBundles.Contains(n) && !outDatedShippedBundles.Contains(n)));
        return (list.Count, available);
    }

    public string DownloadStatus
    {
        get
        {
            var (total, available) = DependenciesCount(true);
            // Pending priority requests enter the average as 0: one running at 50% and one pending
            // give 25%.
            var priority = currentRequests.Values.Where(r => r.highPriority).Select(r => r.progress)
                .Concat(pendingRequests.Values.Where(r => r.highPriority).Select(_ => 0f)).ToList();
            var counts = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", available, total);
            // Average throws on an empty list, so without priority requests only the counts are
            // returned.
            if (priority.Count == 0) return counts;
            return counts + " - " + (priority.Average() * 100f).ToString("F2", Platform.Localization.LocalizationService.Instance.NumberFormat) + "%";
        }
    }

    /// <summary>
    /// Counts requests of either priority, but lists percentages only for running ones; QueueStatus
    /// names those still pending.
    /// </summary>
    public string DownloadStatusFull
    {
        get
        {
            var (total, available) = DependenciesCount(false);
            return string.Format(CultureInfo.InvariantCulture, "{0} / {1} \n", available, total)
                   + string.Join(", ", currentRequests.Select(p => p.Key + ": " + (p.Value.progress * 100f).ToString("F2", Platform.Localization.LocalizationService.Instance.NumberFormat) + "%"));
        }
    }

    public string QueueStatus => string.Join(", ", pendingRequests.Keys.Select(k => k + ": Queued"));

    public string DownloadAllStatus => "";
}
