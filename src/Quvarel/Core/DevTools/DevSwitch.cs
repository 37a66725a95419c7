/*
 * Decides whether developer tools may run, taking the answer from a JSON file on first use and
 * keeping it in memory.
 */
using System.Text.Json;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.DevTools;

/// <summary>The developer switch, read from "settings/devtools.json" in the assets; off unless a developer turns it on.</summary>
public static class DevSwitch
{
    /// <summary>
    /// Null means not yet decided; a stored false also stops further reads.
    /// </summary>
    private static bool? _enabled;

    public static bool Enabled
    {
        get => _enabled ??= Read();
        // Replaces the answer in memory only, leaving the file unchanged.
        set => _enabled = value;
    }

    private static bool Read()
    {
        try
        {
            var path = Path.Combine(AppPaths.AssetsPath, "settings", "devtools.json");
            if (!File.Exists(path)) return false;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // Needs a literal JSON true: "true" or 1 gives false.
            return doc.RootElement.TryGetProperty("enabled", out var e) && e.ValueKind == JsonValueKind.True;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Developer settings unreadable; developer tools stay off: " + e.Message);
            return false;
        }
    }
}
