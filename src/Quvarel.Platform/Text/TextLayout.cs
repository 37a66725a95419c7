/*
 * Turns a string into positioned glyphs and line records for a given rectangle. Layout runs fixed
 * stages: BuildItems splits the text into one item per character, Shape joins letters when
 * right-to-left is on, Measure resolves glyphs and advances, BreakLines cuts the items into
 * ranges, and Place aligns them and writes the result. Later stages rely on the fields filled by
 * earlier ones, so the order matters. The stages share per-thread scratch lists, which the next
 * call on that thread overwrites. The size queries run the same layout with changed settings, and
 * WidestUnbreakable stops after measuring and applies the same break rules.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Quvarel.Platform.Text;

/// <summary>
/// Lays text out in a rectangle: rich-text runs, font fallback per character, word wrapping (ideographs break
/// anywhere, except before closing and after opening punctuation), line spacing, the nine alignments, optional
/// truncation, and for right-to-left text letter joining and display order per line. Needs no window.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Slack for summed floats, so that text exactly as wide or as high as its rectangle is not
    /// wrapped or truncated by a rounding error.
    /// </summary>
    private const float Epsilon = 0.001f;
    /// <summary>
    /// A tab has a fixed width of this many spaces; it does not advance to a tab stop.
    /// </summary>
    private const int TabSpaces = 4;

    /// <summary>
    /// A mutable struct kept in a list: reading it by index gives a copy, so changes must be stored
    /// back or made through a span, as Measure and VisualOrder do.
    /// </summary>
    private struct Item
    {
        /// <summary>
        /// Starts as the decoded character, then may be replaced by a joined letter form in Shape
        /// or by a mirrored bracket in VisualOrder.
        /// </summary>
        public int Codepoint;
        /// <summary>
        /// UTF-16 index in the source text, based on the run's SourceStart; it survives shaping and
        /// reordering.
        /// </summary>
        public int Source;
        public int Run;
        /// <summary>
        /// Set by Measure; newline items keep the default value, so code that reads a face must
        /// skip them.
        /// </summary>
        public ResolvedGlyph Glyph;
        public float Advance;
        public bool Space;
        public bool Newline;
    }

    /// <summary>
    /// Half-open range of item indices, with the paragraph's newline left outside. RightToLeft
    /// tells Place to reorder the line; it stays false for text that is already in display order.
    /// </summary>
    private readonly record struct LineRange(int Start, int End, bool RightToLeft);

    // Scratch reused from one layout to the next: the texts that change every frame lay out without garbage.
    [ThreadStatic] private static List<Item>? _items;
    /// <summary>
    /// Thread-static fields are created on first use with ??=, because a field initializer would
    /// run for one thread only.
    /// </summary>
    [ThreadStatic] private static List<LineRange>? _lines;
    /// <summary>
    /// Codepoints to prefetch, grouped by face and pixel size. The lists are emptied and reused by
    /// each Measure.
    /// </summary>
    [ThreadStatic] private static Dictionary<(IFontFace, int), List<int>>? _groups;
    /// <summary>
    /// Grows but does not shrink; only the entries for the lines of the current layout are
    /// meaningful.
    /// </summary>
    [ThreadStatic] private static (float Ascent, float Descent, float Gap)[]? _metrics;
    /// <summary>
    /// Gives WidestUnbreakable somewhere to put its runs without touching a caller's result.
    /// </summary>
    [ThreadStatic] private static TextLayoutResult? _unitScratch;

    /// <summary>Lays <paramref name="text"/> out in a rectangle of <paramref name="rectSize"/>.</summary>
    public static TextLayoutResult Layout(string text, TextLayoutSettings settings, Vector2 rectSize)
    {
        var result = new TextLayoutResult();
        Layout(text, settings, rectSize, result);
        return result;
    }

    /// <summary>The natural size of the text on one line per paragraph (no wrapping).</summary>
    public static Vector2 Measure(string text, TextLayoutSettings settings)
    {
        // Works on a clone so that the caller's settings keep their wrap and overflow modes.
        var s = settings.Clone();
        s.Wrap = TextWrapMode.Overflow;
        s.VerticalOverflow = TextVerticalOverflow.Overflow;
        return Layout(text, s, Vector2.Zero).Size;
    }

    /// <summary>The height the text needs when wrapped at <paramref name="width"/>.</summary>
    public static float PreferredHeight(string text, TextLayoutSettings settings, float width)
    {
        var s = settings.Clone();
        // The rectangle below has height 0, so with truncation on, no line of normal height would
        // be kept and the answer would be 0.
        s.VerticalOverflow = TextVerticalOverflow.Overflow;
        return Layout(text, s, new Vector2(width, 0)).Size.Y;
    }

    /// <summary>As <see cref="Layout(string, TextLayoutSettings, Vector2)"/>, filling <paramref name="result"/>.</summary>
    public static void Layout(string text, TextLayoutSettings settings, Vector2 rectSize, TextLayoutResult result)
    {
        // Cleared before the empty-text return, so a reused result does not keep the glyphs of its
        // previous text.
        result.Clear();
        result.RectSize = rectSize;
        if (string.IsNullOrEmpty(text)) return;
        var font = settings.Font ?? Fonts.Default;

        var items = BuildItems(text, settings, result);
        // Non-empty text can still give no items, for example a lone carriage return.
        if (items.Count == 0) return;
        // Must come before Measure: shaping changes codepoints and can merge items, so glyphs and
        // advances have to be looked up afterwards.
        if (settings.RightToLeft) Shape(items);
        Measure(items, result.Runs, font, settings);

        var lines = BreakLines(items, settings, rectSize.X);
        Place(items, lines, result, font, settings, rectSize);
    }

    /// <summary>
    /// The width of the widest piece that the wrap cannot break (a word; in Chinese, Japanese or Korean text a
    /// character with the punctuation that holds to it), by the same rules the layout breaks lines with.
    /// Text that is fitted to a width shrinks until this fits, so no word is ever cut in two.
    /// </summary>
    public static float WidestUnbreakable(string text, TextLayoutSettings settings)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        var font = settings.Font ?? Fonts.Default;
        var scratch = _unitScratch ??= new TextLayoutResult();
        scratch.Clear();
        var items = BuildItems(text, settings, scratch);
        if (items.Count == 0) return 0f;
        if (settings.RightToLeft) Shape(items);
        Measure(items, scratch.Runs, font, settings);
        var spacesOnly = settings.Wrap == TextWrapMode.WrapAtSpaces;
        float widest = 0, width = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // Closes the current piece at a newline, a space or a permitted break. With advances
            // of 10, "ab-cd" breaks before "c", giving pieces of 30 and 20 and the answer 30; with
            // WrapAtSpaces it is one piece of 50.
            if (it.Newline || it.Space || (i > 0 && CanBreakBefore(items, i, spacesOnly)))
            {
                widest = Math.Max(widest, width);
                width = 0;
                // Spaces add no width, since a wrapped line may let them hang past its edge.
                if (it.Newline || it.Space) continue;
            }
            width += it.Advance;
        }
        return Math.Max(widest, width);
    }

    /// <summary>
    /// Fills result.Runs, then decodes each run into the shared item list. The returned list is the
    /// thread's scratch, valid until the next call here on the same thread.
    /// </summary>
    private static List<Item> BuildItems(string text, TextLayoutSettings settings, TextLayoutResult result)
    {
        var runs = result.Runs;
        if (settings.RichText) RichTextParser.Parse(text, settings.Size, runs);
        else TextRun.Plain(runs, text, settings.Size);
        var items = _items ??= new List<Item>();
        items.Clear();
        if (items.Capacity < text.Length) items.Capacity = text.Length;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var s = run.Text;
            for (var i = 0; i < s.Length;)
            {
                var status = System.Text.Rune.DecodeFromUtf16(s.AsSpan(i), out var rune, out var used);
                // An unpaired surrogate becomes U+FFFD, so broken text still lays out.
                var cp = status == System.Buffers.OperationStatus.Done ? rune.Value : 0xFFFD;
                // Dropping carriage returns makes "\r\n" a single newline. "a\r\nb" gives three
                // items with sources 0, 2 and 3.
                if (cp != '\r')
                {
                    items.Add(new Item
                    {
                        Codepoint = cp,
                        Source = run.SourceStart + i,
                        Run = r,
                        Newline = cp == '\n',
                        Space = IsBreakingSpace(cp),
                    });
                }
                // A surrogate pair advances by 2; the minimum of 1 guarantees that the loop ends.
                i += Math.Max(1, used);
            }
        }
        return items;
    }

    /// <summary>Joins Arabic letters paragraph by paragraph (a lam-alef pair becomes one item).</summary>
    private static void Shape(List<Item> items)
    {
        var any = false;
        // Text without joining letters returns before the lists below are allocated.
        foreach (var it in items)
            if (ArabicShaper.IsJoiningLetter(it.Codepoint)) { any = true; break; }
        if (!any) return;
        var cps = new List<int>(items.Count);
        var idx = new List<int>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            cps.Add(items[i].Codepoint);
            idx.Add(i);
        }
        // Edits both lists in step: afterwards idx[k] names the item that cps[k] came from, and
        // the lists may be shorter than before.
        ArabicShaper.Shape(cps, idx);
        var shaped = new List<Item>(cps.Count);
        for (var k = 0; k < cps.Count; k++)
        {
            // Copies the original item, so a joined letter keeps that item's source index, run and
            // flags.
            var it = items[idx[k]];
            it.Codepoint = cps[k];
            shaped.Add(it);
        }
        // Refills the same list, because the caller goes on using its own reference to it.
        items.Clear();
        items.AddRange(shaped);
    }

    /// <summary>
    /// Works in two passes: the first resolves each glyph and groups it by face and pixel size, the
    /// second reads advances once each group has been prefetched in one batch.
    /// </summary>
    private static void Measure(List<Item> items, List<TextRun> runs, Font font, TextLayoutSettings settings)
    {
        // The span points into the list's own storage, so no item may be added or removed while it
        // is in use.
        var span = CollectionsMarshal.AsSpan(items);
        var groups = _groups ??= new();
        // Sizes tried by best fit would add up; start over now and then.
        if (groups.Count > 32) groups.Clear();
        foreach (var list in groups.Values) list.Clear();
        for (var i = 0; i < span.Length; i++)
        {
            ref var it = ref span[i];
            if (it.Newline) continue;
            var style = settings.Style | runs[it.Run].Style;
            // A tab borrows the space glyph; the second pass multiplies its advance, so a space of
            // 5 makes a tab of 20.
            var cp = it.Codepoint == '\t' ? ' ' : it.Codepoint;
            it.Glyph = font.Resolve(cp, style);
            var key = (it.Glyph.Face, Font.PixelSize(runs[it.Run].Size));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add(it.Glyph.Codepoint);
        }
        // Groups left from earlier layouts are empty and are skipped.
        foreach (var ((face, px), cps) in groups)
            if (cps.Count > 0) face.Prefetch(cps, px);
        for (var i = 0; i < span.Length; i++)
        {
            ref var it = ref span[i];
            if (it.Newline) continue;
            var adv = Font.Glyph(it.Glyph, runs[it.Run].Size).Advance;
            it.Advance = it.Codepoint == '\t' ? adv * TabSpaces : adv;
        }
    }

    /// <summary>
    /// Splits the items at newlines and wraps each paragraph on its own, in text order. A width
    /// that is zero, negative or not finite turns wrapping off.
    /// </summary>
    private static List<LineRange> BreakLines(List<Item> items, TextLayoutSettings settings, float maxWidth)
    {
        var lines = _lines ??= new List<LineRange>();
        lines.Clear();
        var wrap = settings.Wrap != TextWrapMode.Overflow && maxWidth > 0 && float.IsFinite(maxWidth);
        var spacesOnly = settings.Wrap == TextWrapMode.WrapAtSpaces;
        var paragraphStart = 0;
        // The <= lets a final newline open one more, empty line: "a\n" has two items and yields
        // the ranges 0..1 and 2..2.
        while (paragraphStart <= items.Count)
        {
            var end = paragraphStart;
            while (end < items.Count && !items[end].Newline) end++;
            // Direction is decided per paragraph, so left-to-right and right-to-left paragraphs
            // can share one text.
            var rightToLeft = ParagraphIsRightToLeft(items, paragraphStart, end);
            var rtl = settings.RightToLeft && rightToLeft;
            // Right-to-left text already in display order starts at its right end: it is wrapped from there.
            if (wrap && rightToLeft && !settings.RightToLeft) WrapDisplayOrderFromEnd(items, paragraphStart, end, maxWidth, spacesOnly, lines);
            else if (wrap) WrapParagraph(items, paragraphStart, end, maxWidth, rtl, spacesOnly, lines);
            else lines.Add(new LineRange(paragraphStart, end, rtl));
            if (end >= items.Count) break;
            paragraphStart = end + 1;
        }
        return lines;
    }

    /// <summary>
    /// Greedy wrap: items join the line until one overflows, then the line is cut at the latest
    /// permitted break, or just before that item if there is none. With advances of 10 and a width
    /// of 35, "ab cde" gives "ab " and "cde", while "abcde" is cut into "abc" and "de".
    /// </summary>
    private static void WrapParagraph(List<Item> items, int start, int end, float maxWidth, bool rtl, bool spacesOnly, List<LineRange> lines)
    {
        var lineStart = start;
        var width = 0f;
        var lastBreak = -1;
        for (var i = start; i < end; i++)
        {
            // Noted before the overflow test, so the item that overflows can itself start the next
            // line.
            if (i > lineStart && CanBreakBefore(items, i, spacesOnly)) lastBreak = i;
            var it = items[i];
            // Spaces do not trigger a wrap and hang at the line's end. The i > lineStart test
            // leaves at least one item on each line, so an item wider than the rectangle cannot
            // loop forever. It is a loop because the part carried over may still be too wide with
            // the current item.
            while (!it.Space && i > lineStart && width + it.Advance > maxWidth + Epsilon)
            {
                var at = lastBreak > lineStart ? lastBreak : i;
                lines.Add(new LineRange(lineStart, at, rtl));
                lineStart = at;
                lastBreak = -1;
                width = 0;
                // Items between the break and i move to the new line, so their width is counted
                // again.
                for (var k = lineStart; k < i; k++) width += items[k].Advance;
            }
            width += it.Advance;
        }
        lines.Add(new LineRange(lineStart, end, rtl));
    }

    /// <summary>
    /// Wraps a right-to-left paragraph given in display order: its first words are at the end of the string, so lines
    /// are filled from the end backwards, and the chunk taken first (the string's end) is the first line shown.
    /// </summary>
    private static void WrapDisplayOrderFromEnd(List<Item> items, int start, int end, float maxWidth, bool spacesOnly, List<LineRange> lines)
    {
        var lineEnd = end;
        var width = 0f;
        var lastBreak = -1;
        // Mirrors WrapParagraph with lineEnd as the moving edge. With advances of 10 and a width
        // of 45, "abc de" overflows at "b", so "de" becomes the first line and "abc " the second.
        for (var i = end - 1; i >= start; i--)
        {
            if (i + 1 < lineEnd && CanBreakBefore(items, i + 1, spacesOnly)) lastBreak = i + 1;
            var it = items[i];
            while (!it.Space && i < lineEnd - 1 && width + it.Advance > maxWidth + Epsilon)
            {
                // lastBreak is the index where the finished line begins; without one, the line
                // begins right after the item that did not fit.
                var at = lastBreak > i && lastBreak < lineEnd ? lastBreak : i + 1;
                // Marked as not right-to-left because the items are already in display order and
                // must not be reordered again.
                lines.Add(new LineRange(at, lineEnd, false));
                lineEnd = at;
                lastBreak = -1;
                width = 0;
                for (var k = i + 1; k < lineEnd; k++) width += items[k].Advance;
            }
            width += it.Advance;
        }
        lines.Add(new LineRange(start, lineEnd, false));
    }

    /// <summary>
    /// Makes two passes over the lines: the first finds their heights and how many fit, since
    /// vertical alignment needs the total; the second positions the glyphs.
    /// </summary>
    private static void Place(List<Item> items, List<LineRange> ranges, TextLayoutResult result, Font font,
        TextLayoutSettings settings, Vector2 rect)
    {
        var runs = result.Runs;
        // A line spacing of zero or less counts as 1.
        var spacing = settings.LineSpacing > 0 ? settings.LineSpacing : 1f;
        var baseMetrics = font.GetLineMetrics(settings.Style, settings.Size);

        // Vertical metrics per line and the total height, before alignment.
        if (_metrics == null || _metrics.Length < ranges.Count) _metrics = new (float, float, float)[Math.Max(ranges.Count, 8)];
        var metrics = _metrics;
        float y = 0, total = 0;
        var kept = ranges.Count;
        for (var l = 0; l < ranges.Count; l++)
        {
            float asc = 0, desc = 0, gap = 0;
            var any = false;
            for (var i = ranges[l].Start; i < ranges[l].End; i++)
            {
                var m = Font.Metrics(items[i].Glyph.Face, runs[items[i].Run].Size);
                asc = Math.Max(asc, m.Ascent);
                desc = Math.Max(desc, m.Descent);
                gap = Math.Max(gap, m.LineGap);
                any = true;
            }
            // An empty line has no glyphs to measure and takes the height of the base font and
            // size.
            if (!any) (asc, desc, gap) = (baseMetrics.Ascent, baseMetrics.Descent, baseMetrics.LineGap);
            metrics[l] = (asc, desc, gap);
            var natural = asc + desc;
            // The first line whose bottom passes the rectangle is dropped with all after it. With
            // ascent 16, descent 4, gap 2 and spacing 1, the second line ends at 22 + 20 = 42, so
            // a height of 40 keeps one line.
            if (settings.VerticalOverflow == TextVerticalOverflow.Truncate && y + natural > rect.Y + Epsilon)
            {
                kept = l;
                result.Truncated = true;
                break;
            }
            // The total ends at the bottom of the last kept line, leaving out the gap below it.
            total = y + natural;
            y += (natural + gap) * spacing;
        }

        // Text taller than the rectangle gives a negative offset for middle and lower rows and so
        // starts above the top edge.
        var offsetY = Row(settings.Alignment) switch
        {
            1 => (rect.Y - total) / 2,
            2 => rect.Y - total,
            _ => 0f,
        };

        var maxWidth = 0f;
        y = offsetY;
        var order = result.Order;
        for (var l = 0; l < kept; l++)
        {
            var range = ranges[l];
            var (asc, desc, gap) = metrics[l];
            var count = range.End - range.Start;

            // Visible width leaves out the trailing spaces (where a wrapped line ends).
            var visibleEnd = range.End;
            while (visibleEnd > range.Start && items[visibleEnd - 1].Space) visibleEnd--;
            // Only the visible part counts for alignment and for the reported width, so a hanging
            // space does not shift centred or right-aligned text.
            float visible = 0, hidden = 0;
            for (var i = range.Start; i < range.End; i++)
                if (i < visibleEnd) visible += items[i].Advance;
                else hidden += items[i].Advance;

            // Must run before the glyphs are emitted: it fills order and may also replace the
            // glyphs and advances of mirrored brackets.
            VisualOrder(items, range, order, font, runs, settings.Style);
            var x = Column(settings.Alignment) switch
            {
                1 => (rect.X - visible) / 2,
                2 => rect.X - visible,
                _ => 0f,
            };
            // Right to left, the trailing spaces come first in display order; keep them left of the visible text.
            var pen = range.RightToLeft ? x - hidden : x;
            // Glyphs of all sizes on the line share this baseline, set by the largest ascent.
            var baseline = y + asc;
            var first = result.Glyphs.Count;
            foreach (var i in order)
            {
                var it = items[i];
                var run = runs[it.Run];
                var size = run.Size;
                result.Glyphs.Add(new PositionedGlyph(it.Glyph.Codepoint, pen, baseline, it.Advance, size,
                    Font.Metrics(it.Glyph.Face, size).Ascent, it.Glyph.Face, settings.Style | run.Style,
                    it.Glyph.SyntheticBold, it.Glyph.SyntheticItalic, run.Color ?? settings.Color, it.Source, l));
                pen += it.Advance;
            }
            // An empty line gets a zero-length source range at the place where its text would be.
            var srcStart = count > 0 ? items[range.Start].Source : SourceAfter(items, range.Start);
            var srcEnd = count > 0 ? items[range.End - 1].Source + 1 : srcStart;
            result.Lines.Add(new TextLine(first, result.Glyphs.Count - first, x, y, baseline, visible, asc + desc,
                srcStart, srcEnd, range.RightToLeft));
            maxWidth = Math.Max(maxWidth, visible);
            // Must match the step in the first pass, or the lines would drift from the total used
            // for alignment.
            y += (asc + desc + gap) * spacing;
        }
        result.Size = new Vector2(maxWidth, kept > 0 ? total : 0);
    }

    /// <summary>Fills <paramref name="order"/> with the item indices of the line in display order, mirroring brackets.</summary>
    private static void VisualOrder(List<Item> items, LineRange range, List<int> order, Font font, List<TextRun> runs, FontStyle baseStyle)
    {
        order.Clear();
        var count = range.End - range.Start;
        // Lines not marked right-to-left keep item order and skip the bidi work and its arrays.
        if (!range.RightToLeft)
        {
            for (var i = range.Start; i < range.End; i++) order.Add(i);
            return;
        }
        var cps = new int[count];
        for (var k = 0; k < count; k++) cps[k] = items[range.Start + k].Codepoint;
        var visual = new int[count];
        var levels = new byte[count];
        BidiReorder.VisualOrder(cps, true, visual, levels);
        var span = CollectionsMarshal.AsSpan(items);
        for (var k = 0; k < count; k++)
        {
            // visual[k] is the offset within the line of the item shown at position k; levels is
            // indexed by that offset, not by k.
            var i = range.Start + visual[k];
            order.Add(i);
            // Even levels run left to right, so their brackets keep their shape.
            if ((levels[visual[k]] & 1) == 0) continue;
            var mirrored = BidiReorder.Mirror(span[i].Codepoint);
            if (mirrored == span[i].Codepoint) continue;
            ref var it = ref span[i];
            it.Codepoint = mirrored;
            it.Glyph = font.Resolve(mirrored, baseStyle | runs[it.Run].Style);
            // The mirrored glyph can have another width or come from another face, so its advance
            // is read again.
            it.Advance = Font.Glyph(it.Glyph, runs[it.Run].Size).Advance;
        }
    }

    /// <summary>
    /// One right-to-left character anywhere is enough, even after left-to-right words; an empty
    /// paragraph gives false.
    /// </summary>
    private static bool ParagraphIsRightToLeft(List<Item> items, int start, int end)
    {
        for (var i = start; i < end; i++)
            if (BidiReorder.IsRightToLeft(items[i].Codepoint)) return true;
        return false;
    }

    /// <summary>
    /// Finds the source position of an empty line from its neighbours: one past the item before it,
    /// or the first item's own position at the start. In "a\n\nb" the empty line is at item 2, and
    /// the newline before it has source 1, so the result is 2.
    /// </summary>
    private static int SourceAfter(List<Item> items, int index)
    {
        if (index > 0 && index - 1 < items.Count) return items[index - 1].Source + 1;
        return index < items.Count ? items[index].Source : 0;
    }

    /// <summary>
    /// Row and Column depend on the enum's numbering, row by row: MiddleRight is 5, giving row 1
    /// and column 2. Renumbering TextAlignment would break both.
    /// </summary>
    private static int Row(TextAlignment a) => (int)a / 3;
    private static int Column(TextAlignment a) => (int)a % 3;

    /// <summary>
    /// U+2007 is left out of its range, and U+00A0 is not listed, so neither allows a break.
    /// </summary>
    private static bool IsBreakingSpace(int cp) => cp is ' ' or '\t' or 0x200B or 0x3000 || cp is >= 0x2000 and <= 0x200A && cp != 0x2007;

    /// <summary>
    /// Needs i to be at least 1, as it reads the item before. The tests run in priority order:
    /// spaces first, then punctuation rules, then wide characters, then hyphens. The hyphen case
    /// wants a letter or digit on both sides, so "left-right" can break before "right" but "-5"
    /// stays whole; codepoints above 0xFFFF are kept out of the char casts, which would turn them
    /// into unrelated characters.
    /// </summary>
    private static bool CanBreakBefore(List<Item> items, int i, bool spacesOnly)
    {
        var prev = items[i - 1].Codepoint;
        var cur = items[i].Codepoint;
        // No break before a space keeps it at the end of the line it follows, where Place can
        // leave it out of the visible width.
        if (items[i].Space) return false;
        if (items[i - 1].Space) return true;
        if (spacesOnly) return false;
        // Comes before the wide test, which would otherwise let a line start with an ideographic
        // full stop.
        if (NoBreakBefore(cur) || NoBreakAfter(prev)) return false;
        if (GlyphSets.IsWide(cur) || GlyphSets.IsWide(prev)) return true;
        // After a hyphen or slash inside a word ("left-right", "and/or").
        return (prev == '-' || prev == '/' || prev == 0x2010) && i >= 2 && char.IsLetterOrDigit((char)Math.Min(items[i - 2].Codepoint, 0xFFFF))
            && cur < 0x10000 && char.IsLetterOrDigit((char)cur);
    }

    /// <summary>
    /// Characters that may not start a line: closing punctuation and quotes, small kana and marks
    /// such as U+30FC. A space before them still allows the break, since CanBreakBefore tests that
    /// first.
    /// </summary>
    private static bool NoBreakBefore(int cp) => cp switch
    {
        ')' or ']' or '}' or ',' or '.' or '!' or '?' or ':' or ';' or 0xBB or 0x2019 or 0x201D => true,
        0x3001 or 0x3002 or 0x3009 or 0x300B or 0x300D or 0x300F or 0x3011 or 0x3015 or 0x301F or 0x30FC or 0x3005 => true,
        0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E => true,
        0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE or 0x30F5 or 0x30F6 => true,
        0x30FB or 0xFF09 or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF1F or 0xFF01 or 0xFF3D or 0xFF5D => true,
        _ => false,
    };

    /// <summary>
    /// Opening brackets and quotes, which must stay with what follows: without this, a break would
    /// be allowed between "(" and an ideograph.
    /// </summary>
    private static bool NoBreakAfter(int cp) => cp switch
    {
        '(' or '[' or '{' or 0xAB or 0x2018 or 0x201C => true,
        0x3008 or 0x300A or 0x300C or 0x300E or 0x3010 or 0x3014 or 0x301D or 0xFF08 or 0xFF3B or 0xFF5B => true,
        _ => false,
    };
}
