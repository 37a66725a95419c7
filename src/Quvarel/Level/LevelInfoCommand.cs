using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quvarel.Level;

/// <summary>
/// Developer command: reads a .nseq (compressed or text) or .seq file and prints one JSON object with its header,
/// the number of events of each kind and its statistics.
/// </summary>
public static class LevelInfoCommand
{
    /// <returns>0 when the level was read; 1 (after printing the error) when it could not be.</returns>
    public static int Run(string path, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var parser = new SequenceParser();
        bool ok = parser.readSEQ(path);
        var ms = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(ms, options))
        {
            w.WriteStartObject();
            if (!ok)
            {
                w.WriteString("error", "cannot read level " + path + ": " + (parser.LastError ?? "unknown error"));
                w.WriteEndObject();
            }
            else
            {
                WriteLevel(w, parser);
            }
        }
        output.WriteLine(Encoding.UTF8.GetString(ms.ToArray()));
        return ok ? 0 : 1;
    }

    private static void WriteLevel(Utf8JsonWriter w, SequenceParser parser)
    {
        w.WriteStartObject("header");
        foreach (var (key, value) in parser.getHeaderData()) w.WriteString(key, value);
        w.WriteEndObject();

        var counts = new int[Enum.GetValues<EventType>().Length];
        foreach (var e in parser.getListOfEvents())
            if ((uint)e.typeOfEvent < (uint)counts.Length) counts[(int)e.typeOfEvent]++;
        w.WriteStartObject("events");
        foreach (var t in Enum.GetValues<EventType>()) w.WriteNumber(t.ToString(), counts[(int)t]);
        w.WriteEndObject();

        var info = parser.GetInfo();
        w.WriteStartObject("info");
        w.WriteNumber(nameof(info.obstacleFront), info.obstacleFront);
        w.WriteNumber(nameof(info.obstacleBack), info.obstacleBack);
        w.WriteNumber(nameof(info.obstacleSide), info.obstacleSide);
        w.WriteNumber(nameof(info.obstacleFrontHard), info.obstacleFrontHard);
        w.WriteNumber(nameof(info.obstacleBackHard), info.obstacleBackHard);
        w.WriteNumber(nameof(info.obstacleSideHard), info.obstacleSideHard);
        w.WriteNumber(nameof(info.totalStar), info.totalStar);
        w.WriteNumber(nameof(info.totalStarHold), info.totalStarHold);
        w.WriteNumber(nameof(info.totalStarMash), info.totalStarMash);
        w.WriteNumber(nameof(info.totalDust), info.totalDust);
        w.WriteNumber(nameof(info.powerUp), info.powerUp);
        w.WriteNumber(nameof(info.powerUpHard), info.powerUpHard);
        w.WriteNumber(nameof(info.duration), info.duration);
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
