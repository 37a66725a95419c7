namespace Quvarel.Platform.Rendering;

/// <summary>An off-screen image to draw into; its result can be drawn like a texture.</summary>
public sealed class RenderTarget(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>The drawn result (filled by the backend; empty headless).</summary>
    public Texture2D Texture { get; } = new(width, height);
    public object? NativeHandle { get; set; }
}
