using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quvarel.Content;
using Quvarel.Core.DevTools;
using Quvarel.Core.Notifications;
using Quvarel.Core.Popups;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Services.Desktop;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Core.Menu;

/// <summary>The main menu: entries into the adventures, community and featured artists, settings and platform buttons.</summary>
public sealed class Menu : Behaviour, IMainMenu
{
    public const string SyncNoticeDefault = "Your game progression is automatically synced if you're logged into {gameservice}";

    public static Menu? instance;

    public float fadeDuration = 1f;
    public int basePlayerCount, basePlayerTime, basePlayerProgress;
    public string[] itemReward = [];
    public Sprite?[] itemRewardSprite = [];
    public Sprite? firstImage;
    public float lastConnect;

    public GameObject? inputLock, exitPopup, cantContinue, storybrenk, myPlaytracks, rewardPopup;
    public Image? rewardPopupImage, iconNotifications;
    public Text? textNotifications, gameServiceText, facebookConnectedText;
    public GameObject?[] googleServiceButtons = new GameObject?[2];
    public Toggle? fixAudio, assetToggle, disableNseqZipToggle, replayKit;
    public GameObject? ToUGC, ToFeaturedArtists, ToTolvi, TolviComingSoon, unlockLevelIlme;
    private bool _started;

    /// <summary>The buffer size the audio fix last asked for; the audio output has no such setting yet.</summary>
    public static int AudioBufferSize { get; private set; } = 512;

    private static LoadSceneHelper Lsh => LoadSceneHelper.Instance;
    private static LocalizationService Loc => LocalizationService.Instance;
    private static CurrencyManager? Currencies => GlobalScript.Instance?.currency;
    private static bool SignedIn => GameServices.Account.IsSignedIn;

    protected override void Start() => StartCoroutine(StartMenu());

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (_awaitingCloud) CloudSave.Finished -= OnCloudAnswer;
    }

    private IEnumerator StartMenu()
    {
        instance = this;
        Time.TimeScale = 1f;
        StartCoroutine(UnblockWhenShown());
        Lsh.Remove(HandOverKeys.Title);
        if (!PlayerPrefsSerializer.HasKey("useTrackBundle")) PlayerPrefsSerializer.SetInt("useTrackBundle", 1);
        assetToggle?.SetIsOnWithoutNotify(PlayerPrefsSerializer.GetInt("useTrackBundle", 1) == 1);
        replayKit?.SetIsOnWithoutNotify(PlayerPrefs.GetInt("ReplayKit", 1) == 1);
        fixAudio?.SetIsOnWithoutNotify(Lsh.GetData(HandOverKeys.AudioFix, false));
        if (MenuSounds.Instance != null)
        {
            MenuSounds.Instance.sfx.StopAllLoops(2);
            MenuSounds.Instance.MainMusicPlay();
        }
        yield return null;

        var saved = Loc.SavedLanguage;
        Logger.Log("saved language : " + saved);
        if (string.IsNullOrEmpty(saved))
        {
            // Follows the desktop's language (Chinese by script), English when it is not one of ours.
            Loc.InitializeLanguage();
            Logger.Log("Set language to : " + Loc.CurrentLanguage);
        }
        yield return null;

        var first = Lsh.GetData(HandOverKeys.JustLaunched, true);
        if (first)
        {
            Lsh.Add(HandOverKeys.JustLaunched, false);
            NotificationScheduler.Current?.UnscheduleOld();
        }
        // The first menu of a run usually comes straight from the splash; reached through a fade instead (a level
        // played from the command line, then the hubs), it must uncover itself like any later visit.
        if (!first || ScreenFade.Instance is { Faded: true }) ScreenFade.Instance?.FadeOut(1f);

        var ugc = SaveUtilities.UGCAvailable;
        ToUGC?.SetActive(ugc);
        ToFeaturedArtists?.SetActive(false);
        if (ugc) NotificationScheduler.Current?.ScheduleUGCNotification(true);

        var config = GlobalScript.Instance?.configManager;
        var social = config != null && config.HasKey("FACEBOOK_STATE") && config.GetString("FACEBOOK_STATE", "").ToUpperInvariant() == "ON";
        facebookConnectedText?.Transform.Parent?.GameObject.SetActive(social);

        if (config != null && config.HasKey("TOLVI_AVAILABLE"))
        {
            var open = config.GetString("TOLVI_AVAILABLE", "").ToUpperInvariant() == "ON";
            ToTolvi?.SetActive(open);
            TolviComingSoon?.SetActive(!open);
        }
        else
        {
            ToTolvi?.SetActive(true);
            TolviComingSoon?.SetActive(false);
        }
        if (PlayerPrefs.GetInt("show_unlock_level_ilme", 0) == 1) unlockLevelIlme?.SetActive(true);

        var relay = Lsh.GetData(HandOverKeys.RelayUrl, "");
        if (relay.Length > 0)
        {
            GlobalScript.Instance?.OpenUrl(relay);
            Lsh.Remove(HandOverKeys.RelayUrl);
        }
        var action = Lsh.GetData(HandOverKeys.RelayQuickAction, "");
        if (action.Length > 0)
        {
            GlobalScript.Instance?.OpenAction(action);
            Lsh.Remove(HandOverKeys.RelayQuickAction);
        }

        // A link or a button led to a part of the game this build keeps closed: say so instead of a silent return.
        if (Lsh.KeyExists(HandOverKeys.FeatureClosed))
        {
            Lsh.Remove(HandOverKeys.FeatureClosed);
            GlobalScript.Instance?.ShowPopup(Loc.GetTranslation("MENU_FEATURE_OFF", "This part of the game is not open in this version."));
        }

        GlobalScript.Instance?.flashSale?.ShowPopupFlashSale();
        StartCoroutine(RefreshNotificationCount());
        WriteCloudSyncNotice();
        GlobalScript.Instance?.backButton?.Add(ShowExitPopup);
        var android = Application.Platform == "Android";
        if (android) Logger.Log(SignedIn ? "~ Menu connected" : "~ Menu disconnected");
        googleServiceButtons[0]?.SetActive(false);
        googleServiceButtons[1]?.SetActive(android);
        disableNseqZipToggle?.SetIsOnWithoutNotify(PlayerPrefs.GetInt("disableNseqZip", 0) > 0);
        _started = true;
    }

    protected override void Update()
    {
        if (!_started) return;
        var signedIn = SignedIn;
        googleServiceButtons[0]?.SetActive(!signedIn);
        googleServiceButtons[1]?.SetActive(signedIn);
    }

    /// <summary>The cloud-sync notice for this platform.</summary>
    /// <remarks>The service's name goes in first; the whole line is then put in display order like every other text.</remarks>
    public static string CloudSyncNotice()
    {
        // The desktop keeps its copy in the data folder: the footer says so rather than naming a phone's service.
        if (GlobalScript.UseDesktopStandIns) return Loc.GetTranslation("MENU_SYNC_DESKTOP",
            "While you are signed in, your progress is copied to the game's folder on this computer.");
        var service = Application.Platform == "Android" ? "Google Play Games" : "iCloud";
        var text = Loc.GetTranslation("SETTINGS_SYNC_ICLOUD", SyncNoticeDefault, fixRightToLeft: false)
            .Replace("{gameservice}", service, StringComparison.Ordinal);
        return Loc.FixForDisplay(text);
    }

    private void WriteCloudSyncNotice()
    {
        if (gameServiceText != null) gameServiceText.Value = CloudSyncNotice();
    }

    // ------------------------------------------------------------------ entries

    public void BrenksRoom()
    {
        if (SaveUtilities.FirstLoad()) StartCoroutine(StartFirstBrenk());
        else SceneFades.FadeTo(SceneNames.VettoAdventure, fadeDuration);
    }

    public void PlayFirstLevel() => StartCoroutine(StartFirstBrenk());

    public void Japan() => StartCoroutine(SecondAdventureEntry.Enter(fadeDuration));

    private static bool StoryLocked => SaveUtilities.LastCompletedLevel <= 0 && SaveUtilities.FirstLoadJapan();

    public void Creator()
    {
        if (StoryLocked)
        {
            ShowCantContinue();
            return;
        }
        ForceCreatorOpen();
    }

    public void ForceCreatorOpen()
    {
        myPlaytracks?.Transform.SetAsLastSibling();
        // Until the community hub is built, the creator itself is the way in.
        SceneFades.FadeTo(SceneManager.IsRegistered(SceneNames.CreatorMenus) ? SceneNames.CreatorMenus : SceneNames.CreatorV2, fadeDuration);
    }

    public void FeaturedArtists()
    {
        if (StoryLocked)
        {
            ShowCantContinue();
            return;
        }
        SceneFades.FadeTo(SceneNames.FeaturedArtists, fadeDuration);
    }

    private void ShowCantContinue()
    {
        var popup = cantContinue?.GetComponent<PopupScript>();
        if (popup != null) popup.Show();
        else cantContinue?.SetActive(true);
    }

    public void goToMainMenu()
    {
        storybrenk?.Transform.SetAsLastSibling();
        SceneManager.LoadScene(SceneNames.Menus);
    }

    /// <summary>Loads a scene at once, without the fade and the loading scene; a scene the game lacks is refused.</summary>
    public void LoadScene(string scene)
    {
        if (!SceneManager.IsRegistered(scene))
        {
            Logger.LogError("Menu: no scene named '" + scene + "'");
            return;
        }
        SceneManager.LoadScene(scene);
    }

    /// <summary>The menu's canvas and its display of the legacy currency, set by the scene.</summary>
    public Transform? mainCanvas;
    public CurrencyDisplay? currency;

    /// <summary>Opens the legacy currency window under the menu's canvas, with the menu's own display of its balance.</summary>
    public void DisplayShop()
    {
        if (mainCanvas == null) return;
        IngameCurrency.DisplayWindow(mainCanvas, null, currency);
    }
    public void RateUs() => GlobalScript.Instance?.RateUs(true);
    public void Achievements() => GlobalScript.Instance?.ShowAchievements();
    public void GlobalRanking() => GlobalScript.Instance?.ShowLeaderBoards();
    public void InitCloudSync() => GlobalScript.Instance?.iCloudSync?.Init();
    public void UploadSave()
    {
        AwaitCloudAnswer();
        GlobalScript.Instance?.SaveGame();
    }

    public void DownloadSave()
    {
        AwaitCloudAnswer();
        GlobalScript.Instance?.LoadGame();
    }

    // The player asked: the answer of that one request goes on screen.
    private bool _awaitingCloud;

    private void AwaitCloudAnswer()
    {
        if (_awaitingCloud) return;
        _awaitingCloud = true;
        CloudSave.Finished += OnCloudAnswer;
    }

    private void OnCloudAnswer(CloudSave.Outcome outcome)
    {
        CloudSave.Finished -= OnCloudAnswer;
        _awaitingCloud = false;
        var text = outcome switch
        {
            CloudSave.Outcome.Saved => Loc.GetTranslation("MENU_CLOUD_SAVED", "Your progress was saved to the cloud copy."),
            CloudSave.Outcome.NothingToSave => Loc.GetTranslation("MENU_CLOUD_NOTHING_TO_SAVE", "Nothing to save yet: play a level first."),
            CloudSave.Outcome.SaveFailed => Loc.GetTranslation("MENU_CLOUD_SAVE_FAILED", "The cloud copy could not be written."),
            CloudSave.Outcome.Loaded => Loc.GetTranslation("MENU_CLOUD_LOADED", "The cloud copy was merged into your progress."),
            CloudSave.Outcome.NoCopy => Loc.GetTranslation("MENU_CLOUD_EMPTY", "There is no cloud copy yet."),
            CloudSave.Outcome.LoadFailed => Loc.GetTranslation("MENU_CLOUD_LOAD_FAILED", "The cloud copy could not be read."),
            _ => GlobalScript.NotConnectedText(),
        };
        if (GlobalScript.Instance != null) GlobalScript.Instance.ShowPopup(text);
    }

    public void ToggleConnection()
    {
        if (Time.UnscaledTime <= lastConnect) return;
        if (SignedIn)
        {
            GameServices.Account.SignOut();
            PlayerPrefs.SetInt(SocialInitialization.ConnectOnStartKey, 0);
            PlayerPrefs.Save();
        }
        else SocialInitialization.ConnectToGplay();
        lastConnect = (float)Time.UnscaledTime + 1f;
    }

    // ------------------------------------------------------------------ languages

    public void FRA() => SetLanguage("French");
    public void ENG() => SetLanguage("English");
    public void JAP() => SetLanguage("Japanese");
    public void KOR() => SetLanguage("Korean");
    public void CHI() => SetLanguage("Chinese");

    private static bool SetLanguage(string name) => Loc.FindLanguage(name) != null && Loc.SetLanguage(name);

    public void ChangeLanguage(string language)
    {
        SetLanguage(language);
        WriteCloudSyncNotice();
        // The news file may carry texts for the new language; they come from the cache.
        GameObject.FindObjectOfType<Community.News.NewsManager>()?.ReloadNews();
    }

    // ------------------------------------------------------------------ toggles

    public void FixAudio(bool on)
    {
        Lsh.Add(HandOverKeys.AudioFix, on);
        if (on) Lsh.Add(HandOverKeys.InitialBufferSize, 2048);
        var size = on ? 2048 : Lsh.GetData(HandOverKeys.InitialBufferSize, 512);
        Logger.Log("Audio output buffer: " + size + " samples");
        AudioBufferSize = size;
        Quvarel.Platform.Audio.AudioSystem.ResetOutputBuffer(size);
    }

    public void AssetBundleToggle(bool on) => PlayerPrefsSerializer.SetInt("useTrackBundle", on ? 1 : 0);

    public void DisableNseqZipToggle() => PlayerPrefs.SetInt("disableNseqZip", disableNseqZipToggle?.IsOn == true ? 1 : 0);

    // ------------------------------------------------------------------ rewards

    /// <summary>
    /// The invite entry: hands an invitation to the share service; the first one that was really shared is
    /// rewarded (an opener that starts and then finds nothing to share with earns nothing).
    /// </summary>
    public void InviteFriend()
    {
        var text = Loc.GetTranslation("MENU_INVITE_TEXT", "Ride the music with me in Quvarel!", fixRightToLeft: false);
        var shared = PlatformServices.Share.ShareChecked(Loc.GetTranslation("MENU_INVITE", "Invite a friend", fixRightToLeft: false), text, null);
        if (shared() is { } known) InviteAnswered(known);
        else StartCoroutine(WaitForInvite(shared));
    }

    private IEnumerator WaitForInvite(Func<bool?> shared)
    {
        bool? known;
        while ((known = shared()) == null) yield return null;
        InviteAnswered(known.Value);
    }

    private void InviteAnswered(bool shared)
    {
        if (shared) RewardInvite();
        else Logger.LogWarning("Invite: nothing could share it");
    }

    /// <summary>The screen-recording toggle: remembered for the levels that offer recording.</summary>
    public void ReplayKitToggle(bool on)
    {
        PlayerPrefs.SetInt("ReplayKit", on ? 1 : 0);
        PlayerPrefs.Save();
    }

    public void RewardInvite()
    {
        if (itemReward.Length == 0 || PlayerPrefsSerializer.GetInt(itemReward[0]) != 0) return;
        PlayerPrefsSerializer.SetInt(itemReward[0], 1);
        PlayerPrefsSerializer.Save();
        ShowReward(0);
    }

    public void Reward(int item)
    {
        if (item < 0 || item >= itemReward.Length || PlayerPrefsSerializer.GetInt(itemReward[item]) != 0) return;
        PlayerPrefsSerializer.SetInt(itemReward[item], 1);
        StartCoroutine(ShowRewardLater(item));
    }

    private IEnumerator ShowRewardLater(int item)
    {
        var t = 0f;
        while (t < 0.5f)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        ShowReward(item);
    }

    public void ShowReward(int item)
    {
        // Shown through its fade so it is seen and takes the taps again, also after an earlier reward faded it out.
        if (rewardPopup?.GetComponent<PopupScript>() is { } popup) popup.Show();
        else rewardPopup?.SetActive(true);
        if (rewardPopupImage != null && item >= 0 && item < itemRewardSprite.Length) rewardPopupImage.Sprite = itemRewardSprite[item];
    }

    public bool ShowExitPopup()
    {
        var popup = exitPopup?.GetComponent<PopupScript>();
        if (popup != null) popup.Show();
        else exitPopup?.SetActive(true);
        return true;
    }

    public void Exit() => Application.Quit();

    /// <summary>The developer's reset of every preference and the whole save; refused unless the developer switch is on.</summary>
    public void ResetAll()
    {
        if (!DevSwitch.Enabled)
        {
            Logger.LogWarning("Reset refused: developer tools are off");
            return;
        }
        PlayerPrefsSerializer.DeleteAll();
        PlayerPrefsSerializer.Save();
        IngameCurrency.Instance.Reset();
    }

    /// <summary>The developer's full reset, preferences and data folder; refused unless the developer switch is on.</summary>
    public void ResetAllData()
    {
        var debugText = GameObject.Find("DebugText")?.GetComponent<Text>();
        void Report(string s) { if (debugText != null) debugText.Value = s; }
        if (!DevSwitch.Enabled)
        {
            DataReset.DeleteDataFolder(Report);
            return;
        }
        ResetAll();
        Report("User prefs deleted");
        DataReset.DeleteDataFolder(Report);
    }

    public void UnblockInput() => inputLock?.SetActive(false);

    /// <summary>
    /// Lifts the input lock once the menu is prepared (its first three frames) and drawn at full strength: the
    /// screen fade has uncovered it. Two seconds at most, as long as the lock ever lasted.
    /// </summary>
    private IEnumerator UnblockWhenShown()
    {
        var start = Time.UnscaledTime;
        for (var i = 0; i < 4; i++) yield return null;
        while (Time.UnscaledTime - start < 2f && ScreenFade.Instance is { } fade && (fade.status || fade.Faded)) yield return null;
        UnblockInput();
    }
    public void CancelSound() => MenuSounds.Instance?.CancelSound();
    public void ValidSound() => MenuSounds.Instance?.ValidSound();

    // ------------------------------------------------------------------ story launch

    /// <summary>Launches main-story level n. The story files are ".nseq", so the path names that extension.</summary>
    public void Gameplay(int level)
    {
        var n = level.ToString(CultureInfo.InvariantCulture);
        Lsh.Add(HandOverKeys.Uid, "brenkL" + n);
        Lsh.Remove(HandOverKeys.ForceCharacter);
        Lsh.Add(HandOverKeys.ForceCharacter, 0);
        Lsh.Add(HandOverKeys.Sequence, AppPaths.DataPath + "/Levels/Level" + n + ".nseq");
        Lsh.Add(HandOverKeys.TrackBundle, string.Format(CultureInfo.InvariantCulture, "level/{0}", level));
        var title = LocalizationService.NormalizePlaceholders(Loc.GetTranslation("VETTO_TITLE_LOAD_MAIN", "Level {0}"));
        var map = LocalizationService.LevelTerm("VETTO_TITLE_MAP_", level);
        var tip = LocalizationService.LevelTerm("GAMEPLAY_TIP_VT_", level);
        var fade = ScreenFade.Instance;
        fade?.SetText(SafeFormat(title, n), Loc.GetTranslation(map), Loc.GetTranslation(tip), "");
        if (fade != null && firstImage != null) fade.SetImage(firstImage);
        Lsh.Add(HandOverKeys.StoryLevel, level);
        Lsh.Add(HandOverKeys.Brenk, true);
        if (MenuSounds.Instance != null)
        {
            MenuSounds.Instance.sfx.StopAllLoops(2);
            MenuSounds.Instance.PlaySfx("level_enter", 0, 0);
        }
        Lsh.Add(HandOverKeys.CancelScene, SceneNames.VettoAdventure);
        SceneFades.FadeTo(SceneNames.Gameplay, 0.5f);
    }

    // A translated title with a broken placeholder must not stop the launch.
    private static string SafeFormat(string format, string arg)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, arg); }
        catch (FormatException)
        {
            Logger.LogWarning("Bad level title format: " + format);
            return format;
        }
    }

    private IEnumerator StartFirstBrenk()
    {
        var price = new CurrencyValue(1, Currency.MusicNote);
        var paid = false;
        var currencies = Currencies;
        if (currencies != null) yield return currencies.Buy(price, ok => paid = ok, false);
        if (!paid)
        {
            currencies?.DisplayShop(price.type);
            yield break;
        }
        Lsh.Add(HandOverKeys.Difficulty, 0);
        Gameplay(1);
        SaveUtilities.SetFirstLoad();
        yield return CoroutineUtils.DelaySeconds(() => Refund(price), 0f, false);
    }

    // The life is taken again by the level when it really starts.
    internal static void Refund(CurrencyValue price)
    {
        var currencies = Currencies;
        if (currencies != null)
        {
            currencies.refreshNote = false;
            currencies.Add(price, false, false);
        }
        Lsh.Add(HandOverKeys.RemoveCurrency, price);
    }

    // ------------------------------------------------------------------ notification badge

    void IMainMenu.RefreshNotificationCount() => StartCoroutine(RefreshNotificationCount());

    public IEnumerator RefreshNotificationCount()
    {
        // The server's list refreshes the cache at most once an hour; without a server account nothing is asked.
        if (Community.LibraryCache.isCacheNeedUpdate(NotificationsCachePath))
        {
            var response = new Community.QuvServerCommunication.QuvServerResponse();
            yield return Community.QuvServerCommunication.Instance.GetNotifications(Lsh.GetData(HandOverKeys.RemoteUid, ""), response);
        }
        updateNotificationNumberDisplay(GetNotifCount());
        yield return null;
    }

    public void updateNotificationNumberDisplay(int count)
    {
        iconNotifications?.GameObject.SetActive(count > 0);
        if (count > 0 && textNotifications != null) textNotifications.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    public static string NotificationsCachePath => AppPaths.CachePath + "/notifications.cache";

    public int GetNotifCount()
    {
        try
        {
            if (!File.Exists(NotificationsCachePath)) return 0;
            if (!SafeFile.TryReadAllBytes(NotificationsCachePath, SafeFile.SmallFileLimit, out var bytes, out var error))
            {
                Logger.LogWarning("Notifications cache refused: " + error);
                return 0;
            }
            using var doc = JsonDocument.Parse(SafeFile.WithoutBom(bytes));
            return doc.RootElement.ValueKind switch
            {
                JsonValueKind.Array => doc.RootElement.GetArrayLength(),
                JsonValueKind.Object => doc.RootElement.EnumerateObject().Count(),
                _ => 0,
            };
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    public int PlayerCount => (int)(basePlayerCount + basePlayerProgress / 86400f * (Now - basePlayerTime));

    public int Now => (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
