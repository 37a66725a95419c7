namespace Quvarel.Platform.Text;

/// <summary>
/// One glyph at one pixel size. <see cref="OffsetX"/> and <see cref="OffsetY"/> place the glyph's bitmap relative to the
/// pen position at the top of the line (the baseline lies <see cref="FaceMetrics.Ascent"/> below that top).
/// </summary>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height)
{
    public GlyphMetrics Scaled(float s) => new(Advance * s, OffsetX * s, OffsetY * s, Width * s, Height * s);
}
