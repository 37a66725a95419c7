namespace Quvarel.Platform.Engine;

/// <summary>The engine's clocks, advanced once per frame by <see cref="EngineLoop"/>.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Longest scaled step a single frame may take, so a stall does not teleport the game.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start; stops while <see cref="TimeScale"/> is 0.</summary>
    public static double GameTime { get; private set; }
    public static double UnscaledTime { get; private set; }
    public static int FrameCount { get; private set; }
    /// <summary>Scaled seconds since the last single scene load.</summary>
    public static double TimeSinceLevelLoad => GameTime - _levelLoadTime;

    /// <summary>Wall clock in the window; equal to <see cref="UnscaledTime"/> headless so tests are exact.</summary>
    public static double RealtimeSinceStartup => RealtimeSource?.Invoke() ?? UnscaledTime;

    internal static Func<double>? RealtimeSource;

    /// <summary>Seconds from the start of the latest shown frame's step, when the game read its clocks, to the moment
    /// its picture reached the screen; 0 headless. What the player sees lags the clocks by this much.</summary>
    public static double PictureDelay { get; internal set; }
    private static double _levelLoadTime;

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        UnscaledTime += unscaledDelta;
        GameTime += DeltaTime;
        FrameCount++;
    }

    internal static void MarkLevelLoad() => _levelLoadTime = GameTime;

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0f;
        GameTime = UnscaledTime = 0;
        FrameCount = 0;
        _levelLoadTime = 0;
        RealtimeSource = null;
        PictureDelay = 0;
    }
}
