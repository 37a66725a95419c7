using System.Text.Json;
using Quvarel.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Content;

/// <summary>
/// Where bundles come from on the desktop (assets/settings/content.json): a content server address, or, when
/// none is set, the content folder made by the set-up, served by <see cref="ContentServer"/> on a loopback port.
/// </summary>
public static class ContentSettings
{
    public const string FileName = "content.json";

    private static ContentServer? _server;

    public static ContentServer? Server => _server;

    /// <summary>The developer option --kit: every kit of a level is this kit number.</summary>
    public static int? KitOverride { get; set; }

    /// <summary>The content folder of this checkout: $QUVAREL_CONTENT, else the setting resolved against the checkout.</summary>
    public static string ResolveFolder(string setting)
    {
        var env = Environment.GetEnvironmentVariable("QUVAREL_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        if (Path.IsPathRooted(setting)) return setting;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quvarel.slnx"))) return Path.Combine(d.FullName, setting);
        return Path.Combine(AppPaths.AssetsPath, setting);
    }

    /// <summary>
    /// Chooses the content server and creates the bundle manager, kept across scenes. Called once by the program;
    /// tests build their own managers.
    /// </summary>
    public static void Boot()
    {
        var (url, folder) = Read(Path.Combine(AppPaths.AssetsPath, "settings", FileName));
        if (url.Length == 0)
        {
            var root = ResolveFolder(folder);
            if (!File.Exists(Path.Combine(root, Platform.Bundles.BundleCatalogue.BundleName)))
                Logger.LogWarning("Content: no bundles in " + root + " (the set-up makes them); levels play on the built-in kits");
            try
            {
                // The sale list is protected like the configuration archive, with its password.
                _server = ContentServer.Start(root, ConfigSettings.LoadShipped().ZipPassword);
                url = _server.BaseUrl;
                Logger.Log("Content: bundles of " + root + " are served on " + url);
            }
            catch (System.Net.Sockets.SocketException e)
            {
                Logger.LogError("Content: the local content server could not start (" + e.Message + "); levels play on the built-in kits");
                url = "";
            }
        }
        AssetBundleManager.ServerUrlOverride = url;
        if (AssetBundleManager.Instance == null)
        {
            var go = new GameObject("AssetBundleManager");
            go.AddComponent<AssetBundleManager>();
        }
    }

    /// <summary>
    /// An address of the build settings as fetched: an absolute one as it stands, a relative one (such as the
    /// desktop channel's flash-sale list) on the content server in use; empty when there is none.
    /// </summary>
    public static string OnContentServer(string address, string? serverBase = null)
    {
        if (address.Length == 0 || Uri.TryCreate(address, UriKind.Absolute, out _)) return address;
        var root = serverBase ?? AssetBundleManager.ServerUrlOverride ?? Core.Services.APKVersionManager.Instance.Settings.serverUrl;
        if (!Uri.TryCreate(root, UriKind.Absolute, out var baseUri)) return "";
        if (!baseUri.AbsolutePath.EndsWith('/')) baseUri = new Uri(baseUri.AbsoluteUri + "/");
        return Uri.TryCreate(baseUri, address, out var full) ? full.AbsoluteUri : "";
    }

    public static void Stop()
    {
        _server?.Dispose();
        _server = null;
    }

    private static (string Url, string Folder) Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            string S(string k, string d) => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? d : d;
            return (S("serverUrl", ""), S("localFolder", "content/bundles"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Logger.LogWarning("Content settings " + path + " unusable (" + e.Message + "); the local content folder is served");
            return ("", "content/bundles");
        }
    }
}
