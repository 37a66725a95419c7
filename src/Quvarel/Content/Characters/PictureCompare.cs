using Quvarel.Platform.Rendering;

namespace Quvarel.Content.Characters;

/// <summary>
/// Tells screenshots apart: two pictures are alike when fewer than <see cref="MinDifferentShare"/> of their pixels
/// differ noticeably. The CI uses it so that no two characters of the selection screen look the same.
/// </summary>
public static class PictureCompare
{
    public const float MinDifferentShare = 0.01f;
    private const int Tolerance = 24;

    /// <summary>Share of pixels (0 to 1) whose colour differs by more than a small tolerance; 1 when the sizes differ.</summary>
    public static float DifferentShare(Texture2D a, Texture2D b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return 1f;
        var pa = a.Pixels;
        var pb = b.Pixels;
        var differ = 0;
        for (var i = 0; i < pa.Length; i += 4)
        {
            var d = Math.Abs(pa[i] - pb[i]) + Math.Abs(pa[i + 1] - pb[i + 1]) + Math.Abs(pa[i + 2] - pb[i + 2]);
            if (d > Tolerance) differ++;
        }
        return differ / (float)(pa.Length / 4);
    }

    /// <summary>Compares every pair of files; prints each pair that is too alike. True when all differ.</summary>
    public static bool AllDistinct(IReadOnlyList<string> paths, TextWriter output)
    {
        Platform.Backends.Raylib.Imaging.RaylibImageCodec.Install();
        var pictures = new List<Texture2D>();
        foreach (var p in paths)
        {
            var t = ImageCodec.LoadFile(p);
            if (t == null)
            {
                output.WriteLine("cannot read " + p);
                return false;
            }
            pictures.Add(t);
        }
        var ok = true;
        for (var i = 0; i < pictures.Count; i++)
            for (var j = i + 1; j < pictures.Count; j++)
            {
                var share = DifferentShare(pictures[i], pictures[j]);
                if (share >= MinDifferentShare) continue;
                output.WriteLine($"alike: {paths[i]} and {paths[j]} ({share:P2} of pixels differ)");
                ok = false;
            }
        output.WriteLine(ok ? $"{pictures.Count} pictures, all different" : "some pictures are alike");
        return ok;
    }
}
