/*
 * Drives the rider's one-shot animations and keeps its chest display on either the visualizer or a
 * display animation. Gameplay calls such as Jump, Hit and GameOver put animations on the movement
 * and extra tracks. The skeleton then reports back through StartEvent, HandleEvent and EndEvent,
 * which update the jump, hit and fall flags and pick what the display shows. Every display switch
 * goes through ShowVisualizer or HideVisualizer, and both tolerate a missing visualizer.
 */
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// The second adventure's rider. Its body carries a display that shows the music visualizer or one of the
/// display's own animations; skeleton events and the end of some animations switch between the two.
/// </summary>
public class TolviAnimator : RiderAnimator
{
    public sealed class TolviEvent
    {
        public string skeletonEvent = "";
        /// <summary>
        /// Read only when disableDisplay is set; otherwise the event brings the visualizer back and
        /// this name is ignored.
        /// </summary>
        public string displayAnimation = "";
        public bool disableDisplay;
    }

    /// <summary>
    /// Compared with exact case, and only for names that don't start with "hit", since StartEvent
    /// tests that prefix first.
    /// </summary>
    public string[] resetOnAnimation = [];
    public string[] resetDisplayOnAnimation = [];
    public string[] reward = [];
    public string[] scared = [];
    public string levelStart = "";
    public string[] levelEnd = [];
    public string[] gameOver = [];
    public bool test;
    /// <summary>The visualizer on the display; enabling it shows it.</summary>
    public Behaviour? musicVisualizer;
    public List<TolviEvent> displayEvents = new();
    public Animator? displayAnimator;

    public override void Jump()
    {
        ResetSetup();
        base.Jump();
        // Extra2 carries the level start, reward and scared animations, so a jump cuts any of them
        // short.
        Clear(RiderTrack.Extra1);
        Clear(RiderTrack.Extra2);
    }

    public override void Hit(bool front)
    {
        ResetSetup();
        Clear(RiderTrack.Movement);
        base.Hit(front);
    }

    public override void Reset()
    {
        base.Reset();
        ShowVisualizer();
    }

    public override void StartAnimation() => SetAnimation(RiderTrack.Extra2, levelStart, false);
    public override void RewardAnimation() => SetAnimation(RiderTrack.Extra2, RandomElement(reward), false);
    public override void Scared() => SetAnimation(RiderTrack.Extra2, RandomElement(scared), false);

    public override void EndLevel()
    {
        // Stays set until an animation whose name starts with "hit" ends or other code clears it.
        hit = true;
        QueueAnimation(RiderTrack.Movement, RandomElement(levelEnd), false, 0f);
        currentAnim = "";
    }

    public override void GameOver()
    {
        ResetSetup();
        Clear(RiderTrack.Movement);
        hit = true;
        SetAnimation(RiderTrack.Movement, RandomElement(gameOver), false);
        currentAnim = "";
    }

    public void ShowVisualizer()
    {
        // The "Empty" state replaces whatever display animation was playing before the visualizer
        // is enabled.
        displayAnimator?.Play("Empty");
        if (musicVisualizer != null) musicVisualizer.Enabled = true;
    }

    public void HideVisualizer()
    {
        if (musicVisualizer != null) musicVisualizer.Enabled = false;
    }

    public void PlayVisualAnim(string anim) => displayAnimator?.Play(anim, -1, 0f);

    public void VisualizerEvent(TolviEvent? ev)
    {
        if (ev == null) return;
        if (!ev.disableDisplay)
        {
            ShowVisualizer();
            return;
        }
        HideVisualizer();
        PlayVisualAnim(ev.displayAnimation);
    }

    public override void HandleEvent(int track, string name)
    {
        // The first entry matching in any letter case wins; with no match, null is passed and the
        // display stays as it is.
        VisualizerEvent(displayEvents.FirstOrDefault(e => string.Equals(e.skeletonEvent, name, StringComparison.OrdinalIgnoreCase)));
        JumpEvents(name);
        if (test) GameUtilities.DebugText($"[{track}] - {name}", Color.Red, new Vector3(5f, 4f, 10f));
    }

    public override void StartEvent(int track, string name)
    {
        HoldBlinkAndTurn(name);
        if (name.ToLowerInvariant().StartsWith("hit", StringComparison.Ordinal)) ClearOverlaysToSetup();
        else if (resetOnAnimation.Contains(name)) ResetSetup();
        if (test) GameUtilities.DebugText($"[{track}] - {name}", Color.Green, new Vector3(0f, 4f, 10f));
    }

    public override void EndEvent(int track, string name)
    {
        // Prefix tests use the lowered name, so "Hit_Front" clears hit, while
        // resetDisplayOnAnimation below is matched against the name as given, case included.
        var lower = name.ToLowerInvariant();
        if (lower.StartsWith("jump", StringComparison.Ordinal))
        {
            GameUtilities.engine?.JumpHit(false);
            jump = false;
        }
        else if (lower.StartsWith("hit", StringComparison.Ordinal)) hit = false;
        else if (lower.StartsWith("fall", StringComparison.Ordinal) && test) fall = false;
        SetupPoseAfter(track, lower);
        if (test) GameUtilities.DebugText($"[{track}] - {lower}", Color.Red, new Vector3(5f, 4f, 10f));
        if (resetDisplayOnAnimation.Contains(name)) ShowVisualizer();
    }
}
