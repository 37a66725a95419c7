/*
 * Checks how finished levels and earned achievements become saved item values and announcements.
 * Tests build small tables in code, or load the shipped ones, run the grant, then read the outcome
 * from PlayerPrefsSerializer and from the text held under "item_popup". The hand-over store, the
 * configuration and the achievement table sit in static members, so a test sets them before it
 * grants anything. The last tests load files instead: the shipped tables must agree with each
 * other, and a damaged table must come back empty with an error logged.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Pair = Quvarel.Core.Save.AchievementUnlocks.AchievementUnlockPair;
using Unlockable = Quvarel.Core.Save.LevelUnlockManager.Unlockable;

namespace Quvarel.Tests.Save;

/// <summary>
/// These tests replace static state such as SaveDependencies.Config, and xUnit does not run classes
/// of one collection in parallel with each other.
/// </summary>
[Collection(SaveCollection.Name)]
public sealed class UnlockTableTests : IDisposable
{
    private readonly SaveTestEnv _env = new();
    private readonly HandOverTexts _handOver = new();

    public UnlockTableTests()
    {
        // Field initializers run before this body, so the environment already exists and this
        // assignment has the last word on which hand-over store the grants write to.
        SaveDependencies.HandOver = _handOver;
    }

    public void Dispose() => _env.Dispose();

    private const string A = "brenk_custom2_4";
    private const string B = "brenk_custom1_9";

    /// <summary>
    /// Builds a row with one plain item and one popup entry per difficulty. The popup entries
    /// differ on purpose: the normal one has the key "item_popup", the hard one an empty key.
    /// </summary>
    private static LevelUnlockManager.Level Row(string item) => new()
    {
        normalComplete = [new Unlockable { key = item }, new Unlockable { key = "item_popup", popUp = true, popUpValue = item }],
        hardComplete = [new Unlockable { key = "flag_x", value = 3 }, new Unlockable { key = "", popUp = true, popUpValue = item }],
    };

    [Fact]
    public void A_list_sets_its_values_and_announces_its_items_in_order()
    {
        // True picks the normal list. Its first entry sets no value, yet 1 is expected in the
        // save, so 1 is what an entry grants by default.
        Row(A).SetLevelComplete(true);
        Assert.Equal(1, PlayerPrefsSerializer.GetInt(A));
        Assert.Equal(A, _handOver.GetText("item_popup", ""));

        // A second announcement is appended after a comma and does not replace the first.
        Row(B).SetLevelComplete(true);
        Assert.Equal(A + "," + B, _handOver.GetText("item_popup", ""));

        // False picks the hard list: flag_x is stored with its own value 3, and the popup entry
        // with the empty key leaves the text as it was.
        Row(B).SetLevelComplete(false);
        Assert.Equal(3, PlayerPrefsSerializer.GetInt("flag_x"));
        Assert.Equal(A + "," + B, _handOver.GetText("item_popup", ""));
    }

    /// <summary>
    /// An item counts as sold in the shop when both its COST and its TYPE key are configured. With
    /// one of the two alone, it is granted as usual.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Items_sold_in_the_shop_are_never_granted(bool cost, bool type, bool granted)
    {
        var keys = new List<string>();
        if (cost) keys.Add("VETTO_HATS_04_COST");
        if (type) keys.Add("VETTO_HATS_04_TYPE");
        SaveDependencies.Config = new FakeConfig([.. keys]);

        Row(A).SetLevelComplete(true);
        // Sends the same item down the achievement route too. When it is for sale both routes must
        // hold back, as either one alone would leave a 1; when it is not, the text still names it
        // once.
        new AchievementUnlocks { unlockables = [new Pair { achievementId = "x", itemUid = A, itemPopup = true }] }.ProcessAchievement("x");

        Assert.Equal(granted ? 1 : 0, PlayerPrefsSerializer.GetInt(A));
        Assert.Equal(granted ? A : "", _handOver.GetText("item_popup", ""));
        // The list of unlocks to display follows the same shop rule as the grant itself.
        Assert.Equal(granted ? [A] : [], Row(A).NormalUnlocks());
    }

    [Fact]
    public void An_achievement_grants_each_item_once_and_respects_a_locked_mark()
    {
        var table = new AchievementUnlocks
        {
            unlockables =
            [
                new Pair { achievementId = "first_news", itemUid = "ilme_custom0_5", itemPopup = true },
                new Pair { achievementId = "first_news", itemUid = "ilme_custom1_5", itemPopup = true, unlockItem = false },
                new Pair { achievementId = "first_news", itemUid = "ilme_custom2_5", itemPopup = true },
                new Pair { achievementId = "other", itemUid = "ilme_custom3_5" },
            ],
        };
        // A stored -1 marks the item as locked before the achievement arrives. The grant must
        // neither raise it to 1 nor announce it.
        PlayerPrefsSerializer.SetInt("ilme_custom2_5", -1);

        table.ProcessAchievement("first_news");
        // The second run must append nothing, so the expected text still holds two names.
        table.ProcessAchievement("first_news");

        Assert.Equal(1, PlayerPrefsSerializer.GetInt("ilme_custom0_5"));
        // With unlockItem set to false the item is announced but saved as -1 instead of 1.
        Assert.Equal(-1, PlayerPrefsSerializer.GetInt("ilme_custom1_5"));
        Assert.Equal(-1, PlayerPrefsSerializer.GetInt("ilme_custom2_5"));
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("ilme_custom3_5"));
        Assert.Equal("ilme_custom0_5,ilme_custom1_5", _handOver.GetText("item_popup", ""));
    }

    [Fact]
    public void All_stars_always_complete_the_first_blue_orbs_achievement()
    {
        // The level below has no lists of its own, so a 1 under "reward" can come only from this
        // achievement table.
        SaveUtilities.unlockables = new AchievementUnlocks { unlockables = [new Pair { achievementId = "first_collect_3_blueorbs", itemUid = "reward" }] };
        new LevelUnlockManager.Level().SetStarsComplete(true);
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("reward"));
    }

    [Fact]
    public void Display_lists_hold_only_the_main_characters_outfits()
    {
        // Two of the five entries survive: the ilme key, the custom4 key and the popup entry drop
        // out, the last although its popUpValue names a brenk item.
        var row = new LevelUnlockManager.Level
        {
            normalStars = [new Unlockable { key = "brenk_custom0_3" }, new Unlockable { key = "ilme_custom0_3" }, new Unlockable { key = "brenk_custom4_1" },
                           new Unlockable { key = "item_popup", popUp = true, popUpValue = "brenk_custom1_1" }, new Unlockable { key = "brenk_custom3_2" }],
        };
        Assert.Equal(["brenk_custom0_3", "brenk_custom3_2"], row.NormalOrbsUnlocks());
        // hardStars was not set on this row, and the result is an empty list.
        Assert.Empty(row.HardOrbsUnlocks());
    }

    [Fact]
    public void Level_achievements_are_found_by_exact_number()
    {
        // 5 and 105 would be mixed up by a match on the last digits. The doubled 105 shows that
        // GetLevel returns the first match, while GetLevels returns both in table order.
        var t = new LevelAchievement
        {
            levels = [new() { levelNb = 5, achievementName = "a" }, new() { levelNb = 105, achievementName = "b" }, new() { levelNb = 105, achievementName = "c" }],
        };
        Assert.Equal("b", t.GetLevel(105)!.achievementName);
        Assert.Equal(["b", "c"], t.GetLevels(105).Select(l => l.achievementName));
        Assert.False(t.HasLevel(6));
        Assert.Null(t.GetLevel(6));
    }

    [Fact]
    public void The_shipped_tables_cover_every_level_and_name_known_ids()
    {
        var unlocks = LevelUnlockManager.Load(LevelUnlockManager.DefaultPath);
        Assert.Equal(14, unlocks.levels.Length);
        // Rows are asked for by level number, counted from 1. Levels 1 to 13 need all four lists
        // filled; for level 14 just the normal orb list is checked.
        for (var i = 1; i <= 13; i++)
        {
            var row = unlocks.Row(i)!;
            Assert.NotEmpty(row.NormalUnlocks());
            Assert.NotEmpty(row.HardUnlocks());
            Assert.NotEmpty(row.NormalOrbsUnlocks());
            Assert.NotEmpty(row.HardOrbsUnlocks());
        }
        Assert.NotEmpty(unlocks.Row(14)!.NormalOrbsUnlocks());

        var granted = unlocks.levels.SelectMany(l => l.NormalUnlocks().Concat(l.HardUnlocks()).Concat(l.NormalOrbsUnlocks()).Concat(l.HardOrbsUnlocks())).ToList();
        // Distinct drops repeats, so equal counts mean that no item is listed as a reward in two
        // places.
        Assert.Equal(granted.Count, granted.Distinct().Count());

        var ids = GameServicesIds.Load(GameServicesIds.DefaultPath);
        var levelAchievements = LevelAchievement.Load(LevelAchievement.DefaultPath);
        // Levels 1 to 12 are looked up here as 101 to 112.
        for (var n = 1; n <= 12; n++) Assert.True(levelAchievements.HasLevel(100 + n));
        foreach (var l in levelAchievements.levels) Assert.Contains(l.achievementName, ids.achievements.Keys);
        var rewards = AchievementUnlocks.Load(AchievementUnlocks.DefaultPath);
        Assert.NotEmpty(rewards.unlockables);
        foreach (var p in rewards.unlockables) Assert.Contains(p.achievementId, ids.achievements.Keys);
        foreach (var (n, d) in new[] { ("00", "normal"), ("13", "hard") }) Assert.Contains($"level_{n}_{d}", ids.leaderboards.Keys);
        Assert.Contains("j_level_12_hard", ids.leaderboards.Keys);
        // A table that fails to load is logged and returned empty, so the log has to be free of
        // errors too.
        Assert.DoesNotContain(_env.Log, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void A_malformed_table_is_logged_and_empty()
    {
        var path = Path.Combine(_env.DataDir, "t.json");
        File.WriteAllText(path, "{\"levels\":[{\"level\":2}]}");
        Assert.Empty(LevelUnlockManager.Load(path).levels);
        File.WriteAllText(path, "{\"unlockables\":[{\"itemPopup\":\"yes\"}]}");
        Assert.Empty(AchievementUnlocks.Load(path).unlockables);
        Assert.Empty(LevelAchievement.Load(Path.Combine(_env.DataDir, "absent.json")).levels);
        // One error for each of the three loads: a bad level entry, a text where a flag belongs,
        // and an absent file.
        Assert.Equal(3, _env.Log.Count(e => e.Kind == LogKind.Error));
    }
}
