using Quvarel.Core.Scenes;
using Quvarel.Core.Services;

namespace Quvarel.Core.Startup;

/// <summary>
/// Deep links ("quvgame://track?id=42" and the web site's "track?id=" links) and home-screen quick actions.
/// On the desktop they arrive on the command line (<c>--open</c>). Everything here is outside input: a link that is
/// too long, holds control characters or names a track id that is not a plain number is refused with one log line.
/// </summary>
public static class DeepLinks
{
    public const string TrackPrefix = "track?id=";

    public static readonly IReadOnlyList<string> QuickActions = ["vetto-adventure", "community", "japan"];

    public enum LinkKind
    {
        /// <summary>Not a track link: ignored without a word ("quvgame://news").</summary>
        Other = 0,
        Track = 1,
        /// <summary>A track link whose id is unsafe or not a number.</summary>
        Refused = 2,
    }

    /// <summary>
    /// The command-line entry: a link, or the name of a quick action. Delivered to the global singleton when it
    /// exists; before that it waits in the hand-over store for the main menu, like a link that arrives during the splash.
    /// </summary>
    public static bool HandleCommandLine(string argument)
    {
        var text = argument ?? "";
        if (!IsPlausible(text, DeepLinkSettings.Shipped))
        {
            Logger.LogError("Deep link refused (too long, empty or with control characters)");
            return false;
        }
        var isAction = QuickActions.Contains(text);
        var global = GlobalScript.Instance;
        if (global != null && !global.IsDestroyed)
        {
            if (isAction) global.ProcessQuickAction(text);
            else global.ProcessUrl(text);
        }
        else
        {
            LoadSceneHelper.Instance.Add(isAction ? HandOverKeys.RelayQuickAction : HandOverKeys.RelayUrl, text);
        }
        return true;
    }

    /// <summary>
    /// Strips the scheme and the web site's prefixes and reads the track id. A query after the id ("&amp;ref=...")
    /// is dropped; what remains must be 1 to <see cref="DeepLinkSettings.MaxTrackIdDigits"/> ASCII digits.
    /// </summary>
    public static LinkKind ParseTrackLink(string url, DeepLinkSettings settings, out string trackId, out string why)
    {
        trackId = "";
        why = "";
        if (!IsPlausible(url, settings))
        {
            why = "too long, empty or with control characters";
            return LinkKind.Refused;
        }
        if (settings.Scheme.Length == 0) return LinkKind.Other;   // no settings: no link is understood
        // The scheme and a web site's prefix each open the link once; repeated, they make no track link.
        var rest = url.StartsWith(settings.Scheme, StringComparison.Ordinal) ? url[settings.Scheme.Length..] : url;
        foreach (var prefix in settings.WebSitePrefixes)
            if (prefix.Length > 0 && rest.StartsWith(prefix, StringComparison.Ordinal))
            {
                rest = rest[prefix.Length..];
                break;
            }
        if (!rest.StartsWith(TrackPrefix, StringComparison.Ordinal)) return LinkKind.Other;

        var id = rest[TrackPrefix.Length..];
        var end = id.IndexOfAny(['&', '#']);
        if (end >= 0) id = id[..end];
        if (id.Length == 0 || id.Length > settings.MaxTrackIdDigits)
        {
            why = id.Length == 0 ? "no track id" : "track id longer than " + settings.MaxTrackIdDigits + " digits";
            return LinkKind.Refused;
        }
        foreach (var c in id)
            if (!char.IsAsciiDigit(c))
            {
                why = "track id is not a number";
                return LinkKind.Refused;
            }
        trackId = id;
        return LinkKind.Track;
    }

    private static bool IsPlausible(string text, DeepLinkSettings settings)
    {
        if (string.IsNullOrEmpty(text) || text.Length > settings.MaxLinkLength) return false;
        foreach (var c in text)
            if (char.IsControl(c)) return false;
        return true;
    }
}
