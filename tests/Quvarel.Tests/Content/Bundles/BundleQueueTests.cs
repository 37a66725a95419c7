/*
 * Checks how the manager's download queue starts, merges, finishes and counts requests. Ten small
 * bundles, b0 to b9, have no dependencies, so each request stands for itself. DownloadBundle puts
 * a name in pendingRequests, a frame moves it to currentRequests if the limits allow, and a later
 * frame handles the result. Because Frame waits for transfers, tests can say exactly what each
 * frame does; hanging names keep requests running.
 */
using Quvarel.Content;
using Quvarel.Platform.Bundles;

namespace Quvarel.Tests.Content.Bundles;

[Collection("Bundles")]
public sealed class BundleQueueTests : IDisposable
{
    private readonly BundleHarness _h = new();
    private readonly AssetBundleManager _m;

    /// <summary>
    /// The manager is started after publishing, so its lists are ready and all ten bundles are
    /// missing when a test begins.
    /// </summary>
    public BundleQueueTests()
    {
        var catalogue = new BundleCatalogue();
        var bundles = new Dictionary<string, byte[]>();
        for (var i = 0; i < 10; i++)
        {
            var name = "b" + i;
            catalogue.Add(name);
            bundles[name] = new AssetBundleWriter().AddText("t", BundleAssetType.Text, name).ToBytes();
        }
        _h.Publish(catalogue, bundles);
        _m = _h.Restart();
    }

    public void Dispose() => _h.Dispose();

    private void HangAll()
    {
        for (var i = 0; i < 10; i++) _h.HangNames.Add("b" + i);
    }

    /// <summary>
    /// A normal request starts only while fewer than two are running, a priority request while
    /// fewer than six are. Here b0 and b1 run and b2 waits; b3 makes three, b4 to b6 make six, and
    /// b7 has to wait although it has priority.
    /// </summary>
    [Fact]
    public void Two_running_requests_hold_back_a_prefetch_but_not_a_priority_request_and_six_hold_back_both()
    {
        HangAll();
        _m.DownloadBundle("b0", false, true, false);
        _m.DownloadBundle("b1", false, true, false);
        _m.DownloadBundle("b2", false, true, false);
        _h.Frame();
        Assert.Equal(["b0", "b1"], _m.currentRequests.Keys.Order());
        Assert.Equal(["b2"], _m.pendingRequests.Keys);

        _m.DownloadBundle("b3", true, true, true);
        _h.Frame();
        Assert.Contains("b3", _m.currentRequests.Keys);
        Assert.Contains("b2", _m.pendingRequests.Keys);

        for (var i = 4; i < 8; i++) _m.DownloadBundle("b" + i, true, true, true);
        _h.Frame();
        Assert.Equal(6, _m.currentRequests.Count);
        Assert.Equal(["b2", "b7"], _m.pendingRequests.Keys.Order());
    }

    [Fact]
    public void Two_successes_on_one_frame_are_handled_on_two_frames_and_a_failure_beside_them_on_the_first()
    {
        // With b2 gone from the server its request ends in a 404. It is asked for first, so the
        // walk over the running requests meets the failure before either success.
        lock (_h.Files) _h.Files.Remove("b2");
        foreach (var n in new[] { "b2", "b0", "b1" }) _m.DownloadBundle(n, true, true, true);
        _h.Frame();
        // This frame only starts the requests; their results are there for the next one.
        Assert.Equal(3, _m.currentRequests.Count);
        _h.Frame();
        // The failure ahead of the first success is logged; one success is handled and the walk stops.
        Assert.Contains(_h.Messages, t => t.StartsWith("ODR ¤ " + _h.Server.Url("/c/b2") + " error:", StringComparison.Ordinal));
        Assert.Single(_m.loadedBundles);
        Assert.Single(_m.currentRequests);
        _h.Frame();
        Assert.Equal(2, _m.loadedBundles.Count);
        Assert.Empty(_m.currentRequests);
        Assert.Contains("b2", _m.missingBundles);
    }

    [Fact]
    public void Asking_again_for_a_queued_prefetch_with_load_and_priority_merges_into_it()
    {
        HangAll();
        _m.DownloadBundle("b0", false, true, false);
        _m.DownloadBundle("b1", false, true, false);
        _m.DownloadBundle("b2", false, true, false);
        // This call doesn't ask for saving, yet the save flag of the earlier one must survive:
        // flags are added, never cleared. Priority then lets b2 start as a third request beside
        // the two running.
        _m.DownloadBundle("b2", true, false, true);
        var r = _m.pendingRequests["b2"];
        Assert.True(r.loadOnComplete && r.saveOnComplete && r.highPriority);
        Assert.Equal(1, r.references);
        _h.Frame();
        Assert.Equal(3, _m.currentRequests.Count);
        Assert.Empty(_m.pendingRequests);
    }

    /// <summary>
    /// Three calls, two reasons for refusal: b0 is already stored and up to date, while "../b1" and
    /// "zz" are not names in the catalogue.
    /// </summary>
    [Fact]
    public void Only_missing_or_outdated_bundles_are_downloaded_and_a_name_outside_the_catalogue_never_is()
    {
        _m.DownloadBundle("b0", false, true, false);
        _h.RunUntil(() => !_m.IsInDownloadQueue("b0"));
        _m.DownloadBundle("b0", false, true, false);
        _m.DownloadBundle("../b1", false, true, false);
        _m.DownloadBundle("zz", false, true, false);
        Assert.Empty(_m.pendingRequests);
    }

    [Fact]
    public void The_download_status_counts_available_bundles_and_averages_the_priority_progress()
    {
        foreach (var n in new[] { "b0", "b1", "b2" })
        {
            _m.DownloadBundle(n, false, true, false);
            _h.RunUntil(() => !_m.IsInDownloadQueue(n));
        }
        _h.HangNames.Add("b3");
        _h.HangNames.Add("b4");
        // These three are on disk by now, so they load without a download.
        foreach (var n in new[] { "b0", "b1", "b2" }) _m.StartCoroutine(_m.LoadBundle(n, false, false));
        _h.RunUntil(() => _m.loadedBundles.Count == 3);
        _m.DownloadBundle("b3", true, true, true);
        _m.DownloadBundle("b4", true, true, true);
        _h.Frame();
        // The pair is total, then available: three loaded bundles plus two hanging priority
        // requests make 5 and 3.
        Assert.Equal((5f, 3f), _m.DependenciesCount(true));
        // Neither hanging request has received anything, so their average is 0. The expected
        // number is formatted with the current culture, as its decimal sign may differ between
        // machines.
        Assert.Equal("3/5 - " + 0f.ToString("F2") + "%", _m.DownloadStatus);
        Assert.StartsWith("3 / 5 \n", _m.DownloadStatusFull);
        Assert.Equal((5f, 3f), _m.DependenciesCount(false));
    }
}
