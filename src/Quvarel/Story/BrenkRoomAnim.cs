/*
 * Plays named animations on one skeleton and keeps the arm pose and the idle loop in step.
 * Requests go through SetAnimation, which replaces what plays, or QueueAnimation, which appends;
 * while the skeleton has no state, both hand the request to a WhenReady coroutine. Animation
 * starts come back through OnStart, which updates armStatus and queues the matching idle, so ArmUp
 * and ArmDown need no follow-up call. Start publishes Instance, subscribes and begins the blink
 * loop; Sleep stops that loop together with the pending waits.
 */
using System.Collections;
using Quvarel.Core;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Engine;

namespace Quvarel.Story;

/// <summary>
/// The hero lying in his room in the main hub: asleep while a level is launched, waking up on the way back from a
/// level, idling with the arm up or down, blinking now and then. Calls made before the skeleton exists wait for it.
/// </summary>
public sealed class BrenkRoomAnim : Behaviour
{
    public enum AnimationTrack
    {
        /// <summary>
        /// The numbers are cast straight to the skeleton's track index, so changing one moves its
        /// animations to another track.
        /// </summary>
        MainAnimation = 0,
        Arm = 1,
        Blink = 2,
    }

    public static BrenkRoomAnim? Instance { get; private set; }

    public SkeletonAnimation? skeletonAnimation;
    public string idleAnimationUp = "room_idle_up";
    public string idleAnimationDown = "room_idle_down";
    public string sleepAnimation = "room_sleep";
    public string wakeAnimation = "room_wake";
    public string layDownAnimation = "room_lay_down";
    public string armUpAnimation = "room_arm_up";
    public string armDownAnimation = "room_arm_down";
    public string blinkAnimation = "blink";
    public string handMoveAnimation = "room_hand_tap";
    /// <summary>
    /// Picks the idle in IdleAnimation. It changes when an arm animation starts, not when ArmUp or
    /// ArmDown is called, and WakeUp sets it to true.
    /// </summary>
    public bool armStatus;
    public Random random = Random.Shared;

    /// <summary>The calls received, oldest first (the hub's flow can be followed in tests).</summary>
    public List<string> calls { get; } = new();

    private bool _listening;

    private bool Ready => skeletonAnimation?.State != null;

    protected override void Start()
    {
        Instance = this;
        Listen();
        StartCoroutine(BlinkLoop());
    }

    protected override void OnDestroy()
    {
        // A later instance may already have replaced this one; clearing without the check would
        // wipe its reference.
        if (Instance == this) Instance = null;
        if (_listening && skeletonAnimation != null) skeletonAnimation.AnimationStarted -= OnStart;
    }

    private void Listen()
    {
        // The flag allows one subscription per instance: a second would run OnStart twice and
        // queue the idle twice. With no skeleton component yet it stays false, and WhenReady tries
        // again.
        if (_listening || skeletonAnimation == null) return;
        skeletonAnimation.AnimationStarted += OnStart;
        _listening = true;
    }

    // After raising or lowering the arm, the matching idle follows.
    private void OnStart(int track, string name)
    {
        if (name == armUpAnimation)
        {
            armStatus = true;
            IdleAnimation();
        }
        else if (name == armDownAnimation)
        {
            armStatus = false;
            IdleAnimation();
        }
    }

    public void SetAnimation(AnimationTrack track, string anim, bool loop)
    {
        if (Ready) skeletonAnimation!.SetAnimation((int)track, anim, loop);
        else StartCoroutine(WhenReady(() => skeletonAnimation!.SetAnimation((int)track, anim, loop)));
    }

    public void QueueAnimation(AnimationTrack track, string anim, bool loop, float delay)
    {
        if (Ready) skeletonAnimation!.AddAnimation((int)track, anim, loop, delay);
        else StartCoroutine(WhenReady(() => skeletonAnimation!.AddAnimation((int)track, anim, loop, delay)));
    }

    private IEnumerator WhenReady(Action play)
    {
        while (!Ready) yield return null;
        // Subscribes before playing, so that the start of an arm animation played here reaches
        // OnStart.
        Listen();
        play();
    }

    public void IdleAnimation() => QueueAnimation(AnimationTrack.MainAnimation, armStatus ? idleAnimationUp : idleAnimationDown, true, 0f);

    public void LayDown(bool queueIdle)
    {
        calls.Add("LayDown(" + queueIdle + ")");
        if (!Ready)
        {
            StartCoroutine(WhenReady(() => LayDown(true)));
            return;
        }
        SetAnimation(AnimationTrack.MainAnimation, layDownAnimation, false);
        if (queueIdle) IdleAnimation();
    }

    /// <summary>Asleep for the launch: no more blinks.</summary>
    public void Sleep()
    {
        calls.Add("Sleep");
        // Ends the blink loop, a wake-up in progress and requests still waiting for the skeleton.
        // It has to come before SetAnimation, whose own wait would otherwise be stopped too and
        // the sleep lost.
        StopAllCoroutines();
        skeletonAnimation?.ClearTrack((int)AnimationTrack.Blink);
        SetAnimation(AnimationTrack.MainAnimation, sleepAnimation, false);
    }

    public void LevelExit(bool full)
    {
        calls.Add("LevelExit(" + full + ")");
        StartCoroutine(WakeUp(full));
    }

    private IEnumerator WakeUp(bool full)
    {
        SetAnimation(AnimationTrack.MainAnimation, wakeAnimation, false);
        yield return null;
        // At quarter speed for 2 seconds the skeleton advances about 0.5 seconds of animation
        // before normal speed returns.
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 0.25f;
        yield return new WaitForSeconds(2f);
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
        // Set by hand because no arm-up animation plays here; IdleAnimation reads it next and so
        // queues the raised idle.
        armStatus = true;
        IdleAnimation();
        // When this arm-down starts, OnStart turns armStatus false and queues the lowered idle
        // behind it.
        if (!full) QueueAnimation(AnimationTrack.MainAnimation, armDownAnimation, false, 0f);
    }

    public void Wake() => SetAnimation(AnimationTrack.MainAnimation, wakeAnimation, false);
    public void ArmUp() => SetAnimation(AnimationTrack.MainAnimation, armUpAnimation, false);
    public void ArmDown() => SetAnimation(AnimationTrack.MainAnimation, armDownAnimation, false);
    public void Blink() => SetAnimation(AnimationTrack.Blink, blinkAnimation, false);
    public void HandTap() => QueueAnimation(AnimationTrack.MainAnimation, handMoveAnimation, false, 0f);
    public void ResetSetup() => skeletonAnimation?.SetToSetupPose();

    /// <summary>The hub's animation events by name ("arm_up", "wake", "blink", "hand_tap", ...).</summary>
    public void PlayAnimation(string name)
    {
        calls.Add("PlayAnimation(" + name + ")");
        switch (name)
        {
            case "arm_up": ArmUp(); break;
            case "arm_down": ArmDown(); break;
            case "wake": Wake(); break;
            case "blink": Blink(); break;
            case "hand_tap": HandTap(); break;
            case "sleep": Sleep(); break;
            case "lay_down": LayDown(true); break;
            default: Logger.LogWarning("Room character: no animation " + name); break;
        }
    }

    private IEnumerator BlinkLoop()
    {
        while (true)
        {
            // Waits from 4 to 8 seconds: a draw of 0.5 gives 4 + 0.5 * 4 = 6. The wait comes
            // first, so the loop does not open with a blink.
            yield return new WaitForSeconds(4f + (float)random.NextDouble() * 4f);
            Blink();
        }
    }
}
