using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// A part of a texture to draw: its rectangle in texture pixels (origin top-left, as the pixels are stored),
/// a pivot (0..1 from the bottom-left), pixels per unit and nine-slice borders in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite rect {rect} does not fit a {texture.Width}x{texture.Height} texture");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = ClampBorder(border, rect);
        Name = name;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }
    public string Name { get; set; }

    public bool HasBorder => Border != Vector4.Zero;
    /// <summary>Size in pixels.</summary>
    public Vector2 Size => Rect.Size;
    /// <summary>Size in world units (pixels / pixels per unit).</summary>
    public Vector2 BoundsSize => Rect.Size / PixelsPerUnit;

    /// <summary>The whole texture as one sprite, pivot in the middle.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name ?? texture.Name);

    /// <summary>Loads a PNG or JPEG file into a sprite; null (and a logged error) when it cannot be read.</summary>
    public static Sprite? Load(string path, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        var texture = ImageCodec.LoadFile(path);
        if (texture == null) return null;
        texture.Name = Path.GetFileNameWithoutExtension(path);
        return Create(texture, pixelsPerUnit, border);
    }

    public override string ToString() => $"{Name} {Rect}";

    private static Vector4 ClampBorder(Vector4 b, Rect r)
    {
        var x = Math.Clamp(b.X, 0, r.Width);
        var z = Math.Clamp(b.Z, 0, r.Width - x);
        var y = Math.Clamp(b.Y, 0, r.Height);
        var w = Math.Clamp(b.W, 0, r.Height - y);
        return new Vector4(x, y, z, w);
    }
}
