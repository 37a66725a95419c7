namespace Quvarel.Platform.Bundles;

/// <summary>One entry of a bundle's table of contents: the asset's name and type, and the file that holds it.</summary>
public sealed record BundleAsset(string Name, BundleAssetType Type, string Entry, long Size);
