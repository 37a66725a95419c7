/*
 * Tests the server client end to end against a local HTTP server: how forms are built and signed,
 * how failures become error results, and what the calls do with a reply. Ask and Run drive a
 * client coroutine to its end, after which the test inspects the result object, the recorded
 * requests and the files written. Reply is a function read per request, so tests switch answers by
 * reassigning it or a variable it captures. Several calls judge a reply by its length before its
 * content, and the samples sit on either side of those limits.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Quvarel.Community;
using Quvarel.Platform.Engine;
using Quvarel.TestSupport;
using R = Quvarel.Community.QuvServerCommunication.QuvServerResponse;

namespace Quvarel.Tests.Community;

public sealed class ServerClientTests : ServerHarness
{
    /// <summary>
    /// Recomputes the digest apart from the client: lower-case hex over the UTF-8 bytes.
    /// </summary>
    private static string Sha1(string s) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// Keeps null values, which the client must turn into NULL. A repeated key throws.
    /// </summary>
    private static Dictionary<string, string?> Map(params (string, string?)[] p) => p.ToDictionary(x => x.Item1, x => x.Item2);

    [Fact]
    public void Fields_go_out_in_key_order_with_NULL_for_empty_values_and_a_hash_over_them()
    {
        // Given out of order on purpose: the form must come out sorted by key, with both the null
        // and the empty value sent as NULL.
        var fields = Map(("deviceName", "pc"), ("device", "tok"), ("authType", null), ("authName", "GooglePlay"), ("auth", ""));
        var r = new R();
        Run(Client.StartRequestR("?action=connect", fields, r));

        var sent = Assert.Single(Server.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("/quvNew.php?action=connect", sent.Path);
        var form = FormFields(sent);
        Assert.Equal(["auth", "authName", "authType", "device", "deviceName", "hash"], form.Select(f => f.Name));
        Assert.Equal("NULL", form[0].Value);
        Assert.Equal("NULL", form[2].Value);
        // The signed text is the sorted name=value pairs joined by "&", NULLs included, with the
        // salt straight after the last value.
        Assert.Equal(Sha1("auth=NULL&authName=GooglePlay&authType=NULL&device=tok&deviceName=pc" + Salt), form[^1].Value);
        Assert.Equal(form[^1].Value, Client.MakeHash(fields));

        // With no fields the form is just the hash, taken over the salt alone.
        Run(Client.StartRequestR("?action=getSettings", new Dictionary<string, string?>(), new R()));
        Assert.Equal([("hash", Sha1(Salt))], FormFields(Server.Requests[1]));
    }

    [Fact]
    public void Files_become_numbered_parts_skipping_empty_entries_and_stay_out_of_the_hash()
    {
        var seq = Path.Combine(Root, "l5.nseq");
        var png = Path.Combine(Root, "art.png");
        var bare = Path.Combine(Root, "noext");
        File.WriteAllBytes(seq, "BZh91AY"u8.ToArray());
        File.WriteAllBytes(png, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2]);
        File.WriteAllBytes(bare, [7]);
        var fields = Map(("uid", "9"));
        // Five entries, two of them empty: the numbers count the files really sent, so png becomes
        // file1 and not file3.
        Run(Client.StartRequestR("?action=upload", fields, new R(), [seq, "", null, png, bare]));

        var parts = Parts(Assert.Single(Server.Requests));
        // The hash covers uid alone; file contents and names play no part in it.
        Assert.Equal([("uid", "9"), ("hash", Sha1("uid=9" + Salt))], FormFields(Server.Requests[0]));
        var files = parts.Where(p => p.FileName != null).ToList();
        Assert.Equal(["file0", "file1", "file2"], files.Select(f => f.Name));
        // Local names are not sent: a part is called "file" plus the extension, or plain "file"
        // without one.
        Assert.Equal(["file.nseq", "file.png", "file"], files.Select(f => f.FileName));
        Assert.Equal(["application/octet-stream", "image/png", "application/octet-stream"], files.Select(f => f.ContentType));
        Assert.Equal("BZh91AY"u8.ToArray(), files[0].Data);
    }

    [Fact]
    public void An_unreadable_upload_fails_before_anything_is_sent()
    {
        string? failure = null;
        var ok = false;
        Run(Client.StartRequest("?action=upload", Map(("uid", "9")), (_, _) => ok = true, (e, body) => failure = e + "|" + body,
            [Path.Combine(Root, "missing.nseq")]));
        Assert.False(ok);
        Assert.NotNull(failure);
        // The callback text is the error, a bar and the body, so ending in the bar means the body
        // was empty.
        Assert.EndsWith("|", failure);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void Error_replies_cut_short_replies_and_a_dead_server_all_end_as_error_results()
    {
        Reply = _ => TestHttpReply.Text("<h1>missing</h1>", 404);
        var r = Ask((c, x) => c.GetLatestTracks(x));
        Assert.True(r.error);
        // For an HTTP error, text starts with the status code while the server's body goes to
        // errorText.
        Assert.StartsWith("404 ", r.text);
        Assert.Equal("<h1>missing</h1>", r.errorText);
        Assert.Null(r.bytes);

        Reply = _ => new TestHttpReply.CutShort("[{\"id\":"u8.ToArray(), 500);
        r = Ask((c, x) => c.GetLatestTracks(x));
        Assert.True(r.error);
        Assert.Equal("Response cut short", r.text);

        // Points the client at a loopback port where no server is expected. The wording of a
        // connection error varies, so just its presence is checked.
        QuvServerCommunication.Configure("http://127.0.0.1:1/quvNew.php", Salt);
        r = Ask((c, x) => c.GetLatestTracks(x));
        Assert.True(r.error);
        Assert.NotEqual("", r.text);

        // An empty body with a good status is a success, not an error. The address has to be set
        // back first, as Configure is static.
        Reply = _ => TestHttpReply.Text("");
        QuvServerCommunication.Configure(Server.Url("/quvNew.php"), Salt);
        r = Ask((c, x) => c.GetLatestTracks(x));
        Assert.False(r.error);
        Assert.Equal("", r.text);
    }

    [Fact]
    public void A_stalled_server_times_out_with_a_log_line_and_huge_or_redirected_replies_fail()
    {
        Reply = _ => new TestHttpReply.Hang();
        var r = new R();
        var done = false;
        Client.StartCoroutine(ClientDriver.Then(Client.GetLatestTracks(r), () => done = true));
        // The number of steps follows the timeout constant plus a margin, so the test still waits
        // long enough if the timeout changes.
        for (int i = 0; i < (QuvServerCommunication.RequestTimeoutSeconds + 2) * 30 && !done; i++) EngineLoop.Step(EngineLoop.FixedStep);
        Assert.True(done);
        Assert.True(r.error);
        Assert.Equal("Request timeout", r.text);
        Assert.True(Logged("Request timeout"));

        // The zero bytes shrink to a small body on the wire, so the limit has to be applied to the
        // unpacked size, here one byte over.
        Reply = _ => TestHttpReply.Gzip(new byte[QuvServerCommunication.MaxReplyBytes + 1]);
        r = Ask((c, x) => c.GetLatestTracks(x));
        Assert.True(r.error);
        Assert.Equal("Response too large", r.text);

        // The target has the same port but another host name, which is enough to refuse it. A 307
        // keeps method and body, so following it would send the signed form to that host.
        Reply = q => q.Path.StartsWith("/quvNew.php", StringComparison.Ordinal)
            ? TestHttpReply.Redirect("http://localhost:" + Server.Port + "/elsewhere", 307)
            : TestHttpReply.Text("[]");
        r = Ask((c, x) => c.Connect("GooglePlay", "g1", "Android", "tok", "os", x));
        Assert.True(r.error);
        Assert.Contains("another host", r.text);
        Assert.DoesNotContain(Server.Requests, q => q.Path == "/elsewhere");
    }

    /// <summary>
    /// One row per call: a label, the call, the expected action and the expected fields in key
    /// order without the hash. Empty optional values are left out, as in "connect without device";
    /// booleans go out as 1 or 0; a quote is removed from a search. In "tracks" the extensions are
    /// cut and the local "l100" is dropped, which leaves 57,60.
    /// </summary>
    public static TheoryData<string, Func<QuvServerCommunication, R, IEnumerator>, string, string> Shapes => new()
    {
        { "connect", (c, r) => c.Connect("GooglePlay", "g1", "Android", "tok", "os", r), "?action=connect", "auth=g1 authName=GooglePlay device=tok deviceName=Android onesignal=os" },
        { "connect without device", (c, r) => c.Connect("GooglePlay", "g1", "Android", "", "", r), "?action=connect", "auth=g1 authName=GooglePlay" },
        { "register", (c, r) => c.Register("Ana", "FR", "GooglePlay", "g1", r), "?action=register", "auth=g1 authType=GooglePlay countryCode=FR userName=Ana" },
        { "settings", (c, r) => c.ChangeSettings("7", "loc", "fr", r), "?action=changeSetting", "settingName=loc uid=7 value=fr" },
        { "notifications", (c, r) => c.GetNotifications("7", r), "?action=getNotifications", "removeAll=1 uid=7" },
        { "play", (c, r) => c.ReportPlay("7", "57", 1200, false, r), "?action=play", "finished=0 idMusic=57 score=1200 uid=7" },
        { "vote", (c, r) => c.Vote("7", "57", 4, "Fun", r), "?action=vote", "idMusic=57 ratingName=Fun uid=7 value=4" },
        { "purchase", (c, r) => c.SetPurchasedTrack("7", "57", r), "?action=setPurchasedTrack", "idMusic=57 uid=7" },
        { "purchases", (c, r) => c.GetPurchasedTracks("7", r), "?action=getUserTracks", "uid=7" },
        { "latest", (c, r) => c.GetLatestTracks(r), "?action=getRating", "invertOrder=1 limitFrom=0 top=100" },
        { "followed tracks", (c, r) => c.GetFollowersTracks("7", r), "?action=getFollowedTracks", "uid=7" },
        { "featured", (c, r) => c.GetFeaturedTracks(r), "?action=getCurrentFeaturedTrack", "limitFrom=0" },
        { "featured here", (c, r) => c.GetFeaturedTracks("FR", r), "?action=getCurrentFeaturedTrack", "countryCode=FR limitFrom=0" },
        { "search", (c, r) => c.SearchTrack("it's", r), "?action=searchTracks", "trackName=its" },
        { "created", (c, r) => c.GetCreatedTracks("Ana", r), "?action=getCreatedTracks", "name=Ana" },
        { "following", (c, r) => c.GetFollowing("Ana", r), "?action=getFolloweds", "userName=Ana" },
        { "follow", (c, r) => c.FollowPlayer("7", "Bob", r), "?action=follow", "uid=7 userNameFollowed=Bob" },
        { "unfollow", (c, r) => c.UnfollowPlayer("7", "Bob", r), "?action=unfollow", "uid=7 userNameFollowed=Bob" },
        { "download", (c, r) => c.DownloadTrack("7", "57", r), "?action=download", "fileIndex=0 idMusic=57 uid=7" },
        { "fb score", (c, r) => c.SendFacebookScore("f", "3", "10", r), "?action=sendFacebookScore", "fbId=f idLevel=3 score=10" },
        { "fb scores", (c, r) => c.GetFacebookScore("3", ["1", "2"], r), "?action=getFacebookScores", "fbIds=\"1\",\"2\" idLevel=3" },
        { "tracks", (c, r) => c.GetTracks(["l100.nseq", "57.nseq", "60.seq"], true, false, "Ana", r), "?action=getTracks", "tracksId=57,60" },
        { "top", (c, r) => c.GetTopTracks(r), "?action=getRating", "limitFrom=0 top=100" },
        { "genre", (c, r) => c.GetTrackGenre("4", r), "?action=getRating", "genreId=4 limitFrom=0 top=100" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_action_sends_its_suffix_and_fields(string name, Func<QuvServerCommunication, R, IEnumerator> call, string path, string fields)
    {
        _ = name;
        Ask(call);
        // Looks at the first request alone, because a chart call may send a second one for its
        // comparison.
        var first = Server.Requests[0];
        Assert.Equal("/quvNew.php" + path, first.Path);
        var form = FormFields(first);
        // The fields are joined in the order they were sent, so the key order is checked as well.
        Assert.Equal(fields, string.Join(" ", form.Where(f => f.Name != "hash").Select(f => f.Name + "=" + f.Value)));
    }

    [Fact]
    public void The_callback_routines_start_their_request_on_the_client()
    {
        string? got = null;
        Reply = _ => TestHttpReply.Text("[1]");
        // Returns no coroutine to wait on: the client starts it itself, so the test steps the
        // engine until the callback has set the text.
        Client.GetMyTracks("Ana", (t, _) => got = t, null);
        Run(Wait(() => got != null));
        Assert.Equal("[1]", got);
        Assert.Equal("/quvNew.php?action=getRating", Server.Requests[0].Path);
        Assert.Equal("creator", FormFields(Server.Requests[0])[0].Name);
    }

    /// <summary>
    /// Checks the condition once per engine step. It has no limit of its own and relies on whatever
    /// drives it.
    /// </summary>
    private static IEnumerator Wait(Func<bool> until)
    {
        while (!until()) yield return null;
    }

    [Fact]
    public void Players_without_an_account_send_nothing_where_the_server_needs_one()
    {
        // A result starts as error/"untouched": routines that skip leave it so, except where they report an answer.
        var cases = new (Func<QuvServerCommunication, R, IEnumerator> Call, bool Error, string Text)[]
        {
            ((c, r) => c.ReportPlay("0", "57", 1, true, r), true, "untouched"),
            ((c, r) => c.ReportPlay("7", "", 1, true, r), true, "untouched"),
            ((c, r) => c.Vote("0", "57", 1, "Fun", r), true, "untouched"),
            ((c, r) => c.Vote("7", "", 1, "Fun", r), true, "untouched"),
            ((c, r) => c.SetPurchasedTrack("7", "l12345", r), true, "untouched"),
            ((c, r) => c.SetPurchasedTrack("0", "57", r), true, "untouched"),
            ((c, r) => c.GetPurchasedTracks("0", r), true, "untouched"),
            ((c, r) => c.ChangeSettings("0", "loc", "fr", r), true, "untouched"),
            ((c, r) => c.SearchTrack("", r), true, "untouched"),
            ((c, r) => c.ShareTrack("0", "m", "1", "a", "1", "1", "g", "o", "", "", "x.nseq", "", "1", r), true, "untouched"),
            ((c, r) => c.FollowPlayer("7", QuvServerCommunication.NoAccountName, r), false, "untouched"),
            ((c, r) => c.UnfollowPlayer("0", "Bob", r), false, "untouched"),
            ((c, r) => c.GetFollowing(QuvServerCommunication.NoAccountName, r), false, "[]"),
            ((c, r) => c.GetNotifications("0", r), false, "[]"),
        };
        // Three results are possible: a skipped call leaves the error and text alone, follow and
        // unfollow clear just the error, and the two list calls also answer "[]". A uid of "0",
        // the no-account name, an empty track or search, and a track id starting with "l" are what
        // cause the skips.
        foreach (var (call, error, text) in cases)
        {
            // A new result for each case, so an earlier answer cannot pass for this one.
            var r = new R { error = true, text = "untouched" };
            Run(call(Client, r));
            Assert.Equal((error, text), (r.error, r.text));
        }
        Assert.Empty(Server.Requests);
    }

    /// <summary>
    /// Length decides, not content: the valid lists of 3 and 9 characters become empty, the one of
    /// 10 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("[1]", "[]")]
    [InlineData("[{\"a\":1}]", "[]")]
    [InlineData("[{\"a\":12}]", "[{\"a\":12}]")]
    public void A_short_followed_players_reply_becomes_an_empty_list(string reply, string expected)
    {
        Reply = _ => TestHttpReply.Text(reply);
        Assert.Equal(expected, Ask((c, r) => c.GetFollowing("Ana", r)).text);
    }

    [Fact]
    public void Own_tracks_are_merged_after_the_listed_ones_and_a_short_list_counts_as_none()
    {
        var created = "[{\"id_musicTrack\":\"90\",\"musicName\":\"Mine, long enough name\"}]";
        var listed = "[{\"id_musicTrack\":\"57\",\"musicName\":\"Listed track, long name\"}]";
        var tracksReply = listed;
        // Reads tracksReply on each request, so the later assignment changes what the second call
        // receives.
        Reply = r => TestHttpReply.Text(r.Path.EndsWith("getCreatedTracks") ? created : tracksReply);

        var merged = Ask((c, r) => c.GetTracks(["57"], false, true, "Ana", r)).text;
        // The lists are joined as text: the first loses its closing bracket, the second its
        // opening one, with a comma between.
        Assert.Equal(listed[..^1] + "," + created[1..], merged);

        // These 36 characters are a valid list but count as no tracks, so the player's own list
        // comes back alone.
        tracksReply = "[{\"id_musicTrack\":\"57\",\"n\":\"short\"}]";
        Assert.True(tracksReply.Length < 50);
        Assert.Equal(created, Ask((c, r) => c.GetTracks(["57"], false, true, "Ana", r)).text);

        var before = Server.Requests.Count;
        Ask((c, r) => c.GetTracks(["57"], false, true, QuvServerCommunication.NoAccountName, r));
        // Without an account name there are no own tracks to ask for, so one request goes out
        // instead of two.
        Assert.Equal(before + 1, Server.Requests.Count);
    }

    [Fact]
    public void Charts_get_their_progress_against_yesterday_and_stay_plain_when_yesterday_is_unusable()
    {
        string List(params int[] ids) => "[" + string.Join(",", ids.Select(i => "{\"id_musicTrack\":\"" + i + "\"}")) + "]";
        var today = List(1, 2, 3, 4, 5, 6, 7, 8);
        var yesterday = List(1, 2, 3, 8, 5, 6, 4);
        // The comparison request is the one with a "to" field, so it gets yesterday's chart and
        // the other one today's.
        Reply = r => TestHttpReply.Text(FormFields(r).Any(f => f.Name == "to") ? yesterday : today);

        var text = Ask((c, r) => c.GetTopTracks(r)).text;
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var progress = doc.RootElement.EnumerateArray().Select(e => e.GetProperty("progress").GetString()).ToArray();
        // Progress is yesterday's position minus today's: track 4 went from 7th to 4th, giving 3,
        // and track 8 from 4th to 8th, giving -4. Track 7 was not listed yesterday and is "new".
        Assert.Equal(new string?[] { "0", "0", "0", "3", "0", "0", "new", "-4" }, progress);
        var to = FormFields(Server.Requests[1]).Single(f => f.Name == "to").Value;
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", to);

        // Comparing is optional: a list without track ids or a text that is no JSON must leave
        // today's reply unchanged, with no progress added.
        foreach (var bad in new[] { "[{\"a\":1}]", "not json at all, but long" })
        {
            yesterday = bad;
            Assert.Equal(today, Ask((c, r) => c.GetTopTracks(r)).text);
        }
        Assert.True(Logged("Chart comparison skipped"));
    }

    /// <summary>
    /// Tracks live in the data folder and their artwork in the cache folder, so replacing a track
    /// has to clean up both.
    /// </summary>
    private string DataFile(string name) => Path.Combine(Quvarel.Platform.Storage.AppPaths.DataPath, name);
    private string CacheFile(string name) => Path.Combine(Quvarel.Platform.Storage.AppPaths.CachePath, name);

    [Fact]
    public void A_compressed_track_download_replaces_the_old_files_and_its_artwork()
    {
        // Leftovers of the old two-file format and its artwork. If they stayed, the same track
        // would exist in two versions.
        File.WriteAllText(DataFile("57.seq"), "old");
        File.WriteAllText(DataFile("57.seb"), "old");
        File.WriteAllText(CacheFile("57.seq.jpg"), "art");
        var nseq = Encoding.ASCII.GetBytes("BZh91AY&SY" + new string('x', 30));
        Reply = _ => TestHttpReply.Data(nseq);

        var r = Ask((c, x) => c.DownloadTrack("7", "57", x));
        Assert.False(r.error);
        Assert.Equal(nseq, File.ReadAllBytes(DataFile("57.nseq")));
        Assert.False(File.Exists(DataFile("57.seq")) || File.Exists(DataFile("57.seb")) || File.Exists(CacheFile("57.seq.jpg")));
        // The "BZh" start marks a compressed track, which is complete in one file, so no second
        // file is requested.
        Assert.Single(Server.Requests);
    }

    [Fact]
    public void An_old_format_download_needs_both_files_or_leaves_no_half_track()
    {
        var seq = "Title=Song\n" + new string('e', 40);
        var seb = "Events\n" + new string('s', 40);
        var second = seb;
        // The old format arrives in two requests: index 0 gives the .seq and the next one the
        // .seb.
        Reply = r => TestHttpReply.Text(FormFields(r).Single(f => f.Name == "fileIndex").Value == "0" ? seq : second);

        Assert.False(Ask((c, x) => c.DownloadTrack("7", "60", x)).error);
        Assert.Equal(seq, File.ReadAllText(DataFile("60.seq")));
        Assert.Equal(seb, File.ReadAllText(DataFile("60.seb")));

        // The first file was good but the second, at 9 characters, is too short. The call must
        // fail and leave no .seq behind without its partner.
        second = "too short";
        Assert.True(Ask((c, x) => c.DownloadTrack("7", "61", x)).error);
        Assert.False(File.Exists(DataFile("61.seq")));

        // Here the first reply is already too short at 19 characters, so the track downloaded
        // earlier must survive.
        Reply = _ => TestHttpReply.Text(new string('z', 19));
        File.WriteAllText(DataFile("60.nseq"), "keep");
        Assert.True(Ask((c, x) => c.DownloadTrack("7", "60", x)).error);
        Assert.Equal(seq, File.ReadAllText(DataFile("60.seq")));
    }

    /// <summary>
    /// The id becomes part of a file name, so path separators, spaces and an empty id are refused
    /// before a request or a file is made.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("/tmp/x")]
    [InlineData("")]
    [InlineData("a b")]
    public void A_track_id_that_could_name_a_path_is_refused_without_a_request(string id)
    {
        var r = Ask((c, x) => c.DownloadTrack("7", id, x));
        Assert.True(r.error);
        Assert.Empty(Server.Requests);
        Assert.True(Logged("Track download refused"));
    }

    [Fact]
    public void Notifications_are_merged_by_date_and_a_short_or_bad_reply_keeps_the_cache()
    {
        var cache = CacheFile(QuvServerCommunication.NotificationsCache);
        var reply = "[{\"date\":\"2024-01-01\",\"t\":1}]";
        Reply = _ => TestHttpReply.Text(reply);
        Ask((c, r) => c.GetNotifications("7", r));
        Assert.Equal(reply, LibraryCache.getCache(cache));
        // A companion ".date" file is written next to the cache.
        Assert.True(File.Exists(cache + ".date"));

        // The first entry repeats one already cached. Merging must keep it once, so two entries
        // remain, oldest first.
        reply = "[{\"date\":\"2024-01-01\",\"t\":1},{\"date\":\"2024-01-02\",\"t\":2}]";
        Ask((c, r) => c.GetNotifications("7", r));
        using (var doc = System.Text.Json.JsonDocument.Parse(LibraryCache.getCache(cache)))
            Assert.Equal(["2024-01-01", "2024-01-02"], doc.RootElement.EnumerateArray().Select(e => e.GetProperty("date").GetString()!));
        var kept = LibraryCache.getCache(cache);

        // The caller still gets the raw reply, but none of these reaches the cache: one is broken
        // JSON, one an object instead of a list, one too short.
        foreach (var bad in new[] { new string('[', 20), "{\"not\":\"a list at all, long\"}", "null" })
        {
            reply = bad;
            var r = Ask((c, x) => c.GetNotifications("7", x));
            Assert.Equal(bad, r.text);
            Assert.Equal(kept, LibraryCache.getCache(cache));
        }

        // With no cache to keep, both a failed request and an unusable reply leave an empty list
        // behind, so later reads find valid JSON.
        foreach (var none in new Func<TestHttpRequest, TestHttpReply>[] { _ => TestHttpReply.Text("oops", 500), _ => TestHttpReply.Text("{\"not\":\"a list at all, long\"}") })
        {
            File.Delete(cache);
            Reply = none;
            Ask((c, r) => c.GetNotifications("7", r));
            Assert.Equal("[]", LibraryCache.getCache(cache));
        }
    }

    [Fact]
    public void A_request_carries_only_its_form_with_no_name_of_the_client()
    {
        Reply = _ => TestHttpReply.Text("[]");
        Ask((c, r) => c.GetNotifications("7", r));
        var sent = Server.Requests.Last();
        // Header names ignore case in HTTP, so the comparison does too.
        Assert.DoesNotContain(sent.Headers.Keys, k => k.Equals("User-Agent", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_shared_track_is_marked_and_a_short_upload_reply_is_a_failure()
    {
        var seq = DataFile("l7.nseq");
        var parser = new Quvarel.Level.SequenceParser();
        // A begin and an end event are enough for a file that the parser can write and the upload
        // can send.
        foreach (var (t, type) in new[] { (0, Quvarel.Level.EventType.BEGIN), (200, Quvarel.Level.EventType.END) })
        {
            var e = new Quvarel.Level.Event();
            e.setTime(t);
            e.setType(type);
            parser.getListOfEvents().Add(e);
        }
        Assert.True(parser.writeToFile(seq));
        Reply = _ => TestHttpReply.Text("[{\"id_musicTrack\":\"99\"}]");

        var r = Ask((c, x) => c.ShareTrack("7", "Song", "60", "Me", "3", "4", "1", "2", "", "", seq, "", "1000", x));
        Assert.False(r.error);
        var parts = Parts(Server.Requests[0]);
        // The empty file arguments add no parts, so the level is the one file sent.
        Assert.Equal(["file0"], parts.Where(p => p.FileName != null).Select(p => p.Name));
        // The level has nothing between begin and end, so the reader is told to accept an empty
        // one.
        var back = new Quvarel.Level.SequenceParser { AllowEmptyLevel = true };
        Assert.True(back.readSEQ(seq), back.LastError);
        // The mark is written into the level file on disk, which is why it is read back from there
        // and not from the reply.
        Assert.Equal("1", back.getHeaderData()[Quvarel.Level.SequenceParser.SHARED]);

        // The status is good, but a two-character reply names no track, so the upload counts as
        // failed.
        Reply = _ => TestHttpReply.Text("[]");
        Assert.True(Ask((c, x) => c.ShareTrack("7", "Song", "60", "Me", "3", "4", "1", "2", "", "", seq, "", "1000", x)).error);
    }

    [Fact]
    public void Md5_treats_every_non_ascii_character_as_a_question_mark()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", QuvServerCommunication.Md5("abc"));
        // The slice keeps 7 of 8 UTF-16 units and cuts the emoji's pair in half. The two accented
        // letters and the lone half each become one question mark, which gives "caf?-??".
        Assert.Equal(QuvServerCommunication.Md5("caf?-??"), QuvServerCommunication.Md5("café-\u00e9\U0001F600"[..7]));
        Assert.Equal(QuvServerCommunication.Md5("?"), QuvServerCommunication.Md5("\u00e9"));
    }

    [Fact]
    public void A_second_client_destroys_its_own_object_and_the_first_stays()
    {
        var first = Client;
        var extra = new GameObject("Extra").AddComponent<QuvServerCommunication>();
        // One step lets the second client find the existing instance and remove itself; before
        // that it is still there.
        EngineLoop.Step(EngineLoop.FixedStep);
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, QuvServerCommunication.Instance);
        Assert.Equal(QuvServerCommunication.ObjectName, first.GameObject.Name);
    }
}
