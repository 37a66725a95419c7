using System.Collections;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Services.Desktop;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Startup;

/// <summary>
/// The splash screen. On its first frame: fixes the frame rate, tidies the expansion files, chooses the language,
/// applies the cached configuration and starts a fresh download, fades the picture in, loads "Menus" on top, waits,
/// fades out and unloads the splash scene.
/// </summary>
public sealed class SplashScript : Behaviour
{
    public CanvasGroup? canvas;
    public float fadeIn = 0.2f;
    public float wait = 0.3f;
    public float fadeOut = 0.2f;
    public CanvasGroup? mainCanvas;
    public bool waitingPermission;
    public bool waitingPopup;
    public Text? progressDownloadTxt;
    public float progress;
    public GameObject? errorDownloadPopup;

    /// <summary>Where the start routine is (tests and the developer screen).</summary>
    public string Stage { get; private set; } = "";

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        Stage = "settings";
        Application.TargetFrameRate = 30;

        Stage = "expansion";
        var expansion = PlatformServices.ExpansionFiles;
        var folder = "";
        try
        {
            folder = expansion.GetExpansionFolder() ?? "";
            if (folder.Length > 0 && Directory.Exists(folder))
                ExpansionFiles.Tidy(folder, APKVersionManager.Instance.ObbVersion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Logger.LogException(e);
            StartCoroutine(ShowErrorPopup("Error while fetching additional data",
                "An error occured during the additional data fetch. Try to restart your device and launch the game again. " +
                "If the problem persist please go on our support page at " + APKVersionManager.Instance.Settings.supportUri));
        }
        while (waitingPopup) yield return null;
        if (folder.Length > 0 && string.IsNullOrEmpty(expansion.GetMainExpansionPath(folder))) expansion.FetchExpansionFiles();

        Stage = "leftovers";
        // A creator session killed mid-way leaves a half-finished save or an unsaved song; nothing else would clear them.
        try { Creator.Editor.CreatorLeftovers.Tidy(Quvarel.Platform.Storage.AppPaths.DataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { Logger.LogException(e); }

        Stage = "language";
        ChooseLanguage();

        Stage = "configuration";
        var config = GlobalScript.Instance?.configManager;
        if (config != null)
        {
            config.LoadCachedConfig();
            // Run on the configuration's own object, which lives on: leaving the splash does not abandon it.
            config.ReloadConfig();
        }
        else Logger.LogError("Splash: no configuration manager; the game runs on its defaults");

        Stage = "fade-in";
        if (canvas != null) yield return Extensions.Fade(canvas, fadeIn, true, true);

        Stage = "menu";
        var load = SceneManager.LoadSceneAsync(SceneNames.Menus, LoadSceneMode.Additive);
        for (var elapsed = 0f; elapsed < wait; elapsed += Time.UnscaledDeltaTime) yield return null;
        // Wait on the load itself: the menu scene is only in the list once it has loaded.
        yield return load;
        var menus = SceneManager.GetSceneByName(SceneNames.Menus);
        while (menus is { IsLoaded: false }) yield return null;

        Stage = "fade-out";
        if (mainCanvas != null) yield return Extensions.Fade(mainCanvas, fadeOut, false, true);

        Stage = "done";
        SceneManager.UnloadSceneAsync(SceneNames.Splash);
    }

    private static void ChooseLanguage()
    {
        var loc = LocalizationService.Instance;
        var saved = loc.SavedLanguage;
        if (saved.Length == 0) saved = "empty";
        Logger.Log("saved language : " + saved);
        var wanted = saved;
        if (saved == "empty")
        {
            wanted = SystemLanguageDetector.ToLanguageName(Application.SystemLanguage) switch
            {
                "ChineseSimplified" => "Chinese (Simplified)",
                "ChineseTraditional" => "Chinese (Traditional)",
                var name => name,
            };
        }
        var language = loc.FindLanguage(wanted, ignoreRegion: false);
        loc.SetLanguage(language?.Name ?? LocalizationService.EnglishName, save: false);
        Logger.Log("Set language to : " + loc.CurrentLanguage);
    }

    /// <summary>A deep link arriving while the splash is up waits for the menu.</summary>
    public void ProcessUrl(string url)
    {
        LoadSceneHelper.Instance.Add(HandOverKeys.RelayUrl, url);
        Logger.Log("Relay url : " + url);
    }

    public void ProcessQuickAction(string quickAction)
    {
        Debug.Log("Relay quick action : " + quickAction);
        LoadSceneHelper.Instance.Add(HandOverKeys.RelayQuickAction, quickAction);
    }

    /// <summary>Frame task: a native message box with an OK button; ends one frame after it is closed.</summary>
    public IEnumerator ShowPopup(string title, string message)
    {
        waitingPopup = true;
        PlatformServices.Dialogs.ShowMessage(title, message, PopupComplete);
        while (waitingPopup) yield return null;
        yield return null;
    }

    /// <summary>The same box; the application quits one frame after it is closed.</summary>
    public IEnumerator ShowErrorPopup(string title, string message)
    {
        yield return ShowPopup(title, message);
        Application.Quit();
    }

    public void PopupComplete() => waitingPopup = false;

    public void HandleActionPermissionsRequestCompleted() => waitingPermission = false;
}
