using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.TestSupport;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Stars;

/// <summary>A press is judged by when it was made and what the screen showed then, not by the frame that reads it.</summary>
public sealed class PressTimeJudgingTests : GameplayFixture
{
    private (GameplayEngine Engine, StarScript Star) LevelWithStar(bool hold = false)
    {
        HandOverLevel(8f, extra: list =>
        {
            list.RemoveAll(e => e.typeOfEvent == EventType.STAR);
            list.Add(new Event { typeOfEvent = EventType.STAR, time = 4000, zone = 8, id = hold ? 800 : 0 });
        });
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        StarScript? star = null;
        RunUntil(() => (star = GameUtilities.starsContainer!.GameObject.GetComponentsInChildren<StarScript>().FirstOrDefault()) != null, 200);
        return (engine, star!);
    }

    private static Vector2 Centre(StarScript star)
    {
        var c = ((RectTransform)star.Transform).GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    [Theory]
    // ms the press came before the frame that reads it, that frame's length (a stall), the picture's lag behind the
    // clock, ms from the star's due time to the press as the screen showed it
    [InlineData(0, 1 / 30.0, 0, 0)]
    [InlineData(30, 1 / 30.0, 0, 0)]
    [InlineData(60, 0.2, 0, -20)]
    [InlineData(20, 1 / 30.0, 45, 0)]
    [InlineData(20, 0.1, 45, 40)]
    public void A_tap_is_judged_at_the_moment_it_was_made_against_the_picture_then_shown(int beforeFrameMs, double frame, int pictureLagMs, int offsetMs)
    {
        var (engine, star) = LevelWithStar();
        var due = star.starTime / 1000f;
        Time.PictureDelay = pictureLagMs / 1000.0;
        var lead = (beforeFrameMs + pictureLagMs) / 1000f;
        // Until the frame ahead, less the press's age and the picture's lag, reaches the moment wanted.
        EngineLoop.RunUntil(() => GameUtilities.GetCurrentAudioTime() + (float)frame - lead >= due + offsetMs / 1000f);
        var expected = (GameUtilities.GetCurrentAudioTime() + (float)frame - lead - due) * 1000f;
        // The window reads its events every millisecond between frames: the click comes in the read after the
        // pointer's move, half a millisecond either side of the moment wanted.
        var window = new WindowEvents(new Rect(0, 0, Screen.Width, Screen.Height));
        var pressAt = Input.Now + frame - beforeFrameMs / 1000.0;
        window.Poll(pressAt - 0.0005, Centre(star));
        window.Poll(pressAt + 0.0005, buttons: [true]);
        EngineLoop.Run(1, (float)frame);
        window.Poll(Input.Now + 0.01, buttons: [false]);
        EngineLoop.Run(1);
        Assert.True(star.tapped);
        Assert.InRange(engine.score.TapPrecision, expected - 1.5, expected + 1.5);
        Assert.Equal(ScoreGrade.Perfect, star.lastGrade);
    }

    [Fact]
    public void A_hold_starts_at_its_press_and_a_mash_refuses_a_press_made_before_it_opened()
    {
        var (_, star) = LevelWithStar(hold: true);
        var due = star.starTime / 1000f;
        EngineLoop.RunUntil(() => GameUtilities.GetCurrentAudioTime() >= due);
        var made = Input.Now - 0.05;
        Input.SetPointer(0, Centre(star), true, made);
        EngineLoop.Run(1);
        Assert.Equal(GameUtilities.GetCurrentAudioTime() - (Input.Now - made), star.holdStart, 3);

        var mash = new GameObject("mash").AddComponent<MashableStarScript>();
        mash.signTiming = 10f;
        mash.isMashable = true;
        var before = mash.percent;
        mash.Tap(9.99f);
        Assert.Equal(before, mash.percent);
        mash.Tap(10.01f);
        Assert.True(mash.percent > before);
    }

    [Fact]
    public void A_lane_key_read_late_makes_up_the_travel_since_it_was_pressed()
    {
        Quvarel.Core.Save.SaveUtilities.GameplayMode = 1;
        var (engine, _) = LevelWithStar();
        RunUntil(() => !engine.isInCountdown, 200);
        var player = GameUtilities.playerObject!.Transform;
        float FirstStep(double age)
        {
            RunUntil(() => !PlayerMove.Instance!.swipeGoalSet, 200);
            var x = player.Position.X;
            Input.SetKey(Key.Right, true, Input.Now + EngineLoop.FixedStep - age);
            // The frame that reads the key sets the goal; the rider moves from the next.
            EngineLoop.Run(2);
            Input.SetKey(Key.Right, false);
            return player.Position.X - x;
        }
        var onTime = FirstStep(0);
        var late = FirstStep(0.05);
        Assert.True(onTime > 0);
        Assert.InRange(late / onTime, 2.3f, 2.7f);
    }
}
