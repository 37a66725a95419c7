namespace Quvarel.Core.Menu.Standins;

/// <summary>Stand-in for the localisation service: a few languages and term lookups that fall back to the caller's text.</summary>
public static class Localization
{
    public static readonly string[] Languages = ["English", "French", "Japanese", "Korean", "Chinese (Simplified)", "Chinese (Traditional)"];
    public static readonly Dictionary<string, string> Terms = new(StringComparer.Ordinal);

    public static string CurrentLanguage { get; set; } = "English";
    /// <summary>The language chosen on an earlier run; empty on the first.</summary>
    public static string SavedLanguage { get; set; } = "";

    public static bool HasLanguage(string name) => Languages.Contains(name);

    /// <summary>A supported language for a system language name ("" when none); the region part may be dropped.</summary>
    public static string Supported(string name)
    {
        if (HasLanguage(name)) return name;
        var paren = name.IndexOf(" (", StringComparison.Ordinal);
        var bare = paren > 0 ? name[..paren] : name;
        return Languages.FirstOrDefault(l => l == bare || l.StartsWith(bare + " (", StringComparison.Ordinal)) ?? "";
    }

    public static string Get(string term, string fallback) => Terms.TryGetValue(term, out var t) && t.Length > 0 ? t : fallback;
}
