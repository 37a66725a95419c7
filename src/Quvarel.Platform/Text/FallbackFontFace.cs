namespace Quvarel.Platform.Text;

/// <summary>
/// Built-in metrics for when no font file can be read at all: fixed proportions of the size, the same on every
/// machine, so layout stays deterministic. It claims every glyph, so nothing falls through it.
/// </summary>
public sealed class FallbackFontFace : IFontFace
{
    public const float AscentRatio = 0.8f;
    public const float DescentRatio = 0.2f;

    public static readonly FallbackFontFace Instance = new();

    public string Name => "built-in metrics";
    public FontScript Script => FontScript.Latin;
    public FontStyle Style => FontStyle.Normal;

    public bool HasGlyph(int codepoint) => true;

    public FaceMetrics GetFaceMetrics(int pixelSize) => new(pixelSize * AscentRatio, pixelSize * DescentRatio, 0);

    public GlyphMetrics GetGlyph(int codepoint, int pixelSize)
    {
        var advance = AdvanceRatio(codepoint) * pixelSize;
        if (IsBlank(codepoint)) return new GlyphMetrics(advance, 0, 0, 0, 0);
        // A box from the cap line to the baseline, inset a little, stands for the glyph.
        return new GlyphMetrics(advance, advance * 0.1f, pixelSize * 0.1f, advance * 0.8f, pixelSize * (AscentRatio - 0.1f));
    }

    public void Prefetch(IReadOnlyCollection<int> codepoints, int pixelSize) { }

    /// <summary>Advance as a share of the size: narrow punctuation, wide capitals, full-width ideographs.</summary>
    public static float AdvanceRatio(int codepoint)
    {
        if (codepoint is '\t') return 1.2f;
        if (codepoint is ' ' or 0x00A0) return 0.3f;
        if (codepoint < 0x20 || codepoint is 0x200B or 0x200C or 0x200D or 0x200E or 0x200F or 0xFEFF) return 0f;
        if (GlyphSets.IsWide(codepoint)) return 1f;
        if (codepoint is 'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';') return 0.3f;
        if (codepoint is 'm' or 'w' or 'M' or 'W') return 0.8f;
        if (codepoint is >= 'A' and <= 'Z') return 0.65f;
        return 0.55f;
    }

    private static bool IsBlank(int cp) => cp <= 0x20 || cp == 0x00A0 || (cp >= 0x2000 && cp <= 0x200F) || cp == 0x3000 || cp == 0xFEFF;
}
