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
        ("HitFront", "hit", SoundLibrary.Error),
        ("HitBack", "hit", SoundLibrary.Error),
        ("StarGood", "star", SoundLibrary.Tap),
        ("MegastarIncoming", "orb", SoundLibrary.Tone),
        ("MegastarGet", "orb", SoundLibrary.Reward),
        ("scoreshot", "ritual", SoundLibrary.Tap),
        ("RitualScoreS", "jingle", SoundLibrary.Success),
        ("RitualScoreA", "jingle", SoundLibrary.Success),
        ("RitualScoreB", "jingle", SoundLibrary.Success),
        ("RitualScoreC", "jingle", SoundLibrary.Fail),
        ("RitualEnd", "ritual", SoundLibrary.WhooshOut),
    ];

    public static SoundBank[] Banks() => Map
        .Select(m => new SoundBank { soundbankName = m.Bank, tag = m.Tag, clips = [MenuSoundLibrary.Clip(m.Sound)], volumeFactor = 0.45f })
        .ToArray();
}
