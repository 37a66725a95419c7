/*
 * Drives a running level with key events and reads the outcome from the rider's track position or
 * the jump flag. In mode 1 a press moves the rider by one lane, while in mode 0 a key steers for
 * as long as it is down. Every test hands over a level, opens the engine and waits out the
 * countdown before it touches a key. The last test sends its keys through KeyPollReader, which
 * turns a poll's queued presses and held keys into SetKey calls.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Player;

public sealed class KeyboardPlayTests : GameplayFixture
{
    public KeyboardPlayTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
    }

    /// <summary>
    /// In lane units: the whole part is the lane's index and the fraction the place within it, so
    /// 2.5 is the centre of lane 2.
    /// </summary>
    private static float Lane() => GameUtilities.GetPlayerTrackPosition();

    [Fact]
    public void Lane_keys_move_one_lane_per_press_even_when_tapped_between_frames()
    {
        Quvarel.Core.Save.SaveUtilities.GameplayMode = 1;
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        RunUntil(() => !engine.isInCountdown, 200);
        int start = (int)Lane();
        // A press and release within one frame, then a held A: two lanes to the right, one back.
        Input.SetKey(Key.Right, true);
        Input.SetKey(Key.Right, false);
        EngineLoop.Run(25);
        Assert.Equal(start + 1, (int)Lane());
        Input.SetKey(Key.D, true);
        EngineLoop.Run(25);
        Input.SetKey(Key.D, false);
        Assert.Equal(start + 2, (int)Lane());
        Input.SetKey(Key.A, true);
        Input.SetKey(Key.A, false);
        EngineLoop.Run(25);
        Assert.Equal(start + 1, (int)Lane());
        // The casts above accept a rider anywhere in the lane; a fraction near 0.5 shows that it
        // also stopped close to the centre.
        Assert.InRange(Lane() - (int)Lane(), 0.35f, 0.65f);
    }

    [Fact]
    public void A_retry_puts_the_rider_back_in_the_middle_lane_whatever_lane_the_keys_chose()
    {
        Quvarel.Core.Save.SaveUtilities.GameplayMode = 1;
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        RunUntil(() => !engine.isInCountdown, 200);
        // Two presses take the rider from lane 2 to lane 0, so a lane remembered across the reset
        // would be told apart from the middle one.
        for (int i = 0; i < 2; i++)
        {
            Input.SetKey(Key.Left, true);
            Input.SetKey(Key.Left, false);
            EngineLoop.Run(25);
        }
        Assert.Equal(0, (int)Lane());
        engine.Reset();
        EngineLoop.Run(5);
        RunUntilPlaying(engine);
        EngineLoop.Run(60);
        Assert.Equal(2, (int)Lane());
    }

    [Fact]
    public void A_held_key_steers_in_finger_mode_and_space_jumps()
    {
        Quvarel.Core.Save.SaveUtilities.GameplayMode = 0;
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        RunUntil(() => !engine.isInCountdown, 200);
        // The distance is measured in two halves of ten frames, because a single nudge on the
        // press would satisfy the first check but not the second.
        float x = GameUtilities.playerObject!.Transform.Position.X;
        Input.SetKey(Key.Left, true);
        EngineLoop.Run(10);
        float moved = GameUtilities.playerObject.Transform.Position.X;
        EngineLoop.Run(10);
        Assert.True(moved < x - 0.1f, "first half " + (x - moved));
        Assert.True(GameUtilities.playerObject.Transform.Position.X < moved - 0.1f, "keeps going while held");
        Input.SetKey(Key.Left, false);
        EngineLoop.Run(2);
        Assert.False(Quvarel.Gameplay.Player.PlayerMove.Instance!.goalSet);

        Input.SetKey(Key.Space, true);
        Input.SetKey(Key.Space, false);
        EngineLoop.Run(2);
        Assert.True(engine.isJumping);
    }

    [Fact]
    public void Two_presses_within_one_poll_of_the_window_move_two_lanes_and_a_regrabbed_key_jumps()
    {
        Quvarel.Core.Save.SaveUtilities.GameplayMode = 1;
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        RunUntil(() => !engine.isInCountdown, 200);
        var reader = new Quvarel.Platform.Backends.Raylib.KeyPollReader();
        Key[] keys = [Key.Left, Key.Right, Key.Space];
        // Plays one poll of the window: queued holds the presses since the poll before, down the
        // keys still held now. A key that is only in queued was pressed and let go in between.
        void Poll(Key[] queued, params Key[] down) => reader.Read(queued, down.Contains, keys, (k, d) => Input.SetKey(k, d));

        int start = (int)Lane();
        // No key is down at the end of this poll, so both lane changes come from the queue alone.
        Poll([Key.Left, Key.Left]);
        EngineLoop.Run(40);
        Assert.Equal(start - 2, (int)Lane());

        // Space held through a jump, then let go and pressed again between two polls: a second jump.
        Poll([Key.Space], Key.Space);
        RunUntil(() => engine.isJumping, 5);
        RunUntil(() => !engine.isJumping, 200);
        // The first jump must be over here, or the flag checked at the end could still belong to
        // it.
        Assert.False(engine.isJumping);
        // Space was down at the previous poll and is down again now, so only the queued press
        // tells that it was let go in between.
        Poll([Key.Space], Key.Space);
        EngineLoop.Run(2);
        Assert.True(engine.isJumping);
    }
}
