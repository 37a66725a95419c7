using System.Globalization;
using Quvarel.Level;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>
/// The records of user tracks: the file "scores" in the data folder, a compressed JSON tree
/// {"&lt;uid&gt;": {"score": n, "rating": n}}. Written whole through a temporary file. A file that cannot be
/// read is renamed aside (kept, logged) and counts as empty, so it is never silently overwritten.
/// </summary>
public static class ScoresFile
{
    public const string FileName = "scores";

    public static string FilePath => Path.Combine(AppPaths.DataPath, FileName);

    /// <summary>The whole tree; empty when there is no file or it was unreadable.</summary>
    public static JsonTreeObject Read()
    {
        var path = FilePath;
        if (!File.Exists(path)) return new JsonTreeObject();
        try
        {
            var root = JsonTree.LoadFromCompressedFile(path);
            if (root is JsonTreeObject o) return o;
            SetAside(path, "its root is not an object");
        }
        catch (JsonTreeException e)
        {
            SetAside(path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Scores: cannot read " + path + ": " + e.Message);
            throw;
        }
        return new JsonTreeObject();
    }

    /// <summary>The stored score and rating of a track; null where the member or the value is absent.</summary>
    public static (int? Score, int? Rating) ReadMember(string uid)
    {
        JsonTreeObject root;
        try { root = Read(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, null); }
        if (!root.HasKey(uid)) return (null, null);
        var member = root[uid];
        if (member.AsObject == null) return (null, null);
        int? score = member.HasKey("score") ? member["score"].AsInt : null;
        int? rating = member.HasKey("rating") ? member["rating"].AsInt : null;
        return (score, rating);
    }

    /// <summary>Sets a track's member to {"score", "rating"}, keeping every other member. False (logged) when the file could not be written.</summary>
    public static bool WriteMember(string uid, int score, int rating)
    {
        try
        {
            var root = Read();
            var member = new JsonTreeObject();
            member.Add("score", score);
            member.Add("rating", rating);
            root.Add(uid, member);
            root.SaveToCompressedFile(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Scores: cannot write " + FilePath + ": " + e.Message);
            return false;
        }
    }

    private static void SetAside(string path, string why)
    {
        var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        File.Move(path, aside, overwrite: false);
        Logger.LogError("Scores: unreadable " + path + " (" + why + "); kept as " + aside + ", starting from no records");
    }
}
