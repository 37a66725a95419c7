using System.Collections;
using System.Numerics;
using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The level controller: lives and hits, pause and countdown, game over, continue and retry, the end of the level
/// and the camera moves. Other files of this partial class add the road, visual and score-screen halves.
/// </summary>
public partial class GameplayEngine : Behaviour
{
    public float musicOffset;
    public ScoreParams scoreParams = new();
    public Score score = new(new[] { 75, 200 }, new[] { 0.95f, 0.75f, 0.5f });
    public string uid = "";
    public GameDifficulty difficulty = GameDifficulty.UserNormal;
    public int normalLives = 10;
    public int hardLives = 3;
    public float difficultyLife = 10f;
    public float life = 10f;
    public bool invulnerable;
    public float lastHit = -5f;
    public float invulnerabilityTime = 1f;
    public bool isInCountdown = true;
    public bool waitingContinue = true;
    public bool kitsLoaded;
    public bool fadeComplete;
    public bool isJumping;
    public bool isCrouching;
    public bool jumpHit;
    public bool isInRitual;
    public bool inGameOver;
    public bool gameOverFade = true;
    public bool stopGameOverPitch;
    public bool isFalling;
    public float jumpLength = 0.6f;
    public float crouchDuration = 0.4f;
    public float gravity = 9.807f;
    public float defaultLane = 3f;
    public float OutOfBoundsLeft = 0f;
    public float OutOfBoundsRight = 1f;
    public float countdownDuration = 1.5f;
    public float countDownLength = 1f;
    public float pausePreventionTime = 0.5f;
    public float lastPause;
    public int costGameOver = 1;
    public int starsMissed;
    public int retryCount;
    public int kitIndex;
    public bool firstKit = true;
    public float firstKitLength;
    public bool kitTransition;
    public Kit? nextKit;
    public Queue<int> nextKitQueue = new();
    public Kit[] kits = Array.Empty<Kit>();
    /// <summary>The kit texture warm-up the level start fills and waits for (none: no warm-up).</summary>
    public Visuals.DisplayKit? displayKit;
    public float CrossfadeTextureDuration = 2f;
    public float tiltDuration = 5f;
    public float ritualFadeTime = 0.5f;
    public float ritualFadeWait = 0.2f;
    public float trailerTiming = 0.8f;
    public float manualZoomDuration = 1f;
    public float scoreFXDelay = 1f;
    public float scoreFXDelay2 = 0.1f;
    public float lastDust;
    public float stardustWarningTime;
    public bool animationIndex;
    public bool socialLevel;
    public bool alternative;
    public int specialRitual;
    public bool correctLength;
    public bool hideGrell;
    public string levelNumberText = "";
    public string levelNameText = "";
    public string levelName = "";
    public string levelShort = "";
    public List<int> collectedStars = new();
    public List<string> achievementsToDo = new();
    public Dictionary<string, int> hitDictionary = new(StringComparer.Ordinal);
    public Color blinkColor = new(1f, 0.3f, 0.3f, 1f);
    public ProgressionBar? progressScript;
    /// <summary>The collectible-star tracker of the head-up display and the loading screen's kit display.</summary>
    public Effects.PlayerTracker? playerTracker;
    public DisplayKit? kitDisplay;
    public GrellAnimator? drGrell;
    /// <summary>The level's colour switch (the level's visuals hand it over); the pursuer takes his tint from it.</summary>
    public Visuals.ColorSwitch? colorSwitch;
    /// <summary>The lens flares of the two background layers (index as the layers').</summary>
    public GameObject?[] flares = new GameObject?[2];
    /// <summary>Priced buttons: the game-over popup's continue and retry, the pause menu's and the score screen's retry.</summary>
    public CurrencyButton? continueButton;
    public CurrencyButton? retryButton;
    public CurrencyButton? retryPause;
    public CurrencyButton? retryRitual;
    /// <summary>The pause blur: the level under the pause menu blurs and dims (off outside a pause).</summary>
    public ScreenBlur? blurScript;
    /// <summary>The star and obstacle flashes; a retry starts them afresh.</summary>
    public FlashController? flashController;
    public GameObject? menuUI;
    public GameObject? gameOver;
    public GameObject? ritual;
    public GameObject? ritualCamera;
    public GameObject? editButton;
    public GameObject? countdownTimer;
    /// <summary>The countdown's ring, filled by the time left.</summary>
    public Quvarel.Platform.Ui.Image? countdownImage;
    /// <summary>The countdown sound; its play time holds the music clock back while the countdown runs.</summary>
    public AudioSource? countdownSound;
    public int starsComboModeThreshold = 25;
    public int dustCount;
    public bool borderL = true;
    public bool borderR = true;
    public bool checkedAd;
    public bool cheat;
    public int lastScore = -1;
    public int lastCombo = -1;
    public string comboString = "Combo";
    public string relaxString = "- Relax -";
    /// <summary>Seconds shown by the countdown (2 per second of countdown, then 1).</summary>
    public int countdownNumber;
    public float countdownFill;
    /// <summary>Remaining-time text and pie fill of the head-up display.</summary>
    public string gameTimerText = "";
    public float timerPieFill = 1f;
    public string scoreText => lastScore < 0 ? "" : Framed("- ", lastScore, " -");
    public string comboText = "";
    // Road speeds are negative towards the player: the lines start past 18 units a second and are full at 40.
    public float speedLineMin = -18f;
    public float speedLineMax = -40f;
    /// <summary>Speed-line intensity 0..1 set by ChangeSpeed; the visuals read it.</summary>
    public float speedLineIntensity;
    public string lastCameraState = "";

    public float DifficultyLife => difficultyLife;

    public float Life
    {
        get => life;
        set
        {
            life = Math.Min(value, DifficultyLife);
            if (life <= 0f)
            {
                life = 0f;
                GameOver();
            }
        }
    }

    public bool Invulnerable
    {
        get
        {
            if (!invulnerable) return false;
            if (GameUtilities.GetCurrentAudioTime() < lastHit + invulnerabilityTime) return true;
            invulnerable = false;
            return false;
        }
    }

    public bool IsFalling => isFalling;
    public bool Paused { get; protected set; }

    /// <summary>Whether the road takes steering, swipes and lane keys now: not while the game-over panel, the pause
    /// menu or a popup that holds the level (time stopped) is up, nor before the start or after the end.</summary>
    public bool TakesRoadInput => GameUtilities.seqLoaded && !Paused && !inGameOver && !isInRitual && !waitingContinue
                                  && !GameUtilities.stopped && Time.TimeScale > 0f;
    public bool fromEditor { get; set; }
    public GameDifficulty Difficulty => difficulty;
    public int KitPrep { get; protected set; }
    public Kit? CurrentKit => kitIndex >= 0 && kitIndex < kits.Length ? kits[kitIndex] : null;
    public int AnimationIndex => animationIndex ? 0 : 1;

    /// <summary>Play time of the countdown sound; the music clock subtracts what is left of it.</summary>
    public float CountdownSoundTime => countdownSound is { IsPlaying: true } s ? s.Time : countDownLength;

}
