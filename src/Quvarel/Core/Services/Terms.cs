using Quvarel.Platform.Localization;

namespace Quvarel.Core.Services;

/// <summary>Localised texts by term id, with the caller's default text where the current language has none.</summary>
public static class Terms
{
    public static string Get(string term, string fallback) => LocalizationService.Instance.GetTranslation(term, fallback);
}
