using System.Collections;
using System.Globalization;
using System.Numerics;
using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Player;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Core;

// The run's flow: start, pause and countdown, game over, continue, retry, end of level and leaving.
public partial class GameplayEngine
{
    public static readonly Vector3 CameraPlayPosition = new(0f, 4f, -8.5f);

    /// <summary>Pitch and vertical field of view of the play camera: all five lanes stay in view on a portrait screen.</summary>
    public const float CameraPitch = 15f, CameraFieldOfView = 75f;
    public static readonly Vector3 CameraResetPosition = new(-0.21f, 1.97f, -1.55f);

    /// <summary>
    /// The close-up the camera zooms to (its x follows the rider's lane), found from the play camera: 6.4 units
    /// nearer and 2 lower with the same pitch and field of view, the riders stand whole in the lower middle.
    /// </summary>
    public static readonly Vector3 CameraCloseUp = CameraPlayPosition + new Vector3(0f, -2f, 6.4f);

    /// <summary>
    /// At game over the close-up rises a little, so the riders stand whole in the lowest third of the screen,
    /// below the game-over panel.
    /// </summary>
    public static readonly Vector3 GameOverCameraOffset = new(0f, 0.5f, 0f);

    /// <summary>The game-over popup shows a continue at this price.</summary>
    public int continuePrice => costGameOver;
    /// <summary>Scenes the flow left to, for the record (tests and the log).</summary>
    public string leavingTo = "";
    private Func<bool>? _backHandler;

    public void FadeComplete() => fadeComplete = true;
    private bool _started;

    protected LoadSceneHelper Hand => LoadSceneHelper.Instance;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        StartCoroutine(StartUp());
    }

    /// <summary>The start task: reads the hand-over, sets lives, waits for the level and its music, then plays.</summary>
    public IEnumerator StartUp()
    {
        hitDictionary = new Dictionary<string, int>(StringComparer.Ordinal);
        score = new Score(scoreParams.tapThresholds, scoreParams.holdThresholds);
        score.millionBased = Hand.KeyExists(HandOverKeys.JapStoryLevel);
        achievementsToDo = new List<string>();
        Logger.Log($"{Time.TimeSinceLevelLoad:0.000}: Start");
        DisableBlur();
        // The companion reacts to the level from its start.
        if (Animators.IlmeYellAnimations.Instance is { } companion) companion.status = true;

        uid = Hand.GetData(HandOverKeys.Uid, "") ?? "";
        Hand.Remove(HandOverKeys.Uid);
        Hand.Remove(HandOverKeys.Score);
        GameUtilities.seqLoaded = false;
        musicOffset = ReadFloat(HandOverKeys.MusicOffset, musicOffset);
        difficulty = ReadDifficulty();

        ReadLives();
        levelNumberText = Hand.GetData(HandOverKeys.FadeText, "") ?? "";
        levelNameText = Hand.GetData(HandOverKeys.TrackAuthor, "") ?? "";
        Hand.Remove(HandOverKeys.TrackAuthor);
        // A community or creator track's loading subtitle is the "building the level" notice, not a name to keep.
        bool userTrack = difficulty is GameDifficulty.UserNormal or GameDifficulty.UserHard || ReadBool(HandOverKeys.Editor);
        if (levelNameText.Length == 0 && !userTrack) levelNameText = Hand.GetData(HandOverKeys.FadeSubText, "") ?? "";
        if (Hand.KeyExists(HandOverKeys.FeaturedTitle) && Hand.KeyExists(HandOverKeys.FeaturedArtist))
        {
            levelNameText = Hand.GetData(HandOverKeys.FeaturedArtist, "") ?? "";
            levelNumberText = Hand.GetData(HandOverKeys.FeaturedTitle, "") ?? "";
        }
        specialRitual = ReadInt(HandOverKeys.SpecialRitual, 0);
        if (GameUtilities.playerCharacter == "vetto") specialRitual = 2;
        Hand.Remove(HandOverKeys.SpecialRitual);
        alternative = ReadBool(HandOverKeys.Alternative);
        socialLevel = difficulty == GameDifficulty.UserNormal;
        retryCount = 0;
        cheat = false;
        isFalling = false;

        Time.TimeScale = 1f;
        GameUtilities.trackLoaded = false;
        GameUtilities.engine = this;
        score.callbackScoreUpdate = BumpText;
        score.callbackComboChange = ComboUpdate;
        Life = DifficultyLife;
        menuUI?.SetActive(false);
        gameOver?.SetActive(false);
        var music = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        music.Enabled = true;
        GameUtilities.audioObject = music;
        collectedStars = new List<int>();
        // The second adventure's pursuer follows the lives left.
        if (Hand.KeyExists(HandOverKeys.JapStoryLevel) && drGrell == null) drGrell = LevelCast.Pursuer(GameUtilities.roadContainer);
        levelName = Hand.GetData("levelname", "07-Technology") ?? "";
        levelShort = Hand.GetData("levelshort", "TECH") ?? "";
        yield return null;

        while (!GameUtilities.seqLoaded) yield return null;
        progressScript?.Init(difficulty);
        playerTracker?.Init(difficulty == GameDifficulty.Hard, LevelSave());

        yield return BuildKits();
        kitIndex = 0;
        kitsLoaded = true;
        yield return new WaitForEndOfFrame();

        // Every texture the kits will show is drawn once behind the fade, so none stalls a frame mid-play.
        if (displayKit != null && displayKit.GameObject.ActiveInHierarchy)
        {
            foreach (var k in kits)
            {
                Visuals.KitLooks.Fill(k);
                displayKit.QueueKit(k);
            }
            yield return displayKit.WaitForFinish();
            displayKit.Stop();
        }

        while (!GameUtilities.trackLoaded) yield return null;
        PrefetchNextLevel();
        ApplyKit(0, firstKitLength);
        if (kitDisplay != null)
        {
            yield return kitDisplay.WaitForFinish();
            kitDisplay.Stop();
        }
        if (ScreenFade.Instance is { } fade) yield return fade.WaitContinue();

        waitingContinue = false;
        fromEditor = ReadBool(HandOverKeys.Editor);
        editButton?.SetActive(fromEditor);
        Hand.Remove(HandOverKeys.Editor);
        if (fromEditor || ReadBool(HandOverKeys.CanShare))
        {
            SetPrice(retryRitual, 0);
            SetPrice(retryPause, 0);
        }
        fadeComplete = false;
        if (ScreenFade.Instance is { } fadeOut) fadeOut.FadeOut(1f, FadeComplete);
        else fadeComplete = true;

        float begin = SpawnSystem.Instance?.musicBegin ?? 0f;
        music.Time = MusicStartTime(musicOffset, begin);
        Quvarel.Core.Sound.MenuSounds.Instance?.MainMusicStop(3f);
        isInCountdown = false;
        ScreenFade.Instance?.SetText("", "", "", "");
        StartCoroutine(DezoomCamera(0.5f, 0.5f, 1f));
        GameUtilities.characterAnimator?.StartAnimation();
        PlaySound("LevelStart");
        music.Play();
        StartCoroutine(UnPause(false));
        if (difficulty != GameDifficulty.Relax) StartCoroutine(OutOfBoundsCheck());
        BorderLStatus = true;
        BorderRStatus = true;
        RegisterBackKey();
        StartCoroutine(PurchaseSong());
        ChargeStartPrice();
        SendEventToAnalytics("beginning", new Dictionary<string, string> { ["Hard"] = HardFlag });
    }

    /// <summary>Raised when the level's start price has been charged (the price, whether it could be paid).</summary>
    public event Action<CurrencyManager.CurrencyValue, bool>? StartPriceCharged;

    /// <summary>
    /// The price the previous screen handed over is charged once, now that the level really plays; a level that
    /// fails to load never gets here, so it costs nothing.
    /// </summary>
    private void ChargeStartPrice()
    {
        if (!Hand.KeyExists(HandOverKeys.RemoveCurrency)) return;
        var raw = Hand.Data[HandOverKeys.RemoveCurrency];
        Hand.Remove(HandOverKeys.RemoveCurrency);
        if (raw is not CurrencyManager.CurrencyValue price)
        {
            Logger.LogWarning("RemoveCurrency holds no price: " + raw);
            return;
        }
        var currencies = GlobalScript.Instance?.currency;
        bool paid = currencies != null && currencies.Buy(price, true);
        if (currencies != null) currencies.refreshNote = true;
        StartPriceCharged?.Invoke(price, paid);
    }

    /// <summary>A community track bought with soft currency on its first play; the purchase is recorded.</summary>
    public IEnumerator PurchaseSong()
    {
        canPurchase = false;
        if (!Hand.KeyExists(HandOverKeys.UserTrackCost)) yield break;
        var raw = Hand.Data[HandOverKeys.UserTrackCost];
        Hand.Remove(HandOverKeys.UserTrackCost);
        var currencies = GlobalScript.Instance?.currency;
        if (raw is not CurrencyManager.CurrencyValue price || currencies == null) yield break;
        yield return currencies.Buy(price, ok => canPurchase = ok, true);
        if (!canPurchase) yield break;
        var remote = Hand.GetData("Remote_UID", "0") ?? "0";
        var trackId = uid.Length > 5 ? uid.Substring(5) : uid;
        if (remote != "0")
        {
            // The reply is not examined: the track is already being played.
            yield return Quvarel.Community.QuvServerCommunication.Instance.SetPurchasedTrack(remote, trackId, new Quvarel.Community.QuvServerCommunication.QuvServerResponse());
            yield break;
        }
        RecordLocalPurchase(trackId);
    }

    public bool canPurchase;

    public const string PurchasedMusicFile = "purchasedMusic";

    /// <summary>Appends a track id to the local purchase record ("id1,id2,...").</summary>
    public static void RecordLocalPurchase(string trackId)
    {
        if (trackId.Length == 0 || trackId.Contains(',')) return;
        var path = Path.Combine(Quvarel.Platform.Storage.AppPaths.DataPath, PurchasedMusicFile);
        try
        {
            var old = File.Exists(path) && Quvarel.Platform.Storage.SafeFile.TryReadAllText(path, Quvarel.Platform.Storage.SafeFile.SmallFileLimit, out var kept, out _) ? kept : "";
            Quvarel.Platform.Storage.AtomicFile.WriteAllText(path, old.Length == 0 ? trackId : old + "," + trackId);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Purchase could not be recorded");
            Logger.LogException(e);
        }
    }

    private static void SetPrice(CurrencyButton? button, int amount)
    {
        if (button == null) return;
        button.cost = button.cost with { value = amount };
        button.RefreshDisplay();
    }

    /// <summary>Where the music starts: the test-play offset when later than the level's BEGIN, else BEGIN.</summary>
    public static float MusicStartTime(float musicOffset, float musicBegin) =>
        musicOffset != 0f ? Math.Max(musicOffset, musicBegin) : musicBegin;

    /// <summary>The level's saved record (story flag and number from the hand-over).</summary>
    private LevelSaveData? LevelSave()
    {
        try { return SaveUtilities.GetSaveData(uid, ReadBool(HandOverKeys.Brenk), ReadInt(HandOverKeys.StoryLevel, 0)); }
        catch (Exception e)
        {
            Logger.LogException(e);
            return null;
        }
    }

    private void ReadLives()
    {
        var config = GlobalScript.Instance?.configManager;
        string normalKey, hardKey;
        if (Hand.KeyExists(HandOverKeys.JapStoryLevel)) (normalKey, hardKey) = ("STAMINA_NORMAL", "STAMINA_HARD");
        else if (difficulty is GameDifficulty.Relax or GameDifficulty.UserNormal or GameDifficulty.UserHard) (normalKey, hardKey) = ("STAMINA_UGC", "STAMINA_UGC");
        else (normalKey, hardKey) = ("STAMINA_VETTO_NORMAL", "STAMINA_VETTO_HARD");
        if (config != null && config.HasKey("CONTINUE_TYPE") && continueButton != null)
        {
            try { continueButton.cost = continueButton.cost with { type = ConfigManager.Parse(config.GetString("CONTINUE_TYPE", "")) }; }
            catch (FormatException e) { Logger.LogWarning("CONTINUE_TYPE: " + e.Message); }
        }
        normalLives = config != null && config.HasKey(normalKey) ? config.GetInt(normalKey, 10) : 10;
        hardLives = config != null && config.HasKey(hardKey) ? config.GetInt(hardKey, 3) : 3;
        // A configuration that gives no lives would end every level at once.
        if (normalLives <= 0) normalLives = 10;
        if (hardLives <= 0) hardLives = 3;
        difficultyLife = difficulty is GameDifficulty.Hard or GameDifficulty.UserHard ? hardLives : normalLives;
    }

    /// <summary>
    /// Builds the level's kits from their bundles through the catalogue; a kit whose bundle cannot be had (no
    /// content, a failed download, a refused hash) plays with the built-in stand-in of its number. The bundles are
    /// released once every kit is built; the kits keep their pictures.
    /// </summary>
    private IEnumerator BuildKits()
    {
        var numbers = SpawnSystem.Instance?.kitsList ?? new List<int>();
        if (numbers.Count == 0) numbers = new List<int> { 1 };
        if (ContentSettings.KitOverride is int forced) numbers = numbers.Select(_ => forced).ToList();
        var bundles = AssetBundleManager.Instance;
        if (bundles == null)
        {
            kits = numbers.Select(BuiltInKits.Make).ToArray();
        foreach (var kit in kits)
        {
            Logger.Log("Loading Kit " + kit.kitNumber);
            kitDisplay?.QueueKit(kit);
        }
            yield break;
        }
        var catalogue = ListKitBundle.Instance;
        var built = new Kit[numbers.Count];
        var rows = new List<ListKitBundle.KitBundleInfo>();
        for (var i = 0; i < numbers.Count; i++)
        {
            var row = catalogue.Row(numbers[i]);
            if (row == null)
            {
                built[i] = BuiltInKits.Make(numbers[i]);
                continue;
            }
            var kit = new Kit();
            yield return bundles.LoadKit(row.bundleName, row.internalPath, kit, true);
            rows.Add(row);
            if (kit.asset == null)
            {
                built[i] = BuiltInKits.Make(numbers[i]);
                continue;
            }
            kit.Load();
            kit.kitNumber = numbers[i];
            // Elements that the kit leaves out come from the stand-in, so every obstacle event finds one.
            var stand = BuiltInKits.Make(numbers[i]);
            if (kit.ObstaclesFrontSmall.Length == 0) kit.ObstaclesFrontSmall = stand.ObstaclesFrontSmall;
            if (kit.ObstaclesFrontMedium.Length == 0) kit.ObstaclesFrontMedium = stand.ObstaclesFrontMedium;
            if (kit.ObstaclesFrontLarge.Length == 0) kit.ObstaclesFrontLarge = stand.ObstaclesFrontLarge;
            if (kit.ObstaclesBackSmall.Length == 0) kit.ObstaclesBackSmall = stand.ObstaclesBackSmall;
            if (kit.ObstaclesBackMedium.Length == 0) kit.ObstaclesBackMedium = stand.ObstaclesBackMedium;
            if (kit.ObstaclesMoving.Length == 0) kit.ObstaclesMoving = stand.ObstaclesMoving;
            built[i] = kit;
        }
        foreach (var row in rows) yield return bundles.UnloadBundle(row.bundleName);
        kits = built;
    }

    private GameDifficulty ReadDifficulty()
    {
        object? raw = Hand.KeyExists(HandOverKeys.Difficulty) ? Hand.Data[HandOverKeys.Difficulty] : null;
        int value = raw switch
        {
            GameDifficulty d => (int)d,
            int i => i,
            long l => (int)l,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
            _ => 0,
        };
        if (!Enum.IsDefined(typeof(GameDifficulty), value))
        {
            Logger.LogWarning("Unknown difficulty " + value + ", playing Normal");
            value = 0;
        }
        return (GameDifficulty)value;
    }

    private float ReadFloat(string key, float fallback)
    {
        if (!Hand.KeyExists(key)) return fallback;
        return Hand.Data[key] switch
        {
            float f when float.IsFinite(f) => f,
            double d when double.IsFinite(d) => (float)d,
            int i => i,
            string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && float.IsFinite(p) => p,
            _ => fallback,
        };
    }

    private int ReadInt(string key, int fallback)
    {
        if (!Hand.KeyExists(key)) return fallback;
        return Hand.Data[key] switch
        {
            int i => i,
            long l => (int)l,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
            _ => fallback,
        };
    }

    private bool ReadBool(string key)
    {
        if (!Hand.KeyExists(key)) return false;
        return Hand.Data[key] switch
        {
            bool b => b,
            int i => i == 1,
            string s => s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1",
            _ => false,
        };
    }

    private string HardFlag => difficulty == GameDifficulty.Hard ? "1" : "0";

    private void RegisterBackKey()
    {
        var back = GlobalScript.Instance?.backButton;
        if (back == null || _backHandler != null) return;
        _backHandler = ForcePause;
        back.Add(_backHandler);
    }

    // ---- Pause ----

    public void PauseButton()
    {
        if (!Enabled || isInRitual || inGameOver) return;
        if (Paused)
        {
            StartCoroutine(BlurScreen(false, 0.1f));
            StartCoroutine(UnPause(true));
            return;
        }
        if (Time.UnscaledTime - lastPause < pausePreventionTime) return;
        StartCoroutine(BlurScreen(true, 0.25f));
        Pause();
    }

    public void Pause()
    {
        menuUI?.SetActive(true);
        Time.TimeScale = 0f;
        GameUtilities.audioObject?.Pause();
        Paused = true;
    }

    /// <summary>The back key: pauses a playing level and, on the pause menu, resumes it.</summary>
    public bool ForcePause()
    {
        if (!Paused) PauseButton();
        else if (!isInCountdown && menuUI is { ActiveSelf: true }) PauseButton();
        return true;
    }

    /// <summary>The pause menu's way out: back to the screen the level was opened from.</summary>
    public void LeaveLevel()
    {
        if (isInRitual) return;
        if (fromEditor)
        {
            // A test play is left back into the creator, at the place the player had reached.
            Paused = false;
            menuUI?.SetActive(false);
            Edit();
            return;
        }
        score.UpdateStarsStats();
        Hand.Remove(HandOverKeys.CanShare);
        Hand.Remove(HandOverKeys.MusicOffset);
        Hand.Remove(HandOverKeys.Title);
        GameUtilities.stopped = false;
        if (PlayerMove.Instance is { } move) move.LockMovement = false;
        GameUtilities.audioObject?.Stop();
        Paused = false;
        menuUI?.SetActive(false);
        Leave(Hand.GetData(HandOverKeys.CancelScene, SceneNames.Menus) ?? SceneNames.Menus);
    }

    /// <summary>How far the pause blur and its dim are in, 0..1, driven by BlurScreen in unscaled time.</summary>
    public float pauseShade;

    public IEnumerator BlurScreen(bool fadeIn, float duration)
    {
        if (fadeIn && blurScript != null) blurScript.Enabled = true;
        float from = pauseShade, to = fadeIn ? 1f : 0f, t = 0f;
        while (t < duration)
        {
            t += Time.UnscaledDeltaTime;
            float k = duration <= 0f ? 1f : Math.Min(1f, t / duration);
            SetBlur(from + (to - from) * k);
            yield return null;
        }
        SetBlur(to);
        if (!fadeIn) DisableBlur();
    }

    private void SetBlur(float amount)
    {
        pauseShade = amount;
        if (blurScript != null) blurScript.Amount = amount;
    }

    /// <summary>The level shows sharp and at full brightness: no blur, no dim (the start and every retry).</summary>
    private void DisableBlur()
    {
        SetBlur(0f);
        if (blurScript != null) blurScript.Enabled = false;
    }

    public IEnumerator UnPause(bool countDown)
    {
        menuUI?.SetActive(false);
        if (countDown)
        {
            isInCountdown = true;
            StartCoroutine(Countdown(true));
            while (isInCountdown) yield return null;
        }
        Time.TimeScale = 1f;
        GameUtilities.audioObject?.UnPause();
        Paused = false;
        yield return null;
    }

    public IEnumerator Countdown(bool anim)
    {
        isInCountdown = true;
        countdownTimer?.SetActive(true);
        countdownFill = 1f;
        float elapsed = 0f;
        while (elapsed < countdownDuration)
        {
            countdownFill = 1f - elapsed / countdownDuration;
            if (countdownImage != null) countdownImage.FillAmount = countdownFill;
            countdownNumber = (int)(2f * (countdownDuration - elapsed)) + 1;
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        countdownTimer?.SetActive(false);
        countdownNumber = 0;
        lastPause = (float)Time.UnscaledTime;
        isInCountdown = false;
    }

    // A window can report focus it never lost (a desktop without a window manager hands focus around as the
    // pointer moves; focus lost on an earlier screen comes back during the level). Only a loss pauses, and a return
    // only when this level saw the loss and could not pause for it then (still loading, counting down).
    private bool _lossUnanswered, _systemPauseUnanswered;

    protected override void OnApplicationFocus(bool focused) => Answer(!focused, ref _lossUnanswered);
    protected override void OnApplicationPause(bool paused) => Answer(paused, ref _systemPauseUnanswered);

    private void Answer(bool away, ref bool unanswered)
    {
        if (away)
        {
            FocusGuard();
            unanswered = !Paused;
        }
        else if (unanswered)
        {
            unanswered = false;
            FocusGuard();
        }
    }

    private void FocusGuard()
    {
        if (isInRitual || Paused || waitingContinue) return;
        lastPause = 0f;
        PauseButton();
    }

    // ---- Game over, continue, retry ----

    public void GameOver()
    {
        if (inGameOver) return;
        SendGameOverEvent();
        inGameOver = true;
        LevelResult.GameOvers++;
        StartCoroutine(GameOverRewind());
        if (!isFalling) GameUtilities.characterAnimator?.GameOver();
        if (drGrell != null)
        {
            if (Hand.KeyExists(HandOverKeys.JapStoryLevel)) SaveUtilities.CompleteAchievement("ACHIEVEMENT_JAPAN_23", true);
            drGrell.Catch();
        }
    }

    public IEnumerator GameOverRewind()
    {
        costGameOver = ContinueCost();
        if (ReadBool(HandOverKeys.CanShare))
        {
            costGameOver = 0;
            SetPrice(retryButton, 0);
        }
        SetPrice(continueButton, costGameOver);
        DestroyStars();
        SpawnSystem.Instance?.HideTutorials();
        starsMissed = 0;
        gameOverFade = false;
        stopGameOverPitch = false;
        StartCoroutine(ZoomCamera(0.5f, 0f, 1f, GameOverCameraOffset));
        var music = GameUtilities.audioObject;
        music?.UnPause();
        gameOver?.SetActive(true);
        float t = 0f;
        while (t < 0.5f && !stopGameOverPitch)
        {
            t += Time.UnscaledDeltaTime;
            if (music != null) music.Pitch = Math.Max(0.01f, 1f - 2f * t);
            Time.TimeScale = Math.Clamp(1f - 2f * t, 0f, 1f);
            yield return null;
        }
        if (stopGameOverPitch) Time.TimeScale = 1f;
        else
        {
            Time.TimeScale = 0f;
            music?.Pause();
            // The music went on through the slow-down and brought more stars and cues; stopped, they would stand
            // frozen behind the panel.
            DestroyStars();
            SpawnSystem.Instance?.HideTutorials();
        }
        if (music != null) music.Pitch = 1f;
    }

    private int ContinueCost()
    {
        var config = GlobalScript.Instance?.configManager;
        int cost = config?.GetInt("CONTINUE_COST_1", 1) ?? 1;
        if (config == null) return cost;
        var spawn = SpawnSystem.Instance;
        float span = spawn == null ? 0f : spawn.musicEnd - spawn.musicBegin;
        float progress = span <= 0f ? 0f : (Clock - spawn!.musicBegin) / span * 100f;
        // Thresholds are decimal percentages ("50", "62.5"); a value that is not a number counts as absent.
        float threshold2 = config.GetFloat("CONTINUE_PERCENT_PROGRESS_2", float.NaN);
        float threshold3 = config.GetFloat("CONTINUE_PERCENT_PROGRESS_3", float.NaN);
        if (config.HasKey("CONTINUE_COST_2") && !float.IsNaN(threshold2) && progress > threshold2)
            cost = config.GetInt("CONTINUE_COST_2", cost);
        if (config.HasKey("CONTINUE_COST_3") && !float.IsNaN(threshold3) && progress > threshold3)
            cost = config.GetInt("CONTINUE_COST_3", cost);
        return Math.Max(0, cost);
    }

    public void GameOverContinue()
    {
        if (costGameOver > 0) SendEventToAnalytics("paytocontinue", new Dictionary<string, string> { ["Hard"] = HardFlag, ["GameOverTime"] = ClockText });
        inGameOver = false;
        GameUtilities.playerObject?.SetActive(true);
        if (GameUtilities.mainCamera is { } cam) cam.Transform.Position = cam.Transform.Position with { X = 0f };
        StartCoroutine(DezoomCamera(1f, 0f, 1f));
        stopGameOverPitch = true;
        isFalling = false;
        StartCoroutine(UnPause(true));
        gameOver?.SetActive(false);
        score.GameOverContinueScore();
        Life = DifficultyLife;
        StartInvulnerability(3.5f);
        StartCoroutine(BlinkCharacter(invulnerabilityTime + 3.5f, false, false));
        if (GameUtilities.playerObject is { } player) player.Transform.Position = new Vector3(GameUtilities.GetLaneCoord(defaultLane), 0f, 0f);
        if (PlayerMove.Instance is { } move)
        {
            move.ResetMotion();
            move.LockMovement = false;
        }
        GameUtilities.characterAnimator?.Reset();
        drGrell?.Reset();
    }

    public void GameOverReset()
    {
        GameUtilities.playerObject?.SetActive(true);
        gameOver?.SetActive(false);
        Reset();
    }

    public void GameOverSkip()
    {
        gameOver?.SetActive(false);
        skippedAfterGameOver = true;
        LaunchScoreTransition();
    }

    /// <summary>The score screen came from a skip after a game over, not from the level's end.</summary>
    public bool skippedAfterGameOver;

    private void RecordResult()
    {
        if (skippedAfterGameOver) return;
        var progress = DifficultyLife > 0f ? Life / DifficultyLife : 0f;
        if (!score.millionBased && progressScript != null) progress = progressScript.FinalProgress();
        int Grade(ScoreGrade g) => score.scoreGrades[(int)g];
        LevelResult.Last = new LevelResult(score.ScoreValue, ScoreScreen.RankLetter.For(score.millionBased, score.ScoreValue, progress),
            Grade(ScoreGrade.Perfect), Grade(ScoreGrade.Great), Grade(ScoreGrade.Good), Grade(ScoreGrade.Miss), (int)MathF.Ceiling(Life));
    }

    public void Reset()
    {
        StopAllCoroutines();
        StartCoroutine(ResetCoroutine());
    }

    /// <summary>Raised when a retry has put the level back to its start (the visuals restore the road).</summary>
    public event Action? LevelReset;

    public IEnumerator ResetCoroutine()
    {
        ToggleShake(false);
        if (gameOverFade && ScreenFade.Instance is { } fade)
        {
            fadeComplete = false;
            fade.FadeIn(0.5f, "", FadeComplete);
            float waited = 0f;
            while (!fadeComplete && waited < 5f)
            {
                waited += Time.UnscaledDeltaTime;
                yield return null;
            }
        }
        GameUtilities.roadContainer?.GameObject.SetActive(true);
        // A retry from the pause menu stopped the blur's fade-out with the other tasks: the new run starts clear.
        DisableBlur();
        gameOverFade = true;
        GameUtilities.stopped = false;
        if (PlayerMove.Instance is { } move)
        {
            move.LockMovement = false;
            move.Freeze();
        }
        Hand.Remove(HandOverKeys.Title);
        flashController?.Reset();
        checkedAd = false;
        var music = GameUtilities.audioObject;
        music?.Stop();
        nextKitQueue.Clear();
        nextKit = null;
        ritual?.SetActive(false);
        ritualCamera?.SetActive(false);
        PlayShake("Empty");
        DestroyAllElements();
        if (GameUtilities.mainCamera is { } cam) cam.Transform.Position = CameraResetPosition;
        float begin = SpawnSystem.Instance?.musicBegin ?? 0f;
        if (music != null) music.Time = Math.Max(begin, musicOffset);
        ScoreDisplay.Instance?.ResetValues();
        playerTracker?.Reset(difficulty == GameDifficulty.Hard, LevelSave());
        kitIndex = 0;
        firstKit = true;
        ApplyKit(0, firstKitLength);
        if (music != null) music.Pitch = 1f;
        ResetVariables();
        yield return null;

        SpawnSystem.Instance?.Reset();
        SpawnSystem.Instance?.StartSpawnCoroutine();
        if (PlayerMove.Instance is { } again)
        {
            // Back in the middle lane with no lane still to reach (a key's lane goal would pull it back aside) and
            // no speed left from steering while the panel was up.
            again.ResetMotion();
            again.SetPosition(0.5f);
            again.Unfreeze();
            again.Enabled = true;
        }
        StartCoroutine(DezoomCamera(0.5f, 0.5f, 1f));
        ScreenFade.Instance?.FadeOut(1f, FadeComplete);
        isInCountdown = false;
        GameUtilities.characterAnimator?.StartAnimation();
        PlaySound("LevelStart");
        if (difficulty != GameDifficulty.Relax) StartCoroutine(OutOfBoundsCheck());
        music?.Play();
        StartCoroutine(UnPause(false));
        if (GameUtilities.playerObject is { } player)
        {
            player.SetActive(true);
            player.Transform.Position = new Vector3(GameUtilities.GetLaneCoord(defaultLane), 0f, 0f);
        }
        LevelReset?.Invoke();
    }

    public void ResetVariables()
    {
        skippedAfterGameOver = false;
        if (Animators.IlmeYellAnimations.Instance is { } companion)
        {
            companion.status = true;
            companion.Reset();
        }
        collectedStars.Clear();
        kitTransition = false;
        KitPrep = 0;
        BorderLStatus = true;
        BorderRStatus = true;
        isInRitual = false;
        GameUtilities.characterAnimator?.Reset();
        jumpHit = false;
        isJumping = false;
        isCrouching = false;
        dustCount = 0;
        lastDust = 0f;
        lastHit = -5f;
        invulnerable = false;
        inGameOver = false;
        progressScript?.Init(difficulty);
        Life = DifficultyLife;
        score.ResetScore();
        hitDictionary.Clear();
        isFalling = false;
        hideGrell = false;
        retryCount++;
        drGrell?.Reset();
        GameUtilities.loopCount = 0;
        starsMissed = 0;
        stardustWarningTime = 0f;
        lastScore = -1;
        lastCombo = -1;
        comboText = "";
    }

    public void DestroyAllElements()
    {
        DestroyChildren(GameUtilities.fixedObstacleContainer);
        DestroyChildren(GameUtilities.movingObstacleContainer);
        DestroyChildren(GameUtilities.starsContainer);
        DestroyChildren(SpawnSystem.Instance?.warningContainer);
        DestroyChildren(SpawnSystem.Instance?.linkContainer);
    }

    private static void DestroyStars()
    {
        DestroyChildren(GameUtilities.starsContainer);
        DestroyChildren(SpawnSystem.Instance?.linkContainer);
    }

    /// <summary>Gives every live object of a container back to the pool, so a retry reuses them.</summary>
    private static void DestroyChildren(Transform? parent)
    {
        if (parent == null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
            RoadPool.Release(parent.GetChild(i).GameObject);
    }

    // ---- End of level and leaving ----

    /// <summary>Raised when the score screen should come up (the ritual object is shown at the same moment).</summary>
    public event Action? RitualShown;

    public void LaunchScoreTransition()
    {
        if (isInRitual) return;
        RecordResult();
        GameUtilities.characterAnimator?.EndLevel();
        StartCoroutine(FadeMusic(4f));
        isInRitual = true;
        StartCoroutine(ZoomCamera(0.8f, 0f, 1f, Vector3.Zero));
        StartCoroutine(ScoreTransition());
        menuUI?.SetActive(false);
        Time.TimeScale = 1f;
        CompleteAchievements();
    }

    private IEnumerator FadeMusic(float duration)
    {
        var music = GameUtilities.audioObject;
        if (music == null) yield break;
        float start = music.Volume, t = 0f;
        while (t < duration && music != null)
        {
            t += Time.UnscaledDeltaTime;
            music.Volume = start * Math.Max(0f, 1f - t / duration);
            yield return null;
        }
        if (music == null) yield break;
        music.Stop();
        music.Volume = start;
    }

    public IEnumerator ScoreTransition()
    {
        fadeComplete = false;
        yield return new WaitForSeconds(ritualFadeWait);
        // Each step waits for the screen fade to report it is done, not for the time it should take: the ritual
        // comes up under a fully black screen, and the road goes only once the ritual is uncovered.
        var fade = ScreenFade.Instance;
        fadeComplete = false;
        fade?.FadeIn(ritualFadeTime, "", FadeComplete);
        yield return UntilFaded(ritualFadeTime, fade != null);
        PlayShake("Empty");
        foreach (var flare in flares) flare?.SetActive(false);
        ritualCamera?.SetActive(true);
        ritual?.SetActive(true);
        RitualShown?.Invoke();
        fadeComplete = false;
        fade = ScreenFade.Instance;
        fade?.FadeOut(ritualFadeTime * 2f, FadeComplete);
        yield return UntilFaded(ritualFadeTime * 2f, fade != null);
        GameUtilities.stopped = true;
        Time.TimeScale = 0f;
        DestroyAllElements();
        GameUtilities.roadContainer?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Until the running fade calls back; with no fade, for the time it would have taken. A fade that never reports
    /// (its overlay went away) holds the transition a little past its length at most.
    /// </summary>
    private IEnumerator UntilFaded(float duration, bool fading)
    {
        float waited = 0f, limit = fading ? duration * 3f + 1f : duration;
        while (!(fading && fadeComplete) && waited < limit)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
    }

    private void CompleteAchievements()
    {
        foreach (var id in achievementsToDo)
        {
            try { SaveUtilities.CompleteAchievement(id, true); }
            catch (Exception e) { Logger.LogException(e); }
        }
        achievementsToDo.Clear();
    }

    /// <summary>Leaves the level for the scene it came from.</summary>
    public void MainMenu()
    {
        score.UpdateStarsStats();
        CompleteAchievements();
        Hand.Remove(HandOverKeys.CanShare);
        Hand.Remove(HandOverKeys.MusicOffset);
        Hand.Remove(HandOverKeys.Title);
        GameUtilities.stopped = false;
        if (PlayerMove.Instance is { } move) move.LockMovement = false;
        GameUtilities.audioObject?.Stop();
        Leave(NextScene());
    }

    public string NextScene()
    {
        if (ReadBool(HandOverKeys.Brenk)) return SceneNames.VettoAdventure;
        if (Hand.KeyExists(HandOverKeys.JapStoryLevel)) return SceneNames.JapanAdventure;
        if (Hand.KeyExists(HandOverKeys.FeaturedMenu)) return "FeaturedArtists";
        if (fromEditor) return "CreatorV2";
        return "CreatorMenus";
    }

    public void MainMenuSpecial()
    {
        CompleteAchievements();
        Hand.Remove(HandOverKeys.CanShare);
        Hand.Remove(HandOverKeys.MusicOffset);
        Hand.Remove(HandOverKeys.Title);
        GameUtilities.stopped = false;
        if (PlayerMove.Instance is { } move) move.LockMovement = false;
        GameUtilities.audioObject?.Stop();
        Leave(Hand.KeyExists(HandOverKeys.JapStoryLevel) ? SceneNames.JapanFinale : "Ending_Cutscene");
        Hand.Remove(HandOverKeys.Brenk);
        Hand.Remove(HandOverKeys.JapStoryLevel);
    }

    public void Edit()
    {
        Hand.Remove(HandOverKeys.MusicOffset);
        GameUtilities.stopped = false;
        if (PlayerMove.Instance is { } move) move.LockMovement = false;
        Hand.Add(HandOverKeys.EditOffset, Clock);
        GameUtilities.audioObject?.Stop();
        Leave("CreatorV2");
        if (SpawnSystem.Instance is { } spawn) spawn.end = true;
    }

    private void Leave(string scene)
    {
        if (!SceneManager.IsRegistered(scene))
        {
            // Screens not built yet must not strand the player on the score screen.
            Logger.LogWarning("Scene " + scene + " is not available; going back to the menus");
            scene = SceneNames.Menus;
        }
        leavingTo = scene;
        Time.TimeScale = 1f;
        if (ScreenFade.Instance is { } fade) fade.FadeIn(0.5f, scene, EmptyAll);
        else
        {
            EmptyAll();
            if (SceneManager.IsRegistered(scene)) SceneManager.LoadScene(scene);
            else Logger.LogWarning("Scene " + scene + " is not available");
        }
    }

    public void EmptyAll()
    {
        kits = Array.Empty<Kit>();
        DestroyChildren(GameUtilities.fixedObstacleContainer);
        DestroyChildren(GameUtilities.movingObstacleContainer);
        SpawnSystem.Instance = null;
        GameUtilities.ClearAll();
    }

    public void PrefetchNextLevel()
    {
        if (AssetBundleManager.Instance == null) return;
        if (!Hand.KeyExists(HandOverKeys.Brenk) && !Hand.KeyExists(HandOverKeys.JapStoryLevel)) return;
        var japan = Hand.KeyExists(HandOverKeys.JapStoryLevel);
        var number = ReadInt(japan ? HandOverKeys.JapStoryLevel : HandOverKeys.StoryLevel, 0);
        var prefix = japan ? "japan" : "vetto";
        AssetBundleManager.Instance.PrefetchRow(prefix + number.ToString("00", CultureInfo.InvariantCulture));
        AssetBundleManager.Instance.PrefetchRow(prefix + (number + 1).ToString("00", CultureInfo.InvariantCulture));
    }

    // ---- Kits ----

    public void LoadKit(int kit)
    {
        if (kit < 0 || kit >= kits.Length) kit = 0;
        kitIndex = kit;
        nextKitQueue.Enqueue(kit);
        KitPrep++;
    }

    /// <summary>Raised when a kit transition starts: the kit and its duration in seconds (the visuals cross-fade).</summary>
    public event Action<Kit, float>? KitApplied;

    /// <summary>The duration given to the last <see cref="ApplyKit"/>: the length of its kit's section (s).</summary>
    public float kitSectionDuration { get; private set; }

    public void ApplyKit(long time, float duration)
    {
        if (kits.Length == 0) return;
        int index = nextKitQueue.Count > 0 ? nextKitQueue.Dequeue() : kitIndex;
        if (KitPrep > 0) KitPrep--;
        if (index < 0 || index >= kits.Length) index = 0;
        nextKit = kits[index];
        kitSectionDuration = duration;
        CrossfadeTextureDuration = socialLevel ? 3f : nextKit.transitionDuration;
        if (!firstKit) animationIndex = !animationIndex;
        KitApplied?.Invoke(nextKit, firstKit ? 0f : CrossfadeTextureDuration);
        // Road objects spawned in the look-ahead before this kit wait for this word to fade in (the later ones)
        // or out (the earlier ones); without it they would stay invisible.
        if (!firstKit)
        {
            GameObject.FindObjectsOfType(_kitFaders);
            foreach (var o in _kitFaders) o.FadeMessage(time);
            _kitFaders.Clear();
        }
        firstKit = false;
    }

    private readonly List<Road.SpawnObject> _kitFaders = new();

    public void ChangeBorderPreset(int preset) => BorderPresetChanged?.Invoke(preset);
    public event Action<int>? BorderPresetChanged;

    public void TiltBorders(float degreeL, float degreeR)
    {
        GameUtilities.roadFactorL = degreeL is >= 0f and <= 80f ? MathF.Tan(degreeL * MathF.PI / 180f) : 0f;
        GameUtilities.roadFactorR = degreeR is >= 0f and <= 80f ? MathF.Tan(degreeR * MathF.PI / 180f) : 0f;
        BordersTilted?.Invoke(degreeL, degreeR);
    }
    public event Action<float, float>? BordersTilted;

    public void Tilt(float degree) => RoadTilted?.Invoke(degree);

    /// <summary>A COLOR event: the level's tint turns to a colour packed as R × 1000000 + G × 1000 + B (white gives the kit its own colour back).</summary>
    public void ChangeColor(int packed) => ColorChanged?.Invoke(packed);
    public event Action<int>? ColorChanged;

    /// <summary>A CURVE event: 0 the current kit's side-road curves, 1 the built-in profile; others keep the shape.</summary>
    public void ChangeCurve(float curve) => CurveChanged?.Invoke(curve);
    public event Action<float>? CurveChanged;
    public event Action<float>? RoadTilted;

    public bool BorderLStatus
    {
        get => borderL;
        set { borderL = value; BorderChanged?.Invoke(true, value); }
    }

    public bool BorderRStatus
    {
        get => borderR;
        set { borderR = value; BorderChanged?.Invoke(false, value); }
    }

    /// <summary>Raised when a road border rises or falls: (left side, standing).</summary>
    public event Action<bool, bool>? BorderChanged;

    public void StardustWarning(float lane, float time)
    {
        stardustWarningTime = time - 0.6f;
        StardustWarned?.Invoke(lane, time);
    }
    public event Action<float, float>? StardustWarned;

    public void TrailerEnd() => StartCoroutine(TrailerEndCoroutine());

    public IEnumerator TrailerEndCoroutine()
    {
        GameUtilities.characterAnimator?.WarnSide(Animators.WarningSide.Back);
        yield return new WaitForSeconds(trailerTiming);
        yield return ZoomCamera(manualZoomDuration, 0f, 1f, Vector3.Zero);
    }

    // ---- Camera ----

    public IEnumerator ZoomCamera(float duration, float wait, float factor, Vector3 offset)
    {
        // The wait is in game time (it stops while paused), at least one frame.
        if (wait > 0f) yield return new WaitForSeconds(wait);
        else yield return null;
        var cam = GameUtilities.mainCamera?.Transform;
        if (cam == null) yield break;
        var from = CameraPlayPosition;
        var target = CameraCloseUp;
        float t = 0f;
        while (t < duration)
        {
            // The close-up follows the player's lane as it moves.
            target.X = GameUtilities.GetLaneCoord(GameUtilities.GetPlayerTrackPosition());
            float k = MathF.Sin(t / duration * MathF.PI / 2f) * factor;
            cam.LocalPosition = Vector3.Lerp(from, target + offset, k);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        cam.LocalPosition = Vector3.Lerp(from, target + offset, factor);
    }

    public IEnumerator DezoomCamera(float duration, float wait, float factor)
    {
        if (wait > 0f) yield return new WaitForSeconds(wait);
        else yield return null;
        var cam = GameUtilities.mainCamera?.Transform;
        if (cam != null)
        {
            var from = cam.LocalPosition;
            float t = 0f;
            while (t < duration)
            {
                float u = t / duration;
                cam.LocalPosition = Vector3.Lerp(from, CameraPlayPosition, u * u * factor);
                yield return null;
                t += Time.UnscaledDeltaTime;
            }
            cam.LocalPosition = CameraPlayPosition;
        }
        GameUtilities.characterAnimator?.StartGameplay();
    }

    // ---- Analytics hooks (nothing is sent) ----

    private string ClockText => Clock.ToString(CultureInfo.InvariantCulture);

    private bool IsStoryLevel
    {
        get
        {
            int story = ReadInt(HandOverKeys.StoryLevel, 0), jap = ReadInt(HandOverKeys.JapStoryLevel, 0);
            return story is >= 1 and <= 14 || jap is >= 1 and <= 12;
        }
    }

    public void SendEventToAnalytics(string action, Dictionary<string, string> parameters)
    {
        try { AnalyticsEvent?.Invoke(action, parameters); }
        catch (Exception) { /* analytics never disturbs play */ }
    }

    /// <summary>Where an analytics service would listen.</summary>
    public event Action<string, Dictionary<string, string>>? AnalyticsEvent;

    public void SendGameOverEvent()
    {
        if (difficulty is not (GameDifficulty.Normal or GameDifficulty.Hard) || !IsStoryLevel) return;
        SendEventToAnalytics("gameover", new Dictionary<string, string> { ["Hard"] = HardFlag, ["GameOverTime"] = ClockText });
    }

    private void LogObstacle(ObstacleScript obstacle)
    {
        if (difficulty is not (GameDifficulty.Normal or GameDifficulty.Hard) || !IsStoryLevel) return;
        string kind = obstacle.type switch
        {
            ObstacleType.TRIANGLE_UP or ObstacleType.TRIANGLE_DOWN => "Side",
            ObstacleType.SQUARE => "Back",
            ObstacleType.CIRCLE => "Front",
            _ => "Undefined",
        };
        string size = kind == "Side" ? "3" : ((int)(obstacle.objectSize * 2f + 0.5f)).ToString(CultureInfo.InvariantCulture);
        SendEventToAnalytics("obstacle_hit", new Dictionary<string, string>
        {
            ["Hard"] = HardFlag, ["HitTime"] = ClockText, ["ObstacleType"] = kind, ["ObstacleSize"] = size,
        });
    }

    protected override void OnDestroy()
    {
        Hand.Remove(HandOverKeys.Alternative);
        Hand.Remove(HandOverKeys.UserTrackCost);
        if (_backHandler != null) GlobalScript.Instance?.backButton?.Remove(_backHandler);
        if (ReferenceEquals(GameUtilities.engine, this)) GameUtilities.engine = null;
        if (Time.TimeScale == 0f) Time.TimeScale = 1f;
    }
}
