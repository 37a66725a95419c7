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

    [GlobalSetup(Targets = [nameof(AnalyseAndGenerate), nameof(AnalysisFrame)])]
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

    /// <summary>One frame's share of the analysis: the 120 blocks between two frames given back.</summary>
    [Benchmark]
    public int AnalysisFrame()
    {
        var analysis = TrackGenerator.CreateAnalysis();
        analysis.InitFFT(clip);
        var beats = new List<Beat>();
        var block = analysis.sampleSize / (float)clip.Frequency;
        var task = analysis.ComputeAll(60, 60 + 120 * block, true, beats, [], new ProgressStatus());
        while (task.MoveNext()) { }
        return beats.Count;
    }

    /// <summary>The export frame: every item of the 4-minute song added to the editor at once.</summary>
    [Benchmark]
    public int ExportFrame()
    {
        var doc = new CreatorDocument();
        SeqExport.Export(beats, doc, changes, true, 1, 2, 0.5f, 0.4f, true, true, true, new Random(3));
        return doc.TotalCount;
    }

    private List<Beat> beats = [];
    private List<MusicChange> changes = [];

    [GlobalSetup(Targets = [nameof(ExportFrame)])]
    public void SetupExport()
    {
        Setup();
        var generator = new TrackGenerator();
        generator.RunToEnd(clip, 0, (int)(clip.Length * 1000), new GeneratorSettings { seed = 3 }, new CreatorDocument());
        beats = [.. generator.Beats];
        changes = [.. generator.Changes];
    }
}
