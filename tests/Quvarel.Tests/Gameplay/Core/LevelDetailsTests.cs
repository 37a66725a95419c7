/*
 * Follows two visual details over time by sampling them between frames: the ring's fill after a
 * resume, and the distance and opacity of one giant element. Both tests run on top of the booted
 * application objects, then hand over a level and wait until it plays.
 */
using Quvarel.Content;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;

namespace Quvarel.Tests.Gameplay.Core;

/// <summary>The countdown's ring and giant scenery coming in.</summary>
public sealed class LevelDetailsTests : GameplayFixture
{
    /// <summary>
    /// The boot scene builds the global objects and gets three frames to start up before a test
    /// opens the gameplay scene.
    /// </summary>
    public LevelDetailsTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
        SceneManager.Register("boot", _ => GlobalObject.Build());
        SceneManager.LoadSceneNow("boot");
        EngineLoop.Run(3);
    }

    [Fact]
    public void The_resume_countdown_drains_its_ring_and_hides_it_at_the_end()
    {
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        EngineLoop.Run(30);
        var hud = GameObject.Find("GameplayCanvas")!.Transform;
        var ring = hud.Find("CountdownRing")!.GetComponent<Image>()!;
        Assert.False(ring.GameObject.ActiveInHierarchy);

        PauseAndRetryTests.Tap((RectTransform)hud.Find("PauseButton")!);
        EngineLoop.Run(5);
        PauseAndRetryTests.Tap((RectTransform)engine.menuUI!.Transform.Find("Resume")!);
        Assert.True(engine.isInCountdown);
        Assert.True(ring.GameObject.ActiveInHierarchy);
        var fills = new List<float>();
        // The fill is read before each frame, so the first sample is the ring as the resume tap
        // left it.
        while (engine.isInCountdown)
        {
            fills.Add(ring.FillAmount);
            EngineLoop.Run(1);
        }
        Assert.True(fills.Count > 10);
        Assert.True(fills[0] > 0.9f && fills[^1] < 0.1f, string.Join(",", fills));
        // Equality with its own descending sort means the fill never rises from one frame to the
        // next.
        Assert.Equal(fills.OrderByDescending(f => f), fills);
        Assert.False(ring.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Giant_scenery_appears_far_down_the_road_and_is_faded_in_before_it_comes_close()
    {
        HandOverLevel(14f, extra: list =>
        {
            // The level's own giants are removed, so the one found below is the one added at 9 s.
            list.RemoveAll(e => e.typeOfEvent == EventType.BIG_ELEMENT);
            list.Add(new Event { typeOfEvent = EventType.BIG_ELEMENT, time = 9000, zone = 3 });
        });
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        ElementBigScript? giant = null;
        RunUntil(() => (giant = GameObject.FindObjectOfType<ElementBigScript>()) != null, 400);
        Assert.True(giant!.Transform.Position.Z > 80f, "first seen at " + giant.Transform.Position.Z);
        RunUntil(() => giant.Transform.Position.Z < 50f, 400);
        Assert.Equal(1f, giant.baseAlpha);
    }
}
