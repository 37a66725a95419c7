using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Quvarel.Bench.Audio;

/// <summary>
/// The play clock against the audio position over a three-minute track (device steps of a block at 44.1 kHz,
/// frames at 30 per second with jitter and stalls). Goal: within 5 ms of the true position and never backwards.
/// The table shows the accuracy columns next to the cost of running the whole track.
/// </summary>
[Config(typeof(AccuracyColumns))]
[MemoryDiagnoser]
public class PlayClockBenchmark
{
    [Params(512, 1024, 2048)]
    public int BlockFrames { get; set; }

    [Params(0.0, 6.0)]
    public double JitterMs { get; set; }

    [Params(-100.0, 0.0, 100.0)]
    public double DriftPpm { get; set; }

    [GlobalSetup]
    public void Report()
    {
        var r = PlayClockSimulation.Run(BlockFrames, JitterMs, DriftPpm);
        Console.WriteLine($"// play clock: block {BlockFrames}, jitter {JitterMs} ms, drift {DriftPpm} ppm -> max error {r.MaxErrorMs:0.000} ms, " +
                          $"mean {r.MeanErrorMs:0.000} ms, backwards {r.BackwardSteps}, raw device max {r.RawMaxErrorMs:0.0} ms over {r.Reads} reads");
    }

    [Benchmark(Description = "3-minute track")]
    public double ThreeMinuteTrack() => PlayClockSimulation.Run(BlockFrames, JitterMs, DriftPpm).MaxErrorMs;

    private sealed class AccuracyColumns : ManualConfig
    {
        public AccuracyColumns()
        {
            AddColumn(new AccuracyColumn("Max error (ms)", r => r.MaxErrorMs.ToString("0.000")));
            AddColumn(new AccuracyColumn("Mean error (ms)", r => r.MeanErrorMs.ToString("0.000")));
            AddColumn(new AccuracyColumn("Backwards", r => r.BackwardSteps.ToString()));
            AddColumn(new AccuracyColumn("Raw device max (ms)", r => r.RawMaxErrorMs.ToString("0.0")));
        }
    }

    /// <summary>Reruns the (deterministic) simulation for the row's parameters to show its accuracy.</summary>
    private sealed class AccuracyColumn(string name, Func<PlayClockSimulation.Result, string> value) : IColumn
    {
        public string Id => "PlayClock." + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "play clock accuracy over the simulated track";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var p = benchmarkCase.Parameters;
            var r = PlayClockSimulation.Run((int)p["BlockFrames"], (double)p["JitterMs"], (double)p["DriftPpm"]);
            return value(r);
        }
    }
}
