/*
 * Checks how a ritual plays its start animation and how its stage shifts with the screen's shape.
 * Ritual creates a character, disables it and attaches a RitualAnimation to the same skeleton. A
 * frame runs before StartAnimation so that the component can start up first.
 */
using System.Numerics;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;

namespace Quvarel.Tests.Gameplay.ScoreScreen;

public sealed class RitualTests : VisualFixture
{
    private static RitualAnimation Ritual(Transform? parent = null)
    {
        var character = CharacterSetup.Create("porvek", parent);
        character.Enabled = false;
        var ritual = character.GameObject.AddComponent<RitualAnimation>();
        ritual.skeletonAnimation = character.skeletonAnimation;
        return ritual;
    }

    [Fact]
    public void An_empty_ritual_plays_nothing_and_a_variant_without_a_loop_holds_its_last_pose()
    {
        var empty = Ritual();
        empty.empty = true;
        Frames(1);
        empty.StartAnimation();
        // Neither the start nor the end call may touch the skeleton, so even the setup pose count
        // stays at 0.
        empty.TriggerEndAnimation();
        Frames(3);
        Assert.Equal("", empty.skeletonAnimation!.CurrentName(0));
        Assert.Equal(0, empty.skeletonAnimation.SetupPoseCount);

        var held = Ritual();
        // Blank names mean that there is no loop to follow the start.
        held.loopAnimation = ["", "", ""];
        Frames(1);
        held.StartAnimation();
        var s = held.skeletonAnimation!;
        Assert.Equal("ritual_start", s.CurrentName(0));
        // Turns the duration into frames and adds five, to be surely past the end of the
        // animation.
        Frames((int)(s.Duration("ritual_start") * 30) + 5);
        // Nothing follows the start, and the skeleton keeps the start's last pose.
        Assert.Equal("", s.CurrentName(0));
        // Rounds to three decimals, so float noise does not count as movement.
        string Pose() => string.Join(";", s.Skeleton!.Bones.Select(b => $"{b.X:0.###},{b.Y:0.###},{b.Rotation:0.###}"));
        var last = Pose();
        Frames(10);
        Assert.Equal(last, Pose());
        Assert.Equal(1, s.SetupPoseCount);
    }

    [Fact]
    public void The_stage_moves_across_with_the_screen_shape_but_not_for_a_tiny_change()
    {
        Screen.SetSize(540, 960);
        var stage = new GameObject("stage");
        var fix = stage.AddComponent<RitualFix>();
        fix.mainTransform = stage.Transform;
        fix.factor = 0.8f;
        fix.delta = -0.45f;
        stage.Transform.LocalPosition = new Vector3(5f, 2f, 3f);
        // x becomes width / height × factor + delta: 540 / 960 × 0.8 - 0.45 = 0, whatever x was
        // before.
        Frames(1);
        Assert.Equal(0f, stage.Transform.LocalPosition.X, 4);
        Assert.Equal(3f, stage.Transform.LocalPosition.Z);
        // The ratio changes by just 0.004, so the stage is not moved and keeps the 9 set by hand.
        // At 720 wide the ratio is 0.75 and x becomes 0.15.
        Screen.SetSize(544, 960);
        stage.Transform.LocalPosition = new Vector3(9f, 2f, 3f);
        Frames(1);
        Assert.Equal(9f, stage.Transform.LocalPosition.X);
        Screen.SetSize(720, 960);
        Frames(1);
        Assert.Equal(0.75f * 0.8f - 0.45f, stage.Transform.LocalPosition.X, 4);
    }
}
