/*
 * Checks the two caches of the community client against temporary folders and a loopback server.
 * LibraryCache keeps list text with a .date stamp beside it and compares that stamp with its
 * replaceable clock, so the tests set Now before asking about freshness. CacheProvider keeps
 * downloaded artwork under the MD5 of its address. Fetch drives such a download frame by frame,
 * and the tests then look at the reply, the files on disk and the number of requests the server
 * saw.
 */
using System.Collections;
using System.Text;
using Quvarel.Community;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.TestSupport;

namespace Quvarel.Tests.Community;

public sealed class CacheTests : ServerHarness
{
    private string Cache(string name) => Path.Combine(AppPaths.CachePath, name);

    [Fact]
    public void A_list_cache_is_fresh_only_within_the_hour_it_was_written()
    {
        var path = Cache("top100.cache");
        LibraryCache.Now = () => new DateTime(2016, 12, 31, 23, 30, 0);
        LibraryCache.writeCache("[1]", path);
        Assert.False(LibraryCache.isCacheNeedUpdate(path));
        // The stamp lies beside the cache file and holds year, month, day and hour. Its byte order
        // mark is trimmed before comparing; the cache file itself starts with one too, yet
        // getCache returns the text without it.
        Assert.Equal("2016/12/31/23", Encoding.UTF8.GetString(File.ReadAllBytes(path + ".date")).TrimStart('\uFEFF'));
        Assert.Equal([0xEF, 0xBB, 0xBF], File.ReadAllBytes(path)[..3]);
        Assert.Equal("[1]", LibraryCache.getCache(path));

        // One time in the next hour, one at the same hour of another day, and one an hour earlier.
        // The last is stale as well, so freshness means the same stamp, not a small age.
        foreach (var later in new[] { new DateTime(2017, 1, 1, 0, 5, 0), new DateTime(2017, 1, 1, 23, 30, 0), new DateTime(2016, 12, 31, 22, 59, 0) })
        {
            LibraryCache.Now = () => later;
            Assert.True(LibraryCache.isCacheNeedUpdate(path));
        }
    }

    [Theory]
    [InlineData("\"2017\\/3\\/5\\/9\"", false)]
    [InlineData("2017/3/5/9", false)]
    [InlineData(" 2017 / 3 / 5 / 9 ", false)]
    [InlineData("2017/3/5", true)]
    [InlineData("2017/3/x/9", true)]
    [InlineData(null, true)]
    public void Stamps_are_read_leniently_and_a_missing_or_damaged_one_is_stale(string? stamp, bool stale)
    {
        var path = Cache("newTracks.cache");
        File.WriteAllText(path, "[]");
        // A null stamp writes no .date file, which leaves a cache whose age is unknown.
        if (stamp != null) File.WriteAllText(path + ".date", stamp);
        // At 9:40 on 5 March the matching stamp is 2017/3/5/9. Quotes, escaped slashes and spaces
        // around the parts are accepted; a missing hour or a letter in place of a number is stale.
        LibraryCache.Now = () => new DateTime(2017, 3, 5, 9, 40, 0);
        Assert.Equal(stale, LibraryCache.isCacheNeedUpdate(path));
    }

    [Fact]
    public void Missing_caches_read_as_empty_or_the_fallback()
    {
        Assert.Equal("", LibraryCache.getCache(Cache("none.cache")));
        Assert.Equal("[]", LibraryCache.GetCacheFallBack(Cache("none.cache"), "[]"));
        Assert.True(LibraryCache.isCacheNeedUpdate(Cache("none.cache")));
    }

    private static ArtworkRequest Fetch(string url)
    {
        var r = CacheProvider.CreateDownload(url);
        // Each turn waits for the network and then runs one frame, because the request finishes in
        // a frame task. Fifty turns are the limit, so a stuck download fails the assertion below
        // instead of hanging.
        for (var i = 0; i < 50 && !r.IsDone; i++)
        {
            Platform.Net.WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(10));
            EngineLoop.Step(EngineLoop.FixedStep);
        }
        EngineLoop.Step(EngineLoop.FixedStep);   // the copy is kept by a frame task after completion
        Assert.True(r.IsDone);
        return r;
    }

    [Fact]
    public void Artwork_is_fetched_once_kept_under_the_md5_of_its_address_and_refetched_after_a_bad_copy()
    {
        Reply = _ => TestHttpReply.Data([1, 2, 3]);
        var url = Server.Url("/art/57.jpg");
        var first = Fetch(url);
        Assert.False(first.IsLocal);
        Assert.Equal([1, 2, 3], first.Bytes);
        var copy = Cache(QuvServerCommunication.Md5(url));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(copy));

        var second = Fetch(url);
        Assert.True(second.IsLocal);
        Assert.Equal([1, 2, 3], second.Bytes);
        // Still one request after two fetches, so the second was served from the disk.
        Assert.Single(Server.Requests);

        // An empty copy makes the next fetch fail, and that failure deletes the file. The fetch
        // after it finds no copy and goes to the server, which brings the count to two.
        File.WriteAllBytes(copy, []);
        Assert.True(Fetch(url).Error);
        Assert.False(File.Exists(copy));
        Assert.False(Fetch(url).IsLocal);
        Assert.Equal(2, Server.Requests.Count);
    }

    [Fact]
    public void A_failed_fetch_stores_nothing()
    {
        Reply = _ => TestHttpReply.Text("gone", 404);
        var url = Server.Url("/art/x.jpg");
        Assert.True(Fetch(url).Error);
        Assert.False(File.Exists(Cache(QuvServerCommunication.Md5(url))));

        // A body that breaks off after two bytes counts as a failure like the 404 above, so no
        // partial picture is kept.
        Reply = _ => new TestHttpReply.CutShort([1, 2], 10);
        Assert.True(Fetch(url).Error);
        Assert.False(File.Exists(Cache(QuvServerCommunication.Md5(url))));
    }

    [Fact]
    public void Local_addresses_are_read_without_a_copy_but_only_inside_the_game_folders()
    {
        var inside = Path.Combine(AppPaths.DataPath, "own.png");
        File.WriteAllBytes(inside, [9]);
        var local = Fetch("file://" + inside);
        Assert.False(local.Error);
        Assert.Equal([9], local.Bytes);
        Assert.Equal([9], Fetch(inside).Bytes);

        var outside = Path.Combine(Root, "secret.txt");
        File.WriteAllBytes(outside, [4]);
        // The third address begins with the data folder but climbs out of it with "..", so
        // comparing the start of the unresolved path would let it through.
        foreach (var url in new[] { "file://" + outside, outside, "file://" + AppPaths.DataPath + "/../secret.txt" })
        {
            var r = Fetch(url);
            Assert.True(r.Error);
            Assert.Empty(r.Bytes);
        }
        Assert.True(Logged("outside the game's folders"));
        // Neither folder gained a file, so local reads make no copy.
        Assert.Equal(["own.png"], Directory.GetFiles(AppPaths.DataPath).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(AppPaths.CachePath));
    }
}
