/*
 * Reacts to skeleton callbacks by clip name: events go to JumpEvents, starting clips hold the
 * blink or clear overlays, and ending clips release the jump and hit flags.
 */
namespace Quvarel.Gameplay.Animators;

/// <summary>The crossover rider: the five-track design without a display, and with always the same blink.</summary>
public class CharacterPorvekAnimator : RiderAnimator
{
    public string reward = "";

    /// <summary>
    /// Null when no blink clip is set.
    /// </summary>
    protected override string? PickBlink() => blink.Length > 0 ? blink[0] : null;

    public override void RewardAnimation() => SetAnimation(RiderTrack.Extra2, reward, false);

    public override void HandleEvent(int track, string name) => JumpEvents(name);

    public override void StartEvent(int track, string name)
    {
        HoldBlinkAndTurn(name);
        if (name.StartsWith("hit_", StringComparison.Ordinal)) ClearOverlaysToSetup();
    }

    public override void EndEvent(int track, string name)
    {
        if (name.StartsWith("jump", StringComparison.Ordinal))
        {
            // Closes the airborne window at the clip's end, even if no skeleton event did so
            // earlier.
            Quvarel.Gameplay.Core.GameUtilities.engine?.JumpHit(false);
            jump = false;
        }
        else if (name.StartsWith("hit_", StringComparison.Ordinal)) hit = false;
        SetupPoseAfter(track, name);
    }
}
