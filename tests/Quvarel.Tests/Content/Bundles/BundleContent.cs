/*
 * Builds the fixed bundle set that the manager tests publish: Catalogue gives the names and
 * dependencies, Bundles the bytes. Both must use the same names, because a bundle is requested by
 * its catalogue name and served by its dictionary key. Kit A takes "road" from texture01a and
 * "sky" from texture01b, so it needs both dependencies.
 */
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Rendering;

namespace Quvarel.Tests.Content.Bundles;

/// <summary>A small content set: two kits in "kit01a" over two texture bundles, one kit in "kit02a", a level bundle.</summary>
public static class BundleContent
{
    public const string KitA = "Kits/01A/kitA.kit";
    public const string KitB = "Kits/01A/kitB.kit";
    public static readonly Color Road = new(1f, 0f, 0f);
    public static readonly Color Sky = new(0f, 0f, 1f);

    public static BundleCatalogue Catalogue()
    {
        var c = new BundleCatalogue();
        c.Add("kit01a", "texture01a", "texture01b");
        c.Add("texture01a");
        c.Add("texture01b");
        c.Add("kit02a", "texture02a");
        c.Add("texture02a");
        c.Add("level/2");
        return c;
    }

    /// <summary>
    /// Each call builds the set anew, and it must give the same bytes every time: tests compare
    /// hashes from one call with copies stored from another.
    /// </summary>
    public static Dictionary<string, byte[]> Bundles() => new()
    {
        ["kit01a"] = BundleHarness.KitBundle(
            (KitA, """{"name":"A","roadCenter":"road","background":"sky","fogStart":5,"obstaclesFrontSmall":[{"name":"cone","baseVisual":{"sprites":["road"]}}]}"""),
            (KitB, """{"name":"B","roadCenter":"sky"}""")),
        ["texture01a"] = BundleHarness.TextureBundle(("road", Road)),
        ["texture01b"] = BundleHarness.TextureBundle(("sky", Sky)),
        ["kit02a"] = BundleHarness.KitBundle(("Kits/02A/kit.kit", """{"name":"C","roadCenter":"ground"}""")),
        ["texture02a"] = BundleHarness.TextureBundle(("ground", new Color(0f, 1f, 0f))),
        ["level/2"] = new AssetBundleWriter().AddText("level", BundleAssetType.Text, "# a level").ToBytes(),
    };
}
