using System.Globalization;
using System.Text.RegularExpressions;
using Quvarel.Core;
using Quvarel.Level;
using Quvarel.Platform.Storage;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The main story's level files ("Levels/LevelN.nseq" in the data folder). Until real story content ships, a missing
/// one is generated on first need: a level like the demo's with its own tempo and a few more kinds of events.
/// </summary>
public static partial class StoryLevels
{
    public const string FolderName = "Levels";
    public const int MaxLevel = 14;

    // "Level3.nseq", "Level3Hard.nseq", and the alternative level "Level5_alt.nseq" / "Level5_altHard.nseq" (level 14).
    [GeneratedRegex(@"^Level(\d{1,2}|5_alt)(Hard)?\.nseq$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFile();

    /// <summary>
    /// When <paramref name="handedOver"/> names a story level file of the data folder that does not exist, writes it.
    /// Any other path is left alone (the loader judges it).
    /// </summary>
    public static void EnsureHandedOver(string handedOver)
    {
        int n = StoryNumber(handedOver);
        if (n <= 0 || File.Exists(handedOver)) return;
        try
        {
            var name = Path.GetFileName(handedOver);
            Write(n, name, name.EndsWith("Hard.nseq", StringComparison.Ordinal));
            Logger.Log("Story level " + n + " generated into " + Path.GetDirectoryName(handedOver));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Story level " + n + " could not be written");
            Logger.LogException(e);
        }
    }

    /// <summary>The story level a path names (1 to <see cref="MaxLevel"/>), or 0 when it is not a story level file of the data folder.</summary>
    public static int StoryNumber(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return 0;
        string full, expectedDir;
        try
        {
            full = Path.GetFullPath(path);
            expectedDir = Path.GetFullPath(Path.Combine(AppPaths.DataPath, FolderName));
        }
        catch (Exception) { return 0; }
        if (!string.Equals(Path.GetDirectoryName(full), expectedDir.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)) return 0;
        var m = LevelFile().Match(Path.GetFileName(full));
        if (!m.Success) return 0;
        if (m.Groups[1].Value == "5_alt") return MaxLevel;
        int n = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        return n is >= 1 and <= MaxLevel ? n : 0;
    }

    /// <summary>Writes story level <paramref name="n"/> and its music; returns the level's path.</summary>
    public static string Write(int n, float seconds = 40f) =>
        Write(n, "Level" + n.ToString(CultureInfo.InvariantCulture) + ".nseq", false, seconds);

    /// <summary>Writes a story level under the given file name (the hard variant is faster); returns its path.</summary>
    public static string Write(int n, string fileName, bool hard, float seconds = 40f)
    {
        var dir = Path.Combine(AppPaths.DataPath, FolderName);
        Directory.CreateDirectory(dir);
        var music = Path.ChangeExtension(fileName, ".wav");
        var path = Path.Combine(dir, fileName);
        float bpm = 110f + 5f * n + (hard ? 20f : 0f);
        AtomicFile.WriteAllBytes(Path.Combine(dir, music), DemoLevel.Music(seconds, bpm));
        double beat = 60.0 / bpm;
        if (!DemoLevel.Write(path, music, seconds, list => Extra(list, seconds, beat), bpm))
            throw new IOException("Could not write story level " + n);
        return path;
    }

    // Hold stars, a close pair, an orb and side obstacles on top of the demo's pattern.
    private static void Extra(List<Event> list, float seconds, double beat)
    {
        long B(float beats) => (long)Math.Round(beats * (double)beat * 1000.0);
        list.Add(new Event { typeOfEvent = EventType.STAR, time = B(20), zone = 8, id = (int)(beat * 2000.0), scale = 10 });
        list.Add(new Event { typeOfEvent = EventType.STAR, time = B(36), zone = 2 });
        list.Add(new Event { typeOfEvent = EventType.STAR, time = B(36) + 50, zone = 4 });
        list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = B(28), typeOfObstacle = ObstacleType.CIRCLE, zone = 3, id = 11 });
        list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = B(44), typeOfObstacle = ObstacleType.TRIANGLE_UP, zone = 1 });
        list.Add(new Event { typeOfEvent = EventType.STAR, time = B(52), zone = 14, id = (int)(beat * 3000.0), scale = 16 });
        _ = seconds;
    }
}
