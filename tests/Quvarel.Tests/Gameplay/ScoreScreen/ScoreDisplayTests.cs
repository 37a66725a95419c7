/*
 * Checks what the result screen saves, grants and shows after a level. The constructor prepares an
 * idle engine and replaces the score reader with one that returns _run; Finish then activates a
 * ScoreDisplay, which saves and grants during that activation. Cases therefore set engine, scene
 * data and _run first and read the records straight afterwards. LaunchAnimation is a separate step
 * that plays the grade and counts up the percentage over many frames.
 */
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.ScoreScreen;

public sealed class ScoreDisplayTests : VisualFixture
{
    private readonly GameplayEngine _engine;
    /// <summary>
    /// Base run: 5000 points, 10 perfect, combo 13, and 8 of 10 dust caught, which is saved as 80
    /// percent.
    /// </summary>
    private RunResults _run = new(5000, false, 10, 2, 1, 0, 13, 8, 10, 7, 0, 0);

    public ScoreDisplayTests()
    {
        _engine = VisualFixture.IdleEngine();
        GameUtilities.engine = _engine;
        _engine.uid = "brenkL3";
        _engine.difficulty = GameDifficulty.Normal;
        _engine.difficultyLife = 10f;
        // Equal to difficultyLife, so progress is full and the grade is S.
        _engine.life = 10f;
        // The lambda reads the field at each call, so a test can change _run between two screens.
        ScoreDisplay.ReadScore = _ => _run;
        LoadSceneHelper.Instance.Add("brenk", true);
        LoadSceneHelper.Instance.Add("Story_level", 3);
    }

    /// <summary>
    /// Clears the static hooks before the base clean-up, so that no later test reads this run or
    /// engine.
    /// </summary>
    public override void Dispose()
    {
        ScoreDisplay.ReadScore = null;
        GameUtilities.engine = null;
        base.Dispose();
    }

    /// <summary>
    /// Adds the component while the object is inactive, so its start-up happens at the second
    /// SetActive, with the engine fully prepared.
    /// </summary>
    private ScoreDisplay Finish()
    {
        var go = new GameObject("ritual");
        go.SetActive(false);
        var screen = go.AddComponent<ScoreDisplay>();
        go.SetActive(true);
        return screen;
    }

    [Fact]
    public void A_better_run_is_saved_with_its_stars_and_story_progress_and_a_lesser_one_keeps_the_record()
    {
        _engine.collectedStars = [0, 2, 7];
        var first = Finish();
        Assert.True(first.newRecord);
        Assert.Equal("S", first.finalGradeString);
        Assert.Equal(5000, PlayerPrefsSerializer.GetInt("level_brenkL3_scoreNormal", 0));
        Assert.Equal(13, PlayerPrefsSerializer.GetInt("level_brenkL3_comboNormal", 0));
        Assert.Equal(80, PlayerPrefsSerializer.GetInt("level_brenkL3_dustNormal", 0));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("level_brenkL3_star0N", 0));
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("level_brenkL3_star1N", 0));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("level_brenkL3_star2N", 0));
        // Stars 0 and 2 are paid; index 7 adds nothing.
        Assert.Equal(2, first.grantedOrbs);
        Assert.True(SaveUtilities.LevelCompleted(3, true));
        Assert.Equal(3, LoadSceneHelper.Instance.GetData("Story", 0));
        Assert.Equal("level_03_normal", first.leaderboardId);
        Assert.False(first.canContinue);

        // An equal score is not a record, so the poorer perfect count must not replace the saved
        // 10.
        _run = _run with { ScoreValue = 5000, Perfect = 1 };
        _engine.collectedStars = [0];
        var second = Finish();
        Assert.False(second.newRecord);
        Assert.Equal(10, PlayerPrefsSerializer.GetInt("level_brenkL3_perfectNormal", 0));
        // Star 0 was already saved by the first run and is not paid twice.
        Assert.Equal(0, second.grantedOrbs);
    }

    /// <summary>
    /// Difficulty is part of each key, as Hard or H against Normal or N, so the normal score stays
    /// at its default of 0.
    /// </summary>
    [Fact]
    public void Hard_runs_keep_their_own_records_and_stars()
    {
        _engine.difficulty = GameDifficulty.Hard;
        _engine.collectedStars = [1];
        var screen = Finish();
        Assert.True(screen.hardMode);
        Assert.Equal(5000, PlayerPrefsSerializer.GetInt("level_brenkL3_scoreHard", 0));
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("level_brenkL3_scoreNormal", 0));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("level_brenkL3_star1H", 0));
        Assert.Equal("level_03_hard", screen.leaderboardId);
    }

    [Fact]
    public void Shared_tracks_pay_nothing_and_the_last_main_story_level_leads_to_the_ending()
    {
        // Replaces the level number 3 from the constructor.
        LoadSceneHelper.Instance.Add("Story_level", 13);
        LoadSceneHelper.Instance.Add("CanShare", true);
        _engine.collectedStars = [0];
        var screen = Finish();
        // The run has both dust and a new star, so a sum of zero comes from the sharing flag
        // alone.
        Assert.Equal(0, screen.grantedDust + screen.grantedOrbs);
        Assert.True(screen.lastLevel);
    }

    [Fact]
    public void The_stardust_reward_counts_score_share_and_caught_percentage()
    {
        StardustReward.scoreToDustPercent = 1f;
        var screen = Finish();
        // 1 % of 5000 points is 50, and 8 of 10 dust adds 80.
        Assert.Equal(50 + 80, screen.grantedDust);
    }

    [Fact]
    public void Buttons_wait_for_the_grade_and_the_panel_toggles_once_per_gap()
    {
        var screen = Finish();
        screen.LaunchAnimation();
        // Four seconds are too early for the buttons, six are enough. Time scale is 0 by then, so
        // the sequence goes on in unscaled time.
        Frames(30 * 4);
        Assert.False(screen.canContinue);
        Frames(30 * 2);
        Assert.True(screen.canContinue);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("S", screen.finalGrade?.Value ?? screen.finalGradeString);
        screen.TogglePanel();
        // Falls within the gap after the first toggle and is ignored; otherwise the status would
        // flip back to true.
        screen.TogglePanel();
        Assert.False(screen.panelStatus);
        // 1.67 s, long enough for the next toggle to count.
        Frames(50);
        screen.TogglePanel();
        Assert.True(screen.panelStatus);
    }

    /// <summary>
    /// Life 3 out of 10 ends at 30 percent. A life of 0 guards against a rounded negative zero
    /// being shown as "-0".
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(3f, "30")]
    public void The_result_percentage_counts_up_to_the_runs_own_value_and_never_shows_minus_zero(float life, string final)
    {
        _engine.life = life;
        var go = new GameObject("ritual");
        go.SetActive(false);
        var screen = go.AddComponent<ScoreDisplay>();
        var percent = new GameObject("Progress").AddComponent<Quvarel.Platform.Ui.Text>();
        // Has to be assigned before activation, which is why this case does not use Finish.
        screen.progressPercent = percent;
        go.SetActive(true);
        screen.LaunchAnimation();
        var shown = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            Frames(1);
            // Keeps changes only, and skips the time before the first text appears.
            if (percent.Value.Length > 0 && (shown.Count == 0 || shown[^1] != percent.Value)) shown.Add(percent.Value);
        }
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(shown);
        Assert.All(shown, v => Assert.DoesNotContain("-", v));
        // Keeps just the digits, so a percent sign or spacing does not disturb the parsing.
        var numbers = shown.Select(v => int.Parse(new string(v.Where(char.IsDigit).ToArray()), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Rising only, and never past the final figure.
        Assert.Equal(numbers.Order().ToList(), numbers);
        Assert.Equal(int.Parse(final, System.Globalization.CultureInfo.InvariantCulture), numbers[^1]);
    }
}
