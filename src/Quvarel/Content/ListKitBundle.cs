using System.Globalization;
using System.Text.Json;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Platform.Storage;

namespace Quvarel.Content;

/// <summary>
/// The catalogue of the visual kits: for every kit number the bundle and asset path of its kit, its name and
/// picture; which kits the track creator always allows, and what a locked kit costs (from the configuration).
/// Shipped as assets/kits/catalogue.json.
/// </summary>
public sealed class ListKitBundle
{
    public const int LastListedKit = 33;

    /// <summary>One kit of the catalogue.</summary>
    public sealed class KitBundleInfo
    {
        public string internalName = "";
        public string internalPath = "";
        public string bundleName = "";
        public int kitNumber;
        public string displayName = "";
        public int visualId;
    }

    public List<int> allowedKits = new();
    public List<int>? allowedKitsList;
    public List<KitBundleInfo> kits = new();

    private static ListKitBundle? _instance;

    public static string DefaultPath => Path.Combine(AppPaths.AssetsPath, "kits", "catalogue.json");

    /// <summary>The shipped catalogue, read once; a missing or broken file gives an empty catalogue.</summary>
    public static ListKitBundle Instance
    {
        get => _instance ??= Load(DefaultPath);
        set => _instance = value;
    }

    /// <summary>Reads the configuration; the game's own one unless a test sets another.</summary>
    public Func<ConfigManager?> Config { get; set; } = () => Core.Services.GlobalScript.Instance?.configManager;

    public List<int> AllowedKits
    {
        get
        {
            if (allowedKitsList == null) ForceRefresh();
            return allowedKitsList!;
        }
    }

    public void ForceRefresh()
    {
        (allowedKitsList ??= new List<int>()).Clear();
        for (var kit = 1; kit <= LastListedKit; kit++)
            if (IsKitAllowed(kit)) allowedKitsList.Add(kit);
    }

    public bool IsKitAllowed(int kit)
    {
        var config = Config();
        var (cost, type) = Keys(kit);
        if (config != null && config.HasKey(cost) && config.HasKey(type) && config.GetInt(cost, 1) == 0) return true;
        if (allowedKits.Contains(kit)) return true;
        return SaveUtilities.BoughtKits.Contains(kit);
    }

    public CurrencyManager.CurrencyValue KitCost(int kit)
    {
        var config = Config();
        var (cost, type) = Keys(kit);
        if (config == null || !config.HasKey(cost) || !config.HasKey(type)) return new CurrencyManager.CurrencyValue(0, (CurrencyManager.Currency)0);
        CurrencyManager.Currency kind;
        try
        {
            kind = ConfigManager.Parse(config.GetString(type, ""));
        }
        catch (FormatException e)
        {
            Logger.LogError("Kit " + kit + " price: " + e.Message);
            return new CurrencyManager.CurrencyValue(0, (CurrencyManager.Currency)0);
        }
        return new CurrencyManager.CurrencyValue(config.GetInt(cost, 0), kind);
    }

    /// <summary>The row of a kit number; a number without a row is logged and plays with the first row.</summary>
    public KitBundleInfo? Row(int kitNumber)
    {
        foreach (var k in kits)
            if (k.kitNumber == kitNumber) return k;
        Logger.LogWarning("Invalid kit: " + kitNumber);
        return kits.Count > 0 ? kits[0] : null;
    }

    private static (string Cost, string Type) Keys(int kit)
    {
        var n = kit.ToString("00", CultureInfo.InvariantCulture);
        return ("UGC_KIT_" + n + "_COST", "UGC_KIT_" + n + "_TYPE");
    }

    public static ListKitBundle Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            Logger.LogError("Kit catalogue " + path + " unusable (" + e.Message + "): levels play on the built-in kits");
            return new ListKitBundle();
        }
    }

    public static ListKitBundle Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        var list = new ListKitBundle();
        if (root.TryGetProperty("allowedKits", out var a) && a.ValueKind == JsonValueKind.Array)
            foreach (var v in a.EnumerateArray())
                if (v.TryGetInt32(out var n)) list.allowedKits.Add(n);
        if (root.TryGetProperty("kits", out var rows) && rows.ValueKind == JsonValueKind.Array)
            foreach (var r in rows.EnumerateArray())
            {
                var row = new KitBundleInfo
                {
                    internalName = Str(r, "internalName"),
                    internalPath = Str(r, "internalPath"),
                    bundleName = Str(r, "bundleName"),
                    kitNumber = r.TryGetProperty("kitNumber", out var k) && k.TryGetInt32(out var kn) ? kn : 0,
                    displayName = Str(r, "displayName"),
                    visualId = r.TryGetProperty("visualId", out var vi) && vi.TryGetInt32(out var vn) ? vn : 0,
                };
                if (!Platform.Bundles.BundleNames.IsValidBundleName(row.bundleName))
                {
                    Logger.LogWarning("Kit catalogue: row " + row.kitNumber + " names no usable bundle");
                    continue;
                }
                list.kits.Add(row);
            }
        return list;
    }

    private static string Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>The texture bundles a kit bundle uses: its own, and its level's shared one when the level has several kits.</summary>
    public static string[] TextureBundlesOf(string kitBundle, IEnumerable<string> allKitBundles)
    {
        if (!kitBundle.StartsWith("kit", StringComparison.Ordinal)) return [];
        var own = "texture" + kitBundle[3..];
        // "kit05a" shares "texture05" with "kit05b"; "kitj02" and "kit57" have only their own.
        if (kitBundle.Length == 6 && char.IsLetter(kitBundle[5]) && kitBundle[3] != 'j')
        {
            var level = kitBundle[..5];
            if (allKitBundles.Count(b => b.Length == 6 && b.StartsWith(level, StringComparison.Ordinal)) > 1) return [own, "texture" + kitBundle[3..5]];
        }
        return [own];
    }
}
