/*
 * Reads the deep-link rules from a JSON file and holds them for the link parser. The first use of
 * Shipped loads the file and keeps the result for later uses. Load swaps a missing or mistyped
 * value for its default, and an unreadable file for a full set of defaults.
 */
using System.Text.Json;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Startup;

/// <summary>What a deep link may look like: the game's scheme, the web site's prefixes and the limits on outside input.</summary>
public sealed class DeepLinkSettings
{
    public const string FileName = "deeplinks.json";

    public string Scheme { get; init; } = "";
    /// <summary>
    /// The first match in this order is stripped, so a longer prefix must precede a shorter one
    /// that it begins with.
    /// </summary>
    public IReadOnlyList<string> WebSitePrefixes { get; init; } = [];
    public int MaxLinkLength { get; init; } = 2048;
    public int MaxTrackIdDigits { get; init; } = 12;

    private static DeepLinkSettings? _shipped;

    public static DeepLinkSettings Shipped
    {
        // Defaults from a failed load are kept too, so the file is not tried again.
        get => _shipped ??= Load(Path.Combine(AppPaths.AssetsPath, "settings", FileName));
        internal set => _shipped = value;
    }

    public static DeepLinkSettings Load(string path)
    {
        // A root that is not an object makes TryGetProperty throw InvalidOperationException, hence
        // its place in the filter.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var defaults = new DeepLinkSettings();
            var prefixes = new List<string>();
            if (root.TryGetProperty("webSitePrefixes", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var p in list.EnumerateArray())
                    if (p.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(p.GetString())) prefixes.Add(p.GetString()!);
            return new DeepLinkSettings
            {
                Scheme = root.TryGetProperty("scheme", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() ?? defaults.Scheme : defaults.Scheme,
                WebSitePrefixes = prefixes,
                MaxLinkLength = Positive(root, "maxLinkLength", defaults.MaxLinkLength),
                MaxTrackIdDigits = Positive(root, "maxTrackIdDigits", defaults.MaxTrackIdDigits),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Logger.LogError("Deep-link settings " + path + " unusable (" + e.Message + "); no deep link is understood");
            return new DeepLinkSettings();
        }
    }

    /// <summary>
    /// Values such as 0, -5, 2.5, "12" or 3000000000 (beyond int) give the fallback.
    /// </summary>
    private static int Positive(JsonElement root, string name, int fallback) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i > 0 ? i : fallback;
}
