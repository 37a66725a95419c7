/*
 * Checks the rules behind the result screen: rank letters, the stardust reward and the scene that
 * follows. They are called directly, without building a screen. The reward rules come from a
 * ConfigManager or from defaults, while the score factor lives in a static field that outlasts a
 * call, so cases set it where they depend on it.
 */
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.ScoreScreen;

public sealed class ResultRulesTests : VisualFixture
{
    /// <summary>
    /// The first argument chooses the measure: with true only the score counts, so 989,999 stays an
    /// A despite full progress; with false only the progress counts. Rows sit on both sides of the
    /// limits.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0.996f, "S")]
    [InlineData(false, 0, 0.9959f, "A")]
    [InlineData(false, 0, 0.8f, "A")]
    [InlineData(false, 0, 0.5f, "B")]
    [InlineData(false, 0, 0.4999f, "C")]
    [InlineData(true, 990_000, 0f, "S")]
    [InlineData(true, 989_999, 1f, "A")]
    [InlineData(true, 450_000, 0f, "B")]
    [InlineData(true, 449_999, 1f, "C")]
    public void Rank_letters(bool million, int score, float progress, string letter) =>
        Assert.Equal(letter, RankLetter.For(million, score, progress));

    [Fact]
    public void Stardust_reward_without_configuration_caps_the_score_share_and_counts_a_dustless_level_as_all_caught()
    {
        StardustReward.scoreToDustPercent = 1f;
        var rules = StardustReward.ReadRules(null);
        Assert.Equal(new StardustReward.Rules(1f, 900), rules);
        // 1 % of 1,000,000 would be 10,000 but is capped at 900, and a level with 0 of 0 dust pays
        // the full 100.
        Assert.Equal(900 + 100, StardustReward.Granted(rules, 1_000_000, 0, 0));
        // 1 % of 1,200 is 12, and one of three dust gives 33 after truncation.
        Assert.Equal(12 + 33, StardustReward.Granted(rules, 1_200, 1, 3));
        Assert.Equal(0, StardustReward.ScorePart(rules, -500));
    }

    [Fact]
    public void Stardust_reward_follows_the_configuration_and_keeps_the_score_factor_for_later_levels()
    {
        var config = new GameObject("config").AddComponent<ConfigManager>();
        config.dataConfig["STARDUST_FACTOR"] = 1.5f;
        config.dataConfig["SCORE_FACTOR"] = 2f;
        config.dataConfig["STARDUST_LIMIT"] = 400;
        var rules = StardustReward.ReadRules(config);
        // The dust share can pay up to 1.5 × 100 = 150, which is taken off the limit of 400 and
        // leaves 250 for the score share.
        Assert.Equal(new StardustReward.Rules(1.5f, 400 - 150), rules);
        Assert.Equal(2f, StardustReward.scoreToDustPercent);
        // 2 % of 10,000 = 200; trunc(1.5 × 71.4 %) = 107 granted; the counter truncates first: 1.5 × 71 = 106.5.
        Assert.Equal(200 + 107, StardustReward.Granted(rules, 10_000, 5, 7));
        Assert.Equal(106.5f, StardustReward.ShownDustPart(rules, 5, 7));
        // Without the key the last factor read stays in force instead of going back to 1.
        config.dataConfig.Remove("SCORE_FACTOR");
        StardustReward.ReadRules(config);
        Assert.Equal(2f, StardustReward.scoreToDustPercent);
        StardustReward.scoreToDustPercent = 1f;
    }

    /// <summary>
    /// Each of the first three rows drops the leading key of the row above, which shows the order
    /// of precedence. With no key at all, the editor flag decides.
    /// </summary>
    public static TheoryData<string[], bool, string> Exits => new()
    {
        { ["brenk", "Jap_Story_level", "featuredMenu"], true, SceneNames.VettoAdventure },
        { ["Jap_Story_level", "featuredMenu"], true, SceneNames.JapanAdventure },
        { ["featuredMenu"], true, SceneNames.FeaturedArtists },
        { [], true, SceneNames.CreatorV2 },
        { [], false, SceneNames.CreatorMenus },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Leaving_picks_the_first_matching_scene(string[] keys, bool fromEditor, string scene)
    {
        var store = LoadSceneHelper.Instance;
        // The brenk entry is stored as a bool and the others as numbers, matching how they are
        // read.
        foreach (var k in keys) store.Add(k, k == "brenk" ? true : 3);
        Assert.Equal(scene, LevelExit.NextScene(store, fromEditor));
    }

    [Fact]
    public void A_brenk_flag_that_is_false_does_not_lead_to_the_main_hub()
    {
        // The key is present but false, so its value matters and not its mere existence.
        LoadSceneHelper.Instance.Add("brenk", false);
        Assert.Equal(SceneNames.CreatorMenus, LevelExit.NextScene(LoadSceneHelper.Instance, false));
        Assert.Equal(LevelExit.EndingCutscene, LevelExit.EndingScene(LoadSceneHelper.Instance));
        LoadSceneHelper.Instance.Add("Jap_Story_level", 12);
        Assert.Equal(SceneNames.JapanFinale, LevelExit.EndingScene(LoadSceneHelper.Instance));
    }
}
