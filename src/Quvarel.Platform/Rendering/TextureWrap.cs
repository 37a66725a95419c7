namespace Quvarel.Platform.Rendering;

/// <summary>What a texture shows outside 0..1: its edge pixels, or itself again (scrolling roads).</summary>
public enum TextureWrap
{
    Clamp = 0,
    Repeat = 1,
}
