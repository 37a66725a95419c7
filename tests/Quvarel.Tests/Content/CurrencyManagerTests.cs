/*
 * Follows lives, dust and orbs through a first start, purchases, rewards, refills and restarts. A
 * typical test writes saved values or fields, calls Init, moves Now and calls RefreshCurrencies,
 * then compares balances and stamps. The refill rests on a saved pair, the count in CurrencyNote
 * and the time of the next life in CurrencyNoteNext. A refresh works forward from that pair in
 * whole steps and does not write its result back, whereas a purchase does save.
 */
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using C = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Content;

public sealed class CurrencyManagerTests : CurrencyFixture
{
    /// <summary>
    /// The refill rate is in minutes, so 20 gives steps of 1200 seconds. The life count is both the
    /// starting number and the maximum.
    /// </summary>
    private static readonly (string, object)[] Shipped =
        [("LIFE_INITIAL_COUNT", 5), ("LIFE_REFILL_FREQ", 20), ("STARDUST_INITIAL_COUNT", 40), ("ORB_INITIAL_COUNT", 3)];

    /// <summary>
    /// The base constructor has already restarted without configuration; this second restart
    /// replaces those managers with configured ones.
    /// </summary>
    public CurrencyManagerTests() => Restart(Shipped);

    [Fact]
    public void A_new_player_starts_full_with_the_configured_counts()
    {
        // A different maximum is set first, so the 5 below must come from the configuration.
        Currency.maxCount = 9;
        Currency.Init();
        Assert.Equal(5, Currency.maxCount);
        Assert.Equal((5, 40, 3), (Held(C.MusicNote), Held(C.Dust), Held(C.Orb)));
        Assert.Equal(0, Currency.TimeToFull);
        // Video reads as 1 although nothing was added.
        Assert.Equal(1, Held(C.Video));
    }

    [Fact]
    public void Lives_refill_one_step_at_a_time_and_never_above_the_maximum()
    {
        Currency.refreshTime = 1200;
        Currency.Init();
        // Going from 5 to 4 starts the refill, with the next life due 1200 seconds from now.
        Assert.True(Currency.Buy(Lives(1), false));
        var stamp = Unix(Now) + 1200;
        Assert.Equal(stamp, Currency.timestampNext);
        Assert.Equal(stamp, PlayerPrefsSerializer.GetInt("CurrencyNoteNext"));
        Assert.Equal(1200, Currency.TimeToFull);

        Now = Start.AddSeconds(1200);   // a stamp equal to now gives nothing yet
        Currency.RefreshCurrencies();
        Assert.Equal(4, Held(C.MusicNote));
        // One second past the stamp gives the life and moves the stamp in memory by one step,
        // while the saved stamp keeps its old value.
        Now = Start.AddSeconds(1201);
        Currency.RefreshCurrencies();
        Assert.Equal(5, Held(C.MusicNote));
        Assert.Equal(stamp + 1200, Currency.timestampNext);
        Assert.Equal(stamp, PlayerPrefsSerializer.GetInt("CurrencyNoteNext"));

        Now = Start.AddDays(3);   // full lives stay full
        Currency.RefreshCurrencies();
        Assert.Equal(5, Held(C.MusicNote));
        Assert.Equal(stamp + 1200, Currency.timestampNext);
        // At full lives the waiting time is 0, even though the stamp now lies in the past.
        Assert.Equal(0, Currency.TimeToFull);
    }

    [Fact]
    public void Lives_refilled_from_a_stamp_in_the_past_move_the_stamp_by_whole_steps()
    {
        // With 2 lives and a stamp 30 minutes ago, the steps at -30 and -10 minutes give two
        // lives. The next stamp is 10 minutes ahead, so 4 lives are held and one is still to come.
        PlayerPrefsSerializer.SetInt("CurrencyNote", 2);
        PlayerPrefsSerializer.SetInt("CurrencyNoteNext", Unix(Start.AddMinutes(-30)));
        Currency.Init();
        Assert.Equal(4, Held(C.MusicNote));
        Assert.Equal(Unix(Start.AddMinutes(10)), Currency.timestampNext);
        Assert.Equal(10 * 60, Currency.TimeToFull);
        // Not saved by the refresh, and recomputing from the saved pair gives the same.
        Assert.Equal(2, PlayerPrefsSerializer.GetInt("CurrencyNote"));
        Currency.RefreshCurrencies();
        Assert.Equal(4, Held(C.MusicNote));

        // About 1.4 million steps of 1200 seconds fit between stamp 0 and the test's clock, more
        // than the 1,000,005 needed, so even this count ends at 5.
        PlayerPrefsSerializer.SetInt("CurrencyNote", -1_000_000);
        PlayerPrefsSerializer.SetInt("CurrencyNoteNext", 0);
        Currency.RefreshCurrencies();
        Assert.Equal(5, Held(C.MusicNote));
    }

    /// <summary>
    /// With a maximum of 5, 7 - 1 = 6 needs no refill, while 7 - 3 = 4 does. A price of 0 leaves
    /// full lives and the stamp alone.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 6, false)]
    [InlineData(7, 3, 4, true)]
    [InlineData(5, 0, 5, false)]
    [InlineData(5, 5, 0, true)]
    public void Spending_lives_sets_a_stamp_only_when_it_goes_below_the_maximum(int held, int price, int left, bool stamped)
    {
        // Saved before Init, which reads it. A count of 7 is kept as it is and not cut down to the
        // maximum.
        PlayerPrefsSerializer.SetInt("CurrencyNote", held);
        Currency.Init();
        var shown = 0;
        Currency.LostLifeShown += _ => shown++;
        Assert.True(Currency.Buy(Lives(price), false));
        Assert.Equal(left, Held(C.MusicNote));
        Assert.Equal(stamped ? Unix(Now) + Currency.refreshTime : 0, Currency.timestampNext);
        // The event is raised once for a purchase, however many lives it costs, and not at all for
        // a price of 0.
        Assert.Equal(price > 0 ? 1 : 0, shown);
        Assert.Equal(left, PlayerPrefsSerializer.GetInt("CurrencyNote"));
    }

    [Fact]
    public void A_price_that_cannot_be_paid_changes_nothing()
    {
        Currency.Init();
        // The raw saved text is compared before and after, so a refused purchase must not write
        // anything. Each price is one more than the balance: 41 of 40, 4 of 3 and 6 of 5.
        var before = PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, "");
        Assert.False(Currency.Buy(Dust(41), false));
        Assert.False(Currency.Buy(Orbs(4), false));
        Assert.False(Currency.Buy(Lives(6), false));
        Assert.Equal((5, 40, 3, 0), (Held(C.MusicNote), Held(C.Dust), Held(C.Orb), Currency.timestampNext));
        Assert.Equal(before, PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, ""));

        // A negative price is charged as nothing, never as a gift.
        Assert.True(Currency.Buy(Orbs(-3), false));
        Assert.Equal(3, Held(C.Orb));

        // This switch refuses a price of 1 although 40 dust are held, but a video still passes.
        Currency.forceCantAfford = true;
        Assert.False(Currency.CanAfford(Dust(1)));
        Assert.True(Currency.CanAfford(new CurrencyManager.CurrencyValue(C.Video, 99)));
        // Set while the other switch is still on, this one wins, and the full price is taken: 3 -
        // 10 = -7.
        Currency.forceAfford = true;
        Assert.True(Currency.Buy(Orbs(10), false));
        Assert.Equal(-7, Held(C.Orb));
    }

    [Fact]
    public void The_frame_task_purchase_answers_a_frame_later()
    {
        Currency.Init();
        var host = Currency;
        var answers = new List<bool>();
        host.StartCoroutine(Currency.Buy(Orbs(-3), answers.Add, false));
        host.StartCoroutine(Currency.Buy(new CurrencyManager.CurrencyValue(C.Video, 1), answers.Add, false));
        host.StartCoroutine(Currency.Buy(Dust(41), answers.Add, false));
        // Starting the coroutines gives no answer yet; the callbacks are called during the steps
        // that follow.
        Assert.Empty(answers);
        EngineLoop.Step(EngineLoop.FixedStep);
        EngineLoop.Step(EngineLoop.FixedStep);
        // Answers come in the order of starting. The negative price and the video succeed without
        // touching a balance, and 41 dust fails against 40.
        Assert.Equal([true, true, false], answers);
        Assert.Equal((3, 40), (Held(C.Orb), Held(C.Dust)));
    }

    [Fact]
    public void Rewards_add_without_a_cap_and_a_video_is_never_a_balance()
    {
        Currency.Init();
        CurrencyManager.CurrencyValue? popup = null;
        Currency.RewardShown += (v, _) => popup = v;
        // A reward may go over the maximum: 5 + 2 = 7, and no refill is pending.
        Assert.True(Currency.Add(Lives(2), true, false));
        Assert.Equal(7, Held(C.MusicNote));
        Assert.Equal(Lives(2), popup);
        Assert.Equal(0, Currency.TimeToFull);
        Assert.False(Currency.Add(new CurrencyManager.CurrencyValue(C.Video, 5), false, false));
        // 40 plus the largest int would overflow to a negative number, so the balance stops at
        // int.MaxValue.
        Assert.True(Currency.Add(Dust(int.MaxValue), false, false));
        Assert.Equal(int.MaxValue, Held(C.Dust));
    }

    [Fact]
    public void Balances_and_the_refill_stamp_survive_a_restart()
    {
        Currency.Init();
        Assert.True(Currency.Buy(Lives(3), false));
        Assert.True(Currency.Buy(Dust(15), false));
        Assert.True(Currency.Add(Orbs(20), false, false));
        var stamp = Currency.timestampNext;

        // New managers read the purchases from disk. Lives were saved as 5 - 3 = 2 with a stamp at
        // 20 minutes, so at 30 minutes there are 3 and the next is due at 40. Dust is 40 - 15 and
        // orbs are 3 + 20.
        Restart(Shipped);
        Now = Start.AddMinutes(30);   // one step of 20 minutes after the first stamp has passed
        Currency.Init();
        Assert.Equal((3, 25, 23), (Held(C.MusicNote), Held(C.Dust), Held(C.Orb)));
        Assert.Equal(stamp + 20 * 60, Currency.timestampNext);

        // By two hours the steps due at 20, 40 and 60 minutes have passed, which brings the lives
        // back to 5.
        Now = Start.AddHours(2);
        Restart(Shipped);
        Currency.Init();
        Assert.Equal(5, Held(C.MusicNote));
    }

    /// <summary>
    /// Zero, a negative number, a fraction and a word are refused alike, as the rate must be a
    /// positive whole number.
    /// </summary>
    [Theory]
    [InlineData("LIFE_REFILL_FREQ", 0)]
    [InlineData("LIFE_REFILL_FREQ", -5)]
    [InlineData("LIFE_REFILL_FREQ", 2.5f)]
    [InlineData("LIFE_REFILL_FREQ", "soon")]
    public void A_bad_refill_rate_falls_back_to_the_built_in_seconds_with_an_error(string key, object value)
    {
        Restart(("LIFE_INITIAL_COUNT", 5), (key, value));
        // The field counts seconds, unlike the configuration. From 1 life and a stamp 90 seconds
        // ago, steps of 60 at -90 and -30 give 3 lives, with the next due in 30 seconds.
        Currency.refreshTime = 60;
        PlayerPrefsSerializer.SetInt("CurrencyNote", 1);
        PlayerPrefsSerializer.SetInt("CurrencyNoteNext", Unix(Start.AddSeconds(-90)));
        Currency.Init();
        Assert.Equal(3, Held(C.MusicNote));
        Assert.Equal(Unix(Start.AddSeconds(30)), Currency.timestampNext);
        Assert.True(Logged("LIFE_REFILL_FREQ"));
    }

    [Fact]
    public void A_life_maximum_that_is_not_a_whole_number_keeps_the_built_in_one()
    {
        Restart(("LIFE_INITIAL_COUNT", "lots"));
        Currency.maxCount = 4;
        Currency.Init();
        Assert.Equal(4, Currency.maxCount);
        // A new player's lives follow the maximum that was kept, not the unusable configured
        // value.
        Assert.Equal(4, Held(C.MusicNote));
        Assert.True(Logged("LIFE_INITIAL_COUNT"));
    }

    [Fact]
    public void Labels_and_configuration_words()
    {
        // A value outside the enum, here 7, gets the label "none" instead of an exception.
        Assert.Equal(["Life", "Dust", "Orb", "Video", "none"], new[] { C.MusicNote, C.Dust, C.Orb, C.Video, (C)7 }.Select(CurrencyManager.ToString));
        Assert.Equal([C.MusicNote, C.Dust, C.Dust, C.Orb, C.Video],
            new[] { "LIFE", "DUST", "STARDUST", "ORB", "AD" }.Select(Quvarel.Core.ConfigManager.Parse));
        // Configuration words are matched by case, so "life" is not "LIFE".
        Assert.Throws<FormatException>(() => Quvarel.Core.ConfigManager.Parse("life"));
        Assert.Equal(new CurrencyManager.CurrencyValue(3, C.Orb), new CurrencyManager.CurrencyValue(C.Orb, 3));
    }
}
