using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// The image codec in use and guarded helpers around it: a missing codec or a bad image is logged and gives null,
/// never an exception.
/// </summary>
public static class ImageCodec
{
    /// <summary>Set at start-up by the backend (the Raylib codec serves both the window and headless runs).</summary>
    public static IImageCodec? Current { get; set; }

    public static Texture2D? Decode(ReadOnlySpan<byte> data)
    {
        var codec = Require();
        if (codec == null) return null;
        if (data.Length == 0)
        {
            Debug.LogError("Image decode: no data");
            return null;
        }
        try
        {
            var t = codec.Decode(data);
            if (t == null) Debug.LogError($"Image decode: {data.Length} bytes are not a PNG or JPEG image");
            return t;
        }
        catch (Exception e)
        {
            Debug.LogError("Image decode failed: " + e.Message);
            return null;
        }
    }

    /// <summary>Largest image file read; the biggest atlas is a few megabytes.</summary>
    public const long MaxImageFileBytes = 64L << 20;

    public static Texture2D? LoadFile(string path)
    {
        if (!Storage.SafeFile.TryReadAllBytes(path, MaxImageFileBytes, out var bytes, out var error))
        {
            Debug.LogError($"Image '{path}' cannot be read: {error}");
            return null;
        }
        var t = Decode(bytes);
        if (t != null) t.Name = Path.GetFileNameWithoutExtension(path);
        return t;
    }

    public static byte[]? EncodeToPng(Texture2D texture) => Encode(texture, c => c.EncodePng(texture), "PNG");

    public static byte[]? EncodeToJpeg(Texture2D texture, int quality = 90) =>
        Encode(texture, c => c.EncodeJpeg(texture, Math.Clamp(quality, 1, 100)), "JPEG");

    /// <summary>Writes a PNG (".png") or JPEG (".jpg", ".jpeg") file atomically; false when encoding or writing failed.</summary>
    public static bool SaveFile(Texture2D texture, string path, int jpegQuality = 90)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        byte[]? data = ext switch
        {
            ".png" => EncodeToPng(texture),
            ".jpg" or ".jpeg" => EncodeToJpeg(texture, jpegQuality),
            _ => null,
        };
        if (data == null)
        {
            if (ext is not (".png" or ".jpg" or ".jpeg")) Debug.LogError($"Image '{path}': unknown image type '{ext}'");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(path, data);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"Image '{path}' cannot be written: {e.Message}");
            return false;
        }
    }

    private static byte[]? Encode(Texture2D texture, Func<IImageCodec, byte[]?> encode, string kind)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var codec = Require();
        if (codec == null) return null;
        try
        {
            var data = encode(codec);
            if (data == null || data.Length == 0)
            {
                Debug.LogError($"{kind} encoding of a {texture.Width}x{texture.Height} image failed");
                return null;
            }
            return data;
        }
        catch (Exception e)
        {
            Debug.LogError($"{kind} encoding failed: {e.Message}");
            return null;
        }
    }

    private static IImageCodec? Require()
    {
        if (Current == null) Debug.LogError("No image codec is installed");
        return Current;
    }
}
