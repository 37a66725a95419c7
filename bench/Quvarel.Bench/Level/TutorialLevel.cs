using Quvarel.Level;

namespace Quvarel.Bench.Level;

/// <summary>A level that plays the twelve tutorial cues in turn, four seconds apart, with a little stardust between them, for looking at them in the window.</summary>
internal static class TutorialLevel
{
    public const long First = 2000, Step = 4000;

    public static SequenceParser Make()
    {
        var p = new SequenceParser();
        p.addHeaderEntry(SequenceParser.HEADER_TITLE, "Tutorial cues");
        p.addHeaderEntry(SequenceParser.HEADER_ARTIST, "Quvarel");
        var end = First + 12 * Step + 2000;
        p.addHeaderEntry(SequenceParser.DURATION, (end / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var list = p.getListOfEvents();
        list.Add(new Event { typeOfEvent = EventType.BEGIN, time = 0 });
        for (var id = 0; id < 12; id++)
        {
            list.Add(new Event { typeOfEvent = EventType.TUTO, time = First + id * Step, id = id });
            // A puff of stardust between two cues, so the level has something to ride.
            list.Add(new Event { typeOfEvent = EventType.DUST, time = First + id * Step + 3500, zone = 3 });
        }
        list.Add(new Event { typeOfEvent = EventType.END, time = end });
        return p;
    }
}
