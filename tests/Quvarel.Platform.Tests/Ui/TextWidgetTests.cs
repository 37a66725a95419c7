using System.Numerics;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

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
}
