using BenchmarkDotNet.Attributes;
using ICSharpCode.SharpZipLib.BZip2;
using Quvarel.Level;

namespace Quvarel.Bench.Level;

/// <summary>
/// Reading and writing a dense ten-minute level (20,000 events) as compressed .nseq, against bzip2 decompression
/// of the same file alone (the managed codec). Goals: reading within 1.5x of the bzip2-only time and under 50 ms;
/// writing under 150 ms and under 10 MB allocated. The whole-process comparison of --level-info with the system's
/// bzip2 -dc is bench/level-info-vs-bzip2 (goal: within 3x).
/// </summary>
[MemoryDiagnoser]
public class NseqBenchmarks
{
    private SequenceParser _level = null!;
    private string _dir = null!;
    private string _file = null!;
    private string _writeTarget = null!;
    private byte[] _compressed = null!;
    private readonly byte[] _sink = new byte[1 << 16];

    [GlobalSetup]
    public void Setup()
    {
        _level = DenseLevel.Make();
        _dir = Directory.CreateTempSubdirectory("quvarel-bench-").FullName;
        _file = Path.Combine(_dir, "dense.nseq");
        _writeTarget = Path.Combine(_dir, "written.nseq");
        if (!_level.writeToFile(_file, null, compressed: true)) throw new InvalidOperationException("setup write failed");
        _compressed = File.ReadAllBytes(_file);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true)]
    public long Bzip2DecompressOnly()
    {
        using var bz = new BZip2InputStream(new MemoryStream(_compressed));
        long total = 0;
        int n;
        while ((n = bz.Read(_sink, 0, _sink.Length)) > 0) total += n;
        return total;
    }

    [Benchmark]
    public int ReadNseqFile()
    {
        var p = new SequenceParser();
        if (!p.readNSEQ(_file)) throw new InvalidOperationException(p.LastError);
        return p.getListOfEvents().Count;
    }

    [Benchmark]
    public int ReadNseqFromMemory()
    {
        var p = new SequenceParser();
        if (!p.ReadNseqFromMemory(new MemoryStream(_compressed), _compressed)) throw new InvalidOperationException(p.LastError);
        return p.getListOfEvents().Count;
    }

    [Benchmark]
    public bool WriteNseqFile() => _level.writeToFile(_writeTarget, null, compressed: true);
}
