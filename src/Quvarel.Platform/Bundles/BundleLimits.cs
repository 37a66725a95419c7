namespace Quvarel.Platform.Bundles;

/// <summary>
/// Bounds on everything a bundle, the catalogue or the hash list may declare. They are far above what our own
/// content needs and low enough that a broken or hostile file cannot make the game allocate without end.
/// </summary>
public static class BundleLimits
{
    public const int MaxBundleBytes = 64 * 1024 * 1024;
    public const int MaxAssets = 2048;
    public const int MaxAssetBytes = 32 * 1024 * 1024;
    public const long MaxUnpackedBytes = 192L * 1024 * 1024;
    public const int MaxTableOfContentsBytes = 1024 * 1024;
    public const int MaxImageSide = 4096;
    public const int MaxCatalogueBundles = 4096;
    public const int MaxDependencies = 64;
    public const int MaxCatalogueBytes = 4 * 1024 * 1024;
    public const int MaxHashListBytes = 1024 * 1024;
    public const int MaxBundleNameLength = 128;
    public const int MaxAssetNameLength = 256;
}
