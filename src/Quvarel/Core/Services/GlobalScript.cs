using System.Collections;
using System.Text.Json;
using Quvarel.Community;
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Startup;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Net;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Services.Desktop;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Services;

/// <summary>
/// The application singleton, created in the splash scene and kept for the whole run. It holds the long-lived
/// services, hosts the frame tasks that must outlive a screen, and offers the small platform services any
/// screen may need (deep links, quick actions, rating, sharing, file picking, the device identifier).
/// </summary>
public sealed class GlobalScript : Behaviour
{
    public const string ObjectName = "GlobalScript";

    /// <summary>The live instance.</summary>
    public static GlobalScript? Instance { get; private set; }

    public SaveHelperScript? saveHelper;
    public LevelUnlockManager? levelUnlock;
    public ICloudSync? iCloudSync;
    public BackButton? backButton;
    public string version = "0.3";
    /// <summary>The store page's address prefix; the bundle identifier is appended. Empty: the shipped setting.</summary>
    public string androidUrl = "";
    public CurrencyManager? currency;
    public bool fileResult;
    public bool fileWait;
    public string fileName = "";
    public AchievementUnlocks? unlockables;
    public ConfigManager? configManager;
    public FlashSaleManager? flashSale;
    public float lastAdRequest;
    public string analyticsId = "";
    /// <summary>A character skin held for the whole run (worn by <c>MinimalSkinCusto</c>); nothing stores one yet.</summary>
    public Platform.Animation.Skeletal.Skin? skin;

    /// <summary>The global message popup; the menus install theirs. Without one, messages go to the platform's dialog.</summary>
    public Action<string>? popupShow;
    public Action? popupHide;

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && !ReferenceEquals(Instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        var helper = LoadSceneHelper.Instance;
        if (SceneManager.GetActiveScene().Name != SceneNames.Splash)
        {
            var url = helper.GetData(HandOverKeys.RelayUrl, "");
            if (url.Length > 0)
            {
                ProcessUrl(url);
                helper.Remove(HandOverKeys.RelayUrl);
            }
            var action = helper.GetData(HandOverKeys.RelayQuickAction, "");
            if (action.Length > 0)
            {
                ProcessQuickAction(action);
                helper.Remove(HandOverKeys.RelayQuickAction);
            }
        }

        Instance = this;
        EngineLoop.ResetHooks += ForgetInstance;
        InstallStandIns();
        WireNeighbours();
        ICloudInit();

        StartCoroutine(InitSoundcloudId());
        StartCoroutine(InitCurrencies());
        if (flashSale != null) StartCoroutine(flashSale.InitFlashSale());

        LoadSave();
        GameObject.DontDestroyOnLoad(GameObject);
        SaveUtilities.unlockables = unlockables;
        SaveUtilities.levelUnlock = levelUnlock;
    }

    protected override void Update() => PlayTime.Tick(Time.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        EngineLoop.ResetHooks -= ForgetInstance;
    }

    private void ForgetInstance()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        EngineLoop.ResetHooks -= ForgetInstance;
    }

    /// <summary>Whether the global object installs the desktop stand-ins of the native services when it wakes.</summary>
    public static bool UseDesktopStandIns { get; set; } = true;

    private static bool _gameServicesInstalled;
    private static bool _resetHooked;

    private static void InstallStandIns()
    {
        if (!UseDesktopStandIns) return;
        if (!_resetHooked)
        {
            _resetHooked = true;
            EngineLoop.ResetHooks += static () => _gameServicesInstalled = false;
        }
        if (!PlatformServices.DesktopInstalled) PlatformServices.InstallDesktop();
        if (_gameServicesInstalled) return;
        _gameServicesInstalled = true;
        GameServices.UseLocalStandIns();
    }

    // The save and the currencies reach their neighbours through small seams; this is where they meet.
    private void WireNeighbours()
    {
        SaveDependencies.HandOver = new HandOverStoreTexts();
        if (configManager != null)
        {
            var config = configManager;
            SaveDependencies.Config = new ConfigManagerKeys(config);
            config.LanguageCodeSource = static () => LocalizationService.Instance.CurrentLanguageCode;
            if (currency != null)
            {
                currency.configManager = config;
                config.ConfigChanged += currency.PopulateCategories;
            }
        }
        if (currency != null) SaveDependencies.Currencies = new CurrencyRefresher(currency);
    }

    private sealed class HandOverStoreTexts : IHandOverTexts
    {
        public bool KeyExists(string key) => LoadSceneHelper.Instance.KeyExists(key);
        public string GetText(string key, string fallback) => LoadSceneHelper.Instance.GetData(key, fallback);
        public void Add(string key, string value) => LoadSceneHelper.Instance.Add(key, value);
    }

    private sealed class CurrencyRefresher(CurrencyManager currency) : ICurrencyRefresher
    {
        public void RefreshCurrencies() => currency.RefreshCurrencies();
    }

    /// <summary>The cloud copy's initialisation, which has nothing to do.</summary>
    private void ICloudInit() => iCloudSync?.Init();

    // The save scheduler loads the save; without one (a bare test object) the save is loaded directly.
    private void LoadSave()
    {
        if (saveHelper != null) saveHelper.Init();
        else if (!PlayerPrefsSerializer.IsLoaded) PlayerPrefsSerializer.InitData();
    }

    // ------------------------------------------------------------------ deep links and quick actions

    /// <summary>A deep link from the platform: kept for the menu during the splash, acted on at once later.</summary>
    public void ProcessUrl(string url)
    {
        if (SceneManager.GetActiveScene().Name == SceneNames.Splash)
        {
            LoadSceneHelper.Instance.Add(HandOverKeys.RelayUrl, url);
            Logger.Log("Relay url : " + url);
        }
        else OpenUrl(url);
    }

    public void ProcessQuickAction(string quickAction)
    {
        if (SceneManager.GetActiveScene().Name == SceneNames.Splash)
        {
            LoadSceneHelper.Instance.Add(HandOverKeys.RelayQuickAction, quickAction);
            Logger.Log("Relay quick action : " + quickAction);
        }
        else OpenAction(quickAction);
    }

    /// <summary>Acts on a "track?id=" link; any other link is ignored, an unsafe one refused with one log line.</summary>
    public void OpenUrl(string url)
    {
        switch (DeepLinks.ParseTrackLink(url ?? "", DeepLinkSettings.Shipped, out var id, out var why))
        {
            case DeepLinks.LinkKind.Other:
                return;
            case DeepLinks.LinkKind.Refused:
                Logger.LogError("Deep link refused (" + why + ")");
                return;
        }
        LoadSceneHelper.Instance.Add(HandOverKeys.TrackSearch, id);
        switch (SceneManager.GetActiveScene().Name)
        {
            case SceneNames.Menus:
            case SceneNames.Splash:
                FindMainMenu()?.Creator();
                break;
            case SceneNames.VettoAdventure:
            case SceneNames.Memories:
            case SceneNames.JapanAdventure:
                if (configManager != null && configManager.HasKey("UGC_STATE") &&
                    configManager.GetString("UGC_STATE", "").ToUpperInvariant() == "ON")
                    GoToScene(SceneNames.CreatorMenus);
                break;
            case SceneNames.CreatorMenus:
                GameObject.FindObjectOfType<CreatorLibrary>()?.SearchOneTrack(id);
                break;
        }
    }

    public void OpenAction(string quickAction)
    {
        var scene = SceneManager.GetActiveScene().Name;
        var onMenu = scene is SceneNames.Menus or SceneNames.Splash;
        switch (quickAction)
        {
            case "vetto-adventure":
                if (onMenu) FindMainMenu()?.BrenksRoom();
                else if (scene is SceneNames.CreatorMenus or SceneNames.JapanAdventure) GoToScene(SceneNames.VettoAdventure);
                break;
            case "community":
                if (onMenu) FindMainMenu()?.Creator();
                else if (scene is SceneNames.VettoAdventure or SceneNames.Memories or SceneNames.JapanAdventure) GoToScene(SceneNames.CreatorMenus);
                break;
            case "japan":
                if (FeatureOff(configManager == null || !configManager.HasKey("TOLVI_AVAILABLE") || configManager.IsOn("TOLVI_AVAILABLE"), quickAction)) break;
                if (onMenu) FindMainMenu()?.Japan();
                else if (scene is SceneNames.VettoAdventure or SceneNames.Memories or SceneNames.CreatorMenus) GoToScene(SceneNames.JapanAdventure);
                break;
        }
    }

    /// <summary>A link into a part of the game this build keeps closed says so, rather than leading nowhere.</summary>
    private bool FeatureOff(bool open, string what)
    {
        if (open) return false;
        Logger.Log("Link to a closed part of the game: " + what);
        ShowPopup(Terms.Get("MENU_FEATURE_OFF", "This part of the game is not open in this version."));
        return true;
    }

    private static IMainMenu? FindMainMenu() => GameObject.FindObjectOfType<IMainMenu>();

    private static void GoToScene(string scene)
    {
        if (ScreenFade.Instance != null) ScreenFade.Instance.FadeIn(2f, scene);
        else SceneManager.LoadSceneAsync(scene, LoadSceneMode.Single);
    }

    // ------------------------------------------------------------------ native answers

    /// <summary>The file picker's answer: "ok|" and the picked file's title, or anything else for a failure.</summary>
    public void FileCopy(string result)
    {
        fileWait = false;
        fileResult = result != null && result.StartsWith("ok|", StringComparison.Ordinal);
        if (!fileResult) return;
        var title = result![3..];
        fileName = title.Length == 0 ? "No title" : title;
    }

    public void FileResult(string file) { }
    public void ActivityResult(string result) { }

    /// <summary>The video-sharing reward: granted once, announced on the next screen.</summary>
    public void Everyplay_UploadDidComplete(string videoId)
    {
        const string Reward = "ilme_custom3_2";
        if (PlayerPrefsSerializer.GetInt(Reward, 0) != 0) return;
        PlayerPrefsSerializer.SetInt(Reward, 1);
        var helper = LoadSceneHelper.Instance;
        var present = helper.GetData(HandOverKeys.ItemPopup, "");
        helper.Add(HandOverKeys.ItemPopup, present.Length == 0 ? Reward : present + "," + Reward);
    }

    // ------------------------------------------------------------------ services for screens

    public void RateUs(bool direct)
    {
        PlayerPrefs.SetInt("RateShown", 1);
        PlayerPrefs.Save();
        var prefix = androidUrl.Length > 0 ? androidUrl : (PlatformServices.StorePage as DesktopStorePage)?.Settings.PhoneStorePrefix ?? "";
        var store = prefix + APKVersionManager.Instance.Settings.bundleIdentifier;
        if (direct)
        {
            PlatformServices.StorePage.Open(store);
            return;
        }
        var request = new RatingRequest(Terms.Get("RATE_TITLE", "RATE_TITLE"), Terms.Get("RATE_MESSAGE_GOOGLE", "RATE_MESSAGE_GOOGLE"), store,
            Terms.Get("RATE_RATE_BUTTON", "RATE_RATE_BUTTON"), Terms.Get("RATE_LATER_BUTTON", "RATE_LATER_BUTTON"),
            Terms.Get("RATE_DECLINED_BUTTON", "RATE_DECLINED_BUTTON"));
        PlatformServices.Rating.Show(request, answer =>
        {
            if (answer is RatingAnswer.RemindLater or RatingAnswer.Declined) return;
            PlatformServices.Dialogs.ShowMessage(Terms.Get("RATE_THANKS_TITLE", "Thank you!"),
                Terms.Get("RATE_THANKS_MESSAGE", "Thank you for rating Quvarel!"), static () => { });
        });
    }

    /// <summary>Frame task: captures the screen to the cache folder and hands it to the share service.</summary>
    public IEnumerator ShareScreenshotAndroid(string shareIntentText, string extraText)
    {
        yield return new WaitForEndOfFrame();
        var folder = Path.Combine(AppPaths.CachePath, "images");
        var path = Path.Combine(folder, "screenshot.png");
        string? image = null;
        try
        {
            Directory.CreateDirectory(folder);
            var png = ScreenCapture.CaptureAsPng();
            if (png != null)
            {
                AtomicFile.WriteAllBytes(path, png);
                image = path;
            }
            else Logger.LogWarning("Screenshot: no screen to capture in this run");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Screenshot not written: " + e.Message);
        }
        PlatformServices.Share.Share(shareIntentText, extraText, image);
    }

    public void ShareText(string text) { }

    /// <summary>Frame task: lets the player pick a file, copied into the data folder under <paramref name="path"/>.</summary>
    public IEnumerator PickFileCoroutine(string mime, string path)
    {
        fileResult = false;
        fileWait = true;
        PlatformServices.FilePicker.Pick(mime, path, FileCopy);
        while (fileWait) yield return null;
        yield return null;
    }

    /// <summary>The desktop's leaderboards screen: the player's best score on every board, in the message popup.</summary>
    public void ShowLeaderBoards()
    {
        if (!GameServices.Account.IsSignedIn)
        {
            NotConnected();
            return;
        }
        Logger.Log("Leaderboards: " + GameServices.LocalFolder);
        ShowPopup(LeaderboardsText(GameServices.Leaderboards.Load(), SaveUtilities.GameServicesIds));
    }

    /// <summary>The desktop's achievements screen: how many trophies are earned, in the message popup.</summary>
    public void ShowAchievements()
    {
        if (!GameServices.Account.IsSignedIn)
        {
            NotConnected();
            return;
        }
        Logger.Log("Achievements: " + GameServices.LocalFolder);
        ShowPopup(AchievementsText(GameServices.Achievements.Load(), SaveUtilities.GameServicesIds));
    }

    public static string AchievementsText(IReadOnlyDictionary<string, AchievementRecord> records, GameServicesIds ids)
    {
        var known = new HashSet<string>(ids.achievements.Values, StringComparer.Ordinal);
        var earned = records.Count(r => r.Value.Unlocked && known.Contains(r.Key));
        var title = Terms.Get("MENU_ACHIEVEMENTS", "Trophies");
        if (earned == 0) return title + "\n\n" + Terms.Get("MENU_ACHIEVEMENTS_NONE", "No trophies yet. Play the story to earn your first one!");
        return title + "\n\n" + Format(Terms.Get("MENU_ACHIEVEMENTS_COUNT", "{0} of {1} trophies earned"), earned, known.Count);
    }

    /// <summary>One line per story board with a score: "Comet Drift (Hard): 12,345", best levels first.</summary>
    public static string LeaderboardsText(IReadOnlyDictionary<string, LeaderboardRecord> records, GameServicesIds ids)
    {
        var title = Terms.Get("MENU_LEADERBOARDS", "Rankings");
        var lines = new List<(int Level, bool Hard, string Line)>();
        foreach (var (game, platform) in ids.leaderboards)
        {
            if (!records.TryGetValue(platform, out var r) || r.Submissions == 0) continue;
            var m = System.Text.RegularExpressions.Regex.Match(game, "^level_(\\d{1,3})_(normal|hard)$");
            if (!m.Success) continue;
            var level = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            var hard = m.Groups[2].Value == "hard";
            var name = Terms.Get(LocalizationService.LevelTerm("VETTO_TITLE_MAP_", level), "");
            if (name.Length == 0) name = Format(Terms.Get("VETTO_TITLE_LOAD_MAIN", "Level {0}"), level);
            var mode = hard ? Terms.Get("GAMEPLAY_HARD", "Hard") : Terms.Get("GAMEPLAY_NORMAL", "Normal");
            lines.Add((level, hard, name + " (" + mode + "): " + r.Best.ToString("N0", System.Globalization.CultureInfo.CurrentCulture)));
        }
        if (lines.Count == 0) return title + "\n\n" + Terms.Get("MENU_LEADERBOARDS_NONE", "No scores sent yet. Finish a level to get ranked!");
        return title + "\n\n" + string.Join("\n", lines.OrderBy(l => l.Level).ThenBy(l => l.Hard).Select(l => l.Line));
    }

    private static string Format(string text, params object[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.CurrentCulture, LocalizationService.NormalizePlaceholders(text), args); }
        catch (FormatException) { return text; }
    }

    /// <summary>The answer to a request that needs the game services while the player is signed out.</summary>
    public static void NotConnected()
    {
        var title = NotConnectedText();
        if (Instance?.popupShow != null) Instance.ShowPopup(title);
        else PlatformServices.Dialogs.ShowMessage(title, "", static () => { });
    }

    public static string NotConnectedText() =>
        LocalizationService.Instance.FixForDisplay(
            LocalizationService.Instance.GetTranslation("SETTINGS_NO_GAMESERVICE", "This feature requires a connection to {gameservice}", fixRightToLeft: false)
                .Replace("{gameservice}", GameServicesName(), StringComparison.Ordinal));

    /// <summary>What the game services are called here: the desktop keeps its own stand-ins, not a phone's service.</summary>
    public static string GameServicesName() => UseDesktopStandIns
        ? LocalizationService.Instance.GetTranslation("MENU_GAME_SERVICES", "game services", fixRightToLeft: false)
        : Application.Platform == "Android" ? "Google Play Games" : "iCloud";

    public static string DeviceUniqueIdentifier() => DeviceIdentity.DeviceUniqueIdentifier();

    public void ShowPopup(string content)
    {
        if (popupShow != null) popupShow(content);
        else PlatformServices.Dialogs.ShowMessage(content, "", static () => { });
    }

    public void HidePopup() => popupHide?.Invoke();

    public void HidePreloader() { }
    public void ShowPreloader() { }

    /// <summary>Frame task that ends after <paramref name="time"/> seconds of real time, whatever the time scale.</summary>
    public static IEnumerator WaitForRealSeconds(float time)
    {
        var end = Time.RealtimeSinceStartup + time;
        while (Time.RealtimeSinceStartup < end) yield return null;
    }

    // ------------------------------------------------------------------ start-up tasks

    /// <summary>Takes a random music-service client id from the downloaded list; the built-in one stays on any failure.</summary>
    public static IEnumerator InitSoundcloudId()
    {
        if (!SocialInitialization.isInternet()) yield break;
        using var request = WebRequest.Get(QuvServerCommunication.quvSoundcloud);
        request.TimeoutSeconds = 15;
        request.MaxResponseBytes = 64 * 1024;
        request.Redirects = RedirectPolicy.SameOrigin;
        request.Send();
        yield return request;
        if (request.Error || request.Bytes.Length < 11) yield break;
        try
        {
            using var doc = JsonDocument.Parse(request.Bytes);
            var ids = doc.RootElement.GetProperty("id");
            var count = ids.GetArrayLength();
            if (count == 0) yield break;
            var pick = ids[Random.Shared.Next(count)];
            var id = pick.ValueKind == JsonValueKind.String ? pick.GetString() ?? "" : pick.GetRawText();
            if (SoundCloudCommunication.IsValidClientId(id)) SoundCloudCommunication.oAuthToken = "client_id=" + id;
            else Logger.LogWarning("Music-service client id from the list refused; keeping the built-in one");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // A malformed list leaves the built-in id in force.
        }
    }

    /// <summary>Sets the currencies up as soon as a configuration has been read, polling every 0.1 s of game time.</summary>
    public IEnumerator InitCurrencies()
    {
        if (configManager == null || currency == null)
        {
            Logger.LogError("Currency set-up: no configuration or currency manager wired");
            yield break;
        }
        while (!configManager.configIsRead) yield return new WaitForSeconds(0.1f);
        currency.Init();
    }

    /// <summary>Reads and merges the cloud copy of the save.</summary>
    public void LoadGame() => CloudSave.LoadGame();

    /// <summary>Writes the cloud copy of the save.</summary>
    public void SaveGame() => CloudSave.SaveGame();
}
