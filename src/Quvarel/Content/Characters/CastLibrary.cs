using Quvarel.Core;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Storage;

namespace Quvarel.Content.Characters;

/// <summary>
/// The painted cast: skeleton files, atlases and outfit catalogues made by the set-up (tools/CastPainter) into
/// "characters/cast" of the assets, or a "cast" folder beside the program. Each file is read once; a missing or
/// refused one is logged once and gives null, and the character is then not drawn.
/// </summary>
public static class CastLibrary
{
    public const string StampFile = "cast.stamp";

    private static readonly Dictionary<string, SkeletonData?> Skeletons = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TextureAtlas?> Atlases = new(StringComparer.Ordinal);
    private static string? _folder;

    /// <summary>Where the cast is read from; found on first use.</summary>
    public static string Folder
    {
        get => _folder ??= Find();
        set
        {
            _folder = value;
            Skeletons.Clear();
            Atlases.Clear();
        }
    }

    private static string Find()
    {
        string[] candidates = [Path.Combine(AppPaths.AssetsPath, "characters", "cast"), Path.Combine(AppContext.BaseDirectory, "cast")];
        foreach (var c in candidates)
            if (File.Exists(Path.Combine(c, StampFile))) return c;
        return candidates[0];
    }

    /// <summary>A character's skeleton data by file name ("vettoilme", "bear", ...).</summary>
    public static SkeletonData? Skeleton(string name)
    {
        if (Skeletons.TryGetValue(name, out var d)) return d;
        if (!IsPlainName(name)) return Skeletons[name] = null;
        var path = Path.Combine(Folder, name + ".skel.json");
        if (!File.Exists(path))
        {
            Logger.LogError("Character skeleton " + name + " is missing from " + Folder + " (the set-up paints it: tools/CastPainter)");
            return Skeletons[name] = null;
        }
        // The atlas pages are decoded as the skeleton is read, possibly before a window exists.
        Platform.Backends.Raylib.Imaging.RaylibImageCodec.Install();
        return Skeletons[name] = SkeletonJson.Load(path);
    }

    /// <summary>An atlas of the cast by name ("outfits", "vetto", ...).</summary>
    public static TextureAtlas? Atlas(string name)
    {
        if (Atlases.TryGetValue(name, out var a)) return a;
        if (!IsPlainName(name)) return Atlases[name] = null;
        var path = Path.Combine(Folder, name + ".atlas.json");
        if (!File.Exists(path))
        {
            Logger.LogError("Atlas " + name + " is missing from " + Folder);
            return Atlases[name] = null;
        }
        Platform.Backends.Raylib.Imaging.RaylibImageCodec.Install();
        return Atlases[name] = TextureAtlas.Load(path);
    }

    public static string FilePath(string fileName) => Path.Combine(Folder, fileName);

    private static bool IsPlainName(string name)
    {
        if (name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) return true;
        Logger.LogError("Cast name \"" + name + "\" refused");
        return false;
    }
}
