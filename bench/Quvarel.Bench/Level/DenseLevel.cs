using Quvarel.Level;

namespace Quvarel.Bench.Level;

/// <summary>A dense level for benchmarks: 20,000 events over about ten minutes of play, a mix like a hard story level.</summary>
internal static class DenseLevel
{
    public const int EventCount = 20_000;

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
        long t = 0;
        while (list.Count < EventCount - 1)
        {
            t += rnd.Next(10, 50);
            int roll = rnd.Next(100);
            var e = new Event { time = t, zone = rnd.Next(1, 6) };
            if (roll < 30)
            {
                e.typeOfEvent = EventType.OBSTACLE;
                e.typeOfObstacle = (ObstacleType)rnd.Next(1, 5);
                e.size = rnd.Next(1, 3);
                e.id = rnd.Next(0, 5) + (roll < 8 ? 100 : 0);
            }
            else if (roll < 55)
            {
                e.typeOfEvent = EventType.STAR;
                e.zone = rnd.Next(0, 20);
                e.id = roll < 35 ? rnd.Next(200, 1500) : 0;
                e.scale = rnd.Next(0, 20);
            }
            else if (roll < 90)
            {
                e.typeOfEvent = EventType.DUST;
                e.zone = rnd.Next(1, 10) * 0.5f;
            }
            else if (roll < 93)
            {
                e.typeOfEvent = EventType.MASHABLE;
                e.zone = rnd.Next(0, 20);
                e.id = rnd.Next(500, 3000);
            }
            else if (roll < 96)
            {
                e.typeOfEvent = EventType.ELEMENT;
                e.typeOfObstacle = (ObstacleType)rnd.Next(0, 5);
                e.id = rnd.Next(0, 12);
                e.zone = rnd.Next(0, 7);
            }
            else
            {
                switch (rnd.Next(4))
                {
                    case 0: e.typeOfEvent = EventType.SPEED; e.speed = rnd.Next(10, 50); break;
                    case 1: e.typeOfEvent = EventType.KIT; e.kit = rnd.Next(1, 8); break;
                    case 2: e.typeOfEvent = EventType.ANIMATION; e.animation = rnd.Next(200, 220); break;
                    default: e.typeOfEvent = EventType.TILT; e.tilt = rnd.Next(-30, 30) * 0.5f; break;
                }
            }
            list.Add(e);
        }
        list.Add(new Event { typeOfEvent = EventType.END, time = t + 1000 });
        return p;
    }
}
