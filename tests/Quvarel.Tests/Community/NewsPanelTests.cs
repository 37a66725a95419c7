/*
 * Drives the news panel against a local test server and checks when it downloads, when it trusts
 * its cache file, and what it shows when neither yields news. A test sets the served text, status,
 * reachability or cache first, then calls Open, which builds the panel and steps the engine until
 * news has been shown. The clock is pinned to Now and a cache's age comes from the file's write
 * time, so cache files are stamped relative to Now. Clock, language and preferences outlive a
 * test, so Dispose resets them.
 */
using System.Text;
using Quvarel.Community.News;
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.TestSupport;

namespace Quvarel.Tests.Community;

public sealed class NewsPanelTests : ServerHarness
{
    /// <summary>
    /// The "fr" block holds a title and no content, so French mixes its own title with the outer
    /// text. The timestamp of 20 is what the seen marks 19 and 20 in the tests are measured
    /// against.
    /// </summary>
    private const string File1 =
        "{\"news\":{\"title\":\"Big update\",\"content\":\"New tracks\",\"link\":\"https://example.org/n\",\"timestamp\":20,\"fr\":{\"title\":\"Grosse mise à jour\"}}}";
    private static readonly DateTime Now = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private string _served = File1;
    private int _status = 200;

    public NewsPanelTests()
    {
        PlayerPrefs.DeleteAll();
        NewsManager.UtcNow = () => Now;
        // The lambda reads both fields at the time of a request, so a test can change them between
        // two openings and the next download gets the new values.
        Reply = r => r.Path == "/news.json" ? TestHttpReply.Text(_served, _status) : TestHttpReply.Text("", 404);
    }

    public override void Dispose()
    {
        // The clock hook is static: a fixed time left in place would reach whatever runs next in
        // the process.
        NewsManager.UtcNow = () => DateTime.UtcNow;
        LocalizationService.Instance.SetLanguage("en", save: false);
        PlayerPrefs.DeleteAll();
        base.Dispose();
    }

    private int Gets => Server.Requests.Count(r => r.Method == "GET");

    private NewsManager Open()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var news = NewsPanelView.Build(canvas, 0, 0, 96, 64);
        news.url = Server.Url("/news.json");
        // A new manager has counted no updates, so 0 makes this wait for the first display.
        Settle(news, 0);
        return news;
    }

    private static void Settle(NewsManager news, int updatesBefore)
    {
        // Transfers are waited for before the step, so the step can pick up a finished download.
        // The limit of 200 keeps a panel that never updates from hanging the run, and the
        // assertion below then reports it.
        for (var i = 0; i < 200 && news.Updates == updatesBefore; i++)
        {
            WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(10));
            EngineLoop.Step(EngineLoop.FixedStep);
        }
        Assert.True(news.Updates > updatesBefore, "the news was not shown");
    }

    private static void WriteCache(string text, TimeSpan age)
    {
        File.WriteAllText(NewsManager.CachePath, text);
        // The stamp has to come after the write, because writing sets the file's time to the real
        // clock.
        File.SetLastWriteTimeUtc(NewsManager.CachePath, Now - age);
    }

    [Fact]
    public void News_is_fetched_cached_and_marked_new_until_opened()
    {
        // One below the served 20, so the news counts as unseen and the badge shows; opening then
        // raises the mark to 20.
        SaveUtilities.NewsTimestamp = 19;
        var news = Open();

        Assert.Equal(1, Gets);
        Assert.Equal(("Big update", "New tracks", "https://example.org/n"), (news.newsTitle!.Value, news.newsContent!.Value, news.newsUri));
        var stored = File.ReadAllBytes(NewsManager.CachePath);
        Assert.Equal(File1, Encoding.UTF8.GetString(stored));
        // The cache must hold the reply's bytes with no byte order mark in front.
        Assert.False(stored.AsSpan().StartsWith(Encoding.UTF8.Preamble));
        Assert.True(news.newIcon!.ActiveSelf);

        news.NewsOpened();
        Assert.Equal(20, SaveUtilities.NewsTimestamp);
        Assert.False(news.newIcon.ActiveSelf);
    }

    [Fact]
    public void News_already_seen_shows_no_badge_and_opening_it_stores_nothing()
    {
        // Equal to the served timestamp: the badge needs a strictly newer one, so 20 against 20
        // shows none.
        SaveUtilities.NewsTimestamp = 20;
        var news = Open();
        Assert.False(news.newIcon!.ActiveSelf);
        news.NewsOpened();
        Assert.Equal(20, SaveUtilities.NewsTimestamp);
    }

    /// <summary>
    /// The limit is 12 hours: 719 minutes is still fresh, 720 is stale and fetches. Offline, the
    /// same 720-minute file is shown anyway. A negative age counts as stale, or a clock set back
    /// could keep old news for long.
    /// </summary>
    [Theory]
    [InlineData(11 * 60 + 59, true, false)]
    [InlineData(12 * 60, true, true)]
    [InlineData(12 * 60, false, false)]
    [InlineData(-60, true, true)] // written "in the future": the clock went back
    public void The_cache_is_used_while_fresh_or_offline(int ageMinutes, bool online, bool fetches)
    {
        Reachability.Mode = online ? ReachabilityMode.Online : ReachabilityMode.Offline;
        WriteCache("{\"news\":{\"title\":\"Cached\"}}", TimeSpan.FromMinutes(ageMinutes));
        var news = Open();
        Assert.Equal(fetches ? 1 : 0, Gets);
        Assert.Equal(fetches ? "Big update" : "Cached", news.newsTitle!.Value);
    }

    // Without news the sheet keeps its own title and says there is none, once.
    private static string NoNewsTitle => Quvarel.Platform.Localization.LocalizationService.Instance.GetTranslation("NEWS_TITLE", "News");
    private static string NoNewsText => Quvarel.Platform.Localization.LocalizationService.Instance.GetTranslation("NEWS_EMPTY", "");

    [Fact]
    public void Offline_without_a_cache_shows_no_news()
    {
        Reachability.Mode = ReachabilityMode.Offline;
        var news = Open();
        Assert.Equal(0, Gets);
        Assert.Equal((NoNewsTitle, NoNewsText, ""), (news.newsTitle!.Value, news.newsContent!.Value, news.newsUri));
        // Fails if title and empty-text resolve to the same string, for example when both fall
        // back to one default.
        Assert.NotEqual(news.newsTitle!.Value, news.newsContent!.Value);
        // "More" leads nowhere without a link: hidden.
        Assert.False(news.linkButton!.ActiveSelf);
    }

    [Fact]
    public void A_failed_download_keeps_older_news_and_without_any_the_next_start_asks_again()
    {
        _status = 500;
        // Thirteen hours is past the limit, so a download is tried; its 500 must leave both the
        // shown news and the file as they were.
        WriteCache("{\"news\":{\"title\":\"Older\"}}", TimeSpan.FromHours(13));
        Assert.Equal("Older", Open().newsTitle!.Value);
        Assert.Equal("{\"news\":{\"title\":\"Older\"}}", File.ReadAllText(NewsManager.CachePath));

        File.Delete(NewsManager.CachePath);
        Assert.Equal(NoNewsTitle, Open().newsTitle!.Value);
        // A failure writes no file, not even an empty one, so the next opening has nothing fresh
        // to rely on and asks again.
        Assert.False(File.Exists(NewsManager.CachePath));

        // The server is back a minute later: its news shows, and an empty placeholder an older build wrote is no news to keep.
        _status = 200;
        _served = "{\"news\":{\"title\":\"Back\"}}";
        var before = Gets;
        Assert.Equal("Back", Open().newsTitle!.Value);
        WriteCache("{}", TimeSpan.FromMinutes(1));
        Assert.Equal("Back", Open().newsTitle!.Value);
        // Two openings, two downloads: the first has no cache file, the second finds a
        // one-minute-old "{}" that is young enough but holds no news.
        Assert.Equal(before + 2, Gets);
    }

    [Theory]
    [InlineData("<html>captive portal</html>")]
    [InlineData("")]
    [InlineData("\u0001\u00ff\u0007")]
    public void A_reply_that_is_not_news_shows_no_news_and_is_never_cached(string served)
    {
        _served = served;
        var news = Open();
        Assert.Equal((NoNewsTitle, NoNewsText, ""), (news.newsTitle!.Value, news.newsContent!.Value, news.newsUri));
        Assert.False(news.newIcon!.ActiveSelf);
        // Caching such a reply would make it count as fresh and block downloads for the next 12
        // hours.
        Assert.False(File.Exists(NewsManager.CachePath));

        // With older news cached, the bad reply does not replace it.
        WriteCache("{\"news\":{\"title\":\"Older\"}}", TimeSpan.FromHours(13));
        Assert.Equal("Older", Open().newsTitle!.Value);
        Assert.Equal("{\"news\":{\"title\":\"Older\"}}", File.ReadAllText(NewsManager.CachePath));
    }

    [Fact]
    public void A_change_of_language_picks_its_texts_from_the_cache()
    {
        var news = Open();
        // The download stamped the file with the real time, which has no fixed relation to Now;
        // one minute old makes it fresh.
        File.SetLastWriteTimeUtc(NewsManager.CachePath, Now - TimeSpan.FromMinutes(1)); // the test's clock is fixed
        Assert.True(LocalizationService.Instance.SetLanguage("fr", save: false));
        news.ReloadNews();
        // Open already counted one update, so this waits for the second. The GET count staying at
        // 1 then shows the French title came from the cache.
        Settle(news, 1);
        Assert.Equal(1, Gets);
        Assert.Equal(("Grosse mise à jour", "New tracks"), (news.newsTitle!.Value, news.newsContent!.Value));
    }

    /// <summary>
    /// A bad value costs its own key and leaves the others: a timestamp given as a string or too
    /// big for an int reads as 0, a link that is not http is emptied, and an "fr" that is no object
    /// leaves the outer texts. A missing title or content becomes "No news".
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "No news", "No news", "", 0)]
    [InlineData("{}", "No news", "No news", "", 0)]
    [InlineData("{\"news\":{\"content\":\"Only text\",\"timestamp\":\"7\"}}", "No news", "Only text", "", 0)]
    [InlineData("{\"news\":{\"title\":\"T\",\"timestamp\":99999999999}}", "T", "No news", "", 0)]
    [InlineData("{\"news\":{\"title\":\"T\",\"link\":\"file:///etc/passwd\",\"timestamp\":3}}", "T", "No news", "", 3)]
    [InlineData("{\"news\":{\"title\":\"T\",\"link\":\"javascript:alert(1)\"}}", "T", "No news", "", 0)]
    [InlineData("{\"news\":{\"title\":\"T\",\"fr\":\"not an object\",\"link\":\"http://a.b/c\"}}", "T", "No news", "http://a.b/c", 0)]
    public void The_news_file_is_read_key_by_key(string text, string title, string content, string link, int stamp) =>
        Assert.Equal(new NewsItem(title, content, link, stamp), NewsItem.Parse(text, "fr"));
}
