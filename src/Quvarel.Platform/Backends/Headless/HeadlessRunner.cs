using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Backends.Headless;

/// <summary>The game loop with no window and no audio device: fixed 1/30 s steps, the same scenes and tasks.</summary>
public static class HeadlessRunner
{
    public static NullRenderer Renderer { get; } = new();

    /// <summary>Runs until the frame limit or a quit request; returns the number of frames run.</summary>
    public static int Run(RunOptions options)
    {
        Application.IsHeadless = true;
        Storage.PlayerPrefs.WriteInBackground = options.BackgroundSaves;
        Audio.SilentAudioDevice.Install();
        Raylib.Imaging.RaylibImageCodec.Install();
        void Draw() => RenderPipeline.RenderFrame(Renderer);
        EngineLoop.Render += Draw;
        var frames = 0;
        try
        {
            while (!Application.QuitRequested && (options.Frames == null || frames < options.Frames))
            {
                EngineLoop.Step(EngineLoop.FixedStep);
                frames++;
                options.AfterFrame?.Invoke(frames);
            }
        }
        finally
        {
            EngineLoop.Render -= Draw;
            EngineLoop.Shutdown();
            Storage.PlayerPrefs.WriteInBackground = false;
        }
        return frames;
    }
}
