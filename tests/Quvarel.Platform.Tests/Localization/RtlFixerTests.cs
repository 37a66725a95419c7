using System.Text;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Tests.Text;
using Quvarel.Platform.Text;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Tests.Localization;

public class RtlFixerTests
{
    private static string Hex(string s) => string.Join(" ", s.EnumerateRunes().Select(r => r.Value < 0x80 ? ((char)r.Value).ToString() : r.Value.ToString("X4")));

    // Expected display order, left to right; Arabic letters as presentation forms in hex, ASCII as itself.
    [Theory]
    [InlineData("ب", "FE8F")] // alone: isolated
    [InlineData("بب", "FE90 FE91")] // initial, then final (shown on the left)
    [InlineData("ببب", "FE90 FE92 FE91")] // initial, medial, final
    [InlineData("سلام", "FEE1 FEFC FEB3")] // lam-alef after a joining letter: final ligature; meem after alef: isolated
    [InlineData("لا", "FEFB")] // lam-alef on its own
    [InlineData("لأ", "FEF7")]
    [InlineData("كلا", "FEFC FEDB")]
    [InlineData("مرحبا", "FE8E FE92 FEA3 FEAE FEE3")] // reh joins only to the letter before it
    [InlineData("ءب", "FE8F FE80")] // hamza never joins
    [InlineData("بَب", "FE90 FE91 064E")] // the fatha does not break the join and stays on its letter
    [InlineData("بـب", "FE90 0640 FE91")] // tatweel stretches the join
    [InlineData("پچ", "FB7B FB58")] // Persian letters
    public void Joins_letters_and_puts_them_in_display_order(string logical, string expected)
    {
        Assert.Equal(expected, Hex(RtlFixer.Fix(logical)));
    }

    [Theory]
    // Latin words and numbers keep their own order inside right-to-left text.
    [InlineData("مرحبا Quvarel 2024", "Q u v a r e l   2 0 2 4   FE8E FE92 FEA3 FEAE FEE3")]
    [InlineData("لديك 12 نجمة", "FE94 FEE4 FEA0 FEE7   1 2   FEDA FEF3 FEAA FEDF")]
    [InlineData("الوقت 12:30", "1 2 : 3 0   FE96 FED7 FEEE FEDF FE8D")]
    [InlineData("١٢ نجمة", "FE94 FEE4 FEA0 FEE7   0661 0662")]
    // Brackets are mirrored, so placeholders still read "{0}" and parentheses still enclose.
    [InlineData("المستوى {0}", "{ 0 }   FEEF FEEE FE98 FEB4 FEE4 FEDF FE8D")]
    [InlineData("(مرحبا)", "( FE8E FE92 FEA3 FEAE FEE3 )")]
    public void Keeps_numbers_and_latin_left_to_right_and_mirrors_brackets(string logical, string expected)
    {
        Assert.Equal(expected, Hex(RtlFixer.Fix(logical)));
    }

    [Fact]
    public void Leaves_text_without_right_to_left_letters_alone_and_fixes_each_line_on_its_own()
    {
        Assert.Equal("Hello (world)!", RtlFixer.Fix("Hello (world)!"));
        Assert.Equal(RtlFixer.Fix("سلام") + "\n" + RtlFixer.Fix("مرحبا") + "\nabc", RtlFixer.Fix("سلام\nمرحبا\nabc"));
        Assert.Equal("", RtlFixer.Fix(""));
    }

    [Fact]
    public void Keeps_rich_text_tags_around_their_characters()
    {
        const string marked = "احصل على <color=red>{factor}</color> <b>أضعاف</b>";
        var fixedText = RtlFixer.Fix(marked);
        // Same characters in the same places as the plain text fixed, with the styles still on them.
        Assert.Equal(RtlFixer.Fix(RichTextParser.StripTags(marked)), RichTextParser.StripTags(fixedText));
        var runs = RichTextParser.Parse(fixedText, 10);
        Assert.Contains(runs, r => r.Text == "{factor}" && r.Color == Color.Red);
        Assert.Contains(runs, r => r.Style == FontStyle.Bold && r.Text == RtlFixer.Fix("أضعاف"));
        Assert.DoesNotContain("<color", RichTextParser.StripTags(fixedText));
    }

    [Fact]
    public void Layout_in_right_to_left_mode_shows_what_the_string_fixer_gives()
    {
        var settings = new TextLayoutSettings { Font = new Font("fixed", new FixedFace()), Size = 10, RightToLeft = true };
        foreach (var text in new[] { "مرحبا Quvarel 2024", "المستوى {0}", "لديك 12 نجمة", "بَب" })
        {
            var r = TextLayout.Layout(text, settings, new System.Numerics.Vector2(1000, 100));
            var shown = new StringBuilder();
            foreach (var g in r.Glyphs) shown.Append(char.ConvertFromUtf32(g.Codepoint));
            Assert.Equal(RtlFixer.Fix(text), shown.ToString());
        }
    }
}
