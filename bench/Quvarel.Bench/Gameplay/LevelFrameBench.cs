using Stopwatch = System.Diagnostics.Stopwatch;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Backends.Headless;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;

namespace Quvarel.Bench.Gameplay;

/// <summary>
/// One headless frame of a dense level (20,000 events) with every system of the level running: the spawn queue,
/// road objects, stars, stardust, the controller, the road visuals and the drawing submitted to the null renderer.
/// Goal: under 1 ms median and no allocation per frame once warm.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 10, invocationCount: 300)]
public class LevelFrameBench
{
    private string _root = "";

    [GlobalSetup]
    public void Setup() => _root = Open();

    /// <summary>Builds the level and plays its first seconds; returns the temporary folder.</summary>
    public static string Open()
    {
        var root = Directory.CreateTempSubdirectory("quvbench").FullName;
        Debug.EchoToConsole = false;
        EngineLoop.Reset();
        Quvarel.Platform.Backends.Headless.Audio.SilentAudioDevice.Install();
        AppPaths.DataPath = Path.Combine(root, "data");
        AppPaths.CachePath = Path.Combine(root, "cache");
        var dir = Path.Combine(AppPaths.DataPath, "levels");
        Directory.CreateDirectory(dir);
        PlayerPrefs.Reload();
        Screen.SetSize(540, 960);

        var parser = Level.DenseLevel.Make();
        parser.addHeaderEntry(SequenceParser.PATH, "dense.wav");
        foreach (var e in parser.getListOfEvents())
            if (e.typeOfEvent == EventType.SPEED) e.speed = -Math.Abs(e.speed);
        File.WriteAllBytes(Path.Combine(dir, "dense.wav"), DemoLevel.Music(30f, 120f));
        var path = Path.Combine(dir, "dense.nseq");
        if (!parser.writeToFile(path)) throw new IOException("dense level not written");

        var hand = LoadSceneHelper.Instance;
        hand.ClearData();
        hand.Add(HandOverKeys.Sequence, path);
        hand.Add(HandOverKeys.Difficulty, (int)GameDifficulty.Normal);
        GameplayScene.Register();
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
        EngineLoop.Render += DrawFrame;
        SceneManager.LoadSceneNow("Gameplay");
        var engine = GameObject.FindObjectOfType<GameplayEngine>()!;
        // Warm as a player would be on a second try: a first run through more than the measured stretch fills the
        // pools of road objects, stars and their animators to the level's density; the retry then replays it.
        PlayFromStart(engine, 4000);
        engine.Reset();
        for (int i = 0; i < 30; i++) EngineLoop.Step(EngineLoop.FixedStep);
        PlayFromStart(engine, 300);
        return root;
    }

    private static void PlayFromStart(GameplayEngine engine, int frames)
    {
        for (int i = 0; i < 600 && !(SpawnSystem.Instance is { nextEvent: not null } && GameUtilities.audioObject is { IsPlaying: true }); i++)
            EngineLoop.Step(EngineLoop.FixedStep);
        // The run must go on whatever the idle player misses.
        engine.invulnerable = true;
        engine.lastHit = 1e7f;
        for (int i = 0; i < frames; i++) EngineLoop.Step(EngineLoop.FixedStep);
    }

    private static void DrawFrame() => RenderPipeline.RenderFrame(HeadlessRunner.Renderer);

    [Benchmark]
    public void Frame() => EngineLoop.Step(EngineLoop.FixedStep);

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Render -= DrawFrame;
        EngineLoop.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>A quick measurement without the harness: median frame time and bytes allocated per frame.</summary>
    public static void Measure(int frames)
    {
        var root = Open();
        using var ticks = Environment.GetEnvironmentVariable("QUVAREL_ALLOC_TYPES") == "1" ? new AllocationTicks() : null;
        if (ticks != null) ticks.On = true;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            EngineLoop.Step(EngineLoop.FixedStep);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine("links " + GameObject.FindObjectsOfType<Quvarel.Gameplay.Stars.StarLink>(true).Length + ", stars " + GameObject.FindObjectsOfType<Quvarel.Gameplay.Stars.StarScript>(true).Length
            + ", animators " + GameObject.FindObjectsOfType<Quvarel.Platform.Animation.Animator>(true).Length + ", road " + GameObject.FindObjectsOfType<Quvarel.Gameplay.Road.SpawnObject>(true).Length);
        Console.WriteLine($"level frame: median {times[frames / 2]:0.000} ms, p95 {times[frames * 95 / 100]:0.000} ms, {allocated / frames} bytes per frame, objects {GameObject.FindObjectsOfType<Quvarel.Gameplay.Road.SpawnObject>().Length}");
        if (ticks != null)
        {
            ticks.On = false;
            foreach (var (type, n) in ticks.ByType.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  {n,5} {type}");
        }
        EngineLoop.Render -= DrawFrame;
        EngineLoop.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
