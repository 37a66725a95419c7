/*
 * Follows the game's online features from end to end: accounts, sharing, downloads, votes,
 * following, search, purchases and featured tracks. Each test registers its own players on a fresh
 * server, acts through the real client, and reads the JSON replies to see what the server stored.
 * Many steps build on earlier ones, as notifications appear only after another player has acted,
 * so their order matters. Requests the client would not produce are sent with Post and judged by
 * status code.
 */
using Quvarel.Community;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Community;

public sealed class StandInServerTests : StandInHarness
{
    /// <summary>
    /// The 64 KB file limit lets a 70 KB upload show the size refusal without moving megabytes.
    /// </summary>
    public StandInServerTests() : base(maxFileBytes: 64 * 1024) { }

    [Fact]
    public void Registration_and_login_give_one_account_per_sign_in_and_name()
    {
        var uid = Register("Alice", "auth-a");
        var login = Ask((c, x) => c.Connect("GooglePlay", "auth-a", "Android", "dev", "", x));
        Assert.False(login.error);
        Assert.Equal(uid, Json(login.text)[0].GetProperty("uid").GetString());
        Assert.Equal("Alice", Json(login.text)[0].GetProperty("userName").GetString());

        // A name is taken whatever its letter case; a sign-in has one account; unknown sign-ins get "null".
        Assert.True(Ask((c, x) => c.Register("ALICE", "FR", "GooglePlay", "auth-b", x)).text.Length <= 50);
        Assert.True(Ask((c, x) => c.Register("Alice2", "FR", "GooglePlay", "auth-a", x)).text.Length <= 50);
        Assert.Equal("null", Ask((c, x) => c.Connect("GooglePlay", "nobody", "", "", "", x)).text);
        // Neither this name nor this sign-in was used before, so the refusal is due to the name
        // itself.
        Assert.True(Ask((c, x) => c.Register("Verideruvur", "FR", "GooglePlay", "auth-c", x)).text.Length <= 50);
    }

    [Fact]
    public void Requests_without_a_valid_signature_plain_ids_or_a_sane_size_are_refused()
    {
        var uid = Register("Bob", "auth-bob");
        var fields = new[] { ("uid", uid), ("idMusic", "1"), ("score", "5"), ("finished", "1") };
        Assert.Equal(403, Post("play", fields, sign: false).Status);
        Assert.Equal(403, Post("play", fields, hash: new string('0', 40)).Status);
        // A signed request whose fields were changed after signing.
        var signedFor = Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(
            System.Text.Encoding.UTF8.GetBytes("finished=1&idMusic=1&score=5&uid=" + uid + Salt)));
        Assert.Equal(403, Post("play", [("uid", uid), ("idMusic", "1"), ("score", "99999"), ("finished", "1")], hash: signedFor).Status);

        // Post signs these correctly, so the 400 comes from the id itself. The last one is all
        // digits but, with twenty of them, is larger than a 64-bit integer can hold.
        foreach (var id in new[] { "1 OR 1=1", "-1", "1.5", "../1", "0x10", "12345678901234567890" })
            Assert.Equal(400, Post("download", [("uid", uid), ("idMusic", id), ("fileIndex", "0")]).Status);
        Assert.Equal(400, Post("getTracks", [("tracksId", "1,2;DROP TABLE tracks")]).Status);
        Assert.Equal(400, Post("nosuchaction", []).Status);

        var big = new byte[70 * 1024];
        Assert.Equal(413, Post("upload", [("uid", uid), ("musicName", "Big")], file: ("file0", big)).Status);
        // Relies on the harness passing server refusals on to the captured log.
        Assert.True(Logged("Server refused"));
    }

    [Fact]
    public void A_shared_track_is_listed_downloaded_elsewhere_played_and_voted_with_the_counts_shown()
    {
        var author = Register("Carol", "auth-carol");
        var id = Share(author, MakeTrack(5, "Night Ride"), "Night Ride");

        // From here on the client works in another installation, so the file read below must come
        // from the download and cannot be the author's own copy.
        UseFolder("b");
        var player = Register("Dave", "auth-dave");
        var top = Ask((c, x) => c.GetTopTracks(x));
        var entry = Json(top.text)[0];
        Assert.Equal(id, entry.GetProperty("id_musicTrack").GetRawText());
        Assert.Equal("Carol", entry.GetProperty("creatorName").GetString());
        // The track was shared with a length of 95 seconds, which the server returns as one minute
        // and 35.
        Assert.Equal("00:01:35", entry.GetProperty("length").GetString());
        Assert.Equal(id, Json(Ask((c, x) => c.GetLatestTracks(x)).text)[0].GetProperty("id_musicTrack").GetRawText());
        // The title is "Night Ride", so a hit for "night" also shows that letter case is ignored.
        Assert.Equal(id, Json(Ask((c, x) => c.SearchTrack("night", x)).text)[0].GetProperty("id_musicTrack").GetRawText());

        var download = Ask((c, x) => c.DownloadTrack(player, id, x));
        Assert.False(download.error, download.text);
        var parser = new Quvarel.Level.SequenceParser();
        // The download is stored under the server's id, not under the author's file name l5.nseq.
        Assert.True(parser.readSEQ(Path.Combine(AppPaths.DataPath, id + ".nseq")), parser.LastError);
        Assert.Equal("Night Ride", parser.getHeaderData()["Title"]);

        Assert.False(Ask((c, x) => c.ReportPlay(player, id, 4321, true, x)).error);
        Assert.False(Ask((c, x) => c.Vote(player, id, 4, "Fun", x)).error);
        // A second vote by the same player replaces the first: the checks below expect one vote
        // rated 5.0, where counting both would give two votes averaging 4.5.
        Assert.False(Ask((c, x) => c.Vote(player, id, 5, "Fun", x)).error);

        var listed = Json(Ask((c, x) => c.GetTracks([id], false, false, "Dave", x)).text)[0];
        Assert.Equal(1, listed.GetProperty("nbPlays").GetInt32());
        Assert.Equal(4321, listed.GetProperty("bestScore").GetInt32());
        Assert.Equal("Dave", listed.GetProperty("bestName").GetString());
        var fun = listed.GetProperty("ratings").GetProperty("Fun");
        Assert.Equal(1, fun.GetProperty("nbVotes").GetInt32());
        Assert.Equal(5.0, fun.GetProperty("rating").GetDouble());

        // The author hears of the download, the vote and the chart entry.
        UseFolder("a");
        var notes = Json(Ask((c, x) => c.GetNotifications(author, x)).text);
        Assert.Contains(notes.EnumerateArray(), n => n.GetProperty("id_type").GetInt32() == 2);
        Assert.Contains(notes.EnumerateArray(), n => n.GetProperty("id_type").GetInt32() == 5);
        Assert.Contains(notes.EnumerateArray(), n => n.GetProperty("id_type").GetInt32() == 12);
        // Reading the notifications uses them up, so asking again gives an empty list. That is why
        // the first reply is kept and searched three times.
        Assert.Equal("[]", Ask((c, x) => c.GetNotifications(author, x)).text);
    }

    [Fact]
    public void Following_lists_both_ways_brings_the_followed_tracks_and_tells_the_followed_player()
    {
        var erin = Register("Erin", "auth-erin");
        var frank = Register("Frank", "auth-frank");
        // The follower is given by id and the followed player by name.
        Assert.False(Ask((c, x) => c.FollowPlayer(frank, "Erin", x)).error);
        Assert.Equal("Erin", Json(Ask((c, x) => c.GetFollowing("Frank", x)).text)[0].GetProperty("userName").GetString());
        // Following oneself is refused with an error.
        Assert.True(Ask((c, x) => c.FollowPlayer(frank, "Frank", x)).error);

        // Shared after the follow, so that Frank has a follower's notification to receive as well
        // as a track to list.
        var id = Share(erin, MakeTrack(8, "Sunrise"), "Sunrise");
        Assert.Equal(id, Json(Ask((c, x) => c.GetFollowersTracks(frank, x)).text)[0].GetProperty("id_musicTrack").GetRawText());
        var franksNotes = Json(Ask((c, x) => c.GetNotifications(frank, x)).text);
        Assert.Contains(franksNotes.EnumerateArray(), n => n.GetProperty("id_type").GetInt32() == 7);
        var erinsNotes = Json(Ask((c, x) => c.GetNotifications(erin, x)).text);
        // The values of the first notification name the new follower, which lets the client say
        // who it was.
        Assert.Equal(["Frank"], erinsNotes[0].GetProperty("values").EnumerateArray().Select(v => v.GetString()));

        Assert.False(Ask((c, x) => c.UnfollowPlayer(frank, "Erin", x)).error);
        Assert.Equal("[]", Ask((c, x) => c.GetFollowing("Frank", x)).text);
        Assert.Equal("[]", Ask((c, x) => c.GetFollowersTracks(frank, x)).text);
    }

    [Fact]
    public void Search_text_is_data_never_sql_and_purchases_are_kept_per_player()
    {
        var gina = Register("Gina", "auth-gina");
        var id = Share(gina, MakeTrack(3, "100% Bass_Line"), "100% Bass_Line");
        Assert.Equal("[]", Ask((c, x) => c.SearchTrack("x'; DROP TABLE tracks; --", x)).text);
        // In a SQL LIKE pattern these two characters would match any title that is not empty. The
        // title holds both but never side by side, so an empty result shows they are searched for
        // literally.
        Assert.Equal("[]", Ask((c, x) => c.SearchTrack("_%", x)).text);
        // The same characters do match where they stand in "100% Bass_Line". A hit also shows that
        // the table survived the injected text above.
        Assert.Single(Json(Ask((c, x) => c.SearchTrack("0% Bass_", x)).text).EnumerateArray());

        Assert.False(Ask((c, x) => c.SetPurchasedTrack(gina, id, x)).error);
        // Purchases are looked up by player id, created tracks by player name.
        Assert.Equal(id, Json(Ask((c, x) => c.GetPurchasedTracks(gina, x)).text)[0].GetProperty("id_musicTrack").GetRawText());
        Assert.Equal(id, Json(Ask((c, x) => c.GetCreatedTracks("Gina", x)).text)[0].GetProperty("id_musicTrack").GetRawText());
    }

    [Fact]
    public void Featured_tracks_carry_their_featured_fields_per_country()
    {
        var hana = Register("Hana", "auth-hana");
        var id = long.Parse(Share(hana, MakeTrack(4, "Glow"), "Glow"));
        // Featuring is set directly on the server object, and the id is parsed because this call
        // takes a number where the client uses text.
        Server.Actions.Feature(id, 0, "FR", "The Glowers", "Glow (radio)", "https://art.example/glow.png", "tok");
        var fr = Json(Ask((c, x) => c.GetFeaturedTracks("FR", x)).text)[0];
        Assert.Equal("The Glowers", fr.GetProperty("featuredArtistName").GetString());
        Assert.Equal(0, fr.GetProperty("featuringType").GetInt32());
        // The track is featured for FR alone, so another country gets an empty list, while the
        // call without a country still returns it.
        Assert.Equal("[]", Ask((c, x) => c.GetFeaturedTracks("DE", x)).text);
        Assert.Single(Json(Ask((c, x) => c.GetFeaturedTracks(x)).text).EnumerateArray());
    }
}
