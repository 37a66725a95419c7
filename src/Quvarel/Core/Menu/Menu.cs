using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quvarel.Core.DevTools;
using Quvarel.Core.Menu.Standins;
using Quvarel.Core.Popups;
using Quvarel.Core.Sound;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using static Quvarel.Core.Menu.Standins.CurrencyManager;
using StandinConfig = Quvarel.Core.Menu.Standins.ConfigManager;

namespace Quvarel.Core.Menu;

/// <summary>The main menu: entries into the adventures, community and featured artists, settings and platform buttons.</summary>
public sealed class Menu : Behaviour
{
    public static Menu? instance;

    public float fadeDuration = 1f;
    public int basePlayerCount, basePlayerTime, basePlayerProgress;
    public string[] itemReward = [];
    public string[] itemRewardSprite = [];
    public string firstImage = "";
    public float lastConnect;

    public GameObject? inputLock, exitPopup, cantContinue, storybrenk, myPlaytracks, rewardPopup;
    public UiElement? rewardPopupImage, iconNotifications, textNotifications, gameServiceText, facebookConnectedText;
    public GameObject?[] googleServiceButtons = new GameObject?[2];
    public Toggle? fixAudio, assetToggle, disableNseqZipToggle, replayKit;
    public GameObject? ToUGC, ToFeaturedArtists, ToTolvi, TolviComingSoon, unlockLevelIlme;
    public UiElement? debugText;
    private bool _started;

    private static LoadSceneHelper Lsh => LoadSceneHelper.Instance;

    protected override void Start() => StartCoroutine(StartMenu());

    protected override void OnDestroy() { if (instance == this) instance = null; }

    private IEnumerator StartMenu()
    {
        instance = this;
        Time.TimeScale = 1f;
        Invoke(UnblockInput, 2f);
        Lsh.Remove("title");
        if (!SaveUtilities.HasKey("useTrackBundle")) SaveUtilities.SetInt("useTrackBundle", 1);
        assetToggle?.SetIsOnWithoutNotify(SaveUtilities.GetInt("useTrackBundle", 1) == 1);
        replayKit?.SetIsOnWithoutNotify(PlayerPrefs.GetInt("ReplayKit", 1) == 1);
        fixAudio?.SetIsOnWithoutNotify(Lsh.GetData("audioFix", false));
        if (MenuSounds.Instance != null)
        {
            MenuSounds.Instance.sfx.StopAllLoops(2);
            MenuSounds.Instance.MainMusicPlay();
        }
        yield return null;

        var saved = Localization.SavedLanguage;
        Logger.Log("saved language : " + saved);
        if (string.IsNullOrEmpty(saved))
        {
            var system = Application.SystemLanguage switch
            {
                "ChineseSimplified" => "Chinese (Simplified)",
                "ChineseTraditional" => "Chinese (Traditional)",
                var s => s,
            };
            var lang = Localization.Supported(system);
            Localization.CurrentLanguage = lang.Length > 0 ? lang : "English";
            Logger.Log("Set language to : " + Localization.CurrentLanguage);
        }
        yield return null;

        if (Lsh.GetData("justLaunched", true))
        {
            Lsh.Add("justLaunched", false);
            GlobalScript.Instance?.notificationScheduler.UnscheduleOld();
        }
        else if (ScreenFade.Instance != null) ScreenFade.FadeOut(1f);

        ToUGC?.SetActive(SaveUtilities.UGCAvailable);
        ToFeaturedArtists?.SetActive(false);
        if (SaveUtilities.UGCAvailable) GlobalScript.Instance?.notificationScheduler.ScheduleUGCNotification(true);

        var social = StandinConfig.dataConfig.TryGetValue("FACEBOOK_STATE", out var fb) && fb.ToUpperInvariant() == "ON";
        facebookConnectedText?.ParentElement?.GameObject.SetActive(social);

        if (StandinConfig.dataConfig.TryGetValue("TOLVI_AVAILABLE", out var tolvi))
        {
            var open = tolvi.ToUpperInvariant() == "ON";
            ToTolvi?.SetActive(open);
            TolviComingSoon?.SetActive(!open);
        }
        else
        {
            ToTolvi?.SetActive(true);
            TolviComingSoon?.SetActive(false);
        }
        if (PlayerPrefs.GetInt("show_unlock_level_ilme", 0) == 1) unlockLevelIlme?.SetActive(true);

        var relay = Lsh.GetData("relayUrl", "");
        if (relay.Length > 0) { GlobalScript.OpenUrl(relay); Lsh.Remove("relayUrl"); }
        var action = Lsh.GetData("relayQuickAction", "");
        if (action.Length > 0) { GlobalScript.OpenAction(action); Lsh.Remove("relayQuickAction"); }

        StartCoroutine(RefreshNotificationCount());
        WriteCloudSyncNotice();
        GlobalScript.Instance?.backButton.Add(ShowExitPopup);
        var android = Application.Platform == "Android";
        if (android) Logger.Log(SocialState.IsAuthenticated ? "~ Menu connected" : "~ Menu disconnected");
        googleServiceButtons[0]?.SetActive(false);
        googleServiceButtons[1]?.SetActive(android);
        disableNseqZipToggle?.SetIsOnWithoutNotify(PlayerPrefs.GetInt("disableNseqZip", 0) > 0);
        _started = true;
    }

    protected override void Update()
    {
        if (!_started) return;
        googleServiceButtons[0]?.SetActive(!SocialState.IsAuthenticated);
        googleServiceButtons[1]?.SetActive(SocialState.IsAuthenticated);
    }

    private void WriteCloudSyncNotice()
    {
        if (gameServiceText == null) return;
        var service = Application.Platform == "Android" ? "Google Play Games" : "iCloud";
        gameServiceText.text = Localization.Get("SETTINGS_SYNC_ICLOUD", "Your game progression is automatically synced if you're logged into {gameservice}")
            .Replace("{gameservice}", service, StringComparison.Ordinal).Replace(" if you", "\nif you", StringComparison.Ordinal);
    }

    // Entries.
    public void BrenksRoom()
    {
        if (SaveUtilities.FirstLoad()) StartCoroutine(StartFirstBrenk());
        else ScreenFade.FadeIn(fadeDuration, "VettoAdventure");
    }

    public void PlayFirstLevel() => StartCoroutine(StartFirstBrenk());

    public void Japan()
    {
        if (SaveUtilities.FirstLoadJapan()) StartCoroutine(StartFirstJapan());
        else ScreenFade.FadeIn(fadeDuration, "JapanAdventure");
    }

    private bool StoryLocked => SaveUtilities.LastCompletedLevel <= 0 && SaveUtilities.FirstLoadJapan();

    public void Creator()
    {
        if (StoryLocked) { cantContinue?.GetComponent<PopupScript>()?.Show(); return; }
        ForceCreatorOpen();
    }

    public void ForceCreatorOpen()
    {
        myPlaytracks?.Transform.SetAsLastSibling();
        ScreenFade.FadeIn(fadeDuration, "CreatorMenus");
    }

    public void FeaturedArtists()
    {
        if (StoryLocked) { cantContinue?.GetComponent<PopupScript>()?.Show(); return; }
        ScreenFade.FadeIn(fadeDuration, "FeaturedArtists");
    }

    public void goToMainMenu()
    {
        storybrenk?.Transform.SetAsLastSibling();
        SceneManager.LoadScene("Menus");
    }

    public void LoadScene(string scene) => SceneManager.LoadScene(SceneRoutes.Resolve(scene));

    public void DisplayShop() => CurrencyManager.DisplayShop(Currency.MusicNote);
    public void RateUs() => GlobalScript.RateUs(true);
    public void Achievements() => GlobalScript.ShowAchievements();
    public void GlobalRanking() => GlobalScript.ShowLeaderBoards();
    public void InitCloudSync() { }
    public void UploadSave() => GlobalScript.SaveGame();
    public void DownloadSave() => GlobalScript.LoadGame();

    public void ToggleConnection()
    {
        if (Time.UnscaledTime <= lastConnect) return;
        if (SocialState.IsAuthenticated)
        {
            SocialState.SignOut();
            PlayerPrefs.SetInt("ConnectOnStart", 0);
            PlayerPrefs.Save();
        }
        else SocialState.ConnectToGplay();
        lastConnect = (float)Time.UnscaledTime + 1f;
    }

    public void FRA() => SetLanguage("French");
    public void ENG() => SetLanguage("English");
    public void JAP() => SetLanguage("Japanese");
    public void KOR() => SetLanguage("Korean");
    public void CHI() => SetLanguage("Chinese");

    private static bool SetLanguage(string name)
    {
        var lang = Localization.Supported(name);
        if (lang.Length == 0) return false;
        Localization.CurrentLanguage = lang;
        Localization.SavedLanguage = lang;
        return true;
    }

    public void ChangeLanguage(string language)
    {
        SetLanguage(language);
        WriteCloudSyncNotice();
    }

    // Toggles.
    public void FixAudio(bool on)
    {
        Lsh.Add("audioFix", on);
        if (on) Lsh.Add("initialBufferSize", 2048);
        var size = on ? 2048 : Lsh.GetData("initialBufferSize", 512);
        Logger.Log("Audio output buffer: " + size + " samples");
        AudioBufferSize = size;
    }

    /// <summary>The buffer size the audio fix last asked for; the audio output applies it when it can.</summary>
    public static int AudioBufferSize { get; private set; } = 512;

    public void AssetBundleToggle(bool on) => SaveUtilities.SetInt("useTrackBundle", on ? 1 : 0);

    public void DisableNseqZipToggle() => PlayerPrefs.SetInt("disableNseqZip", disableNseqZipToggle?.isOn == true ? 1 : 0);

    // Rewards.
    public void RewardInvite()
    {
        if (itemReward.Length == 0 || SaveUtilities.GetInt(itemReward[0]) != 0) return;
        SaveUtilities.SetInt(itemReward[0], 1);
        PlayerPrefs.Save();
        ShowReward(0);
    }

    public void Reward(int item)
    {
        if (item < 0 || item >= itemReward.Length || SaveUtilities.GetInt(itemReward[item]) != 0) return;
        SaveUtilities.SetInt(itemReward[item], 1);
        StartCoroutine(ShowRewardLater(item));
    }

    private IEnumerator ShowRewardLater(int item)
    {
        var t = 0f;
        while (t < 0.5f) { yield return null; t += Time.UnscaledDeltaTime; }
        ShowReward(item);
    }

    public void ShowReward(int item)
    {
        rewardPopup?.SetActive(true);
        if (rewardPopupImage != null && item >= 0 && item < itemRewardSprite.Length) rewardPopupImage.text = itemRewardSprite[item];
    }

    public bool ShowExitPopup()
    {
        var popup = exitPopup?.GetComponent<PopupScript>();
        if (popup != null) popup.Show();
        else exitPopup?.SetActive(true);
        return true;
    }

    public void Exit() => Application.Quit();

    public void ResetAll()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
    }

    /// <summary>The developer's full reset; refused unless the developer switch is on.</summary>
    public void ResetAllData()
    {
        void Report(string s) { if (debugText != null) debugText.text = s; }
        if (!DevSwitch.Enabled) { DataReset.DeleteDataFolder(Report); return; }
        ResetAll();
        Report("User prefs deleted");
        DataReset.DeleteDataFolder(Report);
    }

    public void UnblockInput() => inputLock?.SetActive(false);
    public void CancelSound() => MenuSounds.Instance?.CancelSound();
    public void ValidSound() => MenuSounds.Instance?.ValidSound();

    /// <summary>Launches main-story level n. The story files are ".nseq", so the path names that extension.</summary>
    public void Gameplay(int level)
    {
        var n = level.ToString(CultureInfo.InvariantCulture);
        var two = level.ToString("00", CultureInfo.InvariantCulture);
        Lsh.Add("uid", "brenkL" + n);
        Lsh.Remove("forcecharacter");
        Lsh.Add("forcecharacter", 0);
        Lsh.Add("sequence", AppPaths.DataPath + "/Levels/Level" + n + ".nseq");
        Lsh.Add("trackBundle", "level/" + n);
        var title = Localization.Get("VETTO_TITLE_LOAD_MAIN", "Level {0}").Replace("{\u0660}", "{0}", StringComparison.Ordinal);
        ScreenFade.SetText(SafeFormat(title, n), Localization.Get("VETTO_TITLE_MAP_" + two, "VETTO_TITLE_MAP_" + two),
            Localization.Get("GAMEPLAY_TIP_VT_" + two, "GAMEPLAY_TIP_VT_" + two), "");
        Lsh.Add("Story_level", level);
        Lsh.Add("brenk", true);
        if (MenuSounds.Instance != null)
        {
            MenuSounds.Instance.sfx.StopAllLoops(2);
            MenuSounds.Instance.PlaySfx("level_enter", 0, 0);
        }
        Lsh.Add("cancelScene", "VettoAdventure");
        ScreenFade.FadeIn(0.5f, "Gameplay");
    }

    // A translated title with a broken placeholder must not stop the launch.
    private static string SafeFormat(string format, string arg)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, arg); }
        catch (FormatException) { Logger.LogWarning("Bad level title format: " + format); return format; }
    }

    private IEnumerator StartFirstBrenk()
    {
        var price = new CurrencyValue(Currency.MusicNote, 1);
        var paid = false;
        yield return Buy(price, ok => paid = ok, false);
        if (!paid) { CurrencyManager.DisplayShop(price.type); yield break; }
        Lsh.Add("difficulty", 0);
        Gameplay(1);
        SaveUtilities.SetFirstLoad();
        yield return null;
        Refund(price);
    }

    private IEnumerator StartFirstJapan()
    {
        var price = new CurrencyValue(Currency.MusicNote, 1);
        Lsh.Add("cancelScene", "JapanAdventure");
        var paid = false;
        yield return Buy(price, ok => paid = ok, false);
        if (!paid) { CurrencyManager.DisplayShop(price.type); yield break; }
        ScreenFade.FadeIn(fadeDuration, "JapanCutscene");
        Lsh.Add("FirstJapanLoad", true);
        yield return null;
        Refund(price);
    }

    // The life is taken again by the level when it really starts.
    private static void Refund(CurrencyValue price)
    {
        refreshNote = false;
        Add(price, false);
        Lsh.Add("RemoveCurrency", price);
    }

    public IEnumerator RefreshNotificationCount()
    {
        updateNotificationNumberDisplay(GetNotifCount());
        yield return null;
    }

    public void updateNotificationNumberDisplay(int count)
    {
        iconNotifications?.GameObject.SetActive(count > 0);
        if (count > 0 && textNotifications != null) textNotifications.text = count.ToString(CultureInfo.InvariantCulture);
    }

    public static string NotificationsCachePath => AppPaths.CachePath + "/notifications.cache";

    public int GetNotifCount()
    {
        try
        {
            if (!File.Exists(NotificationsCachePath)) return 0;
            using var doc = JsonDocument.Parse(File.ReadAllText(NotificationsCachePath));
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
