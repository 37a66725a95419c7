using System.Diagnostics;

namespace Quvarel.Tools.CastPainter;

/// <summary>
/// Paints the game's cast: CastPainter TARGET_FOLDER [--force]. Writes one skeleton file, atlas file and atlas page
/// per character, the shared outfit atlas and the two outfit catalogues. A folder already painted by this version is
/// kept (its stamp file says so) unless --force.
/// </summary>
public static class Program
{
    public const string Version = "cast-13";

    public static int Main(string[] args)
    {
        var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        if (folder == null)
        {
            Console.Error.WriteLine("usage: CastPainter TARGET_FOLDER [--force]");
            return 2;
        }
        try
        {
            var watch = Stopwatch.StartNew();
            var n = PaintAll(folder, args.Contains("--force"));
            Console.WriteLine(n < 0 ? $"cast in {folder} is up to date" : $"{n} characters painted into {folder} ({watch.Elapsed.TotalSeconds:0.0} s)");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("CastPainter: " + e.Message);
            return 1;
        }
    }

    /// <summary>Paints everything into the folder; -1 when it was already painted by this version.</summary>
    public static int PaintAll(string folder, bool force = false)
    {
        var stamp = Path.Combine(folder, "cast.stamp");
        if (!force && File.Exists(stamp) && File.ReadAllText(stamp).Trim() == Version) return -1;
        Directory.CreateDirectory(folder);
        var count = 0;
        foreach (var (_, make) in Cast.All())
        {
            make(folder);
            count++;
        }
        Outfits.Write(folder);
        File.WriteAllText(stamp, Version);
        return count;
    }
}
