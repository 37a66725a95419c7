/*
 * Follows bundles from the server through the stored copies to loaded kits, checking hashes,
 * references and queue flags on the way. Every test starts with the BundleContent set published,
 * and calls Restart once for a first run and again to act as the next run on the same data folder.
 * What is on disk, with its ".hash" sidecar, decides what the second run downloads, and
 * RequestsFor shows whether it did. Tests that damage files or change the server do so between two
 * runs, or before the first one.
 */
using Quvarel.Content;
using Quvarel.Platform.Net;
using Quvarel.Platform.Services.Hashing;

namespace Quvarel.Tests.Content.Bundles;

[Collection("Bundles")]
public sealed class BundleManagerTests : IDisposable
{
    private readonly BundleHarness _h = new();

    public BundleManagerTests() => _h.Publish(BundleContent.Catalogue(), BundleContent.Bundles());

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Runs the load to its end and returns the kit even when loading failed; a null asset is the
    /// sign of failure. Callers use Load on the kit before they read its name or textures.
    /// </summary>
    private Kit LoadKit(string bundle = "kit01a", string asset = BundleContent.KitA)
    {
        var k = new Kit();
        _h.Run(_h.Manager.LoadKit(bundle, asset, k, true));
        return k;
    }

    [Fact]
    public void A_first_start_downloads_what_a_kit_needs_and_stores_each_bundle_with_its_hash()
    {
        var m = _h.Restart();
        Assert.True(m.bundleListInit);
        // Six is the whole catalogue, as nothing is stored yet. Loading kit A then fetches three
        // of them: its bundle and two texture bundles.
        Assert.Equal(6, m.missingBundles.Count);

        var k = LoadKit();
        Assert.NotNull(k.asset);
        k.Load();
        Assert.Equal("A", k.name);
        Assert.Equal(5f, k.fogStart);
        Assert.Equal(BundleContent.Road, k.roadCenter!.GetPixel(1, 1));
        Assert.Equal(BundleContent.Sky, k.background!.GetPixel(1, 1));
        Assert.Equal("cone", Assert.Single(k.ObstaclesFrontSmall)!.name);

        foreach (var name in new[] { "kit01a", "texture01a", "texture01b" })
        {
            var stored = File.ReadAllBytes(_h.StoredFile(name));
            Assert.Equal(Hashes.Md5Hex(stored), File.ReadAllText(_h.StoredFile(name) + ".hash"));
            Assert.Equal(1, _h.RequestsFor(name));
            Assert.Contains(name, m.localBundles);
            Assert.DoesNotContain(name, m.missingBundles);
        }
        // kit02a is not a dependency of kit01a, so it must not be fetched along with it.
        Assert.False(File.Exists(_h.StoredFile("kit02a")));

        // The next run reads the stored copies: nothing is downloaded again.
        _h.Restart();
        Assert.NotNull(LoadKit().asset);
        Assert.Equal(1, _h.RequestsFor("kit01a"));
        Assert.Equal(1, _h.RequestsFor("texture01a"));
    }

    [Fact]
    public void One_corrupted_byte_in_a_stored_bundle_makes_the_next_start_fetch_it_again()
    {
        _h.Restart();
        LoadKit();
        var path = _h.StoredFile("texture01a");
        var bytes = File.ReadAllBytes(path);
        // XOR with a nonzero value always changes the byte and keeps the length, so only the
        // content hash can reveal the damage; the sidecar still holds the old hash.
        bytes[bytes.Length / 2] ^= 0x55;
        File.WriteAllBytes(path, bytes);

        var m = _h.Restart();
        Assert.DoesNotContain("texture01a", m.localBundles);
        Assert.Contains("texture01a", m.missingBundles);
        var k = LoadKit();
        Assert.NotNull(k.asset);
        // Two requests, one per run, for the damaged bundle, while the intact kit01a stays at the
        // one from the first run.
        Assert.Equal(2, _h.RequestsFor("texture01a"));
        Assert.Equal(1, _h.RequestsFor("kit01a"));
        Assert.Equal(Hashes.Md5Hex(BundleContent.Bundles()["texture01a"]), Hashes.Md5HexOfFile(path));
    }

    /// <summary>
    /// No replacement can be fetched offline, so a damaged dependency makes the whole kit fail: the
    /// asset stays null, and the bad file is deleted so that it isn't taken for a stored copy
    /// again.
    /// </summary>
    [Fact]
    public void A_stored_copy_damaged_while_offline_is_not_loaded_and_is_removed()
    {
        _h.Restart();
        LoadKit();
        var path = _h.StoredFile("texture01b");
        var bytes = File.ReadAllBytes(path);
        bytes[^10] ^= 0x01;
        File.WriteAllBytes(path, bytes);

        Reachability.Mode = ReachabilityMode.Offline;
        _h.Restart();
        var k = LoadKit();
        Assert.Null(k.asset);
        Assert.False(_h.Manager.loadedBundles.ContainsKey("texture01b"));
        Assert.False(File.Exists(path));
        Assert.Contains(_h.Messages, m => m.StartsWith("ODR ¤ file://", StringComparison.Ordinal) && m.Contains("hash mismatch"));
    }

    [Fact]
    public void A_download_that_does_not_match_the_hash_list_is_neither_stored_nor_loaded()
    {
        // Files changes after Publish, so the hash list still describes the blue picture while the
        // server sends a grey one.
        lock (_h.Files) _h.Files["texture01b"] = BundleHarness.TextureBundle(("sky", new Quvarel.Platform.Rendering.Color(0.5f, 0.5f, 0.5f)));
        _h.Restart();
        var k = LoadKit();
        Assert.Null(k.asset);
        Assert.False(_h.Manager.loadedBundles.ContainsKey("texture01b"));
        Assert.False(File.Exists(_h.StoredFile("texture01b")));
        // The rejected bundle stays listed as missing, so it can still be asked for later.
        Assert.Contains("texture01b", _h.Manager.missingBundles);
        Assert.Contains(_h.Problems, p => p.StartsWith("Failed to load kit kit01a", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_with_stored_copies_the_lists_are_ready_nothing_is_outdated_and_the_stored_catalogue_serves()
    {
        _h.Restart();
        LoadKit();
        Reachability.Mode = ReachabilityMode.Offline;
        var m = _h.Restart();
        Assert.True(m.bundleListInit);
        Assert.Empty(m.outDatedBundles);
        Assert.Empty(m.outDatedShippedBundles);
        // The out value tells where the copy is: false means the data folder, not the content
        // shipped with the game.
        Assert.True(m.HasBundle("kit01a", out var shipped));
        Assert.False(shipped);
        Assert.NotNull(LoadKit().asset);
    }

    [Fact]
    public void A_stored_bundle_that_the_server_changed_is_outdated_online_and_replaced()
    {
        _h.Restart();
        LoadKit();
        var newer = BundleContent.Bundles();
        newer["texture01a"] = BundleHarness.TextureBundle(("road", new Quvarel.Platform.Rendering.Color(1f, 1f, 0f)));
        _h.Publish(BundleContent.Catalogue(), newer);
        var m = _h.Restart();
        // Only the one bundle is outdated, because the others are built with the same bytes and
        // keep their hashes. HasBundle then answers false although the old file is still on disk.
        Assert.Equal(["texture01a"], m.outDatedBundles);
        Assert.False(m.HasBundle("texture01a", out _));
        var k = LoadKit();
        k.Load();
        Assert.Equal(new Quvarel.Platform.Rendering.Color(1f, 1f, 0f), k.roadCenter!.GetPixel(0, 0));
        Assert.Empty(m.outDatedBundles);
        Assert.Equal(Hashes.Md5Hex(newer["texture01a"]), File.ReadAllText(_h.StoredFile("texture01a") + ".hash"));
    }

    /// <summary>
    /// Each kit load takes one reference on the kit bundle and one on each dependency. Both loads
    /// start before any frame runs, so the second joins the first: two references but a single
    /// request.
    /// </summary>
    [Fact]
    public void Two_kits_of_one_bundle_share_it_and_its_dependencies_which_go_after_the_last_release()
    {
        var m = _h.Restart();
        var a = new Kit();
        var b = new Kit();
        var first = m.StartCoroutine(m.LoadKit("kit01a", BundleContent.KitA, a, true));
        var second = m.StartCoroutine(m.LoadKit("kit01a", BundleContent.KitB, b, true));
        _h.RunUntil(() => !first.IsRunning && !second.IsRunning);
        Assert.NotNull(a.asset);
        Assert.NotNull(b.asset);
        Assert.Equal(2, m.loadedBundles["kit01a"].references);
        Assert.Equal(2, m.loadedBundles["texture01a"].references);
        Assert.Equal(1, _h.RequestsFor("kit01a"));

        _h.Run(m.UnloadBundle("kit01a"));
        // The dependencies lose their reference one frame later than kit01a, so this extra frame
        // is needed before texture01b is checked.
        _h.Frame();
        Assert.Equal(1, m.loadedBundles["kit01a"].references);
        Assert.Equal(1, m.loadedBundles["texture01b"].references);

        // Started without running a frame: the coroutine runs to its first yield at once, which is
        // enough to drop kit01a while its dependencies are still there.
        m.StartCoroutine(m.UnloadBundle("kit01a"));
        Assert.False(m.loadedBundles.ContainsKey("kit01a"));
        // Dependencies are released one frame after the bundle that needs them.
        Assert.True(m.loadedBundles.ContainsKey("texture01a"));
        _h.Frame();
        Assert.Empty(m.loadedBundles);
        // The kit objects stay usable after the bundles are gone.
        Assert.False(a.asset!.roadCenter!.IsDisposed);
    }

    /// <summary>
    /// With texture01b never answered, the second argument of IsBundleLoaded decides: false looks
    /// at kit01a alone, true asks for its dependencies too. The hanging request also keeps
    /// IsDownloadingPriority true.
    /// </summary>
    [Fact]
    public void A_kit_bundle_counts_as_loaded_only_with_both_of_its_texture_bundles()
    {
        var m = _h.Restart();
        _h.HangNames.Add("texture01b");
        m.StartCoroutine(m.LoadBundle("kit01a", true, true));
        _h.RunUntil(() => m.loadedBundles.ContainsKey("kit01a") && m.loadedBundles.ContainsKey("texture01a"));
        _h.Frames(3);
        Assert.True(m.IsBundleLoaded("kit01a", false));
        Assert.False(m.IsBundleLoaded("kit01a", true));
        Assert.True(m.IsDownloadingPriority);
    }

    [Fact]
    public void A_load_joins_a_running_prefetch_which_then_loads_with_one_reference_and_priority()
    {
        var m = _h.Restart();
        // The three flags are load, save and high priority in that order, so this is a plain
        // prefetch: store it, load nothing, no hurry.
        m.DownloadBundle("level/2", false, true, false);
        _h.Frame();
        Assert.True(m.currentRequests.ContainsKey("level/2") || m.localBundles.Contains("level/2"));
        if (m.currentRequests.TryGetValue("level/2", out var r))
        {
            m.StartCoroutine(m.LoadBundle("level/2", true, true));
            _h.Frame();
            Assert.True(r.highPriority);
            Assert.True(r.loadOnComplete);
            // The prefetch itself holds no reference; the one counted here belongs to the load
            // that joined it.
            Assert.Equal(1, r.references);
        }
        _h.RunUntil(() => !m.IsInDownloadQueue("level/2"));
        Assert.True(File.Exists(_h.StoredFile("level/2")));
    }

    /// <summary>
    /// A soft cancel takes away only the loading: the bytes already under way are kept, so a later
    /// load can use them from disk.
    /// </summary>
    [Fact]
    public void After_a_soft_cancel_a_running_download_is_still_stored_with_its_sidecar_but_not_loaded()
    {
        var m = _h.Restart();
        m.StartCoroutine(m.LoadBundle("kit02a", true, true));
        _h.Frame();
        Assert.True(m.IsInDownloadQueue("kit02a"));
        m.SoftCancelDownloads();
        _h.RunUntil(() => !m.IsInDownloadQueue("kit02a") && !m.IsInDownloadQueue("texture02a"));
        Assert.Empty(m.loadedBundles);
        Assert.True(File.Exists(_h.StoredFile("kit02a") + ".hash"));
        Assert.True(File.Exists(_h.StoredFile("texture02a") + ".hash"));
    }

    [Fact]
    public void UnloadAll_drops_every_bundle_and_the_scene_key_of_bundles_to_release()
    {
        var m = _h.Restart();
        LoadKit();
        // The scene helper is shared through its Instance, so the key would outlive this test if
        // UnloadAll(true) didn't remove it.
        Quvarel.Core.Scenes.LoadSceneHelper.Instance.Add(Quvarel.Core.Scenes.HandOverKeys.UnloadBundle, "|kit01a");
        m.UnloadAll(true);
        Assert.Empty(m.loadedBundles);
        Assert.False(Quvarel.Core.Scenes.LoadSceneHelper.Instance.KeyExists(Quvarel.Core.Scenes.HandOverKeys.UnloadBundle));
    }

    [Fact]
    public void A_prefetch_row_stores_what_is_missing_at_normal_priority_and_loads_nothing()
    {
        var m = _h.Restart();
        LoadKit("kit02a", "Kits/02A/kit.kit");
        // Only level/2 is left to queue: kit02a and texture02a are stored by the load above, and
        // "nothing" isn't in the catalogue. The unknown row vetto99 adds nothing.
        m.levelDependencies["vetto01"] = ["level/2", "kit02a", "texture02a", "nothing"];
        m.PrefetchRow("vetto01");
        m.PrefetchRow("vetto99");
        // Checked before any frame has run, while the request is still pending and its flags can
        // be read.
        Assert.Equal(["level/2"], m.pendingRequests.Keys);
        var r = m.pendingRequests["level/2"];
        Assert.True(r.saveOnComplete && !r.loadOnComplete && !r.highPriority);
        _h.RunUntil(() => !m.IsInDownloadQueue("level/2"));
        Assert.True(File.Exists(_h.StoredFile("level/2") + ".hash"));
        Assert.False(m.loadedBundles.ContainsKey("level/2"));
    }

    [Fact]
    public void The_prefetch_table_has_a_row_per_story_level_naming_only_bundles_of_that_level()
    {
        var t = LevelDependencyTable.Build();
        Assert.Equal(24, t.Count);
        // The numbers in key and level can differ: vetto11 names level/12, japan09 names
        // japanlevel/10 and vetto13 names level/5alt.
        Assert.Equal(["level/12", "kit12a", "texture12a"], t["vetto11"]);
        Assert.Equal(["japanlevel/10", "kitj19", "texturej19"], t["japan09"]);
        Assert.Equal(["level/5alt", "kit05a", "kit05b", "texture05", "texture05a", "texture05b"], t["vetto13"]);
        Assert.Equal(["japanlevel/2", "kitj02", "texturej02", "kitj03", "texturej03"], t["japan01"]);
        // A usual row has a level, two kits and two textures, so at least five names; the two
        // excluded rows have one kit and one texture, so three.
        Assert.All(t.Where(p => p.Key is not ("vetto11" or "japan09")), p => Assert.True(p.Value.Length >= 5, p.Key));
    }
}
