using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// A single rider on five tracks: wind, movement, blink and two overlays. Every reaction is drawn at random from
/// a list, so the rider varies its moves. The two characters built on it differ only in the points they override.
/// </summary>
public abstract class RiderAnimator : CharacterAnimator
{
    public string windAnimation = "";
    public string idleAnimation = "";
    public string leftBeginAnimation = "";
    public string rightBeginAnimation = "";
    public string leftAnimation = "";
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
    public List<string> preventBlinkAnims = new();

    protected float preventBlinkTime;
    protected bool preventFaster = true;
    private bool _subscribed;

    public bool PreventFaster => preventFaster;
    public bool PreventBlink => LevelTime > preventBlinkTime;
    protected static float LevelTime => (float)Time.TimeSinceLevelLoad;

    protected override void Start()
    {
        BaseSetup();
        GameUtilities.characterAnimator = this;
        SetAnimation(RiderTrack.Wind, windAnimation, true);
        SetAnimation(RiderTrack.Movement, idleAnimation, true);
        StartCoroutine(BlinkLoop());
        StartCoroutine(FasterLoop());
        if (skeletonAnimation != null && !_subscribed)
        {
            skeletonAnimation.EventReached += HandleEvent;
            skeletonAnimation.AnimationEnded += EndEvent;
            skeletonAnimation.AnimationStarted += StartEvent;
            _subscribed = true;
        }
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

    public virtual void SetAnimation(RiderTrack track, string? anim, bool loop)
    {
        if (!string.IsNullOrEmpty(anim)) SetAnimation((int)track, anim, loop);
    }

    public virtual void QueueAnimation(RiderTrack track, string? anim, bool loop, float delay)
    {
        if (!string.IsNullOrEmpty(anim)) QueueAnimation((int)track, anim, loop, delay);
    }

    protected void Clear(RiderTrack track) => skeletonAnimation?.ClearTrack((int)track);

    /// <summary>The blink to play this time.</summary>
    protected virtual string? PickBlink() => RandomElement(blink);

    // The hold is honoured here too: a blink only once the level time is past the hold.
    private IEnumerator BlinkLoop()
    {
        while (true)
        {
            Blink();
            yield return new WaitForSeconds(3.5f + (float)random.NextDouble() * 2f);
        }
    }

    private IEnumerator FasterLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(8f + (float)random.NextDouble() * 4f);
            if (currentAnim == idleAnimation) Faster();
        }
    }

    public void WindAnimation() => SetAnimation(RiderTrack.Wind, windAnimation, true);

    public void Blink()
    {
        if (PreventBlink && blink.Length > 0) SetAnimation(RiderTrack.Blink, PickBlink(), false);
    }

    public void PreventBlinkFunc(float time) => preventBlinkTime = LevelTime + time;

    public void LookAround() => SetAnimation(RiderTrack.Extra2, RandomElement(lookAround), false);

    public IEnumerator WaitSetAnimation(RiderTrack track, string anim, bool loop, float wait)
    {
        yield return new WaitForSeconds(wait);
        SetAnimation((int)track, anim, loop);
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
        SetAnimation(RiderTrack.Movement, RandomElement(left ? fallLeftAnimation : fallRightAnimation), false);
        currentAnim = "";
    }

    public override void Hit(bool front)
    {
        hit = true;
        SetAnimation(RiderTrack.Movement, RandomElement(front ? hitFrontAnimation : hitBackAnimation), false);
        currentAnim = "";
    }

    public override void Jump()
    {
        SetAnimation(RiderTrack.Movement, RandomElement(jumpAnimation), false);
        QueueAnimation(RiderTrack.Movement, idleAnimation, true, 0f);
        jump = true;
        currentAnim = "";
    }

    public override void Reset()
    {
        fall = jump = hit = false;
        skeletonAnimation?.ClearTracks();
        SetAnimation(RiderTrack.Wind, windAnimation, true);
        SetAnimation(RiderTrack.Movement, idleAnimation, true);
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
        var anim = RandomElement(list);
        GameUtilities.engine?.PlaySound(sound);
        SetAnimation(RiderTrack.Extra2, anim, false);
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
        SetAnimation(RiderTrack.Movement, target, true);
        if (follow.Length > 0) QueueAnimation(RiderTrack.Movement, follow, true, 0f);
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
        var anim = RandomElement(list);
        GameUtilities.engine?.PlaySound(sound);
        SetAnimation(RiderTrack.Extra2, anim, false);
    }

    public override void LookEachOther()
    {
        GameUtilities.engine?.PlaySound("LookEachother");
        SetAnimation(RiderTrack.Extra1, RandomElement(lookEachOther), false);
    }

    public override void Faster()
    {
        if (preventFaster)
        {
            QueueAnimation(RiderTrack.Movement, idleAnimation, true, 0f);
            return;
        }
        SetAnimation(RiderTrack.Movement, RandomElement(faster), false);
        GameUtilities.engine?.PlaySound("Faster");
        currentAnim = idleAnimation;
        QueueAnimation(RiderTrack.Movement, idleAnimation, true, 0f);
    }

    public abstract void HandleEvent(int track, string name);
    public abstract void StartEvent(int track, string name);
    public abstract void EndEvent(int track, string name);

    /// <summary>The airborne window between the two jump events; names compare exactly.</summary>
    protected void JumpEvents(string name)
    {
        if (name == jumpEventStart) GameUtilities.engine?.JumpHit(true);
        else if (name == jumpEventEnd) GameUtilities.engine?.JumpHit(false);
    }

    protected void HoldBlinkAndTurn(string name)
    {
        if (preventBlinkAnims.Contains(name)) preventBlinkTime = LevelTime + 1f;
        if (name == leftBeginAnimation || name == rightBeginAnimation) Blink();
    }

    protected void ClearOverlaysToSetup()
    {
        Clear(RiderTrack.Blink);
        Clear(RiderTrack.Extra1);
        Clear(RiderTrack.Extra2);
        ResetSetup();
    }

    /// <summary>Overlays and the movement's one-shot bursts leave the skeleton in its setup pose when they end.</summary>
    protected void SetupPoseAfter(int track, string name)
    {
        if (name.StartsWith("blink", StringComparison.Ordinal)) return;
        if (track != (int)RiderTrack.Movement || name.StartsWith("faster", StringComparison.Ordinal)
            || name.StartsWith("jump", StringComparison.Ordinal))
            ResetSetup();
    }
}
