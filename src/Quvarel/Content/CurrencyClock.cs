using Quvarel.Platform.Engine;

namespace Quvarel.Content;

/// <summary>
/// The wall clock the currencies and flash sales read (UTC). Tests replace it; an engine reset puts the real one back.
/// </summary>
public static class CurrencyClock
{
    private static readonly Func<DateTime> Real = static () => DateTime.UtcNow;
    private static Func<DateTime> _utcNow = Real;
    private static bool _hooked;

    public static Func<DateTime> UtcNow
    {
        get => _utcNow;
        set
        {
            _utcNow = value ?? Real;
            if (_hooked) return;
            _hooked = true;
            EngineLoop.ResetHooks += static () => _utcNow = Real;
        }
    }

    /// <summary>Now as Unix seconds, truncated toward zero and kept within 32 bits.</summary>
    public static int NowSeconds => ToUnixSeconds(_utcNow());

    public static int ToUnixSeconds(DateTime utc)
    {
        var seconds = (utc - DateTime.UnixEpoch).TotalSeconds;
        return (int)Math.Clamp(Math.Truncate(seconds), int.MinValue, int.MaxValue);
    }
}
