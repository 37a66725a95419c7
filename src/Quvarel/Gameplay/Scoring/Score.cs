using Quvarel.Core.Save;

namespace Quvarel.Gameplay.Scoring;

/// <summary>
/// The run's score: judges taps, holds and mashes and turns every scoring event into points, a combo and
/// statistics. It owns no timing; the level controller feeds it the music clock.
/// </summary>
public partial class Score
{
    public const int PerfectPoints = 350;
    public const int GreatPoints = 250;
    public const int GoodPoints = 100;
    public const int MissPenalty = 250;
    public const int ObstacleHitPenalty = 350;
    public const int FallPenalty = 500;

    private int combo;
    private int maxCombo;
    public int scoreBonus;
    public int[] scoreGrades = new int[4];
    // Only their averages are shown: a sum and a count, not a list that grows with every star of the level.
    private long _tapOffsetSum;
    private int _tapCount;
    private double _dustPrecisionSum;
    private int _dustCount;
    public int[] thresholds;
    public float[] holdThresholds;
    public int starScore;
    public int dustScore;
    public int starPrecision;
    public int starTotalPrecision;
    public int dustCatchedPrecise;
    public int dustCatched;
    public float timeFactor = 2f;
    public int obstaclesJumped;
    public int obstaclesJumpedScore;
    public float time;
    public int dustValue = 15;
    public int maxScore = 1;
    public Action? callbackScoreUpdate;
    public Action<int>? callbackComboChange;
    public bool millionBased;
    public bool statsUpdated;
    public int timesFell;

    public Score(int[] tapThresholds, float[] holdThresholds)
    {
        thresholds = tapThresholds ?? new[] { 75, 200 };
        this.holdThresholds = holdThresholds ?? new[] { 0.95f, 0.75f, 0.5f };
    }

    public int Combo
    {
        get => combo;
        set
        {
            combo = value;
            callbackComboChange?.Invoke(value);
            if (combo > maxCombo) maxCombo = combo;
        }
    }

    public int MaxCombo { get => maxCombo; set => maxCombo = value; }
    public int Continues { get; set; }
    public int DustTotal { get; set; }
    public int TimesFell => timesFell;
    public int DustCatchedValue => dustCatched;
    public int ObstaclesJumpedScore => obstaclesJumpedScore;

    public int ScoreValue => millionBased ? ScoreValueMillion : ScoreValueBase;

    public int ScoreValueBase =>
        (starScore + dustScore + scoreBonus + obstaclesJumpedScore) * 10 + Continues % 10 + (int)(time * timeFactor);

    public const int MillionScale = 1_000_000;

    /// <summary>
    /// The plain score against the level's best in the same units, on a scale that stops at the million: points the
    /// maximum does not foresee (jumps, streak bonuses, a last frame of time) never carry a run past it.
    /// </summary>
    public int ScoreValueMillion
    {
        get
        {
            long best = _millionDenominator > 0 ? _millionDenominator : (long)maxScore * 10;
            int v = (int)((float)ScoreValueBase / (float)best * 1_000_000f);
            return Math.Min(MillionScale, v);
        }
    }

    // The maximum in the plain score's own units: time points are not multiplied by ten there, so the best's time
    // part must not be either, or a short level's perfect run reads a little over the million.
    private long _millionDenominator;

    public int TappedStars => scoreGrades[(int)ScoreGrade.Perfect] + scoreGrades[(int)ScoreGrade.Great] + scoreGrades[(int)ScoreGrade.Good];
    public int MissedStars => scoreGrades[(int)ScoreGrade.Miss];
    public float DustCatched => DustTotal == 0 ? 1f : (float)dustCatched / DustTotal;
    public float DustCatchedPrecise => DustTotal == 0 ? 1f : (float)dustCatchedPrecise / DustTotal;
    public float DustCatchedPrecision => dustCatched == 0 ? 1f : (float)dustCatchedPrecise / dustCatched;
    public float StarPrecision => starTotalPrecision == 0 ? 1f : (float)starPrecision / starTotalPrecision;
    public double TapPrecision => _tapCount == 0 ? 0 : (double)_tapOffsetSum / _tapCount;
    public double DustPrecision => _dustCount == 0 ? 0 : _dustPrecisionSum / _dustCount;

    public ScoreGrade JudgeTap(double tapTime, double starTime, bool tapped)
    {
        var grade = ScoreGrade.Miss;
        if (tapped)
        {
            int d = (int)Math.Truncate(tapTime - starTime);
            _tapOffsetSum += d;
            _tapCount++;
            int abs = Math.Abs(d);
            int i = 0;
            while (i < thresholds.Length && abs >= thresholds[i]) i++;
            // A tapped star is never a miss by its timing.
            grade = (ScoreGrade)Math.Min(i, (int)ScoreGrade.Good);
        }
        return Judged(grade);
    }

    public ScoreGrade JudgeHold(float heldPercent)
    {
        var grade = ScoreGrade.Miss;
        for (int i = 0; i < holdThresholds.Length && i < (int)ScoreGrade.Miss; i++)
        {
            if (holdThresholds[i] < heldPercent) { grade = (ScoreGrade)i; break; }
        }
        return Judged(grade);
    }

    /// <summary>A mash is judged by the thresholds the mash star holds, so a level that sets them judges by them.</summary>
    public ScoreGrade JudgeMash(float percent) => Judged(Stars.MashableStarScript.Judge(percent));

    private ScoreGrade Judged(ScoreGrade grade)
    {
        AddTapScore(grade);
        scoreGrades[(int)grade]++;
        return grade;
    }

    private void AddTapScore(ScoreGrade grade)
    {
        if (grade == ScoreGrade.Miss)
        {
            starScore -= MissPenalty;
            Combo = 0;
        }
        else
        {
            int p = grade switch { ScoreGrade.Perfect => PerfectPoints, ScoreGrade.Great => GreatPoints, _ => GoodPoints };
            int previous = combo;
            double k = millionBased ? (double)0.1f : 1.0;
            int m = (int)Math.Truncate(Math.Truncate(previous / 10f) * k);
            starScore += m * p + p;
            starPrecision += p;
            Combo = previous + 1;
        }
        callbackScoreUpdate?.Invoke();
        starTotalPrecision += PerfectPoints;
        KeepPositive();
    }

    /// <summary>Lifts a negative plain score into 1..10 points so the display never goes below zero.</summary>
    private void KeepPositive()
    {
        int v = ScoreValueBase;
        if (v < 0) scoreBonus = scoreBonus + 1 - (int)(v * 0.1f);
    }

    public void AddDustScore(double precision)
    {
        if (precision > 0)
        {
            callbackScoreUpdate?.Invoke();
            dustCatched += dustValue;
        }
        _dustPrecisionSum += precision;
        _dustCount++;
        int q = (int)Math.Truncate(dustValue * precision);
        dustScore += q;
        dustCatchedPrecise += q;
        DustTotal += dustValue;
    }

    public void AddScoreBonus(int bonus)
    {
        callbackScoreUpdate?.Invoke();
        scoreBonus += bonus;
        KeepPositive();
    }

    public void JumpObstacle(float objectsize)
    {
        int k = (int)(objectsize * 2f + 0.5f);
        int points = k == 1 ? 100 : k == 2 ? 75 : 50;
        obstaclesJumped++;
        obstaclesJumpedScore += points;
        callbackScoreUpdate?.Invoke();
    }

    public void HitObstacle()
    {
        obstaclesJumpedScore -= ObstacleHitPenalty;
        callbackScoreUpdate?.Invoke();
        KeepPositive();
    }

    public void ResetCombo() => Combo = 0;

    public void Fall()
    {
        callbackScoreUpdate?.Invoke();
        timesFell++;
        scoreBonus -= FallPenalty;
        KeepPositive();
    }

    public void GameOverContinueScore()
    {
        Combo = 0;
        if (ScoreValueBase >= 1)
        {
            starScore /= 2;
            dustScore /= 2;
            scoreBonus /= 2;
        }
        KeepPositive();
        Continues++;
    }

    public void UpdateTime(float t) => time = t;

    public void CalculateMaxScore(int nbDust, int nbStars, int nbShootingStars, int nbMashStars, int nbOrbs, float trackLength, int nbDustBonus)
    {
        int units = nbStars + 2 * nbShootingStars + nbMashStars;
        // On the million scale the combo adds a tenth as much, so the usual estimate of the star part would sit far
        // above any run (a perfect one scored about 80 %): there the maximum is what a perfect run scores.
        // The time's points are not scaled by ten in the score, so on the million scale they count a tenth here too.
        int others = 5000 * nbOrbs + 500 * nbDustBonus + dustValue * nbDust;
        int timePoints = (int)(timeFactor * Math.Max(0f, trackLength));
        maxScore = millionBased
            ? others + timePoints / 10 + PerfectRunStarScore(units)
            : others + timePoints + MaxStarScore(units);
        if (maxScore <= 0) maxScore = 1;
        _millionDenominator = millionBased ? Math.Max(1L, (long)(others + PerfectRunStarScore(units)) * 10 + timePoints) : 0;
    }

    /// <summary>Star part of the maximum for n judged star units.</summary>
    public int MaxStarScore(int n)
    {
        int t = n / 10, r = n % 10;
        float f = n < 20 ? 1f : 0.95f + 0.05f * t;
        int units = (int)(f * (10 * t) + (t + 1) * r + 0.5f);
        return PerfectPoints * units;
    }

    /// <summary>Star points of n perfect judgements in a row, with the combo bonus of the current scale.</summary>
    private int PerfectRunStarScore(int n)
    {
        double k = millionBased ? (double)0.1f : 1.0;
        long total = 0;
        for (int c = 0; c < n; c++) total += (long)(Math.Truncate(Math.Truncate(c / 10f) * k) + 1) * PerfectPoints;
        return (int)Math.Min(total, int.MaxValue / 2);
    }

    public int CurrencyConversion() => maxCombo + (int)(DustPrecision * 100) + 100;

    public void ResetScore()
    {
        if (!statsUpdated) UpdateStarsStats();
        scoreBonus = 0;
        starScore = 0;
        dustScore = 0;
        starPrecision = 0;
        starTotalPrecision = 0;
        Combo = 0;
        maxCombo = 0;
        Continues = 0;
        time = 0;
        obstaclesJumped = 0;
        obstaclesJumpedScore = 0;
        timesFell = 0;
        dustCatched = 0;
        dustCatchedPrecise = 0;
        DustTotal = 0;
        scoreGrades = new int[4];
        _tapOffsetSum = 0;
        _tapCount = 0;
        _dustPrecisionSum = 0;
        _dustCount = 0;
        statsUpdated = false;
    }

    public void UpdateStarsStats()
    {
        if (statsUpdated) return;
        statsUpdated = true;
        SaveUtilities.TotalPerfectStarsTapped += scoreGrades[(int)ScoreGrade.Perfect];
        SaveUtilities.TotalStarsTapped += TappedStars;
    }

    public void BumpText() => callbackScoreUpdate?.Invoke();
}
