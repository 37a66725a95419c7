using SkiaSharp;

namespace Quvarel.Tools.EffectPainter;

/// <summary>
/// Paints the level's effect sprites (stars, sparks, dust, flare, hearts, shadows) into OUT/effects and the road,
/// light map, border and sky textures and the road objects of the five built-in kits into OUT/kits/builtin/kitN. Existing files are kept
/// unless --force; the game draws code-made stand-ins for whatever is missing.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var force = args.Contains("--force");
        // "--sheet FILE": one picture of the five built-in kits' road objects, a row per kit, to look at them together.
        var sheet = Array.IndexOf(args, "--sheet");
        if (sheet >= 0 && sheet + 1 < args.Length) return Sheet(args[sheet + 1]);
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
        foreach (var (name, paint) in TutorialCues.All) Save("effects/" + name, paint);
        Save("effects/logo", Logo.Paint);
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
            var elements = new KitElements(KitPalette.For(k));
            foreach (var name in KitElements.Names) Save(dir + name, () => elements.Paint(name));
        }
        Console.WriteLine($"effect painter: {written} pictures written to {root}");
        return 0;
    }

    private static int Sheet(string path)
    {
        const int cell = 132;
        var names = KitElements.Names;
        using var bitmap = new SKBitmap(cell * names.Length, cell * 5);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(new SKColor(128, 128, 128));
            for (var k = 1; k <= 5; k++)
            {
                var elements = new KitElements(KitPalette.For(k));
                for (var i = 0; i < names.Length; i++)
                {
                    using var b = elements.Paint(names[i]);
                    var scale = Math.Min((cell - 4f) / b.Width, (cell - 4f) / b.Height);
                    var dest = SKRect.Create(i * cell + 2, (k - 1) * cell + cell - 2 - b.Height * scale, b.Width * scale, b.Height * scale);
                    c.DrawBitmap(b, dest);
                }
            }
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
        return 0;
    }
}
