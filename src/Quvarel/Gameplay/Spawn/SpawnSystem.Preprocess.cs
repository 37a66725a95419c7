/*
 * Prepares a level's event list for the spawn queue and reads the road shape and start lane from
 * its header. The list methods change the Event objects in place, using fields such as speed, size
 * and animation to carry links and durations that ProcessEvent and AddStar read later. The star
 * and idle-cue passes compare neighbouring entries, so they need the list in time order. New
 * events are appended at the end, and BuildQueue sorts them in afterwards.
 */
using Quvarel.Level;

namespace Quvarel.Gameplay.Spawn;

// Rewrites of the level's event list made once after reading it.
public partial class SpawnSystem
{
    /// <summary>
    /// In seconds: stars this far apart or further get no link.
    /// </summary>
    public float starPeek = 2f;
    /// <summary>
    /// In milliseconds: linked stars closer than this are tapped together; from this gap on they
    /// are joined one after the other.
    /// </summary>
    public long starMultiLinkSync = 100;
    public int maxKitCount = 3;

    /// <summary>Road heights of the built-in shapes 2 to 7, eleven points across.</summary>
    private static readonly float[][] BuiltInShapes =
    {
        new[] { 0.5f, 0.3202927f, 0.1802928f, 0.0801708f, 0.0200488f, 0f, 0.0200488f, 0.0801708f, 0.1802928f, 0.3202927f, 0.5f },
        new[] { -0.5f, -0.3202927f, -0.1802928f, -0.0801708f, -0.0200488f, 0f, -0.0200488f, -0.0801708f, -0.1802928f, -0.3202927f, -0.5f },
        new[] { 1f, 0.490635f, 0.1603416f, 0.0100252f, 0.0400976f, 0.2504766f, 0.0400976f, 0.0100252f, 0.1603416f, 0.490635f, 1f },
        new[] { -1f, -0.8f, -0.6f, -0.4f, -0.2f, 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f },
        new[] { 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0f, -0.2f, -0.4f, -0.6f, -0.8f, -1f },
        new[] { 0f, 0.5877852f, 0.9510565f, 0.9510565f, 0.5877852f, 0f, -0.5877852f, -0.9510565f, -0.9510565f, -0.5877852f, 0f },
    };

    /// <summary>The eleven road heights a header describes; a flat road when it describes none.</summary>
    public static float[] RoadShape(IReadOnlyDictionary<string, string> header)
    {
        // The array starts at zero, so a point that is missing, unreadable or not finite stays
        // flat.
        var heights = new float[11];
        if (header.TryGetValue(SequenceParser.SHAPE, out var shape))
        {
            // A shape key decides alone: outside 2 to 7 the road is flat and the single points are
            // not read. The row is cloned so a caller can change its heights without altering the
            // shared table.
            if (int.TryParse(shape.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
                && n >= 2 && n <= 7)
                heights = (float[])BuiltInShapes[n - 2].Clone();
            return heights;
        }
        for (int i = 0; i < 11; i++)
        {
            // Single points use the shape key with 0 to 10 appended. A decimal comma is accepted,
            // so "0,4" gives 0.4 * 2.5 = 1.
            if (header.TryGetValue(SequenceParser.SHAPE + i, out var v)
                && float.TryParse(v.Replace(',', '.'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)
                && float.IsFinite(f))
                heights[i] = f * 2.5f;
        }
        return heights;
    }

    /// <summary>Start lane from the header: 1 to 5, 3 when missing or unreadable.</summary>
    public static int StartLane(IReadOnlyDictionary<string, string> header)
    {
        // Numbers off the road are pulled to its edge: 0 gives 1 and 9 gives 5.
        if (header.TryGetValue(SequenceParser.INITIAL_LANE, out var v)
            && int.TryParse(v.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var lane))
            return Math.Clamp(lane, 1, 5);
        return 3;
    }

    public static void ProcessHardMode(List<Event> list, bool hard)
    {
        if (hard)
        {
            for (int special = 11; special <= 13; special++)
            {
                // This has to come before the ids are lowered, while 11 and 111 can still be told
                // apart. With both in the list the 11 goes, then the 111 becomes the new 11.
                if (list.Any(e => IsObstacle(e, special + 100))) list.RemoveAll(e => IsObstacle(e, special));
            }
            foreach (var e in list)
                if (e.typeOfEvent == EventType.OBSTACLE && e.id is >= 100 and <= 199) e.id -= 100;
        }
        else
        {
            list.RemoveAll(e => e.typeOfEvent == EventType.OBSTACLE && e.id is >= 100 and <= 199);
        }
    }

    private static bool IsObstacle(Event e, int id) => e.typeOfEvent == EventType.OBSTACLE && e.id == id;

    public static List<float> FindCollectibleStars(List<Event> list) =>
        list.Where(e => e.typeOfEvent == EventType.OBSTACLE && e.id is 11 or 12 or 13).Select(e => e.time / 1000f).ToList();

    public void ProcessStarEvents(List<Event> list)
    {
        // b is the star before c, and a is the star linked to b, or null when the chain is broken.
        Event? a = null, b = null;
        var added = new List<Event>();
        foreach (var c in list.Where(e => e.typeOfEvent == EventType.STAR).ToList())
        {
            c.size = 0;
            if (b != null)
            {
                long d = c.time - b.time;
                if (d >= starPeek * 1000f)
                {
                    a = null;
                }
                else
                {
                    b.speed = d / 1000f;
                    if (starMultiLinkSync <= d)
                    {
                        b.size = b.size == 3 ? 6 : 1;
                    }
                    else
                    {
                        // Stars at 1000, 1500 and 1550 ms get 1, 7 and 3: the second is 7, not 2,
                        // because a link already leads into it. A fourth at 2000 ms turns the 3
                        // into 6.
                        b.size = a != null && a.size != 0 && a.size != 3 ? 7 : 2;
                        c.size = 3;
                    }
                    // The link needs its far end, so the next star's slot travels in the animation
                    // field.
                    b.animation = (int)c.zone;
                    a = b;
                }
            }
            if (c.time > 1000)
            {
                // A star at 1200 ms gets its cue at -300 ms, which BuildQueue handles at once.
                added.Add(new Event(c) { typeOfEvent = EventType.PRESTAR, time = c.time - 1500 });
            }
            b = c;
        }
        list.AddRange(added);
    }

    /// <summary>Idle cues for the second character in gaps longer than 4 s.</summary>
    public static void GenerateIlmeEvent(List<Event> list, Random random)
    {
        if (list.Count == 0) return;
        var added = new List<Event>();
        long last = (int)list[0].time;
        foreach (var e in list)
        {
            long t = e.time;
            long step = 4000;
            while (t - last > step)
            {
                // The first cue falls 2000 to 3499 ms after the last event, a second 6000 to 7499
                // ms after the first. The needed gap grows by 4 s per cue, so long pauses do not
                // fill up with them.
                long low = Math.Min(7000, step - 2000), high = step - 500;
                last += low < high ? random.NextInt64(low, high) : low;
                added.Add(new Event { typeOfEvent = EventType.CUSTOM, time = last });
                step += 4000;
            }
            last = t;
        }
        list.AddRange(added);
    }

    /// <summary>
    /// NaN stands for a level without an END event; GetKitsList accepts NaN as an unknown music
    /// end.
    /// </summary>
    public static float FindEnd(List<Event> list) =>
        list.FirstOrDefault(e => e.typeOfEvent == EventType.END) is { } end ? end.time / 1000f : float.NaN;

    public static float FindBegin(List<Event> list) =>
        list.FirstOrDefault(e => e.typeOfEvent == EventType.BEGIN) is { } begin ? begin.time / 1000f : 0f;

    /// <summary>The level's distinct kit numbers (at most <see cref="maxKitCount"/>); rewrites KIT events and adds PREKIT ones.</summary>
    public List<int> GetKitsList(List<Event> list, float musicEndSeconds, Action<float>? firstKitLength)
    {
        var numbers = new List<int>();
        foreach (var e in list)
            if (e.typeOfEvent == EventType.KIT && !numbers.Contains(e.kit)) numbers.Add(e.kit);
        if (numbers.Count > maxKitCount)
        {
            // Numbers are kept in order of first appearance, so the kits that appear latest are
            // the ones dropped, with all their events.
            var dropped = numbers.Skip(maxKitCount).ToHashSet();
            list.RemoveAll(e => e.typeOfEvent == EventType.KIT && dropped.Contains(e.kit));
            numbers = numbers.Take(maxKitCount).ToList();
        }
        var prekits = new List<Event>();
        Event? previous = null;
        bool firstLength = true;
        foreach (var k in list.Where(e => e.typeOfEvent == EventType.KIT).ToList())
        {
            if (previous != null)
            {
                previous.speed = (k.time - previous.time) / 1000f;
                if (firstLength) { firstKitLength?.Invoke(previous.speed); firstLength = false; }
            }
            // Kits become 1-based places in the returned list: 7, 3, 7 turn into 1, 2, 1. The
            // PREKIT copy is made after this, so it carries the new number.
            k.kit = numbers.IndexOf(k.kit) + 1;
            prekits.Add(new Event(k) { typeOfEvent = EventType.PREKIT, time = k.time - 2000 });
            previous = k;
        }
        if (previous != null)
        {
            // The last kit runs to the end of the music; with no known end its length is 0.
            float end = float.IsNaN(musicEndSeconds) ? previous.time / 1000f : musicEndSeconds;
            previous.speed = end - previous.time / 1000f;
            if (firstLength) firstKitLength?.Invoke(previous.speed);
        }
        list.AddRange(prekits);
        if (numbers.Count > 0)
        {
            // The opening kit gets no switch or preload event of its own; its length has already
            // gone out through firstKitLength.
            int firstKit = list.FindIndex(e => e.typeOfEvent == EventType.KIT);
            if (firstKit >= 0) list.RemoveAt(firstKit);
            int firstPrekit = list.FindIndex(e => e.typeOfEvent == EventType.PREKIT);
            if (firstPrekit >= 0) list.RemoveAt(firstPrekit);
        }
        return numbers;
    }

    /// <summary>
    /// BuildQueue shifts event times in place, so a list that is to be played again needs its
    /// events copied, not just the list.
    /// </summary>
    public static List<Event> CloneList(List<Event> list) => list.Select(e => new Event(e)).ToList();
}
