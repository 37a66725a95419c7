using Quvarel.Community;
using Quvarel.Community.Tracks;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;
using Quvarel.Server;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Community;

/// <summary>The community screens on the real stand-in server, driven frame by frame like a player would.</summary>
public abstract class HubFixture : MenuFixture
{
    protected const string Salt = "0123456789abcdef0123456789abcdef";
    protected QuvServer Server { get; }

    protected HubFixture()
    {
        Server = QuvServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(Root, "server.db"), Salt = Salt }).GetAwaiter().GetResult();
        Point();
    }

    /// <summary>After a restart the client is pointed at the shared server again.</summary>
    protected void Point()
    {
        QuvServerCommunication.ResetForTests();
        QuvServerCommunication.Configure(Server.ScriptUrl, Salt);
        Reachability.Mode = ReachabilityMode.Online;
    }

    /// <summary>Another installation of the game: its own data and cache folders, the same server.</summary>
    protected void UseFolder(string name)
    {
        WebRequestPump.AbortAll();
        Restart();
        AppPaths.DataPath = Path.Combine(Root, name, "data");
        AppPaths.CachePath = Path.Combine(Root, name, "cache");
        Directory.CreateDirectory(AppPaths.DataPath);
        Directory.CreateDirectory(AppPaths.CachePath);
        PlayerPrefs.Reload();
        Point();
    }

    /// <summary>Frames until the condition holds, letting loopback replies arrive in between.</summary>
    protected static void Until(Func<bool> done, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            WebRequestPump.WaitForTransfers(TimeSpan.FromMilliseconds(200));
            Frames(1);
        }
        Assert.True(done(), "the screen did not get there");
    }

    protected static CreatorLibrary OpenHub()
    {
        SceneManager.LoadSceneNow(CreatorMenusScene.Name);
        Frames(3);
        var hub = GameObject.FindObjectOfType<CreatorLibrary>()!;
        Until(() => hub.listTracksPurchaseInit && hub.tracksLists!.loadingGO!.ActiveSelf == false);
        return hub;
    }

    protected static void AsPlayer(string uid, string name)
    {
        LoadSceneHelper.Instance.Add(HandOverKeys.RemoteUid, uid);
        LoadSceneHelper.Instance.Add(HandOverKeys.RemoteName, name);
    }

    /// <summary>An own track as the creator saves it, with its music file beside it.</summary>
    protected static string MakeOwnTrack(int n, string title)
    {
        var parser = new SequenceParser();
        parser.addHeaderEntry(SequenceParser.HEADER_TITLE, title);
        parser.addHeaderEntry(SequenceParser.DURATION, "95");
        parser.addHeaderEntry(SequenceParser.HEADER_ARTIST, "Quvarel synth");
        parser.addHeaderEntry(SequenceParser.PATH, "file://@DATA@/l" + n + ".mp3");
        foreach (var (t, type) in new[] { (0L, EventType.BEGIN), (1000L, EventType.STAR), (1500L, EventType.STAR), (90000L, EventType.END) })
        {
            var e = new Event();
            e.setTime(t);
            e.setType(type);
            parser.getListOfEvents().Add(e);
        }
        Assert.True(parser.writeToFile(Path.Combine(AppPaths.DataPath, "l" + n + ".nseq")));
        File.WriteAllBytes(Path.Combine(AppPaths.DataPath, "l" + n + ".mp3"), new byte[4096]);
        return "l" + n + ".nseq";
    }

    protected static List<Playtrack> PooledRows(CreatorLibrary hub) =>
        hub.tracksLists!.infiniteScroll!.objects.OfType<TrackScrollElement>().Select(e => e.pt!).ToList();

    public override void Dispose()
    {
        WebRequestPump.AbortAll();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        QuvServerCommunication.ResetForTests();
        base.Dispose();
    }
}
