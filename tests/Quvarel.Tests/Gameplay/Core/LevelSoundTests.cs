/*
 * Plays a level with two added animation cues and follows their sounds by looking through the
 * SoundEffects source list, from the first frames to the score screen's loops.
 */
using Quvarel.Core.Sound;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Core;

public sealed class LevelSoundTests : GameplayFixture
{
    private static SoundEffects Sounds => (SoundEffects)GameUtilities.soundFX!;

    /// <summary>
    /// The loop flag must match exactly: a looping source is not found unless loop is passed as
    /// true.
    /// </summary>
    private static bool Playing(string bank, bool loop = false) =>
        Sounds.sourcesList.Any(s => s.bankName == bank.ToLowerInvariant() && s.isPlaying && s.loop == loop);

    [Fact]
    public void The_riders_and_the_bear_bring_their_banks_and_the_score_screen_plays_its_loops_and_ambience()
    {
        HandOverLevel(10f, extra: list =>
        {
            // The bear comes on the road at 1 s.
            list.Add(new Event { typeOfEvent = EventType.ANIMATION, time = 1000, animation = 320 });
            // The riders look at each other (a cue dispatched with the road's look-ahead, 2 s early).
            list.Add(new Event { typeOfEvent = EventType.ANIMATION, time = 4000, animation = 108 });
        });
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        EngineLoop.Run(2);
        foreach (var bank in new[] { "WarningLeft", "WarningFront", "ShowStarRight", "ShowStarCenter", "LookEachother", "Faster" })
            Assert.True(Sounds.HasBank(bank), bank);

        // The riders' calls are heard.
        RunUntil(() => Playing("LookEachother"), 200);
        // The cue at 4000 ms, less 2 s of look-ahead, is due at 2 s on the audio clock. The extra
        // 0.1 s leaves room for whole frames.
        Assert.InRange(GameUtilities.GetCurrentAudioTime(), 2f, 2.1f);

        Assert.NotNull(BearAnimator.Instance);
        Assert.True(Sounds.HasBank(CharacterSounds.BearCue("Scream")));
        BearAnimator.Instance!.Growl();
        Assert.True(Playing(CharacterSounds.BearCue("Scream")));

        // The score screen: its ambience loops under the counting statistics' loop.
        bool statistics = false;
        // The flag latches, so the statistics loop may have ended before the ambience is heard.
        // The ambience is only checked once that loop has been seen, and the flag is updated on
        // every frame because it stands first.
        RunUntil(() => (statistics |= Playing("statisticsloop", loop: true)) && Playing("ritualAmbiance", loop: true), 900);
        var ambience = Sounds.sourcesList.First(s => s.bankName == "ritualambiance" && s.isPlaying);
        Assert.NotNull(ambience.source.Clip);
        Assert.True(ambience.source.Clip!.Length >= 4f);
    }
}
