/*
 * Command line front of the sound writer: it lists the sound names or has SoundContent write them
 * into a folder, and returns 0 on success, 1 on a file error and 2 when the folder is missing.
 */
using System.Diagnostics;
using Quvarel.Platform.Audio.Synthesis;

namespace Quvarel.Tools.SoundSynth;

/// <summary>Writes the game's synthesized sounds as 16-bit WAV files: SoundSynth TARGET_FOLDER [--force] [--list].</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--list"))
        {
            foreach (var n in SoundLibrary.Names) Console.WriteLine(n);
            return 0;
        }
        // The first argument without leading dashes is the folder; further ones and unknown
        // options are ignored.
        var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        if (folder == null)
        {
            Console.Error.WriteLine("usage: SoundSynth TARGET_FOLDER [--force] [--list]");
            return 2;
        }
        var force = args.Contains("--force");
        var watch = Stopwatch.StartNew();
        // File and access errors end in a short message and code 1; other exceptions pass through.
        try
        {
            foreach (var path in SoundContent.WriteAll(folder, force))
                Console.WriteLine($"{path} ({new FileInfo(path).Length / 1024} KiB)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("SoundSynth: " + e.Message);
            return 1;
        }
        Console.WriteLine($"{SoundLibrary.Names.Count} sounds in {folder} ({watch.Elapsed.TotalSeconds:0.0} s)");
        return 0;
    }
}
