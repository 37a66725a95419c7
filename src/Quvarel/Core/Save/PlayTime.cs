using Quvarel.Platform.Engine;

namespace Quvarel.Core.Save;

/// <summary>
/// The player's total play time in whole seconds, kept in the save (so the cloud copy and a merge carry it; the
/// merge keeps the larger value). The running application adds its real time once a second.
/// </summary>
public static class PlayTime
{
    public const string SaveKey = "playtime";
    private static double _pending;

    /// <summary>Adds a frame's real time; the save is touched once a whole second has gathered.</summary>
    public static void Tick(float unscaledDelta)
    {
        if (unscaledDelta <= 0f || !PlayerPrefsSerializer.IsLoaded) return;
        // A frame after a long stall (a debugger, a suspended machine) counts as one second at most.
        _pending += Math.Min(unscaledDelta, 1f);
        if (_pending < 1.0) return;
        var whole = (int)_pending;
        _pending -= whole;
        var total = PlayerPrefsSerializer.GetInt(SaveKey, 0);
        PlayerPrefsSerializer.SetInt(SaveKey, total > int.MaxValue - whole ? int.MaxValue : total + whole);
    }

    /// <summary>Everything played so far, at least one second.</summary>
    public static TimeSpan Total
    {
        get
        {
            var seconds = (PlayerPrefsSerializer.IsLoaded ? PlayerPrefsSerializer.GetInt(SaveKey, 0) : 0) + _pending;
            return TimeSpan.FromSeconds(Math.Max(1.0, seconds));
        }
    }

    internal static void ResetForTests() => _pending = 0;
}
