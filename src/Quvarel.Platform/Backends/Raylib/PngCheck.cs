using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Quvarel.Platform.Backends.Raylib;

/// <summary>Checks a screenshot: it must decode and must not be a single colour. Needs no window.</summary>
public static class PngCheck
{
    /// <summary>
    /// Whether two screenshots of one size differ in at least <paramref name="minShare"/> of their pixels (a channel
    /// off by more than 24): a screen drawn with a script's own font against the same screen drawn with boxes.
    /// </summary>
    public static (bool Ok, string Message) Differs(string a, string b, double minShare)
    {
        var pa = Pixels(a, out var wa, out var ha);
        var pb = Pixels(b, out var wb, out var hb);
        if (pa == null || pb == null) return (false, "cannot decode: " + (pa == null ? a : b));
        if (wa != wb || ha != hb) return (false, $"sizes differ: {wa}x{ha} and {wb}x{hb}");
        var differing = 0;
        for (var i = 0; i < pa.Length; i += 4)
            if (Math.Abs(pa[i] - pb[i]) > 24 || Math.Abs(pa[i + 1] - pb[i + 1]) > 24 || Math.Abs(pa[i + 2] - pb[i + 2]) > 24) differing++;
        var share = differing / (double)(wa * ha);
        var message = $"{a} and {b}: {differing} pixels ({share:P2}) differ";
        return (share >= minShare, message);
    }

    /// <summary>
    /// Whether a region (fractions of the image) differs between two screenshots in at least <paramref name="minShare"/>
    /// of its pixels, and the first has at least <paramref name="minColours"/> colours there (a drawn, moving scene, not
    /// flat fills): the road scrolling between two frames of one run.
    /// </summary>
    public static (bool Ok, string Message) RegionDiffers(string a, string b, float fx, float fy, float fw, float fh, double minShare, int minColours)
    {
        var pa = Pixels(a, out var w, out var h);
        var pb = Pixels(b, out var wb, out var hb);
        if (pa == null || pb == null) return (false, "cannot decode: " + (pa == null ? a : b));
        if (w != wb || h != hb) return (false, $"sizes differ: {w}x{h} and {wb}x{hb}");
        int x0 = (int)(fx * w), y0 = (int)(fy * h), x1 = Math.Min(w, (int)((fx + fw) * w)), y1 = Math.Min(h, (int)((fy + fh) * h));
        var differing = 0;
        var total = Math.Max(1, (x1 - x0) * (y1 - y0));
        var colours = new HashSet<uint>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * w + x) * 4;
                if (Math.Abs(pa[i] - pb[i]) > 24 || Math.Abs(pa[i + 1] - pb[i + 1]) > 24 || Math.Abs(pa[i + 2] - pb[i + 2]) > 24) differing++;
                if (colours.Count < minColours) colours.Add(BitConverter.ToUInt32(pa, i));
            }
        var share = differing / (double)total;
        var message = $"{a} and {b}: {share:P2} of the region differs, {(colours.Count >= minColours ? minColours + "+" : colours.Count.ToString())} colours";
        return (share >= minShare && colours.Count >= minColours, message);
    }

    private static unsafe byte[]? Pixels(string path, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(path)) return null;
        var img = RL.LoadImage(path);
        if (img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            width = img.Width;
            height = img.Height;
            var bytes = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally { RL.UnloadImage(img); }
    }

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
