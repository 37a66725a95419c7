using System.Collections;
using System.Text;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Community.News;

/// <summary>The main menu's news panel: one item of news from the web server, cached for 12 hours.</summary>
public sealed class NewsManager : Behaviour
{
    public const string CacheFile = "news.cache";
    public const string EmptyNews = "{}";
    public const long MaxNewsBytes = 256 * 1024;
    public static readonly TimeSpan CacheLife = TimeSpan.FromHours(12);

    public GameObject? newIcon;
    public Text? newsTitle, newsContent;
    /// <summary>The "More" button: shown only when the news has a link to follow.</summary>
    public GameObject? linkButton;
    public string newsUri = "";
    public int newsTimeStamp;
    public bool newsIsNew;

    /// <summary>Replaces the build's news address when set (tests).</summary>
    public string url = "";

    /// <summary>The UTC clock the cache's age is measured with (tests set it).</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>How many downloads this panel started (tests and the developer screen).</summary>
    public int Fetches { get; private set; }

    /// <summary>How many times news was put on the panel.</summary>
    public int Updates { get; private set; }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string CachePath => Path.Combine(AppPaths.CachePath, CacheFile);

    protected override void Start() => StartCoroutine(UpdateNews());

    public void ReloadNews() => StartCoroutine(UpdateNews());

    public IEnumerator UpdateNews()
    {
        var online = SocialInitialization.isInternet();
        string? cached = ReadCache(out var age);
        var text = EmptyNews;
        var fetch = true;
        // An empty placeholder left by an older failure is no news to keep for 12 hours.
        if (cached != null && cached.Trim() == EmptyNews) cached = null;
        if (cached != null && (age < CacheLife || !online))
        {
            text = cached;
            fetch = false;
        }

        var address = url.Length > 0 ? url : QuvServerCommunication.quvServerNews;
        if (online && fetch && address.Length == 0) Logger.LogWarning("No news address in the build settings");
        else if (online && fetch)
        {
            Fetches++;
            using var request = WebRequest.Get(address);
            request.TimeoutSeconds = 15;
            request.MaxResponseBytes = MaxNewsBytes;
            request.Redirects = RedirectPolicy.SameOrigin;
            request.Send();
            yield return request;
            // A captive portal's page, random bytes or an empty body answer 200 too: only a news file is kept.
            var failure = request.Error ? request.ErrorText
                : NewsItem.IsNewsFile(request.Text) ? null
                : "the reply is not a news file (" + request.Bytes.Length + " bytes)";
            if (failure == null)
            {
                text = request.Text;
                WriteCache(text);
            }
            else if (cached != null)
            {
                // Keep the older news rather than blanking it for 12 hours; the next start tries again.
                Logger.LogWarning("News not downloaded (" + failure + "); showing the cached news");
                text = cached;
            }
            else
            {
                // Nothing is cached: the next start asks again instead of showing no news for 12 hours.
                Logger.LogWarning("News not downloaded (" + failure + ")");
            }
        }
        else if (fetch && cached != null) text = cached;

        yield return null;
        Show(NewsItem.Parse(text, LocalizationService.Instance.CurrentLanguageCode));
    }

    private void Show(NewsItem item)
    {
        newsTimeStamp = item.TimeStamp;
        if (SaveUtilities.NewsTimestamp < newsTimeStamp)
        {
            newsIsNew = true;
            newIcon?.SetActive(true);
        }
        // Without news the sheet says so once, under the panel's own title, instead of "No news" twice.
        var loc = LocalizationService.Instance;
        if (newsTitle != null) newsTitle.Value = item.Title == NewsItem.NoNews ? loc.GetTranslation("NEWS_TITLE", "News") : item.Title;
        if (newsContent != null)
            newsContent.Value = item.Content == NewsItem.NoNews ? loc.GetTranslation("NEWS_EMPTY", "There is no news right now. Come back later!") : item.Content;
        newsUri = item.Link;
        linkButton?.SetActive(newsUri.Length > 0);
        Updates++;
    }

    public void OpenNewsUri()
    {
        if (newsUri.Length > 0) Application.OpenURL(newsUri);
    }

    public void NewsOpened()
    {
        SaveUtilities.CompleteAchievement("first_news", true);
        if (!newsIsNew) return;
        SaveUtilities.NewsTimestamp = newsTimeStamp;
        newIcon?.SetActive(false);
    }

    /// <summary>The cached text and its age, or null when there is no readable cache.</summary>
    private static string? ReadCache(out TimeSpan age)
    {
        age = TimeSpan.MaxValue;
        var path = CachePath;
        if (!File.Exists(path)) return null;
        try
        {
            if (!SafeFile.TryReadAllBytes(path, MaxNewsBytes, out var bytes, out var error))
            {
                Logger.LogWarning("News cache refused: " + error);
                return null;
            }
            var skip = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
            var written = File.GetLastWriteTimeUtc(path);
            var now = UtcNow();
            // A stamp from the future (the clock was moved back) counts as old.
            age = written > now ? TimeSpan.MaxValue : now - written;
            return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("News cache " + path + " unreadable: " + e.Message);
            return null;
        }
    }

    private static void WriteCache(string text)
    {
        try
        {
            Directory.CreateDirectory(AppPaths.CachePath);
            AtomicFile.WriteAllBytes(CachePath, Utf8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("News cache not written: " + e.Message);
        }
    }
}
