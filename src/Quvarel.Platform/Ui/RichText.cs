/*
 * Turns a text into a list of glyphs, each holding its character, its index in the source text and
 * the style, colour and size in force there. Parse walks the text once; TryTag applies a tag by
 * changing two nesting counters and two stacks, and the next glyph reads their current state.
 * Whatever TryTag refuses stays in the output as ordinary characters, so malformed markup shows up
 * instead of failing. Carriage returns are dropped on both paths.
 */
using System.Globalization;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>Reads the rich-text tags into characters with their style, colour and size.</summary>
internal static class RichText
{
    /// <summary>
    /// Source can jump between neighbouring glyphs, because tags and carriage returns take up
    /// source positions without producing a glyph. A null Color means no colour tag was open.
    /// </summary>
    public readonly record struct Glyph(char Char, int Source, TextStyle Style, Color? Color, float Size);

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black, ["white"] = Color.White, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["cyan"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1), ["orange"] = new(1, 0.647f, 0), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["purple"] = new(0.5f, 0, 0.5f), ["brown"] = new(0.647f, 0.165f, 0.165f), ["silver"] = new(0.75f, 0.75f, 0.75f),
        ["navy"] = new(0, 0, 0.5f), ["teal"] = new(0, 0.5f, 0.5f), ["olive"] = new(0.5f, 0.5f, 0), ["maroon"] = new(0.5f, 0, 0),
    };

    /// <summary>
    /// Reused between calls and kept per thread, so concurrent parses do not mix their stacks.
    /// Parse must clear them first, since tags left unclosed by an earlier text would still be on
    /// them.
    /// </summary>
    [ThreadStatic] private static Stack<Color>? _colors;
    [ThreadStatic] private static Stack<float>? _sizes;

    public static void Parse(string text, bool rich, TextStyle style, float size, List<Glyph> into)
    {
        into.Clear();
        if (!rich)
        {
            for (var i = 0; i < text.Length; i++)
                if (text[i] != '\r') into.Add(new Glyph(text[i], i, style, null, size));
            return;
        }
        var colors = _colors ??= new Stack<Color>();
        var sizes = _sizes ??= new Stack<float>();
        colors.Clear();
        sizes.Clear();
        int bold = 0, italic = 0;
        var i2 = 0;
        while (i2 < text.Length)
        {
            var c = text[i2];
            if (c == '<')
            {
                var close = text.IndexOf('>', i2 + 1);
                // A refused tag falls through and only its '<' is emitted; scanning resumes at the
                // next character, so a valid tag further on is still found.
                if (close > i2 && TryTag(text.AsSpan(i2 + 1, close - i2 - 1), ref bold, ref italic, colors, sizes, size))
                {
                    i2 = close + 1;
                    continue;
                }
            }
            if (c != '\r')
            {
                var st = style | (bold > 0 ? TextStyle.Bold : 0) | (italic > 0 ? TextStyle.Italic : 0);
                into.Add(new Glyph(c, i2, st, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : size));
            }
            i2++;
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, Stack<Color> colors, Stack<float> sizes, float baseSize)
    {
        switch (tag)
        {
            case "b": bold++; return true;
            // A closing tag with nothing open is refused and therefore appears as text; the
            // counter can't go below zero.
            case "/b": if (bold == 0) return false; bold--; return true;
            case "i": italic++; return true;
            case "/i": if (italic == 0) return false; italic--; return true;
            case "/color": if (colors.Count == 0) return false; colors.Pop(); return true;
            case "/size": if (sizes.Count == 0) return false; sizes.Pop(); return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[6..]);
            if (v.StartsWith('#') && Color.TryParseHex(v.ToString(), out var hex)) { colors.Push(hex); return true; }
            if (Named.TryGetValue(v.ToString(), out var named)) { colors.Push(named); return true; }
            return false;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[5..]);
            var percent = v.EndsWith('%');
            if (percent) v = v[..^1];
            // Writing the test as !(n > 0) also rejects NaN, which a plain n <= 0 would let
            // through.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !(n > 0) || n > 1000) return false;
            // Percentages refer to the base size, not to the enclosing size tag: with a base of
            // 20, 150% gives 30 even inside size=40.
            sizes.Push(percent ? baseSize * n / 100f : n);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays and makes the value
    /// fail to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
