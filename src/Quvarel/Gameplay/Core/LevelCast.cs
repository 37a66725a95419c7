using System.Numerics;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The characters a level places besides the player: the companion's reaction selector, the pursuer of the second
/// adventure and the bear chaser of animation codes 320 and 350, built by the cast's own set-up.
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
    public static GrellAnimator Pursuer(Transform? parent) => CharacterSetup.CreateGrell(parent);

    /// <summary>The bear chaser (the mechanical one in the second adventure), hidden until its event.</summary>
    public static GameObject? SpecialCharacter(int code, bool mechanical) =>
        code is 320 or 350 ? CharacterSetup.CreateBearChaser(mechanical ? "VuvovOvez" : "Bear", null).GameObject : null;

    /// <summary>Tutorial ids and the animation state each plays (id 11 is the pressure jump, only with pressure).</summary>
    public static readonly string[] TutorialStates =
        ["TutoSteer", "TutoTap", "TutoHold", "TutoDust", "TutoJump", "TutoDodge", "TutoMash", "TutoOrb", "TutoSides", "TutoLink", "TutoCombo", "TutoPressure"];

    /// <summary>The terms the tutorial cue shows, by id.</summary>
    public static readonly string[] TutorialTerms =
        ["TUTO_STEER", "TUTO_TAP", "TUTO_HOLD", "TUTO_DUST", "TUTO_JUMP", "TUTO_DODGE", "TUTO_MASH", "TUTO_ORB", "TUTO_SIDES", "TUTO_LINK", "TUTO_COMBO", "TUTO_PRESSURE"];

    /// <summary>An animator whose states fade a tutorial cue in and out over three seconds and act out its gesture.</summary>
    public static AnimatorController TutorialController() => TutorialCueAnimations.Controller();
}
