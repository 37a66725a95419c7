using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Quvarel.Server;

/// <summary>
/// The desktop stand-in of the game's server: one script address taking signed form POSTs, backed by SQLite.
/// Runs in the game's process on a loopback port, or alone through <see cref="Program"/>.
/// </summary>
public sealed class QuvServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServerOptions _options;
    private readonly AddressLimits _limits;
    private long _bytesInFlight;

    public ServerActions Actions { get; }

    /// <summary>The full address of the script, e.g. http://127.0.0.1:41234/quvNew.php.</summary>
    public string ScriptUrl { get; }

    /// <summary>One line per refused request (the game routes it into its log).</summary>
    public event Action<string>? Refused;

    private QuvServer(WebApplication app, ServerOptions options, ServerActions actions, string url)
    {
        _app = app;
        _options = options;
        _limits = new AddressLimits(options.RegistrationsPerAddressPerHour, options.UploadsPerAddressPerHour, options.UploadBytesPerAddressPerHour);
        Actions = actions;
        ScriptUrl = url;
    }

    public static async Task<QuvServer> StartAsync(ServerOptions options)
    {
        if (!ServerOptions.IsSalt(options.Salt)) throw new ArgumentException("the salt must be 32 lower-case hex digits");
        var db = new ServerDatabase(options.DatabasePath) { WalCheckpointBytes = options.WalCheckpointBytes };
        var actions = new ServerActions(db) { UploadBytesPerHour = options.UploadBytesPerHour, UploadsPerHour = options.UploadsPerHour };
        // Bodies buffered by a run that was killed are of no use to anyone.
        ClearBufferFolder(options.UploadBufferFolder);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = "Quvarel.Server", ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // The host would take SIGTERM and SIGINT for itself (stopping only the server, so the game ignored them):
        // whoever runs the server owns the signals.
        builder.Services.AddSingleton<IHostLifetime, OwnerHandlesSignals>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            k.AddServerHeader = false;
            if (options.LoopbackOnly) k.Listen(IPAddress.Loopback, options.Port);
            else k.Listen(IPAddress.Any, options.Port);
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.MultipartBodyLengthLimit = options.MaxFileBytes;
            f.ValueLengthLimit = Math.Max(options.MaxFieldLength * 4, ServerOptions.MaxListLength);
            // The body is buffered by the handler, in the server's own folder; the form reads from that copy.
            f.BufferBody = false;
            f.ValueCountLimit = 64;
            f.KeyLengthLimit = 64;
            f.MultipartHeadersLengthLimit = 4096;
        });
        var app = builder.Build();
        QuvServer? server = null;
        app.MapPost(ServerOptions.ScriptPath, (HttpContext ctx) => server!.Handle(ctx));
        app.MapFallback((HttpContext ctx) =>
        {
            ctx.Response.StatusCode = 404;
            return Task.CompletedTask;
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new Uri(address);
        var host = options.LoopbackOnly ? "127.0.0.1" : uri.Host;
        server = new QuvServer(app, options, actions, "http://" + host + ":" + uri.Port + ServerOptions.ScriptPath);
        return server;
    }

    private async Task Handle(HttpContext ctx)
    {
        ServerReply reply;
        long held = 0;
        try
        {
            reply = await Answer(ctx, n => held += n);
        }
        finally
        {
            Interlocked.Add(ref _bytesInFlight, -held);
        }
        if (reply.Status >= 400) Refused?.Invoke("Server refused " + ctx.Request.QueryString + ": " + reply.Status + " " + System.Text.Encoding.UTF8.GetString(reply.Body));
        ctx.Response.StatusCode = reply.Status;
        ctx.Response.ContentType = reply.ContentType;
        ctx.Response.ContentLength = reply.Body.Length;
        await ctx.Response.Body.WriteAsync(reply.Body);
    }

    private async Task<ServerReply> Answer(HttpContext ctx, Action<long> hold)
    {
        var action = ctx.Request.Query["action"];
        if (action.Count != 1 || string.IsNullOrEmpty(action[0])) return ServerReply.BadRequest("no action");
        if (!ctx.Request.HasFormContentType) return ServerReply.BadRequest("not a form");
        if (ctx.Request.ContentLength > _options.MaxRequestBytes) return ServerReply.Text("request too large", 413);

        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var files = new List<UploadedFile>();
        ServerReply? refused;
        try
        {
            refused = MediaTypeHeaderValue.TryParse(ctx.Request.ContentType, out var type)
                      && type.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase)
                ? await ReadMultipart(ctx, type, fields, files, hold)
                : await ReadUrlEncoded(ctx, fields);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            return ServerReply.Text("request too large or malformed", 413);
        }
        if (refused != null) return refused;

        var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
        var name = action[0]!;
        // New players and uploads are counted per address too: the salt signs for anyone.
        var limited = name is "register" or "upload";
        if (name == "register" && !_limits.TryRegister(address)) return ServerReply.Text("too many new players from this address; try again later", 429);
        if (name == "upload" && !_limits.TryUpload(address, files.Sum(f => (long)f.Data.Length)))
            return ServerReply.Text("upload quota reached; try again later", 429);
        ServerReply reply;
        try
        {
            reply = Actions.Run(name, new RequestFields(fields, _options.MaxFieldLength), files);
        }
        catch (RequestRefused e)
        {
            reply = ServerReply.Text(e.Message, e.Status);
        }
        catch (SqliteException e)
        {
            reply = ServerReply.Text("storage error: " + e.SqliteErrorCode, 500);
        }
        // Only a new account or a stored track uses up the address's hour.
        var used = reply.Status == 200 && (name == "upload" || reply.Body is [(byte)'[', ..]);
        if (limited && !used) _limits.Refund(address, registration: name == "register");
        return reply;
    }

    private int ValueLimit => Math.Max(_options.MaxFieldLength * 4, ServerOptions.MaxListLength);

    private async Task<ServerReply?> ReadUrlEncoded(HttpContext ctx, Dictionary<string, string> fields)
    {
        // Form options cap each key and value and their count, so this stays small whatever is sent.
        var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        if (form.Files.Count > 0) return ServerReply.BadRequest("malformed form");
        string? hash = null;
        foreach (var (key, values) in form)
        {
            if (values.Count != 1) return ServerReply.BadRequest("repeated field");
            if (key == "hash") hash = values[0];
            else fields[key] = values[0] ?? "";
        }
        return RequestSignature.Verify(fields, _options.Salt, hash) ? null : ServerReply.Forbidden("bad signature");
    }

    /// <summary>
    /// Reads a multipart form section by section. The signed fields and the signature come before the files, so a
    /// file is read only once the signature holds, and what files hold in memory counts against the bytes in flight
    /// of every request together.
    /// </summary>
    private async Task<ServerReply?> ReadMultipart(HttpContext ctx, MediaTypeHeaderValue type, Dictionary<string, string> fields,
        List<UploadedFile> files, Action<long> hold)
    {
        var boundary = HeaderUtilities.RemoveQuotes(type.Boundary).Value;
        if (string.IsNullOrEmpty(boundary) || boundary.Length > 200) return ServerReply.BadRequest("malformed form");
        var reader = new MultipartReader(boundary, ctx.Request.Body) { HeadersLengthLimit = 4096, HeadersCountLimit = 8 };
        string? hash = null;
        var verified = false;
        var sections = 0;
        while (await reader.ReadNextSectionAsync(ctx.RequestAborted) is { } section)
        {
            if (++sections > 64) return ServerReply.BadRequest("too many fields");
            if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition) || !disposition.DispositionType.Equals("form-data", StringComparison.OrdinalIgnoreCase))
                return ServerReply.BadRequest("malformed form");
            var name = HeaderUtilities.RemoveQuotes(disposition.Name).Value ?? "";
            if (name.Length is 0 or > 64) return ServerReply.BadRequest("malformed form");
            if (disposition.IsFileDisposition())
            {
                if (!verified && !RequestSignature.Verify(fields, _options.Salt, hash)) return ServerReply.Forbidden("bad signature");
                verified = true;
                if (files.Count >= 2) return ServerReply.BadRequest("too many files");
                var (data, refused) = await ReadFile(section.Body, hold, ctx.RequestAborted);
                if (refused != null) return refused;
                files.Add(new UploadedFile(name, data!));
            }
            else
            {
                // A field after a file would not be covered by the signature checked before it.
                if (verified) return ServerReply.BadRequest("field after a file");
                var value = await ReadValue(section.Body, ctx.RequestAborted);
                if (value == null) return ServerReply.Text("field too long", 413);
                if (name == "hash")
                {
                    if (hash != null) return ServerReply.BadRequest("repeated field");
                    hash = value;
                }
                else if (!fields.TryAdd(name, value)) return ServerReply.BadRequest("repeated field");
            }
        }
        if (!verified && !RequestSignature.Verify(fields, _options.Salt, hash)) return ServerReply.Forbidden("bad signature");
        return null;
    }

    private async Task<string?> ReadValue(Stream body, CancellationToken cancel)
    {
        var (data, _) = await ReadPart(body, ValueLimit * 4 + 4, null, cancel);
        if (data == null) return null;
        var value = System.Text.Encoding.UTF8.GetString(data.GetBuffer(), 0, (int)data.Length);
        return value.Length > ValueLimit ? null : value;
    }

    private async Task<(byte[]? Data, ServerReply? Refused)> ReadFile(Stream body, Action<long> hold, CancellationToken cancel)
    {
        var (data, tooLarge) = await ReadPart(body, _options.MaxFileBytes, n =>
        {
            if (Interlocked.Add(ref _bytesInFlight, n) > _options.MaxBytesInFlight)
            {
                Interlocked.Add(ref _bytesInFlight, -n);
                return false;
            }
            hold(n);
            return true;
        }, cancel);
        if (data != null) return (data.ToArray(), null);
        return (null, tooLarge ? ServerReply.Text("file too large", 413) : ServerReply.Text("server busy; try again later", 503));
    }

    /// <summary>
    /// A form part read whole, refused as soon as it passes <paramref name="limit"/> (TooLarge) or as soon as
    /// <paramref name="take"/> refuses the next piece.
    /// </summary>
    private static async Task<(MemoryStream? Data, bool TooLarge)> ReadPart(Stream body, long limit, Func<int, bool>? take, CancellationToken cancel)
    {
        var buffer = new byte[(int)Math.Min(limit + 1, 64 * 1024)];
        var data = new MemoryStream();
        int n;
        while ((n = await body.ReadAsync(buffer, cancel)) > 0)
        {
            if (data.Length + n > limit) return (null, true);
            if (take != null && !take(n)) return (null, false);
            data.Write(buffer, 0, n);
        }
        return (data, false);
    }

    private static void ClearBufferFolder(string folder)
    {
        try
        {
            // A link planted there must never lead the clearing into a folder of someone else's: the link itself
            // goes, and of a real folder only its plain files.
            var info = new DirectoryInfo(folder);
            if (info.LinkTarget != null || (File.Exists(folder) && new FileInfo(folder).LinkTarget != null))
            {
                File.Delete(folder);
                return;
            }
            if (!info.Exists) return;
            // Deleting a link inside removes the link, never what it points to.
            foreach (var file in info.EnumerateFiles()) file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Upload buffers not cleared: " + e.Message);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        SqliteConnection.ClearAllPools();
    }

    private sealed class OwnerHandlesSignals : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
