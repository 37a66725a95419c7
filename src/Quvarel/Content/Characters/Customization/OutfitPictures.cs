/*
 * Turns region names into sprites cut from one atlas, looking each name up once and sharing the
 * result until Clear.
 */
using Quvarel.Platform.Rendering;

namespace Quvarel.Content.Characters.Customization;

/// <summary>Interface pictures of the outfit items and categories: regions of the outfit atlas as sprites.</summary>
public static class OutfitPictures
{
    public const string Atlas = "outfits";
    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);

    public static Sprite? Get(string region)
    {
        if (string.IsNullOrEmpty(region)) return null;
        if (Cache.TryGetValue(region, out var s)) return s;
        var r = CastLibrary.Atlas(Atlas)?.FindRegion(region);
        s = r?.Page == null ? null : new Sprite(r.Page, new Rect(r.X, r.Y, r.Width, r.Height), new System.Numerics.Vector2(0.5f, 0.5f), name: region);
        // A failed lookup is stored as null too, so a name requested before its region can be
        // found stays null until Clear.
        return Cache[region] = s;
    }

    internal static void Clear() => Cache.Clear();
}
