namespace Quvarel.Platform.Rendering;

/// <summary>Captures the last drawn frame as a texture, PNG or JPEG.</summary>
public static class ScreenCapture
{
    /// <summary>The renderer that drew the last frame; screen layers set it when they draw, backends may set it too.</summary>
    public static IRenderer? Renderer { get; set; }

    /// <summary>The last finished frame; null headless (nothing is drawn) or before the first frame.</summary>
    public static Texture2D? CaptureAsTexture() => Renderer?.CaptureScreen();

    public static byte[]? CaptureAsPng()
    {
        var t = CaptureAsTexture();
        return t == null ? null : ImageCodec.EncodeToPng(t);
    }

    public static byte[]? CaptureAsJpeg(int quality = 90)
    {
        var t = CaptureAsTexture();
        return t == null ? null : ImageCodec.EncodeToJpeg(t, quality);
    }

    /// <summary>Saves the last frame as PNG or JPEG by the file's extension; false when there is no frame or it failed.</summary>
    public static bool CaptureToFile(string path, int jpegQuality = 90)
    {
        var t = CaptureAsTexture();
        if (t == null)
        {
            Engine.Debug.LogWarning("Screen capture: no frame has been drawn");
            return false;
        }
        return ImageCodec.SaveFile(t, path, jpegQuality);
    }
}
