/*
 * Feeds damaged catalogues, hash lists and bundles to the bundle manager and checks both the
 * refusal and what goes on working after it. The tests share one pattern: publish good content
 * through the harness, spoil one piece of it, then call Restart, since the manager takes in the
 * catalogue and the hash list when it starts. Loads are coroutines, so they go through the
 * harness's Run. The outcome is read from the manager's fields, the stored files and the log lines
 * collected in Problems.
 */
using System.Text;
using Quvarel.Content;
using Quvarel.Platform.Bundles;

namespace Quvarel.Tests.Content.Bundles;

/// <summary>Broken and hostile catalogues, hash lists and bundles: refused with a log line, and the game goes on.</summary>
[Collection("Bundles")]
public sealed class BundleRefusalTests : IDisposable
{
    private readonly BundleHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Packs any JSON into a well-formed bundle under the catalogue's asset name, so a refusal
    /// comes from the JSON itself and not from a broken container.
    /// </summary>
    private static byte[] CatalogueBundle(string json) =>
        new AssetBundleWriter().AddText(BundleCatalogue.AssetName, BundleAssetType.Manifest, json).ToBytes();

    /// <summary>
    /// The string only labels a failing row. The first three rows spoil the container: an empty
    /// array stands for no file at all, and the 40-byte cut loses the zip directory, which sits at
    /// the end of an archive. The other rows are readable bundles whose JSON breaks a rule, such as
    /// kit01a depending on texture99, which has no entry.
    /// </summary>
    public static TheoryData<string, byte[]> BadCatalogues() => new()
    {
        { "missing", [] },
        { "no zip", Encoding.UTF8.GetBytes("<html>not found</html>") },
        { "truncated", BundleContent.Catalogue().ToBundle()[..40] },
        { "parent path", CatalogueBundle("""{"bundles":[{"name":"../../evil","dependencies":[]}]}""") },
        { "absolute path", CatalogueBundle("""{"bundles":[{"name":"/etc/passwd"}]}""") },
        { "unlisted dependency", CatalogueBundle("""{"bundles":[{"name":"kit01a","dependencies":["texture99"]}]}""") },
        { "not an object", CatalogueBundle("[1,2,3]") },
        { "too many dependencies", CatalogueBundle("{\"bundles\":[{\"name\":\"a\",\"dependencies\":[" + string.Join(",", Enumerable.Range(0, 100).Select(i => "\"d" + i + "\"")) + "]}]}") },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void A_catalogue_that_is_missing_truncated_or_hostile_is_refused_and_kit_loads_give_up(string why, byte[] catalogue)
    {
        // Good content goes out first, so the catalogue is the one thing wrong when the manager
        // starts.
        _h.Publish(BundleContent.Catalogue(), BundleContent.Bundles());
        lock (_h.Files)
        {
            // A zero-length row removes the file, so the server has no catalogue to give; other
            // rows replace its bytes.
            if (catalogue.Length == 0) _h.Files.Remove(BundleCatalogue.BundleName);
            else _h.Files[BundleCatalogue.BundleName] = catalogue;
        }
        var m = _h.Restart();
        Assert.False(m.manifestInit, why);
        // The hash list on the server is intact, yet its flag stays false as well when the
        // catalogue is refused.
        Assert.False(m.bundleListInit);
        Assert.Contains(_h.Problems, p => p.StartsWith("No bundle catalogue", StringComparison.Ordinal));
        var k = new Kit();
        _h.Run(m.LoadKit("kit01a", BundleContent.KitA, k, true), 200);
        Assert.Null(k.asset);
        // A refused catalogue must not be left in the store, where a later start could take it for
        // a good copy.
        Assert.False(File.Exists(Path.Combine(_h.StoreFolder, BundleCatalogue.BundleName)));
        // Seen from the store folder, the name "../../evil" from the parent path row would land
        // here, so this shows that no folder was made outside the store.
        Assert.False(Directory.Exists(Path.Combine(_h.StoreFolder, "..", "..", "evil")));
    }

    /// <summary>The bundle with its table's "format" given as text, as a hand-edited file has it.</summary>
    private static byte[] WithFormatAsText(byte[] bundle)
    {
        // The stream starts empty and is written to, because a MemoryStream built around an array
        // cannot grow when the archive is rewritten.
        using var ms = new MemoryStream();
        ms.Write(bundle);
        // An archive in update mode is written back when it is disposed, so this block has to end
        // before ToArray; leaveOpen keeps the stream usable after that.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Update, leaveOpen: true))
        {
            var toc = zip.GetEntry(AssetBundle.TableOfContents)!;
            string json;
            // The reader is closed within this statement, because an entry that is still open
            // cannot be deleted.
            using (var r = new StreamReader(toc.Open())) json = r.ReadToEnd();
            toc.Delete();
            // Declared inside the block, the writer is disposed before the archive and its text is
            // flushed in time to be saved.
            using var w = new StreamWriter(zip.CreateEntry(AssetBundle.TableOfContents).Open());
            // Turns the number 1 into the string "1", so the table stays valid JSON and only the
            // type of one value is wrong.
            w.Write(System.Text.RegularExpressions.Regex.Replace(json, "\"format\"\\s*:\\s*1", "\"format\":\"1\""));
        }
        return ms.ToArray();
    }

    [Fact]
    public void A_kit_bundle_with_a_bad_table_is_refused_once_removed_and_fetched_again()
    {
        var bundles = BundleContent.Bundles();
        var bad = WithFormatAsText(bundles["kit01a"]);
        // Loading the bytes directly shows that the bundle is refused for its own table, before
        // the manager, its store or the hash check play any part.
        Assert.Null(AssetBundle.Load("kit01a", bad, out _));
        bundles["kit01a"] = bad;
        _h.Publish(BundleContent.Catalogue(), bundles); // the hash list vouches for the bad copy
        var m = _h.Restart();
        var k = new Kit();
        _h.Run(m.LoadKit("kit01a", BundleContent.KitA, k, true), 300);
        Assert.Null(k.asset);
        Assert.Single(_h.Problems, p => p.StartsWith("Bundle kit01a unreadable", StringComparison.Ordinal) && p.Contains("format"));
        // The download matched its hash, so it is the failed reading that must take the copy off
        // the disk.
        Assert.False(File.Exists(_h.StoredFile("kit01a")));
        // Thirty more frames must add no second log line: the refusal is not repeated while the
        // game runs.
        _h.Frames(30);
        Assert.Single(_h.Problems, p => p.StartsWith("Bundle kit01a unreadable", StringComparison.Ordinal));

        // The server mends it: the next start downloads it again and the kit loads.
        _h.Publish(BundleContent.Catalogue(), BundleContent.Bundles());
        _h.Restart();
        var again = new Kit();
        _h.Run(_h.Manager.LoadKit("kit01a", BundleContent.KitA, again, true));
        Assert.NotNull(again.asset);
        // One request brought the bad copy and one the mended copy, so nothing was fetched again
        // in between.
        Assert.Equal(2, _h.RequestsFor("kit01a"));
    }

    [Fact]
    public void Hash_list_entries_with_hostile_names_or_values_are_dropped_and_the_rest_is_used()
    {
        var bundles = BundleContent.Bundles();
        _h.Publish(BundleContent.Catalogue(), bundles);
        // The real MD5 of kit01a is used for two entries. The path-like name is therefore refused
        // for its name alone, while texture01a fails for its text and texture01b for being a
        // number.
        var good = Quvarel.Platform.Services.Hashing.Hashes.Md5Hex(bundles["kit01a"]);
        var list = "{\"../../../etc/x\":\"" + good + "\",\"kit01a\":\"" + good + "\",\"texture01a\":\"NOT-A-HASH\",\"texture01b\":12}";
        lock (_h.Files) _h.Files[BundleHashList.FileName] = Encoding.UTF8.GetBytes(list);
        var m = _h.Restart();
        Assert.True(m.bundleListInit);
        Assert.Equal(["kit01a"], m.serverHashes.Keys);
        // The refused names share one log line, in the order in which the list gives them.
        Assert.Contains(_h.Problems, p => p.StartsWith("Hash list entries refused: ../../../etc/x, texture01a, texture01b", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"kit01a\":\"0123456789abcdef0123456789abcde\"}")] // 50 bytes
    public void A_hash_list_of_fifty_bytes_or_less_marks_nothing_outdated(string list)
    {
        _h.Publish(BundleContent.Catalogue(), BundleContent.Bundles());
        _h.Restart();
        var k = new Kit();
        // Loading the kit first puts copies in the store; without them the empty result below
        // would prove nothing.
        _h.Run(_h.Manager.LoadKit("kit01a", BundleContent.KitA, k, true));
        lock (_h.Files) _h.Files[BundleHashList.FileName] = Encoding.UTF8.GetBytes(list);
        var m = _h.Restart();
        // Such a short list still completes the start; it just gives no reason to replace stored
        // copies.
        Assert.True(m.bundleListInit);
        Assert.Empty(m.outDatedBundles);
    }

    [Fact]
    public void A_hash_list_of_fifty_one_bytes_is_used()
    {
        _h.Publish(BundleContent.Catalogue(), BundleContent.Bundles());
        _h.Restart();
        _h.Run(_h.Manager.LoadKit("kit01a", BundleContent.KitA, new Kit(), true));
        // The hash given for kit01a is not that of the published bytes, and the "x" entry brings
        // the text to 51 characters, which are 51 bytes as they are all ASCII.
        var list = "{\"kit01a\":\"0123456789abcdef0123456789abcdef\",\"x\":1}";
        Assert.Equal(51, list.Length);
        lock (_h.Files) _h.Files[BundleHashList.FileName] = Encoding.UTF8.GetBytes(list);
        var m = _h.Restart();
        Assert.Contains("kit01a", m.outDatedBundles);
        // texture01a has no entry in this list and is marked all the same.
        Assert.Contains("texture01a", m.outDatedBundles);
    }

    [Fact]
    public void A_hash_list_larger_than_its_bound_is_refused_and_the_copies_are_used()
    {
        _h.Publish(BundleContent.Catalogue(), BundleContent.Bundles());
        // The zeros alone fill the whole bound and the JSON around them adds 8 bytes, so the list
        // is just over it.
        lock (_h.Files) _h.Files[BundleHashList.FileName] = Encoding.UTF8.GetBytes("{\"a\":\"" + new string('0', BundleLimits.MaxHashListBytes) + "\"}");
        var m = _h.Restart();
        // A refused list leaves the hashes empty but still finishes the start, so loads need not
        // wait for it.
        Assert.True(m.bundleListInit);
        Assert.Empty(m.serverHashes);
        Assert.Contains(_h.Problems, p => p.StartsWith("Hash list unavailable", StringComparison.Ordinal));
    }
}
