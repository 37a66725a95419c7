/*
 * Turns one Row into two bundles: one with the painted textures, one with the kit definition, its
 * animations and its metadata. Build picks the theme, has a Painter draw each sprite, stores it as
 * a PNG, then writes the JSON texts that refer to those textures by name. Names are the link
 * between the two: the row's internal name plus a slash prefixes them, and a renamed texture must
 * be renamed in Definition too. Shared makes the separate shadow bundle that Build points to when
 * it is given more than one texture bundle.
 */
using System.Globalization;
using System.Text.Json;
using Quvarel.Platform.Bundles;
using SkiaSharp;

namespace Quvarel.Tools.KitPainter;

/// <summary>Paints one kit and packs it: its texture bundle and its kit bundle (definition and metadata).</summary>
public static class KitBuilder
{
    /// <summary>
    /// The internalName selects the theme and prefixes asset names, internalPath names the
    /// definition asset, and bundleName names the bundle that holds it. The kitNumber also feeds
    /// the theme, the animation seed, the colour clip's name and the music choice.
    /// </summary>
    public sealed record Row(string internalName, string internalPath, string bundleName, int kitNumber, string displayName, int visualId);

    /// <summary>
    /// Dependencies holds bundle names. For a kit it is the caller's own textureBundles array, not
    /// a copy, so later changes to that array show here.
    /// </summary>
    public sealed record Packed(string Bundle, byte[] Bytes, string[] Dependencies);

    /// <summary>
    /// Shared because System.Text.Json caches type information per options instance, which a new
    /// instance for each call would rebuild.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// The first entry of textureBundles names the texture bundle written here, and an optional
    /// second entry names the shared bundle with the shadow. An empty array throws when the
    /// shadow's name is built.
    /// </summary>
    public static List<Packed> Build(Row row, string[] textureBundles)
    {
        var theme = Themes.Of(row.internalName, row.kitNumber);
        var p = new Painter(theme);
        var own = new AssetBundleWriter();
        var n = row.internalName + "/";
        // Takes ownership of the bitmap: it is disposed as soon as its PNG has been added, so pass
        // a freshly painted one and don't use it afterwards.
        void Tex(AssetBundleWriter w, string name, SKBitmap b)
        {
            using (b) w.Add(name, BundleAssetType.Texture, Painter.Png(b));
        }
        Tex(own, n + "road", p.Road(false));
        Tex(own, n + "roadLight", p.Road(true));
        // The first flag picks the light variant and the second the edge variant, so the four
        // calls to Ground cover side, sideLight, edge and edgeLight. Left and right strips share
        // these textures.
        Tex(own, n + "side", p.Ground(false, false));
        Tex(own, n + "sideLight", p.Ground(true, false));
        Tex(own, n + "border", p.Border(false));
        Tex(own, n + "borderLight", p.Border(true));
        Tex(own, n + "edge", p.Ground(false, true));
        Tex(own, n + "edgeLight", p.Ground(true, true));
        Tex(own, n + "sky", p.Sky());
        Tex(own, n + "far", p.Layer(false));
        Tex(own, n + "close", p.Layer(true));
        Tex(own, n + "frontSmall", p.Obstacle(0));
        Tex(own, n + "frontMedium", p.Obstacle(1));
        Tex(own, n + "frontLarge", p.Obstacle(2));
        Tex(own, n + "backSmall", p.Back(0));
        Tex(own, n + "backMedium", p.Back(1));
        Tex(own, n + "moving0", p.Moving(0));
        Tex(own, n + "moving1", p.Moving(1));
        Tex(own, n + "propSmall", p.Prop(0));
        Tex(own, n + "propLarge", p.Prop(1));
        // Kind 2 is the flying prop, whose frames 0 and 1 are listed together in Definition as one
        // looping element.
        Tex(own, n + "propMoving0", p.Prop(2, 0));
        Tex(own, n + "propMoving1", p.Prop(2, 1));
        Tex(own, n + "giant", p.Giant(0));
        Tex(own, n + "giantHit1", p.Giant(1));
        Tex(own, n + "giantHit2", p.Giant(2));
        Tex(own, n + "ritual", p.Ritual());
        Tex(own, n + "ritualPlatform", p.RitualPlatform());

        // The shadow lives in the level's shared texture bundle when there is one.
        var shadowName = (textureBundles.Length > 1 ? textureBundles[1] : textureBundles[0]) + "/shadow";
        // With one bundle the shadow is painted into it. With two, such as "a" and "b", the name
        // becomes "b/shadow", the entry Shared("b") writes, and nothing is added here; both
        // methods must build that name alike.
        if (textureBundles.Length == 1) Tex(own, shadowName, Painter.Shadow());

        var kit = new AssetBundleWriter();
        // Name runs after Definition and changes the same dictionary, so its set names "bg",
        // "far", "close" and "color" replace the "Main" values Definition gives the four anim
        // keys. Reversing the order would lose them.
        kit.AddText(row.internalPath, BundleAssetType.Kit, JsonSerializer.Serialize(KitAnimations.Name(Definition(row, theme, n, shadowName), n), Indented));
        // This name must equal the "animations" value that KitAnimations.Name writes, and the
        // metadata name below the "metaData" value in Definition.
        kit.AddText(n + "animations", BundleAssetType.Text, KitAnimations.Json(theme, row.kitNumber));
        kit.AddText(n + "metadata", BundleAssetType.Text, JsonSerializer.Serialize(Metadata(theme), Indented));
        return
        [
            new Packed(textureBundles[0], own.ToBytes(), []),
            new Packed(row.bundleName, kit.ToBytes(), textureBundles),
        ];
    }

    /// <summary>A level's shared texture bundle: the shadow its kits use.</summary>
    public static Packed Shared(string bundle)
    {
        // Unlike in Build, the bitmap is disposed by this method's own using, after its PNG has
        // been added.
        var w = new AssetBundleWriter();
        using var s = Painter.Shadow();
        w.Add(bundle + "/shadow", BundleAssetType.Texture, Painter.Png(s));
        return new Packed(bundle, w.ToBytes(), []);
    }

    /// <summary>
    /// Scales each byte to 0..1, so 255 gives 1 and 51 gives 0.2. The colour's own alpha is
    /// ignored; only the alpha argument counts.
    /// </summary>
    private static float[] Rgba(SKColor c, float alpha = 1f) => [c.Red / 255f, c.Green / 255f, c.Blue / 255f, alpha];

    /// <summary>
    /// Missing curves or presets become empty arrays, so the JSON holds a list under both keys and
    /// not null.
    /// </summary>
    private static Dictionary<string, object> Road(float[] scale, float[] tiling, float tilt = 0, float[][]? curves = null, float[][]? presets = null) => new()
    {
        ["scale"] = scale, ["tiling"] = tiling, ["tilt"] = tilt, ["offset"] = new float[3], ["speedFactor"] = 1f,
        ["curvePresets"] = curves ?? [], ["scalePreset"] = presets ?? [],
    };

    /// <summary>
    /// Without scaleMax the upper size equals scale, which leaves no range; propSmall, by contrast,
    /// gets 1.2 to 1.8. Without hit frames the hitVisual entry is still written, with an empty
    /// sprite list. Frames need full asset names with the kit's prefix, whereas name is the bare
    /// element name.
    /// </summary>
    private static Dictionary<string, object> Element(string name, string[] frames, int type, string shape, float[] scale, float[]? scaleMax = null,
        string[]? hit = null, bool shadow = true, float horizontal = 1f, bool shake = false) => new()
    {
        // White: the painted sprites show their own colours; the level's colour animation still tints them.
        ["colorOverride"] = new float[] { 1, 1, 1, 1 },
        ["name"] = name, ["baseVisual"] = new Dictionary<string, object> { ["sprites"] = frames, ["loop"] = true },
        ["hitVisual"] = hit == null ? new Dictionary<string, object> { ["sprites"] = Array.Empty<string>(), ["loop"] = false } : new Dictionary<string, object> { ["sprites"] = hit, ["loop"] = false },
        ["frameTime"] = 0.15f, ["type"] = type, ["shape"] = shape, ["scale"] = scale, ["scaleMax"] = scaleMax ?? scale, ["uniformScale"] = true,
        ["enableShadow"] = shadow, ["shadowColor"] = new float[] { 0, 0, 0, 0.45f }, ["shadowSizeScale"] = new float[] { 1f, 0.02f, 1f },
        ["horizontalFactor"] = horizontal, ["shakeOnHit"] = shake,
    };

    /// <summary>
    /// Builds the definition only as nested dictionaries. Values are typed object, so
    /// System.Text.Json writes each by its runtime type, which lets numbers, arrays and nested
    /// dictionaries share one table.
    /// </summary>
    private static Dictionary<string, object> Definition(Row row, Theme t, string n, string shadow)
    {
        // Side strips bend up a little where the land is hilly.
        var hilly = t.FarKind is Skyline.Dunes or Skyline.Mesas or Skyline.Peaks or Skyline.Terraces;
        // Hilly land gets one curve of ten points and other land no curve at all. The points are
        // the first ten of the rise array in Metadata, so change both together.
        float[][] curve = hilly ? [[0f, 0.05f, 0.1f, 0.18f, 0.26f, 0.36f, 0.48f, 0.6f, 0.74f, 0.9f]] : [];
        // Three scale triples that differ only in the middle value: 1, 1.6 and 0.5. Both borders
        // use this same array.
        float[][] borderPresets = [[1f, 1f, 1f], [1f, 1.6f, 1f], [1f, 0.5f, 1f]];
        // Some entries must agree with code elsewhere. The colorAnimation value has to match
        // KitAnimations.ColorClip, so kit 7 gives "KitColor07" in both. The side strips tilt by 4
        // and -4 on hilly land, mirroring each other. The musicNumber cycles through 0, 1 and 2,
        // so kit 7 gets 1.
        return new Dictionary<string, object>
        {
            ["name"] = row.displayName,
            ["transitionDuration"] = 2.2f,
            ["transitionDurationStory"] = 3f,
            ["background"] = n + "sky", ["layerFar"] = n + "far", ["layerClose"] = n + "close",
            ["roadCenter"] = n + "road", ["roadCenterLight"] = n + "roadLight",
            ["roadLeft"] = n + "side", ["roadLeftLight"] = n + "sideLight", ["roadRight"] = n + "side", ["roadRightLight"] = n + "sideLight",
            ["borderLeft"] = n + "border", ["borderLeftLight"] = n + "borderLight", ["borderRight"] = n + "border", ["borderRightLight"] = n + "borderLight",
            ["noBorderLeft"] = n + "edge", ["noBorderLeftLight"] = n + "edgeLight", ["noBorderRight"] = n + "edge", ["noBorderRightLight"] = n + "edgeLight",
            ["obstaclesFrontSmall"] = new[] { Element("frontSmall", [n + "frontSmall"], 2, "Sphere", [0.7f, 0.7f, 0.7f], [0.8f, 0.8f, 0.8f]) },
            ["obstaclesFrontMedium"] = new[] { Element("frontMedium", [n + "frontMedium"], 2, "Sphere", [1.2f, 0.8f, 0.8f]) },
            ["obstaclesFrontLarge"] = new[] { Element("frontLarge", [n + "frontLarge"], 2, "Cube", [4.8f, 0.6f, 0.5f]) },
            ["obstaclesBackSmall"] = new[] { Element("backSmall", [n + "backSmall"], 1, "Cube", [0.8f, 0.9f, 0.5f]) },
            ["obstaclesBackMedium"] = new[] { Element("backMedium", [n + "backMedium"], 1, "Cube", [1.5f, 0.9f, 0.5f]) },
            ["obstaclesMoving"] = new[] { Element("moving", [n + "moving0", n + "moving1"], 3, "Cylinder", [0.45f, 0.45f, 0.45f], horizontal: 0.3f) },
            ["scenerySmall"] = new[] { Element("propSmall", [n + "propSmall"], 0, "Sphere", [1.2f, 1.2f, 1.2f], [1.8f, 1.8f, 1.8f], shadow: false) },
            ["sceneryLarge"] = new[] { Element("propLarge", [n + "propLarge"], 0, "Cube", [2.5f, 5f, 1f], [3.2f, 6.4f, 1f], shadow: false) },
            ["sceneryMoving"] = new[] { Element("propMoving", [n + "propMoving0", n + "propMoving1"], 0, "Sphere", [1f, 1f, 1f], shadow: false) },
            ["giantElement"] = new[] { Element("giant", [n + "giant"], 0, "Cube", [12f, 12f, 1f], hit: [n + "giantHit1", n + "giantHit2"], shadow: false, shake: true) },
            ["ritual"] = n + "ritual", ["ritualPlatform"] = n + "ritualPlatform", ["ritualColor"] = Rgba(SKColors.White),
            ["metaData"] = n + "metadata",
            ["fogColor"] = Rgba(t.Fog), ["fogStart"] = t.FogStart, ["fogEnd"] = t.FogEnd,
            ["dustColor"] = Rgba(t.Accent), ["dustSize"] = t.DustSize,
            ["curvature"] = new[] { t.CurveZ, t.CurveX, 0.002f },
            ["roadCenterConf"] = Road([1f, 1f, 1f], [1f, 8f]),
            ["roadLeftConf"] = Road([1f, 1f, 1f], [1f, 8f], hilly ? 4f : 0f, curve),
            ["roadRightConf"] = Road([1f, 1f, 1f], [1f, 8f], hilly ? -4f : 0f, curve),
            ["borderLeftConf"] = Road([1f, 1f, 1f], [1f, 16f], presets: borderPresets),
            ["borderRightConf"] = Road([1f, 1f, 1f], [1f, 16f], presets: borderPresets),
            ["noBorderLeftConf"] = Road([1f, 1f, 1f], [1f, 8f]),
            ["noBorderRightConf"] = Road([1f, 1f, 1f], [1f, 8f]),
            ["animBG"] = "Main", ["animClose"] = "Main", ["animFar"] = "Main", ["animColor"] = "Main",
            ["colorAnimation"] = "KitColor" + row.kitNumber.ToString("00", CultureInfo.InvariantCulture),
            ["loopAnim"] = false,
            ["shadow"] = shadow,
            ["musicNumber"] = row.kitNumber % 3,
            ["roadColor"] = Rgba(t.Road), ["borderColor"] = Rgba(t.Border), ["skyColor"] = Rgba(t.SkyTop),
        };
    }

    /// <summary>
    /// Repeats the road layout, curvature and background clip names under the metadata's own keys.
    /// Nothing ties these numbers to Definition, so a changed tiling, tilt or curvature has to be
    /// entered in both methods.
    /// </summary>
    private static Dictionary<string, object> Metadata(Theme t)
    {
        // The same four skylines count as hilly in Definition; a skyline added to one test only
        // would give the kit two different road shapes.
        var hilly = t.FarKind is Skyline.Dunes or Skyline.Mesas or Skyline.Peaks or Skyline.Terraces;
        // Flat land still gets eleven values, as many as rise has, so Curve has the same length
        // for either kind of land.
        float[] flat = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        float[] rise = [0, 0.05f, 0.1f, 0.18f, 0.26f, 0.36f, 0.48f, 0.6f, 0.74f, 0.9f, 1.05f];
        // Each call returns a new dictionary, which is why left and right can be given their own
        // Tilt and Curve below without affecting the other pieces.
        Dictionary<string, object> Piece(float[] tiling) => new() { ["Tiling"] = tiling, ["SpeedFactor"] = 1f, ["Scale"] = new float[] { 1, 1, 1 }, ["Offset"] = new float[3] };
        var left = Piece([1f, 8f]); left["Tilt"] = hilly ? 4f : 0f; left["Curve"] = hilly ? rise : flat;
        var right = Piece([1f, 8f]); right["Tilt"] = hilly ? -4f : 0f; right["Curve"] = hilly ? rise : flat;
        // The counts of 1 match the single element in each corresponding list of Definition, and
        // the Elem0 scale of 12, 12, 1 matches its giant element. Adding a variant there means
        // raising the count here.
        return new Dictionary<string, object>
        {
            ["Road"] = new Dictionary<string, object>
            {
                ["Center"] = Piece([1f, 8f]), ["Left"] = left, ["Right"] = right,
                ["BorderLeft"] = Piece([1f, 16f]), ["BorderRight"] = Piece([1f, 16f]),
                ["NoBorderLeft"] = Piece([1f, 8f]), ["NoBorderRight"] = Piece([1f, 8f]),
                ["Curvature"] = new[] { t.CurveZ, t.CurveX, 0.002f },
            },
            ["Background"] = new Dictionary<string, object> { ["Animation"] = "Scrolling_fond_2048x2048", ["AnimationClose"] = "Scroll_close", ["AnimationFar"] = "Scroll_far" },
            ["Obstacles"] = new Dictionary<string, object> { ["SmallCount"] = 1, ["MediumCount"] = 1, ["LargeCount"] = 1 },
            ["Elements"] = new Dictionary<string, object> { ["SmallCount"] = 1, ["LargeCount"] = 1 },
            ["BigElements"] = new Dictionary<string, object> { ["GiantCount"] = 1, ["Elem0"] = new Dictionary<string, object> { ["Scale"] = new float[] { 12, 12, 1 } } },
        };
    }
}
