/*
 * Checks the sums behind ProgressionBar and the colours and fill it shows. The constructor wires a
 * bar to an idle engine, with a 100-second song, 10 stars, 20 dust and two settings entries. Init
 * picks an entry by difficulty and works out the total, so it runs before progress is added or
 * read. ProgressUpdate then changes the progress, while UpdateBarLife redraws the bar from the
 * engine's lives.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay.Visuals;

public sealed class ProgressionBarTests : VisualFixture
{
    private readonly ProgressionBar _bar;
    private readonly GameplayEngine _engine;

    public ProgressionBarTests()
    {
        var go = new GameObject("bar");
        _bar = go.AddComponent<ProgressionBar>();
        _engine = IdleEngine();
        _bar.engine = _engine;
        _bar.MusicEnd = () => 100f;
        _bar.progressBar = RectTransform.Create("fill").GameObject.AddComponent<Image>();
        _bar.text = RectTransform.Create("text").GameObject.AddComponent<Text>();
        _bar.thresholdBar = RectTransform.Create("threshold");
        _bar.settings =
        [
            new ProgressionBar.ProgressSettings { durationFactor = 1f, starFactor = 2f, dustFactor = 1f, powerUpBonus = 10f, percentRequired = 0.6f, obstacleFrontHit = -5f, perfectFactor = 1f, greatFactor = 0.5f, goodFactor = 0.25f, stardustNear = 1f, stardustFar = 0.2f },
            new ProgressionBar.ProgressSettings { durationFactor = 2f, starFactor = 3f, percentRequired = 0.8f },
        ];
        _bar.seqTotalStar = 10;
        _bar.seqTotalDust = 20;
    }

    [Theory]
    [InlineData(GameDifficulty.Normal, 0.6f, 140f)]
    [InlineData(GameDifficulty.UserHard, 0.6f, 140f)]
    [InlineData(GameDifficulty.Hard, 0.8f, 230f)]
    public void Each_difficulty_takes_its_settings_entry(GameDifficulty difficulty, float required, float total)
    {
        _bar.Init(difficulty);
        Assert.Equal(total, _bar.totalProgress, 3);
        Assert.Equal(required, _bar.thresholdBar!.AnchorMin.X);
        Assert.Equal(1f, _bar.thresholdBar.AnchorMax.Y);
    }

    [Fact]
    public void Gains_and_losses_take_their_own_multipliers_and_a_loss_flashes_the_bar()
    {
        _bar.settings[0].positiveFactor = 2f;
        _bar.settings[0].negativeFactor = 3f;
        _bar.Init(GameDifficulty.Normal);
        // A gain of 5 * 1 is doubled to 10. The hit of -5 is tripled to -15, which brings progress
        // to -5 and is also kept in totalMalus. Progress may go below zero.
        _bar.ProgressUpdate(ProgressEventType.Dust, 5f);
        Assert.Equal(10f, _bar.Progress);
        _bar.ProgressUpdate(ProgressEventType.ObstacleFrontHit, 1f);
        Assert.Equal(-5f, _bar.Progress);
        Assert.Equal(-15f, _bar.totalMalus);
        _bar.ProgressUpdate(ProgressEventType.StarTapCombo, 1f);
        Assert.Equal(-5f, _bar.Progress);
        _bar.UpdateBarLife();
        Assert.Equal(_bar.hitColor, _bar.progressBar!.Color);
        // The flash lasts about half a second; 16 frames is just over that, so the next redraw is
        // back to normal.
        Frames(16);
        _bar.UpdateBarLife();
        Assert.Equal(_bar.normalColor, _bar.progressBar.Color);
    }

    [Fact]
    public void Only_three_power_ups_enlarge_the_total()
    {
        _bar.totalOrbs = 5;
        _bar.Init(GameDifficulty.Normal);
        // Five orbs count as three. With a bonus of 10 percent apiece they take 30 percent of the
        // total, so the rest, 140, is 70 percent and the total becomes 200. One power-up is then
        // worth 20.
        Assert.Equal(140f / 0.7f, _bar.totalProgress, 3);
        _bar.ProgressUpdate(ProgressEventType.PowerupBonus, 1f);
        Assert.Equal(20f, _bar.Progress, 3);
    }

    [Fact]
    public void Final_progress_rounds_the_last_half_percent_up_and_an_empty_level_counts_as_full()
    {
        _bar.Init(GameDifficulty.Normal);
        // FinalProgress adds the 100 points for the song's length, so subtracting them here sets
        // the final share directly: (39.44 + 100) / 140 = 0.996, which becomes 1. A share of 0.99
        // is left as it is.
        _bar.progress = 0.996f * 140f - 100f;
        Assert.Equal(1f, _bar.FinalProgress());
        _bar.progress = 0.99f * 140f - 100f;
        Assert.Equal(0.99f, _bar.FinalProgress(), 4);
        // With false the song's length is left out and only the given amount is added to progress:
        // (31.4 + 38.6) / 140 = 0.5.
        Assert.Equal(0.5f, _bar.ProgressPercent(0.5f * 140f - _bar.progress, false), 4);
        _bar.MusicEnd = () => 0f;
        // Nothing to collect and no length make the total 0, which has to give a full result and
        // not a division by zero.
        _bar.seqTotalDust = _bar.seqTotalStar = 0;
        _bar.Init(GameDifficulty.Normal);
        Assert.Equal(1f, _bar.FinalProgress());
    }

    [Theory]
    [InlineData(ScoreGrade.Perfect, 1f)]
    [InlineData(ScoreGrade.Great, 0.5f)]
    [InlineData(ScoreGrade.Good, 0.25f)]
    [InlineData(ScoreGrade.Miss, 1f)]
    public void Star_factors_by_grade(ScoreGrade grade, float factor)
    {
        _bar.Init(GameDifficulty.Normal);
        Assert.Equal(factor, _bar.StarFactor(grade));
    }

    [Fact]
    public void Dust_factor_blends_from_far_to_near()
    {
        _bar.Init(GameDifficulty.Normal);
        Assert.Equal(0.2f, _bar.DustFactor(0f));
        // Halfway between far and near: 0.2 + (1 - 0.2) * 0.5 = 0.6.
        Assert.Equal(0.6f, _bar.DustFactor(0.5f), 4);
        Assert.Equal(1f, _bar.DustFactor(1f));
    }

    [Fact]
    public void Low_lives_blink_half_a_second_in_every_second_and_a_quarter_stays_normal()
    {
        _bar.Init(GameDifficulty.Normal);
        _engine.difficultyLife = 100f;
        var seen = new HashSet<Color>();
        _engine.life = 24f;
        // 30 frames cover one whole second of blinking, so both colours must turn up. At 24 of 100
        // lives the bar is under a quarter; at exactly 25 it no longer blinks.
        for (var i = 0; i < 30; i++)
        {
            Frames(1);
            _bar.UpdateBarLife();
            seen.Add(_bar.progressBar!.Color);
        }
        Assert.Equal(new HashSet<Color> { _bar.hitColor, _bar.normalColor }, seen);
        Assert.Equal("24", _bar.text!.Value);
        _engine.life = 25f;
        seen.Clear();
        for (var i = 0; i < 30; i++)
        {
            Frames(1);
            _bar.UpdateBarLife();
            seen.Add(_bar.progressBar!.Color);
        }
        Assert.Equal([_bar.normalColor], seen);
        Assert.Equal(0.25f, _bar.progressBar!.FillAmount);
    }
}
