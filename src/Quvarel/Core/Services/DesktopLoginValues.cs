using System.Text.Json;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Services;

/// <summary>
/// The fixed development login values stored at start on a host that is neither a phone nor takes the phone's
/// road (the desktop build takes the Android road and signs in through the local game-services stand-in instead).
/// Shipped as assets/settings/desktop-login.json; they name no real account.
/// </summary>
public static class DesktopLoginValues
{
    public const string FileName = "desktop-login.json";

    /// <summary>Only these hand-over keys may be set from the file.</summary>
    public static readonly IReadOnlyList<string> Keys = ["GameCenterAlias", "GameCenterID", "UserID", "CountryCodeDisplay", "CountryCode", "Internet"];

    public static IReadOnlyList<KeyValuePair<string, string>> Load() => Load(Path.Combine(AppPaths.AssetsPath, "settings", FileName));

    public static IReadOnlyList<KeyValuePair<string, string>> Load(string path)
    {
        var result = new List<KeyValuePair<string, string>>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var key in Keys)
                if (doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String)
                    result.Add(new(key, v.GetString() ?? ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Logger.LogError("Development login values " + path + " unusable (" + e.Message + "); none stored");
        }
        return result;
    }
}
