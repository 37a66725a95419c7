using Quvarel.Content;

namespace Quvarel.Story.Music;

/// <summary>What a new player is taught, in the order the first levels teach it.</summary>
public enum Lesson { Steer = 0, Tap = 1, Hold = 2, Dust = 3, Jump = 4, Mash = 5 }

/// <summary>
/// The numbers a story level is written from: where it stands in its adventure, how hard its chart is, the kits it
/// rides and its road. Everything rises with <see cref="Progress"/> (0 first level, 1 last); Hard rides the same song
/// with a chart of its own, denser and with more of everything that asks for a hand.
/// </summary>
public sealed record LevelDesign(
    StoryContent.LevelId Id,
    bool Hard,
    float Progress,
    int[] Kits,
    string[] KitBundles,
    float[] RoadShape,
    float Speed,
    double MinObstacleGap,
    double MinStarGap,
    float ForcedMoveShare,
    float JumpShare,
    float CrossingShare,
    float DoubleShare,
    float MashShare,
    float HoldShare,
    bool OffBeatStars,
    bool ChorusObstacles,
    float Fill = 0f)
{
    /// <summary>Tutorial cue ids of the level runtime, by lesson (steer, tap, hold, stardust, jump, mash).</summary>
    public static readonly int[] TutorialIds = [0, 1, 2, 3, 4, 6];

    // The road's cross-sections, each lowest in the middle lane. The rider slides down a tilted road, so a shape
    // lowest in the middle only draws a resting rider towards the middle, where a bank, a crown or twin grooves
    // would push them off their lane. They differ in how the sides rise: a plain valley, a wide shallow trough, a
    // bowl with a flat floor under the three middle lanes and a deep half-pipe.
    private static readonly float[] Valley = [0.5f, 0.32f, 0.18f, 0.08f, 0.02f, 0f, 0.02f, 0.08f, 0.18f, 0.32f, 0.5f];
    private static readonly float[] Trough = [0.34f, 0.25f, 0.17f, 0.1f, 0.04f, 0f, 0.04f, 0.1f, 0.17f, 0.25f, 0.34f];
    private static readonly float[] Bowl = [0.5f, 0.26f, 0.1f, 0.02f, 0f, 0f, 0f, 0.02f, 0.1f, 0.26f, 0.5f];
    private static readonly float[] Pipe = [0.66f, 0.4f, 0.22f, 0.1f, 0.03f, 0f, 0.03f, 0.1f, 0.22f, 0.4f, 0.66f];

    /// <summary>The cross-section a song's road takes: soft songs ride a trough, driving ones a bowl, anthems a half-pipe.</summary>
    public static float[] CrossSection(SongStyle style) => style switch
    {
        SongStyle.Dream or SongStyle.Japan => Trough,
        SongStyle.Drive or SongStyle.Taiko => Bowl,
        SongStyle.Epic => Pipe,
        _ => Valley,
    };

    /// <summary>
    /// Things to play per minute that a level aims at: a straight rise from the adventure's first level to its last,
    /// so no level is easier than the one before it whatever its song's tempo and form.
    /// </summary>
    public static double TargetPerMinute(StoryContent.LevelId id, bool hard)
    {
        var (first, last) = (id.Japan, hard) switch
        {
            (false, false) => (32.0, 100.0),
            (false, true) => (85.0, 185.0),
            (true, false) => (31.0, 100.0),
            (true, true) => (78.0, 185.0),
        };
        return first + (last - first) * id.Progress;
    }

    /// <summary>The share of held stars among a level's stars and mashes: more of them, and longer, as the adventure goes on.</summary>
    public static double TargetHoldShare(StoryContent.LevelId id, bool hard) =>
        hard ? 0.08 + 0.1 * id.Progress : 0.14 + 0.1 * id.Progress;

    /// <summary>
    /// The level's numbers. <paramref name="fill"/> (0 to 1) packs a sparse song's chart closer (fewer long holds,
    /// obstacles nearer together, more of the tune's notes) when its plain chart falls short of its target.
    /// </summary>
    public static LevelDesign For(StoryContent.LevelId id, bool hard, float fill = 0f)
    {
        var p = id.Progress;
        var bundles = LevelDependencyTable.KitBundles(id.Japan, id.Number);
        var kits = bundles.Select(KitNumber).ToArray();
        // The first levels lie almost flat; the valley deepens as the adventure goes on.
        var road = CrossSection(id.Song.Style).Select(v => v * (0.1f + 0.9f * p)).ToArray();
        var h = hard ? 1f : 0f;
        return new LevelDesign(
            id, hard, p, kits, bundles, road,
            Speed: 15f + 8f * p + 3f * h,
            MinObstacleGap: (hard ? 0.62 - 0.2 * p : 0.95 - 0.35 * p) * (1 - 0.2 * fill),
            // Hard asks for the tune's half beats, so a fast song's half beat may not fall under the finger's gap.
            MinStarGap: hard ? Math.Min(0.22, 0.97 * id.Song.BeatSeconds / 2) : p < 0.2f ? 0.55 : 0.3,
            ForcedMoveShare: hard ? 0.75f + 0.25f * p : 0.5f + 0.4f * p,
            JumpShare: FirstLevel(id) && !hard ? 0f : 0.08f + 0.12f * p + 0.05f * h,
            CrossingShare: !hard && p < 0.2f ? 0f : 0.05f + 0.15f * p + 0.05f * h,
            DoubleShare: 0.15f + 0.25f * p + 0.05f * h,
            MashShare: FirstLevel(id) && !hard ? 0f : 0.25f + 0.6f * p + 0.15f * h,
            HoldShare: (0.2f + 0.35f * p + 0.1f * h) * (1 - 0.6f * fill),
            OffBeatStars: hard && (p >= 0.2f || fill >= 0.5f),
            ChorusObstacles: hard || p >= 0.55f || fill >= 0.75f,
            Fill: fill);
    }

    private static bool FirstLevel(StoryContent.LevelId id) => !id.Japan && id.Number == 1;

    /// <summary>The lessons a Normal level teaches, in order: the first level four, the second the last two.</summary>
    public Lesson[] Lessons => Hard || Id.Japan ? [] : Id.Number switch
    {
        1 => [Lesson.Steer, Lesson.Tap, Lesson.Hold, Lesson.Dust],
        2 => [Lesson.Jump, Lesson.Mash],
        _ => [],
    };

    private static int KitNumber(string bundle)
    {
        var row = ListKitBundle.Instance.kits.FirstOrDefault(k => k.bundleName == bundle)
                  ?? throw new InvalidOperationException("the kit catalogue has no bundle " + bundle);
        return row.kitNumber;
    }
}
