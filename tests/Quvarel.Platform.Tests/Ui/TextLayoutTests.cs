/*
 * Checks how a Text label splits its value into positioned runs, and where carets fall in them.
 * Label puts the text in a rectangle of known size, and the tests compare the layout with sums
 * made from fixed character and line sizes. Positions start at the rectangle's top-left, with y
 * growing downwards. Each change to the label is followed by a new GetLayout call, which has to
 * reflect it.
 */
using System.Numerics;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

[Collection(UiCollection.Name)]
public sealed class TextLayoutTests : UiFixture
{
    // Size 10: every character is 6 units wide and a line is 12 units tall.
    private static Text Label(string value, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var canvas = MakeCanvas();
        var t = Panel(canvas.Transform, "label", size).GameObject.AddComponent<Text>();
        t.FontSize = 10;
        t.Alignment = alignment;
        t.Value = value;
        return t;
    }

    private static (string Text, float X, float Y)[] Runs(Text t) =>
        t.GetLayout().Runs.Select(r => (r.Text, r.Position.X, r.Position.Y)).ToArray();

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f, 0f, 12f)]
    [InlineData(TextAnchor.UpperCenter, 1.5f, 0f, 13.5f, 12f)]
    [InlineData(TextAnchor.MiddleRight, 3f, 38f, 27f, 50f)]
    [InlineData(TextAnchor.LowerCenter, 1.5f, 76f, 13.5f, 88f)]
    public void Words_wrap_and_lines_align_in_the_rectangle(TextAnchor alignment, float x0, float y0, float x1, float y1)
    {
        // "aaa bbb" takes 42 of 45 units, leaving 3 to share out, and "ccc" takes 18, leaving 27;
        // centring uses half of that. Two lines are 24 tall, so the middle starts at (100 - 24) /
        // 2 = 38 and the bottom at 76.
        var t = Label("aaa bbb ccc", new Vector2(45, 100), alignment);
        Assert.Equal([("aaa bbb", x0, y0), ("ccc", x1, y1)], Runs(t));
    }

    [Fact]
    public void Lines_past_the_bottom_are_dropped_unless_overflow_is_allowed()
    {
        // Two lines need 24 of the 30 units; the third would need 36.
        var t = Label("one\ntwo\nthree", new Vector2(100, 30));
        Assert.Equal(["one", "two"], t.GetLayout().Runs.Select(r => r.Text));
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(["one", "two", "three"], t.GetLayout().Runs.Select(r => r.Text));
        Assert.Equal(new Vector2(30, 36), t.GetLayout().Size);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken_inside()
    {
        // Four characters are 24 wide and a fifth would make 30.
        var t = Label("abcdefghij", new Vector2(25, 100));
        Assert.Equal(["abcd", "efgh", "ij"], t.GetLayout().Runs.Select(r => r.Text));
    }

    [Fact]
    public void Rich_text_tags_style_runs_and_take_no_room()
    {
        var t = Label("<b>Hi</b> <color=#ff0000>red</color><x></b>", new Vector2(400, 100));
        var runs = t.GetLayout().Runs;
        // An unknown tag and a closing tag with nothing open stay as plain text. The spaces make
        // no run but keep their width: "red" starts at 12 + 6 = 18.
        Assert.Equal(["Hi", "red", "<x></b>"], runs.Select(r => r.Text));
        Assert.Equal([0f, 18f, 36f], runs.Select(r => r.Position.X));
        Assert.Equal(TextStyle.Bold, runs[0].Style);
        Assert.Equal(Color.Red, runs[1].Color);
        Assert.Null(runs[2].Color);

        // A larger size sits on the same line bottom and makes the line taller.
        t.Value = "a<size=20>B</size>";
        runs = t.GetLayout().Runs;
        // The line is 24 tall for size 20, so the 12-tall "a" starts 12 lower.
        Assert.Equal(12f, runs[0].Position.Y, 3);
        Assert.Equal(0f, runs[1].Position.Y, 3);
        Assert.Equal(24f, t.GetLayout().Size.Y, 3);

        t.RichText = false;
        Assert.Equal(["a<size=20>B</size>"], t.GetLayout().Runs.Select(r => r.Text));
    }

    [Fact]
    public void Caret_places_follow_characters_and_lines()
    {
        var t = Label("ab\ncd", new Vector2(100, 100));
        var layout = t.GetLayout();
        Assert.Equal(new Vector2(0, 0), layout.GetCaret(0).Position);
        Assert.Equal(new Vector2(12, 0), layout.GetCaret(2).Position);
        // The line break counts as one index, so 3 is the start of the second line.
        Assert.Equal(new Vector2(0, 12), layout.GetCaret(3).Position);
        Assert.Equal(new Vector2(12, 12), layout.GetCaret(5).Position);
        // y 15 is in the second line and x 7 is next to the caret place at 6, after "c": 3 + 1 =
        // 4.
        Assert.Equal(4, layout.GetIndexAt(new Vector2(7, 15)));
    }
}
