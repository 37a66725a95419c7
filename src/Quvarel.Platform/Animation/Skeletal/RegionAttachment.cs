using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// A picture from an atlas region placed on a slot's bone: offset, rotation, scale and size in skeleton units.
/// The four corner offsets (bottom-left, top-left, top-right, bottom-right, relative to the bone) are kept up to date
/// by <see cref="UpdateOffset"/> so drawing only transforms them.
/// </summary>
public sealed class RegionAttachment
{
    public RegionAttachment(string name, AtlasRegion? region)
    {
        Name = name;
        Path = name;
        Region = region;
    }

    public string Name { get; }
    public string Path { get; set; }
    public AtlasRegion? Region { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    public float Width { get; set; }
    public float Height { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Corner offsets x0,y0 .. x3,y3: bottom-left, top-left, top-right, bottom-right.</summary>
    public float[] Offset { get; } = new float[8];

    public void UpdateOffset()
    {
        var r = Region;
        float regionScaleX = 1f, regionScaleY = 1f, left = -Width / 2f, bottom = -Height / 2f, right = Width / 2f, top = Height / 2f;
        if (r != null && r.OriginalWidth > 0 && r.OriginalHeight > 0)
        {
            // A trimmed picture covers only part of the untrimmed rectangle.
            regionScaleX = Width / r.OriginalWidth;
            regionScaleY = Height / r.OriginalHeight;
            left = -Width / 2f + r.OffsetX * regionScaleX;
            bottom = -Height / 2f + r.OffsetY * regionScaleY;
            right = left + r.Width * regionScaleX;
            top = bottom + r.Height * regionScaleY;
        }
        left *= ScaleX; right *= ScaleX; bottom *= ScaleY; top *= ScaleY;
        var rad = Rotation * MathF.PI / 180f;
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        float lc = left * cos + X, ls = left * sin, rc = right * cos + X, rs = right * sin;
        float bc = bottom * cos + Y, bs = bottom * sin, tc = top * cos + Y, ts = top * sin;
        Offset[0] = lc - bs; Offset[1] = bc + ls;
        Offset[2] = lc - ts; Offset[3] = tc + ls;
        Offset[4] = rc - ts; Offset[5] = tc + rs;
        Offset[6] = rc - bs; Offset[7] = bc + rs;
    }

    /// <summary>Copies the corner offsets of another attachment (a replacement that fills the same quad).</summary>
    public void CopyOffsetFrom(RegionAttachment other) => Array.Copy(other.Offset, Offset, 8);

    public RegionAttachment Copy()
    {
        var c = new RegionAttachment(Name, Region)
        {
            Path = Path, X = X, Y = Y, Rotation = Rotation, ScaleX = ScaleX, ScaleY = ScaleY, Width = Width, Height = Height, Color = Color,
        };
        c.CopyOffsetFrom(this);
        return c;
    }
}
