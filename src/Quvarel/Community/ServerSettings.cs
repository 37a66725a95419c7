using System.Text.Json;
using Quvarel.Core;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

/// <summary>The game server's script address and request-signing salt, read from assets/settings/server.json.</summary>
public sealed class ServerSettings
{
    public const string SettingsFile = "server.json";

    /// <summary>The script setting that asks for the stand-in started inside the game.</summary>
    public const string LocalScript = "local";

    /// <summary>A script address given on the command line ("--server"); wins over the file.</summary>
    public static string? Override { get; set; }

    public string Script { get; init; } = "";

    /// <summary>Shared with the server; never written to the log.</summary>
    public string Salt { get; init; } = "";

    /// <summary>At launch: when the settings ask for the local stand-in, its start begins in the background.</summary>
    public static void Prestart()
    {
        if (!string.IsNullOrEmpty(Override) && Override != LocalScript) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppPaths.AssetsPath, "settings", SettingsFile)));
            var root = doc.RootElement;
            var script = root.TryGetProperty("script", out var s) ? s.GetString() ?? "" : "";
            if (script != LocalScript && script.Length != 0 && Override != LocalScript) return;
            var salt = root.TryGetProperty("salt", out var t) ? t.GetString() ?? "" : "";
            var port = root.TryGetProperty("localPort", out var lp) && lp.TryGetInt32(out var n) && n is >= 0 and <= 65535 ? n : 0;
            LocalServerHost.BeginStart(salt, port);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // Load reports the same problem when the server is first needed.
        }
    }

    public static ServerSettings Load()
    {
        var path = Path.Combine(AppPaths.AssetsPath, "settings", SettingsFile);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var script = root.TryGetProperty("script", out var s) ? s.GetString() ?? "" : "";
            var salt = root.TryGetProperty("salt", out var t) ? t.GetString() ?? "" : "";
            var port = root.TryGetProperty("localPort", out var lp) && lp.TryGetInt32(out var n) && n is >= 0 and <= 65535 ? n : 0;
            if (!IsSalt(salt)) Logger.LogError("Server settings " + path + ": the salt is not 32 lower-case hex digits; requests will be refused by the server");
            if (!string.IsNullOrEmpty(Override)) script = Override;
            if (script == LocalScript || script.Length == 0)
                script = IsSalt(salt) ? LocalServerHost.Start(salt, port) ?? "" : "";
            return new ServerSettings { Script = script, Salt = salt };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Logger.LogError("Server settings " + path + " unusable (" + e.Message + "); the game runs without its server");
            return new ServerSettings();
        }
    }

    public static bool IsSalt(string salt) =>
        salt.Length == 32 && salt.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
