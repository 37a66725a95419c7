using System.Numerics;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using Quvarel.Platform.Localization;

namespace Quvarel.Platform.Tests.Ui;

using Text = Quvarel.Platform.Ui.Text;

/// <summary>The label widget on the text layer, with the built-in metrics ("a", "b", "c" are 0.55 of the size, a space 0.3).</summary>
[Collection(UiCollection.Name)]
public sealed class TextWidgetTests : UiFixture
{
    private static Text Label(string value, Vector2 size, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        var canvas = MakeCanvas();
        var t = Panel(canvas.Transform, "label", size).GameObject.AddComponent<Text>();
        t.FontSize = 10;
        t.Alignment = alignment;
        t.Value = value;
        return t;
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.UpperCenter, 11.75f, 0f)]
    [InlineData(TextAlignment.LowerRight, 23.5f, 80f)]
    public void The_label_wraps_and_aligns_in_its_rectangle(TextAlignment alignment, float secondLineX, float firstLineTop)
    {
        var t = Label("aaa bbb ccc", new Vector2(40, 100), alignment);
        var lines = t.GetLayout().Lines;
        Assert.Equal(2, lines.Count);
        Assert.Equal(secondLineX, lines[1].X, 3);
        Assert.Equal(firstLineTop, lines[0].Top, 3);

        // The rectangle growing lays it out again.
        t.RectTransform.SizeDelta = new Vector2(100, 100);
        Assert.Single(t.GetLayout().Lines);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit()
    {
        var t = Label("one\ntwo\nthree", new Vector2(100, 25));
        t.VerticalOverflow = TextVerticalOverflow.Truncate;
        Assert.Equal(2, t.GetLayout().Lines.Count);
        t.VerticalOverflow = TextVerticalOverflow.Overflow;
        Assert.Equal(3, t.GetLayout().Lines.Count);
        Assert.Equal(30f, t.PreferredHeight, 3);
    }

    [Fact]
    public void Colour_changes_recolour_the_glyphs_and_colour_tags_keep_theirs()
    {
        var t = Label("a<color=#ff0000>b</color>", new Vector2(100, 20));
        t.Color = Color.Black;
        var r = new RecordingRenderer();
        Frame();
        RenderPipeline.RenderFrame(r);
        var glyphs = t.GetLayout().Glyphs;
        Assert.Equal(Color.Black, glyphs[0].Color);
        Assert.Equal(Color.Red, glyphs[1].Color);

        // A fade of the label fades tagged glyphs too, without laying the text out again.
        var layout = t.GetLayout();
        t.Color = new Color(0, 0, 1, 0.5f);
        RenderPipeline.RenderFrame(r);
        Assert.Same(layout, t.GetLayout());
        Assert.Equal(new Color(0, 0, 1, 0.5f), glyphs[0].Color);
        Assert.Equal(Color.Red.WithAlpha(0.5f), glyphs[1].Color);
        t.Color = Color.White;
        RenderPipeline.RenderFrame(r);
        Assert.Equal(Color.Red, glyphs[1].Color);
    }

    [Fact]
    public void Caret_places_and_hit_tests_follow_the_layout()
    {
        var t = Label("ab\ncd", new Vector2(100, 100));
        Assert.Equal(new Vector2(0, 0), t.GetCaret(0).Position);
        Assert.Equal(new Vector2(5.5f, 0), t.GetCaret(1).Position);
        var (next, h) = t.GetCaret(3);
        Assert.Equal(new Vector2(0, 10), next);
        Assert.Equal(10f, h, 3);
        Assert.Equal(4, t.HitTest(new Vector2(6, 15)));

        // An empty label still has a caret place, where its alignment puts text.
        t.Value = "";
        t.Alignment = TextAlignment.MiddleCenter;
        var (p, height) = t.GetCaret(0);
        Assert.Equal(new Vector2(50, 45), p);
        Assert.Equal(10f, height, 3);
    }

    // Built-in metrics: "Perfekt" is 0.65 + 6 x 0.55 = 3.95 sizes wide; "Kombination" 0.65 + 10 x 0.55 = 6.15.
    [Theory]
    [InlineData("Perfekt", 60f, 30f, true, 15f)]           // one word wider than the box: smaller, never "Perfe/kt"
    [InlineData("Kombination x", 60f, 60f, true, 10f)]    // wraps, but the long word alone still has to fit
    [InlineData("abc", 100f, 30f, true, 20f)]             // fits: keeps its size
    [InlineData("×1,000/0", 30f, 30f, false, 7f)]         // a price on one line shrinks instead of wrapping
    public void Best_fit_shrinks_until_no_word_breaks_and_the_box_holds_the_text(string value, float w, float h, bool wrap, float expectedSize)
    {
        var t = Label(value, new Vector2(w, h));
        t.FontSize = 20;
        t.MinFontSize = 6;
        t.BestFit = true;
        t.HorizontalOverflow = wrap ? TextWrapMode.Wrap : TextWrapMode.Overflow;
        var layout = t.GetLayout();
        Assert.Equal(expectedSize, t.FittedFontSize, 3);
        Assert.True(layout.Size.X <= w + 0.5f && layout.Size.Y <= h + 0.5f, "laid out " + layout.Size + " in " + w + "x" + h);
        // Every word stays on one line.
        var words = value.Split(' ').Length;
        Assert.True(layout.Lines.Count <= words);
        // Its natural size is what a layout group still asks for.
        Assert.Equal(20f, t.FontSize);
    }

    // Ideographs and kana are one size wide in the built-in metrics.
    [Theory]
    // A Japanese sentence breaks between its characters by its own rules: four lines at full size, not one shrunk word.
    [InlineData("このレベルはまだ開いていません。", 100f, 200f, TextWrapMode.Wrap, true, 20f, 4)]
    [InlineData("这个关卡还没有开放。", 100f, 200f, TextWrapMode.Wrap, true, 20f, 2)]
    // Button labels break only at spaces: a single word shrinks onto one line, in any script, with or without best fit.
    [InlineData("Speichern", 80f, 60f, TextWrapMode.WrapAtSpaces, false, 16.5f, 1)]
    [InlineData("トラック", 60f, 60f, TextWrapMode.WrapAtSpaces, true, 15f, 1)]
    [InlineData("トラック", 60f, 60f, TextWrapMode.WrapAtSpaces, false, 15f, 1)]
    [InlineData("Ohne Speichern", 120f, 60f, TextWrapMode.WrapAtSpaces, false, 20f, 2)]
    // Plain wrapped text never cuts a word either: it shrinks instead.
    [InlineData("Perfekt", 60f, 60f, TextWrapMode.Wrap, false, 15f, 1)]
    public void Text_breaks_only_where_its_script_allows_and_shrinks_rather_than_cut_a_word(string value, float w, float h, TextWrapMode mode,
        bool bestFit, float expectedSize, int lines)
    {
        var t = Label(value, new Vector2(w, h));
        t.FontSize = 20;
        t.MinFontSize = 6;
        t.BestFit = bestFit;
        t.HorizontalOverflow = mode;
        var layout = t.GetLayout();
        Assert.Equal(expectedSize, t.FittedFontSize, 3);
        Assert.Equal(lines, layout.Lines.Count);
        Assert.True(layout.Size.X <= w + 0.5f, "laid out " + layout.Size + " in " + w + "x" + h);
    }

    [Fact]
    public void Ellipsis_cuts_a_line_too_wide_even_at_the_smallest_size()
    {
        var t = Label("Einstellungen", new Vector2(60, 30));
        t.FontSize = 20;
        t.MinFontSize = 12;
        t.BestFit = true;
        t.Ellipsis = true;
        t.HorizontalOverflow = TextWrapMode.Overflow;
        var layout = t.GetLayout();
        Assert.Equal(12f, t.FittedFontSize);
        Assert.EndsWith(Text.EllipsisMark, t.DisplayedValue);
        Assert.StartsWith("Einst", t.DisplayedValue);
        Assert.True(layout.Size.X <= 60.5f);
        Assert.Equal("Einstellungen", t.Value);

        // Arabic already put in display order reads from its right end: that end is kept.
        t.Value = RtlFixer.Fix("الإعدادات الصوتية المتقدمة");
        t.GetLayout();
        Assert.StartsWith(Text.EllipsisMark, t.DisplayedValue);
        Assert.EndsWith(t.Value[^3..], t.DisplayedValue);

        // Room again: the whole text comes back.
        t.Value = "Ton";
        t.GetLayout();
        Assert.Equal("Ton", t.DisplayedValue);
        Assert.Equal(20f, t.FittedFontSize);
    }
}
