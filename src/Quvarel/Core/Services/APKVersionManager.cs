/*
 * Turns a JSON settings file into a list of channel records and picks one of them by index. The
 * first read of Instance runs Load, which reads the file and passes its text to Parse; the result
 * is then kept in a static field for later readers. Parse lets its exceptions out, while Load
 * turns the expected ones into a logged error and an empty manager. Callers take their addresses
 * from Settings, which falls back to a blank record when the index fits no entry.
 */
using System.Text.Json;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Services;

/// <summary>
/// The build settings: one record per distribution channel (store identity and service addresses) and which one
/// this build uses. Shipped as assets/settings/channels.json, loaded once at the first request.
/// </summary>
public sealed class APKVersionManager
{
    public const string FileName = "channels.json";

    /// <summary>
    /// The file stores these by name and the parse is case-sensitive, so after renaming a member, a
    /// file that still has the old name is rejected as a whole.
    /// </summary>
    public enum BuildVersion
    {
        Marrow_googlePlay = 0,
        Marrow_aptoide = 1,
        Marrow_dunia = 2,
        Marrow_moboMarket = 3,
        Marrow_9Apps = 4,
        Marrow_woot = 5,
        Marrow_gudang = 6,
        Pemwrite_android = 7,
        Pemwrite_iOS = 8,
        CopperGate_android = 9,
        test = 10,
        none = 11,
    }

    /// <summary>One channel's identity and addresses.</summary>
    public sealed class VersionSettings
    {
        public string versionName = "";
        public BuildVersion version = BuildVersion.none;
        public string bundleIdentifier = "";
        public string supportUri = "";
        public string manifestBlock = "";
        public string serverUrl = "";
        public string quvConfig = "";
        public string quvShop = "";
        public string quvFlash = "";
        public string quvSoundcloud = "";
        public string quvNews = "";
    }

    private static APKVersionManager? _instance;

    public List<VersionSettings> versions = new();
    public BuildVersion currentVersion = BuildVersion.none;
    public bool useObb;
    public int ObbVersion;
    /// <summary>
    /// Settings selects by this index alone and does not consult currentVersion. With two records,
    /// 0 and 1 pick a record; -1 or 2 gives the blank one.
    /// </summary>
    public int currentVersionIndex;

    /// <summary>The loaded settings; a missing or broken file gives an empty manager with no channel record.</summary>
    public static APKVersionManager Instance
    {
        // A failed load is cached as well, because Load returns an empty manager rather than null;
        // the file is read again only after the setter has stored null.
        get => _instance ??= Load(Path.Combine(AppPaths.AssetsPath, "settings", FileName));
        internal set => _instance = value;
    }

    /// <summary>How many times the settings file was read (the settings are loaded once per process).</summary>
    internal static int LoadCount { get; private set; }

    /// <summary>
    /// The record in force. Without one, every address is empty, which each downloader treats as a failed request.
    /// </summary>
    public VersionSettings Settings =>
        currentVersionIndex >= 0 && currentVersionIndex < versions.Count ? versions[currentVersionIndex] : Empty;

    /// <summary>
    /// One mutable object shared by all managers that have no record in force, so callers must
    /// treat it as read-only.
    /// </summary>
    private static readonly VersionSettings Empty = new();

    public static APKVersionManager Load(string path)
    {
        // Counted before the read, so failed attempts are included.
        LoadCount++;
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidOperationException)
        {
            Logger.LogError("Build settings " + path + " unusable (" + e.Message + "); no channel record, every address empty");
            return new APKVersionManager();
        }
    }

    public static APKVersionManager Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        // A missing or non-string enum value becomes "none", but an unknown name throws
        // ArgumentException, which discards the records already read too.
        var m = new APKVersionManager
        {
            currentVersion = Enum.Parse<BuildVersion>(Str(root, "currentVersion", "none")),
            currentVersionIndex = Int(root, "currentVersionIndex"),
            ObbVersion = Int(root, "ObbVersion"),
            useObb = root.TryGetProperty("useObb", out var o) && o.ValueKind == JsonValueKind.True,
        };
        if (root.TryGetProperty("versions", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var v in list.EnumerateArray())
                m.versions.Add(new VersionSettings
                {
                    versionName = Str(v, "versionName"),
                    version = Enum.Parse<BuildVersion>(Str(v, "version", "none")),
                    bundleIdentifier = Str(v, "bundleIdentifier"),
                    supportUri = Str(v, "supportUri"),
                    manifestBlock = Str(v, "manifestBlock"),
                    serverUrl = Str(v, "serverUrl"),
                    quvConfig = Str(v, "quvConfig"),
                    quvShop = Str(v, "quvShop"),
                    quvFlash = Str(v, "quvFlash"),
                    quvSoundcloud = Str(v, "quvSoundcloud"),
                    quvNews = Str(v, "quvNews"),
                });
        return m;
    }

    /// <summary>
    /// A missing property, or one of another JSON type, gives the fallback; an element that is not
    /// an object makes TryGetProperty throw InvalidOperationException, which Load catches.
    /// </summary>
    private static string Str(JsonElement e, string name, string fallback = "") =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    /// <summary>
    /// Anything but a whole number in int range gives 0: 7 stays 7, while 1.5, 3000000000 and a
    /// quoted "7" all become 0.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;
}
