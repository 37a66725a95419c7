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

namespace Quvarel.Server;

/// <summary>
/// The desktop stand-in of the game's server: one script address taking signed form POSTs, backed by SQLite.
/// Runs in the game's process on a loopback port, or alone through <see cref="Program"/>.
/// </summary>
public sealed class QuvServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServerOptions _options;

    public ServerActions Actions { get; }

    /// <summary>The full address of the script, e.g. http://127.0.0.1:41234/quvNew.php.</summary>
    public string ScriptUrl { get; }

    /// <summary>One line per refused request (the game routes it into its log).</summary>
    public event Action<string>? Refused;

    private QuvServer(WebApplication app, ServerOptions options, ServerActions actions, string url)
    {
        _app = app;
        _options = options;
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
        // A large body waits in the server's folder, never the system's temp folder, and is gone with the request
        // whatever its outcome; what a kill leaves there is cleared at the next start.
        var buffer = new Microsoft.AspNetCore.WebUtilities.FileBufferingReadStream(ctx.Request.Body, _options.MemoryBufferBytes,
            _options.MaxRequestBytes, _options.UploadBufferFolder);
        ctx.Request.Body = buffer;
        try
        {
            Directory.CreateDirectory(_options.UploadBufferFolder);
            reply = await Answer(ctx);
        }
        finally
        {
            await buffer.DisposeAsync();
        }
        if (reply.Status >= 400) Refused?.Invoke("Server refused " + ctx.Request.QueryString + ": " + reply.Status + " " + System.Text.Encoding.UTF8.GetString(reply.Body));
        ctx.Response.StatusCode = reply.Status;
        ctx.Response.ContentType = reply.ContentType;
        ctx.Response.ContentLength = reply.Body.Length;
        await ctx.Response.Body.WriteAsync(reply.Body);
    }

    private async Task<ServerReply> Answer(HttpContext ctx)
    {
        var action = ctx.Request.Query["action"];
        if (action.Count != 1 || string.IsNullOrEmpty(action[0])) return ServerReply.BadRequest("no action");
        if (!ctx.Request.HasFormContentType) return ServerReply.BadRequest("not a form");

        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            return ServerReply.Text("request too large or malformed", 413);
        }

        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        string? hash = null;
        foreach (var (key, values) in form)
        {
            if (values.Count != 1) return ServerReply.BadRequest("repeated field");
            if (key == "hash") hash = values[0];
            else fields[key] = values[0] ?? "";
        }
        if (!RequestSignature.Verify(fields, _options.Salt, hash)) return ServerReply.Forbidden("bad signature");

        var files = new List<UploadedFile>();
        foreach (var file in form.Files)
        {
            if (file.Length > _options.MaxFileBytes) return ServerReply.Text("file too large", 413);
            if (files.Count >= 2) return ServerReply.BadRequest("too many files");
            using var ms = new MemoryStream((int)file.Length);
            await file.CopyToAsync(ms, ctx.RequestAborted);
            files.Add(new UploadedFile(file.Name, ms.ToArray()));
        }

        try
        {
            return Actions.Run(action[0]!, new RequestFields(fields, _options.MaxFieldLength), files);
        }
        catch (RequestRefused e)
        {
            return ServerReply.Text(e.Message, e.Status);
        }
        catch (SqliteException e)
        {
            return ServerReply.Text("storage error: " + e.SqliteErrorCode, 500);
        }
    }

    private static void ClearBufferFolder(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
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
