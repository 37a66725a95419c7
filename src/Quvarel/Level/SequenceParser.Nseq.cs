using Quvarel.Core;
using Quvarel.Platform.Storage;

namespace Quvarel.Level;

// The .nseq layout: a "Header" object and six arrays of entries.
public partial class SequenceParser
{
    /// <summary>Header members a .nseq carries as text, in the order they are read and written.</summary>
    private static readonly string[] NseqHeaderKeys =
    [
        M4A, ALBUM, BPM, GENRE, ITUNES_ID, ITUNES_TITLE, SHARED, HEADER_ARTIST, HEADER_TITLE, HEADER_AUTHOR,
        VISUAL, PATH, SOUNDCOULD_ID, ARTWORK, INITIAL_LANE,
    ];

    private const int ShapeCount = 11;

    /// <summary>Lane below which a triangle of shape code 2 reads as pointing up.</summary>
    private const float TriangleUpBelowLane = 3f;

    /// <summary>Where a TRIANGLE_UP is written when its own lane would make it read back pointing down.</summary>
    private const float TriangleUpLane = 1f;

    /// <summary>
    /// The compressed tree of a file, with empty texts left out as they would be after a trip through the text form
    /// (the reader reads what that text would give, without building it).
    /// </summary>
    private static JsonTree LoadCompressedForReading(string fileName)
    {
        using var fs = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return TreeCompression.Load(fs, dropEmptyText: true);
    }

    /// <summary>Refills the header from the tree and appends the events of its groups.</summary>
    private void InterpretNseq(JsonTree? root)
    {
        headerData.Clear();
        if (root is null) return;
        var h = root[HEADER];
        foreach (var key in NseqHeaderKeys)
        {
            var m = h[key];
            if (m != null) headerData[key] = m.Value;
        }
        var shape = h[SHAPE];
        for (int i = 0; shape[i] != null; i++) headerData[SHAPE + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = shape[i].Value;
        var duration = h[DURATION];
        if (duration != null) headerData[DURATION] = duration.Value;

        ReadGroup(root[OBSTACLE], entry =>
        {
            var e = NewAt(entry, OBSTACLE_POSITION);
            e.typeOfEvent = EventType.OBSTACLE;
            e.size = entry[SIZE].AsInt;
            e.id = entry[ID].AsInt;
            int code = entry[OBSTACLE_TYPE].AsInt;
            e.typeOfObstacle = code == (int)TypeObstacle.triangle
                ? (e.zone < TriangleUpBelowLane ? ObstacleType.TRIANGLE_UP : ObstacleType.TRIANGLE_DOWN)
                : TranslateObstacle(code);
            return e;
        });
        ReadGroup(root[LANDSCAPE], entry =>
        {
            var e = NewAt(entry, OBSTACLE_POSITION);
            int code = entry[OBSTACLE_TYPE].AsInt;
            if (code == (int)TypeObstacle.bigElement)
            {
                e.typeOfEvent = EventType.BIG_ELEMENT;
                e.bigElement = entry[ID].AsInt;
            }
            else
            {
                e.typeOfEvent = EventType.ELEMENT;
                e.typeOfObstacle = TranslateObstacle(code);
                e.id = entry[ID].AsInt;
            }
            return e;
        });
        ReadGroup(root[EVENT_STAR], entry =>
        {
            var e = NewAt(entry, STAR_ZONE);
            e.typeOfEvent = EventType.STAR;
            e.id = entry[STAR_DURATION].AsInt;
            e.scale = entry[STAR_ZONE_END].AsFloat;
            return e;
        });
        ReadGroup(root[EVENT_DUST], entry =>
        {
            var e = NewAt(entry, OBSTACLE_POSITION);
            e.typeOfEvent = EventType.DUST;
            return e;
        });
        ReadGroup(root[MASHABLE], entry =>
        {
            var e = NewAt(entry, STAR_ZONE);
            e.typeOfEvent = EventType.MASHABLE;
            e.id = entry[STAR_DURATION].AsInt;
            return e;
        });
        ReadGroup(root[OTHER], entry =>
        {
            var e = NewAt(entry, OBSTACLE_POSITION);
            int code = entry[OBSTACLE_TYPE].AsInt;
            e.typeOfEvent = TranslateType(code);
            var value = entry[VALUECUSTOM];
            if (value != null)
            {
                switch ((Other.TypeCustom)code)
                {
                    case Other.TypeCustom.animation: e.animation = value.AsFloat; break;
                    case Other.TypeCustom.border or Other.TypeCustom.no_border: e.typeOfBorder = TranslateBorder(value.AsInt); break;
                    case Other.TypeCustom.kit: e.kit = value.AsInt; break;
                    case Other.TypeCustom.speed: e.speed = value.AsFloat; break;
                    case Other.TypeCustom.tilt: e.tilt = value.AsFloat; break;
                    default:
                        e.id = value.AsInt;
                        // The shake flag travels as the value 1 (the reader of text levels uses the same rule).
                        if (code == (int)Other.TypeCustom.shake) e.shake = e.id == 1;
                        break;
                }
            }
            var locked = entry[LOCKED];
            if (locked != null) e.locked = locked.AsBool;
            return e;
        });
    }

    private void ReadGroup(JsonTree group, Func<JsonTree, Event> read)
    {
        if (group == null) return;
        for (int i = 0; ; i++)
        {
            var entry = group[i];
            if (entry == null) break;
            listOfEvents.Add(read(entry));
        }
    }

    /// <summary>A new record with the entry's time (float view, truncated) and position.</summary>
    private static Event NewAt(JsonTree entry, string positionKey) => new()
    {
        time = (long)entry[EVENT_TIME].AsFloat,
        zone = entry[positionKey].AsFloat,
    };

    /// <summary>Builds the .nseq tree of the header and the events.</summary>
    public JsonTree WriteJSONFromEvents()
    {
        var root = new JsonTreeObject();
        var header = new JsonTreeObject();
        root.Add(HEADER, header);
        foreach (var key in NseqHeaderKeys)
            if (headerData.TryGetValue(key, out var v)) header.Add(key, new JsonTreeScalar(v));
        var shape = new JsonTreeArray();
        for (int i = 0; i < ShapeCount; i++)
        {
            shape.Add(headerData.TryGetValue(SHAPE + i.ToString(System.Globalization.CultureInfo.InvariantCulture), out var s)
                ? new JsonTreeScalar(s)
                : new JsonTreeScalar(0));
        }
        header.Add(SHAPE, shape);
        if (headerData.TryGetValue(DURATION, out var duration)) header.Add(DURATION, new JsonTreeScalar(duration));

        var obstacles = new JsonTreeArray();
        var landscape = new JsonTreeArray();
        var others = new JsonTreeArray();
        var stars = new JsonTreeArray();
        var mashables = new JsonTreeArray();
        var dust = new JsonTreeArray();
        root.Add(OBSTACLE, obstacles);
        root.Add(LANDSCAPE, landscape);
        root.Add(OTHER, others);
        root.Add(EVENT_STAR, stars);
        root.Add(MASHABLE, mashables);
        root.Add(EVENT_DUST, dust);

        foreach (var e in listOfEvents)
        {
            switch (e.typeOfEvent)
            {
                case EventType.BEGIN or EventType.END:
                    others.Add(OtherEntry(e, null));
                    break;
                case EventType.SHAKE:
                    // Only a starting shake carries a value, so a stopping one is written as it always was.
                    others.Add(OtherEntry(e, e.shake ? new JsonTreeScalar(1) : null));
                    break;
                case EventType.SPEED:
                    others.Add(OtherEntry(e, new JsonTreeScalar(e.speed)));
                    break;
                case EventType.BORDER or EventType.NO_BORDER:
                    others.Add(OtherEntry(e, new JsonTreeScalar(TranslateBorder(e.typeOfBorder))));
                    break;
                case EventType.TUTO or EventType.PRESET:
                    others.Add(OtherEntry(e, new JsonTreeScalar(e.id)));
                    break;
                case EventType.COLOR:
                    // Read from code 419 with its packed colour; written back so rewriting a track keeps its colours.
                    others.Add(OtherEntry(e, new JsonTreeScalar(e.id)));
                    break;
                case EventType.KIT:
                    others.Add(OtherEntry(e, new JsonTreeScalar(e.kit)));
                    break;
                case EventType.ANIMATION:
                    others.Add(OtherEntry(e, new JsonTreeScalar(e.getAnimation())));
                    break;
                case EventType.TILT:
                    others.Add(OtherEntry(e, new JsonTreeScalar(e.tilt)));
                    break;
                case EventType.STAR:
                {
                    var o = new JsonTreeObject();
                    o.Add(STAR_ZONE, new JsonTreeScalar(e.zone));
                    o.Add(EVENT_TIME, TimeNode(e));
                    o.Add(STAR_DURATION, new JsonTreeScalar(e.id));
                    o.Add(STAR_ZONE_END, new JsonTreeScalar(e.scale));
                    stars.Add(o);
                    break;
                }
                case EventType.DUST:
                {
                    var o = new JsonTreeObject();
                    o.Add(OBSTACLE_POSITION, new JsonTreeScalar(e.zone));
                    o.Add(EVENT_TIME, TimeNode(e));
                    dust.Add(o);
                    break;
                }
                case EventType.OBSTACLE:
                {
                    var o = new JsonTreeObject();
                    // Shape code 2 is read back by lane: an up triangle on the right half would come back pointing down.
                    // Its lane means nothing for a crossing obstacle, so it moves to the left where it reads back up.
                    float lane = e.typeOfObstacle == ObstacleType.TRIANGLE_UP && !(e.zone < TriangleUpBelowLane) ? TriangleUpLane : e.zone;
                    o.Add(OBSTACLE_POSITION, new JsonTreeScalar(lane));
                    o.Add(EVENT_TIME, TimeNode(e));
                    o.Add(SIZE, new JsonTreeScalar(e.size));
                    o.Add(ID, new JsonTreeScalar(e.id));
                    o.Add(OBSTACLE_TYPE, new JsonTreeScalar(TranslateObstacle(e.typeOfObstacle)));
                    obstacles.Add(o);
                    break;
                }
                case EventType.MASHABLE:
                {
                    var o = new JsonTreeObject();
                    o.Add(EVENT_TIME, TimeNode(e));
                    o.Add(STAR_ZONE, new JsonTreeScalar(e.zone));
                    o.Add(STAR_DURATION, new JsonTreeScalar(e.id));
                    mashables.Add(o);
                    break;
                }
                case EventType.ELEMENT:
                {
                    var o = new JsonTreeObject();
                    o.Add(OBSTACLE_POSITION, new JsonTreeScalar(e.zone));
                    o.Add(EVENT_TIME, TimeNode(e));
                    o.Add(ID, new JsonTreeScalar(e.id));
                    o.Add(OBSTACLE_TYPE, new JsonTreeScalar(TranslateObstacle(e.typeOfObstacle)));
                    landscape.Add(o);
                    break;
                }
                case EventType.BIG_ELEMENT:
                {
                    var o = new JsonTreeObject();
                    o.Add(OBSTACLE_POSITION, new JsonTreeScalar(e.zone));
                    o.Add(EVENT_TIME, TimeNode(e));
                    o.Add(ID, new JsonTreeScalar(e.bigElement));
                    o.Add(OBSTACLE_TYPE, new JsonTreeScalar((int)TypeObstacle.bigElement));
                    landscape.Add(o);
                    break;
                }
                // The other kinds have no place in the file.
            }
        }
        return root;
    }

    /// <summary>Times are stored as floats (7 significant digits), as every reader expects.</summary>
    private static JsonTreeScalar TimeNode(Event e) => new((float)e.time);

    private static JsonTreeObject OtherEntry(Event e, JsonTree? value)
    {
        var o = new JsonTreeObject();
        o.Add(OBSTACLE_POSITION, new JsonTreeScalar(e.zone));
        o.Add(EVENT_TIME, TimeNode(e));
        o.Add(OBSTACLE_TYPE, new JsonTreeScalar(TranslateType(e.typeOfEvent)));
        if (value is not null) o.Add(VALUECUSTOM, value);
        if (e.locked) o.Add(LOCKED, new JsonTreeScalar(true));
        return o;
    }

    /// <summary>
    /// Writes <paramref name="json"/> (or, when it is null or missing, the tree of this level) as .nseq at the path
    /// with its extension replaced: compressed, or as JSON text when the preference "disableNseqZip" is above 0.
    /// The file is replaced whole; afterwards a .seq of the same name and its .seb are deleted.
    /// Returns false (logged) on any failure, leaving any old file as it was.
    /// </summary>
    public bool writeToFile(string path, JsonTree? json = null) =>
        writeToFile(path, json, compressed: PlayerPrefs.GetInt(DISABLE_NSEQ_ZIP, 0) <= 0);

    internal bool writeToFile(string path, JsonTree? json, bool compressed)
    {
        LastError = null;
        try
        {
            if (json == null) json = WriteJSONFromEvents();
            var target = Path.ChangeExtension(path, ".nseq");
            if (compressed) json.SaveToCompressedFile(target);
            else AtomicFile.WriteAllText(target, json.ToString());
            var seq = Path.ChangeExtension(path, ".seq");
            if (File.Exists(seq))
            {
                File.Delete(seq);
                var seb = Path.ChangeExtension(path, ".seb");
                if (File.Exists(seb)) File.Delete(seb);
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LastError = e.Message;
            Logger.LogException(e);
            return false;
        }
    }

    public static EventType TranslateType(int typeID) => (Other.TypeCustom)typeID switch
    {
        Other.TypeCustom.begin => EventType.BEGIN,
        Other.TypeCustom.end => EventType.END,
        Other.TypeCustom.speed => EventType.SPEED,
        Other.TypeCustom.border => EventType.BORDER,
        Other.TypeCustom.no_border => EventType.NO_BORDER,
        Other.TypeCustom.shake => EventType.SHAKE,
        Other.TypeCustom.tuto => EventType.TUTO,
        Other.TypeCustom.kit => EventType.KIT,
        Other.TypeCustom.animation => EventType.ANIMATION,
        Other.TypeCustom.tilt => EventType.TILT,
        Other.TypeCustom.preset => EventType.PRESET,
        Other.TypeCustom.color => EventType.COLOR,
        _ => EventType.NO_EVENT,
    };

    public static int TranslateType(EventType type) => (int)(type switch
    {
        EventType.BEGIN => Other.TypeCustom.begin,
        EventType.END => Other.TypeCustom.end,
        EventType.SPEED => Other.TypeCustom.speed,
        EventType.BORDER => Other.TypeCustom.border,
        EventType.NO_BORDER => Other.TypeCustom.no_border,
        EventType.SHAKE => Other.TypeCustom.shake,
        EventType.TUTO => Other.TypeCustom.tuto,
        EventType.KIT => Other.TypeCustom.kit,
        EventType.ANIMATION => Other.TypeCustom.animation,
        EventType.TILT => Other.TypeCustom.tilt,
        EventType.PRESET => Other.TypeCustom.preset,
        EventType.COLOR => Other.TypeCustom.color,
        _ => Other.TypeCustom.none,
    });

    /// <summary>Shape code to shape as decor reads it (an obstacle's code 2 is oriented by its lane instead).</summary>
    public static ObstacleType TranslateObstacle(int typeID) => (TypeObstacle)typeID switch
    {
        TypeObstacle.circle => ObstacleType.CIRCLE,
        TypeObstacle.square => ObstacleType.SQUARE,
        TypeObstacle.triangle => ObstacleType.TRIANGLE_UP,
        TypeObstacle.triangleDown => ObstacleType.TRIANGLE_DOWN,
        _ => ObstacleType.NO_OBSTACLE,
    };

    public static int TranslateObstacle(ObstacleType type) => (int)(type switch
    {
        ObstacleType.CIRCLE => TypeObstacle.circle,
        ObstacleType.SQUARE => TypeObstacle.square,
        ObstacleType.TRIANGLE_UP => TypeObstacle.triangle,
        ObstacleType.TRIANGLE_DOWN => TypeObstacle.triangleDown,
        _ => TypeObstacle.none,
    });

    public static BorderType TranslateBorder(int typeBorder) => (Other.StateBorder)typeBorder switch
    {
        Other.StateBorder.all => BorderType.BOTH_SIDES,
        Other.StateBorder.left => BorderType.LEFT,
        Other.StateBorder.right => BorderType.RIGHT,
        Other.StateBorder.none => BorderType.NONE,
        _ => BorderType.NO_VALUE,
    };

    public static int TranslateBorder(BorderType type) => (int)(type switch
    {
        BorderType.BOTH_SIDES => Other.StateBorder.all,
        BorderType.LEFT => Other.StateBorder.left,
        BorderType.RIGHT => Other.StateBorder.right,
        BorderType.NONE => Other.StateBorder.none,
        _ => Other.StateBorder.all,
    });
}
