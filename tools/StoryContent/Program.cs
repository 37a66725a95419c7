using System.Diagnostics;
using Quvarel.Story.Music;

namespace Quvarel.Tools.StoryContent;

/// <summary>
/// Writes the story adventures' songs, level files, preview clips and hub sounds: StoryContent [FOLDER] [--force] [--jobs N].
/// Without a folder it writes where the game looks (content/story of this checkout).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var force = args.Contains("--force");
        var jobs = Environment.ProcessorCount;
        var i = Array.IndexOf(args, "--jobs");
        if (i >= 0 && (i + 1 >= args.Length || !int.TryParse(args[i + 1], out jobs)))
        {
            Console.Error.WriteLine("usage: StoryContent [FOLDER] [--force] [--jobs N]");
            return 2;
        }
        var folder = args.Where((a, k) => !a.StartsWith("--", StringComparison.Ordinal) && (k == 0 || args[k - 1] != "--jobs")).FirstOrDefault()
                     ?? Quvarel.Story.Music.StoryContent.Folder;
        var watch = Stopwatch.StartNew();
        try
        {
            var count = Quvarel.Story.Music.StoryContent.WriteAll(folder, force, jobs);
            Console.WriteLine($"{count} story content jobs in {folder} ({watch.Elapsed.TotalSeconds:0.0} s)");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("StoryContent: " + e.Message);
            return 1;
        }
    }
}
