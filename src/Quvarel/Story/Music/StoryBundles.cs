using System.Globalization;
using Quvarel.Platform.Bundles;

namespace Quvarel.Story.Music;

/// <summary>
/// Packs each story level (its Normal and Hard sequences and its music) as the level bundle the game asks for:
/// "level/{n}", "level/5alt" and "japanlevel/{n}", into the content server's folder.
/// </summary>
public static class StoryBundles
{
    public static string BundleName(StoryContent.LevelId id) => id.Japan
        ? "japanlevel/" + id.Number.ToString(CultureInfo.InvariantCulture)
        : id.Number == StorySongs.AltLevel ? "level/5alt" : "level/" + id.Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The bundle of one level from the files the set-up wrote; the normal sequence comes first, then the hard one.</summary>
    public static byte[] Pack(StoryContent.LevelId id, string storyFolder)
    {
        var dir = Path.Combine(storyFolder, id.Folder);
        return new AssetBundleWriter()
            .Add(id.FileName(false) + ".bytes", BundleAssetType.Bytes, File.ReadAllBytes(Path.Combine(dir, id.FileName(false))))
            .Add(id.FileName(true) + ".bytes", BundleAssetType.Bytes, File.ReadAllBytes(Path.Combine(dir, id.FileName(true))))
            .Add(id.MusicName, BundleAssetType.Audio, File.ReadAllBytes(Path.Combine(dir, id.MusicName)))
            .ToBytes();
    }

    /// <summary>Puts every level bundle into the content folder and republishes its catalogue and hash list.</summary>
    public static int PackAll(string storyFolder, string contentFolder, int parallelism)
    {
        var content = new ContentFolder(contentFolder);
        var packed = new System.Collections.Concurrent.ConcurrentDictionary<string, byte[]>();
        Parallel.ForEach(StoryContent.AllLevels(), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelism) },
            id => packed[BundleName(id)] = Pack(id, storyFolder));
        foreach (var (name, bytes) in packed.OrderBy(p => p.Key, StringComparer.Ordinal)) content.Put(name, bytes);
        content.Publish();
        return packed.Count;
    }
}
