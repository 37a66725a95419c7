using BenchmarkDotNet.Running;

namespace Quvarel.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "server-load") return Server.ServerLoad.Run(args[1..]);
        // "--write-dense FILE": writes the dense benchmark level, for whole-process comparisons (bench/level-info-vs-bzip2).
        if (args.Length == 2 && args[0] == "--write-dense")
            return Level.DenseLevel.Make().writeToFile(args[1], null, compressed: true) ? 0 : 1;
        // "--write-showcase FILE": a level with every kind of road object in turn, for looking at them in the window.
        if (args.Length == 2 && args[0] == "--write-showcase")
            return Level.ShowcaseLevel.Make().writeToFile(args[1], null, compressed: true) ? 0 : 1;
        // "--write-stars FILE": single stars in the outer columns, then double stars, for looking at them in the window.
        if (args.Length == 2 && args[0] == "--write-stars")
            return Level.StarsLevel.Make().writeToFile(args[1], null, compressed: true) ? 0 : 1;
        // "--write-tutorial FILE": the twelve tutorial cues in turn, four seconds apart, from 2 s.
        if (args.Length == 2 && args[0] == "--write-tutorial")
            return Level.TutorialLevel.Make().writeToFile(args[1], null, compressed: true) ? 0 : 1;
        // "--level-frame N": a quick look at the level frame without the benchmark harness.
        if (args.Length > 0 && args[0] == "--level-frame")
        {
            Gameplay.LevelFrameBench.Measure(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
            return 0;
        }
        // "--level-render N": the dense level's frame submission and what it draws, without the harness.
        if (args.Length > 0 && args[0] == "--level-render")
        {
            Rendering.LevelRenderBench.Measure(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
