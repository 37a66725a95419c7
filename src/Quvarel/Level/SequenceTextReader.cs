/*
 * Turns level text into header entries and events on a SequenceParser, one line at a time. Parse
 * cuts the text and Line steers each piece by three flags: in a header it goes to HeaderEntry, in
 * an event or its inner group to the key method for the format. Those methods fill the one shared
 * _scratch event, whose fields build up over several lines. A closing brace runs Close, which
 * hands a new Event to the parser and clears _scratch. Malformed input stops the read with an
 * exception carrying the line number; unknown keys are passed over.
 */
using System.Globalization;

namespace Quvarel.Level;

/// <summary>
/// The line reader of the older .seq (gameplay events) and .seb (decor events) text formats.
/// Keys match as prefixes of the upper-cased line; header keys and values keep their case.
/// </summary>
internal sealed class SequenceTextReader
{
    private readonly SequenceParser _parser;
    private readonly bool _seb;
    /// <summary>
    /// Filled over many lines and reused for each event. Keys read before an inner group stay in
    /// it, so a Time given in the event also applies to the obstacle or element that follows.
    /// </summary>
    private readonly Event _scratch = new();
    private bool _inHeader;
    private bool _inEvent;
    /// <summary>
    /// Set only while _inEvent is also set, so Line has to test this flag first.
    /// </summary>
    private bool _inSubGroup;
    /// <summary>
    /// True until the "Header:" line itself has passed through the header branch, which keeps that
    /// line from being read as an entry. Close sets it again for a later header.
    /// </summary>
    private bool _skipNextHeaderLine = true;
    private int _lineNumber;

    public SequenceTextReader(SequenceParser parser, bool seb)
    {
        _parser = parser;
        _seb = seb;
        // A group left open by an earlier read on the same parser must not leak into this one.
        _parser.sizeReaded = false;
    }

    public void Parse(string text)
    {
        int start = 0;
        _lineNumber = 0;
        // Runs one step past the last character so that a final line with no line break is still
        // read.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n' && text[i] != '\r') continue;
            _lineNumber++;
            // Empty pieces, such as the one between '\r' and '\n', are dropped here. A line
            // holding only blanks does reach Line, and inside a header it is an error.
            if (i > start) Line(text.Substring(start, i - start));
            start = i + 1;
        }
    }

    private static string AsciiUpper(string line)
    {
        var i = 0;
        while (i < line.Length && line[i] is not (>= 'a' and <= 'z')) i++;
        // With nothing to fold, the same string is returned and no copy is made.
        if (i == line.Length) return line;
        return string.Create(line.Length, line, static (span, text) =>
        {
            for (var k = 0; k < text.Length; k++) span[k] = text[k] is >= 'a' and <= 'z' ? (char)(text[k] - 32) : text[k];
        });
    }

    private void Line(string line)
    {
        // Keywords are ASCII: only a-z are folded, so "Duſt" or a dotless ı is no keyword in any runtime or culture.
        string u = SequenceParser.skipEspaces(AsciiUpper(line));
        // The group is closed before the rest of the line is looked at, so "}Event:" ends one
        // event and starts the next.
        if (u.Length > 0 && u[0] == '}')
        {
            Close();
            u = u[1..];
        }
        else if (u.Length > 0 && u[0] == '{')
        {
            // An opening brace on its own line changes no state, because the keyword line before
            // it has already opened the group. Anything after the brace is ignored.
            return;
        }

        if (u.StartsWith("HEADER", StringComparison.Ordinal))
        {
            string rest = SequenceParser.skipEspaces(u[6..]);
            if (rest.Length == 0) throw Error("\"Header\" without a colon");
            // A keyword followed by something other than a colon opens nothing, and the whole line
            // is ignored.
            if (rest[0] != ':') return;
            _inHeader = true;
            u = rest;
        }
        else if (u.StartsWith("EVENT", StringComparison.Ordinal))
        {
            string rest = SequenceParser.skipEspaces(u[5..]);
            if (rest.Length == 0) throw Error("\"Event\" without a colon");
            if (rest[0] != ':') return;
            _inEvent = true;
            // What remains starts with the colon and matches no key, so the "Event:" line only
            // opens the event.
            u = rest;
        }

        if (_inSubGroup)
        {
            if (_seb)
            {
                // Set on each line of the group, so it replaces a type left by an event key read
                // before the group.
                _scratch.typeOfEvent = EventType.ELEMENT;
                ElementKey(u);
            }
            else
            {
                _scratch.typeOfEvent = EventType.OBSTACLE;
                ObstacleKey(u);
            }
            return;
        }

        if (_inHeader)
        {
            // Takes the line as written, not the folded u, so that keys and values keep their
            // case.
            if (!_skipNextHeaderLine) HeaderEntry(line);
            _skipNextHeaderLine = false;
            return;
        }

        if (_inEvent)
        {
            u = SequenceParser.skipEspaces(u);
            string groupWord = _seb ? "ELEMENT" : "OBSTACLE";
            if (u.StartsWith(groupWord, StringComparison.Ordinal))
            {
                string rest = SequenceParser.skipEspaces(u[groupWord.Length..]);
                if (rest.Length == 0) throw Error("\"" + groupWord + "\" with nothing after it");
                if (rest[0] == ':')
                {
                    string after = SequenceParser.skipEspaces(rest[1..]);
                    if (after.Length == 0) throw Error("\"" + groupWord + ":\" with nothing after it");
                    // The brace must stand on the same line as the group word: "Obstacle: {" opens
                    // the group, while "Obstacle:" alone has already thrown.
                    _inSubGroup = after[0] == '{';
                }
                return;
            }
            if (_seb) SebEventKey(u);
            else SeqEventKey(u);
            return;
        }

        _inHeader = _inEvent = _inSubGroup = false;
    }

    private void Close()
    {
        if (_inSubGroup)
        {
            // Must run before AddEvent copies and clears _scratch. A .seq square for which no size
            // above zero was read gets size 2; other shapes and .seb elements keep what they have.
            if (!_seb && _scratch.typeOfObstacle == ObstacleType.SQUARE && !_parser.sizeReaded) _scratch.size = 2;
            AddEvent();
        }
        else if (_inEvent)
        {
            AddEvent();
        }
        else if (_inHeader)
        {
            _skipNextHeaderLine = true;
        }
        // Closing an inner group also ends its event. The event's own brace then finds no flag set
        // and adds nothing, so one event with a group yields one Event.
        _inHeader = _inEvent = _inSubGroup = false;
        _parser.sizeReaded = false;
    }

    private void AddEvent()
    {
        // The parser gets a separate object because _scratch is wiped and refilled for the next
        // event.
        _parser.AddReadEvent(new Event(_scratch));
        _scratch.clear();
    }

    private void HeaderEntry(string line)
    {
        string t = SequenceParser.skipEspaces(line);
        if (t.Length == 0) throw Error("blank header line");
        string key;
        string rest;
        if (t[0] == '"')
        {
            int q = t.IndexOf('"', 1);
            if (q < 0) throw Error("header key without its closing quote");
            key = t[1..q];
            // For "title": "My: Level" the key is title and the value My: Level; the colon has to
            // follow the closing quote directly, or the line is ignored.
            if (q + 1 >= t.Length) throw Error("header line ends after its key");
            if (t[q + 1] != ':') return;
            rest = t[(q + 2)..];
        }
        else
        {
            int c = t.IndexOf(':');
            if (c < 0) throw Error("header line without a colon");
            key = t[..c];
            rest = t[(c + 1)..];
        }
        var header = _parser.getHeaderData();
        // Tested before the limit, so a repeated key in a full header is ignored instead of
        // raising an error.
        if (header.ContainsKey(key)) return; // the first value read wins
        if (header.Count >= SequenceParser.MaxHeaderEntries) throw new SequenceParser.LevelTooLargeException("more than " + SequenceParser.MaxHeaderEntries.ToString(CultureInfo.InvariantCulture) + " header entries");
        string v = SequenceParser.skipEspaces(rest);
        if (v.Length == 0) throw Error("header entry without a value");
        if (v[0] == '"')
        {
            int q = v.IndexOf('"', 1);
            if (q < 0) throw Error("header value without its closing quote");
            // Text after the closing quote is dropped. An unquoted value runs to the end of the
            // line, trailing blanks included.
            v = v[1..q];
        }
        header[key] = v;
    }

    /// <summary>
    /// When several keys in one event set typeOfEvent, the last one read decides. Time, ID and
    /// Scale only fill fields and leave the type alone.
    /// </summary>
    private void SeqEventKey(string u)
    {
        var e = _scratch;
        if (Key(u, "TIME", out var r)) ReadTime(r);
        else if (Key(u, "SPEED", out r)) { e.speed = Number(r); e.typeOfEvent = EventType.SPEED; }
        else if (Key(u, "ANGLE", out r)) { e.angle = Number(r); e.typeOfEvent = EventType.ANGLE; }
        else if (Key(u, "END", out _)) e.typeOfEvent = EventType.END;
        else if (Key(u, "STAR", out r))
        {
            float v = Number(r);
            if (v >= 0) { e.zone = v; e.typeOfEvent = EventType.STAR; }
        }
        else if (Key(u, "DUST", out r))
        {
            float v = Number(r);
            if (v >= 0) { e.zone = v; e.typeOfEvent = EventType.DUST; }
        }
        else if (Key(u, "BORDER", out r)) Border(r, EventType.BORDER);
        else if (Key(u, "NOBORDER", out r)) Border(r, EventType.NO_BORDER);
        else if (Key(u, "SHAKE", out r)) { e.shake = Number(r) == 1f; e.typeOfEvent = EventType.SHAKE; }
        else if (Key(u, "TUTO", out r)) { e.id = Truncate(Number(r)); e.typeOfEvent = EventType.TUTO; }
        else if (Key(u, "ID", out r)) e.id = Truncate(Number(r));
        else if (Key(u, "SCALE", out r)) e.scale = MathF.Truncate(Number(r));
    }

    private void ObstacleKey(string u)
    {
        var e = _scratch;
        if (Key(u, "TYPE", out var r))
        {
            if (r.Length == 0 || r[0] != ':') return;
            e.typeOfObstacle = Shape(r[1..]);
        }
        else if (Key(u, "POSITION", out r))
        {
            float v = Number(r);
            if (v >= 0) e.zone = v;
        }
        else if (Key(u, "SIZE", out r))
        {
            float v = Number(r);
            if (v > 0)
            {
                double rounded = Math.Round((double)v, MidpointRounding.ToEven);
                if (rounded > int.MaxValue) throw Error("obstacle size out of range");
                e.size = (int)rounded;
                // Tells Close not to apply the default for squares. Zero or a missing value does
                // not get here, so the default still applies; 2.5 is stored as 2 and 3.5 as 4.
                _parser.sizeReaded = true;
            }
        }
        else if (Key(u, "ID", out r))
        {
            float v = Number(r);
            if (v >= 0) e.id = Round(v);
        }
        else if (Key(u, "SPEED", out r))
        {
            float v = Number(r);
            if (v >= 0) e.speed = Round(v);
        }
    }

    /// <summary>
    /// Big element, animation and preset turn a negative or missing number into 0 and still set
    /// their type. The fade keys, like the turn keys, share one type, so their lines together
    /// describe a single event.
    /// </summary>
    private void SebEventKey(string u)
    {
        var e = _scratch;
        if (Key(u, "TIME", out var r)) ReadTime(r);
        else if (Key(u, "KIT", out r)) Kit(r);
        else if (Key(u, "BIGELEMENT", out r))
        {
            float v = Number(r);
            e.bigElement = v >= 0 ? v : 0;
            e.typeOfEvent = EventType.BIG_ELEMENT;
        }
        else if (Key(u, "TILT", out r)) { e.tilt = Number(r); e.typeOfEvent = EventType.TILT; }
        else if (Key(u, "CURVE", out r)) { e.curve = Number(r); e.typeOfEvent = EventType.CURVE; }
        else if (Key(u, "ANIMATION", out r))
        {
            float v = Number(r);
            e.animation = v >= 0 ? Round(v) : 0;
            e.typeOfEvent = EventType.ANIMATION;
        }
        else if (Key(u, "PRESET", out r))
        {
            float v = Number(r);
            e.id = v >= 0 ? Round(v) : 0;
            e.typeOfEvent = EventType.PRESET;
        }
        else if (Key(u, "POSITION", out r))
        {
            float v = Number(r);
            if (v >= 0) e.zone = v;
        }
        else if (Key(u, "FADECOLOR", out r)) { e.fadeColor = Truncate(Number(r)); e.typeOfEvent = EventType.FADE; }
        else if (Key(u, "FADEDURATION", out r)) { e.fadeDuration = Number(r); e.typeOfEvent = EventType.FADE; }
        else if (Key(u, "TURNZ", out r)) { e.zTurn = MathF.Truncate(Number(r)); e.typeOfEvent = EventType.TURN; }
        else if (Key(u, "TURNX", out r)) { e.xTurn = Number(r); e.typeOfEvent = EventType.TURN; }
        else if (Key(u, "TURNBORDER", out r)) { e.borderTurn = Number(r); e.typeOfEvent = EventType.TURN; }
    }

    private void ElementKey(string u)
    {
        var e = _scratch;
        if (Key(u, "SCALE", out var r))
        {
            if (r.Length == 0 || r[0] != ':') return;
            string value = UpToBlank(r[1..]);
            // Parsed here and not through Number, so a blank right after the colon leaves an empty
            // value. The fraction is kept, whereas the event key Scale in .seq is truncated.
            if (!TreeNumbers.TryParseFloat(value, out var s)) throw Error("element scale is not a number");
            e.scale = s;
        }
        else if (Key(u, "TYPE", out r))
        {
            if (r.Length == 0 || r[0] != ':') return;
            e.typeOfObstacle = Shape(r[1..]);
        }
        else if (Key(u, "POSITION", out r))
        {
            float v = Number(r);
            if (v >= 0) e.zone = v;
        }
        else if (Key(u, "ID", out r))
        {
            float v = Number(r);
            if (v >= 0) e.id = Round(v);
        }
        else if (Key(u, "OFFSETX", out r)) e.offsetX = Number(r);
        else if (Key(u, "OFFSETY", out r)) e.offsetY = Number(r);
    }

    private void ReadTime(string r)
    {
        float v = Number(r);
        // Written as a negation so that NaN is turned away along with negatives; the time read
        // earlier then stands.
        if (!(v >= 0)) return;
        double rounded = Math.Round((double)v, MidpointRounding.ToEven);
        // This is 2 to the power 63, the first double too large for a long, so the cast below
        // cannot overflow.
        if (rounded >= 9.2233720368547758E18) throw Error("time out of range");
        _scratch.time = (long)rounded;
    }

    private void Border(string r, EventType type)
    {
        if (r.Length == 0 || r[0] != ':') return;
        BorderType? side = r[1..] switch
        {
            "LEFT" => BorderType.LEFT,
            "BOTHSIDES" => BorderType.BOTH_SIDES,
            "RIGHT" => BorderType.RIGHT,
            "NONE" => BorderType.NONE,
            _ => null,
        };
        // The side must match the whole text after the colon. Otherwise neither field changes, and
        // a type set by an earlier key remains.
        if (side is not { } s) return;
        _scratch.typeOfBorder = s;
        _scratch.typeOfEvent = type;
    }

    private void Kit(string r)
    {
        if (r.Length == 0 || r[0] != ':') return;
        string after = r[1..];
        if (after.Length == 0) throw Error("\"Kit:\" without a value");
        if (TreeNumbers.TryParseInt(after, out int kit))
        {
            _scratch.kit = kit;
        }
        else if (after[0] is >= 'A' and <= 'Z')
        {
            // The line is already upper-cased, so "Kit:c" gives 'C' - 'A' + 1 = 3. Only the first
            // letter counts.
            _scratch.kit = after[0] - 'A' + 1; // kits were once named by letter
        }
        else
        {
            return;
        }
        _scratch.typeOfEvent = EventType.KIT;
    }

    /// <summary>
    /// No blanks are skipped after the colon, and an unknown name gives NO_OBSTACLE, not an error.
    /// </summary>
    private static ObstacleType Shape(string afterColon) => UpToBlank(afterColon) switch
    {
        "SQUARE" => ObstacleType.SQUARE,
        "CIRCLE" => ObstacleType.CIRCLE,
        "TRIANGLEUP" => ObstacleType.TRIANGLE_UP,
        "TRIANGLEDOWN" => ObstacleType.TRIANGLE_DOWN,
        _ => ObstacleType.NO_OBSTACLE,
    };

    /// <summary>
    /// The number after a key: −1 when nothing or no colon follows; an error for blanks only, an empty value
    /// or one that is not a number. The value runs to the first blank.
    /// </summary>
    private float Number(string rest)
    {
        // Callers that test for v >= 0 treat −1 as no value and keep the field as it was; the
        // others store it, so a bare "Tilt" sets the tilt to −1.
        if (rest.Length == 0) return -1f;
        string t = SequenceParser.skipEspaces(rest);
        if (t.Length == 0) throw Error("only blanks after the key");
        if (t[0] != ':') return -1f;
        string value = UpToBlank(SequenceParser.skipEspaces(t[1..]));
        if (value.Length == 0 || !TreeNumbers.TryParseFloat(value, out float v)) throw Error("\"" + value + "\" is not a number");
        return v;
    }

    private static string UpToBlank(string s)
    {
        int b = s.IndexOf(' ');
        return b < 0 ? s : s[..b];
    }

    private static bool Key(string u, string key, out string rest)
    {
        // Nothing checks where the word ends, so a new key that begins with an existing one must
        // be tested before it in the chain.
        if (u.StartsWith(key, StringComparison.Ordinal))
        {
            rest = u[key.Length..];
            return true;
        }
        rest = "";
        return false;
    }

    /// <summary>Nearest whole number, halves to even, kept within 32 bits.</summary>
    private static int Round(float v) => Clamp(Math.Round((double)v, MidpointRounding.ToEven));

    private static int Truncate(float v) => Clamp(Math.Truncate((double)v));

    /// <summary>
    /// NaN needs its own case because Math.Clamp passes it through and casting it to int has no
    /// defined result. Values out of range stop at the limit: 3e9 becomes 2147483647.
    /// </summary>
    private static int Clamp(double v) => double.IsNaN(v) ? 0 : (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>
    /// Only builds the exception; the caller throws it, which lets the compiler see that the path
    /// ends there.
    /// </summary>
    private SequenceFormatException Error(string what) =>
        new("line " + _lineNumber.ToString(CultureInfo.InvariantCulture) + ": " + what);
}
