using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Player;

/// <summary>How long a lane change takes with each way of steering, measured in the running level.</summary>
public sealed class LaneChangeTests : GameplayFixture
{
    public LaneChangeTests()
    {
        Screen.SetSize(540, 960, 160f);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
    }

    public enum Steer { Swipe, LaneKey, Finger, HeldKey }

    [Theory]
    [InlineData(Steer.Swipe)]
    [InlineData(Steer.LaneKey)]
    [InlineData(Steer.Finger)]
    [InlineData(Steer.HeldKey)]
    public void A_lane_change_takes_a_tenth_to_a_fifth_of_a_second(Steer how)
    {
        Quvarel.Core.Save.SaveUtilities.GameplayMode = how is Steer.Swipe or Steer.LaneKey ? 1 : 0;
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        RunUntil(() => !engine.isInCountdown && Time.TimeScale == 1f, 200);
        EngineLoop.Run(5);
        float start = GameUtilities.GetPlayerTrackPosition(); // lanes 0..5, the middle lane's centre is 2.5
        Assert.InRange(start, 2.4f, 2.6f);

        var low = 0.1f * Screen.Height;
        switch (how)
        {
            case Steer.Swipe:
                Input.SetPointer(1, new Vector2(270f, low), true);
                EngineLoop.Run(1);
                Input.SetPointer(1, new Vector2(350f, low), true);
                break;
            case Steer.LaneKey:
                Input.SetKey(Key.Right, true);
                Input.SetKey(Key.Right, false);
                break;
            case Steer.Finger:
                // The finger over the next lane's centre (road position 0.7) where the camera shows it at the rider.
                var at = GameUtilities.playerObject!.Transform.Position;
                var over = GameUtilities.mainCamera!.WorldToScreenPoint(new Vector3(0.2f * GameUtilities.positionMult, at.Y, at.Z))!.Value;
                Input.SetPointer(1, new Vector2(over.X, low), true);
                break;
            case Steer.HeldKey:
                Input.SetKey(Key.Right, true);
                break;
        }
        // Frames until the rider stands within a tenth of a lane of the next lane's centre (3.5), or past it.
        float reached = -1f, elapsed = 0f;
        for (int i = 0; i < 60 && reached < 0f; i++)
        {
            EngineLoop.Run(1);
            elapsed += Time.DeltaTime;
            if (GameUtilities.GetPlayerTrackPosition() >= 3.4f) reached = elapsed;
        }
        Input.SetPointer(1, new Vector2(350f, low), false);
        Input.SetKey(Key.Right, false);
        EngineLoop.Run(2);
        Assert.InRange(reached, 0.09f, 0.21f);
        if (how is Steer.Swipe or Steer.LaneKey)
        {
            // A lane swipe stops on the lane's centre.
            EngineLoop.Run(10);
            Assert.InRange(GameUtilities.GetPlayerTrackPosition(), 3.45f, 3.55f);
        }
    }
}
