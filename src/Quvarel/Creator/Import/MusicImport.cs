using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Storage;

namespace Quvarel.Creator.Import;

/// <summary>
/// Brings a player's music file into the creator, the way a device file comes in: the file must decode, its
/// tags give the title, artist and album, and it is copied into the data folder as "cache.mp3" (the content,
/// not the name, tells its format later). The creator then copies it beside the new track.
/// Nothing already saved is touched when the file is refused.
/// </summary>
public static class MusicImport
{
    /// <summary>Extensions the file browser lists.</summary>
    public static readonly string[] MusicExtensions = [".mp3", ".ogg", ".oga", ".wav", ".wave", ".flac", ".m4a", ".aac", ".mp4"];

    public const string CacheFile = "cache.mp3";

    public static bool IsMusicFile(string path) => MusicExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>The outcome of checking a file: ok with its tags and length, or a message for the player.</summary>
    public sealed record Result(bool Ok, string Message, MusicTags Tags, double Seconds);

    /// <summary>Reads and decodes the file; refuses what is not playable audio with a clear message.</summary>
    public static Result Check(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return Fail($"{name}: the file does not exist");
            // What the path leads to is checked, not the path: a link to a device or a FIFO is not a music file.
            var refused = SafeFile.Check(path, AudioDecoders.MaxInputBytes);
            if (refused != null)
                return Fail(refused.Contains("too large", StringComparison.Ordinal) ? $"{name}: the file is too large" : $"{name}: {refused}");
            if (!SafeFile.TryReadAllBytes(path, AudioDecoders.MaxInputBytes, out var data, out var readError)) return Fail($"{name}: {readError}");
            if (data.Length == 0) return Fail($"{name}: the file is empty");
            if (!AudioDecoders.TryDecode(data, path, out var audio, out var type, out var error))
            {
                var why = type == AudioFileType.Unknown ? $"{name} is not a music file we can read; {AudioDecoders.Playable()}" : error;
                return Fail(why);
            }
            if (audio.Frames < audio.SampleRate * 5) return Fail($"{name}: the music is shorter than five seconds");
            var tags = MusicTags.Read(path);
            if (tags.Title.Length == 0) tags = tags with { Title = Path.GetFileNameWithoutExtension(path) };
            return new Result(true, "", tags, audio.Frames / (double)audio.SampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"{name}: the file cannot be read ({e.Message})");
        }
    }

    private static Result Fail(string message) => new(false, message, MusicTags.None, 0);

    /// <summary>
    /// Checks the file, copies it to the data folder's cache and hands the new track's keys to the creator.
    /// Returns the check's result; on failure nothing is copied and no key is written.
    /// </summary>
    public static Result Import(string path)
    {
        var result = Check(path);
        if (!result.Ok)
        {
            Logger.LogWarning("Music import refused: " + result.Message);
            return result;
        }
        try
        {
            Directory.CreateDirectory(AppPaths.DataPath);
            if (!SafeFile.TryReadAllBytes(path, AudioDecoders.MaxInputBytes, out var data, out var error)) throw new IOException(error);
            AtomicFile.WriteAllBytes(Path.Combine(AppPaths.DataPath, CacheFile), data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return result with { Ok = false, Message = "The music could not be copied into the game's folder (" + e.Message + ")" };
        }
        var keys = LoadSceneHelper.Instance;
        keys.Remove(HandOverKeys.Sequence);
        keys.Remove("SC_ID");
        keys.Add("title", result.Tags.Title);
        keys.Add("iTunes", true);
        if (result.Tags.Artist.Length > 0) keys.Add("Artist", result.Tags.Artist); else keys.Remove("Artist");
        if (result.Tags.Album.Length > 0) keys.Add("Album", result.Tags.Album); else keys.Remove("Album");
        Logger.Log($"Music import: {Path.GetFileName(path)} ({result.Seconds:0} s) as \"{result.Tags.Title}\"");
        return result;
    }
}
