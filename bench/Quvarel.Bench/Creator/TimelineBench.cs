/*
 * Setup writes a synthesized song into a temporary data folder, imports it, opens the creator
 * scene and fills its document with random items. Each ScrollFrame then moves the playhead, steps
 * the engine and renders the screen. Setup's order matters: the data path is set before the
 * import, and the scene has to finish loading before its document is filled.
 */
using BenchmarkDotNet.Attributes;
using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Backends.Headless.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;

namespace Quvarel.Bench.Creator;

/// <summary>
/// The creator screen with 5,000 items on a 4-minute song, scrolling: one engine frame and one drawing of
/// the screen. Goal: both together well under 33 ms (30 frames a second).
/// </summary>
public class TimelineBench
{
    private readonly NullRenderer renderer = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Debug.EchoToConsole = false;
        AppPaths.DataPath = Directory.CreateTempSubdirectory("quvarel-bench-").FullName;
        SilentAudioDevice.Install();
        Screen.SetSize(540, 960);
        var song = Path.Combine(AppPaths.DataPath, "song.wav");
        var clip = BenchSong.Make(240, 22_050);
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        File.WriteAllBytes(song, Platform.Audio.Synthesis.WavWriter.Encode16(samples, clip.Channels, clip.Frequency));
        Quvarel.Creator.Import.MusicImport.Import(song);
        GameScenes.RegisterAll();
        SceneManager.LoadSceneNow(SceneNames.CreatorV2);
        // Loading spans engine steps, so the engine is stepped until the editor exists and no
        // longer reports loading; the count of 300 bounds the wait.
        for (var i = 0; i < 300 && (CreatorUIV2.Instance is null || CreatorUIV2.Instance.Loading); i++) EngineLoop.Step(EngineLoop.FixedStep);
        var editor = CreatorUIV2.Instance!;
        editor.settingsPopUp?.Close();
        editor.generatorPopup?.GameObject.SetActive(false);
        // The fixed seed repeats the same 5,000 items on each run, 1,250 of each kind, at
        // millisecond times that stay below the song's 240 s.
        var rng = new Random(1);
        for (var i = 0; i < 5_000; i++)
        {
            var t = rng.Next(0, 239_000);
            switch (i % 4)
            {
                case 0: editor.Document.AddObstacle(rng.Next(1, 6), t, TypeObstacle.circle, 0, 1); break;
                case 1: editor.Document.AddStar(t, rng.Next(0, 20), 0, 0); break;
                case 2: editor.Document.AddStardust(rng.Next(1, 6) - 0.5f, t); break;
                default: editor.Document.AddLandscape(rng.Next(0, 7), t, TypeObstacle.square, 0); break;
            }
        }
        EngineLoop.Run(30);
    }

    /// <summary>A frame of scrolling through the track and drawing the screen.</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        frame++;
        // Advances 0.37 a call and wraps at 230: call 622 reaches 230.14 and so lands at 0.14.
        CreatorUIV2.Instance!.SetPlayhead(frame * 0.37 % 230);
        EngineLoop.Step(EngineLoop.FixedStep);
        RenderPipeline.RenderFrame(renderer);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
