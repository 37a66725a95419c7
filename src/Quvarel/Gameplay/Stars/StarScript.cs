/*
 * Runs one star from Init to its return to the pool, driven by the music clock rather than by
 * frame counts. Whoever sets up the star fills in its time, hold length and kind before Init,
 * which starts the approach animation. From then on Update corrects the speed, starts the links,
 * counts held time and ends the star, while the pointer handlers record the tap and the fingers
 * resting on it. Results go through GameUtilities.StarTapHandler, whose grade picks the closing
 * animation. OnDisable wipes the state, so nothing carries over to the next use.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Stars;

/// <summary>
/// A tap or hold star in one cell of the grid. It times its approach animation against the music clock, reports the
/// tap, the hold's result or a miss to the level, and goes back to the pool.
/// </summary>
public sealed class StarScript : UiBehaviour, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler
{
    /// <summary>
    /// StarTemplates names its animator states with these constants and Update compares against
    /// them, so both sides stay in step.
    /// </summary>
    public const string DeadState = "StarDead";
    public const string HoldState = "StarHoldLoop";
    public const string ApproachState = "StarAppear";
    /// <summary>Seconds before its time at which the approach speed is corrected.</summary>
    public const float SpeedCheckLead = 0.6f;
    /// <summary>
    /// Seconds past its time after which a tap star is released, whatever state its animator is in.
    /// </summary>
    public const float TapExpiry = 1.5f;
    /// <summary>
    /// Seconds past its time after which an untapped hold star is reported as missed.
    /// </summary>
    public const float HoldPressWindow = 0.5f;

    /// <summary>Milliseconds of music time at which the star is due.</summary>
    public float starTime;
    /// <summary>
    /// Length of the hold in milliseconds, while totalHoldTime and holdStart are in seconds.
    /// </summary>
    public float starHoldTime;
    public bool isHoldStar;
    public bool isMulti;
    /// <summary>
    /// Filled for one use of the star; OnDisable empties the list.
    /// </summary>
    public List<StarLink> links = new();
    public bool tapped;
    public bool started;
    public bool speedChecked;
    public bool holdStateStarted;
    public bool initialTapCheck;
    /// <summary>
    /// Set by Update when the hold's time is over, which stops the counting and the comet.
    /// holdComplete is separate: ReleaseHold sets it so the result goes out once, whoever calls.
    /// </summary>
    public bool holdStarComplete;
    public bool holdComplete;
    /// <summary>
    /// Number of pointers over the star. A count rather than a flag, so with two fingers on it one
    /// can leave and the hold goes on.
    /// </summary>
    public int isOnStar;
    public float totalHoldTime;
    public float holdStart;

    public Animator? anim;
    public Animator? holdAnimator;
    public Image? starComet;
    public ParticleSystem? starCometParticle;
    /// <summary>The hold's own sparkles, stopped with the trail's fade after the hold.</summary>
    public ParticleSystem? particle;
    public CanvasGroup? canvasGroup;
    public RectTransform? rect;
    public Slider? slider;

    /// <summary>The grade the last report returned.</summary>
    public ScoreGrade lastGrade = ScoreGrade.Miss;

    /// <summary>
    /// Keeps the ring cue to one per use of the star.
    /// </summary>
    private bool _cued;
    /// <summary>
    /// Lets the cue fire on the frame nearest the star's time: with 0.02 s frames it may come up to
    /// 0.01 s early. When no time passes, 1/60 s stands in.
    /// </summary>
    private static float HalfFrame => Time.DeltaTime > 0 ? Time.DeltaTime * 0.5f : 1f / 60f;

    /// <summary>
    /// Falls back to 1 because the approach speed divides by it.
    /// </summary>
    private static float StarOffset => GameUtilities.starOffset > 0 ? GameUtilities.starOffset : 1f;

    protected override void Awake()
    {
        // The approach clip lasts 2 s at speed 1, so this speed makes it last StarOffset seconds:
        // an offset of 0.8 gives 2.5.
        if (anim != null) anim.Speed = 2f / StarOffset;
        tapped = false;
    }

    /// <summary>
    /// Needs isHoldStar and starHoldTime already set, since they choose the animation and its
    /// timing and OnDisable has cleared them.
    /// </summary>
    public void Init()
    {
        if (anim != null)
        {
            // OnDisable switched the animator off.
            anim.Enabled = true;
            anim.Speed = 2f / StarOffset;
        }
        // Unseen until its animator first poses it: a pooled star would otherwise show its last look for a frame.
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        totalHoldTime = 0;
        initialTapCheck = false;
        holdStarComplete = false;
        isOnStar = 0;
        tapped = false;
        if (!isHoldStar)
        {
            anim?.Play(ApproachState, 0, 0f);
            return;
        }
        anim?.Play("StarHoldGrow", 0, 0f);
        // The trail's 3 s clip is stretched over the hold plus 2 s: a 4000 ms hold gives speed
        // 0.5, so 6 s.
        if (holdAnimator != null) holdAnimator.Speed = 3000f / (starHoldTime + 2000f);
        if (particle != null)
        {
            particle.Play();
            var stop = _stops.Take();
            stop.Seconds = starHoldTime / 1000f + 0.75f;
            stop.Action = _stopParticles ??= StopParticlesNow;
            RunFrameTask(stop);
        }
    }

    /// <summary>After the hold (and a little), fades the trail and stops the hold's sparkles.</summary>
    private readonly RoutinePool<DelayedCall> _stops = new();
    /// <summary>
    /// Created on first use and kept, so later holds reuse the same delegate.
    /// </summary>
    private Action? _stopParticles;

    private void StopParticlesNow()
    {
        holdAnimator?.SetTrigger("Fade");
        particle?.Stop();
    }

    public void SetPosition(int x, int y)
    {
        var r = rect ?? Transform as RectTransform;
        if (r != null) StarGrid.AnchorToCell(r, x, y);
    }

    /// <summary>
    /// The casts drop fractions, so (2.9, 1) lands in column 2.
    /// </summary>
    public void SetPosition(System.Numerics.Vector2 cell) => SetPosition((int)cell.X, (int)cell.Y);

    /// <summary>
    /// Being a hold outranks being linked when the colour is chosen.
    /// </summary>
    public void SetColorNormal() => PlayColor(isHoldStar ? "StarHold" : isMulti ? "StarColorLink" : "StarColorNormal");
    public void SetColorCombo() => PlayColor(isHoldStar ? "StarHoldCombo" : isMulti ? "StarColorComboLink" : "StarColorCombo");
    public void SetColorMultitap() => PlayColor(isHoldStar ? "StarHold" : "StarColorLink");

    public void ComboMessage(bool comboActive)
    {
        if (comboActive) SetColorCombo();
        else SetColorNormal();
    }

    private void PlayColor(string state)
    {
        // Colours live on the animator's second layer, so playing one leaves the approach or burst
        // on layer 0 running.
        if (anim != null && anim.LayerCount > 1) anim.Play(state, 1, 0f);
    }

    // ---- touches ----

    public void OnPointerDown(PointerEventData eventData) => OnClick(GameUtilities.AudioTimeAt(eventData.PressTime));
    /// <summary>
    /// Lifting a finger judges nothing; Update does that at the end of the hold, from the time
    /// counted.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) { }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (EventSystem.GetPointer(eventData.PointerId) != null) isOnStar++;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        // Stays at zero if an exit comes without a counted enter, for instance after Init reset
        // the count.
        if (isOnStar > 0) isOnStar--;
    }

    public void OnClick() => OnClick(GameUtilities.GetCurrentAudioTime());

    /// <summary>A tap made at <paramref name="now"/> (seconds of music time).</summary>
    public void OnClick(float now)
    {
        // Ignores taps while time is stopped, and any tap after the first.
        if (Time.TimeScale == 0 || tapped) return;
        lastGrade = GameUtilities.StarTapHandler(this, true, now, 0, false);
        if (isHoldStar)
        {
            holdStart = now;
            anim?.SetTrigger("Hold");
        }
        else
        {
            // Set before the trigger, because the transition to the perfect burst needs both and
            // is listed ahead of the plain one.
            anim?.SetBool("Perfect", lastGrade == ScoreGrade.Perfect);
            anim?.SetTrigger("Tapped");
            if (canvasGroup != null)
            {
                // The fading burst must not catch touches. A hold star keeps receiving them, as
                // its held time depends on enter and exit.
                canvasGroup.Interactable = false;
                canvasGroup.BlocksRaycasts = false;
            }
            if (anim != null) anim.Speed = 1;
        }
        tapped = true;
    }

    // ---- the frame ----

    protected override void Update()
    {
        var clock = GameUtilities.GetCurrentAudioTime();
        var due = starTime / 1000f;
        var state = anim?.GetCurrentStateInfo(0) ?? default;

        if (!_cued && Quvarel.Core.DevTools.RingCues.Enabled && clock >= due - HalfFrame)
        {
            _cued = true;
            var c = ((RectTransform)Transform).GetWorldCorners();
            Quvarel.Core.DevTools.RingCues.Closed(due, new System.Numerics.Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
        }

        if (!started && clock > due)
        {
            started = true;
            foreach (var link in links) link.StartLink(0);
        }

        if (!speedChecked && clock > due - SpeedCheckLead)
        {
            speedChecked = true;
            var left = due - clock;
            // A star spawned after its time has nothing to catch up; keep its speed.
            if (anim != null && left > 0)
            {
                var n = anim.GetCurrentStateInfo(0).NormalizedTime;
                // Spreads what remains of the 2 s clip over the time left, so the ring closes when
                // the star is due. At 70% with 0.5 s left: 2 * 0.3 / 0.5 = 1.2.
                anim.Speed = MathF.Max(0f, 2f * (1f - n) / left);
            }
        }

        if (state.IsName(DeadState))
        {
            if (!isHoldStar)
            {
                // A tapped star was already reported in OnClick, so reaching the dead state
                // untapped is the miss.
                if (!tapped) Report(false, 0, 0, false);
                RoadPool.Release(GameObject);
            }
            else GameObject.SetActive(false);
            return;
        }

        var inLoop = state.IsName(HoldState);
        if (inLoop && !holdStateStarted)
        {
            // Makes the 2 s loop last as long as the hold: 4000 ms gives speed 0.5. A zero length
            // would divide by zero, so the speed is then left alone.
            if (anim != null && starHoldTime > 0) anim.Speed = 2000f / starHoldTime;
            holdStateStarted = true;
        }

        var holding = false;
        if (isHoldStar)
        {
            if (inLoop && !holdStarComplete) anim?.SetFloat("Blend", isOnStar >= 1 ? 1 : 0);
            if (inLoop && isOnStar >= 1 && !holdStarComplete)
            {
                if (starComet != null) starComet.Enabled = true;
                if (starCometParticle != null && !starCometParticle.IsPlaying) starCometParticle.Play();
                // Counts while the loop plays, a pointer is on the star and the hold is not over.
                totalHoldTime += Time.DeltaTime;
                holding = true;
            }
            else
            {
                if (starComet != null) starComet.Enabled = false;
                if (starCometParticle != null && starCometParticle.IsPlaying) starCometParticle.Stop();
            }
        }

        if (!holding && clock > due + TapExpiry && !isHoldStar)
        {
            if (!tapped) KillLinks();
            RoadPool.Release(GameObject);
            return;
        }

        if (!isHoldStar) return;
        if (!tapped && !initialTapCheck && clock > due + HoldPressWindow)
        {
            initialTapCheck = true;
            Report(false, 0, 0, false);
        }
        // Both times are in milliseconds: a star at 10000 held for 2000 ends once the clock passes
        // 12 s.
        if (!holdStarComplete && clock > (starTime + starHoldTime) / 1000f)
        {
            ReleaseHold();
            holdStarComplete = true;
        }
    }

    /// <summary>Reports the finished hold once: the share of the hold during which a finger rested on the star.</summary>
    public void ReleaseHold()
    {
        if (holdComplete) return;
        holdComplete = true;
        // A hold of no length is held in full.
        var share = starHoldTime > 0 ? totalHoldTime / (starHoldTime / 1000f) : 1f;
        // A 2000 ms hold with 1.5 s counted reports 0.75. This comes before the animator calls
        // because it sets lastGrade, which they read.
        Report(true, holdStart, share, true);
        // Undoes the loop's stretched speed, so the burst plays at its own length.
        if (anim != null) anim.Speed = 1;
        anim?.SetBool("Perfect", lastGrade == ScoreGrade.Perfect);
        anim?.SetTrigger("Tapped");
    }

    /// <summary>
    /// A miss passes false and zeros; judgeHold is true for the result at the end of a hold.
    /// </summary>
    private void Report(bool isTapped, float tapTime, float heldPercent, bool judgeHold) =>
        lastGrade = GameUtilities.StarTapHandler(this, isTapped, tapTime, heldPercent, judgeHold);

    private void KillLinks()
    {
        foreach (var link in links) link.Kill();
    }

    /// <summary>
    /// Restores the defaults when the star is pooled or deactivated, so its data must be set again
    /// before the next Init.
    /// </summary>
    protected override void OnDisable()
    {
        tapped = started = speedChecked = holdStateStarted = initialTapCheck = holdStarComplete = holdComplete = _cued = false;
        isHoldStar = false;
        isMulti = false;
        isOnStar = 0;
        totalHoldTime = 0;
        holdStart = 0;
        starTime = 0;
        starHoldTime = 0;
        if (slider != null) slider.Value = 0;
        links.Clear();
        if (starComet != null) starComet.Enabled = false;
        starCometParticle?.Stop(true);
        particle?.Stop(true);
        if (anim != null)
        {
            anim.Speed = 2f / StarOffset;
            anim.Enabled = false;
            anim.Rebind();
        }
        // Comes after isHoldStar and isMulti are cleared, so it picks the plain tap colour.
        SetColorNormal();
        if (canvasGroup != null)
        {
            // Takes back the touch block that OnClick put on a tapped star.
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
        }
    }
}
