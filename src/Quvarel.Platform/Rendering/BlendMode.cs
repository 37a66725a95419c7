namespace Quvarel.Platform.Rendering;

/// <summary>How a draw mixes with what is already on screen.</summary>
public enum BlendMode
{
    /// <summary>Writes depth, no transparency.</summary>
    Opaque = 0,
    /// <summary>Ordinary transparency by the source alpha.</summary>
    Alpha = 1,
    /// <summary>Adds light: glows, flares, sparks.</summary>
    Additive = 2,
    /// <summary>Alpha with colours already multiplied by their alpha.</summary>
    Premultiplied = 3,
}
