namespace Quvarel;

/// <summary>
/// The commands that touch neither the engine nor the pictures: the usage and <c>--level-info</c>. The published
/// game's native entry (src/Quvarel.Launcher) is compiled with this file and answers them without the runtime's start.
/// </summary>
public static class EngineFreeCommands
{
    /// <returns>The exit code, or null when the line asks for anything else.</returns>
    public static int? Run(CommandLine cl)
    {
        ArgumentNullException.ThrowIfNull(cl);
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // The picture checks come first in the game's order: a line naming one of them is the game's.
        if (cl.LevelInfo == null || cl.CheckPng != null || cl.DistinctPictures != null || cl.PngDiffers != null
            || cl.PngRegionDiffers != null || cl.ComparePng != null) return null;
        return Level.LevelInfoCommand.Run(cl.LevelInfo, Console.Out);
    }
}
