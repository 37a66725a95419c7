/*
 * Takes a finished run from raw score to stored results in one synchronous pass when the object is
 * enabled. OnEnable sets the mode flags, loads the level's save and reads the score into
 * scoreObject, and CalculateScore then uses all three to judge, store and reward the run. Old
 * values (best score, earlier stars, balances) are read before anything overwrites them, because
 * the fields keep them for display. Currency is added unsaved and written by the single save that
 * ends the pass. Server calls run as coroutines beside it, and the rating and reward handlers work
 * later from the fields it left behind.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quvarel.Community;
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Utilities;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>
/// The end-of-level screen. When the ritual object is enabled it works out the run's results once: rank letter,
/// records (kept only when better), collectible stars, story progress, stardust and orbs, achievements and the
/// leaderboard; then <see cref="LaunchAnimation"/> plays the timed presentation, after which the buttons work.
/// </summary>
public partial class ScoreDisplay : Behaviour
{
    /// <summary>
    /// The first screen to wake holds this. OnEnable also claims it when it is empty, and only the
    /// holder clears it on destruction.
    /// </summary>
    public static ScoreDisplay? Instance { get; protected set; }

    /// <summary>How the screen reads the level's score; the level wires it to its <c>Score</c>.</summary>
    public static Func<GameplayEngine, RunResults>? ReadScore;
    /// <summary>Server actions for players' tracks; nothing is sent without them.</summary>
    public static ITrackReports? Reports;

    public FloatingText? textDust, textScore, textOrbs;
    /// <summary>Start and end points of the bonus flights, as fractions of the screen.</summary>
    public Vector2[] flightPoints = [new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.6f), new(0.85f, 0.95f), new(0.5f, 0.45f), new(0.6f, 0.95f)];
    public CanvasGroup? gradeCanvas;
    public RitualFlare? flare;
    public LevelAchievement? levelAchievements;
    public Text? scorePerfect, scoreGreat, scoreGood, scoreMiss, scoreCombo, scoreValue, scoreMax, levelNumber, levelName,
        progressPercent, socialRecordText, finalGrade, dustCollectedText, dustPrecisionText;
    public GameObject? firstFailRewardCanvas, rewardResultCanvas, ratePopup, sharePopup, normalGrade, leaderBoardButton;
    public List<GameObject> rewardOk = new(), rewardFail = new();
    public Animator? mainAnimator, starAnimator, panelAnimator;
    public Image? sliderProgress;
    public Image?[] starsCollected = new Image?[3];
    public GameObject?[] starsNew = new GameObject?[3];
    public Sprite? collectibleStarEmpty, collectibleStarFull;
    public List<Image> buttons = new();
    public Color[] starsColor = [new(1, 1, 1, 1), new(1, 0.6f, 0.6f, 1), new(0.6f, 0.6f, 0.6f, 1), new(0.6f, 0.4f, 0.4f, 1)];

    /// <summary>
    /// Snapshot of the run taken in OnEnable. CalculateScore, the stardust grant and the play
    /// report read this rather than the live score.
    /// </summary>
    public RunResults? scoreObject;
    public LevelSaveData? levelSave;
    public bool userMode, hardMode;
    public int storyLevel;
    public string finalGradeString = "";
    /// <summary>
    /// The stored best for the played difficulty as it stood before this run; a new record does not
    /// raise it.
    /// </summary>
    public int maxScore;
    public bool newRecord;
    /// <summary>
    /// Indexed by collectible star, 0 to 2, for this run alone; previousStars holds the same slots
    /// from the save before the run.
    /// </summary>
    public bool[] starsStatus = new bool[3];
    public bool[] previousStars = new bool[3];
    /// <summary>
    /// Stays empty when the level has no board, which is what DisplayLeaderboard tests.
    /// </summary>
    public string leaderboardId = "";
    public bool lastLevel;
    public bool alreadyRated;
    public bool canContinue;
    public bool panelStatus;
    /// <summary>
    /// Negative infinity makes the time elapsed since the last toggle exceed any finite delay, so a
    /// first toggle cannot count as too soon.
    /// </summary>
    public float lastToggle = float.NegativeInfinity;
    /// <summary>The stardust and orbs this run granted (for the counters and for tests).</summary>
    public int grantedDust, grantedOrbs;
    /// <summary>The balances before this run's reward, shown until the counters land.</summary>
    public int dustBefore, orbsBefore;
    /// <summary>The panel button's caption: hide while the panel shows, show while it is hidden.</summary>
    public Text? panelToggleText;

    private readonly List<Coroutine> _tasks = new();

    protected static LoadSceneHelper Keys => LoadSceneHelper.Instance;
    /// <summary>
    /// Looked up again on each use and may be null. CalculateScore and AddOrbsCurrency assume it is
    /// set, and OnEnable's check is what ensures that for them.
    /// </summary>
    protected static GameplayEngine? Engine => GameUtilities.engine;
    protected static CurrencyManager? Currency => GlobalScript.Instance?.currency;
    protected static ConfigManager? Config => GlobalScript.Instance?.configManager;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void OnDestroy()
    {
        // A second screen being destroyed must not clear the reference to the one that holds it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable()
    {
        var engine = Engine;
        // Leaves before any state is reset or saved, so enabling the object outside a level grants
        // and stores nothing.
        if (engine == null)
        {
            Logger.LogWarning("Score screen enabled without a level");
            return;
        }
        lastLevel = false;
        RitualAnimation.Instance?.StartAnimation();
        leaderboardId = "";
        SetText(levelNumber, engine.levelNumberText);
        SetText(levelName, engine.levelNameText);
        // The ambience fades in; each kit family has its own (the kit's music number picks the clip).
        GameUtilities.soundFX?.PlayFaded("ritualAmbiance", 2f, (engine.CurrentKit?.MusicNumber ?? 0) + 1);
        userMode = false;
        hardMode = false;
        panelStatus = true;
        // Two independent flags come from one difficulty: UserHard sets both, and a difficulty not
        // listed here leaves both false, which means a normal, non-user run.
        switch (engine.Difficulty)
        {
            case GameDifficulty.UserHard: userMode = hardMode = true; break;
            case GameDifficulty.UserNormal: userMode = true; break;
            case GameDifficulty.Hard: hardMode = true; break;
        }
        // Input stays blocked while results are worked out; canContinue drops together with the
        // buttons.
        SetButtons(false);
        ShowPanel();
        HidePopupsAndCounters();
        // Must come before CalculateScore, which reads the old best and stars from this object
        // without a null check.
        levelSave = SaveUtilities.GetSaveData(engine.uid, Keys.GetData("brenk", false), Keys.GetData("Story_level", 0));
        alreadyRated = levelSave.rating > 0;
        // The run's stars join the lifetime counts once, whether the player retries or leaves from here.
        engine.score.UpdateStarsStats();
        // Without a wired reader the run counts as all zeros, but it keeps the scoring mode
        // because the rank letter and progress depend on it.
        scoreObject = ReadScore?.Invoke(engine) ?? new RunResults(0, engine.score.millionBased, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        CalculateScore();
        if (gradeCanvas != null) gradeCanvas.Alpha = 0f;
        Instance ??= this;
    }

    /// <summary>
    /// Needs a level, scoreObject and levelSave. Call it once per run: a second call would grant
    /// the stardust again.
    /// </summary>
    public void CalculateScore()
    {
        var engine = Engine!;
        var run = scoreObject!;
        var s = run.ScoreValue;
        SetText(socialRecordText, "");
        starsStatus = new bool[3];
        // The stars get their tint now but start fully transparent; hard runs use the second
        // colour.
        var hidden = (hardMode ? starsColor[1] : starsColor[0]).WithAlpha(0f);
        // A level without collectible stars (a community track, the demo) shows no empty boxes for them.
        bool collectibles = engine.collectedStars.Count > 0 || (Spawn.SpawnSystem.Instance?.collectibleStars.Count ?? 0) > 0;
        foreach (var image in starsCollected)
        {
            if (image == null) continue;
            image.GameObject.SetActive(collectibles);
            image.Sprite = collectibleStarEmpty;
            image.Color = hidden;
        }
        // Indexes outside 0 to 2 are ignored because there are three slots. A repeated index does
        // no harm here, as it only sets the same slot again.
        foreach (var i in engine.collectedStars)
        {
            if (i is < 0 or > 2) continue;
            if (starsCollected[i] is { } image) image.Sprite = collectibleStarFull;
            starsStatus[i] = true;
        }
        foreach (var mark in starsNew) mark?.SetActive(false);

        // Remaining life as a fraction, or 0 when the difficulty has no life value. Plain scoring
        // replaces it with the progress script's figure when there is one. The result feeds both
        // the rank letter and the full-progress achievement.
        var progress = engine.DifficultyLife > 0f ? engine.Life / engine.DifficultyLife : 0f;
        if (!run.MillionBased && engine.progressScript != null) progress = engine.progressScript.FinalProgress();
        // The presence of the key decides, not its value, so a stored level 0 still selects this
        // branch.
        var japan = Keys.KeyExists("Jap_Story_level");
        storyLevel = japan ? Keys.GetData("Jap_Story_level", 0) : Keys.GetData("Story_level", 0);

        if (GameUtilities.playerCharacter == "bear") Achieve("bear_character");
        // The counter rises by one per run until it reaches 10; from 0, ten runs fill it and the
        // next one reaches the achievement.
        if (GameUtilities.playerCharacter == "robot" && !japan)
        {
            if (SaveUtilities.RobotPlay >= 10) Achieve("ACHIEVEMENT_JAPAN_09");
            else SaveUtilities.RobotPlay += 1;
        }
        if (!userMode && hardMode && !japan) Achieve("first_hard_level_completed");
        if (!userMode && progress > 0.996f && !japan) Achieve("first_100_percent");

        // Worked out before the record is saved, since SaveScore stores the letter with the score.
        finalGradeString = RankLetter.For(run.MillionBased, s, progress);
        if (flare != null) flare.factor = 0.2f;
        // The int.MinValue default lets the first score in, whatever it is; later ones replace it
        // only when higher.
        Keys.Add("score", Math.Max(Keys.GetData("score", int.MinValue), s));

        // Read before SaveScore and SaveStars run, so the screen can still compare this run with
        // the earlier state.
        maxScore = hardMode ? levelSave!.scoreHard : levelSave!.scoreNormal;
        previousStars = hardMode
            ? [levelSave.star1H, levelSave.star2H, levelSave.star3H]
            : [levelSave.star1N, levelSave.star2N, levelSave.star3N];
        // Strictly higher: an equal score leaves the stored run alone. The caught stardust is
        // saved as a whole percentage, cut rather than rounded, so 0.857 becomes 85.
        if (maxScore < s)
        {
            newRecord = true;
            levelSave.SaveScore(s, !hardMode, run.Perfect, run.Great, run.Good, run.Miss, run.MaxCombo, (int)(run.DustCatched * 100f), finalGradeString);
        }
        // The balances must be taken before the grants below, or the "before" figures would
        // already contain the reward.
        if (Currency != null)
        {
            dustBefore = Currency.GetCurrency(CurrencyManager.Currency.Dust);
            orbsBefore = Currency.GetCurrency(CurrencyManager.Currency.Orb);
            Currency.refreshDust = Currency.refreshOrbs = false;
        }

        var shared = Keys.GetData("CanShare", false) || Keys.GetData("TrackShared", false);
        if (userMode)
        {
            leaderBoardButton?.SetActive(false);
            if (Keys.GetData("TrackShared", false))
            {
                var other = Keys.GetData("SocialScore", 0);
                // A tie counts as not beaten: 500 against 500 shows that the other player still
                // leads.
                var term = Terms.Get(other < s ? "SOCIAL_RECORD_BATTU" : "SOCIAL_RECORD_NONBATTU", other < s ? "New record against {0} ({1})!" : "{0} still leads with {1}");
                // Translations may carry Arabic-Indic digits in the placeholders. string.Format
                // accepts only ASCII digits there, so they are swapped first.
                term = term.Replace("{٠}", "{0}").Replace("{١}", "{1}");
                SetText(socialRecordText, SafeFormat(term, Keys.GetData("SocialName", "Verideruvur"), other.ToAmountText()));
                _tasks.Add(StartCoroutine(SendPlay()));
                Achieve("first_download_and_play");
            }
        }
        else
        {
            // Shared tracks played outside user mode earn no orbs or stardust, though the
            // achievements and leaderboard below still apply.
            if (!shared)
            {
                AddOrbsCurrency();
                GiveStardustFinish(s);
            }
            var brenk = Keys.GetData("brenk", false);
            var alternative = Keys.GetData("Alternative", false);
            if (brenk && !alternative) SaveUtilities.CompleteLevel(storyLevel, !hardMode);
            if (alternative) Achieve("lv0_completed");
            if (japan)
            {
                Achieve("finish_japan_" + Convert.ToString(Keys.Data["Jap_Story_level"], CultureInfo.InvariantCulture));
                Achieve("ACHIEVEMENT_JAPAN_01");
                // Entries for these levels sit 100 above their story number, so level 3 looks up
                // 103, and a level may have several.
                foreach (var entry in levelAchievements?.GetLevels(storyLevel + 100) ?? []) Judge(entry, run, engine);
                if (storyLevel == 2 && run.Miss == 0) Achieve("ACHIEVEMENT_JAPAN_12");
                if (storyLevel == 5 && run.DustCatched * 100f >= 70f) Achieve("ACHIEVEMENT_JAPAN_15");
                if (storyLevel == 9 && run.Perfect > 59) Achieve("ACHIEVEMENT_JAPAN_19");
                if (storyLevel == 11 && run.DustCatched * 100f >= 90f) Achieve("ACHIEVEMENT_JAPAN_21");
                if (storyLevel == 12 && !SaveUtilities.TolviCutscene) lastLevel = true;
            }
            // The alternative level counts as main story whatever its number, but only while the
            // "brenk" flag is set.
            var mainStory = brenk && (storyLevel is >= 1 and <= 13 || alternative);
            if (mainStory)
            {
                if (levelAchievements?.GetLevel(storyLevel) is { } entry) Judge(entry, run, engine);
                lastLevel = storyLevel == 13;
                // Written only when absent, so replaying level 13 does not overwrite a value
                // stored since.
                if (storyLevel == 13 && !PlayerPrefs.HasKey("show_unlock_level_ilme")) PlayerPrefs.SetInt("show_unlock_level_ilme", 1);
            }
            leaderBoardButton?.SetActive(true);
            var mode = hardMode ? "hard" : "normal";
            // Level 3 on hard gives "j_level_03_hard" here and "level_03_hard" in the main story;
            // the alternative level uses number 00.
            if (japan) leaderboardId = string.Format(CultureInfo.InvariantCulture, "j_level_{0:D2}_{1}", storyLevel, mode);
            else if (mainStory) leaderboardId = alternative ? "level_00_" + mode : string.Format(CultureInfo.InvariantCulture, "level_{0:D2}_{1}", storyLevel, mode);
            SaveUtilities.SendToLeaderboard(leaderboardId, s);
            if (!japan)
            {
                if (run.Miss == 0) Achieve("complete_level_without_miss");
                if (run.Great == 0 && run.Good == 0 && run.Miss == 0 && run.Perfect > 0) Achieve("complete_level_only_perfect");
                // A level without stardust passes; otherwise the caught fraction must reach 0.8.
                if (run.DustTotal <= 0f || run.DustCatched >= 0.8f) Achieve("first_80dustcollected");
            }
        }
        if (storyLevel is >= 1 and <= 13 || Keys.GetData("Alternative", false))
        {
            Keys.Add("Story", storyLevel);
            PlayerPrefsSerializer.SetInt("pendingstory", storyLevel);
        }
        // Has to follow AddOrbsCurrency, which pays for stars not yet stored; storing them earlier
        // would leave none to pay for.
        levelSave.SaveStars(engine.uid, engine.collectedStars, !hardMode);
        engine.retryCount = 0;
        SetText(scoreMax, maxScore.ToString("n0", Platform.Localization.LocalizationService.Instance.NumberFormat));
        Logger.Log("Score screen: stardust +" + grantedDust.ToString(CultureInfo.InvariantCulture) + ", orbs +"
                   + grantedOrbs.ToString(CultureInfo.InvariantCulture) + "; saving the run");
        // Writes the currency that was added with save: false together with the pending story
        // level, so this must stay after both.
        PlayerPrefsSerializer.Save();
    }

    /// <summary>One orb for every star of this run not stored before for this difficulty (also when none).</summary>
    public void AddOrbsCurrency()
    {
        var engine = Engine!;
        var d = hardMode ? "H" : "N";
        var n = 0;
        // Distinct keeps a star listed twice from paying twice: collected 0, 2, 2 with star 0
        // already stored gives one orb. The H or N suffix lets each difficulty pay for the same
        // star once.
        foreach (var i in engine.collectedStars.Where(i => i is >= 0 and <= 2).Distinct())
            if (!PlayerPrefsSerializer.HasKey("level_" + engine.uid + "_star" + i.ToString(CultureInfo.InvariantCulture) + d)) n++;
        grantedOrbs = n;
        // Written with the rest of the run by the one save at the end of the score.
        Currency?.Add(new CurrencyManager.CurrencyValue(n, CurrencyManager.Currency.Orb), false, true, save: false);
    }

    /// <summary>
    /// The score's share and the caught percentage are added. With the default rules, a score of
    /// 1,000,000 is capped at 900 and 600 of 800 stardust adds 75, which grants 975.
    /// </summary>
    public void GiveStardustFinish(int finalScore)
    {
        var run = scoreObject!;
        var rules = StardustReward.ReadRules(Config);
        grantedDust = StardustReward.Granted(rules, finalScore, run.DustCatchedValue, run.DustTotal);
        Currency?.Add(new CurrencyManager.CurrencyValue(grantedDust, CurrencyManager.Currency.Dust), false, true, save: false);
    }

    public IEnumerator SendPlay()
    {
        var uid = Engine?.uid ?? "";
        // Only levels whose id carries the user prefix are reported; the prefix is cut off below
        // because the server call takes the bare id.
        if (!uid.StartsWith(LevelSaveData.UserPrefix, StringComparison.Ordinal) || Reports == null) yield break;
        yield return Reports.ReportPlay(Keys.GetData("Remote_UID", "0"), uid[LevelSaveData.UserPrefix.Length..], scoreObject?.ScoreValue ?? 0, true,
            new QuvServerCommunication.QuvServerResponse());
    }

    /// <summary>
    /// The rating is stored locally at once and does not wait for the vote, so a failed send still
    /// leaves the track rated on this device.
    /// </summary>
    public void RateTrack(int rating)
    {
        alreadyRated = true;
        var uid = Engine?.uid ?? "";
        if (uid.StartsWith(LevelSaveData.UserPrefix, StringComparison.Ordinal)) _tasks.Add(StartCoroutine(Vote(uid, rating)));
        ratePopup?.SetActive(false);
        levelSave?.SaveRating(rating);
        Logger.Log("Save rating : " + rating);
    }

    private IEnumerator Vote(string uid, int rating)
    {
        if (Reports == null) yield break;
        var response = new QuvServerCommunication.QuvServerResponse();
        // The server receives 1 to 5 whatever was passed in, so 7 is sent as 5.
        yield return Reports.Vote(Keys.GetData("Remote_UID", "0"), uid[LevelSaveData.UserPrefix.Length..], "Fun", Math.Clamp(rating, 1, 5), response);
        Logger.Log(response.error ? "Vote not counted: " + response.text : "Vote sent (" + (response.text?.Length ?? 0) + " characters of reply)");
        // Pays only for a vote the server accepted, and only if the configured value is an int;
        // another type pays nothing. The run's own save is over by now, so this grant does not
        // pass save: false.
        if (!response.error && Config != null && Config.dataConfig.TryGetValue("UGC_USER_REWARD_RATE", out var v) && v is int n)
            Currency?.Add(new CurrencyManager.CurrencyValue(n, CurrencyManager.Currency.Dust), true, true);
    }

    public void DisplayLeaderboard()
    {
        if (leaderboardId.Length == 0) return;
        Logger.Log("Leaderboard: " + leaderboardId);
    }

    /// <summary>
    /// A valid result completes story levels 1 to 12 for the played difficulty; other levels, or an
    /// invalid result, only switch the panels.
    /// </summary>
    public void HandleShowResult(bool valid)
    {
        if (valid && storyLevel is >= 1 and <= 12)
        {
            SaveUtilities.CompleteLevel(storyLevel, !hardMode);
            Keys.Add("Story", storyLevel);
            PlayerPrefsSerializer.SetInt("pendingstory", storyLevel);
        }
        rewardResultCanvas?.SetActive(true);
        foreach (var o in rewardOk) o.SetActive(valid);
        foreach (var o in rewardFail) o.SetActive(!valid);
        firstFailRewardCanvas?.SetActive(false);
    }

    public bool RewardVideoAvailable() => false;

    public void ShareScore() { }

    /// <summary>
    /// A no-fall entry ignores hits altogether. Otherwise the object's name is lowercased for the
    /// lookup and a missing entry means 0 hits, which grants an "avoid" entry and refuses a "hit"
    /// one.
    /// </summary>
    private static void Judge(LevelAchievement.Level entry, RunResults run, GameplayEngine engine)
    {
        bool granted;
        if (entry.noFall) granted = run.TimesFell == 0;
        else
        {
            var hits = engine.hitDictionary.TryGetValue(entry.hitAvoid.ToLowerInvariant(), out var h) ? h : 0;
            granted = entry.avoid ? hits == 0 : hits > 0;
        }
        if (granted) Achieve(entry.achievementName);
    }

    private static void Achieve(string id) => SaveUtilities.CompleteAchievement(id, true);

    /// <summary>
    /// A malformed translation is shown unformatted instead of throwing, which would end
    /// CalculateScore before the stars and the save.
    /// </summary>
    private static string SafeFormat(string format, params object[] args)
    {
        try { return string.Format(CultureInfo.CurrentCulture, format, args); }
        catch (FormatException)
        {
            Logger.LogWarning("Bad record text: " + format);
            return format;
        }
    }

    protected static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>
    /// Keeps clickable buttons and canContinue in step, so neither should be changed alone.
    /// </summary>
    private void SetButtons(bool on)
    {
        foreach (var b in buttons) b.RaycastTarget = on;
        canContinue = on;
    }
}
