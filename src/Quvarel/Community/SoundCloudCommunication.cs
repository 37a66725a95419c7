using System.Text.Json;
using Quvarel.Core;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

/// <summary>The music service's client, in its smallest form: the client-id parameter appended to its requests.</summary>
public static class SoundCloudCommunication
{
    public const string SettingsFile = "soundcloud.json";

    private static string? _token;

    /// <summary>"client_id=" and the id; starts from the shipped id until the downloaded list replaces it.</summary>
    public static string oAuthToken
    {
        get => _token ??= "client_id=" + BuiltInClientId;
        set => _token = value;
    }

    /// <summary>Longest client id accepted from the downloaded list.</summary>
    public static int MaxClientIdLength { get; private set; } = 64;

    private static string BuiltInClientId
    {
        get
        {
            var path = Path.Combine(AppPaths.AssetsPath, "settings", SettingsFile);
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.TryGetProperty("maxClientIdLength", out var m) && m.TryGetInt32(out var max) && max > 0)
                    MaxClientIdLength = max;
                return doc.RootElement.TryGetProperty("builtInClientId", out var v) ? v.GetString() ?? "" : "";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
            {
                Logger.LogError("Music service settings " + path + " unusable (" + e.Message + "); no built-in client id");
                return "";
            }
        }
    }

    /// <summary>A client id taken from outside goes into request addresses: only letters, digits, '-' and '_'.</summary>
    public static bool IsValidClientId(string id)
    {
        _ = oAuthToken;
        if (string.IsNullOrEmpty(id) || id.Length > MaxClientIdLength) return false;
        foreach (var c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    internal static void ResetForTests() => _token = null;
}
