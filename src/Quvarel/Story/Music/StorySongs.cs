using static Quvarel.Story.Music.SectionKind;

namespace Quvarel.Story.Music;

/// <summary>
/// Every song of the two adventures and their hubs. The main story climbs from a gentle 100 beats a minute to an
/// anthem at 150 across its thirteen levels; the second adventure's twelve songs use five-note scales, strings and
/// big drums. Keys, scales and forms differ from song to song.
/// </summary>
public static class StorySongs
{
    public const int MainLevels = 13;
    public const int AltLevel = 14;
    public const int JapanLevels = 12;

    private static SongSection S(SectionKind kind, int bars, float energy) => new(kind, bars, energy);

    // Forms from short and plain to long with a second build and a double chorus.
    private static SongSection[] Form(int size) => size switch
    {
        0 => [S(Intro, 4, 0.3f), S(Verse, 8, 0.45f), S(Build, 4, 0.6f), S(Chorus, 8, 0.8f), S(Break, 4, 0.3f), S(Verse, 8, 0.55f), S(Chorus, 8, 0.85f), S(Outro, 4, 0.35f)],
        1 => [S(Intro, 4, 0.3f), S(Verse, 8, 0.5f), S(Build, 4, 0.7f), S(Chorus, 8, 0.85f), S(Break, 4, 0.35f), S(Verse, 8, 0.6f), S(Build, 4, 0.75f), S(Chorus, 8, 0.95f), S(Outro, 4, 0.4f)],
        2 => [S(Intro, 8, 0.35f), S(Verse, 8, 0.55f), S(Build, 4, 0.75f), S(Chorus, 8, 0.9f), S(Break, 8, 0.35f), S(Verse, 8, 0.65f), S(Build, 4, 0.8f), S(Chorus, 8, 1f), S(Chorus, 8, 1f), S(Outro, 4, 0.4f)],
        _ => [S(Intro, 8, 0.4f), S(Verse, 8, 0.6f), S(Build, 4, 0.8f), S(Chorus, 8, 0.95f), S(Verse, 8, 0.7f), S(Build, 4, 0.85f), S(Chorus, 8, 1f), S(Break, 8, 0.4f), S(Build, 4, 0.9f), S(Chorus, 8, 1f), S(Chorus, 8, 1f), S(Outro, 4, 0.45f)],
    };

    private static SongPlan Plan(string id, string title, double bpm, int root, int[] scale, int[] prog, int form, SongStyle style, int seed) =>
        new(id, title, bpm, root, scale, prog, Vary(Form(form), seed), style, seed);

    // Songs of one form still differ in shape: a longer or shorter intro, a first verse that takes four more bars.
    // The second adventure's songs (seeds from 200) take the shapes in another order than the main story's, so the
    // songs of level n of the two adventures never share a form, a shape and a tempo (and with them a rhythm).
    private static SongSection[] Vary(SongSection[] form, int seed)
    {
        var v = (seed >= 200 ? seed + 2 : seed) % 4;
        var sections = (SongSection[])form.Clone();
        if ((v & 1) != 0) sections[0] = sections[0] with { Bars = sections[0].Bars == 4 ? 8 : 4 };
        if ((v & 2) != 0) sections[1] = sections[1] with { Bars = sections[1].Bars + 4 };
        return sections;
    }

    /// <summary>Song of main story level n (1 to 13), or of the alternative level (14).</summary>
    public static SongPlan Vetto(int level) => level switch
    {
        1 => Plan("vetto_01", "Neon Dawn", 100, 60, SongPlan.Major, [0, 5, 3, 4], 0, SongStyle.Synth, 101),
        2 => Plan("vetto_02", "Starlit Avenue", 104, 55, SongPlan.Major, [0, 4, 5, 3], 0, SongStyle.Dream, 102),
        3 => Plan("vetto_03", "Comet Drift", 108, 64, SongPlan.Minor, [0, 5, 2, 6], 0, SongStyle.Synth, 103),
        4 => Plan("vetto_04", "Midnight Mile", 112, 57, SongPlan.Minor, [0, 3, 4, 0], 1, SongStyle.Drive, 104),
        5 => Plan("vetto_05", "Aurora Run", 116, 62, SongPlan.Mixolydian, [0, 6, 3, 0], 1, SongStyle.Synth, 105),
        6 => Plan("vetto_06", "Lantern Bay", 120, 53, SongPlan.Major, [3, 4, 2, 5], 1, SongStyle.Dream, 106),
        7 => Plan("vetto_07", "Glass Canyon", 124, 61, SongPlan.Dorian, [0, 3, 0, 6], 1, SongStyle.Drive, 107),
        8 => Plan("vetto_08", "Echo Tunnels", 126, 53, SongPlan.Minor, [0, 5, 6, 4], 2, SongStyle.Drive, 108),
        9 => Plan("vetto_09", "Moonwake", 128, 63, SongPlan.Major, [5, 3, 0, 4], 2, SongStyle.Dream, 109),
        10 => Plan("vetto_10", "Crystal Heights", 132, 59, SongPlan.Major, [0, 2, 3, 4], 2, SongStyle.Synth, 110),
        11 => Plan("vetto_11", "Thunder Lane", 138, 50, SongPlan.Minor, [0, 6, 5, 6], 3, SongStyle.Drive, 111),
        12 => Plan("vetto_12", "Last Light", 142, 55, SongPlan.Minor, [5, 2, 6, 0], 3, SongStyle.Epic, 112),
        13 => Plan("vetto_13", "Stardust Crown", 150, 57, SongPlan.Major, [0, 4, 5, 3], 3, SongStyle.Epic, 113),
        AltLevel => Plan("vetto_05_alt", "Aurora Run (the other road)", 122, 59, SongPlan.Minor, [0, 6, 5, 4], 1, SongStyle.Drive, 114),
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    /// <summary>Song of second adventure level n (1 to 12).</summary>
    public static SongPlan Japan(int level) => level switch
    {
        1 => Plan("japan_01", "Paper Lanterns", 96, 62, SongPlan.Yo, [0, 3, 2, 0], 0, SongStyle.Japan, 201),
        2 => Plan("japan_02", "Cedar Path", 102, 57, SongPlan.Yo, [0, 2, 3, 1], 0, SongStyle.Japan, 202),
        3 => Plan("japan_03", "River of Koi", 106, 64, SongPlan.In, [0, 3, 4, 3], 0, SongStyle.Japan, 203),
        4 => Plan("japan_04", "Temple Bells", 114, 60, SongPlan.Yo, [0, 1, 3, 2], 1, SongStyle.Taiko, 204),
        5 => Plan("japan_05", "Fox Fire", 118, 62, SongPlan.In, [0, 4, 3, 1], 1, SongStyle.Taiko, 205),
        6 => Plan("japan_06", "Misty Pass", 121, 55, SongPlan.Yo, [3, 2, 0, 4], 1, SongStyle.Japan, 206),
        7 => Plan("japan_07", "Crimson Gate", 127, 61, SongPlan.In, [0, 3, 0, 4], 2, SongStyle.Taiko, 207),
        8 => Plan("japan_08", "Night Market", 130, 58, SongPlan.Yo, [0, 4, 2, 3], 2, SongStyle.Japan, 208),
        9 => Plan("japan_09", "Storm over Tolvi", 136, 52, SongPlan.In, [0, 1, 4, 3], 2, SongStyle.Taiko, 209),
        10 => Plan("japan_10", "Moon Garden", 140, 63, SongPlan.Yo, [2, 0, 3, 4], 3, SongStyle.Japan, 210),
        11 => Plan("japan_11", "Thousand Steps", 146, 56, SongPlan.In, [0, 3, 4, 1], 3, SongStyle.Taiko, 211),
        12 => Plan("japan_12", "Dawn of Tolvi", 154, 60, SongPlan.Yo, [0, 2, 4, 3], 3, SongStyle.Taiko, 212),
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    private static SongSection[] Loop(float energy, int bars) => [S(Break, bars, energy)];

    /// <summary>The hub's night music, one clip per story mood: calm, tender, worried, hopeful.</summary>
    public static SongPlan Hub(int clip) => clip switch
    {
        1 => new("hub_night", "Night room", 76, 57, SongPlan.Minor, [0, 5, 2, 6], Loop(0.35f, 16), SongStyle.Dream, 301),
        2 => new("hub_tender", "Tender", 72, 53, SongPlan.Major, [0, 3, 5, 4], Loop(0.35f, 16), SongStyle.Dream, 302),
        3 => new("hub_worry", "Worry", 70, 50, SongPlan.Minor, [0, 3, 6, 4], Loop(0.4f, 16), SongStyle.Dream, 303),
        4 => new("hub_hope", "Hope", 80, 58, SongPlan.Major, [3, 4, 0, 5], Loop(0.45f, 16), SongStyle.Dream, 304),
        _ => throw new ArgumentOutOfRangeException(nameof(clip)),
    };

    public const int HubClips = 4;

    /// <summary>Music of the second adventure's opening and of its finale.</summary>
    public static SongPlan Cutscene(bool finale) => finale
        ? new("japan_finale", "Finale", 92, 62, SongPlan.Yo, [0, 3, 2, 4], [S(Intro, 4, 0.3f), S(Chorus, 8, 0.9f), S(Outro, 4, 0.4f)], SongStyle.Japan, 402)
        : new("japan_cutscene", "Opening", 84, 57, SongPlan.In, [0, 1, 3, 0], [S(Intro, 4, 0.3f), S(Verse, 4, 0.6f), S(Build, 4, 0.8f), S(Outro, 4, 0.4f)], SongStyle.Japan, 401);

    /// <summary>Where a preview of a song starts: its first chorus.</summary>
    public static double PreviewStart(SongPlan plan)
    {
        var starts = plan.SectionStartBeats();
        for (var i = 0; i < plan.Sections.Length; i++)
            if (plan.Sections[i].Kind == Chorus) return plan.BeatTime(starts[i]);
        return 0;
    }
}
