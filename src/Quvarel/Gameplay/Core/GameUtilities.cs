using System.Numerics;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Spawn;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The running level's static state: the music clock, lane maths and the handlers road objects report to.
/// Everything here is emptied by <see cref="ClearAll"/> when the gameplay scene ends.
/// </summary>
public static partial class GameUtilities
{
    public const float LaneWidth = 1.5f;
    public const float LaneCentre = 2.5f;

    public static GameplayEngine? engine;
    public static GameObject? playerObject;
    public static string playerCharacter = "";
    public static CharacterAnimator? characterAnimator;
    public static AudioSource? audioObject;
    public static Camera? mainCamera;
    public static Transform? roadContainer;
    public static Transform? starsContainer;
    public static Transform? fixedObstacleContainer;
    public static Transform? movingObstacleContainer;
    public static MoveChilds? moveScript;
    public static Transform? heartContainer;
    public static Transform? roadLeft;
    public static Transform? roadRight;
    public static ILevelSounds? soundFX;
    public static Component? planeTransform;
    public static float[] trackShapeDerivative = new float[10];
    public static float[] trackShapeValues = new float[11];
    public static bool seqLoaded;
    public static bool trackLoaded;
    public static bool stopped;
    public static float loopTime = float.PositiveInfinity;
    public static int loopCount;
    public static string lastSeq = "";
    public static string lastSeb = "";
    public static float eventOffset = 2f;
    public static float starOffset = 1f;
    public static float roadFactorL;
    public static float roadFactorR;
    public static float positionMult = 7.5f;
    public static int numberOfLane = 5;
    public static bool fakeTime;
    /// <summary>Template copied by <see cref="DebugText"/>; none outside developer scenes.</summary>
    public static GameObject? debugTextTemplate;

    // Settings filled by GameplayLoader.InitGameplayUtilities.
    public static int gameplayMode;
    public static float globalSyncOffset;
    public static float pressureSensitivity;
    public static bool pressureTouchEnabled = true;
    public static bool tapToJump = true;
    public static bool visualWarnings = true;
    public static bool lockJump;
    public static bool tapSound;

    /// <summary>Seconds of the music clock: play time less the sync offset (or the countdown still to run), plus the loops.</summary>
    public static float GetCurrentAudioTime()
    {
        if (fakeTime) return (float)Time.UnscaledTime;
        var e = engine;
        if (e == null) return 0f;
        float playTime = audioObject?.Time ?? 0f;
        float loops = float.IsInfinity(loopTime) ? 0f : loopTime * loopCount;
        float correction = e.isInCountdown ? CountdownRemaining(e) : globalSyncOffset;
        return playTime - correction + loops;
    }

    /// <summary>Longest a press may lie before the frame that handles it; older stamps are taken as this old.</summary>
    public const float MaxPressAge = 0.25f;

    /// <summary>
    /// The music time a press answers: the clock when it was made (<paramref name="inputTime"/>, on the input's
    /// clock), less the time the picture on screen lags the clock. A tap made as a frame appears is judged at the
    /// music time that frame was drawn for, whichever later frame gets to handle it.
    /// </summary>
    public static float AudioTimeAt(double inputTime)
    {
        var now = GetCurrentAudioTime();
        var age = Math.Clamp(Platform.Input.Input.Now - inputTime, 0, MaxPressAge) + Math.Clamp(Time.PictureDelay, 0, MaxPressAge);
        return now - (float)age;
    }

    /// <summary>How long ago on the music clock a press made at <paramref name="inputTime"/> was (see <see cref="AudioTimeAt"/>).</summary>
    public static float PressAge(double inputTime) => GetCurrentAudioTime() - AudioTimeAt(inputTime);

    /// <summary>The music clock without the sync offset and without the loops (the countdown still counts).</summary>
    public static float GetCurrentAudioTimeWithoutLoop()
    {
        if (fakeTime) return (float)Time.UnscaledTime;
        var e = engine;
        if (e == null) return 0f;
        float playTime = audioObject?.Time ?? 0f;
        return e.isInCountdown ? playTime - CountdownRemaining(e) : playTime;
    }

    private static float CountdownRemaining(GameplayEngine e) =>
        Math.Clamp(e.countDownLength - e.CountdownSoundTime, 0f, e.countDownLength);

    public static float GetCurrentSpeed() => moveScript?.speed ?? 0f;

    public static float GetCurrentPosition() => playerObject?.Transform.Position.Z ?? 0f;

    public static float GetLaneCoord(float lane) => (lane - LaneCentre) * LaneWidth;

    public static float GetTrackPosition(float lane, float factor) => (lane - LaneCentre) * LaneWidth * factor;

    public static Vector3 GetSpawnCoordinates(float time, float lane, float speed, float speedFactor) =>
        GetSpawnCoordinates(time, lane, speed, speedFactor, GetCurrentSpeed());

    public static Vector3 GetSpawnCoordinates(float time, float lane, float speed, float speedFactor, float adjustedSpeed)
    {
        float x = GetLaneCoord(lane);
        float y = GetTrackHeightAtPosition(lane / 5f, false);
        float z = GetCurrentPosition() + (speedFactor * adjustedSpeed + speed) * (GetCurrentAudioTime() - time);
        return new Vector3(x, y, z);
    }

    /// <summary>Road height at a normalised position across the road; beyond the edges, the side roads' slope when asked.</summary>
    public static float GetTrackHeightAtPosition(float position, bool borders)
    {
        var h = trackShapeValues;
        if (h == null || h.Length < 11) return 0f;
        if (float.IsNaN(position)) return h[0];
        if (position < 0f) return borders ? -position * numberOfLane * roadFactorL : h[0];
        if (position > 1f) return borders ? (position - 1f) * numberOfLane * roadFactorR : h[10];
        int i = (int)(Math.Clamp(position, 0.01f, 0.99f) * 10f);
        float f = Math.Clamp(position * 10f - i, 0f, 1f);
        return h[i] + (h[i + 1] - h[i]) * f;
    }

    /// <summary>Slope of the road in degrees at a normalised position.</summary>
    public static float GetTrackSlopeAtPostion(float position) =>
        MathF.Atan2(GetTrackDerivativeAtPosition(position), positionMult / 5f) * 57.29578f;

    /// <summary>Screen-grid cell of a star slot: 7 columns, rows at 1.0, 0.7 and 0.4 of the screen height.</summary>
    public static Vector2 StarToScreen(int position)
    {
        if (position < 6) return new Vector2(position > 2 ? position + 1 : position, 1f);
        int q = position + 1;
        return new Vector2(q % 7, 1f - q / 7 * 0.3f);
    }

    public static float GetNormalizedPlayerTrackPosition() =>
        playerObject == null ? 0f : playerObject.Transform.Position.X / positionMult + 0.5f;

    public static float GetPlayerTrackPosition() => GetNormalizedPlayerTrackPosition() * numberOfLane;

    public static float GetTrackDerivativeAtPosition(float position)
    {
        var d = trackShapeDerivative;
        if (d.Length == 0) return 0f;
        int i = (int)(Math.Clamp(position, 0.01f, 0.99f) * 10f);
        return d[Math.Min(i, d.Length - 1)];
    }

    public static float[] HeightToDerivative(float[] tab)
    {
        var result = new float[10];
        if (tab == null) return result;
        for (int i = 0; i < 10 && i + 1 < tab.Length; i++) result[i] = tab[i + 1] - tab[i];
        return result;
    }

    /// <summary>Floats a developer text over the player; nothing without a registered template.</summary>
    public static void DebugText(string text, Color c, Vector3 translate)
    {
        if (debugTextTemplate == null) return;
        var copy = GameObject.Instantiate(debugTextTemplate);
        var p = playerObject?.Transform.Position.X ?? 0f;
        copy.Transform.Position = new Vector3(p, 2f, -1f) + translate;
        copy.SetActive(true);
        DebugTextCreated?.Invoke(copy, text, c);
    }

    /// <summary>Lets the HUD texts fill a debug-text copy (they own the text component).</summary>
    public static event Action<GameObject, string, Color>? DebugTextCreated;

    public static ScoreGrade StarTapHandler(StarScript star, bool isTapped, float tapTime, float heldPercent, bool judgeHold) =>
        engine?.StarTap(star, isTapped, tapTime, heldPercent, judgeHold) ?? ScoreGrade.Miss;

    public static ScoreGrade MashTapHandler(MashableStarScript mash) => engine?.MashTap(mash) ?? ScoreGrade.Miss;

    public static void ObstacleCollisionHandler(ObstacleScript obstacle) => engine?.ObstacleCollision(obstacle);

    public static void ObstacleJumpHandler(float objectSize) => engine?.ObstacleJump(objectSize);

    public static void DustCollisionHandler(DustScript dust, bool caught) => engine?.DustCollision(dust, caught);

    public static void PowerupCollisionHandler(Powerup powerup) => engine?.PowerupCollision(powerup);

    /// <summary>Empties the level's static state; settings read from the preferences stay.</summary>
    public static void ClearAll()
    {
        engine = null;
        playerObject = null;
        characterAnimator = null;
        audioObject = null;
        mainCamera = null;
        roadContainer = null;
        starsContainer = null;
        fixedObstacleContainer = null;
        movingObstacleContainer = null;
        moveScript = null;
        planeTransform = null;
        soundFX = null;
        heartContainer = null;
        roadLeft = null;
        roadRight = null;
        trackShapeValues = new float[11];
        lastSeq = "";
        lastSeb = "";
        seqLoaded = false;
        trackLoaded = false;
        stopped = false;
        loopTime = float.PositiveInfinity;
        loopCount = 0;
        roadFactorL = 0f;
        roadFactorR = 0f;
        fakeTime = false;
        debugTextTemplate = null;
        ClearPartials?.Invoke();
    }

    /// <summary>Other files of this class register their own clean-up here.</summary>
    public static event Action? ClearPartials;
}
