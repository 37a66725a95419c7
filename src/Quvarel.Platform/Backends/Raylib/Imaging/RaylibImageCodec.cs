using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Quvarel.Platform.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Texture2D = Quvarel.Platform.Rendering.Texture2D;

namespace Quvarel.Platform.Backends.Raylib.Imaging;

/// <summary>
/// PNG and JPEG through Raylib's CPU image functions; needs no window, so headless runs and tools use it too.
/// Raylib writes JPEG at a fixed quality of 90 and only to a file, so JPEG goes through a temporary file.
/// </summary>
public sealed unsafe class RaylibImageCodec : IImageCodec
{
    /// <summary>Images larger than this many pixels are refused before decoding (a small file can claim a huge size).</summary>
    public const long MaxPixels = 8192L * 8192L;

    /// <summary>Makes this the codec of <see cref="ImageCodec"/>.</summary>
    public static void Install() => ImageCodec.Current ??= new RaylibImageCodec();

    public Texture2D? Decode(ReadOnlySpan<byte> data)
    {
        var type = Sniff(data, out var width, out var height);
        if (type == null) return null;
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
        {
            Engine.Debug.LogError($"Image of {width}x{height} pixels refused");
            return null;
        }

        Image image;
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type + "\0");
        fixed (byte* t = typeBytes)
        fixed (byte* d = data)
            image = Rl.LoadImageFromMemory((sbyte*)t, d, data.Length);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Rl.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texture2D(image.Width, image.Height, pixels);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public byte[]? EncodePng(Texture2D texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = Wrap(texture, p);
            var size = 0;
            var type = ".png\0"u8;
            byte* encoded;
            fixed (byte* t = type) encoded = Rl.ExportImageToMemory(image, (sbyte*)t, &size);
            if (encoded == null || size <= 0) return null;
            try { return new ReadOnlySpan<byte>(encoded, size).ToArray(); }
            finally { Rl.MemFree(encoded); }
        }
    }

    public byte[]? EncodeJpeg(Texture2D texture, int quality = 90)
    {
        var path = Path.Combine(Path.GetTempPath(), "quvarel-" + Guid.NewGuid().ToString("N") + ".jpg");
        try
        {
            bool ok;
            var pathBytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = texture.Pixels)
            fixed (byte* f = pathBytes)
                ok = Rl.ExportImage(Wrap(texture, p), (sbyte*)f);
            return ok && File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        finally
        {
            try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static Image Wrap(Texture2D texture, byte* pixels) => new()
    {
        Data = pixels,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The file type Raylib needs, and the size the header claims; null for anything but PNG or JPEG.</summary>
    internal static string? Sniff(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        if (d.Length >= 24 && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[12] == (byte)'I' && d[13] == (byte)'H')
        {
            width = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(d[16..]));
            height = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(d[20..]));
            return ".png";
        }
        if (d.Length >= 4 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF)
        {
            // Walk the markers up to the frame header, which carries the size.
            var i = 2;
            while (i + 9 < d.Length)
            {
                if (d[i] != 0xFF) return null;
                var marker = d[i + 1];
                if (marker == 0xFF) { i++; continue; }
                var len = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 2)..]);
                if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
                {
                    height = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 5)..]);
                    width = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 7)..]);
                    return ".jpg";
                }
                if (len < 2) return null;
                i += 2 + len;
            }
            return null;
        }
        return null;
    }
}
