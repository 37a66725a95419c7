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
                    var o = new JsonTreeObject(5); // an entry has at most five members
                    o.Add(STAR_ZONE, new JsonTreeScalar(e.zone));
                    o.Add(EVENT_TIME, TimeNode(e));
                    o.Add(STAR_DURATION, new JsonTreeScalar(e.id));
                    o.Add(STAR_ZONE_END, new JsonTreeScalar(e.scale));
                    stars.Add(o);
                    break;
                }
                case EventType.DUST:
                {
                    var o = new JsonTreeObject(5); // an entry has at most five members
                    o.Add(OBSTACLE_POSITION, new JsonTreeScalar(e.zone));
                    o.Add(EVENT_TIME, TimeNode(e));
                    dust.Add(o);
                    break;
                }
                case EventType.OBSTACLE:
                {
                    var o = new JsonTreeObject(5); // an entry has at most five members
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
                    var o = new JsonTreeObject(5); // an entry has at most five members
                    o.Add(EVENT_TIME, TimeNode(e));
                    o.Add(STAR_ZONE, new JsonTreeScalar(e.zone));
                    o.Add(STAR_DURATION, new JsonTreeScalar(e.id));
                    mashables.Add(o);
                    break;
                }
                case EventType.ELEMENT:
                {
                    var o = new JsonTreeObject(5); // an entry has at most five members
                    o.Add(OBSTACLE_POSITION, new JsonTreeScalar(e.zone));
                    o.Add(EVENT_TIME, TimeNode(e));
                    o.Add(ID, new JsonTreeScalar(e.id));
                    o.Add(OBSTACLE_TYPE, new JsonTreeScalar(TranslateObstacle(e.typeOfObstacle)));
                    landscape.Add(o);
                    break;
                }
                case EventType.BIG_ELEMENT:
                {
                    var o = new JsonTreeObject(5); // an entry has at most five members
                    o.Add(OBSTACLE_POSITION, new JsonTreeScalar(e.zone));
                    o.Add(EVENT_TIME, TimeNode(e));
                    o.Add(ID, new JsonTreeScalar(e.bigElement));
                    o.Add(OBSTACLE_TYPE, new JsonTreeScalar((int)TypeObstacle.bigElement));
                    landscape.Add(o);
                    break;
                }
                case EventType.NO_EVENT when e.otherCode != 0:
                    // An entry read as no event goes back as it came, with its value.
                    others.Add(OtherEntry(e, e.otherCode switch
                    {
                        (int)Other.TypeCustom.angle => new JsonTreeScalar(e.angle),
                        (int)Other.TypeCustom.curve => new JsonTreeScalar(e.curve),
                        _ => new JsonTreeScalar(e.id),
                    }, e.otherCode));
                    break;
                // The other kinds have no place in the file.
            }
        }
        return root;
    }

    /// <summary>Times are stored as floats (7 significant digits), as every reader expects.</summary>
    private static JsonTreeScalar TimeNode(Event e) => new((float)e.time);

    private static JsonTreeObject OtherEntry(Event e, JsonTree? value, int? code = null)
    {
        var o = new JsonTreeObject(5);
        o.Add(OBSTACLE_POSITION, new JsonTreeScalar(e.zone));
        o.Add(EVENT_TIME, TimeNode(e));
        o.Add(OBSTACLE_TYPE, new JsonTreeScalar(code ?? TranslateType(e.typeOfEvent)));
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
