using Quvarel.Core.Sound;
using Quvarel.Platform.Audio.Synthesis;

namespace Quvarel.Gameplay.Core;

/// <summary>The characters' own sound banks, each loaded into the level's sound player when its animator starts.</summary>
public static class CharacterSounds
{
    /// <summary>The riders' calls: warnings of what comes, pointing at stars, a glance at each other, "Faster".</summary>
    public static SoundBankAsset Rider() => Asset("rider",
    [
        Bank("WarningLeft", "voice", SoundLibrary.Warning), Bank("WarningRight", "voice", SoundLibrary.Warning),
        Bank("WarningBack", "voice", SoundLibrary.Warning), Bank("WarningFront", "voice", SoundLibrary.Warning),
        Bank("ShowStarLeft", "voice", SoundLibrary.Point), Bank("ShowStarRight", "voice", SoundLibrary.Point),
        Bank("ShowStarCenter", "voice", SoundLibrary.Point),
        Bank("LookEachother", "voice", SoundLibrary.Glance),
        Bank("Faster", "voice", SoundLibrary.Faster),
    ]);

    /// <summary>The bank each of the bear's animation banks sounds through.</summary>
    public static string BearCue(string animationBank) => "Bear" + animationBank;

    /// <summary>The bear: battle cry, steps, strikes, smash, bite and explosion.</summary>
    public static SoundBankAsset Bear() => Asset("bear",
    [
        Bank(BearCue("Scream"), "bear", SoundLibrary.BearRoar),
        Bank(BearCue("Walk"), "bear", SoundLibrary.BearStep),
        Bank(BearCue("StrikeL"), "bear", SoundLibrary.BearSwipe),
        Bank(BearCue("StrikeR"), "bear", SoundLibrary.BearSwipe),
        Bank(BearCue("Smash"), "bear", SoundLibrary.BearSmash),
        Bank(BearCue("Bite"), "bear", SoundLibrary.BearBite),
        Bank(BearCue("Explode"), "bear", SoundLibrary.BearExplode),
    ]);

    /// <summary>The pursuer drawing nearer.</summary>
    public static SoundBankAsset Pursuer() => Asset("pursuer", [Bank(Animators.GrellAnimator.CloserBank, "pursuer", SoundLibrary.PursuerSting)]);

    private static SoundBankAsset Asset(string name, SoundBank[] banks) => new() { bankName = name, bankList = banks };

    private static SoundBank Bank(string name, string tag, string sound) =>
        new() { soundbankName = name, tag = tag, clips = [MenuSoundLibrary.Clip(sound)], volumeFactor = 0.5f };
}
