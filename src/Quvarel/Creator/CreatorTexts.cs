using Quvarel.Platform.Localization;

namespace Quvarel.Creator;

/// <summary>The creator's texts: terms of the creator's own table, with the English text beside each use.</summary>
public static class CreatorTexts
{
    public static string T(string term, string english) => LocalizationService.Instance.GetTranslation(term, english);
}
