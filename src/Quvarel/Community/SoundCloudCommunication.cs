using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

/// <summary>
/// The online music service's client: track look-up, search and stream download, each request carrying the
/// client id. Every request has a time limit and a size cap; a failed look-up leaves no stale track behind.
/// </summary>
public sealed class SoundCloudCommunication : Behaviour
{
    public const string SettingsFile = "soundcloud.json";

    public static readonly IReadOnlyDictionary<string, string> SoundCloudCmd = new Dictionary<string, string>
    {
        ["Token"] = "oauth2/token", ["MyTracks"] = "me/tracks.json", ["Me"] = "me.json", ["MyConnections"] = "me/connections.json",
        ["User"] = "users/", ["Playlist"] = "playlists/", ["Group"] = "groups/", ["Comments"] = "comments/", ["Track"] = "tracks/",
        ["Resolve"] = "resolve.json",
    };

    private static string? _token;
    private static Settings? _settings;

    public JsonElement? json;
    public bool finishedCmd;
    public WebRequest? currentDownload;
    public bool streamedFinished, streamedFailed;

    /// <summary>The last search's results (streamable or not), or null when it failed.</summary>
    public JsonElement? searchResults;

    /// <summary>Why the last search gave nothing, in words for the player ("" when it worked).</summary>
    public string searchProblem = "";

    public bool CanUse => true;

    public sealed class Settings
    {
        public string BuiltInClientId { get; init; } = "";
        public int MaxClientIdLength { get; init; } = 64;
        public string ApiBase { get; init; } = "";
        public string HomePage { get; init; } = "";
        public double TimeoutSeconds { get; init; } = 20;
        public long MaxReplyBytes { get; init; } = 2 << 20;
        public long MaxStreamBytes { get; init; } = 64 << 20;
        public double StreamTimeoutSeconds { get; init; } = 180;
    }

    public static Settings Config
    {
        get => _settings ??= LoadSettings();
        set => _settings = value;
    }

    /// <summary>"client_id=" and the id; starts from the shipped id until the downloaded list replaces it.</summary>
    public static string oAuthToken
    {
        get => _token ??= "client_id=" + Config.BuiltInClientId;
        set => _token = value;
    }

    /// <summary>Longest client id accepted from the downloaded list.</summary>
    public static int MaxClientIdLength => Config.MaxClientIdLength;

    /// <summary>Whether any client id is configured; without one the service is not asked at all.</summary>
    public static bool HasClientId => oAuthToken.Length > "client_id=".Length;

    private static Settings LoadSettings()
    {
        var path = Path.Combine(AppPaths.AssetsPath, "settings", SettingsFile);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            string S(string k) => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            double D(string k, double d) => r.TryGetProperty(k, out var v) && v.TryGetDouble(out var x) && x > 0 ? x : d;
            return new Settings
            {
                BuiltInClientId = S("builtInClientId"),
                MaxClientIdLength = (int)D("maxClientIdLength", 64),
                ApiBase = S("apiBase"),
                HomePage = S("homePage"),
                TimeoutSeconds = D("timeoutSeconds", 20),
                MaxReplyBytes = (long)D("maxReplyBytes", 2 << 20),
                MaxStreamBytes = (long)D("maxStreamBytes", 64 << 20),
                StreamTimeoutSeconds = D("streamTimeoutSeconds", 180),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Logger.LogError("Music service settings " + path + " unusable (" + e.Message + "); no built-in client id");
            return new Settings();
        }
    }

    /// <summary>A client id taken from outside goes into request addresses: only letters, digits, '-' and '_'.</summary>
    public static bool IsValidClientId(string id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxClientIdLength) return false;
        foreach (var c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    internal static void ResetForTests()
    {
        _token = null;
        _settings = null;
    }

    private static WebRequest Get(string url, double timeout, long maxBytes)
    {
        var r = WebRequest.Get(url);
        r.TimeoutSeconds = timeout;
        r.MaxResponseBytes = maxBytes;
        return r;
    }

    /// <summary>Looks up one object of the service ("Track" and an id); <see cref="json"/> holds the parsed reply or null.</summary>
    public IEnumerator pushCommand(string cmd, int arg)
    {
        if (!SoundCloudCmd.TryGetValue(cmd, out var path)) yield break;
        json = null;
        finishedCmd = false;
        if (!HasClientId || Config.ApiBase.Length == 0)
        {
            Logger.LogWarning("Music service: no client id or address is configured; nothing asked");
            finishedCmd = true;
            yield break;
        }
        var secret = LoadSceneHelper.Instance.GetData(HandOverKeys.SoundcloudToken, "") ?? "";
        using var request = Get(Config.ApiBase + path + arg.ToString(CultureInfo.InvariantCulture) + ".json?" + oAuthToken + secret,
            Config.TimeoutSeconds, Config.MaxReplyBytes);
        request.Send();
        yield return request;
        if (request.Error) Logger.LogWarning("Music service request failed: " + request.ErrorText);
        else json = ParseObject(request.Text, "track");
        finishedCmd = true;
    }

    private static JsonElement? ParseObject(string text, string what)
    {
        if (text.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc.RootElement.Clone();
            Logger.LogWarning("Music service " + what + " reply is not an object");
        }
        catch (JsonException e)
        {
            Logger.LogWarning("Music service " + what + " reply unreadable: " + e.Message);
        }
        return null;
    }

    /// <summary>The stream address of a track, or null when it is not streamable.</summary>
    public static string? StreamAddress(JsonElement? trackData)
    {
        if (trackData is not { ValueKind: JsonValueKind.Object } t) return null;
        if (!t.TryGetProperty("streamable", out var s) || !t.TryGetProperty("stream_url", out var u) || u.ValueKind != JsonValueKind.String) return null;
        var streamable = s.ValueKind == JsonValueKind.True || (s.ValueKind == JsonValueKind.String && s.GetString() == "true");
        var url = u.GetString() ?? "";
        if (!streamable || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != "https" && uri.Scheme != "http") return null;
        return url + (url.Contains('?') ? "&" : "?") + oAuthToken;
    }

    /// <summary>
    /// Starts the download of a track's audio into <paramref name="nameFile"/>; a track that cannot stream sets
    /// <see cref="streamedFailed"/> before this returns. The returned task ends once the file is written.
    /// </summary>
    public IEnumerator streamTrack(JsonElement? trackData, string nameFile)
    {
        streamedFinished = streamedFailed = false;
        currentDownload = null;
        var url = StreamAddress(trackData);
        if (url == null)
        {
            streamedFailed = true;
            return Nothing();
        }
        var request = Get(url, Config.StreamTimeoutSeconds, Config.MaxStreamBytes);
        request.Send();
        currentDownload = request;
        return FinishStream(request, nameFile);
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }

    private IEnumerator FinishStream(WebRequest request, string nameFile)
    {
        yield return request;
        if (request.Error)
        {
            Logger.LogWarning("Music stream failed: " + request.ErrorText);
            streamedFailed = true;
            yield break;
        }
        try
        {
            AtomicFile.WriteAllBytes(nameFile, request.Bytes);
            streamedFinished = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Music stream not stored: " + e.Message);
            streamedFailed = true;
        }
    }

    /// <summary>Searches the service; fills <see cref="searchResults"/>, or <see cref="searchProblem"/> when it cannot.</summary>
    public IEnumerator SearchTracks(string query, int limit)
    {
        searchResults = null;
        searchProblem = "";
        if (!HasClientId || Config.ApiBase.Length == 0)
        {
            searchProblem = "ONLINE_MUSIC_NO_ID";
            yield break;
        }
        if (!Reachability.IsConnected)
        {
            searchProblem = "SOCIAL_NO_CONNEXION";
            yield break;
        }
        using var request = Get(Config.ApiBase + "tracks.json?q=" + Uri.EscapeDataString(query ?? "") + "&limit=" + limit.ToString(CultureInfo.InvariantCulture) + "&" + oAuthToken,
            Config.TimeoutSeconds, Config.MaxReplyBytes);
        request.Send();
        yield return request;
        if (request.Error)
        {
            Logger.LogWarning("Music search failed: " + request.ErrorText);
            searchProblem = "ONLINE_MUSIC_FAILED";
            yield break;
        }
        try
        {
            using var doc = JsonDocument.Parse(request.Text);
            if (doc.RootElement.ValueKind == JsonValueKind.Array) searchResults = doc.RootElement.Clone();
            else searchProblem = "ONLINE_MUSIC_FAILED";
        }
        catch (JsonException e)
        {
            Logger.LogWarning("Music search reply unreadable: " + e.Message);
            searchProblem = "ONLINE_MUSIC_FAILED";
        }
    }

    public void StopAll() => StopAllCoroutines();
}
