namespace Quvarel.Platform.Rendering;

/// <summary>Scene-wide drawing settings; a camera may override the fog with its own.</summary>
public static class RenderSettings
{
    /// <summary>The scene's fog, used by every camera whose <see cref="Camera.Fog"/> is not set.</summary>
    public static FogSettings Fog { get; set; } = FogSettings.None;

    internal static void Reset() => Fog = FogSettings.None;
}
