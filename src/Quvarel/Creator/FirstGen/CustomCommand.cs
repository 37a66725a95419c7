using System.Globalization;
using Quvarel.Level;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The first-generation editor's command line: events written as short commands (SPEED 30, BORDER LEFT,
/// FADE 2 3) parsed into a fresh event, and an event shown back in command form.
/// </summary>
public static class CustomCommand
{
    private static readonly string[] DayTimes = ["", "MORNING", "NOON", "AFTERNOON", "TWILIGHT", "NIGHT", "SUNRISE", "SUNSET"];
    private static readonly string[] Weathers = ["", "FOG", "RAIN", "SNOW", "SUNNY", "HOT", "STORM", "CLOUDY"];

    /// <summary>Parses a command at a time; null when the text is empty or not a valid command.</summary>
    public static Event? Parse(string text, long time)
    {
        var words = (text ?? "").ToUpperInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return null;
        var e = new Event { time = time };
        string Arg(int i) => i < words.Length ? words[i] : "";
        try
        {
            switch (words[0])
            {
                case "SPEED": e.typeOfEvent = EventType.SPEED; e.speed = Number(Arg(1)); break;
                case "ANGLE": e.typeOfEvent = EventType.ANGLE; e.angle = Number(Arg(1)); break;
                case "BORDER": e.typeOfEvent = EventType.BORDER; e.typeOfBorder = Side(Arg(1)); break;
                case "NOBORDER": e.typeOfEvent = EventType.NO_BORDER; e.typeOfBorder = Side(Arg(1)); break;
                case "DAYTIME":
                    e.typeOfEvent = EventType.DAYTIME;
                    var d = Array.IndexOf(DayTimes, Arg(1));
                    e.dayTime = (DayTime)Math.Max(0, d);
                    break;
                case "WEATHER":
                    e.typeOfEvent = EventType.WEATHER;
                    var w = Array.IndexOf(Weathers, Arg(1));
                    e.weather = (Weather)Math.Max(0, w);
                    break;
                case "KIT":
                    if (!int.TryParse(Arg(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kit)) return null;
                    e.typeOfEvent = EventType.KIT;
                    e.kit = kit;
                    break;
                case "BIG": case "BIGELEMENT": e.typeOfEvent = EventType.BIG_ELEMENT; e.bigElement = Decimal(Arg(1)); break;
                case "CURVE": e.typeOfEvent = EventType.CURVE; e.curve = Number(Arg(1)); break;
                case "TILT": e.typeOfEvent = EventType.TILT; e.tilt = Number(Arg(1)); break;
                case "ANIM": case "ANIMATION": e.typeOfEvent = EventType.ANIMATION; e.animation = Decimal(Arg(1)); break;
                case "FADE": e.typeOfEvent = EventType.FADE; e.fadeColor = (int)Number(Arg(1)); e.fadeDuration = Number(Arg(2)); break;
                case "TURN": e.typeOfEvent = EventType.TURN; e.zTurn = Number(Arg(1)); e.xTurn = Number(Arg(2)); e.borderTurn = Number(Arg(3)); break;
                case "SHAKE": e.typeOfEvent = EventType.SHAKE; e.shake = words.Length < 2 || Arg(1) is "1" or "TRUE"; break;
                case "TUTO": e.typeOfEvent = EventType.TUTO; e.id = (int)Decimal(Arg(1)); break;
                case "PRESET": e.typeOfEvent = EventType.PRESET; e.id = (int)Decimal(Arg(1)); break;
                case "END": e.typeOfEvent = EventType.END; break;
                default: return null;
            }
        }
        catch (FormatException)
        {
            return null;
        }
        return e;
    }

    /// <summary>The first run of digits as a 16-bit number (signs and points are not read); −1 without a digit.</summary>
    public static float Number(string word)
    {
        var start = -1;
        for (var i = 0; i < word.Length; i++)
            if (char.IsAsciiDigit(word[i])) { start = i; break; }
        if (start < 0) return -1;
        var end = start;
        while (end < word.Length && char.IsAsciiDigit(word[end])) end++;
        if (!short.TryParse(word.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out var v)) throw new FormatException("number too large");
        return v;
    }

    private static float Decimal(string word) => float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static BorderType Side(string word) =>
        word.StartsWith('L') ? BorderType.LEFT : word.StartsWith('R') ? BorderType.RIGHT : word.StartsWith('N') ? BorderType.NONE : BorderType.BOTH_SIDES;

    /// <summary>The event in command form, as the line shows it when a marker is opened.</summary>
    public static string Show(Event e)
    {
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        return e.typeOfEvent switch
        {
            EventType.SPEED => "Speed " + F(e.speed),
            EventType.ANGLE => "Angle " + F(e.angle),
            EventType.BORDER => "Border " + e.typeOfBorder,
            EventType.NO_BORDER => "NoBorder",
            EventType.DAYTIME => "Daytime " + ((int)e.dayTime is > 0 and < 8 ? DayTimes[(int)e.dayTime] : " "),
            EventType.WEATHER => "Weather " + ((int)e.weather is > 0 and < 8 ? Weathers[(int)e.weather] : "STORM"),
            EventType.KIT => "Kit " + e.kit.ToString(CultureInfo.InvariantCulture),
            EventType.BIG_ELEMENT => "BigElement " + F(e.bigElement),
            EventType.CURVE => "Curve " + F(e.curve),
            EventType.TILT => "Tilt " + F(e.tilt),
            EventType.FADE => "Fade " + e.fadeColor.ToString(CultureInfo.InvariantCulture) + " " + F(e.fadeDuration),
            EventType.ANIMATION => "Animation " + e.getAnimation().ToString(CultureInfo.InvariantCulture),
            EventType.SHAKE => "Shake " + (e.shake ? "True" : "False"),
            EventType.TURN => "Turn " + F(e.zTurn) + " " + F(e.xTurn) + " " + F(e.borderTurn),
            EventType.TUTO => "Tuto " + e.id.ToString(CultureInfo.InvariantCulture),
            EventType.PRESET => "Preset " + e.id.ToString(CultureInfo.InvariantCulture),
            EventType.END => "End",
            _ => "",
        };
    }
}
