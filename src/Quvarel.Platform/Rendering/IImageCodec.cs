namespace Quvarel.Platform.Rendering;

/// <summary>Turns PNG and JPEG bytes into textures and back. Works without a window.</summary>
public interface IImageCodec
{
    /// <summary>Decodes PNG or JPEG bytes; null when they are not a readable image.</summary>
    Texture2D? Decode(ReadOnlySpan<byte> data);
    byte[]? EncodePng(Texture2D texture);
    /// <summary>Encodes as baseline JPEG; a codec may fix the quality (the Raylib one writes 90).</summary>
    byte[]? EncodeJpeg(Texture2D texture, int quality = 90);
}
