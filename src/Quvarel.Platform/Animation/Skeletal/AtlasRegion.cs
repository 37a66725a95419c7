using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// A named picture inside an atlas page. Pictures are packed trimmed: <see cref="OffsetX"/>/<see cref="OffsetY"/>
/// place the packed pixels inside the untrimmed picture (from its bottom-left), so attachments keep their size.
/// </summary>
public sealed class AtlasRegion
{
    public AtlasRegion(string name, Texture2D? page, int x, int y, int width, int height)
    {
        Name = name;
        Page = page;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        OriginalWidth = width;
        OriginalHeight = height;
    }

    public string Name { get; }
    /// <summary>Null when the page image could not be read; the attachment then draws nothing.</summary>
    public Texture2D? Page { get; internal set; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public int OriginalWidth { get; set; }
    public int OriginalHeight { get; set; }
    public int OffsetX { get; set; }
    public int OffsetY { get; set; }
    internal int PageWidth { get; set; } = 1;
    internal int PageHeight { get; set; } = 1;

    public float U => (float)X / PageWidth;
    public float V => (float)Y / PageHeight;
    public float U2 => (float)(X + Width) / PageWidth;
    public float V2 => (float)(Y + Height) / PageHeight;
}
