/*
 * Turns marked-up text into styled runs in three passes over the whole string. Tokenize cuts it
 * into text and tag tokens that together cover every character, Match marks the tags that have a
 * partner, and Build walks the tokens in order, keeping the style in force and emitting runs. A
 * tag that stays unmarked is treated by Build as plain text, which is how malformed or unpaired
 * markup survives as written. All working state is local to a call, and the passes must run in
 * that order.
 */
using System.Globalization;
using System.Text;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Text;

/// <summary>
/// Reads the rich-text tags &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; or &lt;color=name&gt;, and &lt;size=n&gt;
/// (also "n%" of the surrounding size) into styled runs. A tag counts only when it is well formed and closed by its
/// own closing tag; anything else — unknown tags, bad values, an opening tag never closed, a closing tag never
/// opened — stays in the text as written. Tags of different kinds may cross; each kind nests on its own.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Counts both angle brackets, so the scan for '&gt;' looks at no more than 127 characters
    /// after each '&lt;'.
    /// </summary>
    private const int MaxTagLength = 128;
    /// <summary>
    /// Limit for a size written as a number: 1000 is accepted, while a tag asking for 1001 stays in
    /// the text. Percentages have their own limit in TryReadTag.
    /// </summary>
    private const float MaxSize = 1000f;

    private enum TagKind : byte { Bold, Italic, Color, Size }

    /// <summary>
    /// A slice of the source, either text or a tag. Being a struct, a token read from the list is a
    /// copy, so a change must be stored back. Value, Color, Size and Percent carry meaning only on
    /// opening tags.
    /// </summary>
    private struct Token
    {
        public bool IsTag;
        public bool IsClose;
        /// <summary>
        /// Set by Match alone; until then a tag counts as text.
        /// </summary>
        public bool Matched;
        public TagKind Kind;
        public int Start;
        public int Length;
        public string? Value;
        public Color Color;
        public float Size;
        public bool Percent;
    }

    /// <summary>Runs of <paramref name="text"/>; sizes are absolute, starting from <paramref name="baseSize"/>.</summary>
    public static List<TextRun> Parse(string text, float baseSize = 0f)
    {
        var runs = new List<TextRun>();
        Parse(text, baseSize, runs);
        return runs;
    }

    /// <summary>As <see cref="Parse(string, float)"/>, appending to <paramref name="runs"/> after clearing it.</summary>
    public static void Parse(string text, float baseSize, List<TextRun> runs)
    {
        // Null is handled like empty text: the list ends up empty, with no run of length zero.
        if (string.IsNullOrEmpty(text))
        {
            runs.Clear();
            return;
        }
        // Without a '<' there can be no tag, so the three passes are skipped.
        if (text.IndexOf('<') < 0)
        {
            TextRun.Plain(runs, text, baseSize);
            return;
        }
        runs.Clear();
        var tokens = Tokenize(text);
        Match(tokens);
        Build(text, tokens, baseSize, runs);
    }

    /// <summary>The text with its valid tags removed.</summary>
    public static string StripTags(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        // The base size defaults to 0 here, which is harmless because only the text of each run is
        // used.
        foreach (var run in Parse(text)) sb.Append(run.Text);
        return sb.ToString();
    }

    /// <summary>Writes runs back as marked-up text (colour, size, bold, italic, each run on its own).</summary>
    public static string Serialize(IEnumerable<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            // An empty run would leave a tag pair around nothing.
            if (run.Text.Length == 0) continue;
            // Prefers the spelling kept from the source, such as a colour name, and falls back to
            // hex for runs built in code. Size is written only when a run has a SizeTag; a bare
            // numeric size adds no tag. Closing tags follow in reverse order.
            if (run.Color != null) sb.Append("<color=").Append(run.ColorTag ?? TextColors.ToHex(run.Color.Value)).Append('>');
            if (run.SizeTag != null) sb.Append("<size=").Append(run.SizeTag).Append('>');
            if ((run.Style & FontStyle.Bold) != 0) sb.Append("<b>");
            if ((run.Style & FontStyle.Italic) != 0) sb.Append("<i>");
            sb.Append(run.Text);
            if ((run.Style & FontStyle.Italic) != 0) sb.Append("</i>");
            if ((run.Style & FontStyle.Bold) != 0) sb.Append("</b>");
            if (run.SizeTag != null) sb.Append("</size>");
            if (run.Color != null) sb.Append("</color>");
        }
        return sb.ToString();
    }

    /// <summary>
    /// "a&lt;b&gt;c&lt;/b&gt;" gives text (0,1), tag (1,3), text (4,1) and tag (5,4), written as
    /// start and length.
    /// </summary>
    private static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        int i = 0, textStart = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tag))
            {
                if (i > textStart) tokens.Add(new Token { Start = textStart, Length = i - textStart });
                tokens.Add(tag);
                i += tag.Length;
                textStart = i;
                continue;
            }
            // A '<' that starts no valid tag is stepped over like any character; textStart stays
            // put, so it remains in the current text token.
            i++;
        }
        if (text.Length > textStart) tokens.Add(new Token { Start = textStart, Length = text.Length - textStart });
        return tokens;
    }

    /// <summary>
    /// Expects a '&lt;' at the given position. On false the token may be half filled and must be
    /// ignored.
    /// </summary>
    private static bool TryReadTag(string text, int at, out Token tag)
    {
        tag = default;
        var end = -1;
        var limit = Math.Min(text.Length, at + MaxTagLength);
        for (var j = at + 1; j < limit; j++)
        {
            if (text[j] == '>') { end = j; break; }
            // A second '<' ends the attempt, so in "1 < 2 <i>" the first one is rejected and the
            // scan still finds the real tag.
            if (text[j] == '<') return false;
        }
        if (end < 0) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        tag.IsTag = true;
        tag.Start = at;
        tag.Length = end - at + 1;
        if (body.Length > 0 && body[0] == '/')
        {
            tag.IsClose = true;
            var name = body[1..];
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Bold;
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Italic;
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Color;
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Size;
            else return false;
            return true;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Bold; return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Italic; return true; }
        var eq = body.IndexOf('=');
        if (eq <= 0) return false;
        var key = body[..eq];
        // Spaces are trimmed around the value but not around the key, so "size= 12" is read and
        // "size =12" is not.
        var value = Unquote(body[(eq + 1)..].Trim());
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase) || key.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (!TextColors.TryParse(value, out tag.Color)) return false;
            tag.Kind = TagKind.Color;
            tag.Value = value.ToString();
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            var v = value;
            var percent = false;
            if (v.EndsWith("%")) { percent = true; v = v[..^1]; }
            else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
            // AllowDecimalPoint alone rejects signs, exponents and inner spaces. The finite test
            // catches digit strings too large for a float.
            if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var size)
                || !float.IsFinite(size) || size <= 0 || size > (percent ? 10000 : MaxSize))
                return false;
            tag.Kind = TagKind.Size;
            tag.Size = size;
            tag.Percent = percent;
            // Keeps the unit, so Serialize can write "150%" back rather than the computed size.
            tag.Value = value.ToString();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The length test stops a lone quote from matching itself as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;

    /// <summary>Pairs each closing tag with the latest unpaired opening tag of its kind.</summary>
    private static void Match(List<Token> tokens)
    {
        // One stack per TagKind, indexed by its value, so a new kind needs a larger array.
        // Separate stacks let kinds cross: all four tags of "<b><i></b></i>" are paired.
        var open = new Stack<int>[4];
        for (var k = 0; k < 4; k++) open[k] = new Stack<int>();
        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (!t.IsTag) continue;
            var stack = open[(int)t.Kind];
            if (!t.IsClose) stack.Push(i);
            else if (stack.Count > 0)
            {
                // In "<b><b>x</b>" the closing tag takes the second opening tag; the first stays
                // on the stack and is later shown as text.
                var o = stack.Pop();
                var ot = tokens[o];
                ot.Matched = true;
                tokens[o] = ot;
                t.Matched = true;
                tokens[i] = t;
            }
        }
    }

    private static void Build(string text, List<Token> tokens, float baseSize, List<TextRun> runs)
    {
        // Bold and italic need only a nesting depth, whereas colours and sizes need stacks because
        // closing one restores the value around it.
        int bold = 0, italic = 0;
        var colors = new List<(Color Color, string Tag)>();
        var sizes = new List<(float Size, string Tag)>();
        var sb = new StringBuilder();
        var runEnd = -1;
        TextRun? pending = null;

        void Flush()
        {
            if (pending == null) return;
            runs.Add(pending with { Text = sb.ToString() });
            sb.Clear();
            pending = null;
        }

        foreach (var t in tokens)
        {
            if (t.IsTag && t.Matched)
            {
                switch (t.Kind, t.IsClose)
                {
                    case (TagKind.Bold, false): bold++; break;
                    case (TagKind.Bold, true): bold--; break;
                    case (TagKind.Italic, false): italic++; break;
                    case (TagKind.Italic, true): italic--; break;
                    case (TagKind.Color, false): colors.Add((t.Color, t.Value!)); break;
                    // Cannot run on an empty list: Match pairs a closing tag only with an earlier
                    // opening tag of the same kind.
                    case (TagKind.Color, true): colors.RemoveAt(colors.Count - 1); break;
                    case (TagKind.Size, false):
                        // Percentages resolve against the size in force here: from a base of 20,
                        // "150%" gives 30, and "50%" nested in it gives 15.
                        var current = sizes.Count > 0 ? sizes[^1].Size : baseSize;
                        sizes.Add((t.Percent ? current * t.Size / 100f : t.Size, t.Value!));
                        break;
                    case (TagKind.Size, true): sizes.RemoveAt(sizes.Count - 1); break;
                }
                continue;
            }
            var style = (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            Color? color = colors.Count > 0 ? colors[^1].Color : null;
            var colorTag = colors.Count > 0 ? colors[^1].Tag : null;
            var size = sizes.Count > 0 ? sizes[^1].Size : baseSize;
            var sizeTag = sizes.Count > 0 ? sizes[^1].Tag : null;
            var candidate = new TextRun("", t.Start, style, color, size, colorTag, sizeTag);
            // Joins text only when it is also contiguous in the source, so a character's place in
            // a run plus the run's start gives its source index. "a<b>c" becomes one run, but
            // "a<b></b>c" gives two, since the second starts at 8 and the first ended at 1.
            if (pending != null && runEnd == t.Start && pending.SameStyle(candidate))
            {
                sb.Append(text, t.Start, t.Length);
            }
            else
            {
                Flush();
                pending = candidate;
                sb.Append(text, t.Start, t.Length);
            }
            runEnd = t.Start + t.Length;
        }
        Flush();
    }
}
