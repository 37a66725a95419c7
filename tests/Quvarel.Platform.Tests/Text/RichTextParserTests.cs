/*
 * Checks how marked-up text becomes a list of styled runs and how runs become text again. Describe
 * flattens a run list into one string, so the table of inputs needs a single comparison per case.
 * The other tests check that runs keep their place in the source string and that parsing survives
 * a round trip through Serialize. Base size 10 is passed to each Parse call because Describe
 * treats 10 as the unmarked size.
 */
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Tests.Text;

public class RichTextParserTests
{
    // Each run written as text[flags] with B/I, the colour in hex and the size when not the base 10.
    private static string Describe(List<TextRun> runs) => string.Join(" | ", runs.Select(r =>
    {
        // The order is fixed as B, I, colour, size, and the expected strings depend on it.
        var flags = ((r.Style & FontStyle.Bold) != 0 ? "B" : "") + ((r.Style & FontStyle.Italic) != 0 ? "I" : "")
            + (r.Color is { } c ? TextColors.ToHex(c) : "") + (r.Size != 10 ? "@" + r.Size : "");
        return flags.Length > 0 ? r.Text + "[" + flags + "]" : r.Text;
    }));

    /// <summary>
    /// Percentages apply to the enclosing size: 150% of 10 gives 15, and 50% inside size 20 gives
    /// 10, which prints without a flag. A closing tag pairs with the nearest open one of its kind,
    /// so with two colours and one close the outer tag stays literal.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a<b>b</b>c", "a | b[B] | c")]
    [InlineData("<B>up</B>", "up[B]")]
    [InlineData("<b><i>x</i></b>", "x[BI]")]
    [InlineData("<b>a<i>b</b>c</i>", "a[B] | b[BI] | c[I]")]
    [InlineData("<color=red>x</color>", "x[#FF0000]")]
    [InlineData("<color=#00ff7f>x</color>", "x[#00FF7F]")]
    [InlineData("<color=#ff000080>x</color>", "x[#FF000080]")]
    [InlineData("<color=\"blue\">x</color>", "x[#0000FF]")]
    [InlineData("<b><color=red>Locked</color></b>", "Locked[B#FF0000]")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "a[#FF0000] | b[#0000FF] | c[#FF0000]")]
    [InlineData("<size=20>x</size>", "x[@20]")]
    [InlineData("<size=150%>x</size>", "x[@15]")]
    [InlineData("<size=20><size=50%>x</size>y</size>", "x | y[@20]")]
    // Unknown, malformed or unbalanced tags stay as written.
    [InlineData("<u>x</u>", "<u>x</u>")]
    [InlineData("<b>never closed", "<b>never closed")]
    [InlineData("closed </b> never opened", "closed </b> never opened")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>")]
    [InlineData("<color>x</color>", "<color>x</color>")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>")]
    [InlineData("<size=-3>x</size>", "<size=-3>x</size>")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>")]
    [InlineData("<color=red>a<color=blue>b</color>", "<color=red>a | b[#0000FF]")]
    [InlineData("<b>a</b></b>", "a[B] | </b>")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<<b>x</b>>", "< | x[B] | >")]
    [InlineData("<b", "<b")]
    public void Parses_tags_into_runs_and_leaves_the_rest_literal(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichTextParser.Parse(text, 10)));
    }

    [Fact]
    public void Runs_point_back_into_the_marked_up_string()
    {
        var text = "ab<b>cd</b><i>e</i>";
        var runs = RichTextParser.Parse(text, 10);
        Assert.Equal(["ab", "cd", "e"], runs.Select(r => r.Text));
        // The runs start at 0, 5 and 14. Each text is an unbroken slice of the source, so start
        // and length are enough to find it.
        foreach (var r in runs) Assert.Equal(r.Text, text.Substring(r.SourceStart, r.Text.Length));
    }

    [Fact]
    public void Strip_and_serialize_keep_the_text_and_its_styles()
    {
        var text = "Get <color=red>{factor}</color> times <b>more</b>";
        Assert.Equal("Get {factor} times more", RichTextParser.StripTags(text));
        // Descriptions are compared instead of markup, so Serialize may write a colour or tag
        // differently as long as it parses to the same runs.
        var again = RichTextParser.Parse(RichTextParser.Serialize(RichTextParser.Parse(text, 10)), 10);
        Assert.Equal(Describe(RichTextParser.Parse(text, 10)), Describe(again));
        // Empty input gives no runs at all, not one empty run.
        Assert.Empty(RichTextParser.Parse("", 10));
    }
}
