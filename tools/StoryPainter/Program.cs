using SkiaSharp;

namespace Quvarel.Tools.StoryPainter;

/// <summary>
/// Paints the story scenes' pictures into OUT/story: the second adventure's intro and finale layers, the main
/// story's ending, the lanterns and the twelve backdrops of the second hub. Existing files are kept (unless --force or
/// the version changed); the scenes fall back to shapes drawn in code for whatever is missing.
/// </summary>
public static class Program
{
    /// <summary>Raised whenever the pictures change, so an older set is repainted.</summary>
    private const string Version = "8";

    public static int Main(string[] args)
    {
        var force = args.Contains("--force");
        var root = Path.Combine(args.FirstOrDefault(a => !a.StartsWith("--")) ?? "assets", "story");
        Directory.CreateDirectory(root);
        var stamp = Path.Combine(root, "story.stamp");
        if (!File.Exists(stamp) || File.ReadAllText(stamp).Trim() != Version) force = true;
        var jobs = Scenes.All().ToList();
        var written = 0;
        Parallel.ForEach(jobs, job =>
        {
            var path = Path.Combine(root, job.Name + ".png");
            if (!force && File.Exists(path)) return;
            using var bitmap = job.Paint();
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            var tmp = path + ".tmp";
            using (var f = File.Create(tmp)) data.SaveTo(f);
            File.Move(tmp, path, true);
            Interlocked.Increment(ref written);
        });
        File.WriteAllText(stamp, Version);
        Console.WriteLine($"story painter: {written} pictures written to {root}");
        return 0;
    }
}
