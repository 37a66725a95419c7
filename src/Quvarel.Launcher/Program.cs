namespace Quvarel.Launcher;

/// <summary>
/// The published game's entry, compiled ahead of time: it answers the commands that need no engine (the usage,
/// <c>--level-info</c>) with the game's own code at once, and hands every other start to the game itself in place of
/// this process, with the same arguments, environment and streams.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out _);
        if (cl != null && EngineFreeCommands.Run(cl) is { } done) return done;
        return GameProcess.Replace(args);
    }
}
