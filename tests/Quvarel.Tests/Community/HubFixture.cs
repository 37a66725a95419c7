using Quvarel.Community;
using Quvarel.Community.Registration;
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
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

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

    /// <summary>
    /// An own track saved the way the creator saves one made on a song of this computer: the song copied beside it
    /// as "l{n}.mp3", named by the header's "m4a", the level music path on the creator's cache.
    /// </summary>
    protected static string MakeOwnTrack(int n, string title, byte[]? song = null, Quvarel.Creator.Editor.CreatorDocument? doc = null, double seconds = 95)
    {
        if (doc == null)
        {
            doc = new Quvarel.Creator.Editor.CreatorDocument();
            doc.DefineBeginTrack(0);
            doc.AddStar(1000, 3, 0, 3);
            doc.AddStar(1500, 4, 0, 4);
            doc.DefineEndTrack(90000);
        }
        var keys = LoadSceneHelper.Instance;
        keys.Add(HandOverKeys.Sequence, "@DATA@/l" + n + ".seq");
        keys.Add("m4a", "file://@DATA@/l" + n + ".mp3");
        keys.Add("Artist", "Quvarel synth");
        var tree = Quvarel.Creator.Editor.TrackSave.BuildTree(doc, new Quvarel.Creator.Editor.CreatorSettings(), title, seconds);
        foreach (var k in new[] { HandOverKeys.Sequence, "m4a", "Artist" }) keys.Remove(k);
        Assert.True(new SequenceParser().writeToFile(Path.Combine(AppPaths.DataPath, "l" + n + ".nseq"), tree));
        File.WriteAllBytes(Path.Combine(AppPaths.DataPath, "l" + n + ".mp3"), song ?? new byte[4096]);
        return "l" + n + ".nseq";
    }

    /// <summary>A short tone the level can really play (WAV bytes, whatever the file is named).</summary>
    protected static byte[] Song(float seconds)
    {
        // A beat every half second over a soft tone, so the generator finds something to place.
        var samples = new float[(int)(22050 * seconds)];
        var noise = new Random(3);
        for (var i = 0; i < samples.Length; i++)
        {
            var sinceBeat = i % 11025 / 22050f;
            var beat = sinceBeat < 0.08f ? (float)(noise.NextDouble() * 2 - 1) * (1 - sinceBeat / 0.08f) * 0.8f : 0f;
            samples[i] = (float)Math.Sin(i * 0.05) * 0.15f + beat;
        }
        return Quvarel.Platform.Audio.Synthesis.WavWriter.Encode16(samples, 1, 22050);
    }

    /// <summary>A press and release at the middle of a widget, as a finger gives it.</summary>
    protected static void TapOn(Component c)
    {
        Assert.True(c.GameObject.ActiveInHierarchy, c.GameObject.Name + " is not shown");
        var corners = ((Quvarel.Platform.Ui.RectTransform)c.GameObject.Transform).GetWorldCorners();
        var p = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        Quvarel.Platform.Input.Input.SetPointer(0, p, true);
        Frames(1);
        Quvarel.Platform.Input.Input.SetPointer(0, p, false);
        Frames(1);
    }

    protected static int Balance(Currency c) => Global.currency!.GetCurrency(c);

    protected static void SetBalance(Currency c, int value) => Global.currency!.Add(new CurrencyValue(value - Balance(c), c), false, false);

    /// <summary>Registers a player through the real client and signs this data folder in as them, a returning visitor.</summary>
    protected static string RegisterAs(string name)
    {
        var r = new QuvServerCommunication.QuvServerResponse();
        var done = false;
        ClientDriver.Start(QuvServerCommunication.Instance.Register(name, "FR", "GooglePlay", "local_" + name, r), () => done = true);
        Until(() => done);
        Assert.Equal(RegistrationOutcome.Registered, RegistrationReply.Read(r, out var uid, out _));
        AsPlayer(uid, name);
        // A returning visitor: the riders screen of the first visit is not in the way.
        PlayerPrefs.SetInt(CreatorLibrary.FirstUgcKey, 0);
        return uid;
    }

    protected static IEnumerable<Playtrack> Rows(CreatorLibrary hub) =>
        PooledRows(hub).Concat(hub.tracksLists!.rectPlaytracks).Where(r => r.GameObject.ActiveInHierarchy);

    protected static Playtrack ShownRow(CreatorLibrary hub, string seq) => Assert.Single(Rows(hub), r => r.getSEQFile() == seq);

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
