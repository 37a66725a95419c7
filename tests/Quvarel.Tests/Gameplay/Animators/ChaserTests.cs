/*
 * Tests two pursuers, the villain and the bear, and a follower that stretches a sprite between
 * bones. Villain and Bear build an object with plain clips and round distances, run frames to
 * finish set-up and return the animator. Tests then give it commands, run frames and read
 * position, track, tint or sounds. The villain's goal follows from the lives left, while the bear
 * makes timed moves around its running distance. Both use static state in GameUtilities and Time,
 * which the base class restores.
 */
using Quvarel.Platform.Animation.Skeletal;
using System.Numerics;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Tests.Gameplay.Animators;

public sealed class ChaserTests : AnimatorFixture
{
    private sealed class Tint : ILevelTint
    {
        public Color c { get; set; } = Color.Red;
        public float brenkFactor { get; set; } = 0.5f;
    }

    /// <summary>
    /// The three positions differ only in Z, so a goal can be checked as one number.
    /// </summary>
    private static readonly Vector3 Off = new(0, 0, 40), Far = new(0, 0, 20), Near = new(0, 0, 10);

    private static GrellAnimator Villain()
    {
        var go = new GameObject("villain");
        go.Transform.Position = Off;
        var s = go.AddComponent<SkeletonAnimation>();
        s.AddClips([new SkeletonClip("idle", 1f), new SkeletonClip("near", 1f), new SkeletonClip("catch", 2f)]);
        var g = go.AddComponent<GrellAnimator>();
        (g.offScreenPosition, g.farPosition, g.nearPosition) = (Off, Far, Near);
        g.offsetGameOver = new Vector3(0, 0, 1);
        (g.idleAnimation, g.nearCatchAnimation, g.catchAnimation) = ("idle", "near", "catch");
        Frames(2);
        return g;
    }

    /// <summary>
    /// With 10 lives he stays off screen down to 7, stands at Far with 6 and then gains 2 units per
    /// life lost: 5 lives give 20 - 10 * 1/5 = 18, and 1 life gives Near at 10. With 3 lives the
    /// approach starts at 2, and a single life out of one already means Near.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 40f)]
    [InlineData(7, 10, 40f)]
    [InlineData(6, 10, 20f)]
    [InlineData(5, 10, 18f)]
    [InlineData(2, 10, 12f)]
    [InlineData(1, 10, 10f)]
    [InlineData(3, 3, 40f)]
    [InlineData(2, 3, 20f)]
    [InlineData(1, 1, 10f)]
    public void Lives_set_the_villain_goal(int life, int max, float z)
    {
        var g = Villain();
        g.UpdateGoal(life, max);
        Assert.Equal(z, g.goal.Z, 3);
    }

    [Fact]
    public void The_near_catch_starts_once_and_two_lives_bring_the_idle_back()
    {
        var g = Villain();
        var s = g.skeleton!;
        Assert.Equal("idle", s.CurrentName(0));
        g.UpdateGoal(2, 10);
        g.UpdateGoal(1, 10);
        // The entry is kept to prove that a second call with one life leaves the running clip
        // alone.
        var near = s.GetCurrent(0);
        Assert.Equal("near", near!.Name);
        g.UpdateGoal(1, 10);
        Assert.Same(near, s.GetCurrent(0));
        g.UpdateGoal(3, 10);
        Assert.Equal("idle", s.CurrentName(0));
    }

    [Fact]
    public void At_game_over_he_follows_the_character_and_catches_it_with_the_clock_stopped()
    {
        var g = Villain();
        var player = new GameObject("player");
        player.Transform.Position = new Vector3(2, 0, 0);
        GameUtilities.playerObject = player;
        g.Catch();
        // With scaled time stopped, he can reach the player and play the catch only on unscaled
        // time. Both are checked after the loop.
        Time.TimeScale = 0f;
        for (var i = 0; i < 60; i++)
        {
            g.UpdateGoal(0, 10);
            Frames(1);
        }
        // The goal is the player's position plus offsetGameOver: (2, 0, 0) + (0, 0, 1).
        Assert.Equal(new Vector3(2, 0, 1), g.goal);
        Assert.True(Vector3.Distance(g.Transform.Position, g.goal) < 0.5f);
        Assert.True(g.skeleton!.GetCurrent(0)!.TrackTime > 1.5f);
        // The player moves after the catch began, so the goal must be worked out again on each
        // call, not stored once.
        player.Transform.Position = new Vector3(-2, 0, 0);
        g.UpdateGoal(0, 10);
        Assert.Equal(-2f, g.goal.X);
        Time.TimeScale = 1f;
        g.Reset();
        Assert.False(g.skeleton.UnscaledTime);
        Assert.Equal("idle", g.skeleton.CurrentName(0));
    }

    [Fact]
    public void The_tint_is_applied_only_when_colour_factor_or_visibility_change()
    {
        var g = Villain();
        var body = g.GameObject.AddComponent<SkeletonRenderer3D>();
        g.materials = [body];
        var tint = new Tint();
        g.colorSwitch = tint;
        var applied = 0;
        g.TintApplied += _ => applied++;
        Frames(3);
        Assert.Equal(1, applied);
        // Moving from depth 40 to 5 turns him from hidden to fully visible. That costs one
        // application over three frames, and the tint ends halfway from white to red because the
        // factor is 0.5.
        g.Transform.Position = new Vector3(0, 0, 5);
        Frames(3);
        Assert.Equal(2, applied);
        Assert.Equal(Color.Lerp(Color.White, Color.Red, 0.5f), body.Tint);
        tint.brenkFactor = 1f;
        Frames(2);
        Assert.Equal(3, applied);
        Assert.Equal(0.5f, g.Visibility(25f), 3);
        Assert.Equal(0f, g.Visibility(31f));
    }

    private static BearAnimator Bear(float range = 8f)
    {
        var go = new GameObject("bear");
        go.Transform.Position = new Vector3(1, 0, 0);
        var s = go.AddComponent<SkeletonAnimation>();
        s.AddClips([new SkeletonClip("idle", 1f), new SkeletonClip("strike_l", 1f), new SkeletonClip("smash", 1f),
            new SkeletonClip("walk", 1f), new SkeletonClip("Death", 1f)]);
        var b = go.AddComponent<BearAnimator>();
        b.idle = "idle";
        // Without a cue the element gets an empty event list, not an event with an empty bank
        // name.
        static BaseAnimator.AnimationBank Bank(string name, string anim, bool loop = false, string cue = "") => new()
        {
            bankName = name,
            animations = [new BaseAnimator.AnimationElement { animName = anim, loop = loop, soundEvents = cue.Length > 0 ? [new BaseAnimator.SoundEvent { soundBankName = cue }] : [] }],
        };
        b.animBanks = [Bank("StrikeL", "strike_l"), Bank("Smash", "smash"), Bank("Walk", "walk", true, "Pant")];
        (b.initialDistance, b.range, b.rangeSmash, b.tiredZ, b.endZ) = (20f, range, 30f, 25f, 60f);
        b.bearMaterial = go.AddComponent<SkeletonRenderer3D>();
        Frames(1);
        return b;
    }

    [Fact]
    public void The_bear_runs_in_from_four_times_its_distance_in_two_seconds()
    {
        var b = Bear();
        Assert.Same(b, BearAnimator.Instance);
        // The run starts at 4 * 20 = 80, and one frame covers less than 10 units of it.
        Assert.True(b.Transform.Position.Z > 70f);
        Frames(20);
        Assert.InRange(b.Transform.Position.Z, 50f, 70f);
        Assert.True(b.bearMaterial!.Tint.A < 1f);
        // With the frame inside Bear this makes 63, enough for the whole run. The exact comparison
        // demands that he ends on the target and not merely near it.
        Frames(42);
        Assert.Equal(new Vector3(1, 0, 20), b.Transform.Position);
        Assert.Equal(Color.White, b.bearMaterial.Tint);
    }

    [Theory]
    [InlineData(true, 8f)]
    [InlineData(false, 5f)]
    public void Attacks_reach_their_depth_and_return_to_the_running_distance(bool strike, float depth)
    {
        var b = Bear();
        Frames(70);
        // Tired first drops him back to 25, so the return to 20 after the attack shows that he
        // goes to the running distance and not to where the attack began.
        b.Tired();
        Frames(70);
        Assert.Equal(25f, b.Transform.Position.Z, 1);
        // Both attacks get -3, but the strike is expected to stop at 8, the range, and the smash
        // at 5, which is 3 closer.
        if (strike) b.Strike(true, -3f); else b.Smash(-3f);
        // The deepest point falls somewhere inside the attack, so the minimum over 120 frames is
        // kept.
        var deepest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            Frames(1);
            deepest = Math.Min(deepest, b.Transform.Position.Z);
        }
        Assert.Equal(depth, deepest, 1);
        Assert.Equal(new Vector3(1, 0, 20), b.Transform.Position);
        Assert.Equal(1f, b.skeletonAnimation!.TimeScale);
    }

    [Fact]
    public void A_looping_cue_sounds_once_per_five_seconds_and_death_keeps_its_pose()
    {
        var b = Bear();
        Frames(160);
        b.Tired();
        // This call comes within five seconds of the last cue and adds no sound; the 160 frames
        // below outlast that gap.
        b.Tired();
        Assert.Single(_sounds.Played, "Pant");
        Frames(160);
        b.Tired();
        Assert.Equal(2, _sounds.Played.Count(s => s == "Pant"));
        // The end of Death must not restore the setup pose, or the body would stand up again; the
        // end of another clip restores it once.
        var poses = b.skeletonAnimation!.SetupPoseCount;
        b.EndEvent(0, "Death");
        Assert.Equal(poses, b.skeletonAnimation.SetupPoseCount);
        b.EndEvent(0, "smash");
        Assert.Equal(poses + 1, b.skeletonAnimation.SetupPoseCount);
    }

    [Fact]
    public void Exploding_hands_the_bear_to_the_road_and_leaving_destroys_it()
    {
        var container = new GameObject("moving");
        // The container is at depth 100, yet the bear's local position must stay (1, 0, 20).
        // Reparenting therefore keeps the local values, not the place in the world.
        container.Transform.Position = new Vector3(0, 0, 100);
        GameUtilities.movingObstacleContainer = container.Transform;
        var b = Bear();
        Frames(70);
        b.Explode();
        Assert.Same(container.Transform, b.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 20), b.Transform.LocalPosition);

        var other = Bear();
        Frames(70);
        other.StopBear();
        Frames(100);
        // Once the second bear has left, Instance is empty, although the exploded one still exists
        // and is the only bear found.
        Assert.Null(BearAnimator.Instance);
        Assert.Equal([b], GameObject.FindObjectsOfType<BearAnimator>());
    }

    [Fact]
    public void A_bear_copied_from_its_hidden_template_poses_its_own_skeleton_and_hears_its_own_events()
    {
        var template = CharacterSetup.CreateBearChaser("Bear", null).GameObject;
        // The template is hidden before it is copied, so the copy has to be switched on
        // separately.
        template.SetActive(false);
        var copy = GameObject.Instantiate(template);
        copy.SetActive(true);
        Frames(2);
        var bear = copy.GetComponent<BearAnimator>()!;
        var skeleton = copy.GetComponent<SkeletonAnimation>()!;
        // A shared skeleton would let the copy move its template, and a renderer tied to the wrong
        // one would not show the copy's pose.
        Assert.NotSame(template.GetComponent<SkeletonAnimation>()!.Skeleton, skeleton.Skeleton);
        Assert.Same(skeleton.Skeleton, copy.GetComponent<SkeletonRenderer3D>()!.Skeleton);
        // The end of an attack puts the copy back into its setup pose: its own animator heard it.
        var poses = skeleton.SetupPoseCount;
        bear.Smash(0f);
        Frames(120);
        Assert.True(skeleton.SetupPoseCount > poses);
        Assert.Equal("idle", skeleton.CurrentName(0));
    }

    [Fact]
    public void The_follower_stretches_by_distance_and_recentres()
    {
        var root = new GameObject("rig").Transform;
        Transform Bone(string n, Vector3 p)
        {
            var t = new GameObject(n).Transform;
            t.SetParent(root, false);
            t.LocalPosition = p;
            return t;
        }
        var o = Bone("o", Vector3.Zero);
        var x = Bone("x", new Vector3(2, 0, 0));
        var y = Bone("y", new Vector3(0, 1, 0));
        var sprite = Bone("sprite", new Vector3(9, 9, 0));
        var f = sprite.GameObject.AddComponent<BonesFollower>();
        (f.origin, f.x, f.y) = (o, x, y);
        (f.baseMagnitudeX, f.baseScaleX, f.baseMagnitudeY, f.baseScaleY) = (2f, 0.5f, 1f, 3f);
        Frames(1);
        Assert.Equal(new Vector3(0.5f, 3f, 1f), sprite.LocalScale);
        Assert.Equal(new Vector3(9, 9, 0), sprite.LocalPosition);
        f.reposition = true;
        // Doubling the X distance doubles the scale to 4 / 2 * 0.5 = 1. With reposition on, the
        // sprite moves to the middle of both spans, (4 / 2, 1 / 2, 0).
        x.LocalPosition = new Vector3(4, 0, 0);
        Frames(1);
        Assert.Equal(1f, sprite.LocalScale.X, 4);
        Assert.Equal(new Vector3(2f, 0.5f, 0f), sprite.LocalPosition);
        // A base magnitude of zero cannot be divided by, so the scale is expected to fall back to
        // baseScaleX.
        f.baseMagnitudeX = 0f;
        Frames(1);
        Assert.Equal(0.5f, sprite.LocalScale.X);
    }
}
