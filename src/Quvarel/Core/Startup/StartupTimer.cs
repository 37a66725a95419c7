using System.Diagnostics;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Startup;

/// <summary>
/// Measures the start-up: from the process start to the end of the first interactive frame of "Menus", that is
/// the first frame in which the main menu is the active scene and the splash has gone. Prints one line then.
/// </summary>
public static class StartupTimer
{
    private static Func<TimeSpan> _sinceStart = SinceProcessStart;
    private static Action<string> _output = Console.WriteLine;
    private static bool _armed;
    private static bool _resetHooked;

    /// <summary>The measured time, once the menu became interactive.</summary>
    public static TimeSpan? Elapsed { get; private set; }

    /// <summary>Frame count at that moment.</summary>
    public static int Frame { get; private set; }

    /// <summary>Starts watching the frames; <paramref name="sinceStart"/> and <paramref name="output"/> replace the process clock and the console.</summary>
    public static void Begin(Func<TimeSpan>? sinceStart = null, Action<string>? output = null)
    {
        _sinceStart = sinceStart ?? SinceProcessStart;
        _output = output ?? Console.WriteLine;
        Elapsed = null;
        Frame = 0;
        if (!_resetHooked)
        {
            _resetHooked = true;
            EngineLoop.ResetHooks += static () => _armed = false;   // a reset drops every frame listener
        }
        if (_armed) return;
        _armed = true;
        EngineLoop.FrameEnded += Check;
    }

    private static void Check()
    {
        if (SceneManager.GetActiveScene().Name != SceneNames.Menus || SceneManager.GetSceneByName(SceneNames.Splash) != null) return;
        EngineLoop.FrameEnded -= Check;
        _armed = false;
        Elapsed = _sinceStart();
        Frame = Time.FrameCount;
        _output(FormattableString.Invariant($"startup: {Elapsed.Value.TotalMilliseconds:0} ms from process start to the first interactive frame of {SceneNames.Menus} (frame {Frame})"));
    }

    private static TimeSpan SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return DateTime.Now - p.StartTime;
    }
}
