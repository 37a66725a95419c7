/*
 * Checks the life of a mash star: its fill starts at 25, rises with taps, drains with time and is
 * judged when its duration is over. RoadFixture supplies the grid, the clock that RunTo moves on,
 * the simulated presses and the Observer that records grades. Most tests play a star open from 1 s
 * to 3 s, and the last two check the grading and size rules on set fills.
 */
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Stars;

public sealed class MashStarTests : RoadFixture
{
    private MashableStarScript Mash(float begin, float duration)
    {
        var grid = MakeGrid();
        var mash = RoadPool.Take(StarTemplates.MashStar(grid), grid);
        mash.SetPosition(6, 0);
        mash.mashableBeginTime = begin;
        mash.duration = duration;
        // Init comes last, so that it finds the position, begin time and duration already set.
        mash.Init();
        return mash;
    }

    [Fact]
    public void Without_taps_the_fill_drains_to_zero_and_the_star_misses_and_goes()
    {
        var mash = Mash(1f, 2f);
        Assert.Equal(10f, mash.percentAddedByTap);
        Assert.Equal(30f, mash.percentLostBySecond);
        Assert.Equal(new System.Numerics.Vector2(6 / 7f, 2 / 3f), mash.rect!.AnchorMin);
        RunTo(3.05f);
        Assert.Equal([ScoreGrade.Miss], Observer.Grades.Select(g => g.Grade));
        // Draining 30 a second empties the starting 25 in about 0.83 s, long before the end at 3
        // s. The fill then stops at 0 and does not go negative.
        Assert.Equal(0f, mash.percent);
        Assert.False(mash.GameObject.ActiveSelf);
    }

    [Fact]
    public void Taps_count_only_while_mashable_and_fast_tapping_is_judged_well()
    {
        var mash = Mash(1f, 2f);
        // The star opens at 1 s, so this early tap must leave the starting fill of 25 as it is.
        mash.Tap();
        Assert.Equal(25f, mash.percent);
        var p = ScreenCentre(mash.rect!);
        RunTo(1.05f);
        // Press and Release move the clock on themselves, which is what ends this loop.
        while (Clock < 2.9f)
        {
            Press(p);
            Release(p);
        }
        RunTo(3.05f);
        var grade = Observer.Grades.Single().Grade;
        Assert.NotEqual(ScoreGrade.Miss, grade);
        var judged = mash.percent;
        // The star has been judged by now, so a late tap must not change its fill.
        mash.Tap();
        Assert.Equal(judged, mash.percent);
    }

    [Fact]
    public void The_level_judges_a_mash_by_the_mash_star_s_own_thresholds()
    {
        // The threshold is static and shared by all mash stars, so it is put back in the finally
        // block even when an assertion fails.
        float perfect = MashableStarScript.perfect;
        try
        {
            // A stricter star: a fill that would pass the usual 90 % now earns Great.
            MashableStarScript.perfect = 99.5f;
            var mash = Mash(1f, 2f);
            var p = ScreenCentre(mash.rect!);
            RunTo(1.05f);
            while (Clock < 2.9f)
            {
                Press(p);
                Release(p);
            }
            float fill = mash.percent;
            RunTo(3.05f);
            Assert.InRange(fill, 90.5f, 99.4f);
            Assert.Equal(ScoreGrade.Great, Observer.Grades.Single().Grade);
            // The grade must reach the engine's score as well as the observer.
            Assert.Equal(1, Engine.score.scoreGrades[(int)ScoreGrade.Great]);
        }
        finally { MashableStarScript.perfect = perfect; }
    }

    /// <summary>
    /// A fill exactly on a threshold gets the lower grade: 90 is still Great, 75 Good and 50 a
    /// Miss.
    /// </summary>
    [Theory]
    [InlineData(90f, ScoreGrade.Great)]
    [InlineData(90.1f, ScoreGrade.Perfect)]
    [InlineData(75f, ScoreGrade.Good)]
    [InlineData(50f, ScoreGrade.Miss)]
    public void The_fill_must_exceed_each_threshold(float percent, ScoreGrade grade) =>
        Assert.Equal(grade, MashableStarScript.Judge(percent));

    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(25f, 1f)]
    [InlineData(100f, 1.2f)]
    public void The_star_grows_with_its_fill_around_its_neutral_size(float percent, float scale)
    {
        var mash = Mash(5f, 1f);
        mash.percent = percent;
        // The two sides have different slopes: the first 25 percent add 0.4 to the size, the other
        // 75 just 0.2.
        Assert.Equal(scale, mash.GetStarZoomSuccessValue(), 3);
    }
}
