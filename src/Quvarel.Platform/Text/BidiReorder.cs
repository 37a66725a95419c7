using System.Globalization;
using System.Text;

namespace Quvarel.Platform.Text;

/// <summary>
/// Display order for one line of mixed right-to-left and left-to-right text, after the Unicode bidirectional
/// algorithm without explicit embeddings: Latin words and numbers (with their separators, such as "12:30" or
/// "1,5") stay left to right inside right-to-left text, neutrals between them take the direction of their
/// neighbours, and brackets are mirrored where they run right to left.
/// </summary>
public static class BidiReorder
{
    private enum Bidi : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON }

    private static readonly Dictionary<int, int> Mirrors = BuildMirrors();

    /// <summary>True when the text holds any right-to-left letter (Arabic, Hebrew and their presentation forms).</summary>
    public static bool ContainsRightToLeft(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var r in text.EnumerateRunes())
            if (IsRightToLeft(r.Value)) return true;
        return false;
    }

    public static bool ContainsRightToLeft(ReadOnlySpan<int> codepoints)
    {
        foreach (var cp in codepoints)
            if (IsRightToLeft(cp)) return true;
        return false;
    }

    /// <summary>True for strong right-to-left letters.</summary>
    public static bool IsRightToLeft(int codepoint) => Classify(codepoint) is Bidi.R or Bidi.AL;

    /// <summary>The mirrored bracket of <paramref name="codepoint"/>, or the code point itself.</summary>
    public static int Mirror(int codepoint) => Mirrors.TryGetValue(codepoint, out var m) ? m : codepoint;

    /// <summary>
    /// Fills <paramref name="order"/> with the logical index shown at each visual position (left to right) and
    /// <paramref name="levels"/> with each logical character's embedding level (odd = right to left, so mirror it).
    /// <paramref name="rightToLeft"/> is the line's base direction. Both spans are as long as <paramref name="codepoints"/>.
    /// </summary>
    public static void VisualOrder(ReadOnlySpan<int> codepoints, bool rightToLeft, Span<int> order, Span<byte> levels)
    {
        var n = codepoints.Length;
        if (order.Length < n || levels.Length < n) throw new ArgumentException("order and levels must be as long as the text");
        var e = rightToLeft ? Bidi.R : Bidi.L;
        var original = new Bidi[n];
        var t = new Bidi[n];
        for (var i = 0; i < n; i++) original[i] = t[i] = Classify(codepoints[i]);

        // W1: marks take the type of what they sit on.
        for (var i = 0; i < n; i++)
            if (t[i] == Bidi.NSM) t[i] = i == 0 ? e : t[i - 1];
        // W2, W3: numbers after Arabic letters are Arabic numbers; Arabic letters are then plain right-to-left.
        var strong = e;
        for (var i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R or Bidi.AL) strong = t[i];
            else if (t[i] == Bidi.EN && strong == Bidi.AL) t[i] = Bidi.AN;
        }
        for (var i = 0; i < n; i++)
            if (t[i] == Bidi.AL) t[i] = Bidi.R;
        // W4: one separator between two numbers of a kind joins them.
        for (var i = 1; i < n - 1; i++)
        {
            if (t[i] == Bidi.ES && t[i - 1] == Bidi.EN && t[i + 1] == Bidi.EN) t[i] = Bidi.EN;
            else if (t[i] == Bidi.CS && t[i - 1] == t[i + 1] && t[i - 1] is Bidi.EN or Bidi.AN) t[i] = t[i - 1];
        }
        // W5: currency and percent signs next to a number belong to it.
        for (var i = 0; i < n; i++)
        {
            if (t[i] != Bidi.ET) continue;
            var j = i;
            while (j < n && t[j] == Bidi.ET) j++;
            if ((i > 0 && t[i - 1] == Bidi.EN) || (j < n && t[j] == Bidi.EN))
                for (var k = i; k < j; k++) t[k] = Bidi.EN;
            i = j - 1;
        }
        // W6: leftover separators are neutral. W7: numbers in left-to-right context are left-to-right.
        for (var i = 0; i < n; i++)
            if (t[i] is Bidi.ES or Bidi.ET or Bidi.CS) t[i] = Bidi.ON;
        strong = e;
        for (var i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R) strong = t[i];
            else if (t[i] == Bidi.EN && strong == Bidi.L) t[i] = Bidi.L;
        }
        // N1, N2: neutrals between two of one direction (numbers count as right-to-left) take it, others the base.
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i])) continue;
            var j = i;
            while (j < n && IsNeutral(t[j])) j++;
            var before = i == 0 ? e : Direction(t[i - 1]);
            var after = j == n ? e : Direction(t[j]);
            var dir = before == after ? before : e;
            for (var k = i; k < j; k++) t[k] = dir;
            i = j - 1;
        }
        // I1, I2.
        var baseLevel = (byte)(rightToLeft ? 1 : 0);
        for (var i = 0; i < n; i++)
        {
            levels[i] = (t[i], rightToLeft) switch
            {
                (Bidi.L, false) => 0,
                (Bidi.R, false) => 1,
                (_, false) => 2, // EN, AN
                (Bidi.R, true) => 1,
                _ => 2, // L, EN, AN in right-to-left text
            };
        }
        // L1: whitespace at the end of the line, and before tabs, goes back to the base level.
        for (var i = n - 1; i >= 0 && IsTrailingWhite(original[i]); i--) levels[i] = baseLevel;
        for (var i = 0; i < n; i++)
        {
            if (original[i] != Bidi.S && original[i] != Bidi.B) continue;
            levels[i] = baseLevel;
            for (var k = i - 1; k >= 0 && IsTrailingWhite(original[k]); k--) levels[k] = baseLevel;
        }
        // L2: reverse runs from the highest level down to the lowest odd level.
        byte max = 0, minOdd = byte.MaxValue;
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
            if (levels[i] > max) max = levels[i];
            if ((levels[i] & 1) != 0 && levels[i] < minOdd) minOdd = levels[i];
        }
        if (minOdd == byte.MaxValue) minOdd = (byte)(max >= 2 ? 1 : 2);
        if (max == 0) return;
        Span<byte> visualLevels = n <= 512 ? stackalloc byte[n] : new byte[n];
        levels[..n].CopyTo(visualLevels);
        for (var level = max; level >= minOdd && level > 0; level--)
        {
            for (var i = 0; i < n; i++)
            {
                if (visualLevels[i] < level) continue;
                var j = i;
                while (j < n && visualLevels[j] >= level) j++;
                order[i..j].Reverse();
                visualLevels[i..j].Reverse();
                i = j;
            }
        }
        // L3: reversal put the marks of a right-to-left letter before it; glyphs are drawn left to right with the
        // marks over the glyph just drawn, so the letter goes first again and its marks follow in logical order.
        for (var v = 0; v < n; v++)
        {
            if (!IsRtlMark(original, levels, order[v])) continue;
            var end = v;
            while (end < n && IsRtlMark(original, levels, order[end])) end++;
            if (end < n)
            {
                var letter = order[end];
                for (var k = end; k > v; k--) order[k] = order[k - 1];
                order[v] = letter;
                order[(v + 1)..(end + 1)].Reverse();
            }
            v = end;
        }
    }

    private static bool IsRtlMark(Bidi[] original, Span<byte> levels, int i) => original[i] == Bidi.NSM && (levels[i] & 1) != 0;

    /// <summary>The line in display order, brackets mirrored where they run right to left. No letter joining.</summary>
    public static string ToVisual(string line, bool rightToLeft)
    {
        if (string.IsNullOrEmpty(line)) return line ?? "";
        var cps = new List<int>(line.Length);
        foreach (var r in line.EnumerateRunes()) cps.Add(r.Value);
        var order = new int[cps.Count];
        var levels = new byte[cps.Count];
        VisualOrder(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cps), rightToLeft, order, levels);
        var sb = new StringBuilder(line.Length);
        foreach (var i in order)
        {
            var cp = (levels[i] & 1) != 0 ? Mirror(cps[i]) : cps[i];
            sb.Append(char.ConvertFromUtf32(cp));
        }
        return sb.ToString();
    }

    private static bool IsNeutral(Bidi b) => b is Bidi.B or Bidi.S or Bidi.WS or Bidi.ON or Bidi.BN;
    private static bool IsTrailingWhite(Bidi b) => b is Bidi.WS or Bidi.BN or Bidi.S;
    private static Bidi Direction(Bidi b) => b == Bidi.L ? Bidi.L : Bidi.R;

    private static Bidi Classify(int cp)
    {
        switch (cp)
        {
            case >= '0' and <= '9': return Bidi.EN;
            case '+' or '-' or 0x2212 or 0x207A or 0x207B or 0x208A or 0x208B or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D: return Bidi.ES;
            case '#' or '$' or '%' or >= 0xA2 and <= 0xA5 or 0xB0 or 0xB1 or 0x066A or >= 0x2030 and <= 0x2034
                or >= 0x20A0 and <= 0x20CF or 0x212E or 0x2213 or 0xFE5F or 0xFE69 or 0xFE6A or 0xFF03 or 0xFF04 or 0xFF05:
                return Bidi.ET;
            case ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55
                or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A: return Bidi.CS;
            case '\t' or 0x0B or 0x1F: return Bidi.S;
            case '\n' or '\r' or >= 0x1C and <= 0x1E or 0x85 or 0x2029: return Bidi.B;
            case ' ' or 0x0C or 0x1680 or >= 0x2000 and <= 0x200A or 0x2028 or 0x205F or 0x3000: return Bidi.WS;
            case 0x200E: return Bidi.L;
            case 0x200F: return Bidi.R;
            case 0x061C: return Bidi.AL;
            case >= 0x200B and <= 0x200D or >= 0x2060 and <= 0x2069 or >= 0x202A and <= 0x202E or 0xFEFF or 0xAD: return Bidi.BN;
            case >= 0x0600 and <= 0x0605 or >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or 0x06DD or 0x08E2: return Bidi.AN;
            case >= 0x06F0 and <= 0x06F9: return Bidi.EN;
        }
        if (cp is >= 0x0591 and <= 0x05C7)
            return cp is <= 0x05BD or 0x05BF or 0x05C1 or 0x05C2 or 0x05C4 or 0x05C5 or 0x05C7 ? Bidi.NSM : Bidi.R;
        if (cp is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F or >= 0x10800 and <= 0x10FFF)
            return cp == 0xFB1E ? Bidi.NSM : Bidi.R;
        if (cp is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x08A0 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF
            or >= 0xFE70 and <= 0xFEFE or >= 0x1EE00 and <= 0x1EEFF)
            return ArabicShaper.IsMark(cp) ? Bidi.NSM : Bidi.AL;
        if (cp < 0x20 || cp == 0x7F) return Bidi.BN;
        if (!Rune.IsValid(cp)) return Bidi.ON;
        return Rune.GetUnicodeCategory(new Rune(cp)) switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse => Bidi.L,
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => Bidi.NSM,
            UnicodeCategory.Control or UnicodeCategory.Format => Bidi.BN,
            _ => Bidi.ON,
        };
    }

    private static Dictionary<int, int> BuildMirrors()
    {
        var pairs = new (int, int)[]
        {
            ('(', ')'), ('[', ']'), ('{', '}'), ('<', '>'), (0xAB, 0xBB), (0x2039, 0x203A), (0x2045, 0x2046),
            (0x207D, 0x207E), (0x208D, 0x208E), (0x2264, 0x2265), (0x2329, 0x232A), (0x3008, 0x3009), (0x300A, 0x300B),
            (0x300C, 0x300D), (0x300E, 0x300F), (0x3010, 0x3011), (0x3014, 0x3015), (0xFF08, 0xFF09), (0xFF3B, 0xFF3D),
            (0xFF5B, 0xFF5D), (0xFF1C, 0xFF1E),
        };
        var map = new Dictionary<int, int>();
        foreach (var (a, b) in pairs)
        {
            map[a] = b;
            map[b] = a;
        }
        return map;
    }
}
