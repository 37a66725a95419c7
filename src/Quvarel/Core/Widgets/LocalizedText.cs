using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>
/// Keeps a label in the current language: shows the text of <see cref="term"/> when enabled and again whenever the
/// language changes, so a screen that is open when the player picks another language is relabelled at once.
/// A left-aligned label is right-aligned while the language reads right to left.
/// </summary>
public sealed class LocalizedText : LanguageFollower
{
    public Text? target;
    public string term = "";
    /// <summary>Shown when no table has the term.</summary>
    public string? fallback;
    /// <summary>Values for the text's "{0}", "{1}" placeholders, when it has them.</summary>
    public object[]? args;

    private TextAlignment? _designed;

    /// <summary>Puts a term on a label and keeps it there.</summary>
    public static LocalizedText Attach(Text text, string term, string? fallback = null, params object[]? args)
    {
        var localized = text.GameObject.GetComponent<LocalizedText>() ?? text.GameObject.AddComponent<LocalizedText>();
        localized.target = text;
        localized.term = term;
        localized.fallback = fallback;
        localized.args = args is { Length: > 0 } ? args : null;
        localized.Refresh();
        return localized;
    }

    protected override void FollowLanguage() => Refresh();

    /// <summary>Shows the term's text in the current language.</summary>
    public void Refresh()
    {
        if (target == null) return;
        var loc = LocalizationService.Instance;
        // Without a term only the alignment follows the language (a text the code fills, such as an offer's name).
        if (term.Length > 0)
        {
            var text = loc.GetTranslation(term, fallback);
            if (args != null)
            {
                try { text = string.Format(System.Globalization.CultureInfo.CurrentCulture, LocalizationService.NormalizePlaceholders(text), args); }
                catch (FormatException) { Logger.LogWarning("Localisation: " + term + " does not take " + args.Length + " values"); }
            }
            target.Value = text;
        }
        _designed ??= target.Alignment;
        target.Alignment = loc.IsRightToLeft ? Mirrored(_designed.Value) : _designed.Value;
    }

    private static TextAlignment Mirrored(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => TextAlignment.UpperRight,
        TextAlignment.MiddleLeft => TextAlignment.MiddleRight,
        TextAlignment.LowerLeft => TextAlignment.LowerRight,
        _ => a,
    };
}
