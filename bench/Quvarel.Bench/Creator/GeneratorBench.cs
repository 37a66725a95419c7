using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Quvarel.Creator;
using Quvarel.Creator.Editor;
using Quvarel.Creator.Generator;
using Quvarel.Platform.Audio;

namespace Quvarel.Bench.Creator;

/// <summary>
/// The generator on a 4-minute song. Goals: the whole analysis and generation under 2 s, under 100 MB allocated
/// (the clip itself belongs to the editor), and no single frame's share of the work over 33 ms.
/// </summary>
[MemoryDiagnoser]
public class GeneratorBench
{
    private AudioClip clip = null!;

    [GlobalSetup]
    public void Setup()
    {
        Quvarel.Platform.Engine.Debug.EchoToConsole = false;
        clip = BenchSong.Make(240);
    }

    /// <summary>Analysis and generation of the whole song into a new track, as the creator runs them.</summary>
    [Benchmark]
    public int AnalyseAndGenerate()
    {
        var doc = GenerateCommand.Generate(clip, new GeneratorSettings { seed = 3 }, new Random(3), out _);
        return doc.TotalCount;
    }

    /// <summary>The longest single frame of the generation task (analysis slices and the export frame), in ms.</summary>
    [Benchmark]
    public double LongestFrameMs()
    {
        var doc = new CreatorDocument();
        var task = new TrackGenerator().Run(clip, 0, (int)(clip.Length * 1000), new GeneratorSettings { seed = 3 }, doc);
        var longest = 0.0;
        var watch = new Stopwatch();
        while (true)
        {
            watch.Restart();
            var more = task.MoveNext();
            longest = Math.Max(longest, watch.Elapsed.TotalMilliseconds);
            if (!more) break;
        }
        return longest;
    }
}
