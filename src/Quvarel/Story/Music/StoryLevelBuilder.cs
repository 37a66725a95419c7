using System.Globalization;
using Quvarel.Level;

namespace Quvarel.Story.Music;

/// <summary>
/// Writes a story level from its song: the road follows the drums (obstacles on the kicks and snares of the verses,
/// jumps and crossings where the song pushes), the stars follow the melody (its notes, their height on the grid, its
/// long notes held) and the builds (a sweep up the grid ending in a mash or a hold), stardust leads the rider to the
/// safe lane, and the kits, road presets, speed and scenery change with the sections. The first levels bring in one
/// thing at a time, each after its tutorial cue. Everything sits on the song's beats and half beats.
/// </summary>
public sealed partial class StoryLevelBuilder
{
    public const int FirstEventBeat = 8;

    private readonly SongPlan _plan;
    private readonly LevelDesign _d;
    private readonly Random _random;
    private readonly List<Event> _events = new();
    private readonly int[] _starts;
    private readonly Dictionary<Lesson, int> _from = new();

    private StoryLevelBuilder(SongPlan plan, LevelDesign design)
    {
        _plan = plan;
        _d = design;
        _random = new Random(plan.Seed * 31 + (design.Hard ? 7 : 0));
        _starts = plan.SectionStartBeats();
    }

    private static readonly float[] Fills = [0f, 0.25f, 0.5f, 0.75f, 1f];

    /// <summary>
    /// The events of a story level in time order, from BEGIN to END, as dense as the level's place in its adventure
    /// asks: a chart that comes out too full loses taps evenly, one that comes out too sparse is written fuller.
    /// The lesson levels keep their plain charts: what they teach sits on fixed beats.
    /// </summary>
    public static List<Event> Build(StoryContent.LevelId id, bool hard)
    {
        var plain = LevelDesign.For(id, hard);
        if (plain.Lessons.Length > 0) return Build(id.Song, plain);
        var target = LevelDesign.TargetPerMinute(id, hard);
        List<Event>? best = null;
        var bestRate = double.MinValue;
        foreach (var fill in Fills)
        {
            var events = Build(id.Song, fill == 0f ? plain : LevelDesign.For(id, hard, fill));
            var rate = LevelFigures.Of(events).PerMinute;
            if (rate > bestRate) (best, bestRate) = (events, rate);
            if (rate >= target) break;
        }
        var level = ThinTo(best!, target);
        SetHoldShare(level, LevelDesign.TargetHoldShare(id, hard));
        return level;
    }

    /// <summary>
    /// Takes plain taps out, spread evenly over the level, until it has no more than <paramref name="perMinute"/>
    /// things to play a minute. Taking a tap out only widens the gaps around it, so nothing becomes harder.
    /// </summary>
    public static List<Event> ThinTo(List<Event> events, double perMinute)
    {
        var end = events.Where(e => e.typeOfEvent == EventType.END).Select(e => e.time).DefaultIfEmpty(1).Max();
        var minutes = Math.Max(1, end) / 60000.0;
        var playable = events.Count(e => e.typeOfEvent is EventType.STAR or EventType.MASHABLE or EventType.OBSTACLE);
        var excess = playable - (int)Math.Ceiling(perMinute * minutes - 1e-9);
        var taps = events.Where(e => e.typeOfEvent == EventType.STAR && e.id <= 0).ToList();
        if (excess <= 0 || taps.Count == 0) return events;
        excess = Math.Min(excess, taps.Count);
        var drop = new HashSet<Event>(ReferenceEqualityComparer.Instance);
        for (var k = 0; k < excess; k++) drop.Add(taps[(int)((k + 0.5) * taps.Count / excess)]);
        return events.Where(e => !drop.Contains(e)).ToList();
    }

    /// <summary>
    /// Brings the share of held stars among the stars and mashes to <paramref name="share"/>, spread evenly: a held
    /// star let go becomes a tap, and a tap followed by a long enough rest is held into it (as a singer holds a note
    /// over a rest), always leaving the finger its rest before the next star. The count of things to play stays.
    /// </summary>
    public static void SetHoldShare(List<Event> events, double share)
    {
        var touches = events.Where(e => e.typeOfEvent is EventType.STAR or EventType.MASHABLE).ToList();
        var holds = touches.Where(e => e.typeOfEvent == EventType.STAR && e.id > 0).ToList();
        var wanted = (int)Math.Round(share * touches.Count);
        if (holds.Count > wanted)
        {
            var n = holds.Count - wanted;
            for (var k = 0; k < n; k++)
            {
                var e = holds[(int)((k + 0.5) * holds.Count / n)];
                e.id = 0;
                e.scale = 1;
            }
            return;
        }
        var roomy = new List<(Event Star, long Length)>();
        for (var i = 0; i + 1 < touches.Count; i++)
        {
            var e = touches[i];
            var length = Math.Min(touches[i + 1].time - HoldRelease - e.time, MaxHeld);
            if (e.typeOfEvent == EventType.STAR && e.id <= 0 && length >= MinHeld) roomy.Add((e, length));
        }
        var more = Math.Min(wanted - holds.Count, roomy.Count);
        for (var k = 0; k < more; k++)
        {
            var (star, length) = roomy[(int)((k + 0.5) * roomy.Count / more)];
            star.id = (int)length;
            star.scale = SlideAlongRow((int)star.zone);
        }
    }

    /// <summary>The finger's rest after a hold, and the shortest and longest hold that a rest is turned into (ms).</summary>
    private const long HoldRelease = 350, MinHeld = 300, MaxHeld = 1200;

    /// <summary>Where a held star slides to: two columns along its row, towards the middle.</summary>
    private static int SlideAlongRow(int cell)
    {
        var column = cell <= 5 ? (cell > 2 ? cell + 1 : cell) : (cell - 6) % 7;
        var row = cell <= 5 ? 0 : cell <= 12 ? 1 : 2;
        return Cell(row, Bounce(column + 2 * (column > 3 ? -1 : 1)));
    }

    public static List<Event> Build(SongPlan plan, LevelDesign design)
    {
        var b = new StoryLevelBuilder(plan, design);
        b.Lessons();
        b.Sections();
        b.Road();
        b.Dust();
        b.Stars();
        b.Scenery();
        b._events.Add(new Event { typeOfEvent = EventType.END, time = plan.BeatMs(plan.TotalBeats) + 1000 });
        // A stable sort: events of one time keep the order they were written in.
        return b._events.Select((e, i) => (e, i)).OrderBy(x => x.e.time).ThenBy(x => x.i).Select(x => x.e).ToList();
    }

    public static string Duration(SongPlan plan) => ((int)Math.Ceiling(plan.LengthSeconds)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Star cell number of a grid row (0 top) and column (0 left); the top middle cell does not exist.</summary>
    public static int Cell(int row, int column)
    {
        column = Math.Clamp(column, 0, 6);
        if (row <= 0)
        {
            if (column == 3) column = 2;
            return column > 3 ? column - 1 : column;
        }
        return row == 1 ? 6 + column : 13 + column;
    }

    // ---- time ----

    private long Ms(int half) => _plan.HalfBeatMs(half);

    private double Seconds(int halves) => halves * _plan.BeatSeconds / 2;

    private int SectionAt(int half)
    {
        for (var s = 0; s < _plan.Sections.Length; s++)
            if (half < _starts[s + 1] * 2) return s;
        return _plan.Sections.Length - 1;
    }

    private int SectionStart(int s) => _starts[s] * 2;

    private int SectionEnd(int s) => _starts[s + 1] * 2;

    /// <summary>The last bar is the ending chord: nothing to play there.</summary>
    private int PlayEnd => (_plan.TotalBeats - SongPlan.BeatsPerBar) * 2;

    private int FirstOf(SectionKind kind, int after = 0)
    {
        for (var s = 0; s < _plan.Sections.Length; s++)
            if (_plan.Sections[s].Kind == kind && SectionStart(s) >= after) return s;
        return -1;
    }

    private void Add(Event e) => _events.Add(e);

    // ---- lessons ----

    /// <summary>From which half beat each thing may appear, with the tutorial cue of each lesson a little before.</summary>
    private void Lessons()
    {
        foreach (Lesson l in Enum.GetValues<Lesson>()) _from[l] = FirstEventBeat * 2;
        var lessons = _d.Lessons;
        if (lessons.Length == 0) return;
        var build = FirstOf(SectionKind.Build);
        var chorus = FirstOf(SectionKind.Chorus);
        var brk = FirstOf(SectionKind.Break);
        var verse = FirstOf(SectionKind.Verse);
        var cueLead = (int)Math.Ceiling(3.2 / (_plan.BeatSeconds / 2));
        foreach (var lesson in lessons)
        {
            var at = lesson switch
            {
                Lesson.Steer => FirstEventBeat * 2 + 4,
                Lesson.Tap => SectionStart(build),
                Lesson.Hold => SectionStart(chorus) + 16,
                Lesson.Dust => SectionStart(brk),
                Lesson.Jump => SectionStart(verse) + 16,
                _ => SectionEnd(build) - 8,
            };
            _from[lesson] = at;
            Add(new Event { typeOfEvent = EventType.TUTO, time = Ms(at - cueLead), id = LevelDesign.TutorialIds[(int)lesson] });
        }
        // What a lesson level does not teach yet comes after the lessons it is built on: the stars of a level that
        // teaches stardust wait for nothing, but its dust waits for its own cue.
        if (lessons.Contains(Lesson.Tap)) _from[Lesson.Hold] = Math.Max(_from[Lesson.Hold], _from[Lesson.Tap] + 8);
    }

    private bool Allowed(Lesson l, int half) => half >= _from[l];

    private bool IsLessonStart(Lesson l, int half) => _d.Lessons.Contains(l) && half == _from[l];

    // ---- section states: speed, road presets, kits, camera ----

    private int[] _kitOfSection = [];

    private void Sections()
    {
        Add(new Event { typeOfEvent = EventType.BEGIN, time = 0 });
        var sections = _plan.Sections;
        _kitOfSection = new int[sections.Length];
        var kits = _d.Kits;
        var firstChorus = FirstOf(SectionKind.Chorus);
        var brk = FirstOf(SectionKind.Break);
        var lastChorus = Array.FindLastIndex(sections, x => x.Kind == SectionKind.Chorus);
        // The day's light follows the song: the first kit until the first chorus, the second from there, the third
        // (night, rain or snow in most families) from the calm of the break; a pair comes back at the last chorus.
        var k = 0;
        for (var s = 0; s < sections.Length; s++)
        {
            if (kits.Length > 1 && s == firstChorus) k = 1;
            if (s == brk && brk > firstChorus) k = kits.Length > 2 ? 2 : 0;
            if (kits.Length == 2 && s == lastChorus && lastChorus > brk) k = 1;
            _kitOfSection[s] = kits[Math.Min(k, kits.Length - 1)];
        }
        for (var s = 0; s < sections.Length; s++)
        {
            var section = sections[s];
            var t = _plan.BeatMs(_starts[s]);
            var speed = _d.Speed * (0.86f + 0.28f * section.Energy);
            Add(new Event { typeOfEvent = EventType.SPEED, time = t, speed = -speed });
            if (s == 0 || _kitOfSection[s] != _kitOfSection[s - 1]) Add(new Event { typeOfEvent = EventType.KIT, time = t, kit = _kitOfSection[s] });
            // Borders stand tall when the song is loud and lie low when it calms; the side roads lean out on builds.
            var preset = section.Kind switch { SectionKind.Chorus => 1, SectionKind.Break or SectionKind.Outro => 2, _ => 0 };
            if (s > 0) Add(new Event { typeOfEvent = EventType.PRESET, time = t, id = preset });
            var tilt = section.Kind switch { SectionKind.Build => 6f + 6f * _d.Progress, SectionKind.Chorus => 3f + 4f * _d.Progress, _ => 0f };
            Add(new Event { typeOfEvent = EventType.TILT, time = t, tilt = tilt });
            if (section.Kind == SectionKind.Build)
            {
                // The camera leans in over the build's last bar and lets go on the drop (odd codes act on time).
                Add(new Event { typeOfEvent = EventType.ANIMATION, time = _plan.BeatMs(_starts[s + 1] - SongPlan.BeatsPerBar), animation = 201 });
                Add(new Event { typeOfEvent = EventType.ANIMATION, time = _plan.BeatMs(_starts[s + 1]), animation = 203 });
            }
            if (s == lastChorus && _d.Progress >= 0.4f) Add(new Event { typeOfEvent = EventType.ANIMATION, time = t, animation = 213 });
            // A new kit turns the road (each kit bends it its own way) while its pictures cross-fade.
            if (s > 0 && _kitOfSection[s] != _kitOfSection[s - 1]) _turns.Add(_starts[s] * 2);
            var colour = SectionColour(section.Kind);
            if (colour != _tint)
            {
                Add(new Event { typeOfEvent = EventType.COLOR, time = t, id = Pack(colour) });
                _tint = colour;
            }
        }
    }

    // ---- colour ----

    private (int R, int G, int B) _tint = (255, 255, 255);

    /// <summary>The song's own colour: warm for a major key, cool for a minor one, blossom and ember for the five-note scales.</summary>
    private (int R, int G, int B) MoodColour()
    {
        var scale = _plan.Scale;
        if (scale.SequenceEqual(SongPlan.Major)) return (255, 212, 150);
        if (scale.SequenceEqual(SongPlan.Mixolydian)) return (255, 190, 165);
        if (scale.SequenceEqual(SongPlan.Dorian)) return (165, 232, 222);
        if (scale.SequenceEqual(SongPlan.Yo)) return (255, 190, 218);
        if (scale.SequenceEqual(SongPlan.In)) return (255, 168, 160);
        return (190, 176, 255);
    }

    /// <summary>
    /// The level's tint in a section: the kit's own colour where the song is plain, the song's colour in the
    /// choruses (stronger as the adventure goes on), half of it on the builds, moonlight in the breaks.
    /// </summary>
    private (int R, int G, int B) SectionColour(SectionKind kind)
    {
        (int, int, int) Towards((int R, int G, int B) c, float k) =>
            ((int)Math.Round(255 + (c.R - 255) * k), (int)Math.Round(255 + (c.G - 255) * k), (int)Math.Round(255 + (c.B - 255) * k));
        var strength = 0.6f + 0.4f * _d.Progress;
        return kind switch
        {
            SectionKind.Chorus => Towards(MoodColour(), strength),
            SectionKind.Build => Towards(MoodColour(), strength / 2),
            SectionKind.Break => Towards((176, 192, 240), strength),
            _ => (255, 255, 255),
        };
    }

    /// <summary>A colour event's value: R × 1000000 + G × 1000 + B.</summary>
    public static int Pack((int R, int G, int B) c) => c.R * 1000000 + c.G * 1000 + c.B;

    // ---- turns of the road ----

    private readonly List<int> _turns = new();

    /// <summary>While the road turns into a new kit's bend nothing on it asks for a move: the lanes ahead are sliding.</summary>
    private bool Turning(int h)
    {
        var halves = (int)Math.Ceiling(TurnSeconds / (_plan.BeatSeconds / 2));
        foreach (var t in _turns)
            if (h >= t && h < t + halves) return true;
        return false;
    }

    public const double TurnSeconds = 2.0;
}
