using System.Globalization;
using System.Text;

namespace Quvarel.Level;

/// <summary>
/// Developer command: reads a .nseq (compressed or text) or .seq file and prints one JSON object with its header,
/// the number of events of each kind and its statistics.
/// </summary>
public static class LevelInfoCommand
{
    // The names of the event kinds in declaration order, without reflection at each run.
    private static readonly string[] EventNames = Enum.GetNames<EventType>();
    private static readonly EventType[] EventValues = Enum.GetValues<EventType>();

    /// <returns>0 when the level was read; 1 (after printing the error) when it could not be.</returns>
    public static int Run(string path, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        // The same bytes from the game's host and from its native entry (which has no cultures) in every locale:
        // whatever the readers write into a message is written invariantly here.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { return RunInvariant(path, output); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    private static int RunInvariant(string path, TextWriter output)
    {
        var parser = new SequenceParser();
        bool ok = parser.readSEQ(path);
        // Written by hand: this command is timed as a whole process, and a JSON writer's first use costs more
        // than the rest of the output.
        var w = new StringBuilder(2048);
        w.Append("{\n");
        if (!ok)
        {
            w.Append("  \"error\": ");
            Quote(w, "cannot read level " + path + ": " + (parser.LastError ?? "unknown error"));
            w.Append('\n');
        }
        else
        {
            WriteLevel(w, parser);
        }
        w.Append('}');
        output.WriteLine(w.ToString());
        return ok ? 0 : 1;
    }

    private static void WriteLevel(StringBuilder w, SequenceParser parser)
    {
        w.Append("  \"header\": {");
        bool first = true;
        foreach (var (key, value) in parser.getHeaderData())
        {
            w.Append(first ? "\n    " : ",\n    ");
            first = false;
            Quote(w, key);
            w.Append(": ");
            Quote(w, value);
        }
        w.Append(first ? "},\n" : "\n  },\n");

        var counts = new int[EventValues.Length];
        foreach (var e in parser.getListOfEvents())
            if ((uint)e.typeOfEvent < (uint)counts.Length) counts[(int)e.typeOfEvent]++;
        w.Append("  \"events\": {");
        for (int i = 0; i < EventNames.Length; i++)
        {
            w.Append(i == 0 ? "\n    " : ",\n    ");
            Quote(w, EventNames[i]);
            int n = (uint)EventValues[i] < (uint)counts.Length ? counts[(int)EventValues[i]] : 0;
            w.Append(": ").Append(n.ToString(CultureInfo.InvariantCulture));
        }
        w.Append("\n  },\n");

        var info = parser.GetInfo();
        w.Append("  \"info\": {");
        Number(w, nameof(info.obstacleFront), info.obstacleFront, true);
        Number(w, nameof(info.obstacleBack), info.obstacleBack);
        Number(w, nameof(info.obstacleSide), info.obstacleSide);
        Number(w, nameof(info.obstacleFrontHard), info.obstacleFrontHard);
        Number(w, nameof(info.obstacleBackHard), info.obstacleBackHard);
        Number(w, nameof(info.obstacleSideHard), info.obstacleSideHard);
        Number(w, nameof(info.totalStar), info.totalStar);
        Number(w, nameof(info.totalStarHold), info.totalStarHold);
        Number(w, nameof(info.totalStarMash), info.totalStarMash);
        Number(w, nameof(info.totalDust), info.totalDust);
        Number(w, nameof(info.powerUp), info.powerUp);
        Number(w, nameof(info.powerUpHard), info.powerUpHard);
        w.Append(",\n    \"duration\": ")
            .Append(float.IsFinite(info.duration) ? info.duration.ToString(CultureInfo.InvariantCulture) : "0");
        w.Append("\n  }\n");
    }

    private static void Number(StringBuilder w, string name, int value, bool first = false)
    {
        w.Append(first ? "\n    " : ",\n    ");
        Quote(w, name);
        w.Append(": ").Append(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A JSON string: quotes, backslashes, control characters and lone surrogates escaped, the rest as it is.</summary>
    private static void Quote(StringBuilder w, string s)
    {
        w.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': w.Append("\\\""); break;
                case '\\': w.Append("\\\\"); break;
                case '\n': w.Append("\\n"); break;
                case '\r': w.Append("\\r"); break;
                case '\t': w.Append("\\t"); break;
                default:
                    bool lone = char.IsHighSurrogate(c) ? i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])
                        : char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(s[i - 1]));
                    if (c < ' ' || lone || c is '\u2028' or '\u2029')
                        w.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else w.Append(c);
                    break;
            }
        }
        w.Append('"');
    }
}
