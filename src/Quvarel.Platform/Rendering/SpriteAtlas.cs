using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>Several sprites sharing one texture, found by name.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture2D texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public int Count => _sprites.Count;
    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>Adds a sprite cut from the atlas texture (rect in texture pixels, origin top-left).</summary>
    public Sprite Add(string name, Rect rect, Vector4 border = default, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        var s = new Sprite(Texture, rect, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name);
        _sprites[name] = s;
        return s;
    }

    /// <summary>One entry to pack: a name, its pixels and its nine-slice borders.</summary>
    public readonly record struct Entry(string Name, Texture2D Texture, Vector4 Border = default, float PixelsPerUnit = 100f);

    /// <summary>
    /// Packs textures into one texture in shelves (tallest first) with transparent padding between them.
    /// The result is as wide as <paramref name="maxWidth"/> at most and as tall as it needs to be.
    /// </summary>
    public static SpriteAtlas Pack(string name, IReadOnlyList<Entry> entries, int padding = 2, int maxWidth = 2048)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count == 0) throw new ArgumentException("nothing to pack", nameof(entries));
        padding = Math.Max(0, padding);
        var order = new int[entries.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            var c = entries[b].Texture.Height.CompareTo(entries[a].Texture.Height);
            return c != 0 ? c : a.CompareTo(b);
        });

        var widest = 0;
        foreach (var e in entries) widest = Math.Max(widest, e.Texture.Width + 2 * padding);
        var width = Math.Max(widest, Math.Min(maxWidth, TotalWidthGuess(entries, padding)));

        var places = new (int X, int Y)[entries.Count];
        int x = padding, y = padding, shelf = 0;
        foreach (var i in order)
        {
            var t = entries[i].Texture;
            if (x + t.Width + padding > width)
            {
                x = padding;
                y += shelf + padding;
                shelf = 0;
            }
            places[i] = (x, y);
            x += t.Width + padding;
            shelf = Math.Max(shelf, t.Height);
        }
        var height = y + shelf + padding;

        var texture = new Texture2D(width, height) { Name = name };
        var atlas = new SpriteAtlas(name, texture);
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var (px, py) = places[i];
            var src = e.Texture;
            for (var row = 0; row < src.Height; row++)
                Buffer.BlockCopy(src.Pixels, row * src.Width * 4, texture.Pixels, ((py + row) * width + px) * 4, src.Width * 4);
            Extrude(texture, px, py, src.Width, src.Height, padding / 2);
            atlas.Add(e.Name, new Rect(px, py, src.Width, src.Height), e.Border, e.PixelsPerUnit);
        }
        texture.Apply();
        return atlas;
    }

    /// <summary>
    /// Repeats a sprite's edge pixels into the padding around it, so that smooth filtering at its edges (tiles, slices)
    /// does not pick up its neighbours.
    /// </summary>
    private static void Extrude(Texture2D t, int x, int y, int w, int h, int by)
    {
        var p = t.Pixels;
        for (var k = 1; k <= by; k++)
        {
            for (var row = y; row < y + h; row++)
            {
                Copy(p, t.Width, x, row, x - k, row);
                Copy(p, t.Width, x + w - 1, row, x + w - 1 + k, row);
            }
            for (var col = x - k; col < x + w + k; col++)
            {
                Copy(p, t.Width, col, y, col, y - k);
                Copy(p, t.Width, col, y + h - 1, col, y + h - 1 + k);
            }
        }
    }

    private static void Copy(byte[] p, int width, int fx, int fy, int tx, int ty) =>
        Buffer.BlockCopy(p, (fy * width + fx) * 4, p, (ty * width + tx) * 4, 4);

    private static int TotalWidthGuess(IReadOnlyList<Entry> entries, int padding)
    {
        // Aim for a roughly square sheet.
        long area = 0;
        foreach (var e in entries) area += (long)(e.Texture.Width + padding) * (e.Texture.Height + padding);
        return (int)Math.Ceiling(Math.Sqrt(area) * 1.1) + padding;
    }
}
