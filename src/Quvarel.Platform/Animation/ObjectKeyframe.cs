namespace Quvarel.Platform.Animation;

/// <summary>A named object (a sprite) shown from a time until the next key.</summary>
public readonly record struct ObjectKeyframe(float Time, string Name);
