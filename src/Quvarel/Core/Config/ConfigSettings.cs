using System.Text.Json;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;

namespace Quvarel.Core;

/// <summary>
/// Build settings of the remote configuration: its addresses, the archive password and the timings.
/// The shipped values live in assets/settings/config.json; tests build their own.
/// </summary>
public sealed class ConfigSettings
{
    public const string FileName = "config.json";

    /// <summary>Address of the remote configuration (an archive when it ends in ".zip", plain text otherwise).</summary>
    public string ConfigUrl { get; init; } = "";

    /// <summary>Address of the shop configuration.</summary>
    public string ShopUrl { get; init; } = "";

    /// <summary>IP-location service used when the configuration names none.</summary>
    public string IpLocationUrl { get; init; } = "";

    /// <summary>Password of the configuration archives (and of the flash-sale archive).</summary>
    public string ZipPassword { get; init; } = "";

    /// <summary>Time limit of one download, in unscaled seconds.</summary>
    public float DownloadTimeLimitSeconds { get; init; } = 15f;

    /// <summary>Minutes before an automatic retry when the configuration has no retry key.</summary>
    public float RetryDownloadMinutes { get; init; } = 10f;

    /// <summary>Network reachability: auto, or forced online or offline.</summary>
    public ReachabilityMode Reachability { get; init; } = ReachabilityMode.Auto;

    public static string ShippedPath => Path.Combine(AppPaths.AssetsPath, "settings", FileName);

    /// <summary>The shipped settings; a missing or broken file is logged and leaves every address empty.</summary>
    public static ConfigSettings LoadShipped() => Load(ShippedPath);

    public static ConfigSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("ConfigSettings: cannot read " + path + " (" + e.Message + "); no configuration addresses");
            return new ConfigSettings();
        }
        return Parse(text, path);
    }

    public static ConfigSettings Parse(string text, string source = "settings")
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var defaults = new ConfigSettings();
            Quvarel.Platform.Net.Reachability.TryParseMode(Str(root, "reachability"), out var mode);
            return new ConfigSettings
            {
                ConfigUrl = Str(root, "configUrl"),
                ShopUrl = Str(root, "shopUrl"),
                IpLocationUrl = Str(root, "ipLocationUrl"),
                ZipPassword = Str(root, "zipPassword"),
                DownloadTimeLimitSeconds = Positive(root, "downloadTimeLimitSeconds", defaults.DownloadTimeLimitSeconds),
                RetryDownloadMinutes = Positive(root, "retryDownloadMinutes", defaults.RetryDownloadMinutes),
                Reachability = mode,
            };
        }
        catch (JsonException e)
        {
            Logger.LogError("ConfigSettings: " + source + " is not valid JSON (" + e.Message + "); no configuration addresses");
            return new ConfigSettings();
        }
    }

    private static string Str(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static float Positive(JsonElement root, string name, float fallback) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) && f > 0
            ? f
            : fallback;
}
