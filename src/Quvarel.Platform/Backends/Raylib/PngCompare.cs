using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Quvarel.Platform.Backends.Raylib;

/// <summary>
/// Tells whether two screenshots of the same size look plainly different: the share of pixels where some channel
/// differs by more than a fifth of its range. Needs no window.
/// </summary>
public static class PngCompare
{
    public const double PlainShare = 0.2;

    public static unsafe (bool Different, string Message) Compare(string a, string b)
    {
        var pa = Load(a);
        var pb = Load(b);
        if (pa == null || pb == null) return (false, "cannot decode " + (pa == null ? a : b));
        if (pa.Value.W != pb.Value.W || pa.Value.H != pb.Value.H) return (true, "sizes differ");
        var x = pa.Value.Px;
        var y = pb.Value.Px;
        long differing = 0;
        for (var i = 0; i < x.Length; i += 4)
            if (Math.Abs(x[i] - y[i]) > 51 || Math.Abs(x[i + 1] - y[i + 1]) > 51 || Math.Abs(x[i + 2] - y[i + 2]) > 51) differing++;
        var share = differing / (double)(x.Length / 4);
        return (share >= PlainShare, $"{share:P1} of the pixels differ plainly ({a} / {b})");
    }

    private static unsafe (int W, int H, byte[] Px)? Load(string path)
    {
        if (!File.Exists(path)) return null;
        var img = RL.LoadImage(path);
        if (img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            return (img.Width, img.Height, bytes);
        }
        finally { RL.UnloadImage(img); }
    }
}
