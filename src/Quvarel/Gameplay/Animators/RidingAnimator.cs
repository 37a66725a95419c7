using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// What the riding characters share: wind and movement tracks, leaning by speed, falls, hits and jumps drawn at
/// random from lists, warnings and stars on a reaction track, and the idle flourish. The characters differ in
/// their track numbers, their blinks and how they react to skeleton events.
/// </summary>
public abstract class RidingAnimator : CharacterAnimator
{
    public string idleAnimation = "";
    public string leftBeginAnimation = "";
    public string leftAnimation = "";
    public string rightBeginAnimation = "";
    public string rightAnimation = "";
    public string[] fallLeftAnimation = [];
    public string[] fallRightAnimation = [];
    public string[] hitBackAnimation = [];
    public string[] hitFrontAnimation = [];
    public string[] jumpAnimation = [];
    public string[] blink = [];
    public string[] faster = [];
    public string[] showStarL = [];
    public string[] showStarC = [];
    public string[] showStarR = [];
    public string[] warnL = [];
    public string[] warnF = [];
    public string[] warnB = [];
    public string[] warnR = [];
    public string[] lookAround = [];
    public string[] lookEachOther = [];

    public string currentAnim = "";
    public string jumpEventStart = "Jump start";
    public string jumpEventEnd = "Jump End";
    public bool jump, hit, fall;
    public bool preventFaster = true;

    private readonly int _windTrack, _movementTrack, _reactionTrack, _lookTrack;
    private bool _subscribed;

    protected RidingAnimator(int windTrack, int movementTrack, int reactionTrack, int lookTrack)
    {
        (_windTrack, _movementTrack, _reactionTrack, _lookTrack) = (windTrack, movementTrack, reactionTrack, lookTrack);
    }

    protected static float LevelTime => (float)Time.TimeSinceLevelLoad;

    /// <summary>The looping wind animation on the wind track.</summary>
    protected abstract string WindClip { get; }

    /// <summary>Whether a reset puts the wind and the idle back at once.</summary>
    protected virtual bool RidesAfterReset => true;

    /// <summary>Whether the flourish may play now; otherwise only the idle is queued.</summary>
    protected virtual bool MayFlourish => !preventFaster;

    // The characters disagree on a missing animation: one skips it, the other lets the skeleton log it.
    protected abstract void Play(int track, string? name, bool loop);
    protected abstract void Queue(int track, string? name, bool loop, float delay);

    public abstract void HandleEvent(int track, string name);
    public abstract void StartEvent(int track, string name);
    public abstract void EndEvent(int track, string name);

    /// <summary>Set-up, registration and the idle ride in the wind, before any timers start.</summary>
    protected void StartRiding()
    {
        BaseSetup();
        GameUtilities.characterAnimator = this;
        Play(_windTrack, WindClip, true);
        Play(_movementTrack, idleAnimation, true);
    }

    protected void SubscribeToSkeleton()
    {
        if (skeletonAnimation == null || _subscribed) return;
        skeletonAnimation.EventReached += HandleEvent;
        skeletonAnimation.AnimationEnded += EndEvent;
        skeletonAnimation.AnimationStarted += StartEvent;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (skeletonAnimation != null && _subscribed)
        {
            skeletonAnimation.EventReached -= HandleEvent;
            skeletonAnimation.AnimationEnded -= EndEvent;
            skeletonAnimation.AnimationStarted -= StartEvent;
            _subscribed = false;
        }
        if (GameUtilities.characterAnimator == this) GameUtilities.characterAnimator = null;
    }

    protected void ClearTrack(int track) => skeletonAnimation?.ClearTrack(track);

    // The blink itself checks the hold, so a held rider just skips this round.
    protected IEnumerator BlinkLoop(Action blinkOnce)
    {
        var wait = new WaitForSeconds(0f);
        while (true)
        {
            blinkOnce();
            wait.Seconds = 3.5f + (float)random.NextDouble() * 2f;
            yield return wait;
        }
    }

    protected IEnumerator FasterLoop()
    {
        var wait = new WaitForSeconds(0f);
        while (true)
        {
            wait.Seconds = 8f + (float)random.NextDouble() * 4f;
            yield return wait;
            if (currentAnim == idleAnimation) Faster();
        }
    }

    public IEnumerator DebugHit()
    {
        GameUtilities.DebugText("InvulStart", Color.Green, new Vector3(-5f, 4f, 10f));
        yield return new WaitForSeconds(1f);
        GameUtilities.DebugText("InvulEnd", Color.Red, new Vector3(-5f, 4f, 10f));
    }

    public override void Fall(bool left)
    {
        fall = true;
        Play(_movementTrack, RandomElement(left ? fallLeftAnimation : fallRightAnimation), false);
        currentAnim = "";
    }

    public override void Hit(bool front)
    {
        hit = true;
        Play(_movementTrack, RandomElement(front ? hitFrontAnimation : hitBackAnimation), false);
        currentAnim = "";
    }

    public override void Jump()
    {
        Play(_movementTrack, RandomElement(jumpAnimation), false);
        Queue(_movementTrack, idleAnimation, true, 0f);
        jump = true;
        currentAnim = "";
    }

    public override void Reset()
    {
        fall = jump = hit = false;
        skeletonAnimation?.ClearTracks();
        if (RidesAfterReset)
        {
            Play(_windTrack, WindClip, true);
            Play(_movementTrack, idleAnimation, true);
        }
        preventFaster = true;
    }

    public override void ShowStar(WarningSide side)
    {
        var (sound, list) = side switch
        {
            WarningSide.Right => ("ShowStarRight", showStarR),
            WarningSide.Left => ("ShowStarLeft", showStarL),
            _ => ("ShowStarCenter", showStarC),
        };
        GameUtilities.engine?.PlaySound(sound);
        Play(_reactionTrack, RandomElement(list), false);
    }

    public override void StartGameplay()
    {
        preventFaster = false;
        Faster();
    }

    public override void UpdateSpeed(float speed)
    {
        if (fall || hit || jump) return;
        string target, follow = "";
        if (Math.Abs(speed) <= 0.25f) target = idleAnimation;
        else if (speed < 0f) (target, follow) = (leftBeginAnimation, leftAnimation);
        else (target, follow) = (rightBeginAnimation, rightAnimation);
        if (target == currentAnim) return;
        Play(_movementTrack, target, true);
        if (follow.Length > 0) Queue(_movementTrack, follow, true, 0f);
        currentAnim = target;
    }

    public override void WarnSide(WarningSide side)
    {
        var (sound, list) = side switch
        {
            WarningSide.Left => ("WarningLeft", warnL),
            WarningSide.Right => ("WarningRight", warnR),
            WarningSide.Back => ("WarningBack", warnB),
            _ => ("WarningFront", warnF),
        };
        GameUtilities.engine?.PlaySound(sound);
        Play(_reactionTrack, RandomElement(list), false);
    }

    public override void LookEachOther()
    {
        GameUtilities.engine?.PlaySound("LookEachother");
        Play(_lookTrack, RandomElement(lookEachOther), false);
    }

    public override void Faster()
    {
        // The camera coming back from a level's zoom calls this at any moment: a burst must not cut a jump short,
        // which would close the airborne window over the obstacle being jumped. The jump queues the idle itself.
        if (jump) return;
        if (MayFlourish)
        {
            Play(_movementTrack, RandomElement(faster), false);
            GameUtilities.engine?.PlaySound("Faster");
            currentAnim = idleAnimation;
        }
        Queue(_movementTrack, idleAnimation, true, 0f);
    }

    public void LookAround() => Play(_reactionTrack, RandomElement(lookAround), false);

    /// <summary>The airborne window between the two jump events; names compare exactly.</summary>
    protected void JumpEvents(string name)
    {
        if (name == jumpEventStart) GameUtilities.engine?.JumpHit(true);
        else if (name == jumpEventEnd) GameUtilities.engine?.JumpHit(false);
    }

    /// <summary>Overlays and the movement's one-shot bursts leave the skeleton in its setup pose when they end.</summary>
    protected void SetupPoseAfter(int track, string name, string blinkPrefix = "blink", string fasterPrefix = "faster", string jumpPrefix = "jump")
    {
        if (name.StartsWith(blinkPrefix, StringComparison.Ordinal)) return;
        if (track != _movementTrack || name.StartsWith(fasterPrefix, StringComparison.Ordinal)
            || name.StartsWith(jumpPrefix, StringComparison.Ordinal))
            ResetSetup();
    }
}
