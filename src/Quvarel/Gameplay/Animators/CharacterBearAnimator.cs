using Quvarel.Gameplay.Core;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// The simplest playable character: the base jump opens the airborne window at once, the skeleton's events bound
/// it, and a smash ending on any track cuts the jump short.
/// </summary>
public class CharacterBearAnimator : CharacterAnimator
{
    private bool _subscribed;

    protected override void Start()
    {
        BaseSetup();
        GameUtilities.characterAnimator = this;
        if (skeletonAnimation == null || _subscribed) return;
        skeletonAnimation.EventReached += HandleEvent;
        skeletonAnimation.AnimationEnded += EndEvent;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (skeletonAnimation != null && _subscribed)
        {
            skeletonAnimation.EventReached -= HandleEvent;
            skeletonAnimation.AnimationEnded -= EndEvent;
        }
        if (GameUtilities.characterAnimator == this) GameUtilities.characterAnimator = null;
    }

    public void HandleEvent(int track, string name)
    {
        if (name == "jumpEventStart") GameUtilities.engine?.JumpHit(true);
        else if (name == "Jump_end") GameUtilities.engine?.JumpHit(false);
    }

    public void EndEvent(int track, string name)
    {
        if (name.StartsWith("smash", StringComparison.Ordinal) && GameUtilities.engine is { } engine)
        {
            engine.isJumping = false;
            engine.JumpHit(false);
        }
        ResetSetup();
    }
}
