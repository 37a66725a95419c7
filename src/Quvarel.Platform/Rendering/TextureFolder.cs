using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// Textures read from "NAME.png" files of one folder, each loaded once and shared. Names that would leave the folder
/// and files that are missing or broken give null with one logged line per name.
/// </summary>
public sealed class TextureFolder : ITextureSource
{
    private readonly Dictionary<string, Texture2D?> _cache = new(StringComparer.Ordinal);

    public TextureFolder(string directory) => Directory = directory;

    public string Directory { get; }
    /// <summary>Applied to every texture loaded: repeat for road textures, mipmaps for far surfaces.</summary>
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    public bool Mipmaps { get; set; }

    public Texture2D? GetTexture(string name)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(name, out var t)) return t;
            t = Load(name);
            // Without a codec nothing can be read yet: ask again later rather than remember the miss.
            if (t != null || ImageCodec.Current != null) _cache[name] = t;
            return t;
        }
    }

    private Texture2D? Load(string name)
    {
        var path = AppPaths.SafeCombine(Directory, name + ".png");
        if (path == null)
        {
            Debug.LogError($"texture '{name}': not a texture name");
            return null;
        }
        if (ImageCodec.Current == null) return null;
        if (!File.Exists(path))
        {
            Debug.LogWarning($"texture '{name}' is missing from {Directory}");
            return null;
        }
        var t = ImageCodec.LoadFile(path);
        if (t == null) return null;
        t.Name = name;
        t.Wrap = Wrap;
        t.Mipmaps = Mipmaps;
        return t;
    }
}
