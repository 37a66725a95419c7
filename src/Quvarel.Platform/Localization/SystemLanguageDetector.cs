using System.Globalization;

namespace Quvarel.Platform.Localization;

/// <summary>
/// The desktop's language: the POSIX locale variables (LANGUAGE, LC_ALL, LC_MESSAGES, LANG, in that order) and
/// then the .NET UI culture, given as a culture name ("fr-FR") or as the one-word English name phones report
/// ("French", "ChineseSimplified").
/// </summary>
public static class SystemLanguageDetector
{
    private static readonly string[] Variables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["be"] = "Belarusian", ["bg"] = "Bulgarian", ["ca"] = "Catalan",
        ["cs"] = "Czech", ["da"] = "Danish", ["de"] = "German", ["el"] = "Greek", ["en"] = "English",
        ["es"] = "Spanish", ["et"] = "Estonian", ["eu"] = "Basque", ["fi"] = "Finnish", ["fo"] = "Faroese",
        ["fr"] = "French", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hu"] = "Hungarian", ["id"] = "Indonesian",
        ["in"] = "Indonesian", ["is"] = "Icelandic", ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean",
        ["lt"] = "Lithuanian", ["lv"] = "Latvian", ["nl"] = "Dutch", ["nb"] = "Norwegian", ["nn"] = "Norwegian",
        ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["hr"] = "SerboCroatian", ["sr"] = "SerboCroatian", ["sk"] = "Slovak", ["sl"] = "Slovenian", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };

    /// <summary>The culture name of the desktop's language ("fr-FR", "zh-TW", "ar"), or null when it says none ("C", "POSIX").</summary>
    public static string? DetectCultureName() => DetectCultureName(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>As <see cref="DetectCultureName()"/>, reading variables through <paramref name="env"/> (tests).</summary>
    public static string? DetectCultureName(Func<string, string?> env, CultureInfo? uiCulture)
    {
        foreach (var v in Variables)
        {
            var value = env(v);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // LANGUAGE is a priority list ("fr:en"); the others hold one locale.
            var first = value.Split(':', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            var name = first == null ? null : FromPosixLocale(first);
            if (name != null) return name;
        }
        var ui = uiCulture?.Name;
        return string.IsNullOrEmpty(ui) ? null : ui;
    }

    /// <summary>"fr_FR.UTF-8@euro" becomes "fr-FR"; "C" and "POSIX" give null.</summary>
    public static string? FromPosixLocale(string locale)
    {
        var s = locale.Trim();
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s == "C" || s == "POSIX") return null;
        s = s.Replace('_', '-');
        var parts = s.Split('-');
        if (parts[0].Length is < 2 or > 3 || !parts[0].All(char.IsAsciiLetter)) return null;
        return parts.Length == 1 ? parts[0].ToLowerInvariant() : parts[0].ToLowerInvariant() + "-" + parts[1];
    }

    /// <summary>
    /// The one-word English name of a culture ("French"); Chinese is "ChineseSimplified" or "ChineseTraditional"
    /// (Taiwan, Hong Kong, Macao or the Hant script), and a language we do not know is "Unknown".
    /// </summary>
    public static string ToLanguageName(string? cultureName)
    {
        if (string.IsNullOrEmpty(cultureName)) return "Unknown";
        var parts = cultureName.Replace('_', '-').Split('-');
        var lang = parts[0];
        if (lang.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            var traditional = parts.Skip(1).Any(p => p.Equals("TW", StringComparison.OrdinalIgnoreCase)
                || p.Equals("HK", StringComparison.OrdinalIgnoreCase) || p.Equals("MO", StringComparison.OrdinalIgnoreCase)
                || p.Equals("Hant", StringComparison.OrdinalIgnoreCase));
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        return Names.TryGetValue(lang, out var name) ? name : "Unknown";
    }
}
