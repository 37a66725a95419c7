using System.Numerics;

namespace Quvarel.Platform.Text;

/// <summary>
/// The glyphs and lines of one laid-out text, in layout units from the top-left corner of the rectangle (y down).
/// Pass the same instance to <see cref="TextLayout.Layout(string, TextLayoutSettings, Vector2, TextLayoutResult)"/> again to reuse its storage.
/// </summary>
public sealed class TextLayoutResult
{
    internal readonly List<TextRun> Runs = [];
    internal readonly List<int> Codepoints = [];
    internal readonly List<int> Order = [];

    public List<PositionedGlyph> Glyphs { get; } = [];
    public List<TextLine> Lines { get; } = [];

    /// <summary>The rectangle the text was laid out in.</summary>
    public Vector2 RectSize { get; internal set; }

    /// <summary>Width of the widest line and height of all lines: the size the text would like.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>True when lines were dropped because they did not fit the height.</summary>
    public bool Truncated { get; internal set; }

    /// <summary>
    /// Where a caret before character <paramref name="sourceIndex"/> of the marked-up string stands: its x and the
    /// top of its line. Past the end it stands after the last character; with no text, at the first line's start.
    /// </summary>
    public Vector2 CaretPosition(int sourceIndex)
    {
        if (Lines.Count == 0) return Vector2.Zero;
        for (var l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            var isLast = l == Lines.Count - 1;
            if (sourceIndex >= line.SourceEnd && !isLast) continue;
            for (var i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
            {
                var g = Glyphs[i];
                if (g.SourceIndex == sourceIndex) return new Vector2(line.RightToLeft ? g.X + g.Advance : g.X, line.Top);
            }
            if (sourceIndex < line.SourceStart) return new Vector2(line.RightToLeft ? line.X + line.Width : line.X, line.Top);
            if (line.GlyphCount == 0) return new Vector2(line.X, line.Top);
            // After the line's last character (in reading order).
            var last = Glyphs[line.FirstGlyph];
            for (var i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
                if (Glyphs[i].SourceIndex > last.SourceIndex) last = Glyphs[i];
            return new Vector2(line.RightToLeft ? last.X : last.X + last.Advance, line.Top);
        }
        return Vector2.Zero;
    }

    /// <summary>
    /// The caret index (in the marked-up string) nearest to <paramref name="point"/>: the line under it, then the
    /// character edge nearest in x. For placing an input field's caret where the player taps.
    /// </summary>
    public int HitTest(Vector2 point)
    {
        if (Lines.Count == 0) return 0;
        var line = Lines[^1];
        foreach (var l in Lines)
            if (point.Y < l.Top + l.Height) { line = l; break; }
        var best = line.SourceEnd;
        var bestDistance = float.MaxValue;
        for (var i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
        {
            var g = Glyphs[i];
            var before = line.RightToLeft ? g.X + g.Advance : g.X;
            var after = line.RightToLeft ? g.X : g.X + g.Advance;
            var next = g.SourceIndex + (g.Codepoint > 0xFFFF ? 2 : 1);
            if (MathF.Abs(point.X - before) < bestDistance) { bestDistance = MathF.Abs(point.X - before); best = g.SourceIndex; }
            if (MathF.Abs(point.X - after) < bestDistance) { bestDistance = MathF.Abs(point.X - after); best = next; }
        }
        return best;
    }

    internal void Clear()
    {
        Glyphs.Clear();
        Lines.Clear();
        Size = Vector2.Zero;
        Truncated = false;
    }
}
