using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Localization;

/// <summary>
/// Terms to texts per language. The supported languages are listed in "languages.json"; each has a term table
/// "&lt;code&gt;.json" (a flat object of term id to text) in the same folder, read when first needed. A lookup tries
/// the current language, then the default text the code gives, then English, then shows the term id itself.
/// The language the player picks is saved in the preferences; the first run follows the desktop's language.
/// </summary>
public sealed partial class LocalizationService
{
    public const string FolderName = "localisation";
    public const string ManifestFile = "languages.json";
    public const string LanguagePrefKey = "language";
    public const string EnglishName = "English";
    public const string EnglishCode = "en";

    private static LocalizationService? _instance;

    private readonly string _folder;
    private readonly List<LanguageInfo> _languages = [];
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    private LanguageInfo? _current;
    private Func<string?> _systemCulture = DesktopCulture;

    // A reset of the engine (a new run in tests) starts again from the saved or system language.
    static LocalizationService() => Engine.EngineLoop.ResetHooks += () => _instance = null;

    /// <summary>The game's service, reading the tables in the assets folder.</summary>
    public static LocalizationService Instance
    {
        get => _instance ??= new LocalizationService(Path.Combine(AppPaths.AssetsPath, FolderName));
        set => _instance = value;
    }

    /// <summary>Raised after the current language changed, with the new language.</summary>
    public event Action<LanguageInfo>? LanguageChanged;

    /// <param name="folder">Folder holding "languages.json" and the term tables.</param>
    public LocalizationService(string folder)
    {
        _folder = folder;
        LoadManifest();
    }

    public IReadOnlyList<LanguageInfo> Languages => _languages;

    /// <summary>The current language; on first use it is chosen as at start-up (<see cref="InitializeLanguage"/>).</summary>
    public LanguageInfo Current
    {
        get
        {
            if (_current == null) InitializeLanguage();
            return _current!;
        }
    }

    public string CurrentLanguage => Current.Name;
    public string CurrentLanguageCode => Current.Code;

    private LanguageInfo? _numbersFor;
    private NumberFormatInfo _numbers = NumberFormatInfo.InvariantInfo;

    /// <summary>
    /// How the current language writes numbers ("1.500" in German, "1,500" in English), with Western digits in every
    /// language; the files' numbers keep their own format. A language the system has no culture for writes them as English.
    /// </summary>
    public NumberFormatInfo NumberFormat
    {
        get
        {
            var language = Current;
            if (ReferenceEquals(language, _numbersFor)) return _numbers;
            NumberFormatInfo format;
            try
            {
                format = (NumberFormatInfo)CultureInfo.GetCultureInfo(language.Code).NumberFormat.Clone();
                format.DigitSubstitution = DigitShapes.None;
                format.NativeDigits = NumberFormatInfo.InvariantInfo.NativeDigits;
            }
            catch (CultureNotFoundException) { format = (NumberFormatInfo)CultureInfo.GetCultureInfo("en").NumberFormat.Clone(); }
            _numbers = NumberFormatInfo.ReadOnly(format);
            _numbersFor = language;
            return _numbers;
        }
    }
    public bool IsRightToLeft => Current.RightToLeft;

    /// <summary>Where the desktop's culture name comes from: the engine's system language unless replaced (tests).</summary>
    public Func<string?> SystemCulture
    {
        get => _systemCulture;
        set => _systemCulture = value ?? DesktopCulture;
    }

    private static string? DesktopCulture() => Application.SystemLanguage;

    /// <summary>The language saved by an earlier <see cref="SetLanguage"/>, or "" when the player never chose one.</summary>
    public string SavedLanguage => PlayerPrefs.GetString(LanguagePrefKey, "");

    /// <summary>
    /// The supported language called <paramref name="nameOrCode"/> ("French", "fr", "Chinese (Simplified)"), or null.
    /// With <paramref name="ignoreRegion"/> a region may be dropped on either side: "fr-CA" and "French (Canada)" find
    /// French, and "Chinese" finds the first Chinese listed.
    /// </summary>
    public LanguageInfo? FindLanguage(string? nameOrCode, bool ignoreRegion = true)
    {
        if (string.IsNullOrWhiteSpace(nameOrCode)) return null;
        var key = nameOrCode.Trim().Replace('_', '-');
        foreach (var l in _languages)
            if (l.Name.Equals(key, StringComparison.OrdinalIgnoreCase) || l.Code.Equals(key, StringComparison.OrdinalIgnoreCase))
                return l;
        if (!ignoreRegion) return null;
        var bare = WithoutRegion(key);
        foreach (var l in _languages)
            if (WithoutRegion(l.Name).Equals(bare, StringComparison.OrdinalIgnoreCase)
                || WithoutRegion(l.Code).Equals(bare, StringComparison.OrdinalIgnoreCase))
                return l;
        return null;
    }

    /// <summary>
    /// Makes a supported language current and, with <paramref name="save"/>, remembers it across runs. An unknown
    /// language leaves the current one and returns false.
    /// </summary>
    public bool SetLanguage(string nameOrCode, bool save = true)
    {
        var language = FindLanguage(nameOrCode);
        if (language == null)
        {
            Debug.LogWarning("Localisation: language \"" + nameOrCode + "\" is not supported; keeping " + (_current?.Name ?? EnglishName));
            return false;
        }
        if (save)
        {
            PlayerPrefs.SetString(LanguagePrefKey, language.Name);
            PlayerPrefs.Save();
        }
        Apply(language);
        return true;
    }

    /// <summary>
    /// Chooses the language as at start-up: the saved one when it is still supported, else the desktop's language
    /// when supported (Chinese as "Chinese (Simplified)" or "Chinese (Traditional)"), else English. The choice made
    /// from the desktop is not saved, so the game follows the desktop until the player picks a language.
    /// </summary>
    public LanguageInfo InitializeLanguage()
    {
        var saved = SavedLanguage;
        var language = saved.Length > 0 ? FindLanguage(saved) : null;
        if (language == null)
        {
            if (saved.Length > 0) Debug.LogWarning("Localisation: saved language \"" + saved + "\" is not supported");
            var system = SystemLanguageDetector.ToLanguageName(SafeSystemCulture());
            system = system switch
            {
                "ChineseSimplified" => "Chinese (Simplified)",
                "ChineseTraditional" => "Chinese (Traditional)",
                _ => system,
            };
            language = FindLanguage(system, ignoreRegion: false) ?? English;
        }
        Apply(language);
        return language;
    }

    /// <summary>The text of <paramref name="term"/> in the current language only; false when that table lacks it.</summary>
    public bool TryGetTranslation(string term, out string text, bool fixRightToLeft = true)
    {
        text = "";
        if (string.IsNullOrEmpty(term)) return false;
        var language = Current;
        if (!Table(language.Code).TryGetValue(term, out var found)) return false;
        text = fixRightToLeft && language.RightToLeft ? RtlFixer.Fix(found) : found;
        return true;
    }

    /// <summary>
    /// The text to show for <paramref name="term"/>: the current language's, else <paramref name="defaultText"/>
    /// when the code gives one (an empty default is a real answer), else English, else the term id.
    /// With <paramref name="fixRightToLeft"/> a right-to-left language gets its text fixed for display.
    /// </summary>
    public string GetTranslation(string term, string? defaultText = null, bool fixRightToLeft = true) =>
        GetTranslation(Current, term, defaultText, fixRightToLeft);

    /// <summary>As <see cref="GetTranslation(string, string?, bool)"/> in a given language (a language menu, or a screen showing several).</summary>
    public string GetTranslation(LanguageInfo language, string term, string? defaultText = null, bool fixRightToLeft = true)
    {
        ArgumentNullException.ThrowIfNull(language);
        if (string.IsNullOrEmpty(term)) return defaultText ?? "";
        string text;
        if (Table(language.Code).TryGetValue(term, out var found)) text = found;
        else if (defaultText != null) text = defaultText;
        else if (Table(EnglishCode).TryGetValue(term, out var english)) text = english;
        else return term;
        return fixRightToLeft && language.RightToLeft ? RtlFixer.Fix(text) : text;
    }

    /// <summary>True when the current language or English has a text for <paramref name="term"/>.</summary>
    public bool HasTerm(string term) =>
        !string.IsNullOrEmpty(term) && (Table(Current.Code).ContainsKey(term) || Table(EnglishCode).ContainsKey(term));

    /// <summary>Fixes <paramref name="text"/> for display when the current language reads right to left.</summary>
    public string FixForDisplay(string text) => IsRightToLeft ? RtlFixer.Fix(text) : text;

    /// <summary>The term of a numbered level: the prefix, the level in two digits, then the suffix ("VETTO_TITLE_MAP_03_ALT").</summary>
    public static string LevelTerm(string prefix, int level, string suffix = "") =>
        prefix + level.ToString("00", CultureInfo.InvariantCulture) + suffix;

    /// <summary>Turns placeholders written with Arabic-Indic digits ("{٠}", "{١}") into "{0}", "{1}" so they can be formatted.</summary>
    public static string NormalizePlaceholders(string text) =>
        string.IsNullOrEmpty(text) || text.IndexOf('{') < 0 ? text ?? "" : ArabicPlaceholder().Replace(text,
            m => "{" + (char)('0' + (m.Groups[1].Value[0] - '\u0660')) + "}");

    /// <summary>Drops the loaded tables so the next lookups read the files again.</summary>
    public void Reload()
    {
        _tables.Clear();
        _languages.Clear();
        LoadManifest();
        if (_current != null) _current = FindLanguage(_current.Code, false) ?? English;
    }

    private LanguageInfo English => FindLanguage(EnglishCode, false)!;

    private void Apply(LanguageInfo language)
    {
        var changed = _current != language;
        _current = language;
        Fonts.PreferredScript = language.Script;
        if (changed) LanguageChanged?.Invoke(language);
    }

    private string? SafeSystemCulture()
    {
        try
        {
            return _systemCulture();
        }
        catch (Exception e) when (e is CultureNotFoundException or System.Security.SecurityException)
        {
            return null;
        }
    }

    private Dictionary<string, string> Table(string code)
    {
        if (_tables.TryGetValue(code, out var t)) return t;
        t = LoadTable(code);
        _tables[code] = t;
        return t;
    }

    private Dictionary<string, string> LoadTable(string code)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = AppPaths.SafeCombine(_folder, code + ".json");
        if (path == null || !ValidCode().IsMatch(code))
        {
            Debug.LogError("Localisation: refusing term table name \"" + code + "\"");
            return table;
        }
        if (!File.Exists(path)) Debug.LogWarning("Localisation: no term table " + path);
        else ReadTableInto(table, path, code);
        // Each area of the game (story, creator, community, ...) may keep its terms in a subfolder of its own:
        // "<area>/<code>.json" merges over the main table, in folder-name order.
        string[] areas;
        try { areas = Directory.Exists(_folder) ? Directory.GetDirectories(_folder) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { areas = []; }
        Array.Sort(areas, StringComparer.Ordinal);
        foreach (var area in areas)
        {
            var extra = Path.Combine(area, code + ".json");
            if (File.Exists(extra)) ReadTableInto(table, extra, code);
        }
        return table;
    }

    private static void ReadTableInto(Dictionary<string, string> table, string path, string code)
    {
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the table is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Debug.LogWarning("Localisation: " + code + ".json: term " + p.Name + " is not text, skipped");
                    continue;
                }
                var text = p.Value.GetString()!;
                // An empty cell is an untranslated term: the lookup goes on to the next fallback.
                if (text.Length > 0) read[p.Name] = text;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Localisation: unreadable term table " + path + " (" + e.Message + "); using the fallbacks");
            return;
        }
        foreach (var (k, v) in read) table[k] = v;
    }

    private void LoadManifest()
    {
        var path = Path.Combine(_folder, ManifestFile);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var e in doc.RootElement.GetProperty("languages").EnumerateArray())
            {
                var code = e.GetProperty("code").GetString() ?? "";
                var name = e.GetProperty("name").GetString() ?? "";
                if (!ValidCode().IsMatch(code) || name.Length == 0)
                {
                    Debug.LogWarning("Localisation: skipping language entry \"" + name + "\" / \"" + code + "\"");
                    continue;
                }
                var native = e.TryGetProperty("native", out var n) ? n.GetString() ?? name : name;
                var script = e.TryGetProperty("script", out var s) && Enum.TryParse<FontScript>(s.GetString(), out var sc) ? sc : FontScript.Latin;
                var rtl = e.TryGetProperty("rightToLeft", out var r) && r.ValueKind == JsonValueKind.True;
                if (FindLanguage(code, false) == null) _languages.Add(new LanguageInfo(name, code, native, script, rtl));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
        {
            Debug.LogError("Localisation: unreadable language list " + path + " (" + e.Message + "); English only");
        }
        if (FindLanguage(EnglishCode, false) == null)
            _languages.Insert(0, new LanguageInfo(EnglishName, EnglishCode, EnglishName, FontScript.Latin, false));
    }

    private static string WithoutRegion(string s)
    {
        var paren = s.IndexOf(" (", StringComparison.Ordinal);
        if (paren > 0) s = s[..paren];
        var dash = s.IndexOf('-');
        return dash > 0 ? s[..dash] : s;
    }

    [GeneratedRegex("^[a-z]{2,3}(-[A-Za-z0-9]{2,8})?$")]
    private static partial Regex ValidCode();

    [GeneratedRegex("\\{([\u0660-\u0669])\\}")]
    private static partial Regex ArabicPlaceholder();
}
