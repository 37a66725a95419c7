using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Net;

/// <summary>
/// The requests in flight. The frame loop polls them once per frame, before game code (<see cref="EngineLoop.PreUpdate"/>); that is the only place where
/// a request's visible state changes.
/// </summary>
public static class WebRequestPump
{
    private static readonly object Gate = new();
    private static readonly List<WebRequest> Active = new();

    static WebRequestPump()
    {
        // Finished requests become visible before any game code runs in the frame.
        EngineLoop.PreUpdate += () => PollAll(Time.RealtimeSinceStartup);
        EngineLoop.ResetHooks += AbortAll;
    }

    public static int ActiveCount
    {
        get { lock (Gate) return Active.Count; }
    }

    /// <summary>Polls every request in flight with the frame loop's real time in seconds.</summary>
    public static void PollAll(double now)
    {
        WebRequest[] snapshot;
        lock (Gate)
        {
            if (Active.Count == 0) return;
            snapshot = Active.ToArray();
        }
        foreach (var r in snapshot) r.Poll(now);
    }

    /// <summary>
    /// Blocks until every transfer in flight has its outcome ready for the next poll, or the time runs out.
    /// For tests and headless runs whose frame clock runs faster than the network: without it a fixed-step loop
    /// could pass a time limit before a quick local reply had a chance to arrive.
    /// </summary>
    /// <param name="include">Which requests (by address) to wait for; all when null. A test leaves out the ones it lets hang.</param>
    public static bool WaitForTransfers(TimeSpan timeout, Func<string, bool>? include = null)
    {
        Task[] pending;
        lock (Gate)
            pending = Active.Where(r => include == null || include(r.Url)).Select(r => r.Transfer).Where(t => !t.IsCompleted).ToArray();
        if (pending.Length == 0) return true;
        try { return Task.WaitAll(pending, timeout); }
        catch (AggregateException) { return true; }
    }

    /// <summary>Aborts and forgets every request (between tests, and when the application quits).</summary>
    public static void AbortAll()
    {
        WebRequest[] snapshot;
        lock (Gate) snapshot = Active.ToArray();
        foreach (var r in snapshot) r.Dispose();
        lock (Gate) Active.Clear();
    }

    internal static void Register(WebRequest request)
    {
        lock (Gate) if (!Active.Contains(request)) Active.Add(request);
    }

    internal static void Unregister(WebRequest request)
    {
        lock (Gate) Active.Remove(request);
    }
}
