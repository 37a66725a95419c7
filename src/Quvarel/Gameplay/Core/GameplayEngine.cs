using System.Collections;
using System.Numerics;
using Quvarel.Content;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Gameplay.Visuals;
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
    public GameDifficulty difficulty = GameDifficulty.Normal;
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
    public GrellAnimator? drGrell;
    public GameObject? menuUI;
    public GameObject? gameOver;
    public GameObject? ritual;
    public GameObject? ritualCamera;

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
    public bool fromEditor { get; set; }
    public GameDifficulty Difficulty => difficulty;
    public int KitPrep { get; protected set; }
    public Kit? CurrentKit => kitIndex >= 0 && kitIndex < kits.Length ? kits[kitIndex] : null;
    public int AnimationIndex => animationIndex ? 0 : 1;

    /// <summary>Play time of the countdown sound; the music clock subtracts what is left of it.</summary>
    public float CountdownSoundTime { get; protected set; }

    public virtual bool Jump() => false;
    public virtual void Crouch() { }
    public virtual void JumpHit(bool value) => jumpHit = value;
    public virtual void OutOfBounds() { }
    public virtual void PauseButton() { }
    public virtual void Pause() { }
    public virtual bool ForcePause() => true;
    public void FadeComplete() => fadeComplete = true;
    public virtual void BumpText() { }
    public virtual void ComboUpdate(int combo) { }
    public virtual void PlaySound(string bankName) { }
    public virtual void LoadKit(int kit) { }
    public virtual void ApplyKit(long time, float duration) { }
    public virtual void ChangeBorderPreset(int preset) { }
    public virtual void TiltBorders(float degreeL, float degreeR) { }
    public virtual void Tilt(float degree) { }
    public virtual void ChangeSpeed(float speed) { }
    public virtual void PlayShake(string state) { }
    public virtual void ShakeCamera() { }
    public virtual void ToggleShake(bool on) { }
    public virtual IEnumerator ZoomCamera(float duration, float wait, float factor, Vector3 offset) { yield break; }
    public virtual IEnumerator DezoomCamera(float duration, float wait, float factor) { yield break; }
    public virtual void StardustWarning(float lane, float time) { }
    public virtual ScoreGrade StarTap(StarScript star, bool isTapped, float tapTime, float heldPercent, bool judgeHold) => ScoreGrade.Miss;
    public virtual void ObstacleCollision(ObstacleScript obstacle) { }
    public virtual void ObstacleJump(float objectSize) { }
    public virtual void DustCollision(DustScript dust, bool caught) { }
    public virtual void PowerupCollision(Powerup p) { }
    public virtual void PowerUpMiss(int powerupId) { }
    public virtual void PowerupJump() { }
    public virtual void OrbCollectFX() { }
    public virtual void TrailerEnd() { }
    public virtual void LaunchScoreTransition() { }
    public virtual void GameOver() { }
    public virtual void GameOverContinue() { }
    public virtual void GameOverReset() { }
    public virtual void GameOverSkip() { }
    public virtual void Reset() { }
    public virtual void ResetVariables() { }
    public virtual void DestroyAllElements() { }
    public virtual IEnumerator BlinkCharacter(float duration, bool animation, bool front) { yield break; }
    public virtual IEnumerator UnPause(bool countDown) { yield break; }
}
