namespace Quvarel.Platform.Bundles;

/// <summary>What an asset of a bundle holds. Bundles carry data only: pictures, texts, bytes, sound and definitions.</summary>
public enum BundleAssetType
{
    /// <summary>A PNG or JPEG picture, decoded into a texture.</summary>
    Texture,
    /// <summary>UTF-8 text.</summary>
    Text,
    /// <summary>Raw bytes (for instance a binary sequence file).</summary>
    Bytes,
    /// <summary>An encoded sound file (WAV, OGG, MP3), decoded into a clip.</summary>
    Audio,
    /// <summary>A sprite atlas: JSON naming a texture asset of the bundle and the sprites cut from it.</summary>
    Atlas,
    /// <summary>A kit definition (JSON read by the game).</summary>
    Kit,
    /// <summary>The bundle catalogue: every bundle with its direct dependencies.</summary>
    Manifest,
}

/// <summary>The words that name the asset types inside a bundle's table of contents.</summary>
public static class BundleAssetTypes
{
    public static string Word(BundleAssetType type) => type switch
    {
        BundleAssetType.Texture => "texture",
        BundleAssetType.Text => "text",
        BundleAssetType.Bytes => "bytes",
        BundleAssetType.Audio => "audio",
        BundleAssetType.Atlas => "atlas",
        BundleAssetType.Kit => "kit",
        BundleAssetType.Manifest => "manifest",
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static bool TryParse(string? word, out BundleAssetType type)
    {
        foreach (var t in Enum.GetValues<BundleAssetType>())
            if (Word(t) == word)
            {
                type = t;
                return true;
            }
        type = default;
        return false;
    }
}
