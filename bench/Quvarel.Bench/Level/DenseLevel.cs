using Quvarel.Level;

namespace Quvarel.Bench.Level;

/// <summary>
/// A dense level for benchmarks: 20,000 events over about ten minutes of play, a mix like a hard story level. It is
/// also a level one can ride: the rider follows a stardust trail that holds a lane and then moves one or two lanes
/// in a gap, obstacles stand only off the trail (or on it as a lone jump where the trail pauses), a crossing comes
/// only from the half of the road the trail is not on, and stars come one at a time, none under a hold or a mash.
/// </summary>
internal static class DenseLevel
{
    public const int EventCount = 20_000;

    /// <summary>The level's grid, in milliseconds: stardust lies on every half step.</summary>
    private const int Step = 100;

    public static SequenceParser Make()
    {
        var rnd = new Random(20_000);
        var p = new SequenceParser();
        p.addHeaderEntry(SequenceParser.HEADER_TITLE, "Dense benchmark level");
        p.addHeaderEntry(SequenceParser.HEADER_ARTIST, "Quvarel");
        p.addHeaderEntry(SequenceParser.PATH, "@DATA@/dense.mp3");
        p.addHeaderEntry(SequenceParser.DURATION, "600");
        for (int i = 0; i < 11; i++) p.addHeaderEntry(SequenceParser.SHAPE + i, (i % 3).ToString());
        var list = p.getListOfEvents();
        list.Add(new Event { typeOfEvent = EventType.BEGIN, time = 0 });
        list.Add(new Event { typeOfEvent = EventType.SPEED, time = 0, speed = -20f });
        list.Add(new Event { typeOfEvent = EventType.KIT, time = 0, kit = 1 });

        int lane = 3;
        long t = 1000;
        long starsFrom = t;
        int star = 0;
        while (list.Count < EventCount - 1)
        {
            // A stretch on one lane, then a move of one or two lanes with nothing in the way.
            int steps = rnd.Next(10, 26);
            int jumpAt = steps >= 14 && rnd.Next(3) == 0 ? rnd.Next(5, steps - 5) : -1;
            for (int s = 0; s < steps && list.Count < EventCount - 1; s++, t += Step)
            {
                bool edge = s < 2 || s >= steps - 2;
                bool nearJump = jumpAt >= 0 && Math.Abs(s - jumpAt) <= 3;
                if (!nearJump)
                {
                    Add(list, new Event { typeOfEvent = EventType.DUST, time = t, zone = lane - 0.5f });
                    Add(list, new Event { typeOfEvent = EventType.DUST, time = t + Step / 2, zone = lane - 0.5f });
                }
                if (s == jumpAt) Add(list, Obstacle(t, ObstacleType.CIRCLE, lane, 1, rnd));
                else if (!edge && !nearJump && s % 2 == 0) Walls(list, t, lane, rnd);
                // Scenery beside the road, both sides in turn.
                Add(list, new Event { typeOfEvent = EventType.ELEMENT, time = t, zone = s % 2 == 0 ? 2 : 4, typeOfObstacle = (ObstacleType)rnd.Next(0, 5), id = rnd.Next(0, 12) });
                if (s % 2 == 0 && t >= starsFrom) Stars(list, t, ref star, ref starsFrom, rnd);
            }
            int next;
            do next = lane + rnd.Next(-2, 3); while (next == lane || next < 1 || next > 5);
            lane = next;
            t += 3 * Step;
            if (rnd.Next(6) == 0) Now(list, t, rnd);
        }
        list.Add(new Event { typeOfEvent = EventType.END, time = t + 1000 });
        return p;
    }

    private static void Add(List<Event> list, Event e)
    {
        if (list.Count < EventCount - 1) list.Add(e);
    }

    /// <summary>Obstacles on some of the lanes the rider is not on: front, back, wide or a crossing from the far half.</summary>
    private static void Walls(List<Event> list, long t, int path, Random rnd)
    {
        int kind = rnd.Next(10);
        if (kind == 0 && (path <= 2 || path >= 4))
        {
            // A crossing sweeps lanes 1 to 3 (moving up) or 3 to 5 (moving down).
            Add(list, Obstacle(t, path >= 4 ? ObstacleType.TRIANGLE_UP : ObstacleType.TRIANGLE_DOWN, 3, 1, rnd));
            return;
        }
        for (int l = 1; l <= 5; l++)
        {
            if (l == path || rnd.Next(3) != 0) continue;
            var type = rnd.Next(2) == 0 ? ObstacleType.CIRCLE : ObstacleType.SQUARE;
            // A wide one covers its lane and the next.
            bool wide = l < 5 && l + 1 != path && rnd.Next(4) == 0;
            Add(list, Obstacle(t, type, l, wide ? 2 : 1, rnd));
            if (wide) l++;
        }
    }

    private static Event Obstacle(long t, ObstacleType type, int lane, int size, Random rnd) => new()
    {
        typeOfEvent = EventType.OBSTACLE, time = t, typeOfObstacle = type, zone = lane, size = size,
        // Some only in hard difficulty, which plays the same road.
        id = rnd.Next(0, 5) + (rnd.Next(5) == 0 ? 100 : 0),
    };

    /// <summary>One star every other step on a cell away from the last ones; now and then a hold, or a mash with the grid clear around it.</summary>
    private static void Stars(List<Event> list, long t, ref int star, ref long starsFrom, Random rnd)
    {
        int cell = star * 7 % 20;
        star++;
        int roll = rnd.Next(40);
        if (roll == 0)
        {
            int length = rnd.Next(1500, 3000);
            Add(list, new Event { typeOfEvent = EventType.MASHABLE, time = t, zone = cell, id = length });
            starsFrom = t + length + 600;
            return;
        }
        int hold = roll < 5 ? rnd.Next(300, 900) : 0;
        Add(list, new Event { typeOfEvent = EventType.STAR, time = t, zone = cell, id = hold, scale = rnd.Next(0, 20) });
        if (hold > 0) starsFrom = t + hold + 2 * Step;
    }

    /// <summary>The level's other moments: a speed change, a tilt, a camera move, a new kit.</summary>
    private static void Now(List<Event> list, long t, Random rnd)
    {
        switch (rnd.Next(4))
        {
            case 0: Add(list, new Event { typeOfEvent = EventType.SPEED, time = t, speed = rnd.Next(16, 32) }); break;
            case 1: Add(list, new Event { typeOfEvent = EventType.KIT, time = t, kit = rnd.Next(1, 4) }); break;
            case 2: Add(list, new Event { typeOfEvent = EventType.ANIMATION, time = t, animation = 200 + 2 * rnd.Next(0, 9) }); break;
            default: Add(list, new Event { typeOfEvent = EventType.TILT, time = t, tilt = rnd.Next(-30, 30) * 0.5f }); break;
        }
    }
}
