namespace Quvarel.Platform.Text;

/// <summary>
/// One laid-out line: its glyphs are <see cref="GlyphCount"/> entries of <see cref="TextLayoutResult.Glyphs"/> from
/// <see cref="FirstGlyph"/>, in display order. <see cref="X"/> and <see cref="Width"/> cover the visible text (trailing
/// spaces left out); <see cref="SourceStart"/>..<see cref="SourceEnd"/> is the stretch of the marked-up string it shows.
/// </summary>
public readonly record struct TextLine(
    int FirstGlyph,
    int GlyphCount,
    float X,
    float Top,
    float Baseline,
    float Width,
    float Height,
    int SourceStart,
    int SourceEnd,
    bool RightToLeft);
