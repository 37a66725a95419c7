using System.Globalization;
using Quvarel.Level;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The first-generation editor's command line: events written as short commands (SPEED 30, BORDER LEFT,
/// FADE 2 3) parsed into a fresh event, and an event shown back in command form.
/// </summary>
public static class CustomCommand
{
    /// <summary>What a typed line comes to.</summary>
    public enum Outcome
    {
        /// <summary>A command with the arguments it takes: the marker gets the event.</summary>
        Valid,
        /// <summary>The first word is no command: a new marker goes, a placed one keeps a blank event.</summary>
        UnknownWord,
        /// <summary>A command with the wrong arguments: the marker goes.</summary>
        Invalid,
    }

    private static readonly string[] DayTimes = ["", "MORNING", "NOON", "AFTERNOON", "TWILIGHT", "NIGHT", "SUNRISE", "SUNSET"];
    private static readonly string[] Weathers = ["", "FOG", "RAIN", "SNOW", "SUNNY", "HOT", "STORM", "CLOUDY"];

    private static readonly Dictionary<string, EventType> Words = new()
    {
        ["SPEED"] = EventType.SPEED, ["ANGLE"] = EventType.ANGLE, ["BORDER"] = EventType.BORDER, ["NOBORDER"] = EventType.NO_BORDER,
        ["DAYTIME"] = EventType.DAYTIME, ["WEATHER"] = EventType.WEATHER, ["KIT"] = EventType.KIT, ["BIG"] = EventType.BIG_ELEMENT,
        ["BIGELEMENT"] = EventType.BIG_ELEMENT, ["CURVE"] = EventType.CURVE, ["TILT"] = EventType.TILT, ["ANIM"] = EventType.ANIMATION,
        ["ANIMATION"] = EventType.ANIMATION, ["FADE"] = EventType.FADE, ["TURN"] = EventType.TURN, ["SHAKE"] = EventType.SHAKE,
        ["TUTO"] = EventType.TUTO, ["PRESET"] = EventType.PRESET, ["END"] = EventType.END,
    };

    private static readonly char[] Separators = [':', '\n', '=', '\t', ' '];

    /// <summary>The fresh event a line starts from: time −1, lane 3, kit 1, scale and size 1, the rest blank.</summary>
    public static Event Fresh() => new() { time = -1, zone = 3, kit = 1, scale = 1, size = 1 };

    /// <summary>
    /// Reads a line into a fresh event. Words are split at ":", "=", tabs, blanks and line breaks, each separator
    /// counting (two in a row make an empty word), and the number of words decides which commands are valid.
    /// </summary>
    public static Outcome Parse(string text, Func<int, bool> kitAllowed, out Event e)
    {
        e = Fresh();
        var words = (text ?? "").TrimStart(' ', '\t').ToUpperInvariant().Split(Separators);
        if (!Words.TryGetValue(words[0], out var type)) return Outcome.UnknownWord;
        e.typeOfEvent = type;
        var valid = words.Length switch
        {
            3 => type == EventType.FADE && Number(words[1]) is { } colour && Number(words[2]) is { } duration && Set(e, x => { x.fadeColor = (int)colour; x.fadeDuration = duration; }),
            4 => type == EventType.TURN && Number(words[1]) is { } z && Number(words[2]) is { } xt && Number(words[3]) is { } b && Set(e, x => { x.zTurn = z; x.xTurn = xt; x.borderTurn = b; }),
            2 => Argument(e, type, words[1], kitAllowed),
            _ => type switch
            {
                EventType.BORDER or EventType.NO_BORDER => Set(e, x => x.typeOfBorder = BorderType.BOTH_SIDES),
                EventType.SHAKE => Set(e, x => x.shake = true),
                EventType.END => true,
                _ => false,
            },
        };
        return valid ? Outcome.Valid : Outcome.Invalid;
    }

    private static bool Set(Event e, Action<Event> set)
    {
        set(e);
        return true;
    }

    /// <summary>The one argument of a two-word command; false when the command takes no such argument.</summary>
    private static bool Argument(Event e, EventType type, string word, Func<int, bool> kitAllowed)
    {
        switch (type)
        {
            case EventType.SPEED: return Number(word) is { } s && Set(e, x => x.speed = s);
            case EventType.ANGLE: return Number(word) is { } a && Set(e, x => x.angle = a);
            case EventType.CURVE: return Number(word) is { } c && Set(e, x => x.curve = c);
            case EventType.TILT: return Number(word) is { } t && Set(e, x => x.tilt = t);
            case EventType.BORDER or EventType.NO_BORDER: e.typeOfBorder = Side(word); return true;
            case EventType.DAYTIME:
                var d = Array.IndexOf(DayTimes, word);
                if (d <= 0) return false;
                e.dayTime = (DayTime)d;
                return true;
            case EventType.WEATHER:
                var w = Array.IndexOf(Weathers, word);
                if (w <= 0) return false;
                e.weather = (Weather)w;
                return true;
            case EventType.KIT:
                if (!int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var kit)) return false;
                e.kit = kitAllowed(kit) ? kit : 1;
                return true;
            case EventType.BIG_ELEMENT: e.bigElement = Decimal(word); return true;
            case EventType.ANIMATION: e.animation = Decimal(word); return true;
            case EventType.SHAKE: e.shake = word is "1" or "TRUE"; return true;
            case EventType.TUTO: e.id = (int)Decimal(word); return true;
            case EventType.PRESET: e.id = (int)Decimal(word); return true;
            default: return false; // FADE, TURN and END take no single argument
        }
    }

    /// <summary>The number rule: the first run of digits as a 16-bit number (signs and points are not read); −1 without a digit, null (invalid) above 32767.</summary>
    public static float? Number(string word)
    {
        var start = -1;
        for (var i = 0; i < word.Length; i++)
            if (char.IsAsciiDigit(word[i])) { start = i; break; }
        if (start < 0) return -1;
        var end = start;
        while (end < word.Length && char.IsAsciiDigit(word[end])) end++;
        return short.TryParse(word.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>The number of a word as the command line reads it, for callers that want an int (−1 without a digit).</summary>
    public static int getNumericalValue(string word) => (int)(Number(word) ?? -1);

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
            EventType.ANIMATION => "Animation " + ((int)(e.animation + 0.5f)).ToString(CultureInfo.InvariantCulture),
            EventType.SHAKE => "Shake " + (e.shake ? "True" : "False"),
            EventType.TURN => "Turn " + F(e.zTurn) + " " + F(e.xTurn) + " " + F(e.borderTurn),
            EventType.TUTO => "Tuto " + e.id.ToString(CultureInfo.InvariantCulture),
            EventType.PRESET => "Preset " + e.id.ToString(CultureInfo.InvariantCulture),
            EventType.END => "End",
            _ => "",
        };
    }
}
