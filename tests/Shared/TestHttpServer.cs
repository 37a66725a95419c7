/*
 * Gives HTTP client tests a real socket to talk to, with answers chosen by a callback. The
 * constructor opens the port and starts AcceptLoop, which gives each connection its own Serve
 * task; that task reads one request, records it, asks the handler for a TestHttpReply and acts on
 * it. Connections are served in parallel, so the handler may run on several threads at once. The
 * list of requests is shared under a lock, and _stop ends both the accept loop and the hanging
 * replies.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quvarel.TestSupport;

/// <summary>One request as the test server read it.</summary>
public sealed record TestHttpRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the test server does with a request.</summary>
public abstract record TestHttpReply
{
    public sealed record Normal(int Status, byte[] Body, string ContentType = "application/octet-stream",
        IReadOnlyDictionary<string, string>? Headers = null) : TestHttpReply;
    /// <summary>Announces <paramref name="DeclaredLength"/> bytes, sends <paramref name="Body"/>, then closes.</summary>
    public sealed record CutShort(byte[] Body, int DeclaredLength) : TestHttpReply;
    /// <summary>Reads the request and never answers (until the server stops).</summary>
    public sealed record Hang : TestHttpReply;

    public static Normal Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");
    public static Normal Data(byte[] bytes, int status = 200) => new(status, bytes);
    public static Normal Redirect(string location, int status = 302) =>
        new(status, [], "text/plain", new Dictionary<string, string> { ["Location"] = location });

    /// <summary>The bytes gzip-compressed, announced as such so the client inflates them.</summary>
    public static Normal Gzip(byte[] plain)
    {
        using var ms = new MemoryStream();
        // Disposing the GZipStream writes the end of the compressed data, so the inner using must
        // close before ms is read.
        using (var gz = new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) gz.Write(plain);
        return new(200, ms.ToArray(), "application/json", new Dictionary<string, string> { ["Content-Encoding"] = "gzip" });
    }
}

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 and a free port, one connection per request.</summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<TestHttpRequest, TestHttpReply> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TestHttpRequest> _requests = new();
    private readonly Task _loop;

    public TestHttpServer(Func<TestHttpRequest, TestHttpReply> handler)
    {
        _handler = handler;
        // Port 0 lets the system pick a free port, whose number can be read only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Started last, because a connection may be served at once and needs both the handler and
        // the listener.
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    /// <summary>
    /// The path follows the port directly, so it must begin with a slash.
    /// </summary>
    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public IReadOnlyList<TestHttpRequest> Requests
    {
        // Returns a copy, so a test can walk through it while further requests arrive; it does not
        // grow afterwards.
        get { lock (_requests) return _requests.ToArray(); }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // the loop normally ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a hanging reply does not keep later connections from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request == null) return;
                // Recorded before the handler runs, so a client that has received its answer can
                // rely on finding the request in the list.
                lock (_requests) _requests.Add(request);
                var reply = _handler(request);
                switch (reply)
                {
                    case TestHttpReply.Normal n:
                        await WriteHead(stream, n.Status, n.ContentType, n.Body.Length, n.Headers);
                        await stream.WriteAsync(n.Body);
                        break;
                    case TestHttpReply.CutShort c:
                        // The head promises more than is sent when DeclaredLength exceeds the
                        // body: with 100 declared and 40 sent, the client meets the end of the
                        // stream 60 bytes early.
                        await WriteHead(stream, 200, "application/octet-stream", c.DeclaredLength);
                        await stream.WriteAsync(c.Body);
                        await stream.FlushAsync();
                        client.Client.Shutdown(SocketShutdown.Both);
                        break;
                    case TestHttpReply.Hang:
                        // Keeps the connection open without sending a byte until Dispose cancels
                        // the token. The cancellation is swallowed so that the client is then
                        // closed in the ordinary way.
                        try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                        break;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// The length is passed apart from any body, which is what lets CutShort announce a false one.
    /// Extra headers each bring their own line end, and the empty line closes the head.
    /// </summary>
    private static async Task WriteHead(NetworkStream stream, int status, string contentType, int length,
        IReadOnlyDictionary<string, string>? extra = null)
    {
        var more = extra == null ? "" : string.Concat(extra.Select(h => h.Key + ": " + h.Value + "\r\n"));
        var head = "HTTP/1.1 " + status + " " + (status == 200 ? "OK" : "Status") + "\r\n" + more +
                   "Content-Type: " + contentType + "\r\nContent-Length: " + length + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
    }

    private static async Task<TestHttpRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            // Reading single bytes stops exactly at the blank line, so no part of the body is
            // taken with the headers. A client that closes before then yields null and gets no
            // answer.
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
            var c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            // Splits at the first colon only, so "Host: localhost:80" keeps its port. Lines
            // without a name are skipped, and a repeated header keeps its last value.
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        // Without a positive Content-Length the body stays empty.
        if (headers.TryGetValue("Content-Length", out var len) && int.TryParse(len, out var n) && n > 0)
        {
            body = new byte[n];
            var read = 0;
            while (read < n)
            {
                // One read may return less than was asked for, hence the loop. If the client
                // closes early, the array keeps its full length with zeros at the end.
                var r = await stream.ReadAsync(body.AsMemory(read));
                if (r == 0) break;
                read += r;
            }
        }
        return new TestHttpRequest(first[0], first.Length > 1 ? first[1] : "/", headers, body);
    }

    /// <summary>
    /// Cancelling comes first to release the loop and the hanging replies. The loop gets up to two
    /// seconds to finish before the token source it uses is disposed.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
