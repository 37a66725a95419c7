/*
 * Turns a parsed .nseq tree into header entries and events by plain key lookups, so that tests can
 * hold the parser's own result against it. Interpret clears and refills the header, then hands
 * each group to ReadGroup with a lambda that turns one entry into an Event; NewAt supplies the
 * time and zone those lambdas start from. The results go into the dictionary and list passed in by
 * the caller. Nothing is sorted here, so events are appended group by group and not by time.
 */
using Quvarel.Level;

namespace Quvarel.Tests.Level;

/// <summary>
/// The .nseq reading rules written plainly against the tree and its views: the model the parser's own
/// (faster) reader is checked against.
/// </summary>
internal static class NseqTreeReference
{
    /// <summary>
    /// A header key outside this list is dropped without notice. Shape and Duration are missing
    /// here because Interpret reads them after the loop.
    /// </summary>
    private static readonly string[] HeaderKeys =
    [
        "m4a", "Album", "BPM", "Genre", "iTunesTrackID", "iTunesTitle", "Shared", "Artist", "Title", "Author",
        "Visual", "mp3Path", "SoundCloudID", "artWorkURL", "InitialLane",
    ];

    /// <summary>Refills the header from the tree and appends the events of its groups.</summary>
    public static void Interpret(JsonTree? root, Dictionary<string, string> headerData, List<Event> listOfEvents)
    {
        // The header is emptied before the null check, so a null root leaves an empty header while
        // events already in the list stay.
        headerData.Clear();
        if (root is null) return;
        var h = root[SequenceParser.HEADER];
        foreach (var key in HeaderKeys)
        {
            var m = h[key];
            if (m != null) headerData[key] = m.Value;
        }
        var shape = h[SequenceParser.SHAPE];
        // The array is spread over numbered keys up to the first index without a node: the values
        // 2 and 0 become entry 0 with "2" and entry 1 with "0".
        for (int i = 0; shape[i] != null; i++) headerData[SequenceParser.SHAPE + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = shape[i].Value;
        var duration = h[SequenceParser.DURATION];
        if (duration != null) headerData[SequenceParser.DURATION] = duration.Value;

        ReadGroup(root[SequenceParser.OBSTACLE], entry =>
        {
            var e = NewAt(entry, SequenceParser.OBSTACLE_POSITION);
            e.typeOfEvent = EventType.OBSTACLE;
            e.size = entry[SequenceParser.SIZE].AsInt;
            e.id = entry[SequenceParser.ID].AsInt;
            int code = entry[SequenceParser.OBSTACLE_TYPE].AsInt;
            // The triangle code does not say which way the triangle points. The zone decides, so
            // NewAt must have set it first: zone 2 gives TRIANGLE_UP, zone 3 already gives
            // TRIANGLE_DOWN.
            e.typeOfObstacle = code == (int)TypeObstacle.triangle
                ? (e.zone < 3f ? ObstacleType.TRIANGLE_UP : ObstacleType.TRIANGLE_DOWN)
                : SequenceParser.TranslateObstacle(code);
            return e;
        }, listOfEvents);
        ReadGroup(root[SequenceParser.LANDSCAPE], entry =>
        {
            var e = NewAt(entry, SequenceParser.OBSTACLE_POSITION);
            int code = entry[SequenceParser.OBSTACLE_TYPE].AsInt;
            // The same ID node fills bigElement for a big element and id for other entries, so the
            // type code has to be known before it is stored.
            if (code == (int)TypeObstacle.bigElement)
            {
                e.typeOfEvent = EventType.BIG_ELEMENT;
                e.bigElement = entry[SequenceParser.ID].AsInt;
            }
            else
            {
                e.typeOfEvent = EventType.ELEMENT;
                e.typeOfObstacle = SequenceParser.TranslateObstacle(code);
                e.id = entry[SequenceParser.ID].AsInt;
            }
            return e;
        }, listOfEvents);
        ReadGroup(root[SequenceParser.EVENT_STAR], entry =>
        {
            var e = NewAt(entry, SequenceParser.STAR_ZONE);
            e.typeOfEvent = EventType.STAR;
            // A star's duration lands in id and its end zone in scale, so these two fields can
            // only be understood together with typeOfEvent.
            e.id = entry[SequenceParser.STAR_DURATION].AsInt;
            e.scale = entry[SequenceParser.STAR_ZONE_END].AsFloat;
            return e;
        }, listOfEvents);
        ReadGroup(root[SequenceParser.EVENT_DUST], entry =>
        {
            var e = NewAt(entry, SequenceParser.OBSTACLE_POSITION);
            e.typeOfEvent = EventType.DUST;
            return e;
        }, listOfEvents);
        ReadGroup(root[SequenceParser.MASHABLE], entry =>
        {
            var e = NewAt(entry, SequenceParser.STAR_ZONE);
            e.typeOfEvent = EventType.MASHABLE;
            e.id = entry[SequenceParser.STAR_DURATION].AsInt;
            return e;
        }, listOfEvents);
        ReadGroup(root[SequenceParser.OTHER], entry =>
        {
            var e = NewAt(entry, SequenceParser.OBSTACLE_POSITION);
            int code = entry[SequenceParser.OBSTACLE_TYPE].AsInt;
            e.typeOfEvent = SequenceParser.TranslateType(code);
            var value = entry[SequenceParser.VALUECUSTOM];
            // Without a value node the event is still added with its translated type, and the
            // value fields keep what a new Event holds.
            if (value != null)
            {
                switch ((Other.TypeCustom)code)
                {
                    case Other.TypeCustom.animation: e.animation = value.AsFloat; break;
                    case Other.TypeCustom.border or Other.TypeCustom.no_border: e.typeOfBorder = SequenceParser.TranslateBorder(value.AsInt); break;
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
            var locked = entry[SequenceParser.LOCKED];
            if (locked != null) e.locked = locked.AsBool;
            return e;
        }, listOfEvents);
    }

    /// <summary>
    /// Walks a group by index up to the first missing entry, so an absent or empty group adds
    /// nothing. A non-object entry is passed over without ending the walk: a number followed by an
    /// object still yields one event.
    /// </summary>
    private static void ReadGroup(JsonTree group, Func<JsonTree, Event> read, List<Event> listOfEvents)
    {
        if (group == null) return;
        for (int i = 0; ; i++)
        {
            var entry = group[i];
            if (entry == null) break;
            // A bare number or text in a group is no event.
            if (entry is JsonTreeObject) listOfEvents.Add(read(entry));
        }
    }

    /// <summary>A new record with the entry's time (float view, truncated) and position.</summary>
    private static Event NewAt(JsonTree entry, string positionKey) => new()
    {
        time = (long)entry[SequenceParser.EVENT_TIME].AsFloat,
        zone = entry[positionKey].AsFloat,
    };

}
