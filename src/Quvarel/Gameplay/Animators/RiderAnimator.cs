/*
 * Gives a single rider its track layout and its blinking on top of the shared riding behaviour.
 * The base class plays through Play and Queue, which lead here to the RiderTrack overloads that
 * drop missing names. Blinks come from a timed loop and from turns, and both respect the hold time
 * in preventBlinkTime.
 */
using System.Collections;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// A single rider on five tracks: wind, movement, blink and two overlays. Every reaction is drawn at random from
/// a list, so the rider varies its moves. The two characters built on it differ only in the points they override.
/// </summary>
public abstract class RiderAnimator : RidingAnimator
{
    public string windAnimation = "";
    public List<string> preventBlinkAnims = new();

    protected float preventBlinkTime;

    /// <summary>
    /// The base takes wind, movement, reaction and look tracks in that order, so warnings and stars
    /// play on Extra2 and looks on Extra1.
    /// </summary>
    protected RiderAnimator() : base((int)RiderTrack.Wind, (int)RiderTrack.Movement, (int)RiderTrack.Extra2, (int)RiderTrack.Extra1) { }

    public bool PreventFaster => preventFaster;
    /// <summary>
    /// True once the hold has run out, so Blink plays only while this is true.
    /// </summary>
    public bool PreventBlink => LevelTime > preventBlinkTime;

    protected override string WindClip => windAnimation;

    protected override void Start()
    {
        StartRiding();
        StartCoroutine(BlinkLoop(Blink));
        StartCoroutine(FasterLoop());
        // Subscribing last keeps the start notifications of the first wind and idle animations
        // from reaching StartEvent.
        SubscribeToSkeleton();
    }

    protected override void Play(int track, string? name, bool loop) => SetAnimation((RiderTrack)track, name, loop);

    protected override void Queue(int track, string? name, bool loop, float delay) => QueueAnimation((RiderTrack)track, name, loop, delay);

    public virtual void SetAnimation(RiderTrack track, string? anim, bool loop)
    {
        if (!string.IsNullOrEmpty(anim)) SetAnimation((int)track, anim, loop);
    }

    public virtual void QueueAnimation(RiderTrack track, string? anim, bool loop, float delay)
    {
        if (!string.IsNullOrEmpty(anim)) QueueAnimation((int)track, anim, loop, delay);
    }

    protected void Clear(RiderTrack track) => ClearTrack((int)track);

    /// <summary>The blink to play this time.</summary>
    protected virtual string? PickBlink() => RandomElement(blink);

    public void WindAnimation() => SetAnimation(RiderTrack.Wind, windAnimation, true);

    public void Blink()
    {
        if (PreventBlink && blink.Length > 0) SetAnimation(RiderTrack.Blink, PickBlink(), false);
    }

    /// <summary>
    /// Replaces the hold rather than extending it, so a shorter later call can end it sooner.
    /// </summary>
    public void PreventBlinkFunc(float time) => preventBlinkTime = LevelTime + time;

    public IEnumerator WaitSetAnimation(RiderTrack track, string anim, bool loop, float wait)
    {
        yield return new WaitForSeconds(wait);
        SetAnimation((int)track, anim, loop);
    }

    protected void HoldBlinkAndTurn(string name)
    {
        // The hold is set before the turn's blink is tried, so a turn listed in preventBlinkAnims
        // does not blink.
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
}
