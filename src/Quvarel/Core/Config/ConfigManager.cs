using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Services.Archives;
using Quvarel.Platform.Storage;

namespace Quvarel.Core;

/// <summary>
/// The game's remote configuration: upper-case keys to values (int, float or text). Filled at start from the
/// cached download, else from the built-in copy, then refreshed from the network in the background.
/// Readers look keys up themselves and carry their own defaults.
/// </summary>
public sealed class ConfigManager : Behaviour
{
    /// <summary>Publisher of the player's country, from the matching country entry.</summary>
    public enum countryPublisher
    {
        marrow = 0,
        pemwrite = 1,
        copperGate = 2,
    }

    /// <summary>The cache of the last good download, relative to the data folder.</summary>
    public const string CacheRelativePath = "Settings/Config.json.zip";

    /// <summary>The built-in configuration, relative to the assets folder.</summary>
    public const string DefaultConfigAsset = "settings/default-config.json";

    /// <summary>Downloads and archives larger than this are refused; a configuration is a few kilobytes.</summary>
    public const long MaxConfigBytes = 4L * 1024 * 1024;

    private const string CountryFieldFallback = "countryCode";

    /// <summary>The keys copied from an entry into <see cref="dataConfig"/>; any other key is ignored.</summary>
    public static readonly IReadOnlyList<string> idSettingsList = BuildKeyList();

    private static readonly HashSet<string> KnownKeys = new(idSettingsList, StringComparer.Ordinal);

    /// <summary>The configuration. Values are boxed <see cref="int"/>, <see cref="float"/> or <see cref="string"/>.</summary>
    public readonly Dictionary<string, object> dataConfig = new(StringComparer.Ordinal);

    /// <summary>The built-in configuration (plain JSON or a protected archive); loaded from the assets when not set.</summary>
    public byte[]? defaultConfig;

    /// <summary>Not used.</summary>
    public string countryTest = "";

    /// <summary>Publisher of the player's country; nothing reads it.</summary>
    public countryPublisher publisher = countryPublisher.pemwrite;

    /// <summary>A download has succeeded in this process; automatic retries stop.</summary>
    public bool configIsDownload;

    /// <summary>A configuration has been applied at least once.</summary>
    public bool configIsRead;

    /// <summary>The last shop refresh succeeded.</summary>
    public bool shopIsDownload;

    /// <summary>Earliest game time (seconds) of the next automatic retry; 0 until a download fails.</summary>
    public double timeNextDownloadTry;

    /// <summary>Time limit of one download or look-up, unscaled seconds.</summary>
    public float timerTryDownload = 15f;

    private ConfigSettings? _settings;
    private string _countryCode = "";
    private DownloadRun? _run;
    private Coroutine? _countryLookup;

    /// <summary>Raised after a configuration that the shop rows depend on was applied (cache, download, shop refresh).</summary>
    public event Action? ConfigChanged;

    /// <summary>Where the current language code comes from ("en", "fr", "zh-TW"); the localisation service sets it.</summary>
    public Func<string> LanguageCodeSource { get; set; } = DefaultLanguageCode;

    /// <summary>Addresses, password and timings; setting them also sets <see cref="timerTryDownload"/>.</summary>
    public ConfigSettings Settings
    {
        get => _settings ??= ApplyTimings(ConfigSettings.LoadShipped());
        set => _settings = ApplyTimings(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The player's country as an upper-case code; empty until found. Kept for the process only.</summary>
    public string countryCode
    {
        get => _countryCode;
        set => _countryCode = value ?? "";
    }

    public static string CachePath => Path.Combine(AppPaths.DataPath, "Settings", "Config.json.zip");

    /// <summary>True while a configuration download is running (whoever runs it).</summary>
    public bool IsDownloading => _run != null && _run.IsAlive;

    private sealed class DownloadRun
    {
        public Coroutine? Task;
        public WebRequest? Request;
        public int LastBeat = Time.FrameCount;

        public void Beat() => LastBeat = Time.FrameCount;

        // A task stopped with its component never runs its cleanup, so a run that stopped beating is over.
        public bool IsAlive => Task != null ? Task.IsRunning : LastBeat >= Time.FrameCount - 1;
    }

    private ConfigSettings ApplyTimings(ConfigSettings s)
    {
        timerTryDownload = s.DownloadTimeLimitSeconds;
        return s;
    }

    // ---------------------------------------------------------------- typed reads

    public bool HasKey(string key) => dataConfig.ContainsKey(key);

    /// <summary>The value as a whole number; the default when absent or not a whole number.</summary>
    public int GetInt(string key, int defaultValue)
    {
        if (!dataConfig.TryGetValue(key, out var v)) return defaultValue;
        return v switch
        {
            int i => i,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
            _ => defaultValue,
        };
    }

    /// <summary>The value's text read as a decimal number (point as separator); the default when absent or not a number.</summary>
    public float GetFloat(string key, float defaultValue)
    {
        if (!dataConfig.TryGetValue(key, out var v)) return defaultValue;
        return v switch
        {
            int i => i,
            float f => f,
            string s when TryParseFloat(s, out var p) => p,
            _ => defaultValue,
        };
    }

    /// <summary>The value's text (numbers in invariant form); the default when absent.</summary>
    public string GetString(string key, string defaultValue) =>
        dataConfig.TryGetValue(key, out var v) ? ValueText(v) : defaultValue;

    /// <summary>A switch key: on when its text, upper-cased, is "ON".</summary>
    public bool IsOn(string key) =>
        dataConfig.TryGetValue(key, out var v) && string.Equals(ValueText(v).ToUpperInvariant(), "ON", StringComparison.Ordinal);

    /// <summary>The currency kind of a configuration word; any other word is a format error.</summary>
    public static Quvarel.Content.CurrencyManager.Currency Parse(string word) => word switch
    {
        "LIFE" => Quvarel.Content.CurrencyManager.Currency.MusicNote,
        "DUST" or "STARDUST" => Quvarel.Content.CurrencyManager.Currency.Dust,
        "ORB" => Quvarel.Content.CurrencyManager.Currency.Orb,
        "AD" => Quvarel.Content.CurrencyManager.Currency.Video,
        _ => throw new FormatException("unknown currency word \"" + word + "\""),
    };

    public static string ValueText(object value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // ---------------------------------------------------------------- applying texts

    /// <summary>Applies the cached configuration, or the built-in one when there is no usable cache. Synchronous.</summary>
    public void LoadCachedConfig()
    {
        var cache = CachePath;
        if (File.Exists(cache))
        {
            if (TryReadFile(cache, out var bytes, out var why) &&
                TryReadConfigBytes(bytes, isArchive: null, out var text, out why) &&
                TryParseEntries(text, out var entries, out why))
            {
                Apply(entries);
                ConfigChanged?.Invoke();
                return;
            }
            Logger.LogError("Config: cached configuration unreadable (" + why + "); using the built-in configuration");
        }
        var builtIn = LoadDefaultConfig();
        if (builtIn == null) return;
        if (TryReadConfigBytes(builtIn, isArchive: null, out var defText, out var reason) &&
            TryParseEntries(defText, out var defEntries, out reason))
            Apply(defEntries);
        else
            Logger.LogError("Config: built-in configuration unreadable (" + reason + ")");
    }

    /// <summary>
    /// Applies one configuration text: the base entry, then each entry of the player's country over it.
    /// Text that is not JSON changes nothing; a JSON text without a "SETTINGS" array applies nothing but counts as read.
    /// </summary>
    public bool readConfigFile(string text)
    {
        if (TryParseEntries(text, out var entries, out var why))
        {
            Apply(entries);
            return true;
        }
        if (why == NoSettingsArray) configIsRead = true;
        Logger.LogWarning("Config: configuration text not applied (" + why + ")");
        return false;
    }

    /// <summary>Copies the listed keys that the entry holds into <see cref="dataConfig"/>, typed int, float or text.</summary>
    public void FillConfigValue(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return;
        foreach (var prop in entry.EnumerateObject())
        {
            if (!KnownKeys.Contains(prop.Name)) continue;
            dataConfig[prop.Name] = TypeValue(JsonText(prop.Value));
        }
    }

    /// <summary>The value of an entry as stored: an int when the text is a 32-bit integer, else a float, else the text.</summary>
    public static object TypeValue(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (TryParseFloat(text, out var f)) return f;
        return text;
    }

    /// <summary>Opens a protected archive on disk and returns its configuration text; empty on any failure.</summary>
    public string ReadEncryptedFile(string path)
    {
        var result = PasswordZip.ReadAllFromFile(path, Settings.ZipPassword, MaxConfigBytes, requireEncryption: true);
        return result.Ok ? result.Text : "";
    }

    /// <summary>
    /// Opens a protected archive in memory and returns its configuration text (every file entry, in order);
    /// empty on any failure, which is logged. The flash-sale list uses the same archives and password.
    /// </summary>
    public string ReadEncryptedFile(byte[] bytes)
    {
        var result = OpenArchive(bytes);
        if (!result.Ok)
        {
            Logger.LogError("Error while reading encrypted file: " + result.Message);
            return "";
        }
        foreach (var name in result.EntryNames) Logger.Log("Zip entry name : " + name);
        return result.Text;
    }

    // ---------------------------------------------------------------- frame tasks

    /// <summary>
    /// Starts a download on this component, which lives as long as the global object, so leaving the splash
    /// does not abandon it. While one is running, no second one starts; the running one is returned.
    /// </summary>
    public Coroutine? ReloadConfig()
    {
        if (IsDownloading)
        {
            Logger.Log("Config: download already running");
            return _run!.Task;
        }
        var task = StartCoroutine(UpdateConfig(null, null));
        if (_run != null && _run.Task == null && task.IsRunning) _run.Task = task;
        return task.IsRunning ? task : null;
    }

    /// <summary>The check made when a fade to black begins: retry a failed download once its time has come.</summary>
    public bool ReloadConfigIfDue()
    {
        if (configIsDownload || IsDownloading || !(timeNextDownloadTry < Time.GameTime)) return false;
        ReloadConfig();
        return true;
    }

    /// <summary>
    /// Frame task: downloads and applies a fresh configuration, caches it, or on failure re-applies the cached or
    /// built-in one and schedules a retry. The two arguments are ignored.
    /// </summary>
    public IEnumerator UpdateConfig(object? errorDownloadPopup, object? progressDownload)
    {
        if (IsDownloading)
        {
            Logger.Log("Config: download already running");
            yield break;
        }
        _run?.Request?.Dispose();   // left behind by a run that was stopped from outside
        var run = new DownloadRun();
        _run = run;
        configIsDownload = false;

        if (countryCode.Length == 0)
        {
            var lookup = LookUpCountry();
            while (lookup.IsRunning)
            {
                run.Beat();
                yield return null;
            }
        }
        run.Beat();

        string? failure = null;
        if (!Reachability.IsConnected)
        {
            failure = "no network";
        }
        else
        {
            var url = Settings.ConfigUrl;
            var request = StartRequest(url);
            run.Request = request;
            var start = Time.UnscaledTime;
            while (!request.IsDone && !(Time.UnscaledTime - start > timerTryDownload))
            {
                run.Beat();
                yield return null;
            }
            run.Beat();

            if (TryTakeReply(request, url, out var entries, out failure))
            {
                Apply(entries);
                ConfigChanged?.Invoke();
                SaveCache(request.Bytes);
                configIsDownload = true;
            }
            request.Dispose();
            run.Request = null;
        }

        if (failure != null)
        {
            LoadCachedConfig();
            var minutes = RetryMinutes();
            timeNextDownloadTry = Time.GameTime + minutes * 60.0;
            Logger.LogWarning("Config: download failed (" + failure + "); keeping the " +
                              (File.Exists(CachePath) ? "cached" : "built-in") + " configuration, next try in " +
                              minutes.ToString(CultureInfo.InvariantCulture) + " min");
        }
        if (ReferenceEquals(_run, run)) _run = null;
    }

    /// <summary>Frame task: refreshes the configuration from the shop address and reports the outcome once.</summary>
    public IEnumerator UpdateShop(Action<bool> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (countryCode.Length == 0)
        {
            var lookup = LookUpCountry();
            while (lookup.IsRunning) yield return null;
        }
        shopIsDownload = false;
        if (!Reachability.IsConnected)
        {
            Logger.LogWarning("Config: shop refresh skipped (no network)");
            result(false);
            yield break;
        }

        var url = Settings.ShopUrl;
        string? failure = null;
        using (var request = StartRequest(url))
        {
            var start = Time.UnscaledTime;
            while (!request.IsDone && !(Time.UnscaledTime - start > timerTryDownload)) yield return null;

            if (TryTakeReply(request, url, out var entries, out failure))
            {
                Apply(entries);
                shopIsDownload = true;
            }
        }

        if (shopIsDownload)
        {
            ConfigChanged?.Invoke();
            result(true);
        }
        else
        {
            Logger.LogWarning("Config: shop refresh failed (" + failure + ")");
            result(false);
        }
        yield return null;
    }

    /// <summary>Frame task: sets <see cref="countryCode"/> from an IP-location service, after a language-based guess.</summary>
    public IEnumerator GetCountryCodeByIp()
    {
        // Until the answer comes, and when it does not, the best country known so far stands: one already found,
        // else the device's, else the language's guess.
        if (countryCode.Length < 2)
            countryCode = Scenes.LoadSceneHelper.Instance.GetData(Scenes.HandOverKeys.CountryCode, "") is { Length: > 1 } device
                ? device.ToUpperInvariant() : GetCountryCodeByLanguage();

        var address = Settings.IpLocationUrl;
        var field = CountryFieldFallback;
        if (TryReadStoredConfigText(out var stored) && TryParseEntries(stored, out var entries, out _) &&
            entries[0].ValueKind == JsonValueKind.Object)
        {
            var site = entries[0].TryGetProperty("WEBSITE_IP_LOCALIZE", out var s) ? JsonText(s) : "";
            var key = entries[0].TryGetProperty("JSON_KEY_LOCALIZE", out var k) ? JsonText(k) : "";
            if (site.Length > 0) address = site;
            if (key.Length > 0) field = key;
        }

        using (var request = StartRequest(address, maxBytes: 64 * 1024))
        {
            var start = Time.UnscaledTime;
            while (!request.IsDone && !(Time.UnscaledTime - start > timerTryDownload)) yield return null;
            if (!request.IsDone)
                Logger.LogWarning("Config: country look-up gave no answer; keeping " + countryCode);
            else if (request.Error)
                Logger.LogWarning("Config: country look-up failed (" + request.ErrorText + "); keeping " + countryCode);
            else if (TryReadCountry(request.Text, field, out var code))
                countryCode = code;
            else
                Logger.LogWarning("Config: country look-up answer has no usable \"" + field + "\"; keeping " + countryCode);
        }
        yield return null;
    }

    /// <summary>A country code from the current language ("en" gives "US"; unknown codes are upper-cased).</summary>
    public string GetCountryCodeByLanguage()
    {
        string code;
        try { code = LanguageCodeSource() ?? ""; }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or CultureNotFoundException) { code = ""; }
        return code switch
        {
            "en" => "US",
            "ja" => "JP",
            "zh" or "zh-TW" => "CN",
            "ko" => "KR",
            "pt-BR" => "BR",
            "ar" => "EG",
            "vi" => "VN",
            _ => code.ToUpperInvariant(),
        };
    }

    // ---------------------------------------------------------------- internals

    private const string NoSettingsArray = "no \"SETTINGS\" array";

    private Coroutine LookUpCountry()
    {
        // Download and shop refresh may both need the country: they share one look-up.
        if (_countryLookup is { IsRunning: true }) return _countryLookup;
        _countryLookup = StartCoroutine(GetCountryCodeByIp());
        return _countryLookup;
    }

    /// <summary>A finished, error-free reply that holds a usable configuration; otherwise why not.</summary>
    private bool TryTakeReply(WebRequest request, string url, out List<JsonElement> entries, out string? failure)
    {
        entries = new List<JsonElement>();
        if (!request.IsDone)
            failure = "no answer within " + timerTryDownload.ToString(CultureInfo.InvariantCulture) + " s";
        else if (request.Error)
            failure = request.ErrorText;
        else if (!TryReadConfigBytes(request.Bytes, IsArchiveAddress(url), out var text, out var why) ||
                 !TryParseEntries(text, out entries, out why))
            failure = why;
        else
            failure = null;
        return failure == null;
    }

    private WebRequest StartRequest(string url, long maxBytes = MaxConfigBytes)
    {
        var request = WebRequest.Get(url);
        // The frame-by-frame check above is the real limit; this one also ends a request whose task was abandoned.
        request.TimeoutSeconds = timerTryDownload + 1;
        request.MaxResponseBytes = maxBytes;
        request.Redirects = RedirectPolicy.SameOrigin; // our own server: a redirect elsewhere is not followed
        return request.Send();
    }

    private void Apply(List<JsonElement> entries)
    {
        FillConfigValue(entries[0]);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.ValueKind != JsonValueKind.Object) continue;
            var code = entry.TryGetProperty("COUNTRY CODE", out var c) ? JsonText(c) : "";
            // An entry without a code never counts as the player's, even while the country is still unknown.
            if (code.Length == 0 || !string.Equals(code, countryCode, StringComparison.Ordinal)) continue;
            var pub = entry.TryGetProperty("PUBLISHER", out var p) ? JsonText(p) : "";
            publisher = pub switch
            {
                "Marrow" => countryPublisher.marrow,
                "Copper Gate" => countryPublisher.copperGate,
                _ => countryPublisher.pemwrite,
            };
            FillConfigValue(entry);
        }
        configIsRead = true;
    }

    private static bool TryParseEntries(string text, out List<JsonElement> entries, out string why)
    {
        entries = new List<JsonElement>();
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "empty text";
            return false;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            why = "not JSON: " + e.Message;
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("SETTINGS", out var settings) || settings.ValueKind != JsonValueKind.Array)
            {
                why = NoSettingsArray;
                return false;
            }
            foreach (var e in settings.EnumerateArray()) entries.Add(e.Clone());
        }
        if (entries.Count == 0 || entries[0].ValueKind != JsonValueKind.Object)
        {
            why = "no base entry";
            entries.Clear();
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>
    /// Turns stored or downloaded bytes into configuration text. An archive must be a password-protected zip;
    /// with <paramref name="isArchive"/> null (cache, built-in copy) the bytes themselves tell which form they are.
    /// </summary>
    private bool TryReadConfigBytes(byte[] bytes, bool? isArchive, out string text, out string why)
    {
        text = "";
        var archive = isArchive ?? PasswordZip.LooksLikeZip(bytes);
        if (!archive)
        {
            if (bytes.Length > MaxConfigBytes)
            {
                why = "too large";
                return false;
            }
            try
            {
                text = ArchiveText(bytes);
                why = "";
                return true;
            }
            catch (DecoderFallbackException)
            {
                why = "not UTF-8 text";
                return false;
            }
        }
        var result = OpenArchive(bytes);
        if (!result.Ok)
        {
            why = "archive: " + result.Error + ", " + result.Message;
            return false;
        }
        text = result.Text;
        why = "";
        return true;
    }

    // Only archives whose every entry is encrypted come from the publishing side.
    private ArchiveResult OpenArchive(byte[] bytes) =>
        PasswordZip.ReadAll(bytes, Settings.ZipPassword, MaxConfigBytes, requireEncryption: true);

    private static string ArchiveText(byte[] bytes)
    {
        var strict = new UTF8Encoding(false, true);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return strict.GetString(span);
    }

    private bool TryReadStoredConfigText(out string text)
    {
        text = "";
        var cache = CachePath;
        if (File.Exists(cache) && TryReadFile(cache, out var bytes, out _) && TryReadConfigBytes(bytes, null, out text, out _) &&
            TryParseEntries(text, out _, out _))
            return true;
        var builtIn = LoadDefaultConfig();
        return builtIn != null && TryReadConfigBytes(builtIn, null, out text, out _);
    }

    private byte[]? LoadDefaultConfig()
    {
        if (defaultConfig != null) return defaultConfig;
        var path = Path.Combine(AppPaths.AssetsPath, DefaultConfigAsset);
        try
        {
            defaultConfig = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Config: no built-in configuration at " + path + " (" + e.Message + ")");
        }
        return defaultConfig;
    }

    /// <summary>Largest configuration archive read from the cache (real ones are a few kilobytes).</summary>
    public const long MaxCachedConfigBytes = 4L << 20;

    private static bool TryReadFile(string path, out byte[] bytes, out string why)
    {
        if (SafeFile.TryReadAllBytes(path, MaxCachedConfigBytes, out bytes, out var error))
        {
            why = "";
            return true;
        }
        why = error ?? "unreadable";
        return false;
    }

    private void SaveCache(byte[] body)
    {
        try
        {
            AtomicFile.WriteAllBytes(CachePath, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Config: cannot write the cache " + CachePath + " (" + e.Message + ")");
        }
    }

    private float RetryMinutes()
    {
        if (dataConfig.TryGetValue("TIMING_RETRY_DOWNLOAD_DATA", out var v) && TryParseFloat(ValueText(v), out var m) && m >= 0)
            return m;
        return Settings.RetryDownloadMinutes;
    }

    private static bool IsArchiveAddress(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;
        return path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase);
    }

    private static bool TryReadCountry(string answer, string field, out string code)
    {
        code = "";
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(field, out var v)) return false;
            var text = JsonText(v).Trim().ToUpperInvariant();
            if (text.Length != 2 || !char.IsAsciiLetterUpper(text[0]) || !char.IsAsciiLetterUpper(text[1])) return false;
            code = text;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static string JsonText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => v.GetRawText(),
    };

    private static string DefaultLanguageCode()
    {
        var name = Application.SystemLanguage ?? "";
        if (name is "zh-TW" or "pt-BR") return name;
        var dash = name.IndexOf('-');
        return (dash > 0 ? name[..dash] : name).ToLowerInvariant();
    }

    private static List<string> BuildKeyList()
    {
        var keys = new List<string>
        {
            "COUNTRY CODE", "COUNTRY", "PUBLISHER",
            "STAMINA_NORMAL", "STAMINA_HARD", "STAMINA_VETTO_NORMAL", "STAMINA_VETTO_HARD", "STAMINA_UGC",
            "LIFE_INITIAL_COUNT", "LIFE_REFILL_FREQ",
            "CONTINUE_PERCENT_PROGRESS_2", "CONTINUE_PERCENT_PROGRESS_3",
            "CONTINUE_COST_1", "CONTINUE_COST_2", "CONTINUE_COST_3", "CONTINUE_TYPE",
            "STARDUST_INITIAL_COUNT", "STARDUST_FACTOR", "SCORE_FACTOR", "STARDUST_LIMIT", "ORB_INITIAL_COUNT",
        };
        void Shop(string kind, int count)
        {
            for (var i = 1; i <= count; i++)
            {
                keys.Add($"SHOP_{kind}_ITEM_{i:00}_GAIN");
                keys.Add($"SHOP_{kind}_ITEM_{i:00}_COST");
            }
        }
        void Priced(string name)
        {
            keys.Add(name + "_COST");
            keys.Add(name + "_TYPE");
        }
        void Range(string prefix, int from, int to)
        {
            for (var i = from; i <= to; i++) Priced(prefix + i.ToString("00", CultureInfo.InvariantCulture));
        }
        Shop("LIFE", 4);
        Shop("STARDUST", 4);
        Shop("ORB", 5);
        keys.AddRange(new[] { "ADS_LIFE_FREQ", "ADS_ORB_FREQ" });
        keys.AddRange(new[]
        {
            "UGC_STATE", "UGC_USER_REWARD_RATE", "UGC_DUST_BASE", "UGC_DUST_ADDED_LENGTH", "UGC_DUST_ADDED_COMPLEXITY",
            "UGC_COUNT_RATING_ORB", "UGC_ORB_BASE", "UGC_ORB_LENGTH", "UGC_ORB_COMPLEXITY", "UGC_BEST_LENGTH", "UGC_BEST_COMPLEXITY",
        });
        Range("VETTO_SKATE_", 1, 5);
        Range("VETTO_HDPHONES_", 1, 5);
        Range("VETTO_OUTFITS_", 1, 3);
        Priced("VETTO_OUTFITS_KORB");
        Priced("VETTO_HDPHONES_KORB");
        Priced("VETTO_HATS_KORB");
        Priced("VETTO_SKATE_KORB");
        Range("ILME_OUTFITS_", 1, 3);
        Priced("ILME_OUTFITS_KORB");
        foreach (var c in new[] { "KORB", "ILME", "VETTO", "BEAR", "VUVOVOVEZ", "CHARELECTRO", "YELLOWBOT" }) Priced("CHARACTER_" + c);
        Priced("JAPAN_CHAPTER_2");
        Priced("JAPAN_CHAPTER_3");
        Range("JAPAN_BARGRAPH_", 2, 6);
        Range("JAPAN_COLOR_", 1, 12);
        Range("UGC_KIT_", 1, 33);
        Priced("UGC_KIT_57");
        keys.AddRange(new[]
        {
            "TIMING_RETRY_DOWNLOAD_DATA", "WEBSITE_IP_LOCALIZE", "JSON_KEY_LOCALIZE",
            "FACEBOOK_STATE", "ORB_FACEBOOK_GAIN", "FACEBOOK_LINK", "TOLVI_AVAILABLE",
        });
        return keys;
    }
}
