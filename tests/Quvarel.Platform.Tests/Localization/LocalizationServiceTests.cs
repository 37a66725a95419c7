/*
 * Tests language choice and term lookup against small tables written to the test's own folder. The
 * constructor writes a language list and tables for English, French and Arabic with deliberate
 * gaps, and each test builds its service through NewService with a made-up desktop culture. Tests
 * that damage or delete tables do so before creating the service that should notice. A saved
 * language lives in PlayerPrefs, and the choice of language also changes the static Fonts state,
 * which Dispose resets.
 */
using System.Text.Json;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Tests.Text;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Tests.Localization;

public sealed class LocalizationServiceTests : EngineFixture
{
    private readonly string _tables;

    public LocalizationServiceTests()
    {
        _tables = Path.Combine(TempDir, "localisation");
        Directory.CreateDirectory(_tables);
        // Chinese is listed without a table of its own, and the last entry has a path as its code,
        // which must keep it out of the list since tables are named after codes.
        Write("languages.json", new
        {
            languages = new object[]
            {
                new { code = "en", name = "English", native = "English", script = "Latin" },
                new { code = "fr", name = "French", native = "Français", script = "Latin" },
                new { code = "zh", name = "Chinese (Simplified)", native = "简体中文", script = "ChineseSimplified" },
                new { code = "ar", name = "Arabic", native = "العربية", script = "Arabic", rightToLeft = true },
                new { code = "../../etc", name = "Sneaky", native = "x", script = "Latin" },
            },
        });
        Write("en.json", new Dictionary<string, string> { ["A"] = "en-A", ["B"] = "en-B", ["EMPTY"] = "en-EMPTY" });
        // French has no "B" and an empty "EMPTY", the two ways a term can be untranslated.
        Write("fr.json", new Dictionary<string, string> { ["A"] = "fr-A", ["EMPTY"] = "" });
        // The placeholder in LEVEL uses an Arabic-Indic digit, which string.Format does not
        // accept.
        Write("ar.json", new Dictionary<string, string> { ["A"] = "سلام", ["LEVEL"] = "المستوى {٠}" });
    }

    public override void Dispose()
    {
        // Setting a language changes Fonts.PreferredScript, which is static and would carry over
        // into other tests.
        Fonts.Reset();
        base.Dispose();
    }

    private void Write(string name, object content) =>
        File.WriteAllText(Path.Combine(_tables, name), JsonSerializer.Serialize(content));

    /// <summary>
    /// Replaces the machine's culture so results are the same everywhere. The initializer runs
    /// after the constructor, so the culture can only take part in a choice made later.
    /// </summary>
    private LocalizationService NewService(string? systemCulture = "en-US") =>
        new(_tables) { SystemCulture = () => systemCulture };

    [Fact]
    public void Area_subfolders_merge_their_terms_over_the_main_table_and_a_broken_one_is_skipped()
    {
        Directory.CreateDirectory(Path.Combine(_tables, "story"));
        Directory.CreateDirectory(Path.Combine(_tables, "zz-broken"));
        File.WriteAllText(Path.Combine(_tables, "story", "fr.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["STORY"] = "fr-story", ["A"] = "fr-A2" }));
        File.WriteAllText(Path.Combine(_tables, "zz-broken", "fr.json"), "{ not json");
        var loc = NewService();
        Assert.True(loc.SetLanguage("French", save: false));
        Assert.Equal("fr-story", loc.GetTranslation("STORY"));
        // Both tables define "A"; the one in the subfolder wins over "fr-A" from the main table.
        Assert.Equal("fr-A2", loc.GetTranslation("A"));
        // French still lacks "B" after the merge, so English answers.
        Assert.Equal("en-B", loc.GetTranslation("B"));
    }

    [Theory]
    [InlineData("A", null, "fr-A")] // the current language wins
    [InlineData("A", "code default", "fr-A")]
    [InlineData("B", "code default", "code default")] // missing in French: the code's default
    [InlineData("B", "", "")] // an empty default is a real answer
    [InlineData("B", null, "en-B")] // no default: English
    [InlineData("EMPTY", null, "en-EMPTY")] // an empty cell counts as untranslated
    [InlineData("NOWHERE", null, "NOWHERE")] // nothing anywhere: the term id
    [InlineData("NOWHERE", "code default", "code default")]
    public void Looks_a_term_up_in_the_current_language_then_the_default_then_english_then_the_id(string term, string? defaultText, string expected)
    {
        var loc = NewService();
        Assert.True(loc.SetLanguage("French", save: false));
        // Only a null default lets the lookup go on to English; an empty string ends it.
        Assert.Equal(expected, loc.GetTranslation(term, defaultText));
    }

    [Fact]
    public void Try_lookup_says_whether_the_current_language_has_the_term()
    {
        var loc = NewService();
        loc.SetLanguage("fr", save: false);
        Assert.True(loc.TryGetTranslation("A", out var text));
        Assert.Equal("fr-A", text);
        Assert.False(loc.TryGetTranslation("B", out _));
        // French lacks "B" but English has it, and that is enough for HasTerm, whereas
        // TryGetTranslation looks at the current language only.
        Assert.True(loc.HasTerm("B"));
        Assert.False(loc.HasTerm("NOWHERE"));

        // Another language can be asked without changing the current one.
        Assert.Equal(RtlFixer.Fix("سلام"), loc.GetTranslation(loc.FindLanguage("ar")!, "A"));
        // Asking for a given language falls back to English in the same way as asking for the
        // current one.
        Assert.Equal("en-B", loc.GetTranslation(loc.FindLanguage("ar")!, "B"));
        Assert.Equal("fr", loc.CurrentLanguageCode);
    }

    [Fact]
    public void The_chosen_language_is_saved_and_comes_back_after_a_restart()
    {
        var loc = NewService();
        Assert.Equal("", loc.SavedLanguage);
        // Leaves out the save argument, so the choice is stored.
        Assert.True(loc.SetLanguage("French"));

        PlayerPrefs.Reload(); // as on the next run: the store is read from its file again
        // The desktop culture is Arabic here, so French can only come from the saved choice.
        var next = NewService(systemCulture: "ar-EG");
        Assert.Equal("French", next.SavedLanguage);
        Assert.Equal("French", next.CurrentLanguage);
        Assert.Equal("fr", next.CurrentLanguageCode);
    }

    [Theory]
    [InlineData("fr-FR", "French")]
    [InlineData("fr-CA", "French")]
    [InlineData("zh-CN", "Chinese (Simplified)")]
    [InlineData("zh-Hans", "Chinese (Simplified)")]
    [InlineData("zh-TW", "English")] // Traditional is not supported and is not swapped for Simplified
    [InlineData("sv-SE", "English")]
    [InlineData(null, "English")]
    public void The_first_run_follows_the_desktop_language_when_it_is_supported(string? culture, string expected)
    {
        var loc = NewService(culture);
        // The region is ignored for French, so fr-CA matches "fr", but for Chinese it decides the
        // script, so zh-TW ends up at English.
        Assert.Equal(expected, loc.InitializeLanguage().Name);
        Assert.Equal(expected, loc.CurrentLanguage);
        Assert.Equal("", loc.SavedLanguage); // following the desktop is not a choice to remember
    }

    [Fact]
    public void A_saved_language_that_is_no_longer_supported_falls_back_to_the_desktop_language()
    {
        // Written straight to the store, because SetLanguage refuses an unknown name and would not
        // save it.
        PlayerPrefs.SetString(LocalizationService.LanguagePrefKey, "Klingon");
        using var log = new LogCapture();
        Assert.Equal("French", NewService("fr-BE").InitializeLanguage().Name);
        Assert.Contains(log.Problems, p => p.Contains("Klingon"));
    }

    [Theory]
    [InlineData("French", "fr")]
    [InlineData("french", "fr")]
    [InlineData("FR", "fr")]
    [InlineData("fr_CA", "fr")]
    [InlineData("French (Canada)", "fr")]
    [InlineData("Chinese", "zh")]
    [InlineData("Chinese (Simplified)", "zh")]
    [InlineData("Klingon", null)]
    [InlineData("", null)]
    [InlineData("Sneaky", null)] // a language entry with a code that is not a language code is dropped
    public void Finds_languages_by_name_or_code_with_or_without_region(string query, string? code)
    {
        // Matching ignores case, takes "_" as a separator and can do without a region: "fr_CA" and
        // "French (Canada)" both give fr, and "Chinese" finds "Chinese (Simplified)".
        Assert.Equal(code, NewService().FindLanguage(query)?.Code);
    }

    [Fact]
    public void Changing_language_raises_the_event_once_per_change_and_an_unknown_language_changes_nothing()
    {
        var loc = NewService();
        // Settles on English before the handler is added, so the list records later changes only.
        loc.InitializeLanguage();
        var seen = new List<string>();
        loc.LanguageChanged += l => seen.Add(l.Code);

        Assert.True(loc.SetLanguage("fr", save: false));
        // French is already current, so the call succeeds without raising the event.
        Assert.True(loc.SetLanguage("French", save: false));
        // Would save if it succeeded; the empty SavedLanguage checked below shows that a refused
        // name is not stored.
        Assert.False(loc.SetLanguage("Klingon"));
        Assert.True(loc.SetLanguage("ar", save: false));

        Assert.Equal(["fr", "ar"], seen);
        Assert.Equal("Arabic", loc.CurrentLanguage);
        Assert.Equal("", loc.SavedLanguage);
        Assert.Equal(FontScript.Arabic, Fonts.PreferredScript);
    }

    [Fact]
    public void Right_to_left_languages_get_texts_fixed_for_display_unless_asked_not_to()
    {
        var loc = NewService();
        loc.SetLanguage("Arabic", save: false);
        Assert.True(loc.IsRightToLeft);
        Assert.Equal(RtlFixer.Fix("سلام"), loc.GetTranslation("A"));
        // The raw text is in logical order, for callers that do their own right-to-left layout.
        Assert.Equal("سلام", loc.GetTranslation("A", fixRightToLeft: false));
        // English fallbacks have nothing to fix.
        Assert.Equal("en-B", loc.GetTranslation("B"));
        // Fix first, then turn the Arabic-Indic placeholder into one string.Format understands.
        var title = string.Format(LocalizationService.NormalizePlaceholders(loc.GetTranslation("LEVEL")), 3);
        // Filling in the number after the fix gives the same string as fixing the finished
        // sentence.
        Assert.Equal(RtlFixer.Fix("المستوى 3"), title);
    }

    [Fact]
    public void Broken_or_missing_tables_are_logged_and_the_fallbacks_answer()
    {
        // Cut off after the comma, so the file exists but does not parse; the Arabic one is
        // missing altogether.
        File.WriteAllText(Path.Combine(_tables, "fr.json"), "{ \"A\": \"fr-A\", ");
        File.Delete(Path.Combine(_tables, "ar.json"));
        using var log = new LogCapture();
        var loc = NewService();
        loc.SetLanguage("fr", save: false);
        Assert.Equal("en-A", loc.GetTranslation("A"));
        loc.SetLanguage("ar", save: false);
        // The default given in code comes before English, so the answer is "x" and not "en-A".
        Assert.Equal("x", loc.GetTranslation("A", "x"));
        Assert.Contains(log.Problems, p => p.Contains("fr.json"));
        Assert.Contains(log.Problems, p => p.Contains("ar.json"));

        // Without even the language list there is English, and lookups still answer.
        File.Delete(Path.Combine(_tables, "languages.json"));
        // The desktop asks for French, but without the list English is the only language on offer.
        var bare = NewService("fr-FR");
        Assert.Equal(["en"], bare.Languages.Select(l => l.Code));
        Assert.Equal("en-A", bare.GetTranslation("A"));
    }

    [Theory]
    [InlineData("VETTO_TITLE_MAP_", 3, "", "VETTO_TITLE_MAP_03")]
    [InlineData("VETTO_TITLE_MAP_", 5, "_ALT", "VETTO_TITLE_MAP_05_ALT")]
    [InlineData("GAMEPLAY_TIP_VT_", 14, "", "GAMEPLAY_TIP_VT_14")]
    [InlineData("JAPAN_TITLE_MAP_", 100, "", "JAPAN_TITLE_MAP_100")]
    public void Level_terms_end_in_the_two_digit_level_number(string prefix, int level, string suffix, string expected)
    {
        // Two digits are the minimum width: 3 becomes "03", while 100 keeps all its digits. The
        // suffix goes after the number.
        Assert.Equal(expected, LocalizationService.LevelTerm(prefix, level, suffix));
    }

    [Fact]
    public void Arabic_indic_placeholders_become_format_placeholders()
    {
        Assert.Equal("{0} beat {1}", LocalizationService.NormalizePlaceholders("{٠} beat {١}"));
        // Names in braces and placeholders that already use ASCII digits pass through unchanged.
        Assert.Equal("{x} {0}", LocalizationService.NormalizePlaceholders("{x} {0}"));
    }
}
