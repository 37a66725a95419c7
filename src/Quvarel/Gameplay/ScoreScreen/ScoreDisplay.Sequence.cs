/*
 * Presents a finished run's results and handles the buttons that follow. LaunchAnimation starts
 * one coroutine, ScoreAnimation, which counts up the statistics, stops the game's time, reveals
 * the stars, counts the main score and then shows grade, popups and buttons. That sequence, its
 * counters and the leaving transition are kept in _tasks so that StopTasks can cut them short; the
 * reward counters fly in chains outside that list and raise the currency refresh flags as they
 * land. Retry, TransitionMainMenu and TogglePanel act only while canContinue is set.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Utilities;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.ScoreScreen;

// The timed presentation of the results and the buttons; everything waits on real time because the sequence stops
// the game's time scale.
public partial class ScoreDisplay
{
    /// <summary>Leaves the level: true for the story's ending. The level wires its own leaving here.</summary>
    public static Action<bool>? Leave;

    /// <summary>
    /// Seconds of unscaled time that must have passed since the last accepted toggle; a press at
    /// exactly this gap is still ignored.
    /// </summary>
    public const float PanelToggleGap = 1.5f;

    /// <summary>The flight of every bonus counter: across at an even pace, up or down late.</summary>
    public static Vector2 Flight(Vector2 start, Vector2 end, float t) =>
        new(start.X + (end.X - start.X) * t, start.Y + (end.Y - start.Y) * t * t);

    /// <summary>
    /// Needs scoreObject and Engine to be set: the sequence reads both without a null check.
    /// </summary>
    public void LaunchAnimation() => _tasks.Add(StartCoroutine(ScoreAnimation()));

    /// <summary>
    /// Adds up whole frames, so it overshoots by up to one: 0.5 s at 0.2 s a frame ends on the
    /// third frame, at 0.6. Zero or less ends at once without giving up a frame.
    /// </summary>
    public static IEnumerator WaitForUnscaledSeconds(float seconds)
    {
        var f = 0f;
        do
        {
            if (seconds <= 0f) yield break;
            yield return null;
            f += Time.UnscaledDeltaTime;
        } while (f < seconds);
    }

    /// <summary>
    /// Counts linearly and cuts off the fraction: from 0 to 201 over 1 s, it reads 50 at 0.25 s. A
    /// duration of zero skips the loop and writes the final value straight away.
    /// </summary>
    public static IEnumerator ScoreLerp(Text? text, int initialValue, int finalValue, float duration, string baseText, string endText)
    {
        var f = 0f;
        while (f < duration)
        {
            Write(text, baseText, (int)(f / duration * (finalValue - initialValue) + initialValue), endText);
            yield return null;
            f += Time.UnscaledDeltaTime;
        }
        // The loop ends before the fraction reaches 1, so the exact end value has to be written
        // here.
        Write(text, baseText, finalValue, endText);
    }

    /// <summary>
    /// Prefix and suffix go in as arguments, not as part of the format string, so braces in them
    /// would show as plain characters.
    /// </summary>
    private static void Write(Text? text, string baseText, int value, string endText) =>
        SetText(text, string.Format(CultureInfo.CurrentCulture, "{0}{1}{2}", baseText, value.ToString("n0", Platform.Localization.LocalizationService.Instance.NumberFormat), endText));

    private IEnumerator ScoreAnimation()
    {
        var run = scoreObject!;
        var sounds = GameUtilities.soundFX;
        sounds?.PlaySound("statisticsloop");
        yield return StatsAnimation(1f);
        sounds?.FadeOut("statisticsloop", 0.2f);
        // From here on a wait on scaled time would not end, so later steps must count unscaled
        // time. The statistics have already finished counting.
        Time.TimeScale = 0f;
        yield return OrbsAnimation(1f);
        var rules = StardustReward.ReadRules(Config);
        // Shared tracks get no reward counters; OrbsAnimation makes the same check for the orbs.
        if (!Shared)
        {
            var bonusDust = StardustReward.ShownDustPart(rules, run.DustCatchedValue, run.DustTotal);
            var bonusScore = StardustReward.ScorePart(rules, run.ScoreValue);
            DustBonus(bonusDust, bonusScore);
        }
        // The dust chain is only started above, not awaited, so its counters fly while the main
        // score counts up.
        yield return MainScoreAnimation();
        yield return WaitForUnscaledSeconds(0.5f);
        SetText(finalGrade, finalGradeString);
        normalGrade?.SetActive(true);
        if (gradeCanvas != null) gradeCanvas.Alpha = 1f;
        sounds?.PlaySound("RitualScore" + finalGradeString);
        // Rebuilt on each run: a leftover mark is dropped, and SharingSuccess comes back only if
        // SharingValidation is still among the keys.
        Keys.Remove("SharingSuccess");
        if (storyLevel == 2 && PlayerPrefs.GetInt("RateShown", 0) == 0) GlobalScript.Instance?.RateUs(false);
        if (Keys.KeyExists("SharingValidation")) Keys.Add("SharingSuccess", true);
        // Sharing is offered only for a run without continues. The defaults equal the refused
        // values, so a missing Remote_UID or Remote_Name also keeps the popup closed.
        if (userMode && run.Continues == 0 && Keys.GetData("CanShare", false) && Keys.GetData("Remote_UID", "0") != "0"
            && Keys.GetData("Remote_Name", "Verideruvur") != "Verideruvur")
            sharePopup?.SetActive(true);
        if (userMode && Keys.GetData("TrackShared", false))
        {
            socialRecordText?.GameObject.SetActive(true);
            if (!alreadyRated && !Keys.GetData("featured", false)) ratePopup?.SetActive(true);
        }
        SetButtons(true);
    }

    private static bool Shared => Keys.GetData("CanShare", false) || Keys.GetData("TrackShared", false);

    /// <summary>
    /// The seven counters run side by side as tasks of their own, and the final wait lasts as long
    /// as they do, so the caller resumes when they are about done.
    /// </summary>
    private IEnumerator StatsAnimation(float duration)
    {
        var run = scoreObject!;
        // Adding 0.5 before the cast rounds to the nearest whole percentage: 2 of 3 gives 66.67,
        // then 67.17, shown as 67. With nothing caught, or nothing to catch in the line below, the
        // result is 100 instead of a division by zero.
        var precision = run.DustCatchedValue > 0f ? (int)(run.DustCatchedPrecise / run.DustCatchedValue * 100f + 0.5f) : 100;
        var collected = run.DustTotal > 0f ? (int)(run.DustCatchedValue / run.DustTotal * 100f + 0.5f) : 100;
        StartTask(ScoreLerp(scoreMiss, 0, run.Miss, duration, "", ""));
        StartTask(ScoreLerp(scoreGood, 0, run.Good, duration, "", ""));
        StartTask(ScoreLerp(scoreCombo, 0, run.MaxCombo, duration, "", ""));
        StartTask(ScoreLerp(scoreGreat, 0, run.Great, duration, "", ""));
        StartTask(ScoreLerp(scorePerfect, 0, run.Perfect, duration, "", ""));
        StartTask(ScoreLerp(dustPrecisionText, 0, precision, duration, "", "%"));
        StartTask(ScoreLerp(dustCollectedText, 0, collected, duration, "", "%"));
        yield return WaitForUnscaledSeconds(duration);
    }

    private IEnumerator OrbsAnimation(float duration)
    {
        // One wait before the stars and one after each of the three make four quarters, so the
        // whole reveal takes the given duration.
        var step = duration * 0.25f;
        // ResetValues leaves the stars at alpha 0; restoring alpha 1 here is what makes them
        // visible again.
        var c = (starsCollected[0]?.Color ?? starsColor[0]).WithAlpha(1f);
        var count = 0;
        yield return WaitForUnscaledSeconds(step);
        for (var i = 0; i < 3; i++)
        {
            var image = starsCollected[i];
            if (image != null)
            {
                image.Color = c;
                image.Sprite = starsStatus[i] ? collectibleStarFull : collectibleStarEmpty;
            }
            // Only stars earned now and not before count towards the orb bonus. With status true,
            // true, false and previous true, false, false, the second alone is marked new and
            // count is 1, though the sound plays for both earned stars.
            if (!starsStatus[i] || previousStars[i])
            {
                starsNew[i]?.SetActive(false);
                if (image != null) image.Color = hardMode ? starsColor[3] : starsColor[2];
            }
            else
            {
                count++;
                starsNew[i]?.SetActive(true);
            }
            if (starsStatus[i]) GameUtilities.soundFX?.PlaySound("scoreshot");
            yield return WaitForUnscaledSeconds(step);
        }
        if (count > 0 && !Shared) OrbBonus(count);
    }

    private void DustBonus(float bonusDust, float bonusScore)
    {
        if (textDust == null || textScore == null) return;
        // Values are set while valueLerp is 0 and before activation, so the counters open at "+ 0"
        // and LerpValue then raises them.
        textDust.value = bonusDust;
        textScore.value = bonusScore;
        textDust.valueLerp = textScore.valueLerp = 0f;
        textDust.GameObject.SetActive(true);
        textScore.GameObject.SetActive(true);
        var p = flightPoints;
        var dust = textDust;
        var score = textScore;
        // The zero-length movements just place the counters at their starts. Both count up, then
        // meet at p[2], where they merge; the dust counter pulses to double size and back and
        // flies on alone to p[3].
        RunChain(
            new(dust.Movement(p[0], p[0], 0f, 0f, null), false),
            new(score.Movement(p[1], p[1], 0f, 0f, null), false),
            new(dust.LerpValue(1f, 0f, 1f, 0f), false),
            new(score.LerpValue(1f, 0f, 1f, 0f), true),
            new(dust.Movement(p[0], p[2], 0.5f, 0.5f, Flight), false),
            new(score.Movement(p[1], p[2], 0.5f, 0.5f, Flight), true),
            new(CoroutineUtils.Do(() =>
            {
                // With valueLerp already at 1, the sum shows on the counter's next update: 120
                // dust and 30 for the score become 150.
                dust.value += score.value;
                score.GameObject.SetActive(false);
            }), true),
            new(dust.LerpScale(0.1f, Vector3.One, new Vector3(2, 2, 1), 0f), true),
            new(dust.LerpScale(0.1f, new Vector3(2, 2, 1), Vector3.One, 0f), true),
            new(dust.Movement(p[2], p[3], 0.5f, 0.2f, Flight), true),
            new(CoroutineUtils.Do(() =>
            {
                dust.GameObject.SetActive(false);
                // Lets RitualCurrencyBar switch from the balance before the run to the current
                // one, just as the counter lands.
                if (Currency != null) Currency.refreshDust = true;
            }), true));
    }

    /// <summary>
    /// The value is the number of newly earned stars. One counter counts up at p[4], flies to p[5],
    /// then hides and releases the orb balance.
    /// </summary>
    private void OrbBonus(int number)
    {
        if (textOrbs == null) return;
        var orbs = textOrbs;
        orbs.value = number;
        orbs.valueLerp = 0f;
        orbs.GameObject.SetActive(true);
        var p = flightPoints;
        RunChain(
            new(orbs.Movement(p[4], p[4], 0f, 0f, null), false),
            new(orbs.LerpValue(1f, 0f, 1f, 0f), true),
            new(orbs.Movement(p[4], p[5], 0.75f, 0.75f, Flight), true),
            new(CoroutineUtils.Do(() =>
            {
                orbs.GameObject.SetActive(false);
                if (Currency != null) Currency.refreshOrbs = true;
            }), true));
    }

    // Bonus chains run on the counters themselves so that they finish even when the screen's own tasks stop.
    private void RunChain(params CoroutineUtils.CoroutineParam[] steps)
    {
        // GlobalScript hosts the chain when there is one, otherwise this screen does. The
        // coroutine is not added to _tasks, so StopTasks does not end it and the refresh flag can
        // still be raised after a retry.
        var host = (Behaviour?)GlobalScript.Instance ?? this;
        host.StartCoroutine(CoroutineUtils.Chain(steps));
    }

    /// <summary>A whole percentage; the half-step taken off to round down never shows as "-0 %".</summary>
    public static string Percent(float fraction) => Math.Clamp(fraction, 0f, 1f).ToString("P0", Platform.Localization.LocalizationService.Instance.NumberFormat);

    private IEnumerator MainScoreAnimation()
    {
        var engine = Engine!;
        var s = scoreObject!.ScoreValue;
        // Progress is the life left as a fraction of the difficulty's life, or 0 when that is not
        // positive.
        var progress = engine.DifficultyLife > 0f ? engine.Life / engine.DifficultyLife : 0f;
        const float T = 2f;
        var caption = Terms.Get("GAMEPLAY_NEW_RECORD", "New Record");
        GameUtilities.soundFX?.PlaySound("scoreLoop");
        var f = 0f;
        while (f < T)
        {
            // The bar and the percentage count up to the run's own result, never past it to drop back.
            var shown = progress * (f / T);
            if (sliderProgress != null) sliderProgress.FillAmount = shown;
            var v = (int)(s * (f / T));
            SetText(scoreValue, v.ToString("n0", Platform.Localization.LocalizationService.Instance.NumberFormat));
            // The best score stays put until the running count passes it, then climbs along with
            // it.
            if (v > maxScore) SetText(scoreMax, v.ToString("n0", Platform.Localization.LocalizationService.Instance.NumberFormat));
            // P0 rounds to the nearest percentage, so taking off half a percentage point rounds
            // down instead: 0.597 counts as 59 %, not 60 %.
            SetText(progressPercent, Percent(shown - 0.005f));
            if (flare != null) flare.factor = 0.2f + 0.4f * shown;
            yield return null;
            f += Time.UnscaledDeltaTime;
        }
        if (flare != null) flare.factor = 0.2f + 0.4f * progress;
        // Below 0.6 the result is still rounded down, so 0.597 cannot read as 60 %; from 0.6 up it
        // is rounded normally, and 0.997 reads as 100 %.
        SetText(progressPercent, Percent(progress < 0.6f ? progress - 0.005f : progress));
        GameUtilities.soundFX?.FadeOut("scoreLoop", 1f);
        if (sliderProgress != null) sliderProgress.FillAmount = progress;
        SetText(scoreValue, s.ToString("n0", Platform.Localization.LocalizationService.Instance.NumberFormat));
        // On a new record the caption replaces the number that has just been counted up.
        if (s > maxScore) SetText(scoreMax, newRecord ? caption : s.ToString("n0", Platform.Localization.LocalizationService.Instance.NumberFormat));
    }

    /// <summary>
    /// Stopping the tasks first keeps the old sequence from writing into the next run's display;
    /// only then is the engine reset.
    /// </summary>
    public void Retry()
    {
        if (!canContinue) return;
        StopTasks();
        HidePopupsAndCounters();
        GameUtilities.soundFX?.FadeOut("ritualAmbiance", 4f);
        Engine?.Reset();
    }

    public void TransitionMainMenu()
    {
        if (!canContinue) return;
        Keys.Remove("CanShare");
        SetButtons(false);
        starAnimator?.Play("RitualStar_End", 0, 0f);
        mainAnimator?.Play("Ritual_End", 0, 0f);
        panelAnimator?.Play("Ritual_HidePanel", 0, 0f);
        GameUtilities.soundFX?.FadeOut("ritualAmbiance", 4f);
        _tasks.Add(StartCoroutine(MainMenuTransition()));
    }

    /// <summary>
    /// Waits for the ritual's end, brightens the flare to a flash and only then leaves. Variant 1
    /// takes 9 s; the others take endDelay, or 1 s without a ritual, split evenly around the sound:
    /// 1.4 gives 0.7 on either side.
    /// </summary>
    private IEnumerator MainMenuTransition()
    {
        var ritual = RitualAnimation.Instance;
        ritual?.TriggerEndAnimation();
        if (ritual != null && ritual.Special == 1)
        {
            yield return WaitForUnscaledSeconds(7.5f);
            GameUtilities.soundFX?.PlaySound("RitualEnd");
            yield return WaitForUnscaledSeconds(1.5f);
        }
        else
        {
            var half = (ritual?.endDelay ?? 1f) * 0.5f;
            yield return WaitForUnscaledSeconds(half);
            GameUtilities.soundFX?.PlaySound("RitualEnd");
            yield return WaitForUnscaledSeconds(half);
        }
        // Starts from the factor the score count left, so the brightness does not jump: from 0.6
        // it reaches 3.3 after one second and 6 after two.
        var start = flare?.factor ?? 0f;
        var e = 0f;
        while (e < 2f)
        {
            if (flare != null) flare.factor = start + (6f - start) * (e / 2f);
            yield return null;
            e += Time.UnscaledDeltaTime;
        }
        if (flare != null) flare.factor = 6f;
        // A wired Leave takes over completely; the scene is chosen from the launcher's keys only
        // without one.
        if (Leave != null) Leave(lastLevel);
        else
        {
            var scene = lastLevel ? LevelExit.EndingScene(Keys) : LevelExit.NextScene(Keys, Engine?.fromEditor ?? false);
            ScreenFade.Instance?.FadeIn(0.5f, scene);
        }
    }

    /// <summary>
    /// An ignored press does not restart the gap: after a toggle at 10 s, a press at 11 s is
    /// dropped and one at 11.6 s works.
    /// </summary>
    public void TogglePanel()
    {
        if (!canContinue) return;
        var now = (float)Time.UnscaledTime;
        if (now - lastToggle <= PanelToggleGap) return;
        panelAnimator?.Play(panelStatus ? "Ritual_HidePanel" : "Ritual_Showpanel", 0, 0f);
        panelStatus = !panelStatus;
        lastToggle = now;
        CaptionToggle();
    }

    // A new run's screen starts with the panel shown, whatever the last one left.
    private void ShowPanel()
    {
        panelStatus = true;
        // Makes the elapsed time infinite, so the first press on a new screen is accepted at once.
        lastToggle = float.NegativeInfinity;
        panelAnimator?.Play("Ritual_Showpanel", 0, 0f);
        CaptionToggle();
    }

    /// <summary>
    /// The caption names what the next press will do, so panelStatus must be updated before this is
    /// called.
    /// </summary>
    private void CaptionToggle() =>
        SetText(panelToggleText, panelStatus ? Terms.Get("GAMEPLAY_HIDE_RESULTS", "Hide results") : Terms.Get("GAMEPLAY_SHOW_RESULTS", "Show results"));

    private void HidePopupsAndCounters()
    {
        sharePopup?.SetActive(false);
        ratePopup?.SetActive(false);
        textDust?.GameObject.SetActive(false);
        textScore?.GameObject.SetActive(false);
        textOrbs?.GameObject.SetActive(false);
    }

    /// <summary>The share popup's "not now": the track stays private and the screen stays.</summary>
    public void DeclineShare() => sharePopup?.SetActive(false);

    /// <summary>The rating popup's "later": no rating is stored, so it asks again next time.</summary>
    public void DeclineRate() => ratePopup?.SetActive(false);

    /// <summary>
    /// Clearing fromEditor comes before leaving because LevelExit.NextScene reads it: unless an
    /// earlier key matches, the way out is then the community hub, not the creator.
    /// </summary>
    public void AcceptShare()
    {
        sharePopup?.SetActive(false);
        if (Engine != null) Engine.fromEditor = false;
        Keys.Add("SharingValidation", true);
        Keys.Add("SharingSuccess", true);
        TransitionMainMenu();
    }

    /// <summary>
    /// Call this before a run's newRecord and maxScore are filled in, since it clears both. It also
    /// sets both refresh flags, so a balance meant to be held back for the reward flight needs its
    /// flag lowered afterwards.
    /// </summary>
    public void ResetValues()
    {
        foreach (var image in starsCollected)
            if (image != null) image.Color = image.Color.WithAlpha(0f);
        foreach (var mark in starsNew) mark?.SetActive(false);
        if (socialRecordText != null)
        {
            socialRecordText.Value = "";
            socialRecordText.GameObject.SetActive(false);
        }
        SetText(finalGrade, "");
        foreach (var t in new[] { scorePerfect, scoreGreat, scoreGood, scoreMiss, scoreCombo, scoreValue, scoreMax }) SetText(t, "0");
        SetText(dustPrecisionText, "0%");
        SetText(dustCollectedText, "0%");
        newRecord = false;
        maxScore = 0;
        if (sliderProgress != null) sliderProgress.FillAmount = 0f;
        SetText(progressPercent, "0%");
        normalGrade?.SetActive(false);
        if (GameUtilities.audioObject != null) GameUtilities.audioObject.Volume = 1f;
        if (Currency != null) Currency.refreshOrbs = Currency.refreshDust = true;
    }

    private void StartTask(IEnumerator routine) => _tasks.Add(StartCoroutine(routine));

    /// <summary>
    /// The list also holds coroutines that have already ended, as nothing removes them singly;
    /// clearing it here starts the next run with an empty one.
    /// </summary>
    private void StopTasks()
    {
        foreach (var t in _tasks) StopCoroutine(t);
        _tasks.Clear();
    }
}
