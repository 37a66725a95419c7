using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Text;

/// <summary>
/// The game's default font, built from system fonts through the backend the program installs. Without a backend
/// (plain headless runs and most tests) every text is measured with the built-in metrics, the same on every machine.
/// </summary>
public static class Fonts
{
    /// <summary>Folder of the term tables and the font list, under the assets folder.</summary>
    public const string AssetFolder = "localisation";

    /// <summary>Environment variable that limits the fonts to the Latin ones (window checks).</summary>
    public const string OnlyVariable = "QUVAREL_FONTS";

    private static IFontBackend? _backend;
    private static SystemFontLocator? _locator;
    private static Font? _default;
    private static FontScript _preferred = FontScript.Latin;

    /// <summary>Opens font files. Setting it (the window backend does, and headless runs that want real metrics) rebuilds <see cref="Default"/>.</summary>
    public static IFontBackend? Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            _default = null;
        }
    }

    /// <summary>Where font files are looked for; by default the list in assets/localisation/fonts.json, then fontconfig.</summary>
    public static SystemFontLocator Locator
    {
        get => _locator ??= SystemFontLocator.FromFile(Path.Combine(AppPaths.AssetsPath, AssetFolder, SystemFontLocator.FileName));
        set
        {
            _locator = value;
            _default = null;
        }
    }

    /// <summary>The font every text uses unless it names another.</summary>
    public static Font Default => _default ??= Build(_backend, Locator);

    /// <summary>The current language's script (set by the localisation service when the language changes).</summary>
    public static FontScript PreferredScript
    {
        get => _preferred;
        set
        {
            _preferred = value;
            if (_default != null) _default.PreferredScript = value;
        }
    }

    /// <summary>Forgets the backend, the locator and the default font (between tests).</summary>
    public static void Reset()
    {
        _backend = null;
        _locator = null;
        _default = null;
        _preferred = FontScript.Latin;
    }

    /// <summary>
    /// A font whose primary faces are the Latin files of <paramref name="locator"/> and whose other scripts open on
    /// first use. When no Latin file can be opened the font measures with the built-in metrics (logged once).
    /// </summary>
    public static Font Build(IFontBackend? backend, SystemFontLocator locator)
    {
        if (backend == null) return new Font("built-in", FallbackFontFace.Instance) { PreferredScript = _preferred };
        var regular = Open(backend, locator, FontScript.Latin, FontStyle.Normal);
        if (regular == null)
        {
            Debug.LogWarning("Fonts: no Latin font file could be opened; measuring and drawing with the built-in font");
            return new Font("built-in", FallbackFontFace.Instance) { PreferredScript = _preferred };
        }
        // QUVAREL_FONTS=latin draws every other script with the missing-glyph box: the reference a check compares
        // a screen drawn with the script's own font against.
        var latinOnly = string.Equals(Environment.GetEnvironmentVariable(OnlyVariable), "latin", StringComparison.OrdinalIgnoreCase);
        if (latinOnly) Debug.LogWarning("Fonts: " + OnlyVariable + "=latin, other scripts are drawn as boxes");
        var font = new Font(regular.Name, regular,
            Open(backend, locator, FontScript.Latin, FontStyle.Bold),
            Open(backend, locator, FontScript.Latin, FontStyle.Italic),
            Open(backend, locator, FontScript.Latin, FontStyle.BoldItalic),
            latinOnly ? null : (script, style) =>
            {
                var face = Open(backend, locator, script, style);
                if (face != null && style == FontStyle.Normal) Debug.Log("Fonts: " + script + " from " + face.Name);
                return face;
            })
        {
            PreferredScript = _preferred,
        };
        return font;
    }

    private static IFontFace? Open(IFontBackend backend, SystemFontLocator locator, FontScript script, FontStyle style)
    {
        var file = locator.Find(script, style);
        if (file == null) return null;
        var face = backend.Open(file.Value, script);
        if (face == null) Debug.LogError("Fonts: could not open " + file.Value + " for " + script + " " + style);
        return face;
    }
}
