/*
 * Plays a whole level in mode 0 at four screen sizes, holds pointer 0 low on the screen, and
 * checks through the camera's projection that the rider settles beneath it.
 */
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Player;

/// <summary>A finger held low on the screen in finger-steering mode brings the rider to rest under it.</summary>
public sealed class FingerSteeringTests : GameplayFixture
{
    [Theory]
    [InlineData(540, 960, 0.7f)]
    [InlineData(540, 960, 0.3f)]
    [InlineData(1080, 1920, 0.62f)]
    [InlineData(360, 640, 0.35f)]
    public void The_rider_comes_to_rest_under_the_finger_at_any_screen_size(int width, int height, float fingerX)
    {
        Screen.SetSize(width, height);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
        Quvarel.Core.Save.SaveUtilities.GameplayMode = 0;
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        RunUntil(() => !engine.isInCountdown, 200);

        // Both coordinates are fractions of the screen: 0.7 of a 540 wide screen is x = 378, and
        // 0.1 of 960 is y = 96.
        var finger = new Vector2(fingerX * width, 0.1f * height);
        Input.SetPointer(0, finger, true);
        EngineLoop.Run(60);
        var camera = GameUtilities.mainCamera!;
        var rider = camera.WorldToScreenPoint(GameUtilities.playerObject!.Transform.Position)!.Value;
        // The tolerance scales with the screen as well, 2% of the width to either side, which is
        // 10.8 pixels at 540.
        Assert.InRange(rider.X, finger.X - 0.02f * width, finger.X + 0.02f * width);
        Assert.InRange(GameUtilities.GetNormalizedPlayerTrackPosition(), 0.12f, 0.88f);
        Input.SetPointer(0, finger, false);
        EngineLoop.Run(2);
    }
}
