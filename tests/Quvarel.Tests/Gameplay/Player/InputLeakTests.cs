/*
 * Steers while the game is stopped by the game-over panel or the pause menu, then checks that the
 * rider stays in the middle lane once play goes on. Playing brings a handed-over level past its
 * countdown, Steer feeds a held key or a mouse drag through WindowEvents, and
 * AssertStaysInTheMiddleLane watches the road position frame by frame. Buttons are pressed with
 * the Tap helper of PauseAndRetryTests.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.TestSupport;
using Quvarel.Scenes;
using Quvarel.Tests.Gameplay.Core;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Gameplay.Player;

/// <summary>Steering made while the game-over panel or the pause menu is up does not reach the road or the next run.</summary>
public sealed class InputLeakTests : GameplayFixture
{
    public InputLeakTests() => BootWithBalances((Currency.MusicNote, 5), (Currency.Orb, 5));

    private static float RoadPosition() => GameUtilities.GetNormalizedPlayerTrackPosition();

    private static GameplayEngine Playing(int mode)
    {
        Quvarel.Core.Save.SaveUtilities.GameplayMode = mode;
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        RunUntil(() => !engine.isInCountdown, 200);
        EngineLoop.Run(10);
        return engine;
    }

    /// <summary>A held arrow key, or the mouse dragged across the bottom of the screen below the panel, as the window
    /// reads them.</summary>
    private static void Steer(string how)
    {
        var window = new WindowEvents(new Rect(0, 0, Screen.Width, Screen.Height));
        if (how == "key")
        {
            // The key counts as held for twelve frames, until the next poll reports an empty
            // heldAfter.
            window.Poll(Input.Now, pressed: [Key.Left], heldAfter: [Key.Left]);
            EngineLoop.Run(12);
            window.Poll(Input.Now, heldAfter: []);
            EngineLoop.Run(2);
            return;
        }
        window.Poll(Input.Now, new Vector2(100, 120), [true]);
        EngineLoop.Run(1);
        // Six moves of 60 pixels, one frame apart, take the mouse from x = 100 to 460 at a
        // constant height of 120.
        for (var i = 1; i <= 6; i++)
        {
            window.Poll(Input.Now, new Vector2(100 + i * 60, 120));
            EngineLoop.Run(1);
        }
        window.Poll(Input.Now, buttons: [false]);
        EngineLoop.Run(2);
    }

    private static void AssertStaysInTheMiddleLane()
    {
        // The exact zero catches leftover speed at once, while the loop catches a goal that would
        // pull the rider away only later. With five lanes, 0.45 to 0.55 is a quarter of a lane to
        // either side of the centre.
        Assert.Equal(0f, PlayerMove.Instance!.movement);
        for (var i = 0; i < 40; i++)
        {
            EngineLoop.Run(1);
            Assert.InRange(RoadPosition(), 0.45f, 0.55f);
        }
    }

    [Theory]
    [InlineData(0, "key", "Retry")]
    [InlineData(0, "swipe", "Retry")]
    [InlineData(1, "key", "Retry")]
    [InlineData(1, "swipe", "Continue")]
    [InlineData(0, "key", "Continue")]
    public void Steering_during_the_game_over_panel_leaves_the_next_run_still_in_the_middle_lane(int mode, string how, string button)
    {
        HandOverLevel(30f);
        var engine = Playing(mode);
        engine.GameOver();
        // Time has to stand still first, so that the steering falls while the panel holds the game
        // and not in the frames leading up to it.
        RunUntil(() => Time.TimeScale == 0f, 100);
        Steer(how);
        Assert.InRange(RoadPosition(), 0.45f, 0.55f);

        var panel = engine.gameOver!.Transform;
        PauseAndRetryTests.Tap((RectTransform)panel.Find(button)!);
        // A retry is awaited through its counter, which shows that the tap took effect before the
        // wait for running play begins.
        if (button == "Retry") RunUntil(() => engine.retryCount == 1, 300);
        RunUntil(() => !engine.inGameOver && !engine.Paused && !engine.isInCountdown && Time.TimeScale == 1f, 300);
        Assert.False(PlayerMove.Instance!.goalSet || PlayerMove.Instance.swipeGoalSet);
        AssertStaysInTheMiddleLane();
    }

    [Theory]
    [InlineData(0, "key")]
    [InlineData(1, "swipe")]
    public void Steering_while_paused_moves_nothing_after_the_resume(int mode, string how)
    {
        HandOverLevel(30f);
        var engine = Playing(mode);
        var hud = GameObject.Find("GameplayCanvas")!.Transform;
        PauseAndRetryTests.Tap((RectTransform)hud.Find("PauseButton")!);
        // Shows that the tap reached the button; without a real pause the steering below would be
        // ordinary play.
        Assert.True(engine.Paused);
        Steer(how);
        PauseAndRetryTests.Tap((RectTransform)engine.menuUI!.Transform.Find("Resume")!);
        RunUntil(() => !engine.Paused && !engine.isInCountdown && Time.TimeScale == 1f, 300);
        AssertStaysInTheMiddleLane();
    }
}
