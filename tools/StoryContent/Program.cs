using System.Diagnostics;
using Quvarel.Story.Music;

namespace Quvarel.Tools.StoryContent;

/// <summary>
/// Writes the story adventures' songs, level files, preview clips and hub sounds, and packs each level as its level
/// bundle into the content server's folder: StoryContent [FOLDER] [--bundles FOLDER] [--force] [--jobs N].
/// Without folders it writes where the game looks (content/story and content/bundles of this checkout). When it wrote
/// the levels anew (or with --figures) it prints each level's difficulty figures before its last line.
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
        var folder = args.Where((a, k) => !a.StartsWith("--", StringComparison.Ordinal) && (k == 0 || args[k - 1] is not ("--jobs" or "--bundles"))).FirstOrDefault()
                     ?? Quvarel.Story.Music.StoryContent.Folder;
        var b = Array.IndexOf(args, "--bundles");
        var bundles = b >= 0 && b + 1 < args.Length ? args[b + 1] : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(folder))!, "bundles");
        var watch = Stopwatch.StartNew();
        try
        {
            var count = Quvarel.Story.Music.StoryContent.WriteAll(folder, force, jobs, out var rewritten);
            var packed = StoryBundles.PackAll(folder, bundles, jobs);
            if (rewritten || args.Contains("--figures"))
                foreach (var line in Quvarel.Story.Music.StoryContent.FigureLines()) Console.WriteLine(line);
            Console.WriteLine(rewritten
                ? $"{count} story content jobs in {folder}, {packed} level bundles in {bundles} ({watch.Elapsed.TotalSeconds:0.0} s)"
                : $"story content up to date in {folder}, {packed} level bundles in {bundles}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("StoryContent: " + e.Message);
            return 1;
        }
    }
}
