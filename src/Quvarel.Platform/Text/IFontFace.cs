namespace Quvarel.Platform.Text;

/// <summary>
/// One font file in one style, measured at whole pixel sizes. Metrics need no window: the layout runs the same
/// headless as on screen. Sizes are loaded when first asked for.
/// </summary>
public interface IFontFace
{
    /// <summary>A name for logs ("DejaVu Sans Bold").</summary>
    string Name { get; }

    /// <summary>The script this face was chosen for.</summary>
    FontScript Script { get; }

    /// <summary>The style the file itself has (a regular file asked to stand in for bold reports Normal).</summary>
    FontStyle Style { get; }

    /// <summary>True when the file maps <paramref name="codepoint"/> to a glyph of its own.</summary>
    bool HasGlyph(int codepoint);

    FaceMetrics GetFaceMetrics(int pixelSize);

    /// <summary>The glyph's metrics; a code point the face lacks measures as zero.</summary>
    GlyphMetrics GetGlyph(int codepoint, int pixelSize);

    /// <summary>Loads the metrics of several glyphs at once (a face may do one load per call instead of one per glyph).</summary>
    void Prefetch(IReadOnlyCollection<int> codepoints, int pixelSize);
}
