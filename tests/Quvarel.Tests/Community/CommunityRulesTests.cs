/*
 * Checks community rules that need no loaded scene: title counting, length formatting, upload
 * names, and store and music addresses. Most tests call a static method and compare its result,
 * while the last one drives search coroutines against a local HTTP server. The store and music
 * settings, the reachability mode and the engine loop are static state shared between tests, so a
 * test sets what it needs first. xUnit builds a new instance for each case, and Dispose then puts
 * that state back.
 */
using System.Collections;
using System.Text.Json;
using Quvarel.Community;
using Quvarel.Community.Import;
using Quvarel.Community.Tracks;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.TestSupport;

namespace Quvarel.Tests.Community;

public sealed class CommunityRulesTests : IDisposable
{
    /// <summary>
    /// The leading count is read as a number, so (9) becomes (10), and the space after it is kept.
    /// Without a count the title is trimmed and gets (1) in front; (x) and () hold no digits, so
    /// they stay as part of the title.
    /// </summary>
    [Theory]
    [InlineData("(9)Mix", "(10)Mix")]
    [InlineData("(1) Live", "(2) Live")]
    [InlineData("  Song  ", "(1)Song")]
    [InlineData("(x)Song", "(1)(x)Song")]
    [InlineData("()", "(1)()")]
    public void A_duplicate_counts_up_its_title(string title, string expected) => Assert.Equal(expected, CreatorLibrary.DuplicateTitle(title));

    /// <summary>
    /// 125 seconds are 2 × 60 + 5, with the seconds padded to two digits. A fraction is shown only
    /// when there is one, as in 59.5.
    /// </summary>
    [Theory]
    [InlineData(125f, "2:05")]
    [InlineData(59.5f, "0:59.5")]
    [InlineData(0f, "0:00")]
    public void The_detail_panel_writes_minutes_and_seconds(float seconds, string expected) => Assert.Equal(expected, TrackInfo.DurationText(seconds));

    /// <summary>
    /// The length arrives as text in milliseconds and is cut, not rounded: 59999 stays at 59
    /// seconds. Minutes don't roll over into hours, so 3660000 gives 61:00, and text that is no
    /// number counts as zero.
    /// </summary>
    [Theory]
    [InlineData("59999", "0:59")]
    [InlineData("60000", "1:00")]
    [InlineData("3660000", "61:00")]
    [InlineData("junk", "0:00")]
    public void Search_results_show_their_length(string ms, string expected) => Assert.Equal(expected, SoundCloudSearchResult.LengthText(ms));

    [Fact]
    public void Lengths_read_as_hours_first_for_the_price_and_minutes_first_for_the_display()
    {
        Assert.Equal(150, Playtrack.ToSeconds("00:02:30"));
        // Two parts mean hours and minutes here: 2 × 3600 + 30 × 60 = 9000. The same text given to
        // setDuration below means minutes and seconds, 2 × 60 + 30 = 150, so the two readers can't
        // stand in for each other.
        Assert.Equal(9000, Playtrack.ToSeconds("02:30"));
        var go = new GameObject("entry");
        var pt = go.AddComponent<Playtrack>();
        pt.setDuration("02:30");
        Assert.Equal(150f, pt.duration);
        pt.setDuration("00:03:25");
        Assert.Equal(205f, pt.duration);
        // Unreadable text ends as a zero duration here, whereas ToSeconds throws, so a caller of
        // ToSeconds has to be ready for the exception.
        pt.setDuration("a:b");
        Assert.Equal(0f, pt.duration);
        Assert.Throws<FormatException>(() => Playtrack.ToSeconds("ab:cd"));
    }

    /// <summary>
    /// The whole name has to fit: an l, digits, then .seq or .nseq. The third case starts with a
    /// valid name and is still refused, so matching just the beginning would let a path through.
    /// </summary>
    [Theory]
    [InlineData("l5.nseq", true)]
    [InlineData("l12345.seq", true)]
    [InlineData("l5.nseq/../../etc", false)]
    [InlineData("l/../x.nseq", false)]
    [InlineData("42.nseq", false)]
    [InlineData("l5.mp3", false)]
    public void Only_own_track_files_are_uploaded(string name, bool ok) => Assert.Equal(ok, TrackUpload.IsOwnTrackName(name));

    [Fact]
    public void The_store_search_escapes_its_term_and_reads_only_web_product_pages()
    {
        MusicStore.Settings = new MusicStore.StoreSettings { SearchUrl = "https://store.example/search?" };
        // The term is form-encoded, a space as + and & as %26, so an ampersand in a title can't
        // start a parameter of its own.
        Assert.Equal("https://store.example/search?term=Night+Ride%26Co&explicit=Yes&country=FR&media=music", MusicStore.SearchAddress("Night Ride&Co", "FR"));
        Assert.Equal("https://store.example/a?i=1", MusicStore.ReadProductPage("{\"results\":[{\"collectionViewUrl\":\"https://store.example/a?i=1\"}]}"));
        // An address that is not a web one, an empty result list and a body that is not JSON all
        // give null, so the caller has one case to handle.
        Assert.Null(MusicStore.ReadProductPage("{\"results\":[{\"collectionViewUrl\":\"javascript:alert(1)\"}]}"));
        Assert.Null(MusicStore.ReadProductPage("{\"results\":[]}"));
        Assert.Null(MusicStore.ReadProductPage("<html>"));
    }

    [Fact]
    public void Only_streamable_web_addresses_are_streamed_and_they_carry_the_client_id()
    {
        SoundCloudCommunication.Config = new SoundCloudCommunication.Settings { BuiltInClientId = "abc123" };
        // Clone detaches the element from its JsonDocument, so it can be used on its own.
        JsonElement J(string s) => JsonDocument.Parse(s).RootElement.Clone();
        Assert.Equal("https://cdn.example/s.mp3?client_id=abc123", SoundCloudCommunication.StreamAddress(J("{\"streamable\":true,\"stream_url\":\"https://cdn.example/s.mp3\"}")));
        // The address already has a query, so the id is joined with & instead of ?. The streamable
        // flag counts as text as well as a boolean.
        Assert.Equal("https://cdn.example/s?x=1&client_id=abc123", SoundCloudCommunication.StreamAddress(J("{\"streamable\":\"true\",\"stream_url\":\"https://cdn.example/s?x=1\"}")));
        Assert.Null(SoundCloudCommunication.StreamAddress(J("{\"streamable\":false,\"stream_url\":\"https://cdn.example/s.mp3\"}")));
        Assert.Null(SoundCloudCommunication.StreamAddress(J("{\"streamable\":true,\"stream_url\":\"file:///etc/passwd\"}")));
        Assert.Null(SoundCloudCommunication.StreamAddress(null));
    }

    [Fact]
    public void Music_search_asks_the_configured_service_and_says_when_it_cannot()
    {
        // Only the exact escaped term, limit and client id get the list; anything else gets a 404,
        // which makes the first search fail its assertions.
        using var server = new TestHttpServer(r => r.Path.StartsWith("/tracks.json?q=night%20ride&limit=50&client_id=abc123", StringComparison.Ordinal)
            ? TestHttpReply.Text("[{\"id\":7,\"title\":\"Night\",\"duration\":61000,\"streamable\":true},{\"id\":8,\"streamable\":false}]")
            : TestHttpReply.Text("bad", 404));
        Reachability.Mode = ReachabilityMode.Online;
        EngineLoop.Reset();
        var client = new GameObject("music").AddComponent<SoundCloudCommunication>();

        SoundCloudCommunication.Config = new SoundCloudCommunication.Settings { BuiltInClientId = "abc123", ApiBase = server.Url("/") };
        Run(client, client.SearchTracks("night ride", SoundCloudSelect.SearchLimit));
        // The entry marked as not streamable is counted too: the search hands back the array
        // unfiltered.
        Assert.Equal(2, client.searchResults!.Value.GetArrayLength());
        Assert.Equal("", client.searchProblem);

        SoundCloudCommunication.ResetForTests();
        SoundCloudCommunication.Config = new SoundCloudCommunication.Settings { BuiltInClientId = "", ApiBase = server.Url("/") };
        Run(client, client.SearchTracks("night ride", 50));
        // The results of the first search must be gone, or an old list would stand beside the new
        // problem text.
        Assert.Null(client.searchResults);
        Assert.Equal("ONLINE_MUSIC_NO_ID", client.searchProblem);
        // The one request belongs to the first search, which shows that a search without a client
        // id ends before it reaches the network.
        Assert.Single(server.Requests);

        // The client id is set again so that the missing connection is what stops this search.
        SoundCloudCommunication.Config = new SoundCloudCommunication.Settings { BuiltInClientId = "abc123", ApiBase = server.Url("/") };
        SoundCloudCommunication.oAuthToken = "client_id=abc123";
        Reachability.Mode = ReachabilityMode.Offline;
        Run(client, client.SearchTracks("night ride", 50));
        Assert.Equal("SOCIAL_NO_CONNEXION", client.searchProblem);
    }

    private static void Run(Behaviour host, IEnumerator task) => ClientDriver.Run(task, 200, host);

    public void Dispose()
    {
        SoundCloudCommunication.ResetForTests();
        MusicStore.ResetForTests();
        Reachability.Mode = ReachabilityMode.Auto;
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
    }
}
