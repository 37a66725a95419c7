/*
 * Turns custom events into text for display. Name and Value look their words up through
 * CreatorTexts, while Label builds the timeline's line from the fixed names of CustomName and the
 * event's value. Numbers are written in the invariant culture, so the decimal sign does not depend
 * on the device's language. Colours are unpacked from a decimal number with three digits a
 * channel.
 */
using System.Globalization;
using Quvarel.Level;

namespace Quvarel.Creator.Editor;

/// <summary>The names and value texts that item widgets and value popups show.</summary>
public static class ItemText
{
    /// <summary>
    /// A kind without an entry here shows its enum name.
    /// </summary>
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
        Other.TypeCustom.animation => CreatorTexts.T("CREATOR_EVENT_ANIMATION", "Animation"),
        Other.TypeCustom.tuto => CreatorTexts.T("CREATOR_EVENT_TUTO", "Tutorial"),
        Other.TypeCustom.curve => CreatorTexts.T("CREATOR_EVENT_CURVE", "Curve"),
        _ => custom.ToString(),
    };

    /// <summary>
    /// A border's value is cut to a whole number and read as its state, and a shake shows no value.
    /// A colour such as 255128000 becomes #FF8000; other values keep at most one decimal, so 1.26
    /// shows as 1.3 and 2 as 2.
    /// </summary>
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

    /// <summary>The event names the timeline shows, by code; 418 and 420 have none.</summary>
    public static string? CustomName(Other.TypeCustom custom) => (int)custom switch
    {
        401 => "Angle", 402 => "Animation", 403 => "BigElement", 404 => "Border", 405 => "Curve", 406 => "Daytime",
        407 => "End", 408 => "Fade", 409 => "Kit", 410 => "NoBorder", 411 => "Preset", 412 => "Shake", 413 => "Speed",
        414 => "Tilt", 415 => "Turn", 416 => "Tuto", 417 => "Weather", 419 => "Color",
        _ => null,
    };

    /// <summary>The text of an event on the timeline: "- name = value -", the two ends of a shake by name.</summary>
    public static string Label(Other o)
    {
        // A kind without a name loses the whole prefix, so its label is just the value and the
        // closing dash.
        var name = CustomName(o.custom);
        var text = name is null ? "" : "- " + name + " = ";
        var v = o.value;
        switch (o.custom)
        {
            // The two shake marks replace the prefix instead of adding to it, giving "- Shake
            // Begin -" once the ending is added. Other animation values fall through to the
            // default case.
            case Other.TypeCustom.animation when v == ValuePopup.ShakeBegin: text = "- Shake Begin"; break;
            case Other.TypeCustom.animation when v == ValuePopup.ShakeEnd: text = "- Shake End"; break;
            case Other.TypeCustom.border:
                text += (int)v switch
                {
                    0 => CreatorTexts.T("EDITOR_ALL", "All"),
                    1 => CreatorTexts.T("EDITOR_LEFT", "Left"),
                    2 => CreatorTexts.T("EDITOR_RIGHT", "Right"),
                    3 => CreatorTexts.T("EDITOR_NONE", "None"),
                    _ => "",
                };
                break;
            // Tilts from 180 up are shown as negative angles: 350 reads -10, while 170 stays 170.
            case Other.TypeCustom.tilt: text += (v >= 180 ? v - 360 : v).ToString(CultureInfo.InvariantCulture); break;
            case Other.TypeCustom.color:
                var p = (long)v;
                text += string.Create(CultureInfo.InvariantCulture, $"#{p / 1_000_000 % 1000:X2}{p / 1000 % 1000:X2}{p % 1000:X2}");
                break;
            // Unlike Value, this does not round: 1.26 stays 1.26.
            default: text += v.ToString(CultureInfo.InvariantCulture); break;
        }
        return text + " -";
    }
}
