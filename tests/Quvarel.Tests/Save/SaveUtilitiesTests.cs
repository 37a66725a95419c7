/*
 * Tests the game-level rules that SaveUtilities builds on the saved preferences: level completion
 * and its grants, star totals, achievements, leaderboards, kits, flags and orb queries. Tests seed
 * values through PlayerPrefsSerializer, call SaveUtilities, then read the save back or inspect
 * what reached the recording game services. Level grants come from the table assigned to
 * levelUnlock, and their announcements go to the texts installed by HandOver. SaveTestEnv resets
 * this static state around each test, so tables and services must be installed anew in each one.
 */
using Quvarel.Core.Save;
using Unlockable = Quvarel.Core.Save.LevelUnlockManager.Unlockable;

namespace Quvarel.Tests.Save;

[Collection(SaveCollection.Name)]
public sealed class SaveUtilitiesTests : IDisposable
{
    private readonly SaveTestEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Installs fresh texts in the static dependencies and returns the same object, so a test can
    /// read what a grant announced.
    /// </summary>
    private static HandOverTexts HandOver()
    {
        var h = new HandOverTexts();
        SaveDependencies.HandOver = h;
        return h;
    }

    /// <summary>Rows 1..n; each list of row i grants one item named after the row and the list, with an announcement.</summary>
    internal static LevelUnlockManager Table(int rows)
    {
        // The first entry is the item itself; the second only announces it, passing the uid as the
        // popup text.
        static List<Unlockable> Grant(string uid) => [new Unlockable { key = uid }, new Unlockable { key = "item_popup", popUp = true, popUpValue = uid }];
        var t = new LevelUnlockManager { levels = new LevelUnlockManager.Level[rows] };
        // Rows count from 1 in the names but from 0 in the array: level 3 is levels[2] and grants
        // n3 and h3.
        for (var i = 0; i < rows; i++)
            t.levels[i] = new LevelUnlockManager.Level
            {
                normalComplete = Grant($"n{i + 1}"),
                hardComplete = Grant($"h{i + 1}"),
                normalStars = Grant($"ns{i + 1}"),
                hardStars = Grant($"hs{i + 1}"),
            };
        return t;
    }

    [Fact]
    public void A_hard_completion_completes_normal_too_and_grants_each_once()
    {
        SaveUtilities.levelUnlock = Table(5);
        var handOver = HandOver();

        // The second argument is true for normal and false for hard. The hard grant is announced
        // first, hence "h3,n3".
        SaveUtilities.CompleteLevel(3, false);

        Assert.Equal(3, SaveUtilities.LastCompletedLevel);
        Assert.True(SaveUtilities.LevelCompleted(3, false));
        Assert.True(SaveUtilities.LevelCompleted(3, true));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("h3"));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("n3"));
        Assert.Equal("h3,n3", handOver.GetText("item_popup", ""));

        // Saving clears the dirty flag, so the check after the repeated completion proves that it
        // changed nothing.
        PlayerPrefsSerializer.Save();
        SaveUtilities.CompleteLevel(3, false);
        Assert.False(PlayerPrefsSerializer.Dirty);
        Assert.Equal("h3,n3", handOver.GetText("item_popup", ""));

        SaveUtilities.CompleteLevel(5, true);
        // Completing an earlier level must not pull the last completed level back from 5. It also
        // completes normal only, so hard stays open for level 2.
        SaveUtilities.CompleteLevel(2, true);
        Assert.Equal(5, SaveUtilities.LastCompletedLevel);
        Assert.Equal(6, SaveUtilities.LastUnlockedLevel);
        Assert.False(SaveUtilities.LevelCompleted(2, false));
    }

    [Fact]
    public void A_level_without_a_row_is_completed_without_grants()
    {
        SaveUtilities.levelUnlock = Table(2);
        // The table ends at row 2, so level 9 has nothing to grant; the completion is still
        // recorded and the gap is logged as an error.
        SaveUtilities.CompleteLevel(9, true);
        Assert.True(SaveUtilities.LevelCompleted(9, true));
        Assert.True(_env.Logged(Quvarel.Platform.Engine.LogKind.Error, "no row for level 9"));
    }

    // stored, new value, expected total, completed goals, progress reported (id=percent)
    [Theory]
    [InlineData(480, 2400, 2400, "tap_500_stars", "tap_500_stars=100 tap_2500_stars=96 tap_10000_stars=24")]
    [InlineData(400, 300, 400, "", "tap_500_stars=60 tap_2500_stars=12 tap_10000_stars=3")]
    [InlineData(499, 500, 500, "tap_500_stars", "tap_500_stars=100 tap_2500_stars=20 tap_10000_stars=5")]
    [InlineData(2000, 2500, 2500, "tap_500_stars tap_2500_stars", "tap_2500_stars=100 tap_10000_stars=25")]
    [InlineData(9000, 9999, 9999, "tap_500_stars tap_2500_stars", "tap_10000_stars=99.99")]
    [InlineData(10000, 10050, 10050, "tap_500_stars tap_2500_stars tap_10000_stars", "")]
    public void The_star_total_reports_progress_keeps_the_larger_value_and_completes_reached_goals(
        int stored, int value, int expected, string completed, string progress)
    {
        // Seeded directly in the save, before services exist, so the setter under test is the only
        // source of reports.
        PlayerPrefsSerializer.SetInt("total_stars", stored);
        var r = RecordingServices.Install(true, "tap_500_stars", "tap_2500_stars", "tap_10000_stars");

        // Percentages use the assigned value, not the kept total: 300 over a stored 400 reports
        // 300/500 = 60, while the total stays 400. A goal the stored total had already reached
        // gets no percentage, but is completed again: 2000 to 2500 skips the 500 goal's progress
        // and still completes it.
        SaveUtilities.TotalStarsTapped = value;

        Assert.Equal(expected, SaveUtilities.TotalStarsTapped);
        // Progress reports come first and completions last in one list, so the number of expected
        // completions splits it. For 480 to 2400 there are four entries: three percentages, then
        // one completion.
        var beforeCompletion = r.Progress.Take(r.Progress.Count - CompletedCount(completed));
        Assert.Equal(Split(completed).Select(id => "p." + id), r.Progress.Skip(r.Progress.Count - CompletedCount(completed)).Select(p => p.Id));
        // Cuts the "p." prefix that recorded ids carry. The invariant culture keeps 99.99 written
        // with a point on any machine.
        Assert.Equal(Split(progress), beforeCompletion.Select(p => p.Id[2..] + "=" + p.Percent.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Dropping empty entries makes "" mean no ids, rather than one empty id.
    /// </summary>
    private static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    private static int CompletedCount(string s) => Split(s).Length;

    [Theory]
    [InlineData(9999, 10000, true)]
    [InlineData(9000, 9999, false)]
    public void The_perfect_total_completes_at_exactly_its_goal(int stored, int value, bool completes)
    {
        PlayerPrefsSerializer.SetInt("total_perfect_stars", stored);
        var r = RecordingServices.Install(true, "tap_10000_perfect");
        SaveUtilities.TotalPerfectStarsTapped = value;
        // One entry is the progress report; reaching 10000 adds the completion as a second, while
        // 9999 does not.
        Assert.Equal(completes ? 2 : 1, r.Progress.Count);
        Assert.Equal(value, SaveUtilities.TotalPerfectStarsTapped);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "first_follower")]
    [InlineData(9, "first_follower")]
    [InlineData(10, "10_followers first_follower")]
    [InlineData(50, "50_followers 10_followers first_follower")]
    [InlineData(499, "50_followers 10_followers first_follower")]
    [InlineData(500, "500_followers 50_followers 10_followers first_follower")]
    public void Followers_complete_every_threshold_reached(int followers, string expected)
    {
        var r = RecordingServices.Install(true, "first_follower", "10_followers", "50_followers", "500_followers");
        // Thresholds are inclusive and reported from the highest down: 10 gives 10_followers, then
        // first_follower, and 499 still stops at 50_followers.
        SaveUtilities.CheckFollowersAchievement(followers);
        Assert.Equal(Split(expected).Select(id => "p." + id), r.Progress.Select(p => p.Id));
    }

    [Fact]
    public void Rewards_are_granted_signed_out_but_reports_need_sign_in_and_a_known_id()
    {
        SaveUtilities.unlockables = new AchievementUnlocks
        {
            unlockables = [new AchievementUnlocks.AchievementUnlockPair { achievementId = "first_news", itemUid = "ilme_custom1_4" }],
        };
        // Signed out: both reports must be dropped, yet the item paired with the achievement is
        // still granted.
        var r = RecordingServices.Install(false, "first_news");
        SaveUtilities.CompleteAchievement("first_news", true);
        SaveUtilities.SendToLeaderboard("level_03_hard", 1234);
        Assert.Empty(r.Progress);
        Assert.Empty(r.Scores);
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("ilme_custom1_4"));

        // Signed in now, with a new recorder, so an empty list can only be due to the unknown ids.
        r = RecordingServices.Install(true, "first_news");
        SaveUtilities.CompleteAchievement("unknown_id", true);
        SaveUtilities.SendToLeaderboard("level_99_hard", 1);
        Assert.Empty(r.Progress);
        Assert.Empty(r.Scores);

        SaveUtilities.CompleteAchievement("first_news", false);
        SaveUtilities.SendToLeaderboard("level_03_hard", 1234);
        Assert.Equal([("p.first_news", 100.0)], r.Progress);
        Assert.Equal([("p.level_03_hard", 1234L)], r.Scores);
    }

    [Fact]
    public void Bought_kits_list_the_known_kit_numbers_in_order()
    {
        PlayerPrefsSerializer.SetInt("kit_57", 1);
        PlayerPrefsSerializer.SetInt("kit_34", 1);
        PlayerPrefsSerializer.SetInt("kit_2", 1);
        // Kit 34 is stored as bought but is not a known number, so it is left out. The result is
        // ascending, although 57 was stored before 2.
        Assert.Equal([2, 57], SaveUtilities.BoughtKits);
        SaveUtilities.BuyKit(7);
        Assert.Equal([2, 7, 57], SaveUtilities.BoughtKits);
    }

    [Fact]
    public void Flags_and_plain_settings_keep_their_defaults_and_stores()
    {
        Assert.True(SaveUtilities.FirstFall);
        Assert.True(SaveUtilities.FirstLoad());
        Assert.True(SaveUtilities.FirstFail());
        Assert.Equal(1, SaveUtilities.GameplayMode);
        Assert.True(SaveUtilities.TutoShopVetto);
        Assert.False(SaveUtilities.IlmeUnlocked());
        Assert.True(SaveUtilities.KORBUnlocked());

        SaveUtilities.TolviCutscene = false;
        // Assigning false to an unset flag must not create its key.
        Assert.False(PlayerPrefsSerializer.HasKey("tolviending"));
        SaveUtilities.TolviCutscene = true;
        Assert.True(SaveUtilities.TolviCutscene);

        SaveUtilities.FirstSoundCloudQuery = true;
        // Reads as the opposite of what was assigned: after true is set, the query is no longer
        // the first.
        Assert.False(SaveUtilities.FirstSoundCloudQuery);
        Assert.False(PlayerPrefsSerializer.Dirty); // saved at once

        for (var i = 0; i < 3; i++) SaveUtilities.SetFirstFail();
        Assert.False(SaveUtilities.FirstFail());

        SaveUtilities.TutoShopVetto = true;
        // This setting lives in PlayerPrefs itself, outside the serializer's save.
        Assert.Equal(1, Quvarel.Platform.Storage.PlayerPrefs.GetInt("ShopVetto"));
        Assert.False(PlayerPrefsSerializer.HasKey("shopvetto"));
    }

    [Fact]
    public void All_orb_queries_need_every_star_of_both_difficulties()
    {
        // Fills 13 levels × 2 difficulties × 3 stars, 78 keys in all, such as
        // level_brenkL7_star1H.
        for (var n = 1; n <= 13; n++)
            foreach (var d in "NH")
                for (var s = 0; s < 3; s++)
                    PlayerPrefsSerializer.SetInt($"level_brenkL{n}_star{s}{d}", 1);
        Assert.True(SaveUtilities.AllOrbs());
        // One missing hard star is enough to fail the overall query and level 7 on hard, while
        // level 7 on normal stays complete.
        PlayerPrefsSerializer.SetInt("level_brenkL7_star1H", 0);
        Assert.False(SaveUtilities.AllOrbs());
        Assert.True(SaveUtilities.AllOrbsLevel(7, true));
        Assert.False(SaveUtilities.AllOrbsLevel(7, false));
        Assert.True(SaveUtilities.AllOrbsLevelString("brenkL8"));

        Assert.True(SaveUtilities.FirstLoadJapan());
        // A stored score on a Japan level is what ends the first-load state.
        PlayerPrefsSerializer.SetInt("level_JapanL3_scoreHard", 10);
        Assert.False(SaveUtilities.FirstLoadJapan());
    }
}
