/*
 * Checks flash sales from the rotation text to the sale that is running. A rotation is a list of
 * day plans. FlashSaleSchedule picks the plan for a date and writes a dated list, which
 * FlashSaleManager reads either directly or as a protected archive downloaded from a local
 * ContentServer. The inherited Now decides which sale is current, so each test sets it before the
 * list is built or fetched.
 */
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Tests.Config;
using C = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Content;

public sealed class FlashSaleScheduleTests : CurrencyFixture
{
    /// <summary>
    /// Two plans, so the rotation repeats every two days. Durations are minutes: the LIFE sale
    /// starts at 22:00 and 240 minutes later it is 02:00 on the next day.
    /// </summary>
    private const string Rotation = """
        {"days": [
          [{"HOUR":"00:00","DURATION":"720","TYPE":"STARDUST","FACTORT1":"1.5"}, {"HOUR":"12:00","DURATION":"720","TYPE":"ORB","FACTORT2":"2"}],
          [{"HOUR":"22:00","DURATION":"240","TYPE":"LIFE","FACTORT1":"2"}]
        ]}
        """;

    /// <summary>
    /// A null schedule leaves the folder empty, which is how the case of a list that cannot be
    /// downloaded is made. The random suffix keeps folders under the same Root apart.
    /// </summary>
    private string Folder(string? schedule)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Root, "content" + Guid.NewGuid().ToString("N")[..6])).FullName;
        if (schedule != null) File.WriteAllText(Path.Combine(folder, FlashSaleSchedule.FileName), schedule);
        return folder;
    }

    [Fact]
    public void The_served_list_rolls_with_the_day_and_keeps_a_sale_running_over_midnight()
    {
        var schedule = FlashSaleSchedule.Parse(Rotation)!;
        Assert.Equal(0, schedule.PlanOf(FlashSaleSchedule.Epoch));
        Assert.Equal(1, schedule.PlanOf(FlashSaleSchedule.Epoch.AddDays(-1)));   // before the epoch the rotation goes on

        // 2024-05-02 is plan 0; the day before is plan 1, whose late sale runs into the small hours and comes first.
        Now = new DateTime(2024, 5, 2, 1, 0, 0, DateTimeKind.Utc);
        Flash.ReadFlashFile(schedule.ListFor(Now));
        // The count fits one sale from the day before, two from plan 0 and one from the day after.
        Assert.Equal(4, Flash.flashSales.Count);
        Assert.Equal(C.MusicNote, Currency.currentFlashSale.type);
        Assert.Equal(new DateTime(2024, 5, 2, 2, 0, 0, DateTimeKind.Utc), Currency.currentFlashSale.dateEnd);

        // Eight days later the same rotation gives that day's sale: the list never goes stale.
        Restart();
        // Eight is a multiple of the two plans, so this is plan 0 again, and 13:00 falls in its
        // ORB sale from 12:00 to 24:00.
        Now = new DateTime(2024, 5, 10, 13, 0, 0, DateTimeKind.Utc);
        Flash.ReadFlashFile(schedule.ListFor(Now));
        Assert.True(Currency.flashAvailable);
        Assert.Equal(C.Orb, Currency.currentFlashSale.type);
        Assert.Equal(2f, Currency.currentFlashSale.Factor(2));
    }

    [Theory]
    [InlineData("{\"days\": []}")]
    [InlineData("{\"sales\": [[]]}")]
    [InlineData("[1]")]
    [InlineData("not json")]
    public void A_schedule_without_day_plans_is_refused(string text)
    {
        Assert.Null(FlashSaleSchedule.Parse(text));
        Assert.True(Logged("Flash sales: "));
    }

    /// <summary>
    /// The two malformed rows hold a single plan, which applies on any date, so their failure comes
    /// from the bad hour or duration and not from the day chosen.
    /// </summary>
    [Theory]
    [InlineData(Rotation, true, "")]
    [InlineData("""{"days":[[{"HOUR":"noon","DURATION":"60","TYPE":"ORB"}]]}""", false, "Error FlashSale : WrongDateFormat")]
    [InlineData("""{"days":[[{"HOUR":"12:00","DURATION":"soon","TYPE":"ORB"}]]}""", false, "Error FlashSale : WrongDurationFormat")]
    [InlineData(null, false, "Flash sale list not downloaded")]
    public void The_content_server_serves_the_days_list_as_a_protected_archive_at_a_relative_address(string? schedule, bool sale, string logLine)
    {
        using var server = ContentServer.Start(Folder(schedule), ConfigHarness.Password);
        // The password must equal the one the server was started with, or the archive could not be
        // opened.
        Config.Settings = new ConfigSettings { ZipPassword = ConfigHarness.Password };
        Reachability.Mode = ReachabilityMode.Online;
        Now = new DateTime(2024, 5, 2, 13, 0, 0, DateTimeKind.Utc);
        Assert.Equal(server.BaseUrl + FlashSaleSchedule.ArchivePath, ContentSettings.OnContentServer(FlashSaleSchedule.ArchivePath, server.BaseUrl));
        Flash.url = ContentSettings.OnContentServer(FlashSaleSchedule.ArchivePath, server.BaseUrl);
        Run(Flash);
        Assert.Equal(sale, Currency.flashAvailable);
        if (sale)
        {
            Assert.True(Logged("FLASH SALE FOUND ON SERVER"));
            Assert.Equal(C.Orb, Currency.currentFlashSale.type);
        }
        else Assert.True(Logged(logLine));
    }

    /// <summary>
    /// An absolute address is kept, a relative one is joined to the base with exactly one slash,
    /// and an empty address or an empty base gives an empty result.
    /// </summary>
    [Theory]
    [InlineData("https://elsewhere.example/Flash.json", "http://127.0.0.1:9/", "https://elsewhere.example/Flash.json")]
    [InlineData("settings/Flash.json.zip", "http://127.0.0.1:9/", "http://127.0.0.1:9/settings/Flash.json.zip")]
    [InlineData("settings/Flash.json.zip", "https://cdn.example/bundles", "https://cdn.example/bundles/settings/Flash.json.zip")]
    [InlineData("settings/Flash.json.zip", "", "")]
    [InlineData("", "http://127.0.0.1:9/", "")]
    public void Relative_addresses_of_the_build_settings_are_on_the_content_server(string address, string serverBase, string expected) =>
        Assert.Equal(expected, ContentSettings.OnContentServer(address, serverBase));

    private static void Run(FlashSaleManager flash)
    {
        flash.StartCoroutine(flash.InitFlashSale());
        // Transfers run in real time while the coroutine advances only with engine steps, so each
        // round waits for the network and then steps once. The limit of 300 rounds turns a
        // start-up that never finishes into a failed assertion instead of a hang.
        for (var i = 0; i < 300 && !flash.IsReady; i++)
        {
            WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(10), _ => true);
            EngineLoop.Step(EngineLoop.FixedStep);
        }
        Assert.True(flash.IsReady);
    }
}
