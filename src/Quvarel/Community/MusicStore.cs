/*
 * Looks up a song in the music store and keeps the first result's product page in ProductPage.
 * Search builds the address from the title and country, sends one request under the configured
 * time and size limits, and passes the reply to ReadProductPage. The settings are read from a JSON
 * file on first use and then shared statically. Callers run Search to its end before reading
 * ProductPage.
 */
using System.Collections;
using System.Text.Json;
using Quvarel.Core;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

/// <summary>The outside music store's search (the iTunes Search API): finds a song's product page by its title.</summary>
public sealed class MusicStore
{
    public const string SettingsFile = "music-store.json";

    /// <summary>
    /// The defaults double as the "off" state: an empty SearchUrl makes Search stop before it sends
    /// anything.
    /// </summary>
    public sealed class StoreSettings
    {
        public string SearchUrl { get; init; } = "";
        public string StoreHttpAddress { get; init; } = "";
        public string StoreWebAddress { get; init; } = "";
        public string AffiliateToken { get; init; } = "";
        public double TimeoutSeconds { get; init; } = 15;
        /// <summary>
        /// 1 &lt;&lt; 20 is 1,048,576 bytes; Load uses the same default when the file gives no
        /// usable number.
        /// </summary>
        public long MaxReplyBytes { get; init; } = 1 << 20;
        public string FrontPage => StoreWebAddress;
    }

    /// <summary>
    /// Null means not loaded yet. Defaults returned after a failed load are kept too, so the file
    /// is not read again until this is reset.
    /// </summary>
    private static StoreSettings? _settings;

    public static StoreSettings Settings
    {
        get => _settings ??= Load();
        set => _settings = value;
    }

    private static StoreSettings Load()
    {
        var path = Path.Combine(AppPaths.AssetsPath, "settings", SettingsFile);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            // A missing key or a value that is not a string reads as "", so one absent address
            // does not discard the other settings.
            string S(string k) => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            return new StoreSettings
            {
                SearchUrl = S("searchUrl"), StoreHttpAddress = S("storeHttpAddress"), StoreWebAddress = S("storeWebAddress"),
                AffiliateToken = S("affiliateToken"),
                TimeoutSeconds = r.TryGetProperty("timeoutSeconds", out var t) && t.TryGetDouble(out var td) ? td : 15,
                MaxReplyBytes = r.TryGetProperty("maxReplyBytes", out var m) && m.TryGetInt64(out var mb) ? mb : 1 << 20,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Logger.LogError("Music store settings " + path + " unusable (" + e.Message + "); store search is off");
            return new StoreSettings();
        }
    }

    /// <summary>The first result's product page, or null when the search found nothing usable.</summary>
    public string? ProductPage { get; private set; }

    /// <summary>"term=" with blanks as "+" and the rest escaped, then the store's filters.</summary>
    public static string SearchAddress(string title, string country)
    {
        // Escaping turns the "+" put in for a blank into "%2B", so it is changed back afterwards:
        // "Rock & Roll" becomes "Rock+%26+Roll".
        var term = Uri.EscapeDataString((title ?? "").Replace(' ', '+')).Replace("%2B", "+").Replace("%2b", "+");
        // "term=" is appended directly, so the configured SearchUrl has to end where a query
        // parameter can begin, such as after "?".
        return Settings.SearchUrl + "term=" + term + "&explicit=Yes&country=" + Uri.EscapeDataString(country ?? "") + "&media=music";
    }

    public IEnumerator Search(string title, string country)
    {
        // Cleared first, so a search that fails does not leave the previous song's page to be read
        // as its result.
        ProductPage = null;
        if (Settings.SearchUrl.Length == 0)
        {
            Logger.LogWarning("Music store search: no search address is configured");
            yield break;
        }
        using var request = WebRequest.Get(SearchAddress(title, country));
        request.TimeoutSeconds = Settings.TimeoutSeconds;
        request.MaxResponseBytes = Settings.MaxReplyBytes;
        request.Send();
        yield return request;
        if (request.Error)
        {
            Logger.LogWarning("Music store search failed: " + request.ErrorText);
            yield break;
        }
        ProductPage = ReadProductPage(request.Text);
    }

    /// <summary>results[0].collectionViewUrl when it is a web address; anything else (logged) gives null.</summary>
    public static string? ReadProductPage(string reply)
    {
        try
        {
            using var doc = JsonDocument.Parse(reply);
            var results = doc.RootElement.GetProperty("results");
            // An empty list is an ordinary "not found" and returns null without a log line. A
            // missing "results" throws above and is logged by the catch.
            if (results.ValueKind != JsonValueKind.Array || results.GetArrayLength() == 0) return null;
            // A JSON null becomes "", which is not an absolute address and gives null below; a
            // number throws and is caught.
            var url = results[0].GetProperty("collectionViewUrl").GetString() ?? "";
            return Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" ? url : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Logger.LogWarning("Music store reply unreadable (" + e.Message + ")");
            return null;
        }
    }

    internal static void ResetForTests() => _settings = null;
}
