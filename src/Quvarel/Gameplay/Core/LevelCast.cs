using System.Numerics;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The characters a level places besides the player: the companion's reaction selector, the pursuer of the second
/// adventure and the bear chaser of animation codes 320 and 350. Each is a skeleton-driven object drawn from
/// stand-in shapes until its own art replaces them.
/// </summary>
public static class LevelCast
{
    /// <summary>The companion's reaction selector; the spawn system hands it every event.</summary>
    public static IlmeYellAnimations Companion(Transform parent)
    {
        var go = new GameObject("IlmeYellAnimations");
        go.Transform.SetParent(parent, false);
        return go.AddComponent<IlmeYellAnimations>();
    }

    /// <summary>The pursuer: out of sight behind the player with many lives, closer with each one lost.</summary>
    public static GrellAnimator Pursuer(Transform? parent)
    {
        var go = new GameObject("DrGrell");
        if (parent != null) go.Transform.SetParent(parent, false);
        var off = new Vector3(0f, 3.5f, -14f);
        go.Transform.Position = off;
        var body = Primitives.Create("Body", go.Transform, PrimitiveKind.Sphere, new Vector3(0f, 0.9f, 0f), new Vector3(0.9f, 1.1f, 0.9f), new Color(0.45f, 0.2f, 0.55f));
        var hover = Primitives.Create("Hover", go.Transform, PrimitiveKind.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(1.3f, 0.12f, 1.3f), new Color(0.3f, 0.9f, 0.4f, 0.8f));
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.AddClips([new SkeletonClip("Idle", 1.2f), new SkeletonClip("NearCatch", 1f), new SkeletonClip("Catch", 2f)]);
        var grell = go.AddComponent<GrellAnimator>();
        grell.skeleton = skeleton;
        grell.materials = [body.GetComponent<PrimitiveRenderer>()!, hover.GetComponent<PrimitiveRenderer>()!];
        grell.offScreenPosition = off;
        grell.farPosition = new Vector3(0f, 2.6f, -4.2f);
        grell.nearPosition = new Vector3(0f, 1.6f, -2.2f);
        grell.offsetGameOver = new Vector3(0f, -0.4f, 1.2f);
        (grell.idleAnimation, grell.nearCatchAnimation, grell.catchAnimation) = ("Idle", "NearCatch", "Catch");
        return grell;
    }

    /// <summary>The bear chaser (the mechanical one in the second adventure), hidden until its event.</summary>
    public static GameObject? SpecialCharacter(int code, bool mechanical)
    {
        if (code is not (320 or 350)) return null;
        var go = new GameObject(mechanical ? "VuvovOvez" : "Bear");
        var tint = mechanical ? new Color(0.6f, 0.65f, 0.75f) : new Color(0.55f, 0.35f, 0.2f);
        var body = Primitives.Create("Body", go.Transform, PrimitiveKind.Sphere, new Vector3(0f, 1.2f, 0f), new Vector3(2.2f, 2.4f, 1.8f), tint);
        Primitives.Create("Head", go.Transform, PrimitiveKind.Sphere, new Vector3(0f, 2.8f, -0.3f), new Vector3(1.2f), tint);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.AddClips([new SkeletonClip("Idle", 1f), new SkeletonClip("Walk", 0.8f), new SkeletonClip("StrikeL", 1.2f, (0.6f, "hit")),
            new SkeletonClip("StrikeR", 1.2f, (0.6f, "hit")), new SkeletonClip("Smash", 1f, (0.5f, "hit")), new SkeletonClip("Bite", 1.2f, (0.6f, "hit")),
            new SkeletonClip("Growl", 1.5f), new SkeletonClip("Tired", 2f), new SkeletonClip("Death", 1.5f)]);
        var bear = go.AddComponent<BearAnimator>();
        bear.idle = "Idle";
        static BaseAnimator.AnimationBank Bank(string name, bool loop = false) => new()
        {
            bankName = name,
            animations = [new BaseAnimator.AnimationElement { animName = name, loop = loop }],
        };
        bear.animBanks = [Bank("Walk", true), Bank("StrikeL"), Bank("StrikeR"), Bank("Smash"), Bank("Bite"), Bank("Growl"), Bank("Tired"), Bank("Death")];
        (bear.initialDistance, bear.range, bear.rangeSmash, bear.tiredZ, bear.endZ) = (14f, 7f, 22f, 18f, 45f);
        bear.bearMaterial = body.GetComponent<PrimitiveRenderer>();
        return go;
    }

    /// <summary>Tutorial ids and the animation state each plays (id 11 is the pressure jump, only with pressure).</summary>
    public static readonly string[] TutorialStates =
        ["TutoSteer", "TutoTap", "TutoHold", "TutoDust", "TutoJump", "TutoDodge", "TutoMash", "TutoOrb", "TutoSides", "TutoLink", "TutoCombo", "TutoPressure"];

    /// <summary>The terms the tutorial cue shows, by id.</summary>
    public static readonly string[] TutorialTerms =
        ["TUTO_STEER", "TUTO_TAP", "TUTO_HOLD", "TUTO_DUST", "TUTO_JUMP", "TUTO_DODGE", "TUTO_MASH", "TUTO_ORB", "TUTO_SIDES", "TUTO_LINK", "TUTO_COMBO", "TUTO_PRESSURE"];

    /// <summary>An animator whose states fade a tutorial cue in and out over three seconds.</summary>
    public static AnimatorController TutorialController()
    {
        var alpha = new CurveBinding("", "CanvasGroup", "Alpha");
        var fade = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(2.6f, 1f), new Keyframe(3f, 0f));
        var clips = new List<AnimationClip> { new("Hidden", 0.1f, false, [new AnimationTrack(alpha, AnimationCurve.Constant(0f))]) };
        var states = new List<AnimatorState> { new("Hidden", "Hidden") };
        foreach (var name in TutorialStates)
        {
            clips.Add(new AnimationClip(name, 3f, false, [new AnimationTrack(alpha, fade)]));
            states.Add(new AnimatorState(name, name, Transitions: [new AnimatorTransition("Hidden", [], HasExitTime: true, ExitTime: 1f)]));
        }
        return new AnimatorController("Tutorial", [], [new AnimatorLayer("Base Layer", states, "Hidden")], clips);
    }
}
