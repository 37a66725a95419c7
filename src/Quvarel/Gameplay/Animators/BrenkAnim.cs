using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// The riding pair's animator: Brenk steers, Ilme rides along, warns and reacts. Seven skeleton tracks play at once;
/// the jump animation's two events bound the level's airborne window.
/// </summary>
public class BrenkAnim : CharacterAnimator
{
    public enum AnimationTrack
    {
        Wind = 0,
        Movement = 1,
        Ilme = 2,
        BlinkBrenk = 3,
        BlinkIlme = 4,
        Extra1 = 5,
        Extra2 = 6,
    }

    public static BrenkAnim? Instance { get; private set; }

    public string windAnimationClothes = "";
    public string windAnimationHair = "";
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
    public string[] ilmeFaster = [];
    public string ilmeReward = "";
    public List<string> preventBlinkIlmeAnims = new();
    public List<string> preventBlinkVettoAnims = new();

    public string jumpEventStart = "Jump start";
    public string jumpEventEnd = "Jump End";
    public string jumpString = "jump";
    public string hitString = "hit_";
    public string fasterString = "faster";
    public string blinkString = "blink";
    public string fallString = "fall_";

    public string currentAnim = "";
    public bool jump, hit, fall;
    public float preventBlinkIlmeTime, preventBlinkVettoTime;
    public bool preventFaster = true;
    public bool shop;
    public bool test;

    private bool _subscribed;

    public bool PreventBlinkIlme => (float)Time.TimeSinceLevelLoad > preventBlinkIlmeTime;
    public bool PreventBlinkBrenk => (float)Time.TimeSinceLevelLoad > preventBlinkVettoTime;

    protected override void Start()
    {
        BaseSetup();
        GameUtilities.characterAnimator = this;
        Instance = this;
        SetAnimation(AnimationTrack.Wind, windAnimationClothes, true);
        SetAnimation(AnimationTrack.Movement, idleAnimation, true);
        if (shop) return;
        if (test) preventFaster = false;
        else
        {
            StartCoroutine(BlinkLoop(false));
            StartCoroutine(BlinkLoop(true));
            StartCoroutine(FasterLoop());
        }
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
        if (Instance == this) Instance = null;
    }

    public void SetAnimation(AnimationTrack track, string name, bool loop) => SetAnimation((int)track, name, loop);

    public void QueueAnimation(AnimationTrack track, string name, bool loop, float delay) => QueueAnimation((int)track, name, loop, delay);

    private void Clear(AnimationTrack track) => skeletonAnimation?.ClearTrack((int)track);

    private IEnumerator BlinkLoop(bool brenk)
    {
        while (true)
        {
            Blink(brenk);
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

    public override void Fall(bool left)
    {
        fall = true;
        SetAnimation(AnimationTrack.Movement, RandomElement(left ? fallLeftAnimation : fallRightAnimation) ?? "", false);
        currentAnim = "";
    }

    public override void Hit(bool front)
    {
        hit = true;
        SetAnimation(AnimationTrack.Movement, RandomElement(front ? hitFrontAnimation : hitBackAnimation) ?? "", false);
        currentAnim = "";
        if (test)
        {
            GameUtilities.engine?.PlaySound("Hit" + (front ? "Front" : "Back"));
            StartCoroutine(DebugHit());
        }
    }

    private IEnumerator DebugHit()
    {
        GameUtilities.DebugText("InvulStart", Color.Green, new Vector3(-5f, 4f, 10f));
        yield return new WaitForSeconds(1f);
        GameUtilities.DebugText("InvulEnd", Color.Red, new Vector3(-5f, 4f, 10f));
    }

    public override void Jump()
    {
        SetAnimation(AnimationTrack.Movement, RandomElement(jumpAnimation) ?? "", false);
        QueueAnimation(AnimationTrack.Movement, idleAnimation, true, 0f);
        jump = true;
        currentAnim = "";
    }

    public override void Reset()
    {
        fall = jump = hit = false;
        skeletonAnimation?.ClearTracks();
        if (!test)
        {
            SetAnimation(AnimationTrack.Wind, windAnimationClothes, true);
            SetAnimation(AnimationTrack.Movement, idleAnimation, true);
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
        SetAnimation(AnimationTrack.Ilme, RandomElement(list) ?? "", false);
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
        SetAnimation(AnimationTrack.Movement, target, true);
        if (follow.Length > 0) QueueAnimation(AnimationTrack.Movement, follow, true, 0f);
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
        SetAnimation(AnimationTrack.Ilme, RandomElement(list) ?? "", false);
    }

    public override void LookEachOther()
    {
        GameUtilities.engine?.PlaySound("LookEachother");
        SetAnimation(AnimationTrack.Extra1, RandomElement(lookEachOther) ?? "", false);
    }

    public override void RewardAnimation() => SetAnimation(AnimationTrack.Ilme, ilmeReward, false);

    public override void Faster()
    {
        if (!preventFaster && PreventBlinkIlme)
        {
            SetAnimation(AnimationTrack.Movement, RandomElement(faster) ?? "", false);
            GameUtilities.engine?.PlaySound("Faster");
            currentAnim = idleAnimation;
        }
        QueueAnimation(AnimationTrack.Movement, idleAnimation, true, 0f);
    }

    public override void IlmeIdleAnimation()
    {
        if (!PreventBlinkIlme) return;
        var r = random.Next(100);
        if (r < 40) LookAround();
        else if (r < 75) LookEachOther();
        else IlmeFaster();
    }

    public void LookAround() => SetAnimation(AnimationTrack.Ilme, RandomElement(lookAround) ?? "", false);

    public void IlmeFaster() => SetAnimation(AnimationTrack.Ilme, RandomElement(ilmeFaster) ?? "", false);

    public void WindAnimationClothes() => SetAnimation(AnimationTrack.Wind, windAnimationClothes, true);

    public void WindAnimationHair() => SetAnimation(AnimationTrack.Extra2, windAnimationHair, true);

    public void Blink(bool brenk)
    {
        if (brenk)
        {
            if (PreventBlinkBrenk && blink.Length > 1) SetAnimation(AnimationTrack.BlinkBrenk, blink[1], false);
        }
        else if (PreventBlinkIlme && blink.Length > 0) SetAnimation(AnimationTrack.BlinkIlme, blink[0], false);
    }

    public void PreventBlink(bool brenk, float time)
    {
        if (brenk) preventBlinkVettoTime = (float)Time.TimeSinceLevelLoad + time;
        else preventBlinkIlmeTime = (float)Time.TimeSinceLevelLoad + time;
    }

    public void StartEvent(int track, string name)
    {
        var now = (float)Time.TimeSinceLevelLoad;
        if (preventBlinkIlmeAnims.Contains(name)) preventBlinkIlmeTime = now + 1.5f;
        if (preventBlinkVettoAnims.Contains(name)) preventBlinkVettoTime = now + 1.5f;
        if (name == leftBeginAnimation || name == rightBeginAnimation)
        {
            Blink(true);
            Blink(false);
        }
        if (jumpAnimation.Length > 1 && name == jumpAnimation[1])
        {
            Clear(AnimationTrack.Wind);
            StartCoroutine(RestartWind());
        }
        if (name.StartsWith(hitString, StringComparison.Ordinal))
        {
            Clear(AnimationTrack.BlinkIlme);
            Clear(AnimationTrack.BlinkBrenk);
            Clear(AnimationTrack.Extra1);
            Clear(AnimationTrack.Extra2);
            Clear(AnimationTrack.Ilme);
            ResetSetup();
        }
        if (test) GameUtilities.DebugText($"[{track}] - {name}", Color.Green, new Vector3(0f, 4f, 10f));
    }

    private IEnumerator RestartWind()
    {
        yield return new WaitForSeconds(0.8f);
        SetAnimation(AnimationTrack.Wind, windAnimationClothes, true);
    }

    public void HandleEvent(int track, string name)
    {
        if (test)
        {
            GameUtilities.DebugText($"[{track}] - {name}", Color.Red, new Vector3(5f, 4f, 10f));
            return;
        }
        if (name == jumpEventStart) GameUtilities.engine?.JumpHit(true);
        else if (name == jumpEventEnd) GameUtilities.engine?.JumpHit(false);
    }

    public void EndEvent(int track, string name)
    {
        if (name.StartsWith(jumpString, StringComparison.Ordinal))
        {
            if (!test) GameUtilities.engine?.JumpHit(false);
            jump = false;
        }
        if (name.StartsWith(hitString, StringComparison.Ordinal)) hit = false;
        if (test && name.StartsWith(fallString, StringComparison.Ordinal)) fall = false;
        if (name.StartsWith(blinkString, StringComparison.Ordinal)) return;
        if (track != (int)AnimationTrack.Movement || name.StartsWith(fasterString, StringComparison.Ordinal)
            || name.StartsWith(jumpString, StringComparison.Ordinal))
            ResetSetup();
    }
}
