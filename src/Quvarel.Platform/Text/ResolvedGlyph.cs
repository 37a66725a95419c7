namespace Quvarel.Platform.Text;

/// <summary>
/// Which face draws a character, and as what. <see cref="Codepoint"/> differs from the asked one when no font had
/// the glyph (<see cref="Missing"/>): it is then a stand-in box the face does have.
/// </summary>
public readonly record struct ResolvedGlyph(IFontFace Face, int Codepoint, bool SyntheticBold, bool SyntheticItalic, bool Missing);
