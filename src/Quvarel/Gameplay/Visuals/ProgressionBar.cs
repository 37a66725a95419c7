/*
 * Keeps a running progress sum against the largest total the level offers, and paints the player's
 * lives on a bar. Init computes that total from the public star, dust, obstacle and orb counters,
 * so they must be filled before it runs. ProgressUpdate then adds each weighted event to the sum,
 * and ProgressPercent and FinalProgress divide the sum plus a share for time played by the total.
 * A negative event also moves lastHit, which both bar updates read to choose the hit colour.
 */
using System.Globalization;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Spawn;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// The level's bar: keeps the run's progress account against the most the level offers (read by the score screen)
/// and, during play, shows the lives with a flash on every loss and a blink when they run low.
/// </summary>
public class ProgressionBar : Behaviour
{
    /// <summary>The weights of one difficulty set.</summary>
    public sealed class ProgressSettings
    {
        public float obstacleFrontHit, obstacleBackHit, obstacleSideHit;
        /// <summary>
        /// In percent of totalProgress, unlike the plain point weights around it.
        /// </summary>
        public float powerUpBonus;
        public float fall, dustFactor, starFactor, starMiss;
        public float durationFactor = 1f;
        public float spawnObstacleFront, spawnObstacleBack, spawnObstacleSide;
        public float positiveFactor = 1f, negativeFactor = 1f;
        public float stardustNear, stardustFar;
        public float perfectFactor, greatFactor, goodFactor;
        /// <summary>
        /// A share from 0 to 1: Init places the threshold marker with it and UpdateBar compares it
        /// with the fill.
        /// </summary>
        public float percentRequired;
    }

    public bool hard;
    public ProgressSettings[] settings = [new(), new()];
    public GameplayEngine? engine;
    public Color lowColor = new(1f, 0.3f, 0.3f), normalColor = Color.White, hitColor = Color.Red, textBaseColor = Color.White;
    public Image? progressBar;
    public List<Image> coloredImages = new();
    public Text? text;
    public RectTransform? thresholdBar;
    public Animator? anim;

    public int seqTotalStar, seqTotalDust, totalObstFront, totalObstBack, totalObstSide, totalOrbs;

    public float progress, totalProgress, totalDuration, totalMalus;
    /// <summary>
    /// Game time at which the hit colour ends, not the moment of the hit.
    /// </summary>
    public float lastHit;
    public float hitDuration = 0.5f;
    /// <summary>
    /// Starts at a value no ordinary life count has, so the first UpdateBarLife writes the text.
    /// </summary>
    public int lastLife = int.MinValue;

    /// <summary>Where the music ends, in seconds; the spawn system's figure unless set.</summary>
    public Func<float> MusicEnd { get; set; } = () => SpawnSystem.Instance?.musicEnd ?? 0f;

    /// <summary>
    /// Hard falls back to the first set when there is only one; settings must hold at least one
    /// entry.
    /// </summary>
    public ProgressSettings CurrentSettings => settings[hard && settings.Length > 1 ? 1 : 0];
    public float Progress => progress;

    public virtual void Init(GameDifficulty difficulty)
    {
        lastHit = 0f;
        hard = difficulty == GameDifficulty.Hard;
        SetColors(normalColor, textBaseColor);
        totalMalus = 0f;
        progress = 0f;
        totalDuration = MusicEnd();
        var s = CurrentSettings;
        // For example, 100 s at durationFactor 1 plus 50 stars at 2 make 200. Two orbs at
        // powerUpBonus 10 then divide this by 0.8, giving 250, and each orb event earns 25 of it.
        // The bonus times the counted orbs must stay below 100, or the divisor reaches zero.
        totalProgress = totalDuration * s.durationFactor + s.dustFactor * seqTotalDust + s.starFactor * seqTotalStar
                        + s.spawnObstacleFront * totalObstFront + s.spawnObstacleBack * totalObstBack + s.spawnObstacleSide * totalObstSide;
        // At most three power-ups enlarge the total, each by its bonus share.
        totalProgress /= 1f - 0.01f * s.powerUpBonus * Math.Min(totalOrbs, 3);
        if (thresholdBar != null)
        {
            // Equal left and right anchors pin the marker at the required share of the width.
            thresholdBar.AnchorMin = new Vector2(s.percentRequired, 0f);
            thresholdBar.AnchorMax = new Vector2(s.percentRequired, 1f);
        }
    }

    public virtual void ProgressUpdate(ProgressEventType healthEvent, float factor)
    {
        var s = CurrentSettings;
        // PowerupBonus reads totalProgress, so Init must come first. StarTapCombo has no case and
        // adds nothing.
        var w = healthEvent switch
        {
            ProgressEventType.ObstacleFrontHit => s.obstacleFrontHit,
            ProgressEventType.ObstacleBackHit => s.obstacleBackHit,
            ProgressEventType.ObstacleSideHit => s.obstacleSideHit,
            ProgressEventType.PowerupBonus => s.powerUpBonus / 100f * totalProgress,
            ProgressEventType.StarTap => s.starFactor,
            ProgressEventType.Dust => s.dustFactor,
            ProgressEventType.Fall => s.fall,
            ProgressEventType.StarMiss => s.starMiss,
            ProgressEventType.ObstacleFrontSpawn => s.spawnObstacleFront,
            ProgressEventType.ObstacleBackSpawn => s.spawnObstacleBack,
            ProgressEventType.ObstacleSideSpawn => s.spawnObstacleSide,
            _ => 0f,
        };
        var raw = w * factor;
        // The sign is tested after factor is applied: a weight of -4 at factor 1 and
        // negativeFactor 0.5 takes 2 off progress and is also summed in totalMalus.
        var v = raw * (raw > 0f ? s.positiveFactor : s.negativeFactor);
        if (v < 0f)
        {
            totalMalus += v;
            lastHit = (float)Time.GameTime + hitDuration;
            anim?.SetTrigger("Bump");
        }
        progress += v;
    }

    public virtual float StarFactor(ScoreGrade grade)
    {
        var s = CurrentSettings;
        return grade switch
        {
            ScoreGrade.Perfect => s.perfectFactor,
            ScoreGrade.Great => s.greatFactor,
            ScoreGrade.Good => s.goodFactor,
            _ => 1f,
        };
    }

    public virtual float DustFactor(float precision)
    {
        var s = CurrentSettings;
        // Linear between far at precision 0 and near at 1: with far 1 and near 3, precision 0.5
        // gives 2.
        return s.stardustFar + (s.stardustNear - s.stardustFar) * precision;
    }

    public virtual float ProgressPercent(float musicTime, bool uniform)
    {
        // With uniform, musicTime is a share of the level: 0.5 of 120 s becomes 60 s.
        if (uniform) musicTime *= totalDuration;
        // A level that offers nothing counts as complete rather than dividing by zero.
        if (totalProgress == 0f || !float.IsFinite(totalProgress)) return 1f;
        return Math.Clamp((progress + musicTime * CurrentSettings.durationFactor) / totalProgress, 0f, 1f);
    }

    public virtual float FinalProgress()
    {
        // Credits the full duration, whatever the music time at the call.
        var p = ProgressPercent(1f, true);
        // Snaps a near-complete result to full: 0.996 becomes 1, while 0.99 stays.
        return p > 0.995f ? 1f : p;
    }

    public virtual void UpdateBarLife()
    {
        if (engine == null) return;
        var l = engine.Life;
        var m = engine.DifficultyLife;
        // The text drops the fraction, so 2.7 lives show as 2 while the bar fills from 2.7.
        var whole = (int)l;
        if (whole != lastLife && text != null) text.Value = whole.ToString(CultureInfo.CurrentCulture);
        var fraction = m > 0f ? l / m : 0f;
        if (progressBar != null) progressBar.FillAmount = fraction;
        var now = (float)Time.GameTime;
        // Below a quarter of the lives, the hit colour shows in the second half of each game
        // second: at 12.7 but not at 12.3.
        if (now < lastHit || fraction < 0.25f && now % 1f > 0.5f) SetColors(hitColor, hitColor);
        else SetColors(normalColor, textBaseColor);
        lastLife = whole;
    }

    /// <summary>Shows the progress account instead of the lives; kept for tuning, the level does not call it.</summary>
    public void UpdateBar(float time)
    {
        var s = CurrentSettings;
        // Corrects the stored progress itself, so that it and the time share together stay between
        // 0 and totalProgress. With progress -30 and a time share of 20, the sum is -10 and
        // progress becomes -20.
        var sum = progress + s.durationFactor * time;
        if (sum < 0f) progress -= sum;
        else if (sum > totalProgress) progress -= sum - totalProgress;
        var f = totalProgress == 0f ? 1f : Math.Clamp((progress + s.durationFactor * time) / totalProgress, 0f, 1f);
        if (progressBar != null) progressBar.FillAmount = f;
        if (text != null) text.Value = f.ToString("p2", CultureInfo.CurrentCulture);
        if ((float)Time.GameTime < lastHit) SetColors(hitColor, hitColor);
        else if (time > totalDuration - 20f)
        {
            // The required share affects the colours only here, in the last 20 seconds, and a
            // recent hit takes precedence.
            var low = f < s.percentRequired;
            SetColors(low ? lowColor : normalColor, low ? lowColor : textBaseColor);
        }
        else SetColors(normalColor, textBaseColor);
    }

    private void SetColors(Color bar, Color label)
    {
        if (progressBar != null) progressBar.Color = bar;
        foreach (var image in coloredImages) image.Color = bar;
        if (text != null) text.Color = label;
    }
}
