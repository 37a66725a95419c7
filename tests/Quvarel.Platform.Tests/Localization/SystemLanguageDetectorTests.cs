/*
 * Checks how a culture name is picked from the locale variables or the UI culture, and how a
 * culture name becomes a single English language word. Both inputs are passed in, so the results
 * do not depend on the machine's own settings.
 */
using System.Globalization;
using Quvarel.Platform.Localization;

namespace Quvarel.Platform.Tests.Localization;

public class SystemLanguageDetectorTests
{
    [Theory]
    [InlineData(null, null, "fr_FR.UTF-8", "de-DE", "fr-FR")] // LANG
    [InlineData(null, "ja_JP.UTF-8", "fr_FR.UTF-8", "de-DE", "ja-JP")] // LC_ALL beats LANG
    [InlineData("pt_BR:en", "ja_JP.UTF-8", "fr_FR", "de-DE", "pt-BR")] // LANGUAGE first, its first entry
    [InlineData(null, "C", "POSIX", "de-DE", "de-DE")] // no locale: the UI culture
    [InlineData(null, null, "sr_RS@latin", "", "sr-RS")]
    [InlineData(null, null, "C.UTF-8", "", null)]
    public void Reads_the_locale_variables_in_order_then_the_ui_culture(string? language, string? lcAll, string? lang, string ui, string? expected)
    {
        // Stands in for the process environment; a null value here plays an unset variable.
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LANG"] = lang };
        // An empty ui argument selects the invariant culture, which names no language, so
        // "C.UTF-8" with it must give null.
        var culture = ui.Length > 0 ? CultureInfo.GetCultureInfo(ui) : CultureInfo.InvariantCulture;
        Assert.Equal(expected, SystemLanguageDetector.DetectCultureName(v => env.GetValueOrDefault(v), culture));
    }

    /// <summary>
    /// For Chinese either the script or the region decides: zh-TW and zh-Hant both give
    /// ChineseTraditional.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "French")]
    [InlineData("en", "English")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans-CN", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("xx-YY", "Unknown")]
    [InlineData(null, "Unknown")]
    public void Names_languages_with_one_english_word(string? culture, string expected)
    {
        Assert.Equal(expected, SystemLanguageDetector.ToLanguageName(culture));
    }
}
