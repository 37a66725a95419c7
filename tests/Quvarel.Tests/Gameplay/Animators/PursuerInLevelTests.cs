/*
 * Plays a handed-over level with the JapStoryLevel key set and watches the pursuer's tint and
 * depth as the lives fall. Lives are written straight to the engine, and frames are run after each
 * change so that he can react before he is checked.
 */
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Animators;

/// <summary>The pursuer as a second-adventure level builds him: only what the level itself sets.</summary>
public sealed class PursuerInLevelTests : GameplayFixture
{
    [Fact]
    public void He_stays_out_of_sight_with_many_lives_and_comes_in_tinted_by_the_level_when_they_run_low()
    {
        HandOverLevel(20f);
        LoadSceneHelper.Instance.Add(HandOverKeys.JapStoryLevel, 2);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var grell = engine.drGrell!;
        var look = grell.materials[0];
        Assert.Same(engine.colorSwitch, grell.colorSwitch);

        // From the first frame on, 10 lives down to 7 keep him unseen.
        foreach (var lives in new[] { 10f, 9f, 7f })
        {
            engine.Life = lives;
            EngineLoop.Run(20);
            Assert.True(look.Tint.A < 0.01f, $"seen at {lives} lives: {look.Tint}");
            // Besides being transparent, he must stay on the larger-Z side of the midpoint between
            // his far and off-screen positions.
            Assert.True(grell.Transform.Position.Z > (grell.farPosition.Z + grell.offScreenPosition.Z) / 2f);
        }

        engine.Life = 6f;
        EngineLoop.Run(60);
        Assert.Equal(1f, look.Tint.A, 2);
        var tint = engine.colorSwitch!;
        // The level's colour is mixed into white by brenkFactor: 0 would leave him white, 1 would
        // give the full colour.
        var want = Color.Lerp(Color.White, tint.c, tint.brenkFactor);
        Assert.Equal(want.R, look.Tint.R, 2);
        Assert.Equal(want.G, look.Tint.G, 2);
        Assert.Equal(want.B, look.Tint.B, 2);
    }
}
