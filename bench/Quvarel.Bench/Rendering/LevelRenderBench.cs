using Stopwatch = System.Diagnostics.Stopwatch;
using BenchmarkDotNet.Attributes;
using Quvarel.Bench.Gameplay;
using Quvarel.Platform.Backends.Headless;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Bench.Rendering;

/// <summary>
/// Submitting one frame of the dense level (20,000 events, a few seconds in) to the renderer: the road and its
/// pieces, the road objects with their shadows, stardust and orbs, stars, particles and the whole HUD, recorded by
/// the headless renderer. This is our side of the drawing; the window's own cost is in its frame log
/// ($QUVAREL_FRAME_LOG). Goal: well under 1 ms and nothing allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class LevelRenderBench
{
    private string _root = "";
    private readonly NullRenderer _renderer = new();

    [GlobalSetup]
    public void Setup()
    {
        _root = LevelFrameBench.Open();
        for (var i = 0; i < 3; i++) RenderPipeline.RenderFrame(_renderer);
    }

    [Benchmark]
    public int Submit()
    {
        RenderPipeline.RenderFrame(_renderer);
        return _renderer.Records.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Without the harness: plays the level on, timing the submission of each frame and what it allocates, then
    /// lists what the last frame drew (draws by kind, and how often the material, picture or blending changes
    /// between two draws, which is what the window pays for).
    /// </summary>
    public static void Measure(int frames)
    {
        var root = LevelFrameBench.Open();
        var renderer = new NullRenderer();
        for (var i = 0; i < 3; i++) RenderPipeline.RenderFrame(renderer);
        var times = new double[frames];
        long allocated = 0;
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.Step(EngineLoop.FixedStep);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            RenderPipeline.RenderFrame(renderer);
            times[i] = sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        Console.WriteLine($"level render: median {times[frames / 2]:0.000} ms, p95 {times[frames * 95 / 100]:0.000} ms, {allocated / frames} bytes per frame, {renderer.Records.Count} draws in the last frame");
        var changes = 0;
        DrawRecord? last = null;
        foreach (var r in renderer.Records)
        {
            if (last is not { } l || l.Kind != r.Kind || l.Material != r.Material || l.Texture != r.Texture || l.Blend != r.Blend) changes++;
            last = r;
        }
        Console.WriteLine($"  state changes between draws: {changes}");
        foreach (var g in renderer.Records.GroupBy(r => (r.Kind, Material: r.Material?.Name, Texture: r.Texture?.Name)).OrderByDescending(g => g.Count()).Take(30))
            Console.WriteLine($"  {g.Count(),5} {g.Key.Kind} {g.Key.Material ?? "-"} {g.Key.Texture ?? "-"} ({g.Sum(r => r.Count)} items)");
        EngineLoop.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
