/*
 * Reads the kit rows from a JSON catalogue, then either writes a preview sheet or fills a content
 * folder with bundles. Kits are built in parallel into a shared bag, and the bundles are put into
 * the folder afterwards, one by one. Publish follows the last Put, and the version stamp is
 * written after both, so a run that fails earlier does not record the new version.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Quvarel.Platform.Bundles;

namespace Quvarel.Tools.KitPainter;

/// <summary>
/// Paints every kit of the kit catalogue and packs it into bundles in the content folder, then rebuilds the
/// folder's catalogue bundle and hash list: KitPainter [CONTENT-FOLDER] [--catalogue FILE] [--force] [--jobs N]
/// [--preview SHEET.png [--kits kit01a,kit02b]].
/// Kits already packed by this version of the painter are kept.
/// </summary>
public static class Program
{
    // Raise when the pictures or the definitions change, so set-ups repaint.
    private const string Version = "kits-5";

    public static int Main(string[] args)
    {
        string? Opt(string name)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        var root = FindRoot();
        var cataloguePath = Opt("--catalogue") ?? Path.Combine(root, "assets", "kits", "catalogue.json");
        // Takes the first argument that is neither an option nor the value of one: in "out --jobs
        // 4", the 4 is passed over because it equals Opt("--jobs").
        var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal) && a != Opt("--catalogue") && a != Opt("--jobs") && a != Opt("--preview") && a != Opt("--kits"))
                     ?? Path.Combine(root, "content", "bundles");
        var jobs = int.TryParse(Opt("--jobs"), out var j) && j > 0 ? j : Environment.ProcessorCount;
        var force = args.Contains("--force");
        var watch = Stopwatch.StartNew();

        List<KitBuilder.Row> rows;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(cataloguePath));
            rows = doc.RootElement.GetProperty("kits").Deserialize<List<KitBuilder.Row>>() ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            Console.Error.WriteLine("KitPainter: catalogue " + cataloguePath + " unusable: " + e.Message);
            return 1;
        }

        // Returns before the content folder is opened, so a preview packs nothing. Without --kits
        // the list is empty and all rows pass.
        if (Opt("--preview") is { } sheet)
        {
            var only = Opt("--kits")?.Split(',') ?? [];
            Preview.Write(rows.Where(r => only.Length == 0 || only.Contains(r.bundleName)), sheet);
            Console.WriteLine("contact sheet " + sheet);
            return 0;
        }
        var content = new ContentFolder(folder);
        FlashSales.Write(content.Root);
        var stamp = Path.Combine(content.Root, ".kitpainter-version");
        var kitBundles = rows.Select(r => r.bundleName).ToList();
        // Needs an exact stamp and every kit bundle in place; one missing bundle repaints the
        // whole set.
        var upToDate = !force && File.Exists(stamp) && File.ReadAllText(stamp) == Version && rows.All(r => content.Has(r.bundleName));
        if (upToDate)
        {
            content.Publish();
            Console.WriteLine($"{rows.Count} kits already painted in {content.Root}");
            return 0;
        }

        var packed = new ConcurrentBag<KitBuilder.Packed>();
        var shared = new ConcurrentDictionary<string, bool>();
        Parallel.ForEach(rows, new ParallelOptions { MaxDegreeOfParallelism = jobs }, row =>
        {
            var textures = TextureBundles(row.bundleName, kitBundles);
            foreach (var p in KitBuilder.Build(row, textures)) packed.Add(p);
            // TryAdd succeeds for one worker per name, so kits of one level built at the same time
            // still yield a single shared bundle.
            if (textures.Length > 1 && shared.TryAdd(textures[1], true)) packed.Add(KitBuilder.Shared(textures[1]));
        });
        // Sorting by name removes the chance order left by the threads.
        foreach (var p in packed.OrderBy(p => p.Bundle, StringComparer.Ordinal)) content.Put(p.Bundle, p.Bytes, p.Dependencies);
        content.Publish();
        File.WriteAllText(stamp, Version);
        Console.WriteLine($"{rows.Count} kits painted into {packed.Count} bundles in {content.Root} ({watch.Elapsed.TotalSeconds:0.0} s)");
        return 0;
    }

    /// <summary>A kit bundle's texture bundles: its own, then its level's shared one when the level has several kits.</summary>
    private static string[] TextureBundles(string kitBundle, List<string> all)
    {
        var own = "texture" + kitBundle[3..];
        // Sharing needs a six-character name that ends in a letter and has no j in fourth place.
        // With kit01a and kit01b present, kit01a yields texture01a and texture01; alone it yields
        // just texture01a, since the count includes the kit itself.
        if (kitBundle.Length == 6 && kitBundle[3] != 'j' && char.IsLetter(kitBundle[5]))
        {
            var level = kitBundle[..5];
            if (all.Count(b => b.Length == 6 && b.StartsWith(level, StringComparison.Ordinal)) > 1) return [own, "texture" + kitBundle[3..5]];
        }
        return [own];
    }

    private static string FindRoot()
    {
        // The nearest folder upwards that holds the solution file wins, searched from the working
        // directory first and then from the program's own folder.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quvarel.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quvarel.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
