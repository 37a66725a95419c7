/*
 * Loads four link addresses from a JSON file on the first read of Current and keeps that object
 * for later reads. A missing or unreadable file is logged and still yields an object, its
 * addresses left empty, so readers test for empty text rather than null.
 */
using System.Text.Json;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Widgets;

/// <summary>The addresses the buttons open, read from "settings/links.json" in the assets; empty when unreadable.</summary>
public sealed class MenuLinks
{
    public const string FileName = "links.json";

    private static MenuLinks? _current;

    public string webSite = "";
    public string featuredVideo = "";
    public string partnerAppAndroid = "";
    public string partnerAppIos = "";

    public static MenuLinks Current
    {
        // The result of a failed load is kept too: a file put in place afterwards is not read
        // until a new Load result is assigned here.
        get => _current ??= Load(Path.Combine(AppPaths.AssetsPath, "settings", FileName));
        set => _current = value;
    }

    public static MenuLinks Load(string path)
    {
        var links = new MenuLinks();
        try
        {
            if (!File.Exists(path))
            {
                Logger.LogWarning("Menu links: " + path + " is missing; link buttons open nothing");
                return links;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            links.webSite = Str(root, "webSite");
            links.featuredVideo = Str(root, "featuredVideo");
            links.partnerAppAndroid = Str(root, "partnerAppAndroid");
            links.partnerAppIos = Str(root, "partnerAppIos");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            Logger.LogError("Menu links unreadable; link buttons open nothing: " + e.Message);
        }
        return links;
    }

    /// <summary>
    /// The object check comes first because TryGetProperty throws on other kinds; a missing or
    /// non-string value, such as "webSite": 5, becomes an empty string.
    /// </summary>
    private static string Str(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
