/*
 * Runs the real menu with its shop and checks balances, texts and windows after simulated taps.
 * Time comes from a clock the tests move by hand, which makes countdowns and sale windows exact.
 * Rows take their prices and gains from the configuration and the current sale when they are
 * built, so tests change those first, then call PopulateCategories, then open a window and let
 * frames pass. The trade test works on numbers alone and shows that no two rows can be played
 * against each other for profit.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Tests.Menu;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Tests.Shop;

/// <summary>The shop, bar, priced buttons and reward popup of the running menu, tapped like a player.</summary>
public sealed class ShopTests : MenuFixture
{
    private static readonly DateTime Start = new(2024, 5, 1, 18, 30, 0, DateTimeKind.Utc);
    private DateTime _now = Start;

    /// <summary>
    /// The lambda reads the field on each call, so assigning _now moves the shop's clock at once.
    /// </summary>
    public ShopTests() => CurrencyClock.UtcNow = () => _now;

    private static CurrencyManager Currencies => Global.currency!;

    private static void TapAt(Transform target)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre of the element.
        var c = ((RectTransform)target).GetWorldCorners();
        var p = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        Input.SetPointer(0, p, true);
        // The press and the release each get a frame of their own, so that the input code sees the
        // pointer go down and then up.
        Frames(1);
        Input.SetPointer(0, p, false);
        Frames(1);
    }

    /// <summary>
    /// The currency's enum value is the index of its category. The row is looked up on each call,
    /// so a caller gets the current one after the categories have been rebuilt.
    /// </summary>
    private static CurrencyShopItem Row(Currency window, int index) =>
        CurrencyShop.Instance!.categories[(int)window].GetChild(index).GameObject.GetComponent<CurrencyShopItem>()!;

    /// <summary>
    /// DisplayShop toggles: asking for the window that is already open closes it, so call this only
    /// when another window or none is showing, unless closing is what you want.
    /// </summary>
    private static void OpenWindow(Currency kind)
    {
        Currencies.DisplayShop(kind);
        Frames(20);
    }

    /// <summary>Taps a row's buy button and lets the one-frame purchase finish.</summary>
    private static void Buy(CurrencyShopItem row)
    {
        TapAt(row.buyButton.Transform);
        Frames(2);
    }

    private static string Text(string name) => Get<Text>(name).Value;

    [Fact]
    public void The_bar_follows_the_balances_and_the_next_life_timer_and_its_cells_open_and_close_the_shop()
    {
        OpenMenu();
        Assert.True(Shown(ShopOverlay.Names.Bar));
        var lives = Currencies.GetCurrency(Currency.MusicNote);
        Assert.Equal(lives.ToString(), Text(ShopOverlay.Names.BarValue(Currency.MusicNote)));

        // Taking one life both sends off the flying amount and leaves the count below full, which
        // the timer checks further down rely on.
        Assert.True(Currencies.Buy(new CurrencyValue(1, Currency.MusicNote), false));
        Frames(1);
        Assert.True(Shown(ShopOverlay.Names.Flyer));
        Assert.Equal("-1", Text(ShopOverlay.Names.Flyer));
        // It leaves the balance it was taken from, fading as it goes.
        var balanceAt = Find(ShopOverlay.Names.BarValue(Currency.MusicNote)).Transform.Position;
        Frames(15);
        // Y grows downwards here, so a smaller Y means the amount has risen.
        Assert.True(Find(ShopOverlay.Names.Flyer).Transform.Position.Y < balanceAt.Y - 30, "the amount flies off the balance");
        Assert.InRange(Get<Text>(ShopOverlay.Names.Flyer).Color.A, 0.1f, 0.95f);
        Currencies.Add(new CurrencyValue(7, Currency.Dust), false, false);
        // Leaves exactly 299 seconds until the next life. If 1800 were left at Start, the clock
        // would move on by 1501, and 299 seconds read as 04:59.
        _now = Start.AddSeconds(Currencies.timestampNext - CurrencyClock.NowSeconds - 299);
        Frames(35);
        Assert.Equal((lives - 1).ToString(), Text(ShopOverlay.Names.BarValue(Currency.MusicNote)));
        Assert.Equal("7", Text(ShopOverlay.Names.BarValue(Currency.Dust)));
        Assert.Equal("Next life in : 04:59", Text("BarTimer"));
        Assert.False(Shown(ShopOverlay.Names.Flyer));

        // A frozen count stays put until its flag comes back.
        Currencies.refreshDust = false;
        // The balance itself rises to 10 here; only the text in the bar waits at 7.
        Currencies.Add(new CurrencyValue(3, Currency.Dust), false, false);
        Frames(2);
        Assert.Equal("7", Text(ShopOverlay.Names.BarValue(Currency.Dust)));
        Currencies.refreshDust = true;
        Frames(1);
        Assert.Equal("10", Text(ShopOverlay.Names.BarValue(Currency.Dust)));

        TapAt(Find(ShopOverlay.Names.BarCell(Currency.Dust)).Transform);
        Frames(20);
        Assert.True(Shown(ShopOverlay.Names.Window(Currency.Dust)));
        // Asking for the open window closes it; asking for another swaps them.
        OpenWindow(Currency.Dust);
        Assert.False(Shown(ShopOverlay.Names.Window(Currency.Dust)));
        // Opens the window again, so that the next request has another window to replace.
        OpenWindow(Currency.Dust);
        OpenWindow(Currency.MusicNote);
        Assert.False(Shown(ShopOverlay.Names.Window(Currency.Dust)));
        Assert.True(Shown(ShopOverlay.Names.Window(Currency.MusicNote)));

        // Full again: the timer empties.
        _now = _now.AddHours(2);
        // Two hours cover the one missing life, and the frames give the timer text time to
        // refresh.
        Frames(70);
        Assert.Equal("", Text("BarTimer"));
    }

    [Fact]
    public void A_priced_row_opens_the_missing_shop_when_short_and_pays_and_rewards_when_not()
    {
        OpenMenu();
        OpenWindow(Currency.MusicNote);
        var row = Row(Currency.MusicNote, 1);
        Assert.Equal(new CurrencyValue(2, Currency.Orb), row.currencyCost);
        Assert.Equal("\u00D72", row.buyButton.currencyText!.Value);
        Assert.Equal("\u00D7 3", row.gainText!.Value);
        var lives = Currencies.GetCurrency(Currency.MusicNote);

        // The orb balance is still 0, so the price of 2 cannot be paid: the lives stay as they
        // were and the orb window opens in place of a reward popup.
        Buy(row);
        Frames(20);
        Assert.Equal(lives, Currencies.GetCurrency(Currency.MusicNote));
        Assert.True(Shown(ShopOverlay.Names.Window(Currency.Orb)));
        Assert.False(Shown(ShopOverlay.Names.Popup));

        // Starting from 0, 3 orbs are added and 2 are paid, which leaves the 1 checked below.
        Currencies.Add(new CurrencyValue(3, Currency.Orb), false, false);
        OpenWindow(Currency.MusicNote);
        Buy(Row(Currency.MusicNote, 1));
        Assert.Equal(lives + 3, Currencies.GetCurrency(Currency.MusicNote));
        Assert.Equal(1, Currencies.GetCurrency(Currency.Orb));
        Assert.True(Shown(ShopOverlay.Names.Popup));
        Assert.Equal("3 ", Get<Quvarel.Core.Popups.PopupWithClose>(ShopOverlay.Names.Popup).text.Value);
        // The default of -1 would show that nothing had been saved, so this also proves that the
        // purchase reached the save.
        Assert.Equal(1, PlayerPrefsSerializer.GetInt(CurrencyManager.SaveKeyOrb, -1));
    }

    /// <summary>
    /// German groups thousands with a dot, the other two with a comma, and the bonus word is
    /// translated as well.
    /// </summary>
    [Theory]
    [InlineData("en", "\u00D7 1,500", "+ 750 bonus", "2,000")]
    [InlineData("de", "\u00D7 1.500", "+ 750 Bonus", "2.000")]
    [InlineData("ja", "\u00D7 1,500", "+ 750 ボーナス", "2,000")]
    public void Amounts_in_the_shop_and_the_bar_are_written_in_the_players_language(string language, string gain, string bonus, string balance)
    {
        // The language is chosen before the menu opens, so the texts are built in it from the
        // start.
        Platform.Localization.LocalizationService.Instance.SetLanguage(language);
        OpenMenu();
        Global.configManager!.dataConfig["SHOP_STARDUST_ITEM_01_GAIN"] = "1500";
        // The sale runs from an hour before Start to an hour after it, so the fixed clock falls
        // inside. At a factor of 1.5 the gain of 1500 becomes 2250, a bonus of 750.
        Currencies.currentFlashSale = new FlashSaleManager.FlashSale(Start.AddHours(-1), Start.AddHours(1), Currency.Dust, 1.5f, 1.5f, 1.5f, 1f, 1f);
        Currencies.flashAvailable = true;
        // Adds just the difference, so the balance ends at exactly 2000 whatever it was before.
        Currencies.Add(new CurrencyValue(2000 - Currencies.GetCurrency(Currency.Orb), Currency.Orb), false, false);
        Currencies.PopulateCategories();
        OpenWindow(Currency.Dust);
        Frames(2);

        var row = Row(Currency.Dust, 0);
        Assert.Equal(gain, row.gainText!.Value);
        Assert.Equal(bonus, row.flashText!.Value);
        Assert.Equal(balance, Text(ShopOverlay.Names.BarValue(Currency.Orb)));
    }

    [Fact]
    public void Flash_sales_raise_what_a_row_grants_and_show_the_bonus_while_the_gain_shown_stays_configured()
    {
        OpenMenu();
        Global.configManager!.dataConfig["SHOP_STARDUST_ITEM_01_GAIN"] = "10";
        // The first three factors are 1.5 and the last two are 1, so the first row is raised while
        // the fourth, at index 3, shows no sale mark.
        Currencies.currentFlashSale = new FlashSaleManager.FlashSale(Start.AddHours(-1), Start.AddHours(1), Currency.Dust, 1.5f, 1.5f, 1.5f, 1f, 1f);
        Currencies.flashAvailable = true;
        Currencies.Add(new CurrencyValue(50, Currency.Orb), false, false);
        // Rebuilds the rows, since the ones made when the menu opened do not know the new gain or
        // the sale.
        Currencies.PopulateCategories();
        OpenWindow(Currency.Dust);
        Frames(2);

        var raised = Row(Currency.Dust, 0);
        Assert.Equal("\u00D7 10", raised.gainText!.Value);
        Assert.True(raised.flashImage!.ActiveSelf);
        Assert.Equal("+ 5 bonus", raised.flashText!.Value);
        var same = Row(Currency.Dust, 3);
        Assert.False(same.flashImage!.ActiveSelf);

        var dust = Currencies.GetCurrency(Currency.Dust);
        Buy(raised);
        // The row shows 10 and a bonus of 5 but grants the raised sum: 10 times 1.5 is 15.
        Assert.Equal(dust + 15, Currencies.GetCurrency(Currency.Dust));
    }

    [Fact]
    public void Every_row_shows_a_picture_of_its_own_offer()
    {
        OpenMenu();
        foreach (var kind in new[] { Currency.MusicNote, Currency.Dust, Currency.Orb })
        {
            OpenWindow(kind);
            var rows = CurrencyShop.Instance!.categories[(int)kind];
            var pictures = Enumerable.Range(0, rows.ChildCount)
                .Select(i => rows.GetChild(i).GameObject.GetComponent<CurrencyShopItem>()!.imgItem!.Sprite)
                .ToList();
            Assert.True(pictures.Count >= 4);
            Assert.All(pictures, p => Assert.NotNull(p));
            // Two rows sharing a sprite would make the distinct count smaller than the number of
            // rows.
            Assert.Equal(pictures.Count, pictures.Distinct().Count());
        }
    }

    [Fact]
    public void An_orb_video_row_grants_at_once_then_counts_down_and_cannot_be_pressed()
    {
        OpenMenu();
        // The price "AD" turns the row into one paid for by watching a video.
        Global.configManager!.dataConfig["SHOP_ORB_ITEM_01_COST"] = "AD";
        Global.configManager!.dataConfig["SHOP_ORB_ITEM_01_GAIN"] = "5";
        // The frequency is counted in hours: 4 gives the countdown of 04:00:00 checked below.
        Global.configManager!.dataConfig["ADS_ORB_FREQ"] = 4;
        Global.configManager!.dataConfig["ADS_LIFE_FREQ"] = 4;
        Currencies.PopulateCategories();
        OpenWindow(Currency.Orb);
        Frames(2);
        // The video price reads as one: a label beside the video mark, not a bare icon.
        var video = Row(Currency.Orb, 0).buyButton;
        Assert.True(video.currencyText!.Enabled);
        Assert.Equal("Free", video.currencyText.Value);
        var orbs = Currencies.GetCurrency(Currency.Orb);
        Buy(Row(Currency.Orb, 0));
        Assert.Equal(orbs + 5, Currencies.GetCurrency(Currency.Orb));
        Assert.True(Shown(ShopOverlay.Names.Popup));
        // The time of the grant is saved in seconds. The clock stands still during the test, so
        // the values match exactly and the countdown shows the full four hours.
        Assert.Equal(CurrencyClock.NowSeconds, PlayerPrefsSerializer.GetInt(CurrencyShopItem.SaveKeyAdOrb, 0));

        Frames(2);
        var row = Row(Currency.Orb, 0);
        Assert.Equal("04:00:00", row.buyButton.currencyText!.Value);
        Assert.False(row.buyButton.button!.Interactable);
        // Tapping the row during its countdown must leave the balance alone.
        Buy(row);
        Assert.Equal(orbs + 5, Currencies.GetCurrency(Currency.Orb));
        // The reward popup lies over the window until the back key closes it.
        Back();
        Frames(2);
        Assert.False(Shown(ShopOverlay.Names.Popup));

        // A life video waits out its own cool-down as well.
        OpenWindow(Currency.MusicNote);
        Frames(2);
        var lives = Currencies.GetCurrency(Currency.MusicNote);
        // The orb countdown is still running at this point, yet the life video is granted, because
        // each kind saves its time under its own key.
        Buy(Row(Currency.MusicNote, 0));
        Assert.Equal(lives + 1, Currencies.GetCurrency(Currency.MusicNote));
        Assert.Equal(CurrencyClock.NowSeconds, PlayerPrefsSerializer.GetInt(CurrencyShopItem.SaveKeyAdLife, 0));
        Frames(2);
        var lifeRow = Row(Currency.MusicNote, 0);
        Assert.Equal("04:00:00", lifeRow.buyButton.currencyText!.Value);
        Assert.False(lifeRow.buyButton.button!.Interactable);
        Buy(lifeRow);
        Assert.Equal(lives + 1, Currencies.GetCurrency(Currency.MusicNote));

        // Once the four hours have passed, the next rebuild offers it again.
        _now = _now.AddHours(4).AddSeconds(1);
        // One second past the four hours is enough, but the button is enabled by building the row
        // anew.
        Currencies.PopulateCategories();
        Frames(2);
        Assert.True(Row(Currency.MusicNote, 0).buyButton.button!.Interactable);
    }

    /// <summary>
    /// A row reduced to what the trade check needs. The name serves the failure messages and is
    /// also where the sale tier is read from.
    /// </summary>
    private record struct Trade(string Name, CurrencyValue Cost, CurrencyValue Gain);

    /// <summary>
    /// Buying with one row and selling back with another always ends with less than was paid: with the rates of
    /// the two rows multiplied below one, no number of purchases of either turns a currency into more of itself.
    /// </summary>
    private static void AssertNoGainingRoundTrip(string source, IReadOnlyList<Trade> rows)
    {
        // Leaves out rows paid with a video, rows that cost and give the same currency, and rows
        // that give nothing, since none of them can form a priced exchange.
        var priced = rows.Where(r => r.Cost.type != Currency.Video && r.Cost.type != r.Gain.type && r.Gain.value > 0).ToList();
        // A free row would be a gain even if no other row traded back, so it is refused before
        // pairs are formed.
        Assert.All(priced, r => Assert.True(r.Cost.value > 0, source + ": " + r.Name + " gives " + r.Gain + " for nothing"));
        var pairs = 0;
        foreach (var buy in priced)
        foreach (var sell in priced)
        {
            // A pair counts only when each row takes what the other gives. Both orders are
            // visited, so two matching rows are counted twice.
            if (buy.Gain.type != sell.Cost.type || sell.Gain.type != buy.Cost.type) continue;
            pairs++;
            // Multiplying crosswise avoids division and rounding, and long keeps the products from
            // overflowing. Say 10 orbs buy 100 dust and 200 dust buy 15 orbs: 100 times 15 is
            // 1500, below 10 times 200, so the round trip loses. Breaking even fails too.
            Assert.True((long)buy.Gain.value * sell.Gain.value < (long)buy.Cost.value * sell.Cost.value,
                $"{source}: {buy.Cost} -> {buy.Gain} ({buy.Name}), then {sell.Cost} -> {sell.Gain} ({sell.Name}) gains");
        }
        // Without a minimum the check would pass on a table with no pairs at all. Four rows one
        // way and two the other already give 4 x 2 x 2 = 16.
        Assert.True(pairs >= 16, source + ": the stardust and orb rows trade both ways");
    }

    [Fact]
    public void No_pair_of_rows_trades_a_currency_back_into_more_of_itself()
    {
        var items = ShopTable.Load(ShopTable.DefaultPath).items;
        var table = items.Select(i => new Trade(i.name, i.currencyCost, i.currencyGain)).ToList();
        AssertNoGainingRoundTrip("built-in table", table);

        // The rows as the shop builds them under the shipped configuration.
        OpenMenu();
        // Confirms that the shipped configuration is in force before the rows built from it are
        // judged.
        Assert.Equal("720", Global.configManager!.GetString("SHOP_STARDUST_ITEM_04_GAIN", ""));
        var built = new List<Trade>();
        foreach (var kind in new[] { Currency.MusicNote, Currency.Dust, Currency.Orb })
        {
            var names = items.Where(i => i.category == kind).Select(i => i.name).ToList();
            var rows = CurrencyShop.Instance!.categories[(int)kind];
            // Names and rows are matched by index alone, so the counts have to agree first.
            Assert.Equal(names.Count, rows.ChildCount);
            // Uses flashGain, the amount really granted, so a sale running at the time is
            // included.
            for (var i = 0; i < rows.ChildCount; i++) built.Add(new Trade(names[i], Row(kind, i).currencyCost, Row(kind, i).flashGain));
        }
        AssertNoGainingRoundTrip("shipped configuration", built);

        // Under our flash sales, each row at the best factor any of them gives it: orbs bought in one sale and
        // sold in another still come back as less than they cost.
        var best = new Dictionary<(Currency, int), float>();
        using (var schedule = System.Text.Json.JsonDocument.Parse(File.ReadAllText(
                   Path.Combine(ContentSettings.ResolveFolder("content/bundles"), FlashSaleSchedule.FileName))))
            foreach (var day in schedule.RootElement.GetProperty("days").EnumerateArray())
            foreach (var sale in day.EnumerateArray())
            {
                var kind = Quvarel.Core.ConfigManager.Parse(sale.GetProperty("TYPE").GetString()!);
                // Keeps the highest factor for each currency and tier. The comparison starts at 1,
                // so a factor below 1 does not lower a row, and a missing one changes nothing.
                for (var t = 1; t <= 5; t++)
                    if (sale.TryGetProperty("FACTORT" + t, out var f))
                        best[(kind, t)] = Math.Max(best.GetValueOrDefault((kind, t), 1f), float.Parse(f.ToString(), System.Globalization.CultureInfo.InvariantCulture));
            }
        // Unless the schedule raises both orbs and dust, the last check would not test selling
        // from one sale into another.
        Assert.Contains(best, b => b.Key.Item1 == Currency.Orb && b.Value > 1f);
        Assert.Contains(best, b => b.Key.Item1 == Currency.Dust && b.Value > 1f);
        // Only gains are scaled, with the fraction cut off: 15 at a factor of 1.5 gives 22. Costs
        // stay as built.
        var onSale = built.Select(r => r with
        {
            Gain = r.Gain with { value = (int)(r.Gain.value * best.GetValueOrDefault((r.Gain.type, FlashSaleManager.TierOf(r.Name)), 1f)) },
        }).ToList();
        AssertNoGainingRoundTrip("shipped flash sales", onSale);
    }

    [Fact]
    public void Store_rows_are_shown_as_unavailable_and_a_bad_configured_gain_spoils_only_its_own_row()
    {
        OpenMenu();
        // Neither text is a number. The row with the bad gain falls back to 160, while the bad
        // cost leaves its row with a price of 0 lives.
        Global.configManager!.dataConfig["SHOP_STARDUST_ITEM_02_GAIN"] = "lots";
        Global.configManager!.dataConfig["SHOP_STARDUST_ITEM_03_COST"] = "free";
        // At position 9 of the table this entry becomes the second orb row, which is why it is
        // read back at index 1.
        CurrencyShop.Instance!.table.items.Insert(9, new ShopItem("SHOP_ORB_PACK", new CurrencyValue(50, Currency.Orb), default, Currency.Orb, "1.99"));
        Currencies.PopulateCategories();
        OpenWindow(Currency.Orb);
        Frames(2);

        var store = Row(Currency.Orb, 1);
        // A row sold for real money has its buy button hidden and a notice in its place.
        Assert.False(store.buyButton.GameObject.ActiveSelf);
        Assert.True(store.storeNotice!.GameObject.ActiveInHierarchy);
        Assert.Contains("not available", store.storeNotice.Value);

        Assert.True(Logged("SHOP_STARDUST_ITEM_02_GAIN"));
        // Both damaged entries still produce a row, so the count stays at four.
        Assert.Equal(4, CurrencyShop.Instance!.categories[(int)Currency.Dust].ChildCount);
        Assert.Equal(160, Row(Currency.Dust, 1).currencyGain.value);
        Assert.Equal(new CurrencyValue(0, Currency.MusicNote), Row(Currency.Dust, 2).currencyCost);
    }
}
