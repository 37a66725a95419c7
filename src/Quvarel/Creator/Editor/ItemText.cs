using System.Globalization;
using Quvarel.Level;

namespace Quvarel.Creator.Editor;

/// <summary>The names and value texts that item widgets and value popups show.</summary>
public static class ItemText
{
    public static string Name(Other.TypeCustom custom) => custom switch
    {
        Other.TypeCustom.speed => CreatorTexts.T("CREATOR_EVENT_SPEED", "Speed"),
        Other.TypeCustom.kit => CreatorTexts.T("CREATOR_EVENT_KIT", "Kit"),
        Other.TypeCustom.border => CreatorTexts.T("CREATOR_EVENT_BORDER", "Borders"),
        Other.TypeCustom.tilt => CreatorTexts.T("CREATOR_EVENT_TILT", "Tilt"),
        Other.TypeCustom.angle => CreatorTexts.T("CREATOR_EVENT_ANGLE", "Angle"),
        Other.TypeCustom.shake => CreatorTexts.T("CREATOR_EVENT_SHAKE", "Shake"),
        Other.TypeCustom.color => CreatorTexts.T("CREATOR_EVENT_COLOR", "Colour"),
        Other.TypeCustom.preset => CreatorTexts.T("CREATOR_EVENT_PRESET", "Preset"),
        _ => custom.ToString(),
    };

    public static string Value(Other o) => o.custom switch
    {
        Other.TypeCustom.border => ((Other.StateBorder)(int)o.value) switch
        {
            Other.StateBorder.all => CreatorTexts.T("CREATOR_BORDER_ALL", "both"),
            Other.StateBorder.left => CreatorTexts.T("CREATOR_BORDER_LEFT", "left"),
            Other.StateBorder.right => CreatorTexts.T("CREATOR_BORDER_RIGHT", "right"),
            _ => CreatorTexts.T("CREATOR_BORDER_NONE", "none"),
        },
        Other.TypeCustom.shake => "",
        Other.TypeCustom.color => string.Create(CultureInfo.InvariantCulture, $"#{(long)o.value / 1_000_000 % 1000:X2}{(long)o.value / 1000 % 1000:X2}{(long)o.value % 1000:X2}"),
        _ => o.value.ToString("0.#", CultureInfo.InvariantCulture),
    };
}
