using System.Net;
using System.Net.Sockets;
using System.Text;
using Quvarel.Core;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Storage;

namespace Quvarel.Content;

/// <summary>
/// The desktop's content server: plain GETs of the bundles, "AssetBundles" and "hash.json" of one folder, on a
/// loopback port. Only names that are valid bundle names are served, and only from inside the folder. The folder's
/// flash-sale schedule is served as the sale list of the day, plain or as a protected archive.
/// </summary>
public sealed class ContentServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly string _root;
    private readonly string _flashPassword;

    private ContentServer(string root, string flashPassword)
    {
        _root = Path.GetFullPath(root);
        _flashPassword = flashPassword;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => "http://127.0.0.1:" + Port + "/";
    public int Served;

    /// <summary>Serves a folder; the sale list's archive is protected with <paramref name="flashPassword"/>.</summary>
    public static ContentServer Start(string folder, string flashPassword = "") => new(folder, flashPassword);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            // A connection that sends no request, or takes no reply, is dropped instead of holding a socket forever
            // (a socket's own timeouts do not apply to asynchronous reads).
            using var idle = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            idle.CancelAfter(IdleTimeout);
            try
            {
                var stream = client.GetStream();
                var line = await ReadHead(stream, idle.Token).ConfigureAwait(false);
                idle.CancelAfter(ReplyTimeout);
                var token = idle.Token;
                var parts = line?.Split(' ') ?? [];
                if (parts.Length < 2 || parts[0] != "GET")
                {
                    await Reply(stream, 405, [], token).ConfigureAwait(false);
                    return;
                }
                var name = Uri.UnescapeDataString(parts[1].TrimStart('/'));
                var q = name.IndexOf('?');
                if (q >= 0) name = name[..q];
                if (name is FlashSaleSchedule.ArchivePath or FlashSaleSchedule.PlainPath)
                {
                    var list = FlashList(name == FlashSaleSchedule.ArchivePath);
                    if (list != null) Interlocked.Increment(ref Served);
                    await Reply(stream, list == null ? 404 : 200, list ?? [], token).ConfigureAwait(false);
                    return;
                }
                var allowed = (BundleNames.IsValidBundleName(name) && name != ContentFolder.IndexFile) || name is BundleCatalogue.BundleName or BundleHashList.FileName;
                var path = allowed ? AppPaths.SafeCombine(_root, name) : null;
                if (path == null || !File.Exists(path))
                {
                    await Reply(stream, 404, [], token).ConfigureAwait(false);
                    return;
                }
                var body = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
                Interlocked.Increment(ref Served);
                await Reply(stream, 200, body, token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or UnauthorizedAccessException or OperationCanceledException) { }
        }
    }

    /// <summary>How long a connection may wait before its request is complete.</summary>
    public static TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long the reply may take to be taken by the other side.</summary>
    public static TimeSpan ReplyTimeout { get; set; } = TimeSpan.FromSeconds(60);

    // Made at each request, so the sales roll with the date; no schedule, no list.
    private byte[]? FlashList(bool archive)
    {
        var schedule = FlashSaleSchedule.Load(_root);
        if (schedule == null) return null;
        var text = schedule.ListFor(CurrencyClock.UtcNow());
        return archive ? FlashSaleSchedule.Archive(text, _flashPassword) : Encoding.UTF8.GetBytes(text);
    }

    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (buffer.Count < 8192)
        {
            if (await stream.ReadAsync(one, token).ConfigureAwait(false) == 0) return null;
            buffer.Add(one[0]);
            var c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n') break;
        }
        var text = Encoding.ASCII.GetString(buffer.ToArray());
        var end = text.IndexOf("\r\n", StringComparison.Ordinal);
        return end >= 0 ? text[..end] : text;
    }

    private static async Task Reply(NetworkStream stream, int status, byte[] body, CancellationToken token = default)
    {
        var reason = status switch { 200 => "OK", 404 => "Not Found", _ => "Method Not Allowed" };
        var head = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Type: application/octet-stream\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token).ConfigureAwait(false);
        await stream.WriteAsync(body, token).ConfigureAwait(false);
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); } catch (SocketException) { }
    }
}
