/*
 * Opens the level on three screen shapes and checks the camera's field of view once play has
 * begun.
 */
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;

namespace Quvarel.Tests.Gameplay.Core;

public sealed class LevelCameraTests : GameplayFixture
{
    public LevelCameraTests() => SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));

    /// <summary>
    /// Angle times width over height stays at 42.1875: 75 × 0.5625, 56.25 × 0.75 and 90 × 0.46875.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 75f)]
    [InlineData(720, 960, 56.25f)]
    [InlineData(450, 960, 90f)]
    public void The_level_keeps_the_width_of_the_road_in_view_on_any_screen_shape(int width, int height, float fov)
    {
        Screen.SetSize(width, height);
        HandOverLevel(8f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        Assert.Equal(fov, GameUtilities.mainCamera!.FieldOfView, 1);
    }
}
