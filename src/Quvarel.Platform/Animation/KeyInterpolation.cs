namespace Quvarel.Platform.Animation;

/// <summary>How a curve goes from a key to the next one.</summary>
public enum KeyInterpolation
{
    Linear = 0,
    /// <summary>Holds the key's value until the next key.</summary>
    Constant = 1,
    /// <summary>Cubic, through the keys' tangents (computed from the neighbours when not given).</summary>
    Smooth = 2,
}
