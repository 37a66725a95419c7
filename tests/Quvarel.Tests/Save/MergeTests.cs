/*
 * Checks how PlayerPrefsSerializer.Merge joins a copy of the save, usually from the cloud, into
 * the local one. For each key a rule from the preference table decides; where there is none, the
 * copy's device stamp does, so another device's value wins and this device's own older value
 * loses. Level records are treated as groups, so the details follow the better score. The tests
 * fill PlayerPrefsSerializer.Data and a SaveData made by Copy, merge, and compare the result; the
 * last ones cover the waiting cloud copy and the rule lookup.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using MergeRow = Quvarel.Core.Save.PlayerPrefsSerializer.MergePrefsArray;
using Order = Quvarel.Core.Save.PlayerPrefsSerializer.SaveDataMergePreference.Order;
using SaveData = Quvarel.Core.Save.PlayerPrefsSerializer.SaveData;

namespace Quvarel.Tests.Save;

[Collection(SaveCollection.Name)]
public sealed class MergeTests : IDisposable
{
    private readonly SaveTestEnv _env = new();
    /// <summary>
    /// Counts the RefreshCurrencies calls, which tells a merge that took place from one that was
    /// refused.
    /// </summary>
    private int _refreshes;

    public MergeTests()
    {
        // The environment was set up by its field initialiser, so this replaces whatever
        // currencies it installed and not the other way round.
        SaveDependencies.Currencies = new CountingCurrencies(this);
    }

    public void Dispose() => _env.Dispose();

    private sealed class CountingCurrencies(MergeTests owner) : ICurrencyRefresher
    {
        public void RefreshCurrencies() => owner._refreshes++;
    }

    /// <summary>
    /// A null device leaves the stamp out altogether, which a merge treats like a copy from another
    /// device.
    /// </summary>
    private static SaveData Copy(string? device)
    {
        var d = new SaveData();
        if (device != null)
        {
            d.dataString["check1"] = device;
            d.dataString["check3"] = ".";
        }
        return d;
    }

    /// <summary>
    /// Replaces the whole table with a single row, so the other keys fall back to the level
    /// defaults or to the device stamp.
    /// </summary>
    private static void Rule(string key, Order order) =>
        PlayerPrefsSerializer.prefs = new PlayerPrefsSerializer.SaveDataMergePreference([new MergeRow { key = key, order = order }]);

    /// <summary>
    /// Constants, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    public const string Other = SaveTestEnv.OtherDevice;
    public const string Same = SaveTestEnv.ThisDevice;

    // rule (null: no row), key, local (null: absent), other, expected (null: absent), device that wrote the copy
    [Theory]
    [InlineData(null, "level_brenkl1_scorenormal", 1200, 900, 1200, Other)]
    [InlineData(null, "level_brenkl1_scorenormal", 900, 1200, 1200, Other)]
    [InlineData(null, "story_level_completed", 3, 5, 5, Other)]
    [InlineData(null, "story_level_completed", 5, 3, 5, Same)]
    [InlineData("Max", "total_stars", 480, 2400, 2400, Other)]
    [InlineData("Min", "k", 5, 3, 3, Other)]
    [InlineData("Min", "k", 3, 5, 3, Other)]
    [InlineData("TakeOther", "k", 5, 3, 3, Same)]
    [InlineData("RejectOther", "k", 5, 3, 5, Other)]
    [InlineData("RejectOther", "k", null, 3, null, Other)]
    [InlineData("MergeOnce", "k", 5, 3, 3, Other)]
    [InlineData(null, "currencyorb", 120, 40, 40, Other)]   // another device's copy carries progress across
    [InlineData(null, "currencyorb", 120, 40, 120, Same)]   // an older copy of this very save never rolls it back
    [InlineData(null, "currencyorb", 120, 40, 40, null)]    // a copy with no stamp counts as another device's
    [InlineData(null, "currencyorb", null, 40, 40, Same)]   // missing here: taken whoever wrote it
    [InlineData(null, "level_user_l5_scorenormal", null, 900, null, Other)]
    [InlineData(null, "LEVEL_USER_l5_scorenormal", null, 900, null, Other)]
    public void Integers_merge_row_by_row(string? rule, string key, int? local, int other, int? expected, string? copyDevice)
    {
        // Without a row the table stays as the environment left it. Note MergeOnce: on a first
        // merge it takes the copy's 3 over the local 5, with no comparison.
        if (rule != null) Rule(key, Enum.Parse<Order>(rule));
        // Written past SetInt, so the key is not lower-cased and nothing is notified. A null
        // leaves the key absent, which differs from a stored 0.
        if (local is { } l) PlayerPrefsSerializer.Data.dataInt[key] = l;
        var copy = Copy(copyDevice);
        copy.dataInt[key] = other;

        PlayerPrefsSerializer.Merge(copy);

        // Absent is reported as null, so RejectOther on a missing key and the refused user-track
        // keys can be told from a merged 0.
        Assert.Equal(expected, PlayerPrefsSerializer.Data.dataInt.TryGetValue(key, out var v) ? v : null);
    }

    [Fact]
    public void A_kit_bought_on_another_device_is_the_players_as_soon_as_its_copy_is_merged()
    {
        // Reading the kits before the merge matters: a list remembered from this first read would
        // make the last assert fail.
        Assert.DoesNotContain(7, SaveUtilities.BoughtKits);
        var copy = Copy(Other);
        copy.dataInt["kit_7"] = 1;
        PlayerPrefsSerializer.Merge(copy);
        Assert.Contains(7, SaveUtilities.BoughtKits);
    }

    [Theory]
    [InlineData(null, 1.5f, 2.5f, 2.5f, Other)]
    [InlineData(null, 1.5f, 2.5f, 1.5f, Same)]
    [InlineData("Max", 1.5f, 2.5f, 2.5f, Other)]
    [InlineData("Min", 1.5f, 2.5f, 1.5f, Other)]
    [InlineData("TakeOther", 1.5f, 2.5f, 2.5f, Same)]
    [InlineData("RejectOther", 1.5f, 2.5f, 1.5f, Other)]
    [InlineData("RejectOther", null, 2.5f, null, Other)]
    public void Floats_merge_row_by_row(string? rule, float? local, float other, float? expected, string copyDevice)
    {
        // Max and Min compare the numbers whoever wrote the copy. Exact equality is fine here,
        // since 1.5 and 2.5 are exact in binary and the merge only picks one of them.
        if (rule != null) Rule("f", Enum.Parse<Order>(rule));
        if (local is { } l) PlayerPrefsSerializer.Data.dataFloat["f"] = l;
        var copy = Copy(copyDevice);
        copy.dataFloat["f"] = other;

        PlayerPrefsSerializer.Merge(copy);

        Assert.Equal(expected, PlayerPrefsSerializer.Data.dataFloat.TryGetValue("f", out var v) ? v : null);
    }

    [Theory]
    [InlineData("Min", "a", "b", "b", Other)]
    [InlineData("Max", "b", "a", "a", Other)]
    [InlineData("TakeOther", "a", "b", "b", Same)]
    [InlineData("RejectOther", "a", "b", "a", Other)]
    [InlineData("RejectOther", null, "b", null, Other)]
    [InlineData(null, "a", "b", "b", Other)]
    [InlineData(null, "a", "b", "a", Same)]
    [InlineData(null, null, "b", "b", Same)]
    public void Texts_merge_row_by_row(string? rule, string? local, string other, string? expected, string copyDevice)
    {
        // Texts have no larger or smaller: Min with a and b gives b, and Max with b and a gives a.
        // In both cases the other device's text is taken, just as without a rule.
        if (rule != null) Rule("s", Enum.Parse<Order>(rule));
        if (local != null) PlayerPrefsSerializer.Data.dataString["s"] = local;
        var copy = Copy(copyDevice);
        copy.dataString["s"] = other;

        PlayerPrefsSerializer.Merge(copy);

        Assert.Equal(expected, PlayerPrefsSerializer.Data.dataString.GetValueOrDefault("s"));
    }

    [Fact]
    public void MergeOnce_keys_come_from_the_first_merge_only()
    {
        Rule("gift", Order.MergeOnce);
        var first = Copy(Other);
        first.dataInt["gift"] = 1;
        PlayerPrefsSerializer.Merge(first);
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("gift"));
        // The merge leaves this marker in the save itself, so later merges can tell that the first
        // has happened.
        Assert.Equal(1, PlayerPrefsSerializer.Data.dataInt["FirstMerge"]);

        var second = Copy(Other);
        // Another device's 7 would normally replace the 1; only the MergeOnce rule holds it back,
        // while the key without a rule still comes in.
        second.dataInt["gift"] = 7;
        second.dataInt["other"] = 7;
        PlayerPrefsSerializer.Merge(second);
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("gift"));
        Assert.Equal(7, PlayerPrefsSerializer.GetInt("other"));
    }

    [Fact]
    public void A_record_keeps_the_details_of_the_run_that_made_its_best_score()
    {
        // The merge changes this object in place, so the asserts below can go on reading through
        // the same reference.
        var local = PlayerPrefsSerializer.Data;
        local.dataInt["level_brenkl2_scorenormal"] = 1200;
        local.dataInt["level_brenkl2_missnormal"] = 2;
        local.dataString["level_brenkl2_ranknormal"] = "A";
        local.dataInt["level_brenkl2_scorehard"] = 100;
        local.dataInt["level_brenkl2_star0n"] = 1;

        var copy = Copy(Other);
        copy.dataInt["level_brenkl2_scorenormal"] = 900;
        // 10 misses are more than 2 but belong to the lesser run of 900, so taking the larger
        // number key by key would mix two runs. Normal stays local with 1200, 2 and A; hard goes
        // to the copy with 800, 55 and B.
        copy.dataInt["level_brenkl2_missnormal"] = 10;
        copy.dataString["level_brenkl2_ranknormal"] = "C";
        copy.dataInt["level_brenkl2_scorehard"] = 800;
        copy.dataInt["level_brenkl2_combohard"] = 55;
        copy.dataString["level_brenkl2_rankhard"] = "B";
        // Stars are not tied to one run: a star earned on either side stays, so 1 against 0 gives
        // 1 and the missing star2n is added.
        copy.dataInt["level_brenkl2_star0n"] = 0;
        copy.dataInt["level_brenkl2_star2n"] = 1;

        PlayerPrefsSerializer.Merge(copy);

        Assert.Equal(1200, local.dataInt["level_brenkl2_scorenormal"]);
        Assert.Equal(2, local.dataInt["level_brenkl2_missnormal"]);
        Assert.Equal("A", local.dataString["level_brenkl2_ranknormal"]);
        Assert.Equal(800, local.dataInt["level_brenkl2_scorehard"]);
        Assert.Equal(55, local.dataInt["level_brenkl2_combohard"]);
        Assert.Equal("B", local.dataString["level_brenkl2_rankhard"]);
        Assert.Equal(1, local.dataInt["level_brenkl2_star0n"]);
        Assert.Equal(1, local.dataInt["level_brenkl2_star2n"]);
    }

    [Fact]
    public void A_merge_refreshes_the_currencies_and_schedules_a_write()
    {
        // Loading first keeps whatever the load does out of `seen`, which then holds the merge's
        // notification alone.
        PlayerPrefsSerializer.InitData();
        var seen = new List<bool>();
        PlayerPrefsSerializer.OnSaveChange += seen.Add;
        PlayerPrefsSerializer.Merge(Copy(Other));
        Assert.Equal(1, _refreshes);
        Assert.Equal([true], seen);
        // A null copy is ignored: no exception and no second refresh.
        PlayerPrefsSerializer.Merge(null);
        Assert.Equal(1, _refreshes);
    }

    [Fact]
    public void A_copy_from_another_device_takes_its_stamp_until_the_next_save()
    {
        // The stamp is merged like other texts without a rule, so it names the other device until
        // Save writes this device's id over it.
        PlayerPrefsSerializer.Merge(Copy(Other));
        Assert.Equal(Other, PlayerPrefsSerializer.GetString("check1"));
        PlayerPrefsSerializer.Save();
        Assert.Equal(Same, PlayerPrefsSerializer.GetString("check1"));
    }

    [Fact]
    public void The_cloud_copy_waits_while_too_short_and_is_dropped_once_tried()
    {
        // A text this short is not tried at all, so it neither merges nor logs but stays in the
        // waiting slot.
        PlayerPrefsSerializer.PrepareICloudMerge("0123456789"); // 10 characters: stays waiting
        Assert.True(PlayerPrefsSerializer.HasWaitingCloudCopy);
        Assert.Equal(0, _refreshes);

        PlayerPrefsSerializer.PrepareICloudMerge("this is not a save at all");
        // Long enough to be tried but not decodable, the text is dropped after one attempt with a
        // warning, so it cannot fail again at the next call.
        PlayerPrefsSerializer.MergeICloud();
        Assert.False(PlayerPrefsSerializer.HasWaitingCloudCopy);
        Assert.Equal(0, _refreshes);
        Assert.True(_env.Logged(LogKind.Warning, "cannot be read"));

        var copy = Copy(Other);
        copy.dataInt["currencydust"] = 77;
        PlayerPrefsSerializer.PrepareICloudMerge(PlayerPrefsSerializer.Encode(copy));
        Assert.True(PlayerPrefsSerializer.HasWaitingCloudCopy); // a later copy of the run waits for the next scene change
        PlayerPrefsSerializer.MergeICloud();
        Assert.Equal(77, PlayerPrefsSerializer.GetInt("currencydust"));
    }

    [Fact]
    public void The_first_cloud_copy_of_a_run_is_merged_at_once()
    {
        var copy = Copy(Other);
        copy.dataInt["currencydust"] = 5;
        // No MergeICloud call is needed here: the first readable copy is merged inside
        // PrepareICloudMerge, and the slot is left empty.
        PlayerPrefsSerializer.PrepareICloudMerge(PlayerPrefsSerializer.Encode(copy));
        Assert.Equal(5, PlayerPrefsSerializer.GetInt("currencydust"));
        Assert.False(PlayerPrefsSerializer.HasWaitingCloudCopy);
    }

    [Fact]
    public void Rules_are_looked_up_in_lower_case_with_level_defaults()
    {
        // Both rows fold to the same key, and the earlier one wins: the lookup gives Max, not Min.
        var p = new PlayerPrefsSerializer.SaveDataMergePreference(
            [new MergeRow { key = "Total_Stars", order = Order.Max }, new MergeRow { key = "total_stars", order = Order.Min }]);
        Assert.Equal(Order.Max, p.GetPreference("TOTAL_STARS"));
        // No row names these two keys; the level_ and story_level_ prefixes give Max by default. A
        // key with neither row nor default is Undefined, which leaves the choice to the device
        // stamp.
        Assert.Equal(Order.Max, p.GetPreference("Level_X_scoreNormal"));
        Assert.Equal(Order.Max, p.GetPreference("story_level_3_n"));
        Assert.Equal(Order.Undefined, p.GetPreference("currencyorb"));
    }
}
