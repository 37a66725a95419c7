/*
 * Turns a JSON atlas description into a lookup from region name to a rectangle on a page texture.
 * Load reads the text under a size cap and passes it to Parse, which adds the pages first and then
 * the regions, since each region refers to its page by index. Parse throws on malformed input,
 * while Load logs the listed failures and returns null. A page may have no texture, and its
 * regions then still carry their geometry.
 */
using System.Text.Json;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// Pictures packed into page images, found by name. Our atlas file is JSON:
/// <c>{"pages":[{"image":"name.png","width":W,"height":H}],"regions":[{"name":"head","page":0,"x":0,"y":0,"w":64,"h":64,
/// "ow":70,"oh":70,"ox":3,"oy":3}]}</c>; x and y are the top-left pixel in the page, ow/oh/ox/oy the untrimmed size and
/// offset (optional).
/// </summary>
public sealed class TextureAtlas
{
    public const int MaxRegions = 4096;
    public const int MaxPageSize = 8192;

    /// <summary>Largest atlas file read (real ones are a few hundred kilobytes).</summary>
    public const long MaxFileBytes = 8 << 20;

    /// <summary>
    /// Keys compare by exact character, so "Head" and "head" are two regions.
    /// </summary>
    private readonly Dictionary<string, AtlasRegion> _regions = new(StringComparer.Ordinal);
    /// <summary>
    /// A region's page number is an index into this list, so a page without a texture still takes
    /// an entry, as null.
    /// </summary>
    private readonly List<Texture2D?> _pages = new();

    public TextureAtlas(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<Texture2D?> Pages => _pages;
    public IEnumerable<AtlasRegion> Regions => _regions.Values;

    public AtlasRegion? FindRegion(string name) => _regions.GetValueOrDefault(name);

    public int AddPage(Texture2D? page)
    {
        _pages.Add(page);
        return _pages.Count - 1;
    }

    /// <summary>
    /// The page must have been added already: its texture is taken from the list here, and an index
    /// out of range throws. Adding a name again replaces the earlier region.
    /// </summary>
    public AtlasRegion AddRegion(string name, int page, int x, int y, int width, int height, int pageWidth, int pageHeight)
    {
        var r = new AtlasRegion(name, _pages[page], x, y, width, height) { PageWidth = Math.Max(1, pageWidth), PageHeight = Math.Max(1, pageHeight) };
        _regions[name] = r;
        return r;
    }

    /// <summary>Reads an atlas file and its page images; a broken file is logged and gives null.</summary>
    public static TextureAtlas? Load(string path)
    {
        try
        {
            if (!SafeFile.TryReadAllText(path, MaxFileBytes, out var text, out var error)) throw new SkeletonFormatException(error ?? "unreadable");
            return Parse(text, Path.GetFileNameWithoutExtension(path), Path.GetDirectoryName(path) ?? ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or SkeletonFormatException)
        {
            // Other exception types pass through to the caller.
            Debug.LogError($"Atlas {path} refused: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses atlas text; page images are read from <paramref name="folder"/> (null: no images, geometry only).</summary>
    public static TextureAtlas Parse(string json, string name, string? folder)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException("atlas is not an object");
        var atlas = new TextureAtlas(name);
        // Declared page sizes, index for index with the atlas's pages; regions are checked against
        // these because a page's texture can be null.
        var sizes = new List<(int W, int H)>();
        if (!root.TryGetProperty("pages", out var pages) || pages.ValueKind != JsonValueKind.Array || pages.GetArrayLength() == 0)
            throw new SkeletonFormatException("atlas has no pages");
        foreach (var p in pages.EnumerateArray())
        {
            var image = JsonRead.String(p, "image", "");
            var w = JsonRead.Int(p, "width", 0);
            var h = JsonRead.Int(p, "height", 0);
            if (w <= 0 || h <= 0 || w > MaxPageSize || h > MaxPageSize) throw new SkeletonFormatException($"page \"{image}\" has a bad size {w}x{h}");
            // The name is joined to the folder below, and a rooted name would make Path.Combine
            // drop the folder. The ".." test matches anywhere, so "a..b.png" is refused too.
            if (image.Length == 0 || image.Contains("..") || Path.IsPathRooted(image) || image.IndexOfAny(['/', '\\']) >= 0)
                throw new SkeletonFormatException($"page image name \"{image}\" is not a plain file name");
            Texture2D? tex = null;
            if (folder != null)
            {
                tex = ImageCodec.LoadFile(Path.Combine(folder, image));
                // Region pixels are given relative to the declared size, so an image of another
                // size would show the wrong parts. It is dropped, but the page is still added and
                // later indices hold.
                if (tex != null && (tex.Width != w || tex.Height != h))
                {
                    Debug.LogError($"Atlas {name}: page {image} is {tex.Width}x{tex.Height}, the atlas says {w}x{h}");
                    tex = null;
                }
                if (tex != null) tex.Name = name + "/" + image;
            }
            atlas.AddPage(tex);
            sizes.Add((w, h));
        }
        // An empty regions array is accepted, unlike an empty pages array.
        if (!root.TryGetProperty("regions", out var regions) || regions.ValueKind != JsonValueKind.Array) throw new SkeletonFormatException("atlas has no regions");
        if (regions.GetArrayLength() > MaxRegions) throw new SkeletonFormatException("atlas has too many regions");
        foreach (var r in regions.EnumerateArray())
        {
            var rn = JsonRead.String(r, "name", "");
            if (rn.Length == 0) throw new SkeletonFormatException("a region has no name");
            var page = JsonRead.Int(r, "page", 0);
            if (page < 0 || page >= sizes.Count) throw new SkeletonFormatException($"region \"{rn}\" names page {page}");
            // The defaults fail the check below, so leaving out any of the four refuses the atlas.
            int x = JsonRead.Int(r, "x", -1), y = JsonRead.Int(r, "y", -1), w = JsonRead.Int(r, "w", 0), h = JsonRead.Int(r, "h", 0);
            var (pw, ph) = sizes[page];
            if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > pw || y + h > ph) throw new SkeletonFormatException($"region \"{rn}\" lies outside its page");
            var region = atlas.AddRegion(rn, page, x, y, w, h, pw, ph);
            // The untrimmed size is never below the packed one: with w 64, an ow of 70 gives 70,
            // while 50 or a missing ow gives 64.
            region.OriginalWidth = Math.Max(w, JsonRead.Int(r, "ow", w));
            region.OriginalHeight = Math.Max(h, JsonRead.Int(r, "oh", h));
            region.OffsetX = JsonRead.Int(r, "ox", 0);
            region.OffsetY = JsonRead.Int(r, "oy", 0);
        }
        return atlas;
    }
}
