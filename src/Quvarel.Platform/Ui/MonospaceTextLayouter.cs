/*
 * Turns a string into positioned text runs, a total size and one caret stop per source index,
 * using fixed character proportions. Layout parses the text into _glyphs, BreakLines groups these
 * into _lines, and then each line is aligned, its carets placed and its runs emitted through
 * EmitRuns. Lines refer to glyphs by index ranges with an exclusive end, so parsing must come
 * before breaking. The lists and the string builder are reused by each call, so calls on one
 * instance must not overlap.
 */
using System.Numerics;

namespace Quvarel.Platform.Ui;

/// <summary>
/// A layouter with no font files: every character is <see cref="CharWidth"/> of the size wide and lines are
/// <see cref="LineHeight"/> of the size tall, so layouts are the same everywhere (headless tests rely on that).
/// Understands the rich-text tags &lt;b&gt;, &lt;i&gt;, &lt;color=…&gt; and &lt;size=…&gt;; anything else stays literal text.
/// </summary>
public sealed class MonospaceTextLayouter : ITextLayouter
{
    public const float CharWidth = 0.6f;
    public const float LineHeight = 1.2f;

    public static readonly MonospaceTextLayouter Instance = new();

    private readonly List<RichText.Glyph> _glyphs = new(64);
    private readonly List<(int Start, int End, float Width, float Height, float MaxSize)> _lines = new(8);
    private readonly System.Text.StringBuilder _run = new(32);

    public void Layout(in TextLayoutSettings s, TextLayoutResult result)
    {
        result.Clear();
        var text = s.Text ?? "";
        RichText.Parse(text, s.RichText, s.Style, s.FontSize, _glyphs);

        var maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? s.Extents.X : float.PositiveInfinity;
        // A wrapping box with zero, negative or NaN width becomes width 0, which puts each
        // non-space character on its own line; without wrapping the width is unlimited.
        if (float.IsNaN(maxWidth) || maxWidth <= 0) maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? 0f : float.PositiveInfinity;
        BreakLines(maxWidth, s.FontSize, s.LineSpacing);

        var spacing = s.LineSpacing <= 0 ? 1f : s.LineSpacing;
        var total = 0f;
        var widest = 0f;
        var kept = 0;
        for (var i = 0; i < _lines.Count; i++)
        {
            var h = _lines[i].Height;
            // Only whole lines are kept. At size 10 and spacing 1 a line is 12 tall, so a box 30
            // high keeps two lines (24) and drops the third (36). The small tolerance absorbs
            // rounding.
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && float.IsFinite(s.Extents.Y) && total + h > s.Extents.Y + 0.001f) break;
            total += h;
            widest = MathF.Max(widest, _lines[i].Width);
            kept++;
        }
        result.Size = new Vector2(widest, total);
        result.LineCount = kept;

        // The alignment value counts through a 3 by 3 grid row by row: 5 gives column 1 (right)
        // and row 0.5 (middle).
        var col = (int)s.Alignment % 3 * 0.5f;
        var row = (int)s.Alignment / 3 * 0.5f;
        // With no finite width, lines are aligned against the widest kept line instead of a box.
        var boxW = float.IsFinite(s.Extents.X) && s.HorizontalOverflow == HorizontalWrapMode.Wrap ? s.Extents.X
            : float.IsFinite(s.Extents.X) ? s.Extents.X : widest;
        var boxH = float.IsFinite(s.Extents.Y) ? s.Extents.Y : total;
        var y = (boxH - total) * row;

        // Caret places for every source character; filled as glyphs are placed.
        var stops = result.Stops;
        // One stop more than there are characters, for the caret after the last one.
        for (var i = 0; i <= text.Length; i++) stops.Add(default);
        var filled = new bool[text.Length + 1];
        var lineY = y;
        var lineH = _lines.Count > 0 ? _lines[0].Height : s.FontSize * LineHeight * spacing;
        var lastX = (boxW - 0f) * col;

        // Truncated lines are walked too, so their characters still get caret places below the
        // kept ones; only kept lines emit runs.
        for (var li = 0; li < _lines.Count; li++)
        {
            var (start, end, width, height, maxSize) = _lines[li];
            // Negative when the line is wider than the box: width 60 centred in 30 starts at -15
            // and sticks out evenly.
            var x0 = (boxW - width) * col;
            lineH = height;
            var visible = li < kept;
            var x = x0;
            for (var g = start; g < end; g++)
            {
                var glyph = _glyphs[g];
                if (glyph.Source >= 0 && !filled[glyph.Source])
                {
                    stops[glyph.Source] = new TextLayoutResult.CaretStop(new Vector2(x, lineY), height);
                    filled[glyph.Source] = true;
                }
                if (glyph.Char != '\n') x += glyph.Size * CharWidth;
            }
            lastX = x;
            if (visible) EmitRuns(result, start, end, x0, lineY, height, maxSize);
            lineY += height;
        }

        // Sources with no glyph (tags, the end) take the place of the next placed character, or the end of the text.
        var endStop = _lines.Count > 0
            ? new TextLayoutResult.CaretStop(new Vector2(lastX, lineY - lineH), lineH)
            : new TextLayoutResult.CaretStop(new Vector2((boxW) * col, y), s.FontSize * LineHeight * spacing);
        // Walking backwards lets each unfilled index copy the stop after it. In "<b>a</b>" indexes
        // 0 to 2 take the place of the "a" at 3, and 4 to 8 take the end of the text.
        var next = endStop;
        for (var i = text.Length; i >= 0; i--)
        {
            if (filled[i]) next = stops[i];
            else stops[i] = next;
        }
    }

    private void BreakLines(float maxWidth, float baseSize, float lineSpacing)
    {
        _lines.Clear();
        var spacing = lineSpacing <= 0 ? 1f : lineSpacing;
        var start = 0;
        var x = 0f;
        var lastSpace = -1;
        var maxSize = 0f;
        var i = 0;
        while (i < _glyphs.Count)
        {
            var g = _glyphs[i];
            if (g.Char == '\n')
            {
                // The break belongs to the line it ends, and lends its own size to a line that is
                // otherwise empty.
                AddLine(start, i + 1, maxSize > 0 ? maxSize : g.Size, spacing);
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                maxSize = 0f;
                i++;
                continue;
            }
            var adv = g.Size * CharWidth;
            // A space never starts a new line but hangs past the edge. Requiring i > start leaves
            // at least one glyph on each line, so the loop always moves on.
            if (x + adv > maxWidth + 0.001f && i > start && g.Char != ' ')
            {
                // Break after the last space of the line, or inside a word wider than the line.
                var breakAt = lastSpace >= start ? lastSpace + 1 : i;
                AddLine(start, breakAt, LineMax(start, breakAt, baseSize), spacing);
                start = breakAt;
                x = 0f;
                // Glyphs after the break move to the new line, so their width and largest size are
                // counted again, and glyph i is then retried. At size 10 and width 30, "abc def"
                // overflows at "e"; the line ends after the space and the next starts with "d" at
                // x = 6.
                for (var k = start; k < i; k++) x += _glyphs[k].Size * CharWidth;
                lastSpace = -1;
                maxSize = LineMax(start, i, 0f);
                continue;
            }
            if (g.Char == ' ') lastSpace = i;
            x += adv;
            maxSize = MathF.Max(maxSize, g.Size);
            i++;
        }
        // Empty text still yields one line, and text ending in a break gets an empty last line,
        // which gives the caret a place there.
        if (start < _glyphs.Count || _lines.Count == 0 || (_glyphs.Count > 0 && _glyphs[^1].Char == '\n'))
            AddLine(start, _glyphs.Count, maxSize > 0 ? maxSize : baseSize, spacing);
    }

    private float LineMax(int start, int end, float fallback)
    {
        var m = 0f;
        for (var k = start; k < end; k++) m = MathF.Max(m, _glyphs[k].Size);
        return m > 0 ? m : fallback;
    }

    /// <summary>
    /// The stored range keeps trailing spaces so that they get caret stops, while the width used
    /// for alignment leaves them out.
    /// </summary>
    private void AddLine(int start, int end, float maxSize, float spacing)
    {
        // Trailing spaces and the break take no width.
        var w = 0f;
        var visibleEnd = end;
        while (visibleEnd > start && (_glyphs[visibleEnd - 1].Char == ' ' || _glyphs[visibleEnd - 1].Char == '\n')) visibleEnd--;
        for (var k = start; k < visibleEnd; k++) w += _glyphs[k].Size * CharWidth;
        _lines.Add((start, end, w, maxSize * LineHeight * spacing, maxSize));
    }

    /// <summary>
    /// Splits a line into runs of equal style, colour and size, each drawn as one piece.
    /// </summary>
    private void EmitRuns(TextLayoutResult result, int start, int end, float x0, float lineY, float lineHeight, float maxSize)
    {
        var x = x0;
        var g = start;
        // Spaces at the end of a line are not drawn.
        while (end > start && (_glyphs[end - 1].Char == ' ' || _glyphs[end - 1].Char == '\n')) end--;
        while (g < end)
        {
            var first = _glyphs[g];
            if (first.Char == '\n') { g++; continue; }
            _run.Clear();
            var runX = x;
            var w = 0f;
            while (g < end)
            {
                var c = _glyphs[g];
                if (c.Char == '\n' || c.Style != first.Style || c.Color != first.Color || c.Size != first.Size) break;
                _run.Append(c.Char);
                w += c.Size * CharWidth;
                g++;
            }
            // Advanced before the blank check, so a run of only spaces is not emitted but still
            // shifts the runs after it.
            x += w;
            var text = _run.ToString();
            if (text.Trim().Length == 0) continue;
            // Smaller runs sit on the line's bottom.
            var y = lineY + (maxSize - first.Size) * LineHeight;
            // A size 10 run on a size 20 line starts (20 - 10) * 1.2 = 12 lower.
            result.Runs.Add(new TextRun(text, new Vector2(runX, y), first.Size, first.Color, first.Style, w));
        }
    }
}
