namespace Quvarel.Platform.Rendering;

/// <summary>Sprites by name for data that refers to them by name (animation clips, scene descriptions).</summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    public static void Register(Sprite sprite) => Register(sprite.Name, sprite);

    public static void Register(string name, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Sprites[name] = sprite ?? throw new ArgumentNullException(nameof(sprite));
    }

    /// <summary>Registers every sprite of an atlas under its own name.</summary>
    public static void Register(SpriteAtlas atlas)
    {
        foreach (var s in atlas.Sprites) Register(s.Name, s);
    }

    public static Sprite? Find(string name) => Sprites.GetValueOrDefault(name);

    public static void Clear() => Sprites.Clear();
}
