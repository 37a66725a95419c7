using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Quvarel.Platform.Backends.Raylib.Rendering;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using RL = Raylib_cs.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Quvarel.Platform.Backends.Raylib;

/// <summary>
/// The game loop in a native window: portrait, resizable with letterboxing, 30 frames per second.
/// The mouse is one touch, Escape is the phone's back key, window focus is application focus.
/// </summary>
public static class RaylibWindow
{
    private const float Aspect = 9f / 16f;

    // Decodes only the clipboard's first characters: a paste of a huge clipboard must not turn it all into a string.
    private static unsafe string? ReadClipboard(int maxChars)
    {
        var p = (byte*)RL.GetClipboardText();
        if (p == null) return null;
        long limit = Math.Min((long)maxChars * 4, int.MaxValue);
        int n = 0;
        while (n < limit && p[n] != 0) n++;
        var text = System.Text.Encoding.UTF8.GetString(p, n);
        // A character cut at the limit decodes as a replacement mark; it is not the player's text.
        if (n == limit && text.Length > 0 && text[^1] == '\uFFFD') text = text[..^1];
        return text.Length > maxChars ? text[..maxChars] : text;
    }

    private static readonly (KeyboardKey Raylib, Key Ours)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.LeftShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.LeftControl),
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Z, Key.Z),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.D, Key.D), (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W), (KeyboardKey.P, Key.P),
    };

    public static RaylibRenderer? Renderer { get; private set; }

    /// <summary>A laptop screen is often shorter than the phone-shaped window: shrink it, keeping its shape, so the
    /// bottom row of buttons is not below the screen's edge.</summary>
    private static void FitToMonitor(int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        int screenW = RL.GetMonitorWidth(monitor), screenH = RL.GetMonitorHeight(monitor);
        if (screenW <= 0 || screenH <= 0 || (width <= screenW && height <= screenH)) return;
        var fit = Math.Min(screenW * 0.92 / width, screenH * 0.92 / height);
        int w = Math.Max(180, (int)(width * fit)), h = Math.Max(320, (int)(height * fit));
        RL.SetWindowSize(w, h);
        RL.SetWindowPosition(Math.Max(0, (screenW - w) / 2), Math.Max(0, (screenH - h) / 2));
    }

    /// <summary>
    /// Opens the window and runs until it is closed, the game quits, or the run's bound is reached.
    /// <paramref name="buildWhileOpening"/> (the first scene) runs on a thread of its own while the window and its
    /// drawing context open, and ends before the first frame; it sees the engine as it was before the window.
    /// </summary>
    public static int Run(RunOptions options, Action? buildWhileOpening = null)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        ExceptionDispatchInfo? buildFailed = null;
        Thread? builder = null;
        if (buildWhileOpening != null)
        {
            builder = new Thread(() =>
            {
                try { buildWhileOpening(); }
                catch (Exception e) { buildFailed = ExceptionDispatchInfo.Capture(e); }
            }, 16 * 1024 * 1024) { Name = "first scene", IsBackground = true };
            builder.Start();
        }
        // No multisampling: the game draws into an off-screen target, which the hint does not reach, so it only made
        // the final copy to the window dearer (about three times the drawing time under Mesa) with nothing to see.
        // Always running: a minimized window still ends its frames, so a quit asked meanwhile (a signal) is seen.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        FitToMonitor(options.WindowWidth, options.WindowHeight);
        RL.SetExitKey(KeyboardKey.Null); // Escape is the back key, not quit
        RL.SetWindowMinSize(180, 320);
        // The loop paces itself: between frames it keeps reading input so short presses are seen.
        RL.SetTargetFPS(0);
        // The sound device opens meanwhile too; it joins the engine's audio once the scene is built.
        var audio = Audio.RaylibAudioDevice.CreateOrSilent();
        builder?.Join();
        buildFailed?.Throw();
        Application.IsHeadless = false;
        // A frame never waits on the disk: saves are written by the writer thread.
        Storage.PlayerPrefs.WriteInBackground = true;
        var clock = Stopwatch.StartNew();
        using var buttons = X11ButtonStream.TryOpen();
        _buttons = buttons;
        _reader = new WindowInputReader(OurKeys);
        Time.RealtimeSource = () => clock.Elapsed.TotalSeconds;
        Application.UrlOpener = url => Services.Desktop.SystemBrowser.Open(url);
        Application.UrlLauncher = Services.Desktop.SystemBrowser.Launch;
        // Ctrl+C and Ctrl+V in text fields reach the desktop's clipboard.
        // The desktop's clipboard is read on a connection of our own, only as far as the field needs; what the game
        // copied itself, and a desktop without X, go through the window library.
        using var clipboard = X11Clipboard.TryOpen();
        Ui.UiClipboard.Reader = max => clipboard?.Read(max) ?? ReadClipboard(max);
        Ui.UiClipboard.Writer = text =>
        {
            RL.SetClipboardText(text);
            clipboard?.NoteOwnCopy();
        };

        Quvarel.Platform.Text.Fonts.Backend ??= new Text.RaylibFontBackend();
        Audio.RaylibAudioDevice.Install(audio);
        Imaging.RaylibImageCodec.Install();
        var renderer = new RaylibRenderer();
        Renderer = renderer;
        ScreenCapture.Renderer = renderer;
        var log = FrameTimeLog.FromEnvironment();
        void Draw()
        {
            var start = clock.Elapsed.TotalSeconds;
            renderer.BeginFrame();
            RenderPipeline.RenderFrame(renderer);
            renderer.EndFrame();
            log?.Drawn(clock.Elapsed.TotalSeconds - start);
        }
        EngineLoop.Render += Draw;

        var frames = 0;
        var focused = true;
        // Screenshots in frame order; a single --screenshot is the one-element case.
        var shots = new List<(int Frame, string Path)>(options.Screenshots);
        if (shots.Count == 0 && options.ScreenshotFrame is { } single && options.ScreenshotPath != null) shots.Add((single, options.ScreenshotPath));
        shots.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        var lastFrameStart = 0.0;
        try
        {
            while (!Application.QuitRequested)
            {
                var frameStart = clock.Elapsed.TotalSeconds;
                var view = Letterbox(RL.GetScreenWidth(), RL.GetScreenHeight());
                var scale = RL.GetWindowScaleDPI();
                Screen.SetSize((int)view.Width, (int)view.Height, 96f * scale.X);
                renderer.EnsureFrame((int)view.Width, (int)view.Height);

                var nowFocused = RL.IsWindowFocused();
                if (nowFocused != focused)
                {
                    Debug.Log(nowFocused ? "Window focus back" : "Window focus lost");
                    EngineLoop.SetFocus(focused = nowFocused);
                }
                PumpInput(view);

                var dt = frames == 0 ? EngineLoop.FixedStep : (float)(frameStart - lastFrameStart);
                lastFrameStart = frameStart;
                var stepStart = clock.Elapsed.TotalSeconds;
                EngineLoop.Step(Math.Min(dt, 0.25f));
                frames++;

                var presentStart = clock.Elapsed.TotalSeconds;
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                if (renderer.HasFrame)
                {
                    var tex = renderer.FrameTexture;
                    RL.DrawTexturePro(tex, new Raylib_cs.Rectangle(0, 0, tex.Width, -tex.Height),
                        new Raylib_cs.Rectangle(view.X, view.Y, view.Width, view.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
                }
                RL.EndDrawing();
                // The picture is on the screen now; presses made from here on answer what it shows.
                Time.PictureDelay = clock.Elapsed.TotalSeconds - stepStart;
                EngineLoop.RaisePresented();
                // Ending the frame polled the window's events, which empties raylib's queues of presses and
                // typed characters: take them now, before the next poll drops them.
                ReadInput(view);
                log?.Frame(frames, clock.Elapsed.TotalSeconds - frameStart, clock.Elapsed.TotalSeconds - presentStart);
                options.AfterFrame?.Invoke(frames);

                if (shots.Count > 0 && frames >= shots[0].Frame)
                {
                    var (_, path) = shots[0];
                    shots.RemoveAt(0);
                    if (renderer.SaveFramePng(path)) Debug.Log("screenshot written: " + path);
                    else Debug.LogError("screenshot failed: " + path);
                    if (shots.Count == 0) break;
                }
                if (options.Frames is { } max && frames >= max) break;
                WaitForNextFrame(clock, frameStart, view);
            }
        }
        finally
        {
            log?.Finish();
            EngineLoop.Render -= Draw;
            EngineLoop.Shutdown();
            Storage.PlayerPrefs.WriteInBackground = false;
            renderer.Dispose();
            Renderer = null;
            ScreenCapture.Renderer = null;
            Time.RealtimeSource = null;
            Time.PictureDelay = 0;
            Ui.UiClipboard.Reader = null;
            Ui.UiClipboard.Writer = null;
            _buttons = null;
            RL.CloseWindow();
        }
        return frames;
    }

    /// <summary>The largest 9:16 area centred in the window.</summary>
    public static Rect Letterbox(int windowWidth, int windowHeight)
    {
        float w = windowWidth, h = windowHeight;
        if (w / h > Aspect) w = MathF.Round(h * Aspect);
        else h = MathF.Round(w / Aspect);
        w = MathF.Max(1, w);
        h = MathF.Max(1, h);
        return new Rect(MathF.Floor((windowWidth - w) / 2f), MathF.Floor((windowHeight - h) / 2f), w, h);
    }

    private static X11ButtonStream? _buttons;

    // Sleeps out the rest of the frame in short steps, reading the input events that arrive meanwhile.
    private static void WaitForNextFrame(Stopwatch clock, double frameStart, Rect view)
    {
        var rate = Math.Max(1, Application.TargetFrameRate);
        var end = frameStart + 1.0 / rate;
        while (true)
        {
            var left = end - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            Thread.Sleep(left > 0.002 ? 1 : 0);
            PumpInput(view);
        }
    }

    // Raylib keeps only what the latest poll of the window's events brought (presses, repeats, typed characters,
    // wheel): every poll is followed by one read, here or after EndDrawing, and nothing else polls.
    private static void PumpInput(Rect view)
    {
        RL.PollInputEvents();
        ReadInput(view);
    }

    private static readonly Key[] OurKeys = KeyMap.Select(k => k.Ours).Distinct().ToArray();
    private static WindowInputReader _reader = new(OurKeys);
    private static readonly List<bool> _rawButtons = new();
    private static readonly List<Key> _pressed = new();
    private static readonly List<Key> _repeated = new();
    private static readonly System.Text.StringBuilder _typed = new();
    private static readonly Func<Key, bool> KeyDown = AliasDown;

    private static readonly Action<int, bool> OnRawButton = static (button, down) =>
    {
        if (button == 1) _rawButtons.Add(down);
    };

    private static void ReadInput(Rect view)
    {
        // The close button's request lasts only until the next poll: keep it as the game's quit.
        if (RL.WindowShouldClose()) Application.Quit();
        _rawButtons.Clear();
        _buttons?.Drain(OnRawButton);
        // Presses come from the window's queue of key presses, so a key tapped within one poll still counts,
        // and so does each of two taps of the same key.
        _pressed.Clear();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (MapKey(k) is { } pressed) _pressed.Add(pressed);
        _repeated.Clear();
        foreach (var (rk, ours) in KeyMap)
            if (RL.IsKeyPressedRepeat(rk)) _repeated.Add(ours);
        _typed.Clear();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) _typed.Append(char.ConvertFromUtf32(c));
        var poll = new WindowPoll(Input.Input.Now, RL.GetMousePosition(), RL.IsCursorOnScreen(), _rawButtons,
            RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left), _pressed, KeyDown, _repeated, _typed.ToString(), RL.GetMouseWheelMove());
        _reader.Read(poll, view);
        if (RL.IsFileDropped())
        {
            foreach (var path in RL.GetDroppedFiles()) Input.Input.AddDroppedFile(path);
        }
    }

    private static bool AliasDown(Key ours)
    {
        foreach (var (rk, o) in KeyMap)
            if (o == ours && RL.IsKeyDown(rk)) return true;
        return false;
    }

    private static Key? MapKey(int raylibKey)
    {
        foreach (var (rk, ours) in KeyMap)
            if ((int)rk == raylibKey) return ours;
        return null;
    }
}
