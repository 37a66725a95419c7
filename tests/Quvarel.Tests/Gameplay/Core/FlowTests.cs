/*
 * Takes a running level through its interruptions: pause, loss of focus, game over with a
 * continue, retry, and leaving for another scene. Playing supplies a level that is already under
 * way, and the tests then call the engine's own methods and run frames until the expected state
 * arrives. Progress is judged by the engine's flags, by Time.TimeScale and by the music clock from
 * GameUtilities. The wait after each call matters, since resuming, stopping and retrying take
 * several frames.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Core;

public class FlowTests : GameplayFixture
{
    /// <summary>
    /// Runs thirty frames past the start of play, so that a test doesn't act on the very first
    /// moment of the level.
    /// </summary>
    private GameplayEngine Playing(float seconds = 10f, Action<List<Event>>? extra = null)
    {
        HandOverLevel(seconds, extra: extra);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        EngineLoop.Run(30);
        return engine;
    }

    [Fact]
    public void Pause_stops_time_and_music_and_resumes_through_the_countdown()
    {
        var engine = Playing();
        var music = GameUtilities.audioObject!;
        engine.PauseButton();
        Assert.True(engine.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(engine.menuUI!.ActiveSelf);
        // Read after the pause, so the comparison shows that the clock holds still, not merely
        // that it slows.
        float clock = GameUtilities.GetCurrentAudioTime();
        EngineLoop.Run(20);
        Assert.Equal(clock, GameUtilities.GetCurrentAudioTime()); // the clock stands still while paused

        Assert.True(engine.ForcePause()); // the back key while paused is consumed and changes nothing
        Assert.True(engine.Paused);

        engine.PauseButton();
        // The button only starts the countdown; Paused stays set until that has run out, hence the
        // wait.
        Assert.True(engine.isInCountdown);
        RunUntil(() => !engine.Paused, 120);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(music.IsPlaying);
        Assert.False(engine.menuUI.ActiveSelf);

        engine.PauseButton(); // within 0.5 s of the countdown's end: refused
        Assert.False(engine.Paused);
        // These frames carry the level past the half second in which a new pause is refused.
        EngineLoop.Run(20);
        engine.PauseButton();
        Assert.True(engine.Paused);
    }

    [Fact]
    public void Losing_focus_pauses_a_running_level_but_not_one_still_loading()
    {
        HandOverLevel(10f);
        var engine = OpenGameplay();
        EngineLoop.Run(1);
        Assert.True(engine.waitingContinue);
        EngineLoop.SetFocus(false);
        EngineLoop.Run(1);
        // The level is still waiting to continue, so the lost focus has no effect yet. It isn't
        // forgotten: once the level plays and the focus has returned, the engine is paused.
        Assert.False(engine.Paused);

        RunUntilPlaying(engine);
        EngineLoop.Run(30);
        EngineLoop.SetFocus(true);
        EngineLoop.Run(1);
        Assert.True(engine.Paused);
    }

    [Fact]
    public void Only_a_loss_of_focus_pauses_a_running_level_never_a_return_it_did_not_see_lost()
    {
        // Lost on the screen before (the share popup's Play), the window's focus comes back during the level.
        EngineLoop.SetFocus(false);
        EngineLoop.SetPaused(true);
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        EngineLoop.Run(30);
        EngineLoop.SetFocus(true);
        EngineLoop.SetPaused(false);
        EngineLoop.Run(2);
        Assert.False(engine.Paused);

        // A real loss pauses; once the player has resumed, the focus coming back changes nothing.
        EngineLoop.SetFocus(false);
        EngineLoop.Run(1);
        Assert.True(engine.Paused);
        // The player resumes while the window is still without focus, so the later return finds a
        // loss that has already been dealt with.
        engine.PauseButton();
        RunUntil(() => !engine.Paused, 120);
        EngineLoop.Run(30);
        EngineLoop.SetFocus(true);
        EngineLoop.Run(2);
        Assert.False(engine.Paused);

        // The system pausing the game pauses the level too.
        EngineLoop.SetPaused(true);
        EngineLoop.Run(1);
        Assert.True(engine.Paused);
    }

    [Fact]
    public void Game_over_slows_to_a_stop_and_a_continue_restores_full_lives_with_protection()
    {
        var engine = Playing();
        engine.Life = 0f;
        Assert.True(engine.inGameOver);
        // Waits for the music as well as the time scale, so that the clock read next no longer
        // moves.
        RunUntil(() => Time.TimeScale == 0f && !GameUtilities.audioObject!.IsPlaying, 60);
        Assert.True(engine.gameOver!.ActiveSelf);

        float hitAt = GameUtilities.GetCurrentAudioTime();
        engine.GameOverContinue();
        Assert.False(engine.inGameOver);
        Assert.Equal(engine.DifficultyLife, engine.Life);
        Assert.Equal(1, engine.score.Continues);
        RunUntil(() => !engine.isInCountdown && Time.TimeScale == 1f, 120);
        Assert.True(engine.Invulnerable);
        // Protection is measured on the music clock from the moment of the stop: still on at 4.3
        // s, gone by 4.6 s.
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > hitAt + 4.3f, 400);
        Assert.True(engine.Invulnerable);
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > hitAt + 4.6f, 100);
        Assert.False(engine.Invulnerable);
    }

    [Fact]
    public void Retry_puts_the_level_back_to_its_start_and_plays_it_again_to_the_end()
    {
        var engine = Playing(8f);
        engine.score.AddScoreBonus(1000);
        engine.Life = 4f;
        EngineLoop.Run(60);
        // Taken after some play, when part of the queue has been used up; a larger count after the
        // retry shows that the queue was filled again.
        int queued = SpawnSystem.Instance!.eventQueue.Count;
        engine.Reset();
        // Reset takes several frames, and retryCount going up tells that the level has been put
        // back.
        RunUntil(() => engine.retryCount == 1, 200);
        EngineLoop.Run(2);
        Assert.Equal(engine.DifficultyLife, engine.Life);
        Assert.Equal(0, engine.score.scoreBonus);
        Assert.True(SpawnSystem.Instance!.eventQueue.Count > queued);
        Assert.True(GameUtilities.GetCurrentAudioTime() < 1f);
        // Playing on to the ritual shows that the retried level really runs, beyond having its
        // values restored.
        RunUntil(() => engine.isInRitual, 400);
        RunUntil(() => GameUtilities.stopped, 200);
        Assert.True(engine.ritual!.ActiveSelf);
    }

    [Fact]
    public void Leaving_goes_to_the_scene_the_keys_name()
    {
        var engine = Playing();
        Quvarel.Core.Scenes.LoadSceneHelper.Instance.Add(Quvarel.Core.Scenes.HandOverKeys.JapStoryLevel, 3);
        Assert.Equal("JapanAdventure", engine.NextScene());
        // Both keys are set now, and Brenk wins over JapStoryLevel. With neither, the way out
        // leads to CreatorMenus.
        Quvarel.Core.Scenes.LoadSceneHelper.Instance.Add(Quvarel.Core.Scenes.HandOverKeys.Brenk, true);
        Assert.Equal("VettoAdventure", engine.NextScene());
        Quvarel.Core.Scenes.LoadSceneHelper.Instance.Remove(Quvarel.Core.Scenes.HandOverKeys.Brenk);
        Quvarel.Core.Scenes.LoadSceneHelper.Instance.Remove(Quvarel.Core.Scenes.HandOverKeys.JapStoryLevel);
        Assert.Equal("CreatorMenus", engine.NextScene());
        // The target must be registered before leaving, or MainMenu would fall back to "Menus", as
        // the next test shows.
        SceneManager.Register("CreatorMenus", _ => { });
        engine.MainMenu();
        Assert.Equal("CreatorMenus", engine.leavingTo);
        Assert.Null(GameUtilities.engine); // the level state is emptied on the way out
    }

    [Fact]
    public void Leaving_for_a_scene_that_is_not_built_goes_back_to_the_menus()
    {
        var engine = Playing();
        // Makes sure of the precondition: if the scene were registered, the fallback wouldn't be
        // tested at all.
        Assert.False(SceneManager.IsRegistered(engine.NextScene()));
        engine.MainMenu();
        Assert.Equal("Menus", engine.leavingTo);
        Assert.True(Logged("is not available; going back to the menus"));
    }
}
