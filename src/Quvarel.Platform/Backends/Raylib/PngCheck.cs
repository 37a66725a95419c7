using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Quvarel.Platform.Backends.Raylib;

/// <summary>Checks a screenshot: it must decode and must not be a single colour. Needs no window.</summary>
public static class PngCheck
{
    public static unsafe (bool Ok, string Message) Check(string path)
    {
        if (!File.Exists(path)) return (false, "missing: " + path);
        var img = RL.LoadImage(path);
        if (img.Width <= 0 || img.Height <= 0) return (false, "cannot decode: " + path);
        try
        {
            RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            var colours = new HashSet<uint>();
            for (var i = 0; i < bytes.Length && colours.Count < 64; i += 4)
                colours.Add(BitConverter.ToUInt32(bytes, i));
            return colours.Count > 1
                ? (true, $"{path}: {img.Width}x{img.Height}, {(colours.Count >= 64 ? "64+" : colours.Count.ToString())} colours")
                : (false, $"{path}: one colour only");
        }
        finally { RL.UnloadImage(img); }
    }
}
