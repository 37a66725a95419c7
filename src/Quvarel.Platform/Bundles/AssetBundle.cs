/*
 * Opens a zip archive held in memory and hands out its assets as bytes, text, textures or sounds.
 * Load checks the archive's size, then ReadTable checks the entries and the JSON table and fills
 * the lookup and the ordered list; a failure at either step returns null with a reason. The typed
 * loaders look in a shared cache first, then go through LoadBytes and ReadEntry to unpack an entry
 * and decode it. Unload empties the cache and closes the archive, after which the loaders return
 * null.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Bundles;

/// <summary>
/// A loaded bundle: a zip archive whose entry "bundle.json" lists its assets by name and type. Assets are decoded
/// on first request and kept until <see cref="Unload"/>; nothing is ever written to disk or run.
/// </summary>
public sealed class AssetBundle
{
    public const string TableOfContents = "bundle.json";
    public const int FormatVersion = 1;

    private readonly ZipArchive _zip;
    /// <summary>
    /// Keyed by name and type together, so a text and a texture may share one name.
    /// </summary>
    private readonly Dictionary<(string, BundleAssetType), BundleAsset> _assets = new();
    /// <summary>
    /// The same records as the lookup, kept apart because a Dictionary promises no enumeration
    /// order.
    /// </summary>
    private readonly List<BundleAsset> _order = new();
    /// <summary>
    /// Holds successful decodes only; a failed one is not stored, so the next request reads the
    /// entry again.
    /// </summary>
    private readonly Dictionary<(string, BundleAssetType), object> _loaded = new();

    private AssetBundle(string name, ZipArchive zip, long size)
    {
        Name = name;
        _zip = zip;
        // Length of the archive as given, not of its unpacked entries.
        SizeBytes = size;
    }

    public string Name { get; }
    public long SizeBytes { get; }
    public bool IsUnloaded { get; private set; }
    /// <summary>Every asset in the order of the table of contents.</summary>
    public IReadOnlyList<BundleAsset> Assets => _order;

    /// <summary>Reads a bundle's table of contents; null with the reason when the bytes are no usable bundle.</summary>
    public static AssetBundle? Load(string name, byte[] data, out string error)
    {
        error = "";
        if (data == null || data.Length == 0)
        {
            error = "empty bundle";
            return null;
        }
        if (data.Length > BundleLimits.MaxBundleBytes)
        {
            error = "bundle of " + data.Length + " bytes is too large";
            return null;
        }
        ZipArchive zip;
        try
        {
            // The stream wraps the caller's array without copying it, and entries are unpacked
            // from it on later requests, so the array must stay unchanged while the bundle is in
            // use. Disposing the archive closes the stream too.
            zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            error = "not a bundle archive (" + e.Message + ")";
            return null;
        }
        var bundle = new AssetBundle(name, zip, data.Length);
        if (!bundle.ReadTable(out error))
        {
            zip.Dispose();
            return null;
        }
        return bundle;
    }

    /// <summary>
    /// May stop with the lookup half filled; Load then drops the whole bundle, so a partial table
    /// never reaches a caller.
    /// </summary>
    private bool ReadTable(out string error)
    {
        error = "";
        // The extra one is the table's own entry, which is not an asset.
        if (_zip.Entries.Count > BundleLimits.MaxAssets + 1)
        {
            error = "too many entries (" + _zip.Entries.Count + ")";
            return false;
        }
        // Sums the sizes the archive declares, without unpacking anything; ReadEntry later holds
        // each entry it reads to its declared size.
        long unpacked = 0;
        foreach (var e in _zip.Entries)
        {
            if (!BundleNames.IsValidAssetName(e.FullName))
            {
                error = "entry with a forbidden name: " + e.FullName;
                return false;
            }
            unpacked += e.Length;
        }
        if (unpacked > BundleLimits.MaxUnpackedBytes)
        {
            error = "entries unpack to " + unpacked + " bytes";
            return false;
        }
        var toc = _zip.GetEntry(TableOfContents);
        if (toc == null)
        {
            error = "no " + TableOfContents;
            return false;
        }
        var bytes = ReadEntry(toc, BundleLimits.MaxTableOfContentsBytes, out error);
        if (bytes == null) return false;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            // The kind checks come first because TryGetProperty and TryGetInt32 throw on a value
            // of another kind. A format of 1 passes, while "1" as a string or 1.5 is refused.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f)
                || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out var format) || format != FormatVersion)
            {
                error = "unknown bundle format";
                return false;
            }
            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = "no asset list";
                return false;
            }
            foreach (var a in list.EnumerateArray())
            {
                // Counts distinct assets, as a repeated record adds nothing to the lookup.
                if (_assets.Count >= BundleLimits.MaxAssets)
                {
                    error = "too many assets";
                    return false;
                }
                // A record that is no object, or a member that is missing or not a string, becomes
                // null here instead of throwing, and the check below judges all three values
                // together.
                var assetName = a.ValueKind == JsonValueKind.Object && a.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                var typeWord = a.ValueKind == JsonValueKind.Object && a.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                var entryName = a.ValueKind == JsonValueKind.Object && a.TryGetProperty("entry", out var en) && en.ValueKind == JsonValueKind.String ? en.GetString() : null;
                if (!BundleNames.IsValidAssetName(assetName) || !BundleAssetTypes.TryParse(typeWord, out var type) || !BundleNames.IsValidAssetName(entryName))
                {
                    error = "bad asset record " + a.GetRawText();
                    return false;
                }
                // Different assets may name the same entry, but none may name the table itself.
                var entry = _zip.GetEntry(entryName!);
                if (entry == null || entry.FullName == TableOfContents)
                {
                    error = "asset " + assetName + " names no entry";
                    return false;
                }
                if (entry.Length > BundleLimits.MaxAssetBytes)
                {
                    error = "asset " + assetName + " is too large";
                    return false;
                }
                var record = new BundleAsset(assetName!, type, entryName!, entry.Length);
                // On a repeated name and type the first record wins and later ones are skipped
                // without an error, which keeps the list and the lookup in step.
                if (_assets.TryAdd((assetName!, type), record)) _order.Add(record);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // A value of the wrong kind anywhere in the table refuses the bundle; it never escapes to the caller.
            error = "broken " + TableOfContents + " (" + e.Message + ")";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Answers from the table, which Unload leaves in place, so true does not mean the asset can
    /// still be loaded.
    /// </summary>
    public bool Contains(string name, BundleAssetType type) => _assets.ContainsKey((name, type));

    /// <summary>The names of the assets of one type, in table order.</summary>
    public IEnumerable<string> AssetNames(BundleAssetType type) => _order.Where(a => a.Type == type).Select(a => a.Name);

    /// <summary>The asset's bytes as stored; null (logged) when the bundle lacks it or it cannot be read.</summary>
    public byte[]? LoadBytes(string name, BundleAssetType type = BundleAssetType.Bytes)
    {
        // An unloaded bundle or an unknown asset gives null without a log line; only a failed read
        // is logged. Nothing is cached here, so each call unpacks the entry into a new array.
        if (IsUnloaded || !_assets.TryGetValue((name, type), out var asset)) return null;
        var entry = _zip.GetEntry(asset.Entry);
        if (entry == null) return null;
        var bytes = ReadEntry(entry, BundleLimits.MaxAssetBytes, out var error);
        if (bytes == null) Debug.LogError("Bundle " + Name + ": asset " + name + " unreadable (" + error + ")");
        return bytes;
    }

    public string? LoadText(string name, BundleAssetType type = BundleAssetType.Text)
    {
        if (_loaded.TryGetValue((name, type), out var o)) return (string)o;
        var bytes = LoadBytes(name, type);
        if (bytes == null) return null;
        // GetString would keep a leading UTF-8 byte order mark as a character, so its three bytes
        // are skipped: of 10 bytes with a mark, 7 are decoded from index 3.
        var skip = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var text = Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
        _loaded[(name, type)] = text;
        return text;
    }

    /// <summary>Decodes a PNG texture once; later calls give the same texture. Pictures above the size bound are refused.</summary>
    public Texture2D? LoadTexture(string name)
    {
        if (_loaded.TryGetValue((name, BundleAssetType.Texture), out var o)) return (Texture2D)o;
        var bytes = LoadBytes(name, BundleAssetType.Texture);
        if (bytes == null) return null;
        // The dimensions are checked before decoding, so an oversized picture is refused before
        // memory is spent on its pixels.
        if (!PngSize.TryRead(bytes, out var w, out var h) || w <= 0 || h <= 0 || w > BundleLimits.MaxImageSide || h > BundleLimits.MaxImageSide)
        {
            Debug.LogError("Bundle " + Name + ": texture " + name + " is no PNG of an allowed size");
            return null;
        }
        var texture = ImageCodec.Decode(bytes);
        if (texture == null) return null;
        texture.Name = name;
        // Callers share this one instance, so disposing it affects everyone who asked for the same
        // name.
        _loaded[(name, BundleAssetType.Texture)] = texture;
        return texture;
    }

    /// <summary>Decodes a sound asset once.</summary>
    public AudioClip? LoadAudio(string name)
    {
        if (_loaded.TryGetValue((name, BundleAssetType.Audio), out var o)) return (AudioClip)o;
        var bytes = LoadBytes(name, BundleAssetType.Audio);
        if (bytes == null) return null;
        // The clip gets the full asset name and also the bare one: "sfx/hit.ogg" gives "hit".
        var result = AudioClip.FromBytes(bytes, name, Path.GetFileNameWithoutExtension(name));
        if (!result.Succeeded)
        {
            Debug.LogError("Bundle " + Name + ": sound " + name + " unreadable (" + result.Error + ")");
            return null;
        }
        _loaded[(name, BundleAssetType.Audio)] = result.Clip!;
        return result.Clip;
    }

    /// <summary>Closes the archive; with <paramref name="unloadAllLoadedObjects"/> the decoded textures are released too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        // Only the first call counts: after Unload(false), a later Unload(true) releases no
        // textures.
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
            foreach (var o in _loaded.Values)
                if (o is Texture2D t) t.Dispose();
        // Must follow the loop above, which finds the textures through this cache. Without the
        // flag, textures already handed out stay usable and are left to their holders.
        _loaded.Clear();
        _zip.Dispose();
    }

    /// <summary>Reads at most <paramref name="max"/> bytes and fails when the entry holds more than it declares.</summary>
    private static byte[]? ReadEntry(ZipArchiveEntry entry, int max, out string error)
    {
        error = "";
        // Checked before the buffer is allocated, so the declared size cannot ask for more than
        // the limit.
        if (entry.Length > max)
        {
            error = "entry " + entry.FullName + " is too large";
            return null;
        }
        try
        {
            using var s = entry.Open();
            var buffer = new byte[entry.Length];
            var read = 0;
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full
            // or the data ends.
            while (read < buffer.Length)
            {
                var n = s.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            // With 100 bytes declared, data ending after 60 fails the first test and a 101st byte
            // fails the second. An empty entry gives an empty array, not null.
            if (read != buffer.Length || s.ReadByte() != -1)
            {
                error = "entry " + entry.FullName + " does not hold its declared size";
                return null;
            }
            return buffer;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            error = e.Message;
            return null;
        }
    }
}
