/*
 * Walks the community hub and the featured screen while each request gets the same bad reply,
 * whatever it asked for. The reply is set before the scene loads, because loading already fetches
 * the first list. After each tab or search, Settle waits for the list to finish, so one request
 * can't hide behind the next. At the end the log must hold no exception, yet some problem must
 * have been reported.
 */
using System.Text;
using Quvarel.Community;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;
using Quvarel.TestSupport;

namespace Quvarel.Tests.Community;

/// <summary>Every community list against a server that answers badly: each ends, shows its notice and logs why.</summary>
public sealed class HostileReplyTests : MenuFixture
{
    private readonly TestHttpServer _server;
    /// <summary>
    /// The handler reads this field at each request, so replacing it changes the answers that
    /// follow.
    /// </summary>
    private TestHttpReply _reply = TestHttpReply.Text("[]");

    public HostileReplyTests()
    {
        _server = new TestHttpServer(_ => _reply);
        QuvServerCommunication.ResetForTests();
        QuvServerCommunication.Configure(_server.Url("/quvNew.php"), "0123456789abcdef0123456789abcdef");
        Reachability.Mode = ReachabilityMode.Online;
        LoadSceneHelper.Instance.Add(HandOverKeys.RemoteUid, "12");
        LoadSceneHelper.Instance.Add(HandOverKeys.RemoteName, "Ann");
    }

    /// <summary>
    /// The cases hold factories, so a reply is built only when its own case runs. A page with
    /// status 200 shows that the status alone proves nothing, the wrong types mix bad fields with
    /// entries that are no objects, the nesting goes far past the default depth limit of
    /// System.Text.Json, and the huge list comes to about 3 MB.
    /// </summary>
    public static TheoryData<string, Func<TestHttpReply>> Replies => new()
    {
        { "html error page", () => TestHttpReply.Text("<html><body><h1>502 Bad Gateway</h1></body></html>", 502) },
        { "html with ok status", () => TestHttpReply.Text("<!DOCTYPE html><html><head><title>Login</title></head><body>" + new string('x', 80) + "</body></html>") },
        { "cut short", () => new TestHttpReply.CutShort(Encoding.UTF8.GetBytes("[{\"id_musicTrack\":1,\"musicName\":\"A\",\"creatorName\":\"Bo\""), 4000) },
        { "wrong types", () => TestHttpReply.Text("[{\"id_musicTrack\":{\"x\":1},\"musicName\":5,\"creatorName\":[],\"length\":\"abc\",\"ratings\":[1]},7,\"str\",null,{\"id_musicTrack\":\"../../x\",\"length\":true}]") },
        { "not a list", () => TestHttpReply.Text("{\"error\":\"maintenance\",\"message\":\"back soon, come back later please\"}") },
        { "deep nesting", () => TestHttpReply.Text(new string('[', 5000) + new string(']', 5000)) },
        { "huge", () => TestHttpReply.Text("[" + string.Join(",", Enumerable.Repeat("{\"id_musicTrack\":\"1\",\"junk\":\"" + new string('z', 1000) + "\"}", 3000)) + "]") },
    };

    private void Settle(CreatorLibrary hub)
    {
        // The visible loading object marks a busy list. The number of rounds is limited, so a list
        // that hangs fails the assertion instead of blocking the test run.
        for (var i = 0; i < 600 && hub.tracksLists!.loadingGO!.ActiveSelf; i++)
        {
            WebRequestPump.WaitForTransfers(TimeSpan.FromMilliseconds(20));
            Frames(1);
        }
        Assert.False(hub.tracksLists!.loadingGO!.ActiveSelf, "a list stayed busy");
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void Bad_server_replies_never_break_a_screen(string what, Func<TestHttpReply> reply)
    {
        _reply = reply();
        // A local file that holds no track lets the hub meet bad data on disk as well as from the
        // server.
        File.WriteAllText(Path.Combine(AppPaths.DataPath, "33.seq"), "not a track at all");
        SceneManager.LoadSceneNow(CreatorMenusScene.Name);
        Frames(3);
        var hub = GameObject.FindObjectOfType<CreatorLibrary>()!;
        Settle(hub);
        foreach (var tab in new Action[] { hub.NewTracksButton, hub.FollowerTrackButton, hub.myPlaytracksButton, hub.notificationButton, hub.top100Button })
        {
            tab();
            // Two frames let the tab start its request; otherwise Settle could look before the
            // loading object is shown and return too early.
            Frames(2);
            Settle(hub);
        }
        hub.SearchQuery("night");
        Frames(2);
        Settle(hub);
        hub.SearchOneTrack("42");
        Frames(2);
        Settle(hub);

        SceneManager.LoadSceneNow(FeaturedArtistsScene.Name);
        // No loading object is watched on this screen, so it gets a fixed 60 rounds to receive and
        // handle its reply.
        for (var i = 0; i < 60; i++)
        {
            WebRequestPump.WaitForTransfers(TimeSpan.FromMilliseconds(100));
            Frames(1);
        }
        Assert.True(SceneManager.GetActiveScene().Name == FeaturedArtistsScene.Name, what);
        // Other threads may write to the log, so it is locked while being read.
        lock (Log) Assert.DoesNotContain(Log, e => e.Kind == LogKind.Exception);
        // Swallowing the bad reply silently fails as well: a problem has to be on record.
        Assert.NotEmpty(Problems);
    }

    public override void Dispose()
    {
        // Open transfers are ended before their server goes away, so none of them reports an error
        // into the next test.
        WebRequestPump.AbortAll();
        _server.Dispose();
        QuvServerCommunication.ResetForTests();
        base.Dispose();
    }
}
