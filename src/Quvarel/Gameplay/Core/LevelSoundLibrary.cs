using Quvarel.Core.Sound;
using Quvarel.Platform.Audio.Synthesis;

namespace Quvarel.Gameplay.Core;

/// <summary>The level's sound banks, each played with one of our synthesized interface sounds or jingles.</summary>
public static class LevelSoundLibrary
{
    /// <summary>Bank name, tag and the library sound it plays.</summary>
    public static readonly (string Bank, string Tag, string Sound)[] Map =
    [
        ("LevelStart", "launch", SoundLibrary.LevelEnter),
        ("Jump", "move", SoundLibrary.WhooshIn),
        ("FallLeft", "move", SoundLibrary.WhooshOut),
        ("FallRight", "move", SoundLibrary.WhooshOut),
        ("HitFront", "hit", SoundLibrary.HitFront),
        ("HitBack", "hit", SoundLibrary.HitBack),
        ("StarGood", "star", SoundLibrary.Tap),
        ("StarBad", "star", SoundLibrary.StarMiss),
        ("MegastarIncoming", "orb", SoundLibrary.Tone),
        ("MegastarGet", "orb", SoundLibrary.Reward),
        ("scoreshot", "ritual", SoundLibrary.Tap),
        ("RitualScoreS", "jingle", SoundLibrary.Success),
        ("RitualScoreA", "jingle", SoundLibrary.Success),
        ("RitualScoreB", "jingle", SoundLibrary.Success),
        ("RitualScoreC", "jingle", SoundLibrary.Fail),
        ("RitualEnd", "ritual", SoundLibrary.WhooshOut),
        ("RitualStart", "ritual", SoundLibrary.WhooshIn),
    ];

    public static SoundBank[] Banks() =>
    [
        .. Map.Select(m => new SoundBank { soundbankName = m.Bank, tag = m.Tag, clips = [MenuSoundLibrary.Clip(m.Sound)], volumeFactor = 0.45f }),
        // The score screen's loops: the counting statistics, the counting score, and the ambience (one clip per
        // kit family; the kit's music number picks it).
        Loop("statisticsloop", [SoundLibrary.StatsLoop], 0.35f),
        Loop("scoreLoop", [SoundLibrary.CountLoop], 0.35f),
        Loop("ritualAmbiance", [.. SoundLibrary.RitualAmbience], 0.3f),
    ];

    private static SoundBank Loop(string name, string[] sounds, float volume) => new()
    {
        soundbankName = name, tag = "ritual-loop", loop = true, volumeFactor = volume,
        clips = sounds.Select(MenuSoundLibrary.Clip).ToArray(),
    };
}
