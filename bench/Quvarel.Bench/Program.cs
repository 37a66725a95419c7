using BenchmarkDotNet.Running;

namespace Quvarel.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "--level-frame N": a quick look at the level frame without the benchmark harness.
        if (args.Length > 0 && args[0] == "--level-frame")
        {
            Gameplay.LevelFrameBench.Measure(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
