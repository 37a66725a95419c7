using SkiaSharp;

namespace Quvarel.Tools.EffectPainter;

/// <summary>
/// Paints the level's effect sprites (stars, sparks, dust, flare, hearts, shadows) into OUT/effects and the road,
/// light map, border and sky textures of the five built-in kits into OUT/kits/builtin/kitN. Existing files are kept
/// unless --force; the game draws code-made stand-ins for whatever is missing.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var force = args.Contains("--force");
        var root = args.FirstOrDefault(a => !a.StartsWith("--")) ?? "assets";
        var written = 0;
        void Save(string relative, Func<SKBitmap> paint)
        {
            var path = Path.Combine(root, relative + ".png");
            if (!force && File.Exists(path)) return;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var bitmap = paint();
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            var tmp = path + ".tmp";
            using (var f = File.Create(tmp)) data.SaveTo(f);
            File.Move(tmp, path, true);
            written++;
        }
        foreach (var (name, paint) in Effects.All) Save("effects/" + name, paint);
        for (var k = 1; k <= 5; k++)
        {
            var p = new KitPaint(KitPalette.For(k));
            var dir = $"kits/builtin/kit{k}/";
            Save(dir + "road", () => p.Road());
            Save(dir + "roadLight", () => p.RoadLight());
            Save(dir + "side", () => p.Side());
            Save(dir + "sideLight", () => p.SideLight());
            Save(dir + "border", () => p.Border());
            Save(dir + "edge", () => p.Edge());
            Save(dir + "sky", () => p.Sky());
            Save(dir + "far", () => p.Far());
            Save(dir + "close", () => p.Close());
        }
        Console.WriteLine($"effect painter: {written} pictures written to {root}");
        return 0;
    }
}
