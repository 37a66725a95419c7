/*
 * Gathers named bitmaps and lays them out on a single page, saved as a PNG beside a JSON file that
 * gives each picture's rectangle. Add collects the pictures, Has and Size answer questions about
 * them, and Write places everything added so far.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quvarel.Tools.CastPainter;

/// <summary>Packs painted pictures into one page (shelves, tallest first) and writes the page PNG and our atlas file.</summary>
public sealed class AtlasPacker
{
    /// <summary>
    /// Holds references, so the bitmaps must stay undisposed until Write has drawn them.
    /// </summary>
    private readonly List<(string Name, SKBitmap Bitmap)> _pictures = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _names;

    public void Add(string name, SKBitmap bitmap)
    {
        if (!_names.Add(name)) throw new InvalidOperationException("picture painted twice: " + name);
        _pictures.Add((name, bitmap));
    }

    public bool Has(string name) => _names.Contains(name);

    public (int W, int H) Size(string name)
    {
        // Throws for an unknown name; Has can be asked first.
        var b = _pictures.First(p => p.Name == name).Bitmap;
        return (b.Width, b.Height);
    }

    public void Write(string folder, string name)
    {
        const int pad = 2;
        // With falling heights, the first picture on a shelf sets its height. The name breaks
        // ties, so the layout does not depend on the order of adding.
        var order = _pictures.OrderByDescending(p => p.Bitmap.Height).ThenBy(p => p.Name, StringComparer.Ordinal).ToList();
        var area = order.Sum(p => (p.Bitmap.Width + pad) * (p.Bitmap.Height + pad));
        // Doubles until a square page would hold 1.3 times the padded area, up to 4096. An area of
        // 100000 needs 130000, so 256 (65536) grows to 512.
        var width = 256;
        while (width * width < area * 1.3 && width < 4096) width *= 2;
        var places = new List<(string Name, SKBitmap B, int X, int Y)>();
        int x = pad, y = pad, shelf = 0;
        foreach (var (n, b) in order)
        {
            if (x + b.Width + pad > width)
            {
                x = pad;
                y += shelf + pad;
                shelf = 0;
            }
            places.Add((n, b, x, y));
            x += b.Width + pad;
            shelf = Math.Max(shelf, b.Height);
        }
        // The last shelf is not yet counted in y, so it is added here: y = 130 with a shelf of 60
        // needs 192 and gives 256.
        var height = 64;
        while (height < y + shelf + pad) height *= 2;
        using var page = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(page))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var p in places) canvas.DrawBitmap(p.B, p.X, p.Y);
        }
        var image = name + ".png";
        using (var data = page.Encode(SKEncodedImageFormat.Png, 100))
        using (var f = File.Create(Path.Combine(folder, image))) data.SaveTo(f);
        var regions = new JsonArray();
        foreach (var p in places.OrderBy(p => p.Name, StringComparer.Ordinal))
            regions.Add(new JsonObject { ["name"] = p.Name, ["page"] = 0, ["x"] = p.X, ["y"] = p.Y, ["w"] = p.B.Width, ["h"] = p.B.Height });
        var atlas = new JsonObject
        {
            ["pages"] = new JsonArray(new JsonObject { ["image"] = image, ["width"] = width, ["height"] = height }),
            ["regions"] = regions,
        };
        File.WriteAllText(Path.Combine(folder, name + ".atlas.json"), atlas.ToJsonString());
    }
}
