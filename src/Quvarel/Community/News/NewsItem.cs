/*
 * Turns the text of a news file into one immutable item that can always be shown. NewsManager
 * calls IsNewsFile to decide whether a download may be cached, then Parse to get the item for its
 * panel. Parse reads the general entry first, lays the player's language over it, and filters the
 * link last; unusable text gives None.
 */
using System.Text.Json;
using Quvarel.Core;

namespace Quvarel.Community.News;

/// <summary>The one item of news read from the news file, in the player's language where the file has it.</summary>
public sealed record NewsItem(string Title, string Content, string Link, int TimeStamp)
{
    /// <summary>
    /// Also serves as a marker: NewsManager.Show compares title and content with it and puts
    /// translated text in its place.
    /// </summary>
    public const string NoNews = "No news";

    public static readonly NewsItem None = new(NoNews, NoNews, "", 0);

    /// <summary>True when the text is a news file at all (a JSON object): only such a reply is worth caching.</summary>
    public static bool IsNewsFile(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Only the outer shape is tested: "{}" passes although Parse finds no news in it,
            // while "[]" does not.
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static NewsItem Parse(string? text, string languageCode)
    {
        try
        {
            using var doc = JsonDocument.Parse(text ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return None;
            if (!doc.RootElement.TryGetProperty("news", out var news) || news.ValueKind != JsonValueKind.Object) return None;
            string title = NoNews, content = NoNews, link = "";
            Pick(news, ref title, ref content, ref link);
            // The kind is checked first because TryGetInt32 throws on a non-number. A missing or
            // too large stamp counts as 0.
            var stamp = news.TryGetProperty("timestamp", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetInt32(out var n) ? n : 0;
            // Laid over the general entry field by field: a language entry with only a title
            // changes the title and keeps the general content and link.
            if (languageCode.Length > 0 && news.TryGetProperty(languageCode, out var local) && local.ValueKind == JsonValueKind.Object)
                Pick(local, ref title, ref content, ref link);
            return new NewsItem(title, content, SafeLink(link), stamp);
        }
        catch (JsonException)
        {
            Logger.LogWarning("News file is not JSON; showing no news");
            return None;
        }
    }

    private static void Pick(JsonElement o, ref string title, ref string content, ref string link)
    {
        if (o.TryGetProperty("title", out var v) && v.ValueKind == JsonValueKind.String) title = v.GetString()!;
        if (o.TryGetProperty("content", out v) && v.ValueKind == JsonValueKind.String) content = v.GetString()!;
        if (o.TryGetProperty("link", out v) && v.ValueKind == JsonValueKind.String) link = v.GetString()!;
    }

    // The link goes to the system browser: web addresses only.
    private static string SafeLink(string link)
    {
        // No link is a normal case and returns before the warning.
        if (link.Length == 0) return "";
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return link;
        Logger.LogWarning("News link ignored: not a web address");
        return "";
    }
}
