using Quvarel.Platform.Rendering;
namespace Quvarel.Platform.Text;

/// <summary>
/// One character placed by <see cref="TextLayout"/>, in layout units with y growing downwards from the top of the
/// rectangle. <see cref="X"/> is the pen position and <see cref="Baseline"/> the line's baseline; the glyph's own
/// bitmap box is <see cref="Font.Glyph"/> offset from (X, Baseline - Ascent). Spaces are included (an input field
/// places its caret by them); line breaks are not.
/// </summary>
public readonly record struct PositionedGlyph(
    int Codepoint,
    float X,
    float Baseline,
    float Advance,
    float Size,
    float Ascent,
    IFontFace Face,
    FontStyle Style,
    bool SyntheticBold,
    bool SyntheticItalic,
    Color Color,
    int SourceIndex,
    int Line)
{
    public float Top => Baseline - Ascent;

    public bool IsWhitespace => Codepoint is ' ' or '\t' or 0x00A0 or 0x3000 or 0x200B || Codepoint is >= 0x2000 and <= 0x200A;
}
