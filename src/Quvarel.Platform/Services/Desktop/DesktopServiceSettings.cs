using System.Text.Json;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>Addresses the desktop stand-ins open in the browser; shipped as assets/settings/desktop-services.json.</summary>
public sealed class DesktopServiceSettings
{
    public const string FileName = "desktop-services.json";

    /// <summary>Web page that receives a shared text as its "text" query parameter.</summary>
    public string ShareUrl { get; init; } = "";

    /// <summary>Web address of the store page; the bundle identifier is appended.</summary>
    public string StoreWebUrl { get; init; } = "";

    /// <summary>The phone store's address prefix, followed by the bundle identifier; turned into the web address here.</summary>
    public string PhoneStorePrefix { get; init; } = "";

    public static DesktopServiceSettings LoadShipped() => Load(Path.Combine(AppPaths.AssetsPath, "settings", FileName));

    public static DesktopServiceSettings Load(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            return new DesktopServiceSettings { ShareUrl = Str(root, "shareUrl"), StoreWebUrl = Str(root, "storeWebUrl"), PhoneStorePrefix = Str(root, "phoneStorePrefix") };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Debug.LogError("Desktop services: settings " + path + " unusable (" + e.Message + "); sharing and the store page stay closed");
            return new DesktopServiceSettings();
        }
    }

    private static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
