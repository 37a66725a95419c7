/*
 * Builds a demonstration level in memory: header entries first, then events added to the parser's
 * own list, and the parser is handed back for the caller to write out. One road item or group
 * comes every 700 ms, its kind picked by a step counter modulo ten, while borders and kit changes
 * follow their own cycles. Events are appended partly out of time order, so the sort has to come
 * after the last one is added.
 */
using Quvarel.Level;

namespace Quvarel.Bench.Level;

/// <summary>
/// A level that shows every kind of road object in turn, for looking at them in the window: front obstacles of
/// each size, obstacles from behind, the rolling one, orbs, stardust, small, large and moving scenery, giants,
/// borders coming and going, and a kit change every 20 s.
/// </summary>
internal static class ShowcaseLevel
{
    public static SequenceParser Make(int seconds = 100)
    {
        var p = new SequenceParser();
        p.addHeaderEntry(SequenceParser.HEADER_TITLE, "Road objects");
        p.addHeaderEntry(SequenceParser.HEADER_ARTIST, "Quvarel");
        p.addHeaderEntry(SequenceParser.DURATION, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var list = p.getListOfEvents();
        list.Add(new Event { typeOfEvent = EventType.BEGIN, time = 0 });
        Event Obstacle(long t, ObstacleType type, float zone, int size = 1, int id = 0) =>
            new() { typeOfEvent = EventType.OBSTACLE, time = t, typeOfObstacle = type, zone = zone, size = size, id = id };
        var step = 0;
        // New steps stop three seconds before END, which leaves room for the offsets below, at
        // most 350 ms. With 100 s, t runs from 2000 to 96500 in 136 steps; with 5 s or less the
        // loop adds nothing.
        for (long t = 2000; t < seconds * 1000L - 3000; t += 700, step++)
        {
            switch (step % 10)
            {
                case 0: list.Add(Obstacle(t, ObstacleType.CIRCLE, 2)); break;
                case 1: list.Add(Obstacle(t, ObstacleType.CIRCLE, 4, 2)); break;
                case 2: list.Add(Obstacle(t, ObstacleType.CIRCLE, 3, 5)); break;
                case 3: list.Add(Obstacle(t, ObstacleType.SQUARE, 2)); break;
                case 4: list.Add(Obstacle(t, ObstacleType.SQUARE, 4, 2)); break;
                case 5: list.Add(Obstacle(t, ObstacleType.TRIANGLE_UP, 1)); break;
                // The first id moves on with each round of ten: step 6 gives 11, step 16 gives 12,
                // step 26 gives 13 and step 36 gives 11 again.
                case 6: list.Add(Obstacle(t, ObstacleType.CIRCLE, 3, id: 11 + step / 10 % 3)); list.Add(Obstacle(t + 300, ObstacleType.CIRCLE, 1, id: 22)); break;
                case 7:
                    for (var k = 0; k < 5; k++) list.Add(new Event { typeOfEvent = EventType.DUST, time = t + k * 80, zone = 2.5f + k * 0.25f });
                    break;
                case 8:
                    list.Add(new Event { typeOfEvent = EventType.ELEMENT, time = t, typeOfObstacle = ObstacleType.CIRCLE, zone = 1 });
                    list.Add(new Event { typeOfEvent = EventType.ELEMENT, time = t + 100, typeOfObstacle = ObstacleType.SQUARE, zone = 5 });
                    list.Add(new Event { typeOfEvent = EventType.ELEMENT, time = t + 200, typeOfObstacle = ObstacleType.TRIANGLE_UP, zone = 4 });
                    break;
                default: list.Add(new Event { typeOfEvent = EventType.BIG_ELEMENT, time = t, zone = step / 10 % 2 == 0 ? 2 : 4 }); break;
            }
            // Borders change every 14 steps, or 9.8 s: step 0 gives BOTH_SIDES, step 14 NONE, step
            // 28 BOTH_SIDES again.
            if (step % 14 == 0)
                list.Add(new Event { typeOfEvent = EventType.BORDER, time = t + 350, typeOfBorder = step / 14 % 2 == 0 ? BorderType.BOTH_SIDES : BorderType.NONE });
        }
        // With 100 s, k runs from 1 to 4 and picks kits 2 to 5; k = 5 would wrap to kit 1. The
        // strict comparison keeps a kit change from landing on END.
        for (var k = 1; k * 20 < seconds; k++) list.Add(new Event { typeOfEvent = EventType.KIT, time = k * 20000L, kit = k % 5 + 1 });
        list.Add(new Event { typeOfEvent = EventType.END, time = seconds * 1000L });
        // Moves the kit events, appended after the road objects, to their places in time.
        // List.Sort is not stable, so events with equal times may swap.
        list.Sort((a, b) => a.time.CompareTo(b.time));
        return p;
    }
}
