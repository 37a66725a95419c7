/*
 * Turns what happens on the road into changes of life, score and progress, and refreshes the
 * displayed values once per frame. Hits, missed stars and falls take from Life and stamp a spell
 * of invulnerability, while star and mash grades share one path through JudgedStar. Jumps,
 * crouches, falls, blinks and delayed bonuses run as coroutines over several frames. They share
 * flags such as isJumping and isFalling, which the entry methods test to refuse overlaps and
 * Update tests before setting the player on the road surface. Visual reactions leave as events, so
 * the rules here don't depend on who draws them.
 */
using System.Collections;
using System.Numerics;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Player;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Gameplay.Visuals;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Core;

// Lives, hits, catches, taps and jumps reported by the road objects, and the per-frame head-up display.
public partial class GameplayEngine
{
    /// <summary>
    /// Compared with the difference between two dustTime values, and strictly: a gap of exactly
    /// 0.45 already starts a new chain.
    /// </summary>
    public const float DustChainGap = 0.45f;
    public const int DustChainLength = 30;

    public bool ComboMode => score.Combo >= starsComboModeThreshold;

    /// <summary>Raised when a grade text should appear at a star (the HUD texts show it).</summary>
    public event Action<ScoreGrade, Component>? GradeShown;
    /// <summary>Raised when a blink of the character starts: duration in seconds.</summary>
    public event Action<float>? BlinkStarted;
    /// <summary>Raised for visual effects the level asks for by name ("SkateParticle", "Burst", "OrbCollect", "DustBonus", "ScoreFX").</summary>
    public event Action<string>? EffectRequested;

    /// <summary>
    /// Number of the newest blink. Each BlinkCharacter run keeps its own copy, so an older run that
    /// ends late can tell it has been replaced.
    /// </summary>
    private int _blinkVersion;
    public bool IsBlinking { get; private set; }

    private float Clock => GameUtilities.GetCurrentAudioTime();

    /// <summary>
    /// Stamps lastHit ahead of the audio clock by extra seconds, so a larger value pushes the stamp
    /// further into the future: 1 for hits and misses, 3.5 for a fall.
    /// </summary>
    private void StartInvulnerability(float extra)
    {
        lastHit = Clock + extra;
        invulnerable = true;
    }

    public void ObstacleCollision(ObstacleScript obstacle)
    {
        // A hit during invulnerability or a ritual is dropped whole: no tag count, no log entry
        // and no combo loss.
        if (Invulnerable || isInRitual) return;
        if (!string.IsNullOrEmpty(obstacle.tagObstacle))
        {
            // Lower-casing makes tags that differ only in case share one counter.
            var tag = obstacle.tagObstacle.ToLowerInvariant();
            hitDictionary[tag] = hitDictionary.GetValueOrDefault(tag) + 1;
        }
        LogObstacle(obstacle);
        StartInvulnerability(1f);
        // Relax spares the player the life, the progress penalty and the hit sound; the combo
        // reset, the hit animation and the blink below still happen.
        if (difficulty != GameDifficulty.Relax)
        {
            progressScript?.ProgressUpdate(obstacle.front ? ProgressEventType.ObstacleFrontHit : ProgressEventType.ObstacleBackHit, 1f);
            Life = life - 1f;
            PlaySound(obstacle.type == ObstacleType.CIRCLE ? "HitFront" : "HitBack");
        }
        score.ResetCombo();
        score.HitObstacle();
        GameUtilities.characterAnimator?.Hit(obstacle.front);
        // Tested after the life has been taken, so the hit that uses up the last life starts
        // neither blink nor shake.
        if (life > 0f)
        {
            StartCoroutine(BlinkCharacter(invulnerabilityTime, false, false));
            PlayShake(obstacle.front ? "ShakeHitFront" : "ShakeHitBack");
        }
    }

    public void DustCollision(DustScript dust, bool caught)
    {
        // A missed dust leaves dustCount and lastDust alone, so it breaks a chain only through the
        // time gap it creates between two catches.
        if (!caught)
        {
            score.AddDustScore(0);
            return;
        }
        EffectRequested?.Invoke("SkateParticle");
        // With lastDust at 10.0, a dust at 10.4 extends the chain and one at 10.5 restarts it at
        // 1. The 30th catch in a row earns the bonus; a 31st wraps round to 1, so the next bonus
        // needs a full chain again.
        dustCount = dust.dustTime - lastDust < DustChainGap ? dustCount + 1 : 1;
        if (dustCount > DustChainLength) dustCount = 1;
        if (dustCount == DustChainLength)
        {
            EffectRequested?.Invoke("DustBonus");
            EffectRequested?.Invoke("Burst");
            StartCoroutine(DelayScore(scoreFXDelay, 500, true, scoreFXDelay2));
        }
        // Precision falls linearly from 1 at the dust's centre to 0 at a distance of dustSize:
        // size 2 and an offset of 0.5 give 0.75. A size of zero or less yields 0 instead of a
        // division by zero, and the clamp catches offsets larger than the size.
        float precision = dust.dustSize <= 0f ? 0f
            : 1f - Math.Abs(GameUtilities.GetPlayerTrackPosition() - dust.trackPosition) / dust.dustSize;
        precision = Math.Clamp(precision, 0f, 1f);
        if (progressScript != null) progressScript.ProgressUpdate(ProgressEventType.Dust, progressScript.DustFactor(precision));
        score.AddDustScore(precision);
        lastDust = dust.dustTime;
    }

    public ScoreGrade StarTap(StarScript star, bool isTapped, float tapTime, float heldPercent, bool judgeHold)
    {
        // The held share counts only for a hold star whose hold is being judged; otherwise the
        // press time decides. tapTime is in seconds and starTime in milliseconds, hence the factor
        // of 1000 here and the division in the log call.
        var grade = star.isHoldStar && judgeHold
            ? score.JudgeHold(heldPercent)
            : score.JudgeTap(tapTime * 1000.0, star.starTime, isTapped);
        if (isTapped && !judgeHold) JudgeLog.Press(tapTime, star.starTime / 1000.0, grade);
        JudgedStar(grade, star);
        return grade;
    }

    public ScoreGrade MashTap(MashableStarScript mash)
    {
        var grade = score.JudgeMash(mash.percent);
        JudgedStar(grade, mash);
        return grade;
    }

    /// <summary>
    /// Common end of StarTap and MashTap. A miss while invulnerable still shows its grade and
    /// counts in starsMissed, but costs neither progress nor life.
    /// </summary>
    private void JudgedStar(ScoreGrade grade, Component star)
    {
        if (grade != ScoreGrade.Miss && GameUtilities.tapSound) PlaySound("StarGood");
        GradeShown?.Invoke(grade, star);
        // Read once, before StartInvulnerability below can change the answer, so the progress and
        // life penalties follow the same decision.
        bool invulnerableNow = Invulnerable;
        if (!(grade == ScoreGrade.Miss && invulnerableNow) && progressScript != null)
            progressScript.ProgressUpdate(grade == ScoreGrade.Miss ? ProgressEventType.StarMiss : ProgressEventType.StarTap, progressScript.StarFactor(grade));
        if (grade == ScoreGrade.Miss)
        {
            starsMissed++;
            if (!invulnerableNow)
            {
                Life = life - 1f;
                StartInvulnerability(1f);
                if (life > 0f) StartCoroutine(BlinkCharacter(invulnerabilityTime, false, false));
            }
        }
    }

    public void PowerupCollision(Powerup p)
    {
        // Only a Bonus is recorded as collected and moves the progress; the sound, the delayed
        // 5000 points and the orb effect follow for other types too.
        if (p.type == PowerupType.Bonus)
        {
            playerTracker?.Collect(p.powerupId);
            collectedStars.Add(p.powerupId);
            progressScript?.ProgressUpdate(ProgressEventType.PowerupBonus, 1f);
            GameUtilities.characterAnimator?.RewardAnimation();
        }
        PlaySound("MegastarGet");
        StartCoroutine(DelayScore(scoreFXDelay, 5000, true, scoreFXDelay2));
        OrbCollectFX();
    }

    public void PowerUpMiss(int powerupId)
    {
        playerTracker?.Miss(powerupId);
        PowerupMissed?.Invoke(powerupId);
    }

    /// <summary>The star tracker listens here for collectible stars that were passed by.</summary>
    public event Action<int>? PowerupMissed;

    public void PowerupJump()
    {
        if (difficulty is not (GameDifficulty.Normal or GameDifficulty.Hard)) return;
        if (!SaveUtilities.FirstJumpOrb) return;
        if (!achievementsToDo.Contains("jump_over_orb")) achievementsToDo.Add("jump_over_orb");
    }

    public void OrbCollectFX() => EffectRequested?.Invoke("OrbCollect");

    public void ObstacleJump(float objectSize) => score.JumpObstacle(objectSize);

    /// <summary>
    /// Returns true only if a jump was started. A crouch in progress doesn't prevent a jump,
    /// whereas Crouch refuses while a jump is under way.
    /// </summary>
    public bool Jump()
    {
        if (Paused || isInRitual || isJumping) return false;
        PlaySound("Jump");
        // Drops the pending swipe goal as the jump begins.
        if (PlayerMove.Instance != null) PlayerMove.Instance.swipeGoalSet = false;
        StartCoroutine(PlayerJump());
        return true;
    }

    public void Crouch()
    {
        if (isJumping || isCrouching) return;
        StartCoroutine(PlayerCrouch());
    }

    public void JumpHit(bool value)
    {
        jumpHit = value;
        EffectRequested?.Invoke(value ? "JumpDust" : "LandDust");
    }

    /// <summary>
    /// Holds isJumping for the length of the jump. StopJump, started here as a separate timer,
    /// clears the flag after jumpLength seconds, which ends the wait and stops the player's
    /// movement. Update leaves the player's height alone in the meantime.
    /// </summary>
    public IEnumerator PlayerJump()
    {
        isJumping = true;
        GameUtilities.characterAnimator?.Jump();
        StartCoroutine(StopJump(jumpLength));
        while (isJumping) yield return null;
        PlayerMove.Instance?.StopMovement();
    }

    public IEnumerator StopJump(float duration)
    {
        yield return new WaitForSeconds(duration);
        isJumping = false;
        // Without an animator to close the airborne window at its landing event, close it here.
        if (GameUtilities.characterAnimator == null) jumpHit = false;
    }

    public IEnumerator PlayerCrouch()
    {
        isCrouching = true;
        var player = GameUtilities.playerObject?.Transform;
        float half = crouchDuration / 2f, t = 0f;
        while (t < crouchDuration)
        {
            t += Time.DeltaTime;
            if (player != null)
            {
                // Squashes the height from 1 to 0.5 over the first half and back over the second.
                // With a duration of 1, t = 0.25 gives 0.75, t = 0.5 gives 0.5 and t = 0.75 gives
                // 0.75 again. Min stops the last frame, where t may overshoot, from stretching the
                // player beyond 1.
                float f = t < half ? 1f - 0.5f * (t / half) : 0.5f + 0.5f * Math.Min(1f, (t - half) / half);
                player.LocalScale = player.LocalScale with { Y = f };
            }
            yield return null;
        }
        if (player != null) player.LocalScale = player.LocalScale with { Y = 1f };
        isCrouching = false;
    }

    public void OutOfBounds()
    {
        // OutOfBoundsCheck calls this on each frame spent past an open edge, so isFalling is what
        // keeps one fall from being charged repeatedly. Invulnerable isn't consulted: a fall
        // subtracts its two lives even just after a hit.
        if (isFalling || isInRitual) return;
        try
        {
            if (PlayerMove.Instance != null) PlayerMove.Instance.LockMovement = true;
            bool left = GameUtilities.GetNormalizedPlayerTrackPosition() < 0.5f;
            GameUtilities.characterAnimator?.Fall(left);
            StartCoroutine(PlayerFall());
            isFalling = true;
            PlaySound(left ? "FallLeft" : "FallRight");
            score.Fall();
            Life = life - 2f;
            // The "or" belongs to the pattern, so this reads as (Normal or Hard) and FirstFall and
            // not yet listed.
            if (difficulty is GameDifficulty.Normal or GameDifficulty.Hard && SaveUtilities.FirstFall
                && !achievementsToDo.Contains("first_falling"))
                achievementsToDo.Add("first_falling");
        }
        catch (Exception e)
        {
            // Logged rather than passed on, because an exception escaping into OutOfBoundsCheck
            // would end that iterator and with it the watch on the road edges.
            Logger.LogWarning("Out of bounds error!");
            Logger.LogException(e);
        }
    }

    public IEnumerator PlayerFall()
    {
        StartInvulnerability(3.5f);
        var player = GameUtilities.playerObject;
        float v = 0f, t = 0f;
        while (t < 0.3f && player != null)
        {
            // Speed is updated before position, so the drop gathers pace over about 0.3 seconds
            // whatever the frame rate.
            v -= gravity * Time.DeltaTime;
            player.Transform.Position += new Vector3(0f, v * Time.DeltaTime, 0f);
            t += Time.DeltaTime;
            yield return null;
        }
        progressScript?.ProgressUpdate(ProgressEventType.Fall, 1f);
        yield return ZoomCamera(0.5f, 0f, 0.75f, Vector3.Zero);
        player?.SetActive(false);
        StartCoroutine(BlinkCharacter(invulnerabilityTime + 3.5f, false, false));
        // There is no yield between clearing isFalling and moving the player back to the default
        // lane, so the edge check doesn't get a frame in which the player is still outside and
        // would fall again. The height of 0 is provisional: Update sets the real one once
        // isFalling is off.
        isFalling = false;
        GameUtilities.characterAnimator?.Reset();
        if (player != null) player.Transform.Position = new Vector3(GameUtilities.GetLaneCoord(defaultLane), 0f, 0f);
        if (PlayerMove.Instance is { } move)
        {
            // A goal left from before the fall would steer the player straight off the road again.
            move.ResetMotion();
            move.LockMovement = false;
        }
        player?.SetActive(true);
        yield return DezoomCamera(0.5f, 0f, 1f);
        GameUtilities.characterAnimator?.Faster();
    }

    /// <summary>Every frame: a player past an open road edge falls.</summary>
    public IEnumerator OutOfBoundsCheck()
    {
        while (true)
        {
            float p = GameUtilities.GetNormalizedPlayerTrackPosition();
            // A side with its border flag set can't be fallen from, however far out the player is.
            if ((p < OutOfBoundsLeft && !borderL) || (p > OutOfBoundsRight && !borderR)) OutOfBounds();
            yield return null;
        }
    }

    public IEnumerator BlinkCharacter(float duration, bool animation, bool front)
    {
        int version = ++_blinkVersion;
        IsBlinking = true;
        BlinkStarted?.Invoke(duration);
        yield return new WaitForSeconds(duration);
        // If a second blink starts while the first is waiting, the first wakes with version 1
        // against a current 2 and leaves IsBlinking on; only the newest run switches it off.
        if (version == _blinkVersion) IsBlinking = false;
    }

    /// <summary>
    /// Pays the points after delay seconds, or after delay plus delayFx when fx is set, so that the
    /// score effect starts before the number changes.
    /// </summary>
    public IEnumerator DelayScore(float delay, int value, bool fx, float delayFx)
    {
        yield return new WaitForSeconds(delay);
        if (fx)
        {
            EffectRequested?.Invoke("ScoreFX");
            yield return new WaitForSeconds(delayFx);
        }
        score.AddScoreBonus(value);
    }

    public void BumpText() => ScoreBumped?.Invoke();

    /// <summary>The score animator listens here ("ScoreBump").</summary>
    public event Action? ScoreBumped;

    /// <summary>Stars listen here for combo mode switching on or off.</summary>
    public event Action<bool>? ComboMessage;

    public void ComboUpdate(int combo)
    {
        if (combo == 0)
        {
            comboText = "";
            ComboMessage?.Invoke(false);
        }
        // Equality rather than "at least" sends the message on reaching the threshold and not on
        // every later star. It relies on being called with that exact value; a combo that jumped
        // over it would not announce the mode.
        if (combo == starsComboModeThreshold)
        {
            ComboMessage?.Invoke(true);
            if (!achievementsToDo.Contains("first_combo_mode")) achievementsToDo.Add("first_combo_mode");
        }
        if (combo == 100 && !achievementsToDo.Contains("first_100combo")) achievementsToDo.Add("first_100combo");
    }

    public void PlaySound(string bankName)
    {
        var fx = GameUtilities.soundFX;
        // A missing sound system or an unknown bank is skipped silently, so callers needn't check
        // first.
        if (fx == null || !fx.HasBank(bankName)) return;
        fx.PlaySound(bankName);
    }

    public void PlayShake(string state)
    {
        // Stored before the event goes out, so the state is kept even with no listener and is
        // already current for any handler that reads it.
        lastCameraState = state;
        CameraStatePlayed?.Invoke(state);
    }

    /// <summary>The camera animator listens here for named states ("ShakeSmall", "ShakeHitFront", "Empty", ...).</summary>
    public event Action<string>? CameraStatePlayed;

    public void ShakeCamera() => PlayShake("ShakeSmall");

    /// <summary>SHAKE events: the looping earthquake starts, or any shake playing stops; later shakes play either way.</summary>
    public void ToggleShake(bool on) => PlayShake(on ? "ShakeEarthquake" : "Empty");

    public void ChangeSpeed(float speed)
    {
        float range = speedLineMax - speedLineMin;
        // Maps speed onto 0 to 1 between the two limits: with limits 10 and 30, a speed of 20
        // gives 0.5. Equal limits give 0 instead of a division by zero.
        speedLineIntensity = range == 0f ? 0f : Math.Clamp((speed - speedLineMin) / range, 0f, 1f);
    }

    /// <summary>Per-frame head-up display and the run's bookkeeping.</summary>
    protected override void Update()
    {
        // Without the global back-key stack (a level opened on its own) the level reads the key itself.
        if (_backHandler == null && Quvarel.Core.Services.GlobalScript.Instance?.backButton == null && Quvarel.Platform.Input.Input.BackPressed && !waitingContinue)
            ForcePause();
        if (!GameUtilities.trackLoaded) return;
        // The head-up display draws the score from its digit groups; the whole text is made only when asked for.
        lastScore = score.ScoreValue;
        if (score.Combo != lastCombo)
        {
            lastCombo = score.Combo;
            // A combo of 0 or 1 leaves the text as it is; clearing it is the job of
            // ComboUpdate(0).
            if (lastCombo > 1) comboText = HudNumbers.Combo(lastCombo);
        }
        // Keeps a grounded player on the road surface as the track height varies. Jumps and falls
        // are left out because this would overwrite their vertical movement.
        if (!isFalling && !isJumping && GameUtilities.playerObject is { } player)
        {
            float y = GameUtilities.GetTrackHeightAtPosition(GameUtilities.GetNormalizedPlayerTrackPosition(), false) + 0.06f;
            player.Transform.Position = player.Transform.Position with { Y = y };
        }
        // During a ritual the timer, life display and score time below stand still, while the
        // score, combo and player height above are still refreshed.
        if (isInRitual) return;
        float clock = Clock;
        var spawn = Spawn.SpawnSystem.Instance;
        float begin = spawn?.musicBegin ?? 0f, end = spawn?.musicEnd ?? 0f;
        // The extra half second turns the floor below into rounding to the nearest second: 30.3
        // seconds left shows 30, and 30.6 shows 31.
        float remaining = end - begin - (clock - begin) + 0.5f;
        int wholeSeconds = (int)MathF.Floor(remaining);
        if (wholeSeconds != _timerSeconds || gameTimerText.Length == 0)
        {
            _timerSeconds = wholeSeconds;
            gameTimerText = HudNumbers.TimeLeft(wholeSeconds);
        }
        // Runs from 1 at the start of the music to 0 at its end: 15 seconds into a 60-second span
        // gives 0.75. An empty span counts as full.
        timerPieFill = end - begin <= 0f ? 1f : 1f - Math.Clamp((clock - begin) / (end - begin), 0f, 1f);
        progressScript?.UpdateBarLife();
        if (drGrell != null)
        {
            // When hidden, the goal is shown as full. Otherwise adding 0.5 before the cast rounds
            // a fractional life, so 2.5 shows as 3 and 2.4 as 2.
            if (hideGrell) drGrell.UpdateGoal((int)difficultyLife, (int)difficultyLife);
            else drGrell.UpdateGoal((int)(life + 0.5f), (int)difficultyLife);
        }
        score.UpdateTime(clock - begin);
    }

    /// <summary>
    /// Starts at a value no ordinary countdown reaches, so the first timed frame builds the text.
    /// </summary>
    private int _timerSeconds = int.MinValue;

    public static string RemainingTimeText(float r)
    {
        // Negative or NaN time reads as 00:00. Otherwise 125.7 becomes 02:05, with the fraction
        // cut off, and minutes run on past 59, so 3600 gives 60:00.
        if (float.IsNaN(r) || r < 0f) r = 0f;
        int minutes = (int)(r / 60f), seconds = (int)(r % 60f);
        Span<char> buffer = stackalloc char[24];
        if (!minutes.TryFormat(buffer, out var m, "D2")) return minutes.ToString("D2") + ":" + seconds.ToString("D2");
        buffer[m] = ':';
        seconds.TryFormat(buffer[(m + 1)..], out var n, "D2");
        return new string(buffer[..(m + 1 + n)]);
    }

    // The head-up display's numbers change several times a second: one string each, no pieces to join.
    private static string Framed(string before, long value, string after)
    {
        // The text before the number must fit in these 64 characters, since CopyTo throws when the
        // target is too short. A number or ending that doesn't fit falls back to plain joining.
        Span<char> buffer = stackalloc char[64];
        before.AsSpan().CopyTo(buffer);
        var numbers = Platform.Localization.LocalizationService.Instance.NumberFormat;
        if (!value.TryFormat(buffer[before.Length..], out var n, "N0", numbers)) return before + value.ToString("N0", numbers) + after;
        var end = before.Length + n;
        if (end + after.Length > buffer.Length) return before + value.ToString("N0", numbers) + after;
        after.AsSpan().CopyTo(buffer[end..]);
        return new string(buffer[..(end + after.Length)]);
    }
}
