using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>
/// Delivers the stand-ins' answers at the start of the next frame, the way a platform's answers arrive between
/// frames, so callers never see their handler run inside their own request.
/// </summary>
public static class DeferredAnswers
{
    private static readonly List<Action> Pending = new();
    private static readonly List<Action> Running = new();
    private static bool _hooked;

    public static void Post(Action answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!_hooked)
        {
            _hooked = true;
            EngineLoop.PreUpdate += Deliver;
            EngineLoop.ResetHooks += Pending.Clear;
        }
        Pending.Add(answer);
    }

    private static void Deliver()
    {
        if (Pending.Count == 0) return;
        Running.AddRange(Pending);
        Pending.Clear();
        foreach (var a in Running)
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        Running.Clear();
    }
}
