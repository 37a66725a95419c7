/*
 * Runs one tap-mash star on the music clock, from a waiting phase through a tapping phase to a
 * grade. OnEnable resets the looks and the grade; Init resets the fill and derives gain and drain
 * from duration and frequency, so those two must be set before it. Update opens the tapping,
 * drains percent frame by frame and closes it, while Tap adds to the same percent. At the close
 * GameUtilities.MashTapHandler gives the grade: a Miss goes straight back to RoadPool, another
 * grade plays an ending that leads to killMashableStar.
 */
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Stars;

/// <summary>A star to tap as fast as possible for a while: taps fill it, time drains it, and the fill is judged at the end.</summary>
public sealed class MashableStarScript : UiBehaviour, IPointerDownHandler
{
    /// <summary>Fill percentages a mash must exceed for each grade.</summary>
    public static float good = 50f, great = 75f, perfect = 90f;

    public RectTransform? rect;
    public float mashableBeginTime;
    public float duration;
    public Animator? anim;
    public bool isMashable;
    public float signTiming;
    public Image? timerImage;
    public Image? progressImage;
    public Image? signImage;
    public Image?[] feedbacksTap = [];
    public int indexFeedback;
    public Color perfectColor = new(1f, 0.85f, 0.2f);
    public Color failColor = new(0.6f, 0.2f, 0.9f);
    public float percent;
    public float initPercent = 25f;
    public float minSize = 0.6f;
    public float maxSize = 1.2f;
    public float scalingStar = 1f;
    /// <summary>
    /// Game time, not music time, at which the sign reaches its full size.
    /// </summary>
    public float timeSign;
    public bool signGrow;
    public float frequency = 5f;
    /// <summary>
    /// Init overwrites this and the loss below, so values set before Init do not last.
    /// </summary>
    public float percentAddedByTap = 5f;
    public float percentLostBySecond = 10f;
    public float initialSpin = -4.45f;
    public float speedSpin;
    public float spinStarSpeed = 10f;
    public float maxSpin = 150f;
    public float spinLerp = 1f;
    public float speedMultiplier = 1f;
    /// <summary>Bursts with every counted tap.</summary>
    public ParticleSystem? particleSystem;
    /// <summary>
    /// Null until the mash is judged; while it holds a grade, Update cannot open the tapping again.
    /// </summary>
    public ScoreGrade? judged;

    public const float EndWithoutAnimation = 0.5f;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        anim ??= GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        signGrow = false;
        speedSpin = initialSpin;
        scalingStar = 1;
        judged = null;
        if (signImage != null)
        {
            signImage.Transform.LocalScale = Vector3.One;
            signImage.Color = Color.Red;
        }
        if (progressImage != null) progressImage.Transform.LocalRotation = Quaternion.Identity;
        // A new copy has no animator taken yet, so its first use plays nothing here.
        if (_started) anim?.Play("MashBeginSign");
    }

    public void SetPosition(int x, int y)
    {
        var r = rect ?? Transform as RectTransform;
        if (r != null) StarGrid.AnchorToCell(r, x, y);
    }

    public void SetPosition(Vector2 cell) => SetPosition((int)cell.X, (int)cell.Y);

    public void Init()
    {
        foreach (var f in feedbacksTap)
            if (f != null) f.Enabled = false;
        if (timerImage != null)
        {
            timerImage.Enabled = false;
            timerImage.FillAmount = 0;
        }
        // Tapping opens one second of music time after Init, whatever mashableBeginTime says; that
        // field only places the end.
        signTiming = GameUtilities.GetCurrentAudioTime() + 1f;
        isMashable = false;
        percent = initPercent;
        UpdateProgressImage();
        // A mash of no length cannot be tapped at all; keep the gains finite.
        var a = frequency > 0 && duration > 0 ? 100f / (frequency * duration) : 0f;
        // Tapping at exactly frequency for the whole duration adds 100 in total. With frequency 5
        // and duration 4 a tap gives 5 and the drain is 15 a second, so that pace gains a net 10 a
        // second: from 25 the fill reaches about 65, a Good.
        percentAddedByTap = a;
        percentLostBySecond = 3 * a;
    }

    protected override void Update()
    {
        var clock = GameUtilities.GetCurrentAudioTime();
        // Negative before mashableBeginTime and 1 or more from the end on; a zero duration jumps
        // from 0 to 1 instead of dividing by zero.
        var progress = duration > 0 ? (clock - mashableBeginTime) / duration : (clock >= mashableBeginTime ? 1f : 0f);

        if (clock >= signTiming && progress < 1 && !isMashable && judged == null)
        {
            // The animator stays off during the tapping and is turned on again below when a grade
            // has an end trigger to play.
            if (anim != null) anim.Enabled = false;
            timeSign = (float)Time.GameTime + duration;
            SetTimer(0, true);
            isMashable = signGrow = true;
        }

        // The closing frame takes this branch instead of the draining one, so the judged percent
        // is the one left by the previous frame and any taps since.
        if (progress >= 1 && isMashable)
        {
            isMashable = signGrow = false;
            foreach (var f in feedbacksTap)
                if (f != null) f.Enabled = false;
            var grade = GameUtilities.MashTapHandler(this);
            judged = grade;
            if (grade == ScoreGrade.Miss)
            {
                // Return at once: the object now belongs to the pool, and the timer and spin code
                // below must not touch it.
                RoadPool.Release(GameObject);
                return;
            }
            if (anim != null)
            {
                anim.Enabled = true;
                anim.SetTrigger(grade == ScoreGrade.Perfect ? "perfect" : "notPerfect");
            }
            // Without its end animation nothing would call killMashableStar.
            else Invoke(killMashableStar, EndWithoutAnimation);
            SetTimer(1, null);
        }
        else if (isMashable)
        {
            SetTimer(progress, null);
            percent -= percentLostBySecond * Time.DeltaTime;
            UpdateProgressImage();
        }
        else SetTimer(1, null);

        if (signGrow && signImage != null)
        {
            // Runs from 0 when the tapping opens to 1 a full duration later, on the game clock; if
            // the tapping opened late, the close stops the growth before full size.
            var t = duration > 0 ? Math.Clamp(1 - (timeSign - (float)Time.GameTime) / duration, 0, 1) : 1;
            signImage.Transform.LocalScale = Vector3.Lerp(Vector3.One, new Vector3(maxSize), t);
            if (progressImage != null)
            {
                // The width ratio of the two pictures caps the star's zoom: 150 against 200 gives
                // 0.75, so a full star is drawn at 1.2 * 0.75 = 0.9. A sign without width falls
                // back to 1.
                var ring = signImage.RectTransform.Width;
                scalingStar = ring > 0 ? progressImage.RectTransform.Width / ring : 1;
            }
        }

        // Eases the spin towards rest by a share of what is left; the clamp keeps a long frame
        // from overshooting zero and reversing the spin.
        speedSpin += (0 - speedSpin) * Math.Clamp(Time.DeltaTime * spinLerp, 0, 1);
        progressImage?.Transform.Rotate(new Vector3(0, 0, speedSpin * Time.DeltaTime * speedMultiplier));
    }

    private void SetTimer(float fill, bool? shown)
    {
        if (timerImage == null) return;
        timerImage.FillAmount = fill;
        if (shown.HasValue) timerImage.Enabled = shown.Value;
    }

    /// <summary>
    /// Dates the tap by when the finger went down, so the signTiming check judges the press and not
    /// the frame handling it.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => Tap(GameUtilities.AudioTimeAt(eventData.PressTime));

    public void Tap() => Tap(GameUtilities.GetCurrentAudioTime());

    /// <summary>One tap made at <paramref name="at"/> (music seconds): counts only while the star is mashable, and
    /// not when it was made before the star became mashable though a later frame handles it.</summary>
    public void Tap(float at)
    {
        if (!isMashable || at < signTiming) return;
        speedSpin += spinStarSpeed;
        if (spinStarSpeed > maxSpin) spinStarSpeed = maxSpin;
        if (feedbacksTap.Length > 0)
        {
            var f = feedbacksTap[indexFeedback];
            if (f != null)
            {
                f.Enabled = true;
                f.GetComponent<Animator>()?.SetTrigger("tap");
            }
            // Taps walk round the feedback pictures, so quick taps overlap on different ones; an
            // empty slot still uses up its turn.
            indexFeedback = (indexFeedback + 1) % feedbacksTap.Length;
        }
        percent += percentAddedByTap;
        UpdateProgressImage();
        particleSystem?.Emit(10);
    }

    public void UpdateProgressImage()
    {
        // Taps and drain change percent unchecked and rely on this clamp, so call this method
        // after each change.
        percent = Math.Clamp(percent, 0, 100);
        // Squaring the missing share makes the colour rise quickly at first: 25 percent gives (1 -
        // 0.5625) * 1.2 = 0.525, and the full perfectColor is reached from about 59 percent.
        var k = 1 - percent / 100f;
        var c = Color.Lerp(failColor, perfectColor, Math.Clamp((1 - k * k) * 1.2f, 0, 1));
        if (progressImage != null)
        {
            progressImage.Color = c;
            progressImage.Transform.LocalScale = new Vector3(GetStarZoomSuccessValue());
        }
        if (signImage != null) signImage.Color = c;
    }

    public float GetStarZoomSuccessValue()
    {
        // Size 1 stands for the starting fill, with a separate slope on either side. From 25, a
        // fill of 10 gives 0.6 + 0.4 * 0.4 = 0.76, and 62.5 gives 1.1 when scalingStar is 1. A
        // start of zero has no lower side, so one slope covers it all and the division by
        // initPercent is avoided.
        if (initPercent <= 0) return Lerp(minSize, maxSize * scalingStar, percent / 100f);
        if (percent < initPercent) return Lerp(minSize, 1, percent / initPercent);
        if (percent > initPercent) return Lerp(1, maxSize * scalingStar, (percent - initPercent) / (100 - initPercent));
        return 1;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    /// <summary>Called by the star's end animations.</summary>
    public void killMashableStar() => RoadPool.Release(GameObject);

    /// <summary>The grade a fill percentage earns (strictly above each threshold).</summary>
    public static ScoreGrade Judge(float percent) =>
        percent > perfect ? ScoreGrade.Perfect : percent > great ? ScoreGrade.Great : percent > good ? ScoreGrade.Good : ScoreGrade.Miss;
}
