using System.Collections;
using Quvarel.Content;
using Quvarel.Core.Services;
using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Story;

namespace Quvarel.Core.Scenes;

/// <summary>
/// The persistent full-screen overlay through which every scene change passes. <see cref="FadeIn"/> covers the
/// screen and, once it is opaque, hands the target to "LoadingScene"; the arriving screen uncovers it with
/// <see cref="FadeOut"/>. While up it shows the loading look: title, subtitle with the download status, tip, a typed
/// story text, the spinner, a cancel button for level loads, and for the second adventure a story look that waits
/// for a tap.
/// </summary>
public sealed class ScreenFade : Behaviour
{
    public enum LoadingMode
    {
        Vetto = 0,
        Japan = 1,
        JapanAlt = 2,
    }

    public static ScreenFade? Instance { get; private set; }

    public List<GameObject?> canvas = new();
    public List<Image> images = new();
    public Sprite? empty;
    public List<GameObject> loadingObject = new();
    public List<GameObject> continueObject = new();
    public List<GameObject> cancelObject = new();
    public bool status;
    public bool waitingContinue;
    public LoadingMode currentMode;
    public List<Text> textObject = new();
    public List<Text> subText = new();
    public List<Text> tip = new();
    public List<Text> story = new();
    public List<Text> multiStory = new();
    public ProgressiveText? grellText;
    public ProgressiveText? belsorText;
    public string textString = "";
    public string subTextString = "";
    public string subTextAppend = "";
    public string additionalData = "Downloading additional data";
    public string storyText = "";
    public string caret = ".";
    public float storyTextSpeed = 0.01f;
    public List<CanvasGroup> group = new();
    public List<GameObject> japanNotification = new();
    public CanvasGroup? japanWhite;
    public string japanState = "StoryMenu";
    public GameObject? lockObject;
    public CanvasGroup? lockInput;

    /// <summary>Plays a state of the story look's animation from its start; set by the scene.</summary>
    public Action<string>? playJapanState;

    private Coroutine? _typewriter;

    /// <summary>True while the overlay's first group is more than faintly visible.</summary>
    public bool Faded => group.Count > 0 && group[0].Alpha > 0.1f;

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && !ReferenceEquals(Instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        EngineLoop.ResetHooks += ForgetInstance;
        GameObject.DontDestroyOnLoad(GameObject);
    }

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

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) =>
        additionalData = Terms.Get("DL_ADDITIONAL_DATA", "Downloading additional data");

    protected override void Update()
    {
        if (Time.FrameCount % 30 != 0) return;
        var bundles = AssetBundleManager.Instance;
        if (bundles == null) return;
        subTextAppend = bundles.IsDownloadingPriority ? "\n" + additionalData + ": " + bundles.DownloadStatus : "";
        foreach (var t in subText) t.Value = subTextString + subTextAppend;
    }

    // ------------------------------------------------------------------ fades

    /// <summary>
    /// Covers the screen over <paramref name="duration"/> seconds of real time, runs <paramref name="onComplete"/>, and
    /// with a target scene changes scene through "LoadingScene". <paramref name="async"/> has no effect.
    /// </summary>
    public void FadeIn(float duration, string sceneToLoad = "", Action? onComplete = null, bool async = false, bool skateAnim = false)
    {
        if (status) Logger.LogWarning("Already in fade");
        status = true;
        FadeTextIn(duration, 0f, null);
        GlobalScript.Instance?.configManager?.ReloadConfigIfDue();
        StartCoroutine(FadeInTask(duration, sceneToLoad ?? "", onComplete, skateAnim));
    }

    private IEnumerator FadeInTask(float duration, string scene, Action? onComplete, bool skateAnim)
    {
        var helper = LoadSceneHelper.Instance;
        var toLevel = scene.ToLowerInvariant() == "gameplay";
        if (toLevel && helper.KeyExists(HandOverKeys.JapStoryLevel) && !helper.GetData(HandOverKeys.FirstJapanLoad, false))
        {
            UseMode(LoadingMode.Japan);
            waitingContinue = true;
            if (japanWhite != null) yield return Extensions.Fade(japanWhite, duration / 2f, true, true);
        }
        else
        {
            helper.Remove(HandOverKeys.FirstJapanLoad);
            UseMode(LoadingMode.Vetto);
        }

        SetAll(cancelObject, toLevel);
        SetAll(loadingObject, scene.Length > 0 || skateAnim);
        SetAll(continueObject, false);
        // Covered, the overlay takes the taps: its cancel and continue buttons must answer them.
        foreach (var g in group) g.BlocksRaycasts = g.Interactable = true;

        if (currentMode == LoadingMode.Japan)
        {
            SetAlpha(1f);
            if (japanWhite != null) yield return Extensions.Fade(japanWhite, duration / 2f, false, true);
        }
        else
        {
            var elapsed = 0f;
            while (elapsed < duration)
            {
                SetAlpha(elapsed / duration);
                yield return null;
                elapsed += Time.UnscaledDeltaTime;
            }
            SetAlpha(1f);
        }

        status = false;
        yield return null;
        Run(onComplete, "fade-in");
        if (scene.Length > 0)
        {
            helper.Add(HandOverKeys.SceneToLoad, scene);
            SceneManager.LoadScene(SceneNames.LoadingScene, LoadSceneMode.Single);
        }
    }

    /// <summary>Uncovers the screen over <paramref name="duration"/> seconds of real time, then resets the overlay's look.</summary>
    public void FadeOut(float duration, Action? onComplete = null)
    {
        if (status) Logger.LogWarning("Already in fade");
        FadeTextOut(duration, 0.2f, null);
        if (currentMode == LoadingMode.Japan) Sound.MenuSounds.Instance?.StopAll();
        status = true;
        StartCoroutine(FadeOutTask(duration, onComplete));
    }

    private IEnumerator FadeOutTask(float duration, Action? onComplete)
    {
        if (currentMode == LoadingMode.Japan)
        {
            if (japanWhite != null) yield return Extensions.Fade(japanWhite, duration / 2f, true, true);
            Uncover();
            if (japanWhite != null) yield return Extensions.Fade(japanWhite, duration / 2f, false, true);
        }
        else
        {
            var elapsed = 0f;
            while (elapsed < duration)
            {
                SetAlpha((duration - elapsed) / duration);
                yield return null;
                elapsed += Time.UnscaledDeltaTime;
            }
            Uncover();
        }

        status = false;
        yield return null;
        Run(onComplete, "fade-out");
        ClearImage();
        SetAll(loadingObject, false);
        foreach (var t in story) t.Value = "";
        SetText("", "", "", "");
        UseMode(LoadingMode.Vetto);
    }

    private void Uncover()
    {
        foreach (var g in group)
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = g.Interactable = false;
        }
    }

    private void SetAlpha(float alpha)
    {
        foreach (var g in group) g.Alpha = alpha;
    }

    // A failing callback must not leave the player under a black overlay with no scene change.
    private static void Run(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e)
        {
            Logger.LogError("Screen fade: the " + what + " callback failed");
            Logger.LogException(e);
        }
    }

    /// <summary>Starts the title's fade-in after <paramref name="wait"/> seconds of real time.</summary>
    public Coroutine FadeTextIn(float duration, float wait, Action? onComplete) => StartCoroutine(TitleFade(duration, wait, true, onComplete));

    /// <summary>Starts the title's fade-out; at its end the texts are emptied.</summary>
    public Coroutine FadeTextOut(float duration, float wait, Action? onComplete) => StartCoroutine(TitleFade(duration, wait, false, onComplete));

    private IEnumerator TitleFade(float duration, float wait, bool fadeIn, Action? onComplete)
    {
        for (var waited = 0f; waited < wait; waited += Time.UnscaledDeltaTime) yield return null;
        var color = textObject.Count > 0 ? textObject[0].Color : Color.White;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var a = elapsed / duration;
            SetTitleAlpha(color, fadeIn ? a : 1f - a);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        SetTitleAlpha(color, fadeIn ? 1f : 0f);
        yield return null;
        Run(onComplete, "title fade");
        if (fadeIn) yield break;
        foreach (var list in new[] { textObject, subText, tip, story }) foreach (var t in list) t.Value = "";
        grellText?.SetText("");
        belsorText?.SetText("");
        foreach (var t in multiStory) t.Value = "";
    }

    private void SetTitleAlpha(Color color, float alpha)
    {
        foreach (var t in textObject) t.Color = color with { A = alpha };
    }

    // ------------------------------------------------------------------ texts and looks

    /// <summary>Sets the loading texts; a story text is typed out. Also stores "fadetext" and "fadesubtext".</summary>
    public void SetText(string text, string subtext = "", string tipText = "", string storyText = "")
    {
        textString = text ?? "";
        subTextString = subtext ?? "";
        foreach (var t in textObject) t.Value = textString;
        foreach (var t in subText) t.Value = subTextString + subTextAppend;
        foreach (var t in tip) t.Value = tipText ?? "";
        foreach (var t in story) t.Value = storyText ?? "";
        this.storyText = storyText ?? "";
        if (_typewriter != null) StopCoroutine(_typewriter);
        _typewriter = this.storyText.Length > 0 && IsActiveAndEnabled ? StartCoroutine(StoryTypewriter()) : null;
        LoadSceneHelper.Instance.Add(HandOverKeys.FadeText, textString);
        LoadSceneHelper.Instance.Add(HandOverKeys.FadeSubText, subTextString);
    }

    private IEnumerator StoryTypewriter()
    {
        var full = storyText;
        for (var i = 0; i < full.Length; i++)
        {
            var shown = full[..(i + 1)] + (i % 8 < 4 ? caret : "");
            foreach (var t in story) t.Value = shown;
            var start = Time.UnscaledTime;
            do yield return null;
            while (Time.UnscaledTime - start < storyTextSpeed);
        }
        foreach (var t in story) t.Value = full;
        _typewriter = null;
    }

    public void SetImage(Sprite sprite)
    {
        foreach (var i in images) i.Sprite = sprite;
    }

    public void ClearImage()
    {
        foreach (var i in images) i.Sprite = empty;
    }

    /// <summary>Puts the texts on the second adventure's look, in order.</summary>
    public void SetStoryText(IReadOnlyList<string> texts)
    {
        for (var i = 0; i < texts.Count && i < multiStory.Count; i++) multiStory[i].Value = texts[i];
    }

    /// <summary>Fills the story look from a second-adventure level's settings.</summary>
    public void SetStoryText(JapanAdventure.StorySettings settings)
    {
        if (multiStory.Count > 2) multiStory[2].Value = Terms.Get(settings.newspaperLoc, settings.newspaperLoc);
        grellText?.SetText(Terms.Get(settings.grellLoc, settings.grellLoc));
        belsorText?.SetText(Terms.Get(settings.belsorLoc, settings.belsorLoc));
        bool[] shown = [settings.grellNotif, settings.belsorNotif, settings.newspaperNotif];
        for (var i = 0; i < japanNotification.Count && i < shown.Length; i++) japanNotification[i].SetActive(shown[i]);
        if (settings.grellNotif) japanState = "StoryGrell";
        else if (settings.belsorNotif || settings.newspaperNotif) japanState = "StoryBelsor";
    }

    public void UseMode(LoadingMode mode)
    {
        for (var i = 0; i < canvas.Count; i++) canvas[i]?.SetActive(i == (int)mode);
        currentMode = mode;
        waitingContinue = false;
        if (mode == LoadingMode.Japan)
        {
            // The level's own music comes later: over the story look the hub's loops fade and the menu music plays.
            if (Sound.MenuSounds.Instance is { } sounds)
            {
                sounds.StopAll();
                sounds.MainMusicPlay();
            }
            playJapanState?.Invoke(japanState);
        }
    }

    /// <summary>Frame task the level awaits before it starts: in the story look it ends at the player's tap.</summary>
    public IEnumerator WaitContinue()
    {
        SetAll(loadingObject, false);
        // The level is ready: no cancel any more; only the story look waits for a tap, so only it says so.
        SetAll(cancelObject, false);
        SetAll(continueObject, currentMode is LoadingMode.Japan or LoadingMode.JapanAlt);
        yield return null;
        while ((currentMode == LoadingMode.Japan || currentMode == LoadingMode.JapanAlt) && waitingContinue) yield return null;
    }

    public void TriggerContinue() => waitingContinue = false;

    /// <summary>The loading screen's cancel button: back to where the launcher said, dropping the level's keys and bundles.</summary>
    public void TriggerCancel()
    {
        SetAll(cancelObject, false);
        var helper = LoadSceneHelper.Instance;
        helper.Add(HandOverKeys.SceneToLoad, helper.GetData(HandOverKeys.CancelScene, SceneNames.Menus));
        helper.Clean();
        var bundles = AssetBundleManager.Instance;
        if (bundles != null)
        {
            bundles.SoftCancelDownloads();
            bundles.UnloadAll(true);
        }
        SceneManager.LoadScene(SceneNames.LoadingScene, LoadSceneMode.Single);
    }

    public void LockInputs(bool block)
    {
        lockObject?.SetActive(block);
        if (lockInput != null && lockInput.IsActiveAndEnabled) StartCoroutine(Extensions.Fade(lockInput, 0.5f, block, true));
    }

    private static void SetAll(List<GameObject> objects, bool active)
    {
        foreach (var o in objects) o.SetActive(active);
    }
}
