namespace Quvarel.Platform.Engine;

/// <summary>
/// One frame of the game, the same in the window and headless: starts, updates, frame tasks, late updates,
/// drawing, end-of-frame tasks, destruction, then queued scene loads.
/// </summary>
public static class EngineLoop
{
    /// <summary>Fixed step of the headless runner.</summary>
    public const float FixedStep = 1f / 30f;

    /// <summary>Clocks the frame reads (the sound's play position) move on here, before any handler of the frame's
    /// input runs, so a press is measured against this frame's clock whatever order the services hooked in.</summary>
    internal static event Action? AdvanceClocks;
    /// <summary>Platform services that must run before game code each frame (finished web requests). Kept across <see cref="Reset"/>.</summary>
    public static event Action? PreUpdate;
    /// <summary>Platform services after late update (interface layout, audio streaming). Kept across <see cref="Reset"/>.</summary>
    public static event Action? PostLateUpdate;
    /// <summary>Drawing; the window backend hooks here, headless has nothing.</summary>
    public static event Action? Render;
    /// <summary>Raised after the frame is complete (screenshots, frame counters).</summary>
    public static event Action? FrameEnded;
    /// <summary>Raised by the window once a frame's picture has reached the screen (never headless). Kept across <see cref="Reset"/>.</summary>
    public static event Action? Presented;

    internal static void RaisePresented() => Presented?.Invoke();

    public static void Step(float unscaledDelta)
    {
        Time.Advance(unscaledDelta);
        Input.Input.BeginFrame();
        AdvanceClocks?.Invoke();
        PreUpdate?.Invoke();
        World.RunStarts();
        World.RunUpdates();
        FrameTasks.ResumeFrame();
        World.RunLateUpdates();
        PostLateUpdate?.Invoke();
        Render?.Invoke();
        FrameTasks.ResumeEndOfFrame();
        World.RunDestroys();
        SceneManager.ProcessQueue();
        World.Compact();
        Storage.PlayerPrefs.Poll();
        FrameEnded?.Invoke();
    }

    /// <summary>Runs frames of the fixed step.</summary>
    public static void Run(int frames, float step = FixedStep)
    {
        for (var i = 0; i < frames; i++) Step(step);
    }

    /// <summary>Runs fixed frames until the condition holds; false if it never did within the limit.</summary>
    public static bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float step = FixedStep)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(step);
        }
        return condition();
    }

    public static void SetFocus(bool focused)
    {
        if (Application.IsFocused == focused) return;
        Application.IsFocused = focused;
        World.Broadcast(b => b.OnApplicationFocus(focused));
    }

    public static void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        World.Broadcast(b => b.OnApplicationPause(paused));
    }

    /// <summary>
    /// A normal quit: components hear about it, then pending preferences are written. It waits for the disk only until
    /// the quit's set time (or <see cref="Application.QuitSaveLimit"/>); false, with
    /// <see cref="Storage.PlayerPrefs.QuitProblem"/> saying why, when the save is not on disk.
    /// </summary>
    public static bool Shutdown()
    {
        World.Broadcast(static b => b.OnApplicationQuit());
        Application.RaiseQuitting();
        var limit = Application.QuitBy is { } by ? by - DateTime.UtcNow : Application.QuitSaveLimit;
        return Storage.PlayerPrefs.SaveAndWait(limit > TimeSpan.Zero ? limit : TimeSpan.Zero);
    }

    /// <summary>Tears down every scene and object and resets clocks; tests call it between cases.</summary>
    public static void Reset()
    {
        foreach (var s in SceneManager.AllScenes().ToArray())
            foreach (var root in s.Roots.ToArray())
                World.DestroyNow(root.GameObject);
        World.Clear();
        FrameTasks.Clear();
        SceneManager.Reset();
        Time.Reset();
        Application.Reset();
        Input.Input.Reset();
        Rendering.RenderPipeline.Reset();
        Render = null;
        FrameEnded = null;
        Storage.PlayerPrefs.Flush();
        Storage.PlayerPrefs.WriteInBackground = false;
        ResetHooks?.Invoke();
    }

    /// <summary>Services with static state register their own reset here.</summary>
    public static event Action? ResetHooks;

    internal static int ObjectCount => World.ObjectCount;
    internal static int TaskCount => FrameTasks.Count;
}
