using Quvarel.Core;
using Quvarel.Platform.Storage;
using Quvarel.Server;

namespace Quvarel.Community;

/// <summary>
/// Starts the desktop stand-in of the game's server inside the game, on a loopback port, with its database in
/// the data folder. Used when the server address setting names no other server.
/// </summary>
public static class LocalServerHost
{
    public const string DatabaseFile = "community-server.db";

    private static QuvServer? _server;
    private static string? _dataPath;
    private static (Task<QuvServer> Task, string Data, string Salt, int Port)? _starting;

    /// <summary>
    /// Begins starting the stand-in in the background at launch, so its start overlaps the splash; the first
    /// request then only waits for what is left.
    /// </summary>
    public static void BeginStart(string salt, int port = 0)
    {
        if (_server != null || _starting != null || !ServerSettings.IsSalt(salt)) return;
        var data = AppPaths.DataPath;
        var options = new ServerOptions { DatabasePath = Path.Combine(data, DatabaseFile), Salt = salt, Port = port };
        _starting = (Task.Run(() => QuvServer.StartAsync(options)), data, salt, port);
    }

    public static QuvServer? Running => _server;

    /// <summary>The script address of the running stand-in, started on first need; null when it cannot start.</summary>
    /// <param name="port">0 picks a free port; a fixed one lets another installation on this machine name this server.</param>
    public static string? Start(string salt, int port = 0)
    {
        var data = AppPaths.DataPath;
        if (_server != null && _dataPath == data) return _server.ScriptUrl;
        var early = _starting;
        _starting = null;
        Stop();
        if (early is { } stale && (stale.Data != data || stale.Salt != salt || stale.Port != port))
        {
            // Started for another data folder: not this game's server.
            _ = stale.Task.ContinueWith(t => { if (t.IsCompletedSuccessfully) _ = t.Result.DisposeAsync(); }, TaskScheduler.Default);
            early = null;
        }
        try
        {
            var server = early is { } e && e.Data == data && e.Salt == salt && e.Port == port
                ? e.Task.GetAwaiter().GetResult()
                : QuvServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(data, DatabaseFile), Salt = salt, Port = port })
                    .GetAwaiter().GetResult();
            server.Refused += line => Logger.LogWarning(line);
            _server = server;
            _dataPath = data;
            Logger.Log("Community server: the local stand-in answers on " + server.ScriptUrl + " (data in " + DatabaseFile + ")");
            return server.ScriptUrl;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException
                                       or Microsoft.Data.Sqlite.SqliteException or System.Net.Sockets.SocketException or System.Net.HttpListenerException)
        {
            Logger.LogError("Community server: the local stand-in could not start (" + e.Message + "); the community is offline");
            return null;
        }
    }

    /// <summary>How long closing the game waits for the stand-in to finish its requests.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(1);

    /// <summary>Stops the stand-in (and one still starting); a request still running after <see cref="StopWait"/> is abandoned.</summary>
    public static void Stop()
    {
        var s = _server;
        _server = null;
        _dataPath = null;
        var early = _starting;
        _starting = null;
        var stopping = new List<Task>();
        if (s != null) stopping.Add(s.DisposeAsync().AsTask());
        if (early is { } e)
            stopping.Add(e.Task.ContinueWith(t => t.IsCompletedSuccessfully ? t.Result.DisposeAsync().AsTask() : Task.CompletedTask,
                TaskScheduler.Default).Unwrap());
        if (stopping.Count == 0) return;
        try
        {
            // SQLite keeps the database whole even when the process ends under a request.
            if (!Task.WaitAll(stopping.ToArray(), StopWait))
                Logger.LogWarning("Community server: the local stand-in did not stop within " + StopWait.TotalSeconds + " s; left to the process's end");
        }
        catch (AggregateException x)
        {
            Logger.LogWarning("Community server: stopping the local stand-in failed (" + x.InnerException?.Message + ")");
        }
    }
}
