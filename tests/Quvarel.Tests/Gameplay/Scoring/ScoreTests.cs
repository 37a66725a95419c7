/*
 * Checks how a Score judges input, adds and takes points, and scales a perfect run to a million.
 * The tests feed a new Score directly, without playing a level, and read its counters back. The
 * lifetime totals live in SaveUtilities and not in the Score, so a test with absolute totals
 * relies on starting from zero.
 */
using Quvarel.Core.Save;
using Quvarel.Gameplay.Scoring;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Scoring;

public class ScoreTests : GameplayFixture
{
    /// <summary>
    /// The two tap windows are in milliseconds, the three hold thresholds are fractions of the
    /// hold; both run from the strictest grade down.
    /// </summary>
    private static Score Fresh() => new(new[] { 75, 200 }, new[] { 0.95f, 0.75f, 0.5f });

    /// <summary>
    /// The distance from the star's time is cut to whole milliseconds and must be below the window,
    /// early or late alike: 74.9 becomes 74 and is Perfect, 75 is Great, 200 is Good. An untapped
    /// star is a Miss even at distance 0.
    /// </summary>
    [Theory]
    [InlineData(1074.9, true, ScoreGrade.Perfect)] // truncated to 74 ms
    [InlineData(1075.0, true, ScoreGrade.Great)]
    [InlineData(925.0, true, ScoreGrade.Great)]
    [InlineData(1199.0, true, ScoreGrade.Great)]
    [InlineData(1200.0, true, ScoreGrade.Good)]
    [InlineData(800.0, true, ScoreGrade.Good)]
    [InlineData(5000.0, true, ScoreGrade.Good)]  // a tapped star is never a miss by timing
    [InlineData(1000.0, false, ScoreGrade.Miss)]
    public void Taps_are_judged_by_whole_milliseconds_against_the_windows(double tapMs, bool tapped, ScoreGrade expected) =>
        Assert.Equal(expected, Fresh().JudgeTap(tapMs, 1000.0, tapped));

    [Theory]
    [InlineData(0.951f, ScoreGrade.Perfect)]
    [InlineData(0.95f, ScoreGrade.Great)]
    [InlineData(0.76f, ScoreGrade.Great)]
    [InlineData(0.75f, ScoreGrade.Good)]
    [InlineData(0.5f, ScoreGrade.Miss)]
    public void Holds_are_judged_strictly_above_each_threshold(float held, ScoreGrade expected) =>
        Assert.Equal(expected, Fresh().JudgeHold(held));

    /// <summary>
    /// The top limit is 90 percent here, not the 95 that a hold needs on the same Score.
    /// </summary>
    [Theory]
    [InlineData(90.5f, ScoreGrade.Perfect)]
    [InlineData(90f, ScoreGrade.Great)]
    [InlineData(75f, ScoreGrade.Good)]
    [InlineData(50f, ScoreGrade.Miss)]
    public void Mashes_are_judged_strictly_above_each_threshold(float percent, ScoreGrade expected) =>
        Assert.Equal(expected, Fresh().JudgeMash(percent));

    [Fact]
    public void Combo_multiplies_points_every_ten_stars_and_a_hundred_when_million_based()
    {
        var s = Fresh();
        for (int i = 0; i < 10; i++) s.JudgeTap(1000, 1000, true);
        int before = s.starScore;
        s.JudgeTap(1000, 1000, true);
        // Ten perfect taps at 350 bring the multiplier to 2, so the eleventh pays 700. With
        // millionBased the step comes at a hundred, and the eleventh still pays 350.
        Assert.Equal(700, s.starScore - before);
        Assert.Equal(11, s.MaxCombo);

        var m = Fresh();
        m.millionBased = true;
        for (int i = 0; i < 10; i++) m.JudgeTap(1000, 1000, true);
        before = m.starScore;
        m.JudgeTap(1000, 1000, true);
        Assert.Equal(350, m.starScore - before);
    }

    [Fact]
    public void Penalties_never_leave_a_negative_score()
    {
        var s = Fresh();
        var combos = new List<int>();
        // Attached before the miss. The list must end with a single 0, so the fall and the
        // obstacle hit add no report of their own.
        s.callbackComboChange = combos.Add;
        s.JudgeTap(0, 1000, false);
        Assert.InRange(s.ScoreValueBase, 1, 10);
        s.Fall();
        s.HitObstacle();
        Assert.InRange(s.ScoreValueBase, 1, 10);
        Assert.Equal(new[] { 0 }, combos); // the miss reports combo 0 even though it was 0
    }

    /// <summary>
    /// Halving drops the fraction, so 15 dust points become 7. The total of 532 then reads as 5321
    /// in ScoreValueBase, which holds ten times the points plus a last digit.
    /// </summary>
    [Fact]
    public void A_continue_halves_star_dust_and_bonus_points_but_not_obstacle_points()
    {
        var s = Fresh();
        s.JudgeTap(1000, 1000, true); // 350
        s.AddDustScore(1);            // 15
        s.AddScoreBonus(500);
        s.JumpObstacle(0.5f);         // 100
        s.GameOverContinueScore();
        Assert.Equal(175, s.starScore);
        Assert.Equal(7, s.dustScore);
        Assert.Equal(250, s.scoreBonus);
        Assert.Equal(100, s.ObstaclesJumpedScore);
        Assert.Equal((175 + 7 + 250 + 100) * 10 + 1, s.ScoreValueBase);
        Assert.Equal(0, s.Combo);
    }

    /// <summary>
    /// The second tap is 100 ms late and so Great, which is why two taps give one perfect. If the
    /// second reset counted again, the totals would be 4 and 2.
    /// </summary>
    [Fact]
    public void Reset_twice_adds_the_run_to_the_lifetime_counters_once()
    {
        var s = Fresh();
        s.JudgeTap(1000, 1000, true);
        s.JudgeTap(1100, 1000, true);
        s.ResetScore();
        s.ResetScore();
        Assert.Equal(2, SaveUtilities.TotalStarsTapped);
        Assert.Equal(1, SaveUtilities.TotalPerfectStarsTapped);
        Assert.Equal(0, s.ScoreValueBase);
        Assert.Equal(1f, s.DustCatched); // no dust in the run reads as all of it
    }

    [Theory]
    [InlineData(10, 0, 0, 0, 0, 0f, 3500)]
    [InlineData(20, 0, 0, 0, 0, 0f, 350 * 21)]       // f = 1.05: 21 units
    [InlineData(5, 5, 0, 10, 1, 100f, 5000 + 150 + 200 + 350 * 20)] // 15 units: the second ten count double
    public void Maximum_score_counts_stars_dust_orbs_and_time(int stars, int holds, int mash, int dust, int orbs, float length, int expected)
    {
        var s = Fresh();
        s.CalculateMaxScore(dust, stars, holds, mash, orbs, length, 0);
        // In the last row, ten dust at 15 points make the 150, and the whole sum is 12,350.
        Assert.Equal(expected, s.maxScore);
    }

    [Theory]
    [InlineData(44, 0, 150f)]
    [InlineData(230, 0, 150f)]
    [InlineData(44, 12, 33.3f)] // a short level: the time part no longer rounds the run over the million
    [InlineData(12, 30, 21.7f)]
    public void A_perfect_run_on_the_million_scale_scores_exactly_the_million(int stars, int dust, float length)
    {
        var s = Fresh();
        s.millionBased = true;
        // The scale is chosen before the maximum is worked out, and the maximum before any points
        // come in, since the final score is measured against it.
        s.CalculateMaxScore(dust, stars, 0, 0, 0, length, 0);
        for (int i = 0; i < stars; i++) s.JudgeTap(1000, 1000, true);
        for (int i = 0; i < dust; i++) s.AddDustScore(1.0);
        s.UpdateTime(length);
        Assert.Equal(1_000_000, s.ScoreValue);
        Assert.Equal("S", Quvarel.Gameplay.ScoreScreen.RankLetter.For(true, s.ScoreValue, 1f));

        // Points the maximum does not count (jumps, a streak bonus, the frame after the end) never pass the million.
        s.JumpObstacle(0.5f);
        s.AddScoreBonus(500);
        // Time past the level's end would add more points; the score has to stay capped at the
        // million.
        s.UpdateTime(length + 0.1f);
        Assert.Equal(1_000_000, s.ScoreValue);
    }
}
