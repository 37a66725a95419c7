namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>A skeleton or atlas file that cannot be used, with the reason.</summary>
public sealed class SkeletonFormatException(string message) : Exception(message);
