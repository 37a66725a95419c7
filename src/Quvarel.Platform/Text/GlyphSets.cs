namespace Quvarel.Platform.Text;

/// <summary>
/// The code points each writing system needs. <see cref="Coverage"/> says which characters belong to a script
/// (used to pick a fallback font); <see cref="Preload"/> is the small set worth rasterising up front — the large
/// ideograph and syllable blocks are loaded glyph by glyph as texts use them.
/// </summary>
public static class GlyphSets
{
    private static readonly CodepointRange[] LatinRanges =
    [
        new(0x0020, 0x007E), new(0x00A0, 0x024F), new(0x1E00, 0x1EFF), new(0x2000, 0x206F), new(0x20A0, 0x20BF),
        new(0x2100, 0x214F), new(0x2190, 0x21FF), new(0x2200, 0x22FF), new(0x25A0, 0x25FF), new(0x2600, 0x26FF),
    ];

    // Ĵ (U+0134) is taller than the line box in common fonts and makes the rasteriser warn at every size;
    // like any other character it is still loaded when a text uses it.
    private static readonly CodepointRange[] LatinPreload =
    [
        new(0x0020, 0x007E), new(0x00A0, 0x0133), new(0x0135, 0x017F), new(0x2010, 0x2026), new(0x20AC, 0x20AC),
        new(0x25A1, 0x25A1),
    ];

    private static readonly CodepointRange[] GreekRanges = [new(0x0370, 0x03FF), new(0x1F00, 0x1FFF)];
    private static readonly CodepointRange[] GreekPreload = [new(0x0386, 0x03CE)];

    private static readonly CodepointRange[] CyrillicRanges = [new(0x0400, 0x052F), new(0x2DE0, 0x2DFF), new(0xA640, 0xA69F)];
    private static readonly CodepointRange[] CyrillicPreload = [new(0x0400, 0x045F)];

    private static readonly CodepointRange[] ArabicRanges =
        [new(0x0600, 0x06FF), new(0x0750, 0x077F), new(0x08A0, 0x08FF), new(0xFB50, 0xFDFF), new(0xFE70, 0xFEFF)];

    // Shaped text is drawn from the presentation forms, so those are what gets rasterised.
    private static readonly CodepointRange[] ArabicPreload =
        [new(0x060C, 0x060C), new(0x061B, 0x061F), new(0x0660, 0x066C), new(0x064B, 0x0652), new(0xFE80, 0xFEFC)];

    private static readonly CodepointRange[] HebrewRanges = [new(0x0590, 0x05FF), new(0xFB1D, 0xFB4F)];
    private static readonly CodepointRange[] HebrewPreload = [new(0x05D0, 0x05EA)];

    private static readonly CodepointRange[] CjkShared =
    [
        new(0x2E80, 0x2FDF), new(0x3000, 0x303F), new(0x3200, 0x33FF), new(0x3400, 0x4DBF), new(0x4E00, 0x9FFF),
        new(0xF900, 0xFAFF), new(0xFE30, 0xFE4F), new(0xFF00, 0xFFEF), new(0x20000, 0x2FA1F),
    ];

    private static readonly CodepointRange[] KanaRanges = [new(0x3040, 0x309F), new(0x30A0, 0x30FF), new(0x31F0, 0x31FF)];
    private static readonly CodepointRange[] HangulRanges = [new(0x1100, 0x11FF), new(0x3130, 0x318F), new(0xA960, 0xA97F), new(0xAC00, 0xD7AF)];

    private static readonly CodepointRange[] JapaneseRanges = [.. KanaRanges, .. CjkShared];
    private static readonly CodepointRange[] KoreanRanges = [.. HangulRanges, .. CjkShared];
    private static readonly CodepointRange[] ChineseRanges = [new(0x3100, 0x312F), .. CjkShared];

    // 〱 and 〲 are vertical-only marks taller than the line; they are loaded only if a text uses them.
    private static readonly CodepointRange[] CjkPunctuation = [new(0x3000, 0x3030), new(0x3033, 0x303F), new(0xFF01, 0xFF5E)];
    private static readonly CodepointRange[] JapanesePreload = [.. CjkPunctuation, new(0x3041, 0x3096), new(0x30A1, 0x30FC)];
    private static readonly CodepointRange[] KoreanPreload = [.. CjkPunctuation, new(0x3131, 0x318E)];
    private static readonly CodepointRange[] ChinesePreload = CjkPunctuation;

    /// <summary>Every code point that belongs to the script.</summary>
    public static IReadOnlyList<CodepointRange> Coverage(FontScript script) => script switch
    {
        FontScript.Latin => LatinRanges,
        FontScript.Greek => GreekRanges,
        FontScript.Cyrillic => CyrillicRanges,
        FontScript.Arabic => ArabicRanges,
        FontScript.Hebrew => HebrewRanges,
        FontScript.Japanese => JapaneseRanges,
        FontScript.Korean => KoreanRanges,
        FontScript.ChineseSimplified or FontScript.ChineseTraditional => ChineseRanges,
        _ => LatinRanges,
    };

    /// <summary>The glyphs to rasterise when a face is first used at a size.</summary>
    public static IReadOnlyList<CodepointRange> Preload(FontScript script) => script switch
    {
        FontScript.Latin => LatinPreload,
        FontScript.Greek => GreekPreload,
        FontScript.Cyrillic => CyrillicPreload,
        FontScript.Arabic => ArabicPreload,
        FontScript.Hebrew => HebrewPreload,
        FontScript.Japanese => JapanesePreload,
        FontScript.Korean => KoreanPreload,
        FontScript.ChineseSimplified or FontScript.ChineseTraditional => ChinesePreload,
        _ => LatinPreload,
    };

    /// <summary>The code points of <see cref="Preload"/> as one array.</summary>
    public static int[] PreloadCodepoints(FontScript script)
    {
        var ranges = Preload(script);
        var list = new List<int>();
        foreach (var r in ranges)
            for (var c = r.First; c <= r.Last; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>
    /// The scripts whose fonts may hold <paramref name="codepoint"/>, best first. Ideographs are shared by the
    /// CJK scripts, so <paramref name="preferred"/> (the current language's script) goes first when it is one of them.
    /// Empty for code points that any font may carry (Latin, symbols).
    /// </summary>
    public static IReadOnlyList<FontScript> CandidateScripts(int codepoint, FontScript preferred = FontScript.Latin)
    {
        if (In(GreekRanges, codepoint)) return [FontScript.Greek];
        if (In(CyrillicRanges, codepoint)) return [FontScript.Cyrillic];
        if (In(ArabicRanges, codepoint)) return [FontScript.Arabic];
        if (In(HebrewRanges, codepoint)) return [FontScript.Hebrew];
        if (In(KanaRanges, codepoint)) return [FontScript.Japanese];
        if (In(HangulRanges, codepoint)) return [FontScript.Korean];
        if (new CodepointRange(0x3100, 0x312F).Contains(codepoint)) return [FontScript.ChineseTraditional, FontScript.ChineseSimplified];
        if (In(CjkShared, codepoint))
        {
            var order = new List<FontScript>(5);
            if (IsCjk(preferred)) order.Add(preferred);
            foreach (var s in CjkOrder)
                if (s != preferred) order.Add(s);
            return order;
        }
        return [];
    }

    /// <summary>True for ideographs, kana, Hangul and full-width forms, which take a full em and may break anywhere.</summary>
    public static bool IsWide(int codepoint) =>
        In(CjkShared, codepoint) || In(KanaRanges, codepoint) || (codepoint >= 0xAC00 && codepoint <= 0xD7AF) ||
        (codepoint >= 0x3130 && codepoint <= 0x318F);

    public static bool IsCjk(FontScript script) => script is FontScript.Japanese or FontScript.Korean
        or FontScript.ChineseSimplified or FontScript.ChineseTraditional;

    private static readonly FontScript[] CjkOrder =
        [FontScript.Japanese, FontScript.ChineseSimplified, FontScript.ChineseTraditional, FontScript.Korean];

    private static bool In(CodepointRange[] ranges, int cp)
    {
        foreach (var r in ranges)
            if (r.Contains(cp)) return true;
        return false;
    }
}
