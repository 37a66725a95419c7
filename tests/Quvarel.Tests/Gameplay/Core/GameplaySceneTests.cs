/*
 * Plays an 8 s level from hand-over to score screen by stepping frames through the fixture's
 * helpers. The song is over once the audio clock reaches musicEnd, here 6 s, and only then does
 * the ritual begin.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Core;

public class GameplaySceneTests : GameplayFixture
{
    [Fact]
    public void Handed_over_level_plays_to_its_end_and_starts_the_score_ritual()
    {
        HandOverLevel(8f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var spawn = SpawnSystem.Instance!;
        Assert.Equal("test_level", engine.uid);
        Assert.Equal(GameDifficulty.Normal, engine.difficulty);
        Assert.Equal(10f, engine.Life);
        Assert.Equal(6f, spawn.musicEnd);

        RunUntil(() => engine.isInRitual, 400);
        Assert.True(spawn.end);
        Assert.True(GameUtilities.GetCurrentAudioTime() >= spawn.musicEnd);
        Assert.True(GameUtilities.GetCurrentAudioTime() < spawn.musicEnd + 0.2f);
        Assert.True(engine.score.ScoreValue > 0);

        bool shown = false;
        engine.RitualShown += () => shown = true;
        // RitualShown is subscribed before these frames run, so the flag is set by the time the
        // game reports itself stopped with time scale 0.
        RunUntil(() => GameUtilities.stopped, 200);
        Assert.True(shown);
        Assert.True(engine.ritual!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }
}
