/*
 * Loads the shipped JSON term tables straight from the assets folder and checks them against fixed
 * English texts, against one another and against the scripts that LocalizationService reports.
 * Table merges a language's main file with its area files, and the tests read their terms from
 * that merged result. Markers reduces a text to its sorted placeholders and tags, so a translation
 * can be compared with English whatever its word order. The languages to walk through come from
 * LocalizationService, while the texts are read here directly.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Tests.Localization;

/// <summary>Checks the term tables we ship in assets/localisation.</summary>
public partial class ShippedTablesTests
{
    private static string Folder => Path.Combine(AppPaths.AssetsPath, LocalizationService.FolderName);

    // The main table with every area subfolder's table merged over it, as the game reads them.
    private static Dictionary<string, string> Table(string code)
    {
        // A missing main table throws here and fails the test, unlike a missing area table, which
        // is skipped below.
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Folder, code + ".json")))!;
        // Directory listing order is not guaranteed, so the folders are sorted: when two areas
        // define the same term, the ordinally later folder wins on any machine.
        foreach (var area in Directory.GetDirectories(Folder).Order(StringComparer.Ordinal))
        {
            var extra = Path.Combine(area, code + ".json");
            if (!File.Exists(extra)) continue;
            foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(extra))!) table[k] = v;
        }
        return table;
    }

    [Theory]
    [InlineData("GAMEPLAY_COMBO", "Combo")]
    [InlineData("GAMEPLAY_RELAX", "Relax")]
    [InlineData("GAMEPLAY_NEW_RECORD", "New Record")]
    [InlineData("SHOP_FLASH_DESC", "Get <color=red>{factor}</color> times more")]
    [InlineData("SHOP_FLASH_TITLE", "SPECIAL OFFER")]
    [InlineData("SHOP_TIMER_NEXT_LIFE", "Next life in")]
    [InlineData("VETTO_TITLE_LOCKED", "Locked")]
    [InlineData("JAPAN_UNLOCK_CHAPTER", "Levels {begin} - {end}\nYou still have {remain}/{required} orbs to collect in the levels.\nOR")]
    [InlineData("SETTINGS_SYNC_ICLOUD", "Your game progression is automatically synced if you're logged into {gameservice}")]
    [InlineData("SOCIAL_MUSIC_STYLE_05", "Games music")]
    public void English_holds_the_default_texts_the_code_gives(string term, string text)
    {
        // A term that is gone from the table fails as well, because the indexer throws on an
        // unknown key.
        Assert.Equal(text, Table("en")[term]);
    }

    [Fact]
    public void Every_listed_language_has_a_table_whose_terms_and_placeholders_match_english()
    {
        var loc = new LocalizationService(Folder);
        Assert.Contains(loc.Languages, l => l.Code == "en");
        Assert.True(loc.Languages.Count >= 6);
        var english = Table("en");
        foreach (var language in loc.Languages)
        {
            var table = Table(language.Code);
            Assert.NotEmpty(table);
            foreach (var (term, text) in table)
            {
                // Comes before the marker check because english[term] would throw without naming
                // the language.
                Assert.True(english.ContainsKey(term), language.Code + ": " + term + " is not an English term");
                // Only the translation is normalised, so the English text must already hold its
                // placeholders in the normal form.
                Assert.Equal(Markers(english[term]), Markers(LocalizationService.NormalizePlaceholders(text)));
                // Stripping tags and parsing into runs must agree on how much visible text is
                // left.
                Assert.Equal(RichTextParser.StripTags(text).Length, RichTextParser.Parse(text).Sum(r => r.Text.Length));
            }
        }
    }

    [Fact]
    public void Each_language_is_written_in_its_script()
    {
        var loc = new LocalizationService(Folder);
        var arabic = loc.FindLanguage("Arabic")!;
        Assert.True(arabic.RightToLeft);
        Assert.Equal(FontScript.Arabic, arabic.Script);
        Assert.Equal(FontScript.Japanese, loc.FindLanguage("ja")!.Script);
        Assert.Equal(FontScript.Cyrillic, loc.FindLanguage("ru")!.Script);
        Assert.True(BidiReorder.ContainsRightToLeft(Table("ar")["GAMEPLAY_COMBO"]));
    }

    // Placeholders and tags, sorted: a translation may move them but must keep every one.
    private static string Markers(string text) =>
        string.Join(" ", Marker().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    /// <summary>
    /// Matches a brace placeholder or an opening or closing lower-case tag with an optional value.
    /// "Get &lt;color=red&gt;{factor}&lt;/color&gt; times more" sorts to "&lt;/color&gt;
    /// &lt;color=red&gt; {factor}".
    /// </summary>
    [GeneratedRegex(@"\{[^}]*\}|</?[a-z]+(=[^>]*)?>")]
    private static partial Regex Marker();
}
