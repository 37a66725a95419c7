/*
 * Checks how a sale list becomes the current sale and how that sale changes shop values.
 * ReadFlashFile parses the text, keeps entries that have not ended and passes one running sale to
 * the CurrencyManager, whose GetFlashNewValue then applies the factor. Whether a sale has started
 * is judged while reading; whether it has ended is judged again at each use. Most tests pass text
 * straight in, and the last one downloads it from a local HTTP server.
 */
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Tests.Config;
using C = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Content;

public sealed class FlashSaleManagerTests : CurrencyFixture
{
    /// <summary>
    /// Runs from 18:00 for 120 minutes, so the fixture's clock at 18:30 is inside it. Factors that
    /// are not given count as 1.
    /// </summary>
    private const string OrbSale = """{"DATE":"2024-05-01","HOUR":"18:00","DURATION":120,"TYPE":"ORB","FACTORT2":2}""";

    /// <summary>
    /// Joins raw JSON entries unchecked, so a test can slip in a broken one at any place.
    /// </summary>
    private static string List(params string[] sales) => "{\"FLASH\":[" + string.Join(",", sales) + "]}";

    [Fact]
    public void A_running_sale_raises_only_its_kinds_tiered_rows_until_it_ends()
    {
        Flash.ReadFlashFile(List(OrbSale));
        Assert.True(Currency.flashAvailable);
        Assert.Equal(new DateTime(2024, 5, 1, 20, 0, 0, DateTimeKind.Utc), Currency.currentFlashSale.dateEnd);
        // The number ending the row id picks the factor: row 02 takes the second, so 50 x 2 = 100.
        // Row 01 has factor 1, row 06 has no tier, and a null id or another currency leaves the
        // value alone.
        Assert.Equal(100f, Currency.GetFlashNewValue(Orbs(50), "SHOP_ORB_ITEM_02"));
        Assert.Equal(50f, Currency.GetFlashNewValue(Orbs(50), "SHOP_ORB_ITEM_01"));
        Assert.Equal(50f, Currency.GetFlashNewValue(Orbs(50), "SHOP_ORB_ITEM_06"));
        Assert.Equal(50f, Currency.GetFlashNewValue(Orbs(50), null));
        Assert.Equal(50f, Currency.GetFlashNewValue(Dust(50), "SHOP_STARDUST_ITEM_02"));

        // The end itself is outside the sale: at exactly 20:00 the value is back to 50.
        Now = new DateTime(2024, 5, 1, 20, 0, 0, DateTimeKind.Utc);
        Assert.Equal(50f, Currency.GetFlashNewValue(Orbs(50), "SHOP_ORB_ITEM_02"));
        Assert.True(Currency.flashAvailable);   // stays current; every use checks the end
    }

    [Fact]
    public void A_sale_read_before_it_starts_is_kept_but_never_made_current_in_that_run()
    {
        // One minute before the start the sale is kept in the list but not made current.
        Now = new DateTime(2024, 5, 1, 17, 59, 0, DateTimeKind.Utc);
        Flash.ReadFlashFile(List(OrbSale));
        Assert.Single(Flash.flashSales);
        Assert.False(Currency.flashAvailable);
        Now = new DateTime(2024, 5, 1, 18, 30, 0, DateTimeKind.Utc);
        // The clock is now inside the sale, but showing the popup does not look through the list
        // again.
        Flash.ShowPopupFlashSale();
        Assert.False(Currency.flashAvailable);
    }

    [Fact]
    public void The_first_running_sale_wins_ended_ones_are_skipped_and_quoted_numbers_read_alike()
    {
        // Its type is unknown, yet it raises no error and does not stop the reading, because an
        // ended sale is skipped first.
        var ended = """{"DATE":"2024-04-01","HOUR":"10:00","DURATION":"60","TYPE":"NOPE"}""";
        // 90.5 minutes from 17:00 end at 18:30:30, half a minute after the fixture's clock, so the
        // sale still runs. The unreadable third factor and the two missing ones become 1.
        var dust = """{"DATE":"2024-05-01","HOUR":"17:00","DURATION":"90.5","TYPE":"STARDUST","FACTORT1":"1.5","FACTORT3":"x","FACTORT4":0.5}""";
        Flash.ReadFlashFile(List(ended, dust, OrbSale));
        Assert.Equal(2, Flash.flashSales.Count);
        var sale = Currency.currentFlashSale;
        Assert.Equal(C.Dust, sale.type);
        Assert.Equal([1.5f, 1f, 1f, 0.5f, 1f], sale.factorTier);
        Assert.Equal(new DateTime(2024, 5, 1, 18, 30, 30, DateTimeKind.Utc), sale.dateEnd);
        Assert.Equal(15f, Currency.GetFlashNewValue(Dust(10), "SHOP_STARDUST_ITEM_01"));
        Assert.Equal(10f, Currency.GetFlashNewValue(Dust(10), "SHOP_STARDUST_ITEM_04"));   // a factor below 1 never lowers
    }

    /// <summary>
    /// The rows cover a wrong hour, a wrong or missing date, a duration that is a word or too large
    /// for a date, and an unknown type, each with its own log line.
    /// </summary>
    [Theory]
    [InlineData("""{"DATE":"2024-05-01","HOUR":"6pm","DURATION":60,"TYPE":"ORB"}""", "Error FlashSale : WrongDateFormat")]
    [InlineData("""{"DATE":"01/05/2024","HOUR":"18:00","DURATION":60,"TYPE":"ORB"}""", "Error FlashSale : WrongDateFormat")]
    [InlineData("""{"HOUR":"18:00","DURATION":60,"TYPE":"ORB"}""", "Error FlashSale : WrongDateFormat")]
    [InlineData("""{"DATE":"2024-05-01","HOUR":"18:00","DURATION":"two hours","TYPE":"ORB"}""", "Error FlashSale : WrongDurationFormat")]
    [InlineData("""{"DATE":"2024-05-01","HOUR":"18:00","DURATION":1e300,"TYPE":"ORB"}""", "Error FlashSale : WrongDurationFormat")]
    [InlineData("""{"DATE":"2024-05-01","HOUR":"18:00","DURATION":60,"TYPE":"GEMS"}""", "Error FlashSale : WrongType")]
    public void A_bad_entry_ends_the_reading_and_no_sale_becomes_current(string bad, string logLine)
    {
        Flash.ReadFlashFile(List(OrbSale, bad, OrbSale));
        // The count of 1 shows that the sale before the bad entry stays in the list and the one
        // after it is never read. The running first sale is still not made current.
        Assert.Single(Flash.flashSales);
        Assert.False(Currency.flashAvailable);
        Assert.False(Flash.flashAvailableFlag);
        Assert.True(Logged(logLine));
    }

    /// <summary>
    /// These are an empty text, a page that is not JSON, a missing FLASH key, an object where the
    /// array belongs, and an array at the top.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html>busy</html>")]
    [InlineData("""{"SALES":[]}""")]
    [InlineData("""{"FLASH":{"DATE":"2024-05-01"}}""")]
    [InlineData("[1,2]")]
    public void A_list_that_is_not_a_sale_list_gives_no_sale(string text)
    {
        Flash.ReadFlashFile(text);
        Assert.Empty(Flash.flashSales);
        Assert.False(Currency.flashAvailable);
    }

    [Fact]
    public void The_sale_is_announced_once_with_its_largest_factor()
    {
        var sale = """{"DATE":"2024-05-01","HOUR":"18:00","DURATION":120,"TYPE":"AD","FACTORT1":1.5,"FACTORT5":2}""";
        Flash.ReadFlashFile(List(sale));
        Assert.True(Flash.flashAvailableFlag);
        Assert.Equal(C.Video, Currency.currentFlashSale.type);
        Flash.ShowPopupFlashSale();
        // The announcement uses the largest of the five factors, here 2 from the fifth tier and
        // not 1.5 from the first.
        Assert.True(Logged("Flash sale: Get <color=red>2</color> times more"));
        // Showing the popup clears the flag, which is what keeps the sale from being announced
        // twice.
        Assert.False(Flash.flashAvailableFlag);
        Assert.Equal("x 1.5", FlashSaleManager.FlashText("x {factor}",
            new FlashSaleManager.FlashSale(Start, Start, C.Orb, 1.5f, 1f, 1f, 1f, 1f)));
    }

    [Fact]
    public void The_list_is_downloaded_once_plain_or_zipped_and_not_at_all_offline()
    {
        var list = List(OrbSale);
        using var server = new TestHttpServer(r => r.Path switch
        {
            "/Flash.json.zip" => TestHttpReply.Data(ConfigHarness.Zip(list)),
            "/Flash.json" => TestHttpReply.Text(list),
            _ => TestHttpReply.Text("no", 404),
        });
        Config.Settings = new ConfigSettings { ZipPassword = ConfigHarness.Password };

        Flash.url = server.Url("/Flash.json.zip");
        // The fixture leaves the network offline, so the manager has to become ready without
        // sending a request.
        Run(Flash);
        Assert.Empty(server.Requests);   // offline

        foreach (var path in new[] { "/Flash.json.zip", "/Flash.json", "/missing.json" })
        {
            // New managers start with no current sale, so a result from one path cannot pass for
            // the next. The settings and the online mode have to be given again after it.
            Restart();
            Config.Settings = new ConfigSettings { ZipPassword = ConfigHarness.Password };
            Reachability.Mode = ReachabilityMode.Online;
            Flash.url = server.Url(path);
            Run(Flash);
            // A 404 also ends in the ready state, only without a sale.
            Assert.Equal(path != "/missing.json", Currency.flashAvailable);
        }
        Assert.True(Logged("FLASH SALE FOUND ON SERVER"));
        // One request for each of the three paths: no retry after the 404, and none from the
        // offline run.
        Assert.Equal(3, server.Requests.Count);
    }

    /// <summary>
    /// Waits for transfers and then steps the engine, because the coroutine moves on only in a
    /// step. The limit of 300 rounds turns a manager that never gets ready into a failed assertion
    /// instead of an endless loop.
    /// </summary>
    private static void Run(FlashSaleManager flash)
    {
        flash.StartCoroutine(flash.InitFlashSale());
        for (var i = 0; i < 300 && !flash.IsReady; i++)
        {
            WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(10), _ => true);
            EngineLoop.Step(EngineLoop.FixedStep);
        }
        Assert.True(flash.IsReady);
    }
}
