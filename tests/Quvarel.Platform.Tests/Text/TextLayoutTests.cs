/*
 * Checks where TextLayout puts glyphs and lines: wrapping, alignment, spacing, truncation, rich
 * text, right-to-left text and caret positions. Nearly all tests go through Settings, whose
 * FixedFace gives round advances, so the expected positions can be worked out by hand. LineText
 * and Lines turn a result back into strings by following each line's glyph range. Glyphs are
 * stored in display order, so right-to-left lines read from the left edge of the screen.
 */
using System.Numerics;
using System.Text;
using Quvarel.Platform.Text;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Tests.Text;

public class TextLayoutTests
{
    // Size 10 with the fixed face: letters 10 wide, spaces 5, lines 10 high (ascent 8).
    private static TextLayoutSettings Settings(TextAlignment alignment = TextAlignment.UpperLeft) => new()
    {
        Font = new Font("fixed", new FixedFace()),
        Size = 10,
        Alignment = alignment,
    };

    /// <summary>
    /// Walks the line's slice of the shared glyph list. ConvertFromUtf32 is needed because a code
    /// point above U+FFFF takes two chars.
    /// </summary>
    private static string LineText(TextLayoutResult r, int line)
    {
        var l = r.Lines[line];
        var sb = new StringBuilder();
        for (var i = l.FirstGlyph; i < l.FirstGlyph + l.GlyphCount; i++) sb.Append(char.ConvertFromUtf32(r.Glyphs[i].Codepoint));
        return sb.ToString();
    }

    /// <summary>
    /// Spaces that hang at the end of a wrapped line remain in its glyphs; trimming them keeps the
    /// expected strings simple.
    /// </summary>
    private static string[] Lines(TextLayoutResult r) => Enumerable.Range(0, r.Lines.Count).Select(i => LineText(r, i).TrimEnd()).ToArray();

    /// <summary>
    /// "aaa bb" is 30 + 5 + 20 = 55 wide, so it fits at 55 but not at 54; the space after it does
    /// not count. "cccc" is 40 wide and at 35 splits after three letters.
    /// </summary>
    [Theory]
    [InlineData(1000f, "aaa bb cccc")]
    [InlineData(60f, "aaa bb|cccc")]
    [InlineData(55f, "aaa bb|cccc")]
    [InlineData(54f, "aaa|bb|cccc")]
    [InlineData(35f, "aaa|bb|ccc|c")]
    [InlineData(25f, "aa|a|bb|cc|cc")]
    [InlineData(5f, "a|a|a|b|b|c|c|c|c")]
    public void Wraps_at_spaces_and_breaks_words_that_do_not_fit(float width, string expected)
    {
        var r = TextLayout.Layout("aaa bb cccc", Settings(), new Vector2(width, 500));
        Assert.Equal(expected.Split('|'), Lines(r));
        // A line takes at least one letter even when the area is narrower, hence the lower bound
        // of 10.
        Assert.All(r.Lines, l => Assert.True(l.Width <= Math.Max(width, 10) + 0.01f));
    }

    /// <summary>
    /// At width 30 "あいう" would fit, but "。" may not begin a line, so "う" moves down with it.
    /// "left-right" is 100 wide and breaks after the hyphen, which stays on the first line.
    /// </summary>
    [Theory]
    [InlineData("日本語のテキスト", 35f, "日本語|のテキ|スト")]
    [InlineData("あいう。", 30f, "あい|う。")]
    [InlineData("「あい」", 20f, "「あ|い」")]
    [InlineData("left-right", 70f, "left-|right")]
    public void Breaks_between_ideographs_but_not_around_their_punctuation(string text, float width, string expected)
    {
        var r = TextLayout.Layout(text, Settings(), new Vector2(width, 500));
        Assert.Equal(expected.Split('|'), Lines(r));
    }

    [Fact]
    public void Explicit_breaks_keep_empty_lines_and_overflow_mode_ignores_the_width()
    {
        var s = Settings();
        var r = TextLayout.Layout("ab\n\ncd\n", s, new Vector2(10, 500));
        // At width 10 each letter takes a line. The blank line is kept and the final line break
        // opens one more, giving six lines and a height of 60.
        Assert.Equal(["a", "b", "", "c", "d", ""], Lines(r));
        Assert.Equal(60, r.Size.Y, 3);

        s.Wrap = TextWrapMode.Overflow;
        r = TextLayout.Layout("ab cd\r\nef", s, new Vector2(10, 500));
        // A carriage return with a line feed counts as one break, and the width of 10 no longer
        // splits anything.
        Assert.Equal(["ab cd", "ef"], Lines(r));
        Assert.Equal(new Vector2(45, 20), r.Size);
        // Measure takes no area, so it agrees with the overflow layout even though these settings
        // leave Wrap at its default.
        Assert.Equal(new Vector2(45, 20), TextLayout.Measure("ab cd\nef", Settings()));
    }

    /// <summary>
    /// The block is 20 by 10 in an area of 100 by 50, so centring leaves (100 - 20) / 2 = 40 and
    /// (50 - 10) / 2 = 20, and the far edges leave 80 and 40.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 0)]
    [InlineData(TextAlignment.UpperCenter, 40, 0)]
    [InlineData(TextAlignment.UpperRight, 80, 0)]
    [InlineData(TextAlignment.MiddleLeft, 0, 20)]
    [InlineData(TextAlignment.MiddleCenter, 40, 20)]
    [InlineData(TextAlignment.MiddleRight, 80, 20)]
    [InlineData(TextAlignment.LowerLeft, 0, 40)]
    [InlineData(TextAlignment.LowerCenter, 40, 40)]
    [InlineData(TextAlignment.LowerRight, 80, 40)]
    public void Places_the_block_by_each_of_the_nine_alignments(TextAlignment alignment, float x, float top)
    {
        // A trailing space must not push right-aligned text away from the edge.
        var r = TextLayout.Layout("ab ", Settings(alignment), new Vector2(100, 50));
        var first = r.Glyphs[0];
        Assert.Equal(x, first.X, 3);
        Assert.Equal(top, first.Top, 3);
        Assert.Equal(top + 8, first.Baseline, 3);
        Assert.Equal(20, r.Lines[0].Width, 3);
    }

    [Fact]
    public void Line_spacing_scales_the_distance_between_lines_and_truncation_drops_what_does_not_fit()
    {
        var s = Settings();
        s.LineSpacing = 1.5f;
        var r = TextLayout.Layout("a\nb\nc", s, new Vector2(100, 100));
        Assert.Equal([0f, 15f, 30f], r.Lines.Select(l => l.Top));
        // Spacing widens the steps between lines but adds nothing after the last one: 30 + 10 =
        // 40, not 45.
        Assert.Equal(40, r.Size.Y, 3);

        s.LineSpacing = 1f;
        s.VerticalOverflow = TextVerticalOverflow.Truncate;
        r = TextLayout.Layout("a\nb\nc", s, new Vector2(100, 25));
        // The third line would end at 30, past the height of 25, so it is dropped whole.
        Assert.Equal(["a", "b"], Lines(r));
        Assert.True(r.Truncated);

        // Centred vertically, the truncated block is centred as what is left.
        s.Alignment = TextAlignment.MiddleLeft;
        r = TextLayout.Layout("a\nb\nc", s, new Vector2(100, 25));
        // Two lines remain, so the top is (25 - 20) / 2 = 2.5.
        Assert.Equal(2.5f, r.Lines[0].Top, 3);
        // The preferred height covers all three lines although truncation is still switched on.
        Assert.Equal(30, TextLayout.PreferredHeight("a\nb\nc", s, 100), 3);
    }

    [Fact]
    public void Rich_text_sets_colour_style_and_size_per_glyph_and_a_bigger_run_lowers_the_baseline()
    {
        var s = Settings();
        s.Color = Color.White;
        var r = TextLayout.Layout("a<size=20><color=red>B</color></size><b>c</b>", s, new Vector2(500, 100));
        Assert.Equal(["a", "B", "c"], r.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        Assert.Equal([0f, 10f, 30f], r.Glyphs.Select(g => g.X));
        // The size 20 run has an ascent of 16, and that sets the baseline for the smaller letters
        // on its line too.
        Assert.All(r.Glyphs, g => Assert.Equal(16, g.Baseline, 3));
        Assert.Equal(Color.Red, r.Glyphs[1].Color);
        Assert.Equal(Color.White, r.Glyphs[0].Color);
        Assert.Equal(FontStyle.Bold, r.Glyphs[2].Style);
        // The font has only a regular face, so bold must be marked as synthetic.
        Assert.True(r.Glyphs[2].SyntheticBold);
        // Indices count the tags: 9 and 11 characters of tags stand between "a" and "B", which
        // puts "B" at 21.
        Assert.Equal([0, 21, 40], r.Glyphs.Select(g => g.SourceIndex));

        s.RichText = false;
        r = TextLayout.Layout("<b>x</b>", s, new Vector2(500, 100));
        // With rich text off, the tag characters become glyphs themselves: 3 + 1 + 4.
        Assert.Equal(8, r.Glyphs.Count);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_one_glyph_each()
    {
        var r = TextLayout.Layout("a\U0001F600b", Settings(), new Vector2(500, 100));
        Assert.Equal(['a', 0x1F600, 'b'], r.Glyphs.Select(g => g.Codepoint));
        // Source indices count UTF-16 units, so the character after the surrogate pair is at 3,
        // not 2.
        Assert.Equal([0, 1, 3], r.Glyphs.Select(g => g.SourceIndex));
        Assert.Empty(TextLayout.Layout("", Settings(), new Vector2(10, 10)).Lines);
    }

    [Fact]
    public void Right_to_left_text_is_joined_wrapped_in_reading_order_and_reversed_per_line()
    {
        var s = Settings();
        s.RightToLeft = true;
        s.Alignment = TextAlignment.UpperRight;
        // "سلام عليكم": two words; at 55 units each gets its own line, the first word on the first line.
        var r = TextLayout.Layout("سلام عليكم", s, new Vector2(55, 100));
        Assert.Equal(2, r.Lines.Count);
        // The glyphs are listed from left to right, so the word's last letter comes first. Lam and
        // alef join into one glyph, making three glyphs from four letters.
        Assert.Equal("\uFEE1\uFEFC\uFEB3", LineText(r, 0).Trim());
        Assert.Equal("\uFEE2\uFEDC\uFEF4\uFEE0\uFECB", LineText(r, 1).Trim());
        // Right aligned: the visible text ends at the right edge, the hanging space sits off to its left.
        var line0 = r.Lines[0];
        Assert.Equal(55, line0.X + line0.Width, 3);
        Assert.True(r.Lines[0].RightToLeft);

        // Left-to-right text is untouched even with the option on.
        r = TextLayout.Layout("ab (c)", s, new Vector2(500, 100));
        // The brackets must be neither swapped nor mirrored.
        Assert.Equal("ab (c)", LineText(r, 0));
    }

    [Fact]
    public void Right_to_left_text_already_in_display_order_wraps_from_its_first_word()
    {
        // The localisation service hands over Arabic already in display order, its first word at the string's end:
        // wrapped, the first line shown must still hold the first words, as the reading-order form does.
        var s = Settings(TextAlignment.UpperRight);
        var logical = "سلام عليكم يا صديقي";
        var shown = Quvarel.Platform.Localization.RtlFixer.Fix(logical);
        s.RightToLeft = true;
        var reference = Lines(TextLayout.Layout(logical, s, new Vector2(105, 100)));
        // The text is already in display order, so the option is off and the layout must not
        // reverse it again, yet it has to wrap from the string's end.
        s.RightToLeft = false;
        var lines = Lines(TextLayout.Layout(shown, s, new Vector2(105, 100)));
        // On a single line the wrapping order would not matter, and the comparison below would
        // prove nothing.
        Assert.True(reference.Length > 1);
        Assert.Equal(reference.Select(l => l.Trim()), lines.Select(l => l.Trim()));
    }
    [Fact]
    public void Carets_and_taps_map_between_string_positions_and_places()
    {
        // "ab cd" wrapped at 25: "ab " on the first line, "cd" on the second.
        var r = TextLayout.Layout("ab cd", Settings(), new Vector2(25, 100));
        Assert.Equal(new Vector2(0, 0), r.CaretPosition(0));
        Assert.Equal(new Vector2(10, 0), r.CaretPosition(1));
        // Index 3 is "c", just after the space where the line wrapped; its caret belongs to the
        // start of the second line.
        Assert.Equal(new Vector2(0, 10), r.CaretPosition(3));
        Assert.Equal(new Vector2(20, 10), r.CaretPosition(5)); // after the end

        Assert.Equal(0, r.HitTest(new Vector2(2, 5)));
        // A tap goes to the nearer side of a letter: 8 is past the middle of "a", so the caret
        // lands after it.
        Assert.Equal(1, r.HitTest(new Vector2(8, 5)));
        Assert.Equal(4, r.HitTest(new Vector2(12, 15)));
        Assert.Equal(5, r.HitTest(new Vector2(90, 90))); // below and right of everything: the end

        // Tags take no caret positions of their own: indices stay those of the marked-up string.
        r = TextLayout.Layout("<b>ab</b>", Settings(), new Vector2(100, 100));
        // Index 4 is "b": three characters of tag and then "a", whose width gives the 10.
        Assert.Equal(new Vector2(10, 0), r.CaretPosition(4));
    }
}
