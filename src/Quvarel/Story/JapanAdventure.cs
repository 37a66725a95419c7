/*
 * Runs the hub from arrival to departure. Start restores the unlocked levels, reads the saved
 * results, opens the tiers the orbs now reach, turns the dial to a level and consumes what the
 * previous scene handed over. SelectLevel leads through payment in PlayLevel to Gameplay, which
 * stores the level's data in LoadSceneHelper and fades to the game. Buying a chapter saves a flag
 * and reloads the hub, so the same start-up applies it. Result and unlock arrays are indexed from
 * 0, while level numbers passed to launch methods start at 1.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quvarel.Content;
using Quvarel.Core.Menu;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Core.Utilities;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Story.Music;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Story;

/// <summary>
/// The second adventure's hub: twelve levels on a dial in three tiers of four, opened by orbs or bought as chapters,
/// a level panel with music previews and a pulsing backdrop, a difficulty flip and the visualizer's customization.
/// </summary>
public sealed partial class JapanAdventure : Behaviour
{
    /// <summary>What the loading overlay's story look announces before a level of the second adventure.</summary>
    public sealed class StorySettings
    {
        /// <summary>
        /// In the default settings each level has one of the three flags set, with its text key in
        /// the matching field and the other two left empty.
        /// </summary>
        public bool grellNotif;
        public bool belsorNotif;
        public bool newspaperNotif;
        public string grellLoc = "";
        public string belsorLoc = "";
        public string newspaperLoc = "";
    }

    /// <summary>
    /// Set in Awake and again in Start; list items and the unlock popup reach the hub through it
    /// and do nothing while it is null.
    /// </summary>
    public static JapanAdventure? instance;
    public const string FeaturedLink = "https://quvarel.example/music/tolvi";

    public int totalLevel = 12;
    public float replayStoryFade = 0.666f, secondsTransitionLevel = 0.33f;
    public float musicVolume = 0.65f, fadeInMusic = 0.6f, fadeOutMusic = 0.6f;
    public AudioSource[] audioSources = [];
    public AudioClip?[] musicPreview = new AudioClip?[12];
    public int currentSource;
    /// <summary>
    /// The index whose preview was last started; -1 matches no level, so the first UpdateLevelInfo
    /// can start one.
    /// </summary>
    public int currentLevelMusic = -1;
    /// <summary>
    /// Also serves as the sign that the customization list is open, which BackKey reads.
    /// </summary>
    public bool blockSpinning;
    public Text? title, bestScore, dustScore, RankScore, totalOrbsText;
    public Text?[] tapScore = new Text?[5];
    public int score;
    public bool isShowingStats, isHidingStats;
    public float secondsHideStats = 0.15f, TimeHideStats;
    /// <summary>
    /// Entry i belongs to level i + 1. GetSaveData fills these arrays, the N ones from normal
    /// results and the H ones from hard results.
    /// </summary>
    public readonly int[] allNScores = new int[12], allHScores = new int[12], allNTapPerfect = new int[12], allHTapPerfect = new int[12];
    public readonly int[] allNTapGreat = new int[12], allHTapGreat = new int[12], allNTapGood = new int[12], allHTapGood = new int[12];
    public readonly int[] allNTapMiss = new int[12], allHTapMiss = new int[12], allNTapCombo = new int[12], allHTapCombo = new int[12];
    public readonly int[] allNDustPercent = new int[12], allHDustPercent = new int[12];
    public readonly string[] allNRank = Enumerable.Repeat("-", 12).ToArray(), allHRank = Enumerable.Repeat("-", 12).ToArray();
    public readonly bool[] allNOrbs = new bool[12], allHOrbs = new bool[12];
    /// <summary>
    /// Counted from 0, unlike the argument of MoveToLevel, SelectLevel and Gameplay.
    /// </summary>
    public int currentLevelId;
    public GameObject? popUpLevel;
    public Text? popUpLevelText;
    public GameObject? backgroundLock;
    public Text? textBackgroundLock, buttonLockLevels;
    public GameObject? buyButton;
    /// <summary>The lock panel's priced button: it charges the chapter, then <see cref="BuyLevelPack"/> opens it.</summary>
    public Quvarel.Content.Shop.CurrencyButton? textLockButton;
    /// <summary>
    /// Orbs needed per tier. CheckUnlockLevel sets a bought chapter's pair to 0, which opens that
    /// tier in both difficulties.
    /// </summary>
    public int requiredOrbsNormalT2 = 8, requiredOrbsNormalT3 = 20, requiredOrbsHardT1 = 6, requiredOrbsHardT2 = 16, requiredOrbsHardT3 = 30;
    /// <summary>
    /// Counted from 1. CheckUnlockLevel writes the same tier limits as plain numbers, so both
    /// places must change together.
    /// </summary>
    public int firstT1Level = 1, firstT2Level = 5, firstT3Level = 9;
    /// <summary>
    /// The highest open level as saved before this visit. CheckTierUnlock writes the new value only
    /// to the save, so these still tell which tiers are new.
    /// </summary>
    public int lastUnlockNormal, lastUnlockHard;
    public bool popupUnlockShowed;
    public int unlockedOrbs;
    public readonly bool[] isUnlocked = new bool[12], isUnlockedHard = new bool[12];
    public bool hardEnabled;
    /// <summary>
    /// Set near the end of Start; a later GetSaveData then leaves the icons' orbs as they were.
    /// </summary>
    public bool orbsInitialized;
    /// <summary>The adventure's fixed rider: this index of the character list rides every one of its levels.</summary>
    public const int AdventureCharacter = 5;

    private static readonly Color OrbFull = new(0.55f, 0.9f, 1f), OrbEmpty = new(1f, 1f, 1f, 0.25f);
    public int currentBargraph;
    public List<MusicVisualizer> musicVisualizer = new();
    public StorySettings[] storySettings = DefaultStorySettings();
    public CanvasGroup? statsGroup;

    /// <summary>Who announces each level on the loading screen: a message from Grell, one from Belsor, or the newspaper.</summary>
    public static StorySettings[] DefaultStorySettings() => Enumerable.Range(1, 12).Select(n =>
    {
        // Level 4 gives 4 % 3 = 1, so Grell announces it with JAPAN_STORY_MAP_04; level 5 goes to
        // Belsor and level 6 to the newspaper.
        var term = "JAPAN_STORY_MAP_" + n.ToString("00", CultureInfo.InvariantCulture);
        return new StorySettings
        {
            grellNotif = n % 3 == 1, belsorNotif = n % 3 == 2, newspaperNotif = n % 3 == 0,
            grellLoc = n % 3 == 1 ? term : "", belsorLoc = n % 3 == 2 ? term : "", newspaperLoc = n % 3 == 0 ? term : "",
        };
    }).ToArray();
    public Image?[] imagesBackground = new Image?[2];
    public Color[] texturesBackground = new Color[12];
    /// <summary>The painted backdrop of each level, tinted by <see cref="texturesBackground"/>; empty when not painted.</summary>
    public Sprite?[] spritesBackground = [];
    public float timeSwitchBackground;
    public bool isSwitchingBackground;
    public int sampleInterval = 2;
    /// <summary>
    /// The same 512 values that the reader is created for in Awake.
    /// </summary>
    public readonly float[] spectrum = new float[512];
    public float lastBeat = 0.5f, factor = 1f, lerpFactor = 1f, maxColor = 1f;
    public float levelSpinZoom = 1.5f, levelSpinSpeedBase = 2f, levelSpinSpeedFactor = 20f;
    public RewardPopup? popupWinCusto;
    public GameObject? levelSelectionCanvas, custoCanvas;

    private Coroutine? _lastRoutineIn, _lastRoutineOut;
    private OutputBandReader? _reader;
    private static LoadSceneHelper Lsh => LoadSceneHelper.Instance;
    /// <summary>
    /// One music note, the price of starting a level and of replaying the story.
    /// </summary>
    private static readonly CurrencyValue Price = new(1, Currency.MusicNote);

    protected override void Awake()
    {
        instance = this;
        _reader = new OutputBandReader(512, FftWindow.BlackmanHarris);
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a newer hub that has already registered
        // itself is kept.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Builds the screen in a fixed order: saved unlocks, results, new tiers, panel, dial position,
    /// then popups. The handed-over values are removed only after they have been read.
    /// </summary>
    protected override void Start()
    {
        instance = this;
        var sounds = MenuSounds.Instance;
        if (sounds != null)
        {
            StorySounds.LoadInto(sounds.sfx);
            sounds.MainMusicStop(2);
            sounds.sfx.StopAll(2);
        }
        // Without a save the defaults are 4 and 0: the first four normal levels are open and no
        // hard one is.
        lastUnlockNormal = PlayerPrefsSerializer.GetInt("lastJapanLevelUnlockNormal", firstT2Level - 1);
        lastUnlockHard = PlayerPrefsSerializer.GetInt("lastJapanLevelUnlockHard", firstT1Level - 1);
        for (var i = 0; i < 12; i++)
        {
            isUnlocked[i] = i < lastUnlockNormal;
            isUnlockedHard[i] = i < lastUnlockHard;
        }
        if (Lsh.KeyExists(HandOverKeys.Difficulty) && Lsh.GetData(HandOverKeys.Difficulty, GameDifficulty.Normal) == GameDifficulty.Hard)
            SwitchDifficultyMode();
        // Only empty slots are filled, so a preview that is already assigned stays.
        for (var i = 0; i < musicPreview.Length; i++) musicPreview[i] ??= StorySounds.Clip(StoryContent.PreviewName(i + 1));
        // The orbs must be counted before CheckUnlockLevel compares them, and the locks are drawn
        // from its result.
        GetSaveData();
        CheckUnlockLevel();
        drawLockLevel();
        UpdateLevelInfo(currentLevelId);
        UpdateHardDisplay();
        int c;
        // Coming back from a level returns to that level; the clamp keeps a stray number on the
        // dial.
        if (Lsh.KeyExists(HandOverKeys.JapStoryLevel)) c = Math.Clamp(Lsh.GetData(HandOverKeys.JapStoryLevel, 1), 1, 12);
        else
        {
            var last = hardEnabled ? lastUnlockHard : lastUnlockNormal;
            var scores = hardEnabled ? allHScores : allNScores;
            // Otherwise aims at the first level without a score. With 4 open and levels 1 and 2
            // played it stops at 3; with all 4 played it goes on to 5. With all twelve played it
            // would reach 13, which the clamp brings back to 12.
            c = 1;
            while (c - 1 < last && scores[c - 1] > 0) c++;
            c = Math.Clamp(c, 1, 12);
        }
        MoveToLevel(c);
        orbsInitialized = true;
        currentBargraph = MusicVisualizer.SavedStyle;
        PopulateCusto(true);
        GlobalScript.Instance?.flashSale?.ShowPopupFlashSale();
        var fade = ScreenFade.Instance;
        if (fade != null && fade.Faded) fade.FadeOut(1);
        StartCoroutine(ShowPopupWin());
        // Used once: another visit to the hub picks its level and difficulty afresh.
        Lsh.Remove(HandOverKeys.JapStoryLevel);
        Lsh.Remove(HandOverKeys.Difficulty);
        // Another scene can ask for the customization list to be opened straight away.
        if (Lsh.GetData("ShowCusto", false))
        {
            Lsh.Remove("ShowCusto");
            CustoToggle(true);
        }
        GlobalScript.Instance?.backButton?.Add(BackKey);
    }

    private bool BackKey()
    {
        // Back leaves the customization list first; from the dial it goes to the main menu.
        if (blockSpinning) CustoToggle(false);
        else goToMainMenu();
        return true;
    }

    // ------------------------------------------------------------------ progress

    public void GetSaveData()
    {
        // Reset because the loop adds up all levels again; without it a second call would count
        // the orbs twice.
        unlockedOrbs = 0;
        for (var n = 1; n <= 12; n++)
        {
            // "JapanL1" to "JapanL12" are the uids Gameplay hands over, so both must be built the
            // same way.
            var r = SaveUtilities.GetSaveData("JapanL" + n.ToString(CultureInfo.InvariantCulture), false, 0);
            var i = n - 1;
            allNScores[i] = r.scoreNormal; allHScores[i] = r.scoreHard;
            allNTapPerfect[i] = r.perfectNormal; allHTapPerfect[i] = r.perfectHard;
            allNTapGreat[i] = r.greatNormal; allHTapGreat[i] = r.greatHard;
            allNTapGood[i] = r.goodNormal; allHTapGood[i] = r.goodHard;
            allNTapMiss[i] = r.missNormal; allHTapMiss[i] = r.missHard;
            allNTapCombo[i] = r.comboNormal; allHTapCombo[i] = r.comboHard;
            allNDustPercent[i] = r.dustNormal; allHDustPercent[i] = r.dustHard;
            allNRank[i] = r.rankNormal; allHRank[i] = r.rankHard;
            allNOrbs[i] = r.AllStarsNormal; allHOrbs[i] = r.AllStarsHard;
            unlockedOrbs += r.StarsCount;
            if (!orbsInitialized && i < levelIcons.Length)
                levelIcons[i].SetOrbs([r.star1N, r.star2N, r.star3N], [r.star1H, r.star2H, r.star3H], OrbFull, OrbEmpty);
            if (i < levelIcons.Length) levelIcons[i].SetPlayed(allNScores[i] > 0, allHScores[i] > 0);
        }
        // Six orbs per level, three for each difficulty, make a total of 72.
        if (totalOrbsText != null) totalOrbsText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", unlockedOrbs, totalLevel * 6);
        // Comes after the loop because the achievements look at all twelve levels and at the orb
        // total.
        CheckAchievements();
        PlayerPrefsSerializer.Save();
    }

    /// <summary>
    /// Opens each tier whose orbs are reached or whose chapter was bought. At most one popup is
    /// shown per check, and the normal tiers come first.
    /// </summary>
    public void CheckUnlockLevel()
    {
        popupUnlockShowed = false;
        // A need of 0 passes the orb test at any count, and CheckTierUnlock shows no popup for it,
        // as the player has just bought the chapter.
        if (PlayerPrefsSerializer.GetInt("JapanChapter2", 0) == 1) requiredOrbsNormalT2 = requiredOrbsHardT2 = 0;
        if (PlayerPrefsSerializer.GetInt("JapanChapter3", 0) == 1) requiredOrbsNormalT3 = requiredOrbsHardT3 = 0;
        // Lower tiers come first because each call overwrites the saved highest level: with 25
        // orbs the normal value becomes 8 and then 12. The other way round it would end at 8.
        CheckTierUnlock(true, 5, 8, requiredOrbsNormalT2);
        CheckTierUnlock(true, 9, 12, requiredOrbsNormalT3);
        CheckTierUnlock(false, 1, 4, requiredOrbsHardT1);
        CheckTierUnlock(false, 5, 8, requiredOrbsHardT2);
        CheckTierUnlock(false, 9, 12, requiredOrbsHardT3);
        // Written at once: a tier told once is never told again, even when the game is closed right after.
        PlayerPrefsSerializer.Save();
    }

    /// <summary>
    /// Opens levels beginTier to endTier, counted from 1, when there are enough orbs; otherwise it
    /// changes nothing.
    /// </summary>
    public void CheckTierUnlock(bool normal, int beginTier, int endTier, int requiredOrbs)
    {
        if (unlockedOrbs < requiredOrbs) return;
        for (var n = beginTier; n <= endTier; n++) (normal ? isUnlocked : isUnlockedHard)[n - 1] = true;
        PlayerPrefsSerializer.SetInt(normal ? "lastJapanLevelUnlockNormal" : "lastJapanLevelUnlockHard", endTier);
        // Tells only of tiers that were closed at the last visit. With 8 orbs and a saved value of
        // 4, normal levels 5 to 8 are announced; the next visit reads 8, which is not below 5.
        if (requiredOrbs > 0 && (normal ? lastUnlockNormal : lastUnlockHard) < beginTier && !popupUnlockShowed)
        {
            var loc = LocalizationService.Instance;
            var mode = loc.GetTranslation(normal ? "GAMEPLAY_NORMAL" : "GAMEPLAY_HARD", normal ? "Normal" : "Hard");
            var format = LocalizationService.NormalizePlaceholders(loc.GetTranslation("JAPAN_CHAPTER_UNLOCKED", "You unlocked levels {0} to {1}"));
            // The mode is passed as a third value for translations that use it; the built-in text
            // has places only for the two level numbers.
            if (popUpLevelText != null) popUpLevelText.Value = string.Format(CultureInfo.InvariantCulture, format, beginTier, endTier, mode);
            popupUnlockShowed = true;
            popUpLevel?.SetActive(true);
        }
    }

    /// <summary>
    /// Takes an index from 0: index 3 is still tier 1 and index 4 is the first of tier 2. The first
    /// normal tier needs no orbs.
    /// </summary>
    public int GetRequiredOrbs(bool normalMode, int level)
    {
        if (level < firstT2Level - 1) return normalMode ? 0 : requiredOrbsHardT1;
        if (level < firstT3Level - 1) return normalMode ? requiredOrbsNormalT2 : requiredOrbsHardT2;
        return normalMode ? requiredOrbsNormalT3 : requiredOrbsHardT3;
    }

    public void CheckAchievements()
    {
        // Null accepts a score in either difficulty; true asks for hard and false for normal.
        bool Played(int i, bool? hard) => hard == null ? allNScores[i] > 0 || allHScores[i] > 0 : (hard.Value ? allHScores[i] : allNScores[i]) > 0;
        // Both ends are indexes and both are included, so 4 to 7 means levels 5 to 8.
        bool All(int from, int to, bool? hard) => Enumerable.Range(from, to - from + 1).All(i => Played(i, hard));
        if (All(0, 3, null)) SaveUtilities.CompleteAchievement("ACHIEVEMENT_JAPAN_02", true);
        if (All(4, 7, null)) SaveUtilities.CompleteAchievement("ACHIEVEMENT_JAPAN_03", true);
        if (All(8, 11, null)) SaveUtilities.CompleteAchievement("ACHIEVEMENT_JAPAN_04", true);
        if (All(0, 11, false)) SaveUtilities.CompleteAchievement("ACHIEVEMENT_JAPAN_05", true);
        if (All(0, 11, true)) SaveUtilities.CompleteAchievement("ACHIEVEMENT_JAPAN_06", true);
        // 72 is every orb: twelve levels with six each.
        if (unlockedOrbs >= 72) SaveUtilities.CompleteAchievement("ACHIEVEMENT_JAPAN_07", true);
    }

    /// <summary>The lock panel's priced button, after it charged the chapter: saves the chapter and reloads the hub.</summary>
    public void BuyLevelPack()
    {
        // The chapter follows from the level at the pointer, by index: 4 to 7 is the second and 8
        // to 11 the third. In the first tier there is nothing to buy and the method returns.
        if (currentLevelId is >= 4 and <= 7) PlayerPrefsSerializer.SetInt("JapanChapter2", 1);
        else if (currentLevelId is >= 8 and <= 11) PlayerPrefsSerializer.SetInt("JapanChapter3", 1);
        else return;
        PlayerPrefsSerializer.Save();
        // Reloading runs Start again, and CheckUnlockLevel then finds the chapter flag and opens
        // its levels. The flag must be saved before this.
        SceneFades.FadeTo(SceneNames.JapanAdventure, 1f);
    }

    /// <summary>The chapter price of a tier (2 or 3) from the configuration.</summary>
    public static CurrencyValue ChapterPrice(int tier)
    {
        var config = GlobalScript.Instance?.configManager;
        // Tier 2 falls back to 10 and tier 3 to 20, both when the key is absent and when there is
        // no configuration at all.
        var cost = config?.GetInt("JAPAN_CHAPTER_" + tier + "_COST", tier == 2 ? 10 : 20) ?? (tier == 2 ? 10 : 20);
        Currency type;
        // A currency name that cannot be parsed falls back to orbs, so the lock panel still gets a
        // price.
        try { type = Quvarel.Core.ConfigManager.Parse(config?.GetString("JAPAN_CHAPTER_" + tier + "_TYPE", "ORB") ?? "ORB"); }
        catch (Exception) { type = Currency.Orb; }
        return new CurrencyValue(cost, type);
    }

    // ------------------------------------------------------------------ launch

    public void SelectLevel(int level)
    {
        var z = Angle;
        var x = (level - 1) * 30f;
        var d = Math.Abs(z - x);
        // Within 15 degrees of the pointer, also across the wrap: at angle 350, level 1 has d =
        // 350 and passes, while level 12 at 330 has d = 20 and does not.
        if (d > 15 && d < 345) return;
        if (!(hardEnabled ? isUnlockedHard : isUnlocked)[level - 1]) return;
        StartCoroutine(PlayLevel(level));
    }

    public IEnumerator PlayLevel(int levelId)
    {
        var paid = false;
        var currencies = GlobalScript.Instance?.currency;
        // Waits for the purchase, whose callback reports the outcome. Without a currency manager
        // paid stays false and the routine ends without starting the level.
        if (currencies != null) yield return currencies.Buy(Price, ok => paid = ok, false);
        if (!paid)
        {
            currencies?.DisplayShop(Currency.MusicNote);
            yield break;
        }
        Gameplay(levelId);
        yield return null;
        if (currencies != null)
        {
            currencies.refreshNote = false;
            // The note is added back here and the price travels on under RemoveCurrency, so the
            // balance is not left reduced by this routine.
            currencies.Add(Price, false, false);
        }
        Lsh.Add(HandOverKeys.RemoveCurrency, Price);
    }

    /// <summary>
    /// Hands the level over to the game scene. The fade is started last, when the data it needs is
    /// in place.
    /// </summary>
    public void Gameplay(int level)
    {
        var n = level.ToString(CultureInfo.InvariantCulture);
        var nn = level.ToString("00", CultureInfo.InvariantCulture);
        Lsh.Add(HandOverKeys.Difficulty, hardEnabled ? GameDifficulty.Hard : GameDifficulty.Normal);
        // The difficulty is part of the sequence name: level 3 gives JapanLevel3.nseq or
        // JapanLevel3Hard.nseq. The track bundle below is the same for both.
        Lsh.Add(HandOverKeys.Sequence, AppPaths.DataPath + "/JapanLevels/JapanLevel" + n + (hardEnabled ? "Hard" : "") + ".nseq");
        Lsh.Add(HandOverKeys.TrackBundle, string.Format(CultureInfo.InvariantCulture, "japanlevel/{0}", level));
        Lsh.Add(HandOverKeys.Uid, "JapanL" + n);
        Lsh.Add("featuredLink", FeaturedLink);
        var fade = ScreenFade.Instance;
        if (fade != null)
        {
            var loc = LocalizationService.Instance;
            fade.SetText(loc.GetTranslation("JAPAN_TITLE_MAP_" + nn), "", loc.GetTranslation("GAMEPLAY_TIP_JP_" + nn), loc.GetTranslation("JAPAN_STORY_MAP_" + nn));
            // Levels beyond the end of the settings get no announcer.
            if (storySettings.Length >= level) fade.SetStoryText(storySettings[level - 1]);
        }
        StartCoroutine(SpinLevel(level));
        // Start reads this key on return and turns the dial back to the same level.
        Lsh.Add(HandOverKeys.JapStoryLevel, level);
        Lsh.Add(HandOverKeys.ForceCharacter, JapanAdventure.AdventureCharacter);
        Lsh.Add(HandOverKeys.CancelScene, SceneNames.JapanAdventure);
        MenuSounds.Instance?.PlaySfx("level_enter_japan", 0, 0);
        SceneFades.FadeTo(SceneNames.Gameplay, 0.5f);
    }

    /// <summary>
    /// Spins and enlarges the chosen icon during the fade. The loop has no end of its own and runs
    /// until the coroutine is ended from outside.
    /// </summary>
    public IEnumerator SpinLevel(int levelId)
    {
        if (levelIcons.Length < levelId) yield break;
        var icon = levelIcons[levelId - 1].Transform;
        var speed = levelSpinSpeedBase;
        var f = 1f;
        while (true)
        {
            // The turn is added per frame, starting at 2 degrees and growing by 20 for each
            // second. After the half-second fade it is about 12, and the scale about 1.75.
            icon.LocalEulerAngles = icon.LocalEulerAngles with { Z = icon.LocalEulerAngles.Z + speed };
            icon.LocalScale = new Vector3(f, f, f);
            f += Time.UnscaledDeltaTime * levelSpinZoom;
            speed += Time.UnscaledDeltaTime * levelSpinSpeedFactor;
            yield return null;
        }
    }

    public void ReplayStory() => StartCoroutine(ReplayFirstJapan());

    /// <summary>
    /// Plays the cutscene for the same price and with the same refund and hand-over as PlayLevel.
    /// </summary>
    private IEnumerator ReplayFirstJapan()
    {
        Lsh.Add(HandOverKeys.CancelScene, SceneNames.JapanAdventure);
        var paid = false;
        var currencies = GlobalScript.Instance?.currency;
        if (currencies != null) yield return currencies.Buy(Price, ok => paid = ok, false);
        if (!paid)
        {
            // A failed payment offers the shop for music notes and stays in the hub.
            currencies?.DisplayShop(Currency.MusicNote);
            yield break;
        }
        SceneFades.FadeTo(SceneNames.JapanCutscene, replayStoryFade);
        Lsh.Add(HandOverKeys.FirstJapanLoad, true);
        yield return null;
        if (currencies != null)
        {
            currencies.refreshNote = false;
            currencies.Add(Price, false, false);
        }
        Lsh.Add(HandOverKeys.RemoveCurrency, Price);
    }

    /// <summary>
    /// Announces won shapes and colours one after another, each waiting until the player has closed
    /// the one before.
    /// </summary>
    public IEnumerator ShowPopupWin()
    {
        if (!Lsh.KeyExists(LevelUnlockManager.PopupKey)) yield break;
        var uids = (Lsh.GetData(LevelUnlockManager.PopupKey, "") ?? "").Split(',');
        // Removed before the first popup, so leaving the hub halfway does not bring the list back
        // on the next visit.
        Lsh.Remove(LevelUnlockManager.PopupKey);
        foreach (var raw in uids)
        {
            var uid = raw.Trim();
            // The list may hold other kinds of uid; only shapes and colours are announced here.
            if (!uid.Contains("color", StringComparison.Ordinal) && !uid.Contains("bargraph", StringComparison.Ordinal)) continue;
            if (uid == "Jcusto_color_02" || popupWinCusto == null) continue;
            // One announcement at a time: a tier opened at this start is told first.
            while (popUpLevel != null && popUpLevel.ActiveSelf) yield return null;
            popupWinCusto.Init(uid, true);
            PreviewWon(uid);
            popupWinCusto.Show();
            while (popupWinCusto.GameObject.ActiveSelf) yield return null;
            // A short pause separates the closing of one popup from the opening of the next.
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>The item popup's own visualizer, showing the shape or colour won with the player's other choice.</summary>
    public MusicVisualizer? winPreview;

    private void PreviewWon(string uid)
    {
        if (winPreview == null) return;
        // Index from 0: "Jcusto_color_04" gives 3. An ending that is not two digits gives 0, the
        // first entry.
        var number = uid.Length >= 2 && int.TryParse(uid.AsSpan(uid.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n - 1 : 0;
        var shape = uid.Contains("bargraph", StringComparison.Ordinal);
        // Both halves are forced, so the preview can mix the won item with the player's saved
        // other half.
        winPreview.forceStyle = winPreview.forceColor = true;
        winPreview.forceStyleId = shape ? number : MusicVisualizer.SavedStyle;
        winPreview.forceColorId = shape ? MusicVisualizer.SavedColor : number;
        winPreview.ApplyCusto(winPreview.forceStyleId, winPreview.forceColorId);
    }

    public void goToMainMenu()
    {
        // Without a fade overlay the menu is loaded at once.
        if (ScreenFade.Instance != null) SceneFades.FadeTo(SceneNames.Menus, 0.666f);
        else SceneManager.LoadSceneNow(SceneNames.Menus);
    }
}
