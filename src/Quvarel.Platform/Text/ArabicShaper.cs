using System.Text;

namespace Quvarel.Platform.Text;

/// <summary>
/// Joins Arabic letters for fonts drawn without a shaping engine: each letter becomes its isolated, initial, medial
/// or final presentation form from its neighbours, and lam followed by alef becomes one ligature. Harakat and other
/// marks are skipped when looking for neighbours and kept in place. Text stays in logical order; see
/// <see cref="BidiReorder"/> for display order.
/// </summary>
public static class ArabicShaper
{
    private enum Join : byte { None, Right, Dual, Causing, Transparent }

    // Isolated, final, initial, medial; 0 where the letter has no such form (it joins only to the letter before it).
    private static readonly Dictionary<int, (int Iso, int Fin, int Ini, int Med)> Forms = new()
    {
        [0x0621] = (0xFE80, 0, 0, 0),
        [0x0622] = (0xFE81, 0xFE82, 0, 0),
        [0x0623] = (0xFE83, 0xFE84, 0, 0),
        [0x0624] = (0xFE85, 0xFE86, 0, 0),
        [0x0625] = (0xFE87, 0xFE88, 0, 0),
        [0x0626] = (0xFE89, 0xFE8A, 0xFE8B, 0xFE8C),
        [0x0627] = (0xFE8D, 0xFE8E, 0, 0),
        [0x0628] = (0xFE8F, 0xFE90, 0xFE91, 0xFE92),
        [0x0629] = (0xFE93, 0xFE94, 0, 0),
        [0x062A] = (0xFE95, 0xFE96, 0xFE97, 0xFE98),
        [0x062B] = (0xFE99, 0xFE9A, 0xFE9B, 0xFE9C),
        [0x062C] = (0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0),
        [0x062D] = (0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4),
        [0x062E] = (0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8),
        [0x062F] = (0xFEA9, 0xFEAA, 0, 0),
        [0x0630] = (0xFEAB, 0xFEAC, 0, 0),
        [0x0631] = (0xFEAD, 0xFEAE, 0, 0),
        [0x0632] = (0xFEAF, 0xFEB0, 0, 0),
        [0x0633] = (0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4),
        [0x0634] = (0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8),
        [0x0635] = (0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC),
        [0x0636] = (0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0),
        [0x0637] = (0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4),
        [0x0638] = (0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8),
        [0x0639] = (0xFEC9, 0xFECA, 0xFECB, 0xFECC),
        [0x063A] = (0xFECD, 0xFECE, 0xFECF, 0xFED0),
        [0x0641] = (0xFED1, 0xFED2, 0xFED3, 0xFED4),
        [0x0642] = (0xFED5, 0xFED6, 0xFED7, 0xFED8),
        [0x0643] = (0xFED9, 0xFEDA, 0xFEDB, 0xFEDC),
        [0x0644] = (0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0),
        [0x0645] = (0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4),
        [0x0646] = (0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8),
        [0x0647] = (0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC),
        [0x0648] = (0xFEED, 0xFEEE, 0, 0),
        [0x0649] = (0xFEEF, 0xFEF0, 0, 0),
        [0x064A] = (0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4),
        // Persian and Urdu letters from Presentation Forms-A.
        [0x0671] = (0xFB50, 0xFB51, 0, 0),
        [0x067E] = (0xFB56, 0xFB57, 0xFB58, 0xFB59),
        [0x0686] = (0xFB7A, 0xFB7B, 0xFB7C, 0xFB7D),
        [0x0698] = (0xFB8A, 0xFB8B, 0, 0),
        [0x06A9] = (0xFB8E, 0xFB8F, 0xFB90, 0xFB91),
        [0x06AF] = (0xFB92, 0xFB93, 0xFB94, 0xFB95),
        [0x06CC] = (0xFBFC, 0xFBFD, 0xFBFE, 0xFBFF),
    };

    private const int Lam = 0x0644;

    /// <summary>Joined form of <paramref name="text"/> (logical order).</summary>
    public static string Shape(string text)
    {
        if (string.IsNullOrEmpty(text) || !NeedsShaping(text)) return text ?? "";
        var cps = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes()) cps.Add(r.Value);
        Shape(cps, null);
        var sb = new StringBuilder(cps.Count);
        foreach (var cp in cps) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    /// <summary>
    /// Shapes <paramref name="codepoints"/> in place. When <paramref name="sourceIndex"/> is given it holds, for each
    /// input code point, a caller index (such as a position in the marked-up string) and is rewritten to match the
    /// output: a lam-alef ligature keeps the lam's index.
    /// </summary>
    public static void Shape(List<int> codepoints, List<int>? sourceIndex)
    {
        var n = codepoints.Count;
        if (n == 0) return;
        var types = new Join[n];
        var any = false;
        for (var i = 0; i < n; i++)
        {
            types[i] = TypeOf(codepoints[i]);
            any |= Forms.ContainsKey(codepoints[i]);
        }
        if (!any) return;

        var output = new List<int>(n);
        var outIndex = sourceIndex != null ? new List<int>(n) : null;
        for (var i = 0; i < n; i++)
        {
            var cp = codepoints[i];
            if (!Forms.TryGetValue(cp, out var forms))
            {
                Emit(cp, i);
                continue;
            }
            var prev = Neighbour(types, i, -1);
            var joinsBefore = types[i] != Join.None && prev >= 0 && types[prev] is Join.Dual or Join.Causing;

            if (cp == Lam)
            {
                var next = Neighbour(types, i, +1);
                var ligature = next >= 0 ? LamAlef(codepoints[next]) : 0;
                if (ligature != 0)
                {
                    Emit(joinsBefore ? ligature + 1 : ligature, i);
                    // Marks between lam and alef follow the ligature.
                    for (var m = i + 1; m < next; m++) Emit(codepoints[m], m);
                    i = next;
                    continue;
                }
            }

            var after = Neighbour(types, i, +1);
            var joinsAfter = types[i] == Join.Dual && after >= 0 && types[after] is Join.Right or Join.Dual or Join.Causing;
            var shaped = (joinsBefore, joinsAfter) switch
            {
                (true, true) when forms.Med != 0 => forms.Med,
                (true, _) when forms.Fin != 0 => forms.Fin,
                (false, true) when forms.Ini != 0 => forms.Ini,
                _ => forms.Iso,
            };
            Emit(shaped, i);
        }

        codepoints.Clear();
        codepoints.AddRange(output);
        if (sourceIndex != null)
        {
            var mapped = new List<int>(outIndex!.Count);
            foreach (var o in outIndex) mapped.Add(sourceIndex[o]);
            sourceIndex.Clear();
            sourceIndex.AddRange(mapped);
        }

        void Emit(int value, int from)
        {
            output.Add(value);
            outIndex?.Add(from);
        }
    }

    /// <summary>True for the Arabic letters that take joining forms.</summary>
    public static bool IsJoiningLetter(int codepoint) => Forms.ContainsKey(codepoint);

    private static bool NeedsShaping(string text)
    {
        foreach (var c in text)
            if (c >= 0x0621 && c <= 0x06CC) return true;
        return false;
    }

    /// <summary>Isolated form of the lam-alef ligature (the final form is the next code point), or 0.</summary>
    private static int LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => 0,
    };

    private static int Neighbour(Join[] types, int i, int step)
    {
        for (var j = i + step; j >= 0 && j < types.Length; j += step)
            if (types[j] != Join.Transparent) return j;
        return -1;
    }

    private static Join TypeOf(int cp)
    {
        if (Forms.TryGetValue(cp, out var f)) return cp == 0x0621 ? Join.None : f.Ini != 0 ? Join.Dual : Join.Right;
        if (cp is 0x0640 or 0x200D) return Join.Causing;
        if (IsMark(cp)) return Join.Transparent;
        return Join.None;
    }

    /// <summary>Arabic harakat and Quranic marks (and general combining marks), which sit on a letter without breaking its joins.</summary>
    internal static bool IsMark(int cp) =>
        cp is >= 0x0610 and <= 0x061A or >= 0x064B and <= 0x065F or 0x0670 or >= 0x06D6 and <= 0x06DC
            or >= 0x06DF and <= 0x06E4 or 0x06E7 or 0x06E8 or >= 0x06EA and <= 0x06ED or >= 0x08D3 and <= 0x08FF
            or >= 0x0300 and <= 0x036F;
}
