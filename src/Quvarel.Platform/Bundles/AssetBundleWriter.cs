/*
 * Collects assets in memory and packs them into a zip archive with a JSON table of contents as its
 * first entry. Add checks each asset and fixes its entry path; ToBytes then writes the table and
 * the data from the same list, so each path in the table has its entry. Packing leaves the list as
 * it was, so more assets can be added and ToBytes called again.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Quvarel.Platform.Bundles;

/// <summary>
/// Builds a bundle archive. The output depends only on what was added (fixed entry times, asset order kept), so
/// the same content always gives the same bytes and the same hash.
/// </summary>
public sealed class AssetBundleWriter
{
    /// <summary>
    /// A new zip entry otherwise carries the current time, which would change the bytes and the
    /// hash from run to run.
    /// </summary>
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Holds the caller's arrays without copying them, so they must stay unchanged until ToBytes
    /// has run.
    /// </summary>
    private readonly List<(BundleAsset Asset, byte[] Data)> _assets = new();

    public int Count => _assets.Count;

    public AssetBundleWriter Add(string name, BundleAssetType type, byte[] data, string? extension = null)
    {
        if (!BundleNames.IsValidAssetName(name)) throw new ArgumentException("asset name not allowed: " + name, nameof(name));
        // Name and type together are the key, so a texture and an atlas may share a name.
        if (_assets.Any(a => a.Asset.Name == name && a.Asset.Type == type)) throw new ArgumentException("asset added twice: " + name, nameof(name));
        // Numbering by position keeps entries distinct even when names are shared: a texture added
        // third becomes a/2.png.
        var entry = "a/" + _assets.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + (extension ?? DefaultExtension(type));
        _assets.Add((new BundleAsset(name, type, entry, data.Length), data));
        return this;
    }

    public AssetBundleWriter AddText(string name, BundleAssetType type, string text) => Add(name, type, Encoding.UTF8.GetBytes(text));

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        // Disposing the archive writes its central directory, so the bytes are taken only after
        // this block.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, AssetBundle.TableOfContents, TableBytes(), CompressionLevel.Optimal);
            foreach (var (asset, data) in _assets)
                // PNG and sound files are compressed already.
                Write(zip, asset.Entry, data, asset.Type is BundleAssetType.Texture or BundleAssetType.Audio ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        return ms.ToArray();
    }

    private byte[] TableBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", AssetBundle.FormatVersion);
            w.WriteStartArray("assets");
            foreach (var (asset, _) in _assets)
            {
                w.WriteStartObject();
                w.WriteString("name", asset.Name);
                w.WriteString("type", BundleAssetTypes.Word(asset.Type));
                w.WriteString("entry", asset.Entry);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static void Write(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var e = zip.CreateEntry(name, level);
        // Must come before Open: a zip being created refuses a new time once the entry was opened
        // for writing.
        e.LastWriteTime = FixedTime;
        using var s = e.Open();
        s.Write(data);
    }

    private static string DefaultExtension(BundleAssetType type) => type switch
    {
        BundleAssetType.Texture => ".png",
        BundleAssetType.Audio => ".wav",
        BundleAssetType.Bytes => ".bin",
        BundleAssetType.Text => ".txt",
        _ => ".json",
    };
}
