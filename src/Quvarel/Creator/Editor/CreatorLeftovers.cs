using System.Text.RegularExpressions;
using Quvarel.Core;
using Quvarel.Level;

namespace Quvarel.Creator.Editor;

/// <summary>
/// What a creator session killed mid-way leaves in the data folder, dealt with at the next start: a track save
/// cut off before its rename leaves "l{n}.nseq.{12 hex}.tmp" (whole or not), and a session that never saved leaves
/// the song it copied beside the track it was about to make. A whole save is put in place when it is newer than
/// the track file (or there is none), so the player's last save is not lost; everything else of it goes.
/// </summary>
public static partial class CreatorLeftovers
{
    [GeneratedRegex(@"^(l[0-9]{1,6}\.nseq)\.[0-9a-f]{12}\.tmp$")]
    private static partial Regex TrackTemporary();

    [GeneratedRegex(@"^(l[0-9]{1,6})\.(mp3|m4a|wav)$", RegexOptions.IgnoreCase)]
    private static partial Regex TrackSong();

    /// <summary>Finishes or clears the leftovers in <paramref name="dataFolder"/>; returns how many files it finished and removed.</summary>
    public static (int Finished, int Removed) Tidy(string dataFolder)
    {
        int finished = 0, removed = 0;
        if (!Directory.Exists(dataFolder)) return (0, 0);
        string[] files;
        try { files = Directory.GetFiles(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Creator leftovers not looked at: " + e.Message);
            return (0, 0);
        }

        // Newest first, so the last whole save of a track is the one kept.
        var temporaries = files
            .Select(f => (Path: f, Match: TrackTemporary().Match(Path.GetFileName(f))))
            .Where(t => t.Match.Success)
            .OrderByDescending(t => File.GetLastWriteTimeUtc(t.Path));
        var settled = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (tmp, match) in temporaries)
        {
            var target = Path.Combine(dataFolder, match.Groups[1].Value);
            if (settled.Add(target) && Whole(tmp) && (!File.Exists(target) || File.GetLastWriteTimeUtc(tmp) > File.GetLastWriteTimeUtc(target)))
            {
                try
                {
                    File.Move(tmp, target, overwrite: true);
                    finished++;
                    Logger.Log("Creator: finished the interrupted save of " + Path.GetFileName(target));
                    continue;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Logger.LogWarning("Creator: interrupted save of " + Path.GetFileName(target) + " not finished: " + e.Message);
                }
            }
            if (Delete(tmp)) removed++;
        }

        foreach (var song in files)
        {
            var m = TrackSong().Match(Path.GetFileName(song));
            if (!m.Success || !File.Exists(song)) continue;
            var stem = Path.Combine(dataFolder, m.Groups[1].Value);
            if (File.Exists(stem + ".nseq") || File.Exists(stem + ".seq")) continue;
            if (Delete(song))
            {
                removed++;
                Logger.Log("Creator: removed the song of a track never saved, " + Path.GetFileName(song));
            }
        }
        return (finished, removed);
    }

    /// <summary>Whether a cut-off save holds a whole track (a save cut short reads as broken).</summary>
    private static bool Whole(string tmp)
    {
        try { return new SequenceParser { AllowEmptyLevel = true }.readNSEQ(tmp); }
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
    }

    private static bool Delete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Creator leftover not removed: " + e.Message);
            return false;
        }
    }
}
