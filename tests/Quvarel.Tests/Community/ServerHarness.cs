/*
 * Gives client tests a scripted HTTP server to talk to. The constructor clears static engine and
 * request state, points the paths at a new temporary folder and directs the client singleton at
 * the local server. A test then sets Reply, drives a client call through Run or Ask, and inspects
 * the result, the received form or the captured log. Paths, log hook and client are shared by the
 * whole process, so tests on this base must not overlap, and Dispose has to undo the setup.
 */
using System.Collections;
using System.Text;
using Quvarel.Community;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;
using Quvarel.TestSupport;

namespace Quvarel.Tests.Community;

/// <summary>A local server behind the client, fresh data and cache folders, and a frame driver for request tasks.</summary>
public abstract class ServerHarness : IDisposable
{
    protected const string Salt = "0123456789abcdef0123456789abcdef";
    protected readonly string Root;
    protected readonly TestHttpServer Server;
    protected Func<TestHttpRequest, TestHttpReply> Reply = _ => TestHttpReply.Text("");
    private readonly List<LogEntry> _log = new();

    protected ServerHarness()
    {
        Root = Directory.CreateTempSubdirectory("quvserver").FullName;
        // Pending requests and engine state are static and can outlive a previous test, so they go
        // before the paths and the client are set.
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        AppPaths.DataPath = Path.Combine(Root, "data");
        AppPaths.CachePath = Path.Combine(Root, "cache");
        Directory.CreateDirectory(AppPaths.DataPath);
        Directory.CreateDirectory(AppPaths.CachePath);
        Reachability.Mode = ReachabilityMode.Online;
        Debug.EchoToConsole = false;
        Debug.EntryLogged += Capture;
        // The lambda looks up Reply at request time, so a test may replace it after construction;
        // passing the delegate itself would fix the empty default.
        Server = new TestHttpServer(r => Reply(r));
        QuvServerCommunication.ResetForTests();
        QuvServerCommunication.Configure(Server.Url("/quvNew.php"), Salt);
        SceneManager.Register("server-test", _ => { });
        SceneManager.LoadSceneNow("server-test");
    }

    protected static QuvServerCommunication Client => QuvServerCommunication.Instance;

    /// <summary>Runs a frame task on the client's object until it ends, letting local replies arrive between frames.</summary>
    protected static void Run(IEnumerator task) => ClientDriver.Run(task, 200);

    protected QuvServerCommunication.QuvServerResponse Ask(Func<QuvServerCommunication, QuvServerCommunication.QuvServerResponse, IEnumerator> call) =>
        ClientDriver.Ask(call, 200);

    protected bool Logged(string part)
    {
        // Takes the same lock as Capture, because an entry added during the search would make the
        // enumeration throw.
        lock (_log) return _log.Any(e => e.Text.Contains(part, StringComparison.Ordinal));
    }

    private void Capture(LogEntry e)
    {
        lock (_log) _log.Add(e);
    }

    /// <summary>The text fields of a url-encoded or multipart body, in the order sent.</summary>
    protected static List<(string Name, string Value)> FormFields(TestHttpRequest r)
    {
        var type = r.Headers.GetValueOrDefault("Content-Type", "");
        // Splitting at the first '=' alone keeps later ones in the value: "a=b=c" gives "a" and
        // "b=c". A plus becomes a space before unescaping, so an encoded %2B still ends up as a
        // plus.
        if (!type.StartsWith("multipart/", StringComparison.Ordinal))
            return r.BodyText.Length == 0
                ? []
                : r.BodyText.Split('&').Select(p => p.Split('=', 2))
                    .Select(kv => (Uri.UnescapeDataString(kv[0].Replace('+', ' ')), Uri.UnescapeDataString(kv[1].Replace('+', ' ')))).ToList();
        return Parts(r).Where(p => p.FileName == null).Select(p => (p.Name, Encoding.UTF8.GetString(p.Data))).ToList();
    }

    protected sealed record Part(string Name, string? FileName, string? ContentType, byte[] Data);

    protected static List<Part> Parts(TestHttpRequest r)
    {
        var type = r.Headers["Content-Type"];
        var boundary = "--" + type[(type.IndexOf("boundary=", StringComparison.Ordinal) + 9)..].Trim('"');
        // Latin-1 maps each byte to one character and back, so binary file data survives the
        // string search unchanged.
        var body = Encoding.Latin1.GetString(r.Body);
        var parts = new List<Part>();
        // What precedes the first boundary is skipped; the closing boundary leaves a chunk that
        // starts with "--", which ends the loop.
        foreach (var chunk in body.Split(boundary).Skip(1))
        {
            if (chunk.StartsWith("--", StringComparison.Ordinal)) break;
            var split = chunk.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var head = chunk[..split];
            // Skips the four characters of the blank line and cuts the final CRLF, which belongs
            // to the following boundary and not to the data.
            var data = chunk[(split + 4)..^2];
            string? Attr(string name)
            {
                var m = System.Text.RegularExpressions.Regex.Match(head, name + "=\"?([^\";\r\n]*)\"?");
                return m.Success ? m.Groups[1].Value : null;
            }
            var ct = System.Text.RegularExpressions.Regex.Match(head, "Content-Type: ([^\r\n;]+)");
            parts.Add(new Part(Attr("name")!, Attr("filename"), ct.Success ? ct.Groups[1].Value : null, Encoding.Latin1.GetBytes(data)));
        }
        return parts;
    }

    public virtual void Dispose()
    {
        WebRequestPump.AbortAll();
        EngineLoop.Reset();
        Server.Dispose();
        Debug.EntryLogged -= Capture;
        QuvServerCommunication.ResetForTests();
        // A test may have replaced this static clock, so the real one is put back for whichever
        // test runs next.
        LibraryCache.Now = () => DateTime.Now;
        Reachability.Mode = ReachabilityMode.Auto;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
