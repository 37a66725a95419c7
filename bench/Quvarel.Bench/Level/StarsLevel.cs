using Quvarel.Level;

namespace Quvarel.Bench.Level;

/// <summary>
/// A level of stars for looking at them in the window: single stars in the outer columns of each row, then double
/// stars in neighbouring cells and mirrored pairs, one every 1.2 s from 2 s.
/// </summary>
internal static class StarsLevel
{
    // Slots: 0 to 5 the top row without its middle, 6 to 12 the middle row, 13 to 19 the bottom row.
    private static readonly int[][] Steps =
    [
        [0], [5], [6], [12], [13], [19],
        [6, 7], [11, 12], [13, 14], [18, 19], [0, 1], [4, 5],
        [6, 12], [13, 19], [8, 10], [15, 16],
    ];

    public static SequenceParser Make(int seconds = 40)
    {
        var p = new SequenceParser();
        p.addHeaderEntry(SequenceParser.HEADER_TITLE, "Stars");
        p.addHeaderEntry(SequenceParser.HEADER_ARTIST, "Quvarel");
        p.addHeaderEntry(SequenceParser.DURATION, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var list = p.getListOfEvents();
        list.Add(new Event { typeOfEvent = EventType.BEGIN, time = 0 });
        var step = 0;
        for (long t = 2000; t < seconds * 1000L - 3000; t += 1200, step++)
            foreach (var zone in Steps[step % Steps.Length])
                list.Add(new Event { typeOfEvent = EventType.STAR, time = t, zone = zone });
        list.Add(new Event { typeOfEvent = EventType.END, time = seconds * 1000L });
        return p;
    }
}
