using Quvarel.Platform.Text;

namespace Quvarel.Platform.Tests.Text;

/// <summary>
/// A face with round numbers: every glyph advances one size, a space half a size; ascent 0.8 and descent 0.2 of
/// the size. <see cref="Covers"/> limits which code points it claims.
/// </summary>
internal sealed class FixedFace(string name = "fixed", Func<int, bool>? covers = null, FontStyle style = FontStyle.Normal,
    FontScript script = FontScript.Latin) : IFontFace
{
    public Func<int, bool> Covers { get; } = covers ?? (_ => true);
    public string Name { get; } = name;
    public FontScript Script { get; } = script;
    public FontStyle Style { get; } = style;

    public bool HasGlyph(int codepoint) => Covers(codepoint);
    public FaceMetrics GetFaceMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, 0);

    public GlyphMetrics GetGlyph(int codepoint, int pixelSize) =>
        !Covers(codepoint) ? default
        : codepoint is ' ' or '\t' ? new GlyphMetrics(pixelSize / 2f, 0, 0, 0, 0)
        : new GlyphMetrics(pixelSize, 0, 0, pixelSize, pixelSize);

    public void Prefetch(IReadOnlyCollection<int> codepoints, int pixelSize) { }

    public override string ToString() => Name;
}
