using Quvarel.Level;

namespace Quvarel.Creator.Generator;

/// <summary>
/// Collects generated items in time order, shaped as the editor would store them, and turns them into a level
/// that <see cref="SequenceParser"/> can write.
/// </summary>
public sealed class GeneratedItems : IGeneratorEditor
{
    private const int RoadMiddle = 3;
    private const int WholeRoad = 5;
    private const int TriangleSize = 3;

    private readonly List<Item> items = [];

    /// <summary>Every item, ordered by time (items at the same time keep the order they came in).</summary>
    public IReadOnlyList<Item> Items => items;

    /// <summary>Called after each item is added, with that item.</summary>
    public Action<Item>? ItemAdded { get; set; }

    public IEnumerable<T> OfKind<T>() where T : Item => items.OfType<T>();

    public void AddObstacle(int column, int timecode, TypeObstacle type, int id, int size)
    {
        // A wall spans the road from the middle; a triangle covers three lanes on its own side.
        if (size >= WholeRoad) column = RoadMiddle;
        if (type == TypeObstacle.triangle)
        {
            size = TriangleSize;
            column = column < RoadMiddle ? 2 : 4;
        }
        Insert(new Obstacle(type, timecode, id, column, size));
    }

    public void AddStar(int timecode, int slot, float duration, int endSlot) =>
        Insert(new Star(timecode, slot, duration, endSlot, false, true, null));

    /// <summary>
    /// Stardust is laid after the obstacles around it; a grain under a wall that cannot be jumped could only be
    /// caught by being hit, so it is left out.
    /// </summary>
    public void AddStardust(float column, int timecode)
    {
        var d = new Stardust(timecode, column);
        if (!UnderWall(d)) Insert(d);
    }

    public void AddLandscape(int column, int timecode, TypeObstacle type, int id) => Insert(new Landscape(type, timecode, id, column));

    public void AddOther(int column, int timecode, Other.TypeCustom custom, double value, bool locked) =>
        Insert(new Other(custom, timecode, column, value, locked));

    private void Insert(Item item)
    {
        // After the last item at the same time, so equal times keep their order.
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (items[mid].timecode <= item.timecode) lo = mid + 1; else hi = mid;
        }
        items.Insert(lo, item);
        ItemAdded?.Invoke(item);
    }

    /// <summary>A level of these items with the given header, ready for <see cref="SequenceParser.writeToFile(string, JsonTree?)"/>.</summary>
    public SequenceParser ToSequence(IReadOnlyDictionary<string, string>? header = null)
    {
        var parser = new SequenceParser();
        if (header is not null)
            foreach (var (k, v) in header) parser.addHeaderEntry(k, v);
        var events = parser.getListOfEvents();
        foreach (var item in items)
        {
            var e = ToEvent(item);
            if (e is not null) events.Add(e);
        }
        return parser;
    }

    /// <summary>Whether a back obstacle or a crossing covers the stardust's place within a rider's reach in time.</summary>
    private bool UnderWall(Stardust d)
    {
        const int Reach = 150;
        foreach (var item in items)
        {
            if (item is not Obstacle { type: TypeObstacle.square or TypeObstacle.triangle or TypeObstacle.triangleDown } o
                || Math.Abs(o.timecode - d.timecode) > Reach) continue;
            if (o.type is TypeObstacle.triangle or TypeObstacle.triangleDown)
            {
                // A crossing sweeps one half of the road, the middle lane included.
                if (o.position < RoadMiddle ? d.position < 3.1f : d.position > 1.9f) return true;
                continue;
            }
            // A back obstacle of size n covers lanes position .. position + n - 1 (positions 0.5 .. 4.5 are lane centres).
            float centre = o.position - 0.5f + (o.size > 1 ? 0.5f : 0f);
            float half = (o.size > 1 ? 2 : 1) * 0.5f;
            if (Math.Abs(d.position - centre) < half + 0.15f) return true;
        }
        return false;
    }

    private static Event? ToEvent(Item item)
    {
        var e = new Event { time = item.timecode };
        switch (item)
        {
            case Obstacle o:
                e.typeOfEvent = EventType.OBSTACLE;
                e.zone = o.position;
                e.size = o.size;
                e.id = o.id;
                e.typeOfObstacle = o.type == TypeObstacle.triangle
                    ? (o.position < RoadMiddle ? ObstacleType.TRIANGLE_UP : ObstacleType.TRIANGLE_DOWN)
                    : SequenceParser.TranslateObstacle((int)o.type);
                return e;
            case Star s:
                e.typeOfEvent = EventType.STAR;
                e.zone = s.position;
                e.id = (int)(s.duration * 1000);
                e.scale = s.endPosition;
                return e;
            case Stardust d:
                e.typeOfEvent = EventType.DUST;
                e.zone = d.position;
                return e;
            case Landscape l:
                e.typeOfEvent = EventType.ELEMENT;
                e.zone = l.position;
                e.id = l.id;
                e.typeOfObstacle = SequenceParser.TranslateObstacle((int)l.type);
                return e;
            case Other { custom: Other.TypeCustom.kit } k:
                e.typeOfEvent = EventType.KIT;
                e.zone = k.column;
                e.kit = (int)k.value;
                e.locked = k.isLocked;
                return e;
            default:
                return null;
        }
    }
}
