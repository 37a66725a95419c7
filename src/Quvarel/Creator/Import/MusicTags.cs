using Quvarel.Core;

namespace Quvarel.Creator.Import;

/// <summary>Title, artist and album of a music file, read from its tags; empty texts where a tag is missing.</summary>
public sealed record MusicTags(string Title, string Artist, string Album)
{
    public static readonly MusicTags None = new("", "", "");

    /// <summary>Reads the file's tags; a file without readable tags gives <see cref="None"/> (logged), never an error.</summary>
    public static MusicTags Read(string path)
    {
        try
        {
            using var file = TagLib.File.Create(path);
            var tag = file.Tag;
            return new MusicTags(Clean(tag.Title), Clean(tag.FirstPerformer ?? tag.FirstAlbumArtist), Clean(tag.Album));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.Log("Music tags: none read from " + Path.GetFileName(path) + " (" + e.GetType().Name + ")");
            return None;
        }
    }

    // Tags are outside text: keep them short and on one line.
    private static string Clean(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "";
        var one = string.Concat(text.Where(c => !char.IsControl(c))).Trim();
        return one.Length > 120 ? one[..120] : one;
    }
}
