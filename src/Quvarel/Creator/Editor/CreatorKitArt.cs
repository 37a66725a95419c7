using System.Collections;
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The kits of the track as the level shows them, for the creator's decor pictures: a kit's bundle is loaded once a
/// visit (the built-in kit stands in where the bundle cannot be had, as it does in the level), and a decor kind's
/// picture is the first frame of the kit element the level would take for it. Where neither kit has a picture the
/// creator keeps its own drawing, and says once why.
/// </summary>
public sealed class CreatorKitArt(Behaviour host)
{
    /// <summary>Loaded kits by number; a number whose bundle is still loading maps to null.</summary>
    private readonly Dictionary<int, Kit?> kits = new();
    private readonly Dictionary<(int kit, TypeObstacle type, int id), Sprite?> pictures = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly List<(int time, int kit)> changes = new();
    private int changesFrame = -1;
    private CreatorDocument? changesOf;

    /// <summary>Raised when a kit's bundle has been read (or given up), so views that keep a picture redraw.</summary>
    public event Action? KitLoaded;

    /// <summary>Kit numbers whose pictures are ready (for checks).</summary>
    public IEnumerable<int> ReadyKits => kits.Where(k => k.Value != null).Select(k => k.Key);

    /// <summary>Kits kept at once: stepping through every kit in the settings must not hold all their pictures.</summary>
    public const int MaxKits = 8;
    private readonly Dictionary<int, int> lastUse = new();

    /// <summary>The kit of that number, or null while its bundle is being read.</summary>
    public Kit? Kit(int number)
    {
        lastUse[number] = Time.FrameCount;
        if (kits.TryGetValue(number, out var known)) return known;
        Forget();
        var bundles = AssetBundleManager.Instance;
        var row = bundles == null || host.IsDestroyed ? null : CreatorKits.Catalogue.Row(number);
        if (bundles == null || row == null)
        {
            var stand = BuiltInKits.Make(number);
            kits[number] = stand;
            return stand;
        }
        kits[number] = null;
        host.StartCoroutine(Load(bundles, row, number));
        return null;
    }

    /// <summary>
    /// Over the limit, the kits shown longest ago go (one loading or on screen a frame ago stays, so a screen that
    /// shows more kits than the limit does not read them again every frame); a kit gone is read again when needed.
    /// </summary>
    private void Forget()
    {
        while (kits.Count >= MaxKits)
        {
            var oldest = kits.Where(k => k.Value != null && lastUse.GetValueOrDefault(k.Key) < Time.FrameCount - 1)
                .OrderBy(k => lastUse.GetValueOrDefault(k.Key)).Select(k => (int?)k.Key).FirstOrDefault();
            if (oldest is not { } n) return;
            kits.Remove(n);
            foreach (var key in pictures.Keys.Where(k => k.kit == n).ToList()) pictures.Remove(key);
        }
    }

    private IEnumerator Load(AssetBundleManager bundles, ListKitBundle.KitBundleInfo row, int number)
    {
        var kit = new Kit();
        yield return bundles.LoadKit(row.bundleName, row.internalPath, kit, true);
        yield return bundles.UnloadBundle(row.bundleName);
        if (kit.asset == null)
        {
            Report("kit " + number, "its bundle " + row.bundleName + " could not be read; the built-in kit's pictures are shown");
            kit = BuiltInKits.Make(number);
        }
        else
        {
            kit.Load();
            kit.kitNumber = number;
        }
        kits[number] = kit;
        foreach (var key in pictures.Keys.Where(k => k.kit == number).ToList()) pictures.Remove(key);
        KitLoaded?.Invoke();
    }

    /// <summary>
    /// The picture of a decor item in a kit: the element the level takes for its kind and id (element id − 1, the
    /// first for id 0 or one beyond the list). Null while the kit loads, and when the kit has no picture for it.
    /// </summary>
    public Sprite? Decor(int kitNumber, TypeObstacle type, int id)
    {
        if (pictures.TryGetValue((kitNumber, type, id), out var known)) return known;
        var kit = Kit(kitNumber);
        if (kit == null) return null;
        var list = type switch
        {
            TypeObstacle.circle => kit.PropSmall,
            TypeObstacle.square => kit.PropLarge,
            TypeObstacle.triangle or TypeObstacle.triangleDown => kit.PropMoving,
            TypeObstacle.bigElement => kit.GiantElement,
            _ => [],
        };
        var element = list.Length == 0 ? null : id >= 1 && id <= list.Length ? list[id - 1] : list[0];
        Sprite? sprite = null;
        if (element?.baseVisual?.sprites is { } frames)
            foreach (var f in frames)
                if (f != null)
                {
                    sprite = f;
                    break;
                }
        if (sprite == null)
            Report("kit " + kitNumber + " " + type, (element == null ? "the kit has no element for this decor" : "its element " + element.name + " has no picture")
                + "; the creator draws its own picture instead");
        pictures[(kitNumber, type, id)] = sprite;
        return sprite;
    }

    /// <summary>The kit in force at a time of the track: its last kit event up to then, else its first kit.</summary>
    public int KitAt(CreatorDocument doc, int t)
    {
        if (changesFrame != Time.FrameCount || !ReferenceEquals(changesOf, doc))
        {
            changes.Clear();
            foreach (var o in doc.others)
                if (o.custom == Other.TypeCustom.kit) changes.Add((o.timecode, (int)(o.value + 0.5)));
            changesFrame = Time.FrameCount;
            changesOf = doc;
        }
        if (changes.Count == 0) return 1;
        // The list is in time order: the last change at or before t, found by halving.
        int lo = 0, hi = changes.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (changes[mid].time <= t) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        if (found >= 0) return changes[found].kit;
        return doc.GetFirstKit() is { } first ? (int)(first.value + 0.5) : changes[0].kit;
    }

    private void Report(string what, string why)
    {
        if (reported.Add(what)) Logger.LogWarning("Creator: " + what + ": " + why);
    }
}
