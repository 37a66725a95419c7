/*
 * Takes the country from the system language's name and hands it to the caller through
 * DeferredAnswers, so the handler runs at a later frame update.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>The locale's country is the region of the system language ("fr-FR" gives "FR"; "fr" gives none).</summary>
public sealed class DesktopDeviceLocale : IDeviceLocale
{
    public const string Description = "Device locale: the country is the region of the system language";

    public void RequestCountryCode(Action<string> done)
    {
        var country = CountryOf(Application.SystemLanguage);
        DeferredAnswers.Post(() => done(country));
    }

    public static string CountryOf(string cultureName)
    {
        var parts = (cultureName ?? "").Split('-', '_');
        // Searches from the end and stops before index 0, the language: "ca-ES-valencia" skips
        // "valencia" and gives "ES".
        for (var i = parts.Length - 1; i >= 1; i--)
            if (parts[i].Length == 2 && char.IsAsciiLetter(parts[i][0]) && char.IsAsciiLetter(parts[i][1]))
                return parts[i].ToUpperInvariant();
        return "";
    }
}
