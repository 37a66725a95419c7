/*
 * Times two kinds of request against a local server that the fixture starts and seeds with 100
 * tracks before measuring. Both benchmarks return the fixture's task, which the harness awaits, so
 * each time covers the full round trip, signing included.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;

namespace Quvarel.Bench.Server;

/// <summary>One signed chart request (100 tracks) and one 5 MB track upload against the stand-in on loopback.</summary>
[Config(typeof(Percentiles))]
[MemoryDiagnoser]
public class ServerBench
{
    private sealed class Percentiles : ManualConfig
    {
        /// <summary>
        /// Adds the 95th percentile, since the default columns centre on the mean.
        /// </summary>
        public Percentiles() => AddColumn(StatisticColumn.P95);
    }

    private ServerFixture _fixture = null!;
    private readonly byte[] _fiveMb = new byte[5 * 1024 * 1024];

    [GlobalSetup]
    public void Setup()
    {
        _fixture = ServerFixture.StartAsync(100).GetAwaiter().GetResult();
        // The fixed seed gives the same payload on each run; the next line then overwrites its
        // start with the bzip2 signature.
        new Random(7).NextBytes(_fiveMb);
        _fiveMb[0] = (byte)'B'; _fiveMb[1] = (byte)'Z'; _fiveMb[2] = (byte)'h';
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark]
    public Task<string> SignedChartRequest() => _fixture.Chart();

    [Benchmark]
    public Task<string> FiveMegabyteUpload() => _fixture.Upload(_fiveMb, "Big");
}
