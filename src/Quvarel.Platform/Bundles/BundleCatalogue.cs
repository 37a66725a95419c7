/*
 * Keeps the bundles with their direct dependencies and turns them into JSON or a packed bundle and
 * back. Building goes through Add, then ToJson, whose text ToBundle packs; reading goes from
 * FromBundle through AssetBundle to Parse. Parse stops at the first thing it refuses and returns
 * null with the reason in error, so a caller does not get a half-read catalogue. The name list and
 * the dependency map are filled together and hold the same names.
 */
using System.Text;
using System.Text.Json;

namespace Quvarel.Platform.Bundles;

/// <summary>
/// Every bundle of the game in a fixed order with its direct dependencies. It travels as the asset
/// "assetbundlemanifest" of the bundle "AssetBundles". A catalogue with a forbidden name, a dependency on a
/// bundle it does not list, or sizes beyond the bounds is refused as a whole.
/// </summary>
public sealed class BundleCatalogue
{
    /// <summary>
    /// The capitals make this an invalid bundle name for Add and Parse, so the catalogue cannot
    /// list itself.
    /// </summary>
    public const string BundleName = "AssetBundles";
    public const string AssetName = "assetbundlemanifest";

    /// <summary>
    /// Carries the order, which a dictionary does not promise; ToJson writes the bundles in it.
    /// </summary>
    private readonly List<string> _names = new();
    private readonly Dictionary<string, string[]> _dependencies = new(StringComparer.Ordinal);

    public IReadOnlyList<string> GetAllAssetBundles() => _names;

    public bool Contains(string name) => _dependencies.ContainsKey(name);

    /// <summary>Direct dependencies in the catalogue's order; empty for a bundle it does not list.</summary>
    public string[] GetDirectDependencies(string name) => _dependencies.TryGetValue(name, out var d) ? d : [];

    /// <summary>
    /// Dependencies are stored as given, so a bundle may be added before the ones it needs;
    /// unlisted ones are refused in Parse.
    /// </summary>
    public void Add(string name, params string[] dependencies)
    {
        if (!BundleNames.IsValidBundleName(name) || _dependencies.ContainsKey(name)) throw new ArgumentException("bundle name not allowed: " + name, nameof(name));
        _names.Add(name);
        _dependencies[name] = dependencies.ToArray();
    }

    public static BundleCatalogue? Parse(string text, out string error)
    {
        error = "";
        if (text.Length > BundleLimits.MaxCatalogueBytes)
        {
            error = "catalogue too large";
            return null;
        }
        var c = new BundleCatalogue();
        try
        {
            // Elements are readable only until doc is disposed; GetString gives separate strings,
            // so the catalogue can outlive it.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = "no bundle list";
                return null;
            }
            foreach (var b in list.EnumerateArray())
            {
                if (c._names.Count >= BundleLimits.MaxCatalogueBundles)
                {
                    error = "too many bundles";
                    return null;
                }
                // A non-object, a missing name and a non-string name all become null, which the
                // check below refuses. What passes is therefore an object, as the later
                // TryGetProperty requires.
                var name = b.ValueKind == JsonValueKind.Object && b.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (!BundleNames.IsValidBundleName(name) || c._dependencies.ContainsKey(name!))
                {
                    error = "bad or repeated bundle name " + (name ?? "(none)");
                    return null;
                }
                var deps = new List<string>();
                if (b.TryGetProperty("dependencies", out var d))
                {
                    // The bound counts entries before repeats are dropped, so 65 mentions of one
                    // bundle are refused. A missing list means no dependencies, but an explicit
                    // null is refused.
                    if (d.ValueKind != JsonValueKind.Array || d.GetArrayLength() > BundleLimits.MaxDependencies)
                    {
                        error = "bad dependency list of " + name;
                        return null;
                    }
                    foreach (var dep in d.EnumerateArray())
                    {
                        var depName = dep.ValueKind == JsonValueKind.String ? dep.GetString() : null;
                        // Refuses a bundle that names itself; a longer loop such as a to b to a is
                        // not looked for.
                        if (!BundleNames.IsValidBundleName(depName) || depName == name)
                        {
                            error = "bad dependency of " + name;
                            return null;
                        }
                        // The first mention keeps its place: b, a, b becomes b, a.
                        if (!deps.Contains(depName!)) deps.Add(depName!);
                    }
                }
                c._names.Add(name!);
                c._dependencies[name!] = deps.ToArray();
            }
        }
        catch (JsonException e)
        {
            error = "broken catalogue (" + e.Message + ")";
            return null;
        }
        // Runs after the whole list is read, because a dependency may name a bundle listed later.
        foreach (var (name, deps) in c._dependencies)
            foreach (var d in deps)
                if (!c._dependencies.ContainsKey(d))
                {
                    error = name + " depends on unlisted " + d;
                    return null;
                }
        return c;
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes its buffered JSON into ms, so ms is read only after this
        // block.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var name in _names)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteStartArray("dependencies");
                foreach (var d in _dependencies[name]) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The catalogue packed as the bundle "AssetBundles".</summary>
    public byte[] ToBundle() => new AssetBundleWriter().AddText(AssetName, BundleAssetType.Manifest, ToJson()).ToBytes();

    /// <summary>Reads the catalogue out of the bytes of the bundle "AssetBundles".</summary>
    public static BundleCatalogue? FromBundle(byte[] data, out string error)
    {
        var bundle = AssetBundle.Load(BundleName, data, out error);
        if (bundle == null) return null;
        try
        {
            var text = bundle.LoadText(AssetName, BundleAssetType.Manifest);
            if (text == null)
            {
                error = "no " + AssetName + " in the catalogue bundle";
                return null;
            }
            return Parse(text, out error);
        }
        finally
        {
            // Runs on each way out of the try, also when Parse refuses the text; the catalogue
            // holds only its own strings by then.
            bundle.Unload(true);
        }
    }
}
