using System.Globalization;
using System.Text.RegularExpressions;
using Quvarel.Platform.Storage;
using Quvarel.Story.Music;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The story level files of the data folder ("Levels/LevelN[Hard].nseq", "Levels/Level5_alt[Hard].nseq",
/// "JapanLevels/JapanLevelN[Hard].nseq"). A missing one is taken from the set-up's story content, or made from its
/// song when the set-up has not run.
/// </summary>
public static partial class StoryLevels
{
    public const string FolderName = StoryContent.LevelsFolder;
    public const string JapanFolderName = StoryContent.JapanFolder;
    public const int MaxLevel = 14;

    // "Level3.nseq", "Level3Hard.nseq", and the alternative level "Level5_alt.nseq" / "Level5_altHard.nseq" (level 14).
    [GeneratedRegex(@"^Level(\d{1,2}|5_alt)(Hard)?\.nseq$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFile();

    [GeneratedRegex(@"^JapanLevel(\d{1,2})(Hard)?\.nseq$", RegexOptions.CultureInvariant)]
    private static partial Regex JapanLevelFile();

    /// <summary>
    /// When <paramref name="handedOver"/> names a story level file of the data folder that does not exist, makes it.
    /// Any other path is left alone (the loader judges it).
    /// </summary>
    public static void EnsureHandedOver(string handedOver)
    {
        var id = Identify(handedOver, out var hard);
        if (id == null || File.Exists(handedOver)) return;
        StoryContent.EnsureLevel(id.Value, hard, Path.GetFullPath(handedOver));
    }

    /// <summary>The main story level a path names (1 to <see cref="MaxLevel"/>), or 0 when it is not one of the data folder.</summary>
    public static int StoryNumber(string path)
    {
        var id = Identify(path, out _);
        return id is { Japan: false } ? id.Value.Number : 0;
    }

    /// <summary>The second adventure's level a path names (1 to 12), or 0.</summary>
    public static int JapanNumber(string path)
    {
        var id = Identify(path, out _);
        return id is { Japan: true } ? id.Value.Number : 0;
    }

    private static StoryContent.LevelId? Identify(string path, out bool hard)
    {
        hard = false;
        if (string.IsNullOrWhiteSpace(path)) return null;
        string full, data;
        try
        {
            full = Path.GetFullPath(path);
            data = Path.GetFullPath(AppPaths.DataPath).TrimEnd(Path.DirectorySeparatorChar);
        }
        catch (Exception) { return null; }
        var dir = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        if (string.Equals(dir, Path.Combine(data, FolderName), StringComparison.Ordinal))
        {
            var m = LevelFile().Match(name);
            if (!m.Success) return null;
            hard = m.Groups[2].Success;
            if (m.Groups[1].Value == "5_alt") return new StoryContent.LevelId(false, MaxLevel);
            var n = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            return n is >= 1 and <= MaxLevel ? new StoryContent.LevelId(false, n) : null;
        }
        if (string.Equals(dir, Path.Combine(data, JapanFolderName), StringComparison.Ordinal))
        {
            var m = JapanLevelFile().Match(name);
            if (!m.Success) return null;
            hard = m.Groups[2].Success;
            var n = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            return n is >= 1 and <= StorySongs.JapanLevels ? new StoryContent.LevelId(true, n) : null;
        }
        return null;
    }
}
