/*
 * Plays the riding pair on seven parallel skeleton tracks and turns the skeleton's callbacks into
 * level state. Start launches the blink and flourish loops and subscribes to the skeleton;
 * StartEvent, HandleEvent and EndEvent then react to clips by name prefix. The two hold times,
 * measured in LevelTime, are shared state: StartEvent and PreventBlink set them, while blinks,
 * flourishes and Ilme's idle moves check them first. The shop and test flags cut parts of this
 * flow away.
 */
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
public class BrenkAnim : RidingAnimator
{
    /// <summary>
    /// The numbers are the skeleton's track indices, cast straight to int in every call, so
    /// renumbering moves clips to other tracks.
    /// </summary>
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
    public string[] ilmeFaster = [];
    public string ilmeReward = "";
    public List<string> preventBlinkIlmeAnims = new();
    public List<string> preventBlinkVettoAnims = new();

    public string jumpString = "jump";
    public string hitString = "hit_";
    public string fasterString = "faster";
    public string blinkString = "blink";
    public string fallString = "fall_";

    /// <summary>
    /// LevelTime values up to which each rider's face is held; the Vetto one governs Brenk's blink.
    /// </summary>
    public float preventBlinkIlmeTime, preventBlinkVettoTime;
    public bool shop;
    public bool test;

    public BrenkAnim() : base((int)AnimationTrack.Wind, (int)AnimationTrack.Movement, (int)AnimationTrack.Ilme, (int)AnimationTrack.Extra1) { }

    /// <summary>
    /// True once the hold has run out, so true permits a blink: with a hold until 11.5, it is false
    /// at 11.5 and true just after.
    /// </summary>
    public bool PreventBlinkIlme => LevelTime > preventBlinkIlmeTime;
    public bool PreventBlinkBrenk => LevelTime > preventBlinkVettoTime;

    protected override string WindClip => windAnimationClothes;

    // The test rig drives the tracks itself.
    protected override bool RidesAfterReset => !test;

    // No flourish while Ilme is held in another move.
    protected override bool MayFlourish => base.MayFlourish && PreventBlinkIlme;

    protected override void Start()
    {
        StartRiding();
        // Set before the shop check, so a shop figure takes over Instance as well, but gets no
        // loops and no subscription here.
        Instance = this;
        if (shop) return;
        if (test) preventFaster = false;
        else
        {
            StartCoroutine(BlinkLoop(() => Blink(false)));
            StartCoroutine(BlinkLoop(() => Blink(true)));
            StartCoroutine(FasterLoop());
        }
        SubscribeToSkeleton();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A newer animator may already have taken Instance; only the current holder clears it.
        if (Instance == this) Instance = null;
    }

    protected override void Play(int track, string? name, bool loop) => SetAnimation(track, name ?? "", loop);

    protected override void Queue(int track, string? name, bool loop, float delay) => QueueAnimation(track, name ?? "", loop, delay);

    public void SetAnimation(AnimationTrack track, string name, bool loop) => SetAnimation((int)track, name, loop);

    public void QueueAnimation(AnimationTrack track, string name, bool loop, float delay) => QueueAnimation((int)track, name, loop, delay);

    private void Clear(AnimationTrack track) => ClearTrack((int)track);

    public override void Hit(bool front)
    {
        base.Hit(front);
        if (test)
        {
            // The test rig makes the hit sound here and lets DebugHit run the rest.
            GameUtilities.engine?.PlaySound("Hit" + (front ? "Front" : "Back"));
            StartCoroutine(DebugHit());
        }
    }

    public override void RewardAnimation() => SetAnimation(AnimationTrack.Ilme, ilmeReward, false);

    public override void IlmeIdleAnimation()
    {
        if (!PreventBlinkIlme) return;
        // Rolls 0 to 99: below 40 looks around, 40 to 74 looks at each other, 75 and up plays a
        // faster move, so 40, 35 and 25 percent.
        var r = random.Next(100);
        if (r < 40) LookAround();
        else if (r < 75) LookEachOther();
        else IlmeFaster();
    }

    public void IlmeFaster() => SetAnimation(AnimationTrack.Ilme, RandomElement(ilmeFaster) ?? "", false);

    public void WindAnimationClothes() => SetAnimation(AnimationTrack.Wind, windAnimationClothes, true);

    public void WindAnimationHair() => SetAnimation(AnimationTrack.Extra2, windAnimationHair, true);

    public void Blink(bool brenk)
    {
        if (brenk)
        {
            // Index 1 is Brenk's clip and index 0 Ilme's; with a single clip only Ilme blinks.
            if (PreventBlinkBrenk && blink.Length > 1) SetAnimation(AnimationTrack.BlinkBrenk, blink[1], false);
        }
        else if (PreventBlinkIlme && blink.Length > 0) SetAnimation(AnimationTrack.BlinkIlme, blink[0], false);
    }

    public void PreventBlink(bool brenk, float time)
    {
        // Overwrites the running hold instead of extending it, so a short call can end a longer
        // hold early.
        if (brenk) preventBlinkVettoTime = LevelTime + time;
        else preventBlinkIlmeTime = LevelTime + time;
    }

    public override void StartEvent(int track, string name)
    {
        var now = LevelTime;
        // Holds are set before the turn blink below, so a turn clip listed here suppresses its own
        // blink. A listed clip starting at 10 holds until 11.5.
        if (preventBlinkIlmeAnims.Contains(name)) preventBlinkIlmeTime = now + 1.5f;
        if (preventBlinkVettoAnims.Contains(name)) preventBlinkVettoTime = now + 1.5f;
        if (name == leftBeginAnimation || name == rightBeginAnimation)
        {
            Blink(true);
            Blink(false);
        }
        // Only the second jump clip stops the wind; RestartWind brings it back after 0.8 seconds.
        if (jumpAnimation.Length > 1 && name == jumpAnimation[1])
        {
            Clear(AnimationTrack.Wind);
            StartCoroutine(RestartWind());
        }
        // A hit empties the face, Ilme and extra tracks before the setup pose is restored, so no
        // overlay keeps posing over it. Wind and movement keep playing.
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

    public override void HandleEvent(int track, string name)
    {
        if (test)
        {
            GameUtilities.DebugText($"[{track}] - {name}", Color.Red, new Vector3(5f, 4f, 10f));
            // Returning here keeps the test rig's jumps from reaching JumpEvents.
            return;
        }
        JumpEvents(name);
    }

    public override void EndEvent(int track, string name)
    {
        if (name.StartsWith(jumpString, StringComparison.Ordinal))
        {
            // The clip's end closes the airborne window too, so it does not stay open if the
            // skeleton's own end event was not reached.
            if (!test) GameUtilities.engine?.JumpHit(false);
            jump = false;
        }
        if (name.StartsWith(hitString, StringComparison.Ordinal)) hit = false;
        // Only the test rig clears the fall flag here; in a level it stays as it was.
        if (test && name.StartsWith(fallString, StringComparison.Ordinal)) fall = false;
        SetupPoseAfter(track, name, blinkString, fasterString, jumpString);
    }
}
