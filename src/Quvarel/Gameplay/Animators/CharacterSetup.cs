using System.Numerics;
using Quvarel.Core;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// Builds a playable character for a level: primitive body parts, the skeleton's animations with their events,
/// the pose driver and the character's animator. The animator registers itself when the object starts.
/// </summary>
public static class CharacterSetup
{
    public const float JumpDuration = 0.6f;

    /// <summary>Builds the character named as in the game's character list; an unknown name gets the riding pair.</summary>
    public static CharacterAnimator Create(string characterName, Transform? parent)
    {
        var key = (characterName ?? "").Trim().ToLowerInvariant();
        var root = new GameObject("Character " + (key.Length > 0 ? key : "vetto"));
        if (parent != null) root.Transform.SetParent(parent, false);
        var skeleton = root.AddComponent<SkeletonAnimation>();
        var body = Primitives.Create("Body", root.Transform, PrimitiveKind.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.6f, 0.3f), new Color(0.2f, 0.45f, 0.9f));
        var head = Primitives.Create("Head", body.Transform, PrimitiveKind.Sphere, new Vector3(0f, 0.55f, 0f), new Vector3(0.35f, 0.35f, 0.35f), new Color(0.95f, 0.8f, 0.65f));
        var pose = root.AddComponent<CharacterPose>();
        pose.skeleton = skeleton;
        pose.body = body.Transform;
        pose.head = head.Transform;
        CharacterAnimator animator;
        switch (key)
        {
            case "bear":
                body.GetComponent<PrimitiveRenderer>()!.Color = new Color(0.45f, 0.3f, 0.2f);
                animator = Bear(root, skeleton);
                pose.movementTrack = 0;
                break;
            case "robot":
                animator = Rider(root.AddComponent<TolviAnimator>(), skeleton);
                var screen = Primitives.Create("Display", body.Transform, PrimitiveKind.Quad, new Vector3(0f, 0.1f, -0.16f), new Vector3(0.3f, 0.25f, 1f), new Color(0.1f, 0.9f, 0.7f));
                ((TolviAnimator)animator).musicVisualizer = screen.GetComponent<PrimitiveRenderer>();
                pose.blinkTrack = (int)RiderTrack.Blink;
                break;
            case "porvek":
                animator = Rider(root.AddComponent<CharacterPorvekAnimator>(), skeleton);
                pose.blinkTrack = (int)RiderTrack.Blink;
                break;
            default:
                if (key.Length > 0 && key != "vetto" && key != "ilme") Logger.LogWarning("Unknown character " + key + ", riding pair used");
                Primitives.Create("Ilme", body.Transform, PrimitiveKind.Sphere, new Vector3(0f, 0.3f, 0.3f), new Vector3(0.3f, 0.3f, 0.3f), new Color(0.95f, 0.5f, 0.6f));
                animator = Pair(root, skeleton);
                pose.blinkTrack = (int)BrenkAnim.AnimationTrack.BlinkBrenk;
                break;
        }
        animator.skeletonAnimation = skeleton;
        return animator;
    }

    private static SkeletonClip Jump(string name) => new(name, JumpDuration, (0.1f, "Jump start"), (0.5f, "Jump End"));

    /// <summary>The clips and names both riding designs share: idle, leaning, falls, hits, jumps, stars, warnings and looks.</summary>
    private static T Riding<T>(T a, SkeletonAnimation s) where T : RidingAnimator
    {
        s.AddClips(
        [
            new("idle", 1f), new("left_begin", 0.25f), new("left", 1f), new("right_begin", 0.25f), new("right", 1f),
            new("fall_left", 1f), new("fall_right", 1f), new("hit_back", 0.5f), new("hit_front", 0.5f),
            Jump("jump_a"), Jump("jump_b"),
            new("star_left", 0.8f), new("star_center", 0.8f), new("star_right", 0.8f),
            new("warn_left", 0.8f), new("warn_front", 0.8f), new("warn_back", 0.8f), new("warn_right", 0.8f),
            new("look_around", 1.5f), new("look_each_other", 1.5f),
        ]);
        a.idleAnimation = "idle";
        a.leftBeginAnimation = "left_begin";
        a.leftAnimation = "left";
        a.rightBeginAnimation = "right_begin";
        a.rightAnimation = "right";
        a.fallLeftAnimation = ["fall_left"];
        a.fallRightAnimation = ["fall_right"];
        a.hitBackAnimation = ["hit_back"];
        a.hitFrontAnimation = ["hit_front"];
        a.jumpAnimation = ["jump_a", "jump_b"];
        a.showStarL = ["star_left"];
        a.showStarC = ["star_center"];
        a.showStarR = ["star_right"];
        a.warnL = ["warn_left"];
        a.warnF = ["warn_front"];
        a.warnB = ["warn_back"];
        a.warnR = ["warn_right"];
        a.lookAround = ["look_around"];
        a.lookEachOther = ["look_each_other"];
        return a;
    }

    private static BrenkAnim Pair(GameObject root, SkeletonAnimation s)
    {
        s.AddClips(
        [
            new("wind_clothes", 1f), new("wind_hair", 1.2f), new("blink_ilme", 0.2f), new("blink_brenk", 0.2f),
            new("faster_a", 1f), new("faster_b", 1f), new("ilme_faster", 1f), new("ilme_reward", 1.2f),
        ]);
        var a = Riding(root.AddComponent<BrenkAnim>(), s);
        a.windAnimationClothes = "wind_clothes";
        a.windAnimationHair = "wind_hair";
        a.blink = ["blink_ilme", "blink_brenk"];
        a.faster = ["faster_a", "faster_b"];
        a.ilmeFaster = ["ilme_faster"];
        a.ilmeReward = "ilme_reward";
        a.preventBlinkIlmeAnims = ["warn_left", "warn_front", "warn_back", "warn_right", "ilme_reward"];
        a.preventBlinkVettoAnims = ["look_each_other"];
        return a;
    }

    private static T Rider<T>(T a, SkeletonAnimation s) where T : RiderAnimator
    {
        s.AddClips(
        [
            new("wind", 1f), new("blink", 0.2f), new("faster", 1f), new("reward", 1.2f),
            new("scared", 1f), new("level_start", 1.5f), new("level_end", 2f), new("gameover", 2f),
        ]);
        Riding(a, s);
        a.windAnimation = "wind";
        a.blink = ["blink"];
        a.faster = ["faster"];
        a.preventBlinkAnims = ["warn_left", "warn_front", "warn_back", "warn_right"];
        switch (a)
        {
            case TolviAnimator t:
                t.reward = ["reward"];
                t.scared = ["scared"];
                t.levelStart = "level_start";
                t.levelEnd = ["level_end"];
                t.gameOver = ["gameover"];
                t.resetDisplayOnAnimation = ["reward"];
                t.displayEvents = [new TolviAnimator.TolviEvent { skeletonEvent = "Jump start", disableDisplay = true, displayAnimation = "Jump" }];
                break;
            case CharacterPorvekAnimator p:
                p.reward = "reward";
                break;
        }
        return a;
    }

    private static CharacterBearAnimator Bear(GameObject root, SkeletonAnimation s)
    {
        s.AddClips([new("idle", 1f), new("jump", JumpDuration, (0.1f, "jumpEventStart"), (0.5f, "Jump_end"))]);
        var a = root.AddComponent<CharacterBearAnimator>();
        a.idle = "idle";
        a.animBanks = [new BaseAnimator.AnimationBank { bankName = "jump", animations = [new BaseAnimator.AnimationElement { animName = "jump" }] }];
        return a;
    }
}
