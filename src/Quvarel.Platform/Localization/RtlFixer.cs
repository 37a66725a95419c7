using System.Runtime.InteropServices;
using System.Text;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Localization;

/// <summary>
/// Makes Arabic (and Hebrew) text display correctly with fonts drawn left to right: letters are joined into
/// their presentation forms, then each line is put in display order — words run right to left while numbers and
/// Latin words keep their own order, and brackets are mirrored (so a "{0}" placeholder still reads "{0}").
/// Rich-text tags survive: the styled stretches are reordered and their tags written around them again.
/// Text with no right-to-left letter comes back unchanged.
/// </summary>
public static class RtlFixer
{
    public static string Fix(string text)
    {
        if (string.IsNullOrEmpty(text) || !BidiReorder.ContainsRightToLeft(text)) return text ?? "";
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = FixLine(lines[i].TrimEnd('\r'));
        return string.Join('\n', lines);
    }

    private static string FixLine(string line)
    {
        if (!BidiReorder.ContainsRightToLeft(line)) return line;
        var runs = line.IndexOf('<') >= 0 ? RichTextParser.Parse(line) : null;
        var tagged = runs != null && (runs.Count != 1 || runs[0].Text.Length != line.Length);
        if (!tagged) return Plain(line);

        var cps = new List<int>(line.Length);
        var owner = new List<int>(line.Length);
        for (var r = 0; r < runs!.Count; r++)
            foreach (var rune in runs[r].Text.EnumerateRunes())
            {
                cps.Add(rune.Value);
                owner.Add(r);
            }
        ArabicShaper.Shape(cps, owner);
        var order = new int[cps.Count];
        var levels = new byte[cps.Count];
        BidiReorder.VisualOrder(CollectionsMarshal.AsSpan(cps), true, order, levels);

        var result = new List<TextRun>();
        var sb = new StringBuilder();
        var current = -1;
        foreach (var i in order)
        {
            if (owner[i] != current && sb.Length > 0)
            {
                result.Add(runs[current] with { Text = sb.ToString() });
                sb.Clear();
            }
            current = owner[i];
            sb.Append(char.ConvertFromUtf32((levels[i] & 1) != 0 ? BidiReorder.Mirror(cps[i]) : cps[i]));
        }
        if (sb.Length > 0) result.Add(runs[current] with { Text = sb.ToString() });
        return RichTextParser.Serialize(result);
    }

    private static string Plain(string line)
    {
        var cps = new List<int>(line.Length);
        foreach (var rune in line.EnumerateRunes()) cps.Add(rune.Value);
        ArabicShaper.Shape(cps, null);
        var order = new int[cps.Count];
        var levels = new byte[cps.Count];
        BidiReorder.VisualOrder(CollectionsMarshal.AsSpan(cps), true, order, levels);
        var sb = new StringBuilder(line.Length);
        foreach (var i in order) sb.Append(char.ConvertFromUtf32((levels[i] & 1) != 0 ? BidiReorder.Mirror(cps[i]) : cps[i]));
        return sb.ToString();
    }
}
