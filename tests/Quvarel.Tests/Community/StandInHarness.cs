/*
 * Runs the real client against a real server instance in the same process, with its database in a
 * temporary folder. The constructor resets the static client and engine state, starts the server,
 * and only then configures the client, since the address comes from the running server. Tests act
 * as players through Register, MakeTrack, Share and Ask, and change installation with UseFolder.
 * Post bypasses the client to send forms that are unsigned, altered or oversized. Refusals reach
 * the captured log, where Logged finds them.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Quvarel.Community;
using Quvarel.Core.Scenes;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;
using Quvarel.Server;

namespace Quvarel.Tests.Community;

/// <summary>The real server stand-in on loopback behind the real client, with two players' data folders.</summary>
public abstract class StandInHarness : IDisposable
{
    protected const string Salt = "0123456789abcdef0123456789abcdef";
    protected readonly string Root;
    protected readonly QuvServer Server;
    private readonly List<LogEntry> _log = new();

    protected StandInHarness(long maxFileBytes = 8 * 1024 * 1024, Action<ServerOptions>? configure = null)
    {
        Root = Directory.CreateTempSubdirectory("quvstandin").FullName;
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        // Folder "a" is the first player's installation; a test calls UseFolder with another name
        // to become the second.
        UseFolder("a");
        Reachability.Mode = ReachabilityMode.Online;
        Debug.EchoToConsole = false;
        Debug.EntryLogged += Capture;
        var options = new ServerOptions { DatabasePath = Path.Combine(Root, "server.db"), Salt = Salt, MaxFileBytes = maxFileBytes };
        // Runs after the defaults are filled in and before the server starts, so a derived class
        // can override any option.
        configure?.Invoke(options);
        // A constructor cannot await, so the start is waited for here; the server is up before its
        // script address is read.
        Server = QuvServer.StartAsync(options).GetAwaiter().GetResult();
        // Refusals are passed on as warnings, which Capture records, so a test can look for them
        // with Logged.
        Server.Refused += line => Debug.LogWarning(line);
        QuvServerCommunication.ResetForTests();
        QuvServerCommunication.Configure(Server.ScriptUrl, Salt);
        SceneManager.Register("standin-test", _ => { });
        SceneManager.LoadSceneNow("standin-test");
    }

    /// <summary>Switches the data and cache folders, as a second installation of the game would have.</summary>
    protected void UseFolder(string name)
    {
        AppPaths.DataPath = Path.Combine(Root, name, "data");
        AppPaths.CachePath = Path.Combine(Root, name, "cache");
        Directory.CreateDirectory(AppPaths.DataPath);
        Directory.CreateDirectory(AppPaths.CachePath);
    }

    protected static QuvServerCommunication Client => QuvServerCommunication.Instance;

    protected static void Run(IEnumerator task) => ClientDriver.Run(task, 400);

    protected static QuvServerCommunication.QuvServerResponse Ask(Func<QuvServerCommunication, QuvServerCommunication.QuvServerResponse, IEnumerator> call) =>
        ClientDriver.Ask(call, 400);

    /// <summary>Registers a player and returns its server id.</summary>
    protected static string Register(string name, string auth)
    {
        // The request must succeed and the reply must also read as a registration: a name already
        // taken fails the second check, since the server can refuse without a transport error.
        var r = Ask((c, x) => c.Register(name, "FR", "GooglePlay", auth, x));
        Assert.False(r.error, r.text);
        Assert.Equal(Quvarel.Community.Registration.RegistrationOutcome.Registered, Quvarel.Community.Registration.RegistrationReply.Read(r, out var uid, out _));
        return uid;
    }

    /// <summary>A small own track "l{n}.nseq" in the current data folder.</summary>
    protected static string MakeTrack(int n, string title, int stars = 3)
    {
        var parser = new SequenceParser();
        parser.addHeaderEntry("Title", title);
        parser.addHeaderEntry("Duration", "95");
        parser.addHeaderEntry("mp3Path", "file://@DATA@/l" + n + ".mp3");
        // With three stars the events fall at 0, 1000, 1500, 2000 and 90000, so they are in time
        // order as long as the last star comes before the end event.
        var times = new List<(long, EventType)> { (0, EventType.BEGIN) };
        for (var i = 0; i < stars; i++) times.Add((1000 + i * 500, EventType.STAR));
        times.Add((90000, EventType.END));
        foreach (var (t, type) in times)
        {
            var e = new Event();
            e.setTime(t);
            e.setType(type);
            parser.getListOfEvents().Add(e);
        }
        // The path uses the data folder in force now, so UseFolder has to come before this call.
        var path = Path.Combine(AppPaths.DataPath, "l" + n + ".nseq");
        Assert.True(parser.writeToFile(path));
        return path;
    }

    /// <summary>Shares a track file and returns the server's id of it.</summary>
    protected static string Share(string uid, string path, string title)
    {
        var r = Ask((c, x) => c.ShareTrack(uid, title, "95", "Artist", "3", "2", "1", "2", "", "https://art.example/a.png", path, "", "1200", x));
        Assert.False(r.error, r.text);
        using var doc = System.Text.Json.JsonDocument.Parse(r.text);
        // The id is returned as raw JSON text, so tests compare it with GetRawText of later
        // replies without converting it.
        return doc.RootElement[0].GetProperty("id_musicTrack").GetRawText();
    }

    /// <summary>
    /// Clone detaches the element from its document, so it can be kept and read on its own.
    /// </summary>
    protected static System.Text.Json.JsonElement Json(string text) => System.Text.Json.JsonDocument.Parse(text).RootElement.Clone();

    /// <summary>A form POST made by hand, to try what the game's client never sends.</summary>
    protected (int Status, string Body) Post(string action, IEnumerable<(string, string)> fields, bool sign = true, string? hash = null,
        (string Name, byte[] Data)? file = null)
    {
        var list = fields.ToList();
        // Fields are sorted by name in ordinal order, joined as name=value with '&', and followed
        // directly by the salt: "idMusic=1&uid=7" plus salt. The order in which they are sent
        // therefore does not matter, but the values must be the unescaped ones.
        var text = string.Join("&", list.OrderBy(p => p.Item1, StringComparer.Ordinal).Select(p => p.Item1 + "=" + p.Item2)) + Salt;
        var signature = hash ?? Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
        // Added after the text is built, so the hash does not sign itself. A given hash replaces
        // the computed one, and with sign off neither is sent.
        if (sign) list.Add(("hash", signature));
        using var http = new HttpClient();
        HttpContent content;
        if (file == null) content = new FormUrlEncodedContent(list.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2)));
        else
        {
            var multi = new MultipartFormDataContent();
            // The fields, hash included, are written before the file, so the server can judge the
            // signature before it reaches the file data.
            foreach (var (k, v) in list) multi.Add(new StringContent(v), k);
            multi.Add(new ByteArrayContent(file.Value.Data), file.Value.Name, "file.nseq");
            content = multi;
        }
        var reply = http.PostAsync(Server.ScriptUrl + "?action=" + action, content).GetAwaiter().GetResult();
        return ((int)reply.StatusCode, reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    protected bool Logged(string part)
    {
        lock (_log) return _log.Any(e => e.Text.Contains(part, StringComparison.Ordinal));
    }

    private void Capture(LogEntry e)
    {
        lock (_log) _log.Add(e);
    }

    public virtual void Dispose()
    {
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        // The server is stopped before the folder is deleted, because its database lies inside it.
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Debug.EntryLogged -= Capture;
        QuvServerCommunication.ResetForTests();
        Reachability.Mode = ReachabilityMode.Auto;
        // A file still in use leaves the folder behind instead of failing a test that has already
        // finished.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
