/*
 * Runs the main story hub from scene entry to level launch. StartUp is the backbone: over several
 * frames it trims the carousel to the unlocked levels, reads what an earlier scene left in
 * LoadSceneHelper, picks the card to show, then runs popups and the outfit menu before it sets
 * fullInit and takes the back button. Carousel events and ShowLevelCoroutine keep selectedLevel
 * and the information panel in step. A launch goes from Gameplay through CheckCurrency to
 * GameplayCoroutine, whose hand-over keys a later StartUp partly reads back. A parameter named
 * level counts from 1, while selectedLevel counts from 0.
 */
using System.Collections;
using System.Globalization;
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Core.Menu;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Core.Utilities;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Story.Music;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Story;

/// <summary>The main story's hub: the sleeping room, the level carousel, its information panel and the level launch.</summary>
public sealed partial class VettoAdventure : Behaviour
{
    public const int LevelCount = 14;
    /// <summary>
    /// Two fewer than the levels: StartUp treats a handed-over story number as due only from 1 to
    /// this value.
    /// </summary>
    public const int StoryCount = 12;

    public Text? totalOrbsText;
    public ScrollRectSnap? snap;
    public ScrollRect? starsScrollRect;
    public CanvasGroup? levelsCanvasGroup, starsCanvasGroup, levelInfoCanvasGroup, buttonsCanvasGroup;
    /// <summary>The replay button's own group: dimmed and deaf on a card with no story before it.</summary>
    public CanvasGroup? replayGroup;
    /// <summary>
    /// All three are in seconds; levelEnterDelay is the wait between the Level_Enter room state and
    /// the fade to the gameplay scene.
    /// </summary>
    public float fadeInfoOut = 0.3f, fadeInfoIn = 0.5f, levelEnterDelay = 1f;
    /// <summary>
    /// Entry k belongs to level k + 1, so locks[0] is the lock of level 1.
    /// </summary>
    public GameObject[] locks = [];
    public GameObject? lockPopUp, lockInput, shopButton, backButton, levelInfo, levelPanel, lastLevel13, lastLevel14;
    public LevelPanel? levelPanelScript;
    public BrenkRoomAnim? brenkAnimator;
    public Content.Characters.Customization.CustomizationMenu? customizationMenu;
    public Sprite[] levelVisual = [];
    /// <summary>
    /// Holds level numbers counted from 1; a level listed here stays closed even when the save has
    /// reached it.
    /// </summary>
    public List<int> forceBlock = new();
    public bool unlockAll;
    public bool forceStory;
    public GameObject[] informationPopup = [];
    public GameObject? mainInformationPopup;
    public RewardPopup? itemPopUp;
    public List<GameObject> objectsToEnable = new();
    /// <summary>
    /// Story number s sits at index s - 1.
    /// </summary>
    public StoryAsset[] storyList = StoryLibrary.All();
    public ChatManager? chatManager;
    public GameObject? phone;
    public string[] months = StoryLibrary.MonthTerms();
    public Text?[] calendarText = new Text?[2];
    public float totalMonthTime = 3f;
    /// <summary>Speed of the room's clips: 0 freezes them (while reward popups or the outfit menu are open).</summary>
    public float roomSpeed = 1f;
    public float lastCheatTap = -10f;
    public static bool missingChecked;
    public bool PopupShown { get; set; }

    /// <summary>
    /// Story number handed over by the previous scene, counted from 1; 0 means that none was given.
    /// </summary>
    public int storyLevel;
    /// <summary>
    /// Index of the current card, counted from 0: level 7 is stored as 6.
    /// </summary>
    public int selectedLevel;
    /// <summary>
    /// False while StartUp is working and true once its popups and the outfit menu are done.
    /// </summary>
    public bool fullInit;
    /// <summary>
    /// While this is true, BackToMenu does not leave the hub.
    /// </summary>
    public bool storyMode;
    public bool launchingLevel;
    /// <summary>The room states played, oldest first (the room's animation is drawn in code; tests read this).</summary>
    public List<string> roomStates { get; } = new();
    /// <summary>
    /// The fade now running on the information panel, kept so that LevelInfoFade can stop it before
    /// starting another.
    /// </summary>
    private Coroutine? levelFadeCoroutine;

    private static LoadSceneHelper Lsh => LoadSceneHelper.Instance;
    private static LocalizationService Loc => LocalizationService.Instance;
    private static CurrencyManager? Currencies => GlobalScript.Instance?.currency;
    /// <summary>
    /// One value serves the purchase, the refund and the charge handed to the level, so the three
    /// amounts cannot drift apart.
    /// </summary>
    private static readonly CurrencyValue Price = new(1, Currency.MusicNote);

    /// <summary>A level stays closed while it is held back or not reached yet, unless the developer switch is on.</summary>
    public bool IsLocked(int level) => !unlockAll && (forceBlock.Contains(level) || SaveUtilities.LastUnlockedLevel < level);

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        Quvarel.Core.Notifications.NotificationScheduler.Current?.ScheduleProgressNotification();
        var sounds = MenuSounds.Instance;
        if (sounds != null)
        {
            StorySounds.LoadInto(sounds.sfx);
            sounds.MainMusicStop(3);
            sounds.sfx.StopAllLoops(2);
            sounds.PlaySfx("Amb_Vetto_Room", 3, 0);
        }
        fullInit = false;
        foreach (var o in objectsToEnable) o.SetActive(unlockAll);
        if (snap != null)
        {
            // Both events share one handler, which tells them apart by its snapped flag.
            snap.Snap += Snap_Snap;
            snap.Unsnap += Snap_Snap;
        }
        InitMonths();
        yield return null;

        GlobalScript.Instance?.flashSale?.ShowPopupFlashSale();
        var fade = ScreenFade.Instance;
        // Uncover the screen only if the previous scene left it covered.
        if (fade != null && fade.Faded) fade.FadeOut(3);
        // A save with no level reached still opens on card 1.
        var n = Math.Max(1, SaveUtilities.LastUnlockedLevel);
        // Reaching 14 keeps all the cards, 13 hides the last one, and 12 or less hides both.
        // HidePenultimateLevel must run second, because both methods write numberOfElements and
        // the smaller count has to remain.
        if (n > 13) n = LevelCount;
        else
        {
            HideLastLevel();
            if (n <= 12) HidePenultimateLevel();
        }
        yield return null;

        // Game time is global, so a scene that left it stopped or slowed would otherwise carry
        // that into the hub.
        Time.TimeScale = 1;
        Lsh.Remove(HandOverKeys.Title);
        var musicClip = 0;
        var storyDue = false;
        // Taken on return from a level, or when forceStory asks for it; the handed-over level then
        // replaces the highest unlocked one as the card to show.
        if (Lsh.GetData(HandOverKeys.Brenk, false) || forceStory)
        {
            n = Lsh.GetData(HandOverKeys.StoryLevel, 1);
            storyLevel = Lsh.GetData(HandOverKeys.Story, 0);
            storyDue = storyLevel is >= 1 and <= StoryCount;
            // The chat story and the music follow the handed-over story even if it has been seen
            // already; only the check below decides whether it plays.
            if (storyDue && storyList.Length >= storyLevel)
            {
                if (chatManager != null) chatManager.currentStory = storyList[storyLevel - 1];
                musicClip = storyList[storyLevel - 1].musicNumber;
            }
            // With LastStorySeen at 4, story 5 is due and story 4 is not, unless forceStory is
            // set.
            storyDue = storyDue && (SaveUtilities.LastStorySeen < storyLevel || forceStory);
            if (storyDue)
            {
                storyMode = true;
                PlayRoomState("Story");
            }
            else PlayRoomState("Level_Exit");
            levelInfo?.SetActive(false);
            Lsh.Remove(HandOverKeys.Brenk);
            Lsh.Remove(HandOverKeys.Story);
            brenkAnimator?.LevelExit(false);
        }
        else brenkAnimator?.LayDown(true);

        // A stray value handed over must still land on a real card.
        n = Math.Clamp(n, 1, snap != null ? Math.Min(LevelCount, snap.numberOfElements) : LevelCount);
        levelPanelScript?.RetrieveLevelData(n);
        snap?.ShowElement(n);
        selectedLevel = n - 1;
        Logger.Log("Hub on level " + n);
        UpdateCustoPreview();
        for (var k = 0; k < locks.Length; k++)
            if (forceBlock.Contains(k + 1) || SaveUtilities.LastUnlockedLevel < k + 1) locks[k].SetActive(true);
        yield return null;

        CheckProgressAchievements();
        CheckAllOrbsAchievements();
        if (Lsh.KeyExists(LevelUnlockManager.PopupKey))
        {
            // The room stands still while the popups run; the speed goes back to 1 only after the
            // outfit menu has closed too.
            roomSpeed = 0;
            yield return ProcessPopups();
        }
        if (Lsh.GetData("ShowCusto", false))
        {
            // Asked by the character screen: its outfit menu, for the character chosen there.
            Lsh.Remove("ShowCusto");
            if (customizationMenu != null)
            {
                customizationMenu.ilme = PreviewSecondCharacter;
                if (!customizationMenu.IsShown) customizationMenu.Show();
                roomSpeed = 0;
                while (customizationMenu.IsShown) yield return null;
            }
        }
        if (sounds != null)
        {
            sounds.sfx.StopAllLoops(2);
            // The room's music starts only now, after the popups and the menu; musicClip is still
            // 0 if no story in range was handed over.
            sounds.PlaySfx("vetto_music", storyDue ? 0 : 1, musicClip);
        }
        roomSpeed = 1;
        fullInit = true;
        // Needed a second time for the path that skipped the return branch, where a leftover story
        // number would still be waiting.
        Lsh.Remove(HandOverKeys.Brenk);
        Lsh.Remove(HandOverKeys.Story);
        PlayerPrefsSerializer.SetInt("pendingstory", 0);
        PlayerPrefsSerializer.Save();
        // Registered last, so this hub does not answer the back button while it is still starting
        // up.
        GlobalScript.Instance?.backButton?.Add(BackToMenu);
        CheckMissings();
        // Resets the flag only where it exists, so no new key is created.
        if (PlayerPrefs.HasKey("show_unlock_level_ilme")) PlayerPrefs.SetInt("show_unlock_level_ilme", 0);
    }

    /// <summary>
    /// Pairs with the Add at the end of StartUp; a list that outlives the hub would otherwise keep
    /// calling a destroyed object.
    /// </summary>
    protected override void OnDestroy() => GlobalScript.Instance?.backButton?.Remove(BackToMenu);

    /// <summary>Told the carousel's new number of cards, so its content ends at the last shown card and snaps land on cards.</summary>
    public Action<int>? carouselResized;

    public void HideLastLevel()
    {
        lastLevel14?.SetActive(false);
        if (snap != null) snap.numberOfElements = 13;
        carouselResized?.Invoke(13);
    }

    public void HidePenultimateLevel()
    {
        lastLevel13?.SetActive(false);
        if (snap != null) snap.numberOfElements = 12;
        carouselResized?.Invoke(12);
    }

    // ------------------------------------------------------------------ carousel

    public void Snap_Snap(bool snapped, int itemNumber)
    {
        // itemNumber counts from 0, hence the + 1 for the panel. The index is stored on unsnap as
        // well, but the panel is loaded only once a card has settled.
        selectedLevel = itemNumber;
        if (snapped)
        {
            levelPanelScript?.RetrieveLevelData(itemNumber + 1);
            UpdateCustoPreview();
        }
        LevelInfoFade(snapped);
    }

    public void LevelInfoFade(bool fadeIn)
    {
        // After a launch has begun the panel may still fade out, but a late snap must not bring it
        // back.
        if (fadeIn && launchingLevel) return;
        if (levelInfoCanvasGroup == null) return;
        // Two fades running together would both write the same alpha.
        if (levelFadeCoroutine != null) StopCoroutine(levelFadeCoroutine);
        levelFadeCoroutine = StartCoroutine(Extensions.FadeKeepAlpha(levelInfoCanvasGroup, fadeIn ? fadeInfoIn : fadeInfoOut, fadeIn, true));
    }

    /// <summary>
    /// The level after the handed-over story, held to the cards still shown: story 3 gives 4, and
    /// story 12 with 12 cards stays at 12.
    /// </summary>
    private int NextLevel => Math.Clamp(storyLevel + 1, 1, snap?.numberOfElements ?? LevelCount);

    public void ShowNextLevel() => StartCoroutine(ShowLevelCoroutine(NextLevel));

    public void StepLevel(int delta)
    {
        // Steps from the level loaded in the panel, not from selectedLevel, and stops at either
        // end instead of wrapping round.
        var level = Math.Clamp((levelPanelScript?.levelId ?? 1) + delta, 1, snap?.numberOfElements ?? LevelCount);
        StartCoroutine(ShowLevelCoroutine(level));
    }

    /// <summary>
    /// Slides the carousel to a card in about a second. The panel fades out and its taps are
    /// blocked first, and new data is loaded only after the slide, so the text does not change in
    /// view.
    /// </summary>
    public IEnumerator ShowLevelCoroutine(int level)
    {
        if (levelInfoCanvasGroup != null) levelInfoCanvasGroup.BlocksRaycasts = false;
        if (buttonsCanvasGroup != null) buttonsCanvasGroup.BlocksRaycasts = false;
        LevelInfoFade(false);
        var view = snap?.scrollRect;
        var start = view?.HorizontalNormalizedPosition ?? 0f;
        var steps = (snap?.numberOfElements ?? LevelCount) - 1;
        // Spreads the cards evenly over 0 to 1: with 13 cards there are 12 steps, so level 7 lands
        // on 6 / 12 = 0.5. A single card has no steps, and the guard avoids dividing by zero.
        var target = steps <= 0 ? 0f : (level - 1) / (float)steps;
        var f = 0f;
        while (true)
        {
            // Unscaled time keeps the slide moving even while game time is stopped.
            f += Time.UnscaledDeltaTime;
            if (f >= 1) break;
            // Fifth-degree easing, flat at both ends: f = 0.5 gives 0.125 * (0.5 * -12 + 10) =
            // 0.5.
            var t = f * f * f * (f * (6 * f - 15) + 10);
            if (view != null) view.HorizontalNormalizedPosition = start + (target - start) * t;
            yield return null;
        }
        levelPanelScript?.RetrieveLevelData(level);
        LevelInfoFade(true);
        if (buttonsCanvasGroup != null) StartCoroutine(Extensions.Fade(buttonsCanvasGroup, 0.5f, true, true));
        if (levelInfoCanvasGroup != null) levelInfoCanvasGroup.BlocksRaycasts = true;
        LockEverything(0);
        selectedLevel = level - 1;
    }

    protected override void Update()
    {
        // Checked again each frame, so code that changes selectedLevel need not tell the button.
        if (replayGroup == null) return;
        var can = HasStoryBefore(selectedLevel);
        replayGroup.Alpha = can ? 1f : 0.45f;
        replayGroup.Interactable = replayGroup.BlocksRaycasts = can;
    }

    /// <summary>
    /// Works as a switch at 0.5: 1 raises the input blocker, 0 takes it away.
    /// </summary>
    public void LockEverything(float v) => lockInput?.SetActive(v > 0.5f);

    public void ShowLockPopUp() => lockPopUp?.SetActive(true);

    public void LevelInfo(int level)
    {
        levelPanel?.SetActive(true);
        levelPanelScript?.RetrieveLevelData(level);
    }

    public void ShowLevelDesc()
    {
        mainInformationPopup?.SetActive(true);
        // Close the others first so that one description shows at a time; a level with no entry
        // opens the main popup without one.
        foreach (var p in informationPopup) if (p.ActiveSelf) p.SetActive(false);
        if (selectedLevel >= 0 && selectedLevel < informationPopup.Length) informationPopup[selectedLevel].SetActive(true);
    }

    public void HideLevelDesc()
    {
        mainInformationPopup?.SetActive(false);
        foreach (var p in informationPopup) p.SetActive(false);
    }

    // ------------------------------------------------------------------ launch

    public void Gameplay(int level, bool hard) => StartCoroutine(CheckCurrency(level, hard));

    private IEnumerator CheckCurrency(int level, bool hard)
    {
        var paid = false;
        var currencies = Currencies;
        // The callback sets paid while this coroutine waits, so the result is valid only after the
        // yield. Without a currency manager paid stays false and nothing is launched.
        if (currencies != null) yield return currencies.Buy(Price, ok => paid = ok, false);
        if (!paid)
        {
            currencies?.DisplayShop(Currency.MusicNote);
            yield break;
        }
        StartCoroutine(GameplayCoroutine(level, hard));
        yield return CoroutineUtils.DelaySeconds(Refund, 0f, false);
    }

    // The life is taken again by the level when it really starts.
    private static void Refund()
    {
        var currencies = Currencies;
        if (currencies != null)
        {
            currencies.refreshNote = false;
            currencies.Add(Price, false, false);
        }
        // Leaves the price for the level to collect, since the note has just been given back here.
        Lsh.Add(HandOverKeys.RemoveCurrency, Price);
    }

    /// <summary>
    /// Fills in everything the gameplay scene and loading screen need, plays the entry, then fades
    /// over. With the default delay the scene fade starts about 0.6 + 1 = 1.6 seconds after the
    /// call.
    /// </summary>
    private IEnumerator GameplayCoroutine(int level, bool hard)
    {
        var alt = levelPanelScript != null && levelPanelScript.alternative;
        // An earlier cancelled launch may have left a ritual behind; only levels 12 and 13 have one.
        Lsh.Remove(HandOverKeys.SpecialRitual);
        if (level == 12) Lsh.Add(HandOverKeys.SpecialRitual, 1);
        if (level == 13) Lsh.Add(HandOverKeys.SpecialRitual, 2);
        Lsh.Add(HandOverKeys.ForceCharacter, level == 13 ? 2 : 0);
        // Set before the first wait, so that LevelInfoFade refuses to show the panel again during
        // the entry.
        launchingLevel = true;
        brenkAnimator?.Sleep();
        if (levelsCanvasGroup != null) levelsCanvasGroup.BlocksRaycasts = false;

        var n = level.ToString(CultureInfo.InvariantCulture);
        var h = hard ? "Hard" : "";
        // Level 3 on hard gives /Levels/Level3Hard.nseq below the data path.
        Lsh.Add(HandOverKeys.Sequence, AppPaths.DataPath + "/Levels/Level" + n + h + ".nseq");
        Lsh.Add(HandOverKeys.TrackBundle, string.Format(CultureInfo.InvariantCulture, "level/{0}", level) + (alt ? "alt" : ""));
        SetLoadingTexts(LevelPanel.Title(alt, level), LevelPanel.MapTerm(level, alt), LocalizationService.LevelTerm("GAMEPLAY_TIP_VT_", level));
        var fade = ScreenFade.Instance;
        if (fade != null)
        {
            // Clearing matters for a level without a picture, which would otherwise load behind
            // the one set before.
            if (levelVisual.Length >= level) fade.SetImage(levelVisual[level - 1]);
            else fade.ClearImage();
        }
        // StartUp reads this back on return to reopen the same card, and the Brenk key below sends
        // it down the return branch.
        Lsh.Add(HandOverKeys.StoryLevel, level);
        Lsh.Add(HandOverKeys.Alternative, false);
        Lsh.Add(HandOverKeys.Brenk, true);
        var sounds = MenuSounds.Instance;
        if (sounds != null)
        {
            sounds.sfx.StopAllLoops(2);
            sounds.PlaySfx("level_enter", 0, 0);
        }
        // Must stay after the general writes: it sets the same track, sequence, character,
        // alternative flag and loading texts again with this level's own values.
        if (level == LevelPanel.AltLevel)
        {
            Lsh.Add(HandOverKeys.TrackBundle, "level/5alt");
            Lsh.Add(HandOverKeys.Sequence, AppPaths.DataPath + "/Levels/Level5_alt" + h + ".nseq");
            SetLoadingTexts(LevelPanel.Title(false, LevelPanel.AltLevel), "VETTO_TITLE_MAP_05_ALT", "GAMEPLAY_TIP_VT_14");
            Lsh.Add(HandOverKeys.ForceCharacter, 4);
            Lsh.Add(HandOverKeys.Alternative, true);
        }
        yield return new WaitForSeconds(0.6f);
        PlayRoomState("Level_Enter");
        Lsh.Add(HandOverKeys.CancelScene, SceneNames.VettoAdventure);
        yield return new WaitForSeconds(levelEnterDelay);
        Lsh.Add(HandOverKeys.CancelScene, SceneNames.VettoAdventure);
        SceneFades.FadeTo(SceneNames.Gameplay, 0.5f);
        Lsh.Remove(HandOverKeys.Record);
        yield return null;
    }

    /// <summary>
    /// The title arrives as finished text, while the map and tip arrive as terms and are translated
    /// here.
    /// </summary>
    private static void SetLoadingTexts(string title, string mapTerm, string tipTerm) =>
        ScreenFade.Instance?.SetText(title, Loc.GetTranslation(mapTerm), Loc.GetTranslation(tipTerm), "");

    // ------------------------------------------------------------------ navigation

    public bool BackToMenu()
    {
        // In story mode the press is swallowed: nothing happens, yet the result is still true.
        if (!storyMode) goToMainMenu();
        return true;
    }

    public void goToMainMenu()
    {
        var sounds = MenuSounds.Instance;
        if (sounds != null)
        {
            // Stops the music bank that StartUp began.
            sounds.sfx.StopBank("vetto_music", 1);
            sounds.CancelSound();
        }
        var fade = ScreenFade.Instance;
        if (fade != null) fade.FadeIn(0.666f, SceneNames.Menus, null, true);
        else SceneFades.FadeTo(SceneNames.Menus, 0.666f);
    }

    public void ValidSound() => MenuSounds.Instance?.ValidSound();
    public void CancelSound() => MenuSounds.Instance?.CancelSound();
}
