/*
 * Turns the JSON text of a kit into a filled KitAsset. FromBundles loads the text from the first
 * bundle, wraps the bundle search in two lookup functions and passes them to Read, which sets the
 * fields through Elements, Visual, Road and the small typed helpers at the end. Those helpers
 * answer a missing or wrongly typed property with a fallback, so one bad value does not cost the
 * whole kit. Text that is not JSON, or a root that is not an object, throws instead, and
 * FromBundles turns that into a logged null.
 */
using System.Numerics;
using System.Text.Json;
using Quvarel.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Level;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Rendering;

namespace Quvarel.Content;

/// <summary>
/// Reads a kit definition (JSON, asset type "kit") out of its bundle. Pictures are named by texture asset and
/// looked up in the kit bundle first, then in its dependencies (the texture bundles). A missing picture leaves
/// that field empty; a broken definition gives no kit.
/// </summary>
public sealed partial class KitAsset
{
    public static KitAsset? FromBundles(IReadOnlyList<AssetBundle> bundles, string assetName)
    {
        // Needed because the definition is read from bundles[0].
        if (bundles.Count == 0) return null;
        // Only the first bundle is asked for the definition, so the kit's own bundle must lead the
        // list; the others serve only the lookups below.
        var text = bundles[0].LoadText(assetName, BundleAssetType.Kit);
        if (text == null) return null;
        Texture2D? Texture(string? name)
        {
            if (string.IsNullOrEmpty(name)) return null;
            // The first bundle holding the name wins and ends the search, so list order decides
            // between two textures of the same name.
            foreach (var b in bundles)
                if (b.Contains(name, BundleAssetType.Texture)) return b.LoadTexture(name);
            Logger.LogWarning("Kit " + assetName + ": no texture " + name);
            return null;
        }
        string? Text(string? name)
        {
            // Works like Texture, but a missing text is not logged, since metadata and animations
            // are optional.
            if (string.IsNullOrEmpty(name)) return null;
            foreach (var b in bundles)
                if (b.Contains(name, BundleAssetType.Text)) return b.LoadText(name);
            return null;
        }
        try
        {
            // The document is disposed when this block is left, so Read must leave no JsonElement
            // or unevaluated query in the asset; strings are copied out and sequences are turned
            // into arrays.
            using var doc = JsonDocument.Parse(text);
            return Read(doc.RootElement, assetName, Texture, Text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Bad JSON arrives here as JsonException and a root that is not an object as
            // InvalidOperationException; exception types outside the filter pass on to the caller.
            Logger.LogError("Kit " + assetName + " unreadable: " + e.Message);
            return null;
        }
    }

    private static KitAsset Read(JsonElement r, string assetName, Func<string?, Texture2D?> tex, Func<string?, string?> text)
    {
        // The asset name stands in when "name" is missing or not a string; an empty string is kept
        // as it is.
        var k = new KitAsset { name = Str(r, "name") ?? assetName };
        // The fallback is the value a new KitAsset already holds, so leaving a key out of the
        // definition keeps the class default. The same pattern is used for the other numbers,
        // vectors and colours that pass a field of k.
        k.transitionDuration = Num(r, "transitionDuration", k.transitionDuration);
        k.transitionDurationStory = Num(r, "transitionDurationStory", k.transitionDurationStory);
        k.background = tex(Str(r, "background"));
        k.layerFar = tex(Str(r, "layerFar"));
        k.layerClose = tex(Str(r, "layerClose"));
        k.roadLeft = tex(Str(r, "roadLeft"));
        k.roadLeftLight = tex(Str(r, "roadLeftLight"));
        k.roadCenter = tex(Str(r, "roadCenter"));
        k.roadCenterLight = tex(Str(r, "roadCenterLight"));
        k.roadRight = tex(Str(r, "roadRight"));
        k.roadRightLight = tex(Str(r, "roadRightLight"));
        k.borderLeft = tex(Str(r, "borderLeft"));
        k.borderLeftLight = tex(Str(r, "borderLeftLight"));
        k.borderRight = tex(Str(r, "borderRight"));
        k.borderRightLight = tex(Str(r, "borderRightLight"));
        k.noBorderLeft = tex(Str(r, "noBorderLeft"));
        k.noBorderLeftLight = tex(Str(r, "noBorderLeftLight"));
        k.noBorderRight = tex(Str(r, "noBorderRight"));
        k.noBorderRightLight = tex(Str(r, "noBorderRightLight"));
        k.obstaclesFrontSmall = Elements(r, "obstaclesFrontSmall", tex);
        k.obstaclesFrontMedium = Elements(r, "obstaclesFrontMedium", tex);
        k.obstaclesFrontLarge = Elements(r, "obstaclesFrontLarge", tex);
        k.obstaclesBackSmall = Elements(r, "obstaclesBackSmall", tex);
        k.obstaclesBackMedium = Elements(r, "obstaclesBackMedium", tex);
        k.obstaclesMoving = Elements(r, "obstaclesMoving", tex);
        k.scenerySmall = Elements(r, "scenerySmall", tex);
        k.sceneryLarge = Elements(r, "sceneryLarge", tex);
        k.sceneryMoving = Elements(r, "sceneryMoving", tex);
        k.giantElement = Elements(r, "giantElement", tex);
        k.ritual = tex(Str(r, "ritual"));
        // Uses the default centre pivot, unlike element frames, which are pivoted at the bottom
        // edge.
        k.ritualPlatform = SpriteOf(tex(Str(r, "ritualPlatform")));
        k.ritualColor = Col(r, "ritualColor", k.ritualColor);
        // The property holds the name of a text asset, not the metadata itself; the result is null
        // when no bundle has it.
        k.metaData = text(Str(r, "metaData"));
        k.fogColor = Col(r, "fogColor", k.fogColor);
        k.fogStart = Num(r, "fogStart", k.fogStart);
        k.fogEnd = Num(r, "fogEnd", k.fogEnd);
        k.dustColor = Col(r, "dustColor", k.dustColor);
        k.dustSize = Num(r, "dustSize", k.dustSize);
        k.curvature = Vec3(r, "curvature", k.curvature);
        // Road returns a new config for each call, so the pieces never share one, and a missing
        // key gives defaults rather than null.
        k.roadLeftConf = Road(r, "roadLeftConf");
        k.roadCenterConf = Road(r, "roadCenterConf");
        k.roadRightConf = Road(r, "roadRightConf");
        k.borderLeftConf = Road(r, "borderLeftConf");
        k.noBorderLeftConf = Road(r, "noBorderLeftConf");
        k.borderRightConf = Road(r, "borderRightConf");
        k.noBorderRightConf = Road(r, "noBorderRightConf");
        k.animClose = Str(r, "animClose") ?? "";
        k.animFar = Str(r, "animFar") ?? "";
        k.animBG = Str(r, "animBG") ?? "";
        k.animColor = Str(r, "animColor") ?? "";
        k.animatorClose = Str(r, "animatorClose") ?? "";
        k.animatorFar = Str(r, "animatorFar") ?? "";
        k.animatorBackground = Str(r, "animatorBackground") ?? "";
        k.colorAnimation = Str(r, "colorAnimation") ?? "";
        k.loopAnim = Bool(r, "loopAnim", false);
        k.animatorCloseCreator = Str(r, "animatorCloseCreator") ?? "";
        k.animatorFarCreator = Str(r, "animatorFarCreator") ?? "";
        k.animatorBackgroundCreator = Str(r, "animatorBackgroundCreator") ?? "";
        k.colorAnimCreator = Str(r, "colorAnimCreator") ?? "";
        // Here too the property names a text asset. It is read after k.name is set, because that
        // name labels the log messages.
        k.animations = ReadAnimations(text(Str(r, "animations")), k.name);
        k.shadow = SpriteOf(tex(Str(r, "shadow")));
        // The cast cuts off the fraction: 3.7 becomes track 3.
        k.musicNumber = (int)Num(r, "musicNumber", 0);
        k.roadColor = Col(r, "roadColor", k.roadColor);
        k.borderColor = Col(r, "borderColor", k.borderColor);
        k.skyColor = Col(r, "skyColor", k.skyColor);
        return k;
    }

    private static List<KitElementAsset> Elements(JsonElement r, string key, Func<string?, Texture2D?> tex)
    {
        var list = new List<KitElementAsset>();
        // A missing or wrongly typed list becomes an empty one, never null, which the copying in
        // Kit.Load relies on.
        if (!r.TryGetProperty(key, out var a) || a.ValueKind != JsonValueKind.Array) return list;
        foreach (var e in a.EnumerateArray())
        {
            // Skipped entries leave no gap, so later elements move up: in [{A}, 5, {B}] element B
            // gets index 1. Code that picks elements by index depends on this order.
            if (e.ValueKind != JsonValueKind.Object) continue;
            var d = new KitElementAsset();
            // An unnamed element takes the name of its list, so several can share one name.
            d.name = Str(e, "name") ?? key;
            d.baseVisual = Visual(e, "baseVisual", tex);
            d.hitVisual = Visual(e, "hitVisual", tex);
            // As in Read, the fallbacks are the defaults of the new element.
            d.frameTime = Num(e, "frameTime", d.frameTime);
            d.stopAfterHit = Bool(e, "stopAfterHit", d.stopAfterHit);
            d.shakeOnHit = Bool(e, "shakeOnHit", d.shakeOnHit);
            d.elementSize = (int)Num(e, "elementSize", d.elementSize);
            d.forceCenter = Bool(e, "forceCenter", d.forceCenter);
            // The type is given as a number, not a name, and a fraction is cut off; without the
            // key the default makes the round trip through its own number.
            d.type = (ObstacleType)(int)Num(e, "type", (int)d.type);
            d.colorOverride = Col(e, "colorOverride", d.colorOverride);
            d.flippable = Bool(e, "flippable", d.flippable);
            d.scale = Vec3(e, "scale", d.scale);
            d.scaleMax = Vec3(e, "scaleMax", d.scaleMax);
            d.uniformScale = Bool(e, "uniformScale", d.uniformScale);
            d.offset = Vec3(e, "offset", d.offset);
            d.offsetMax = Vec3(e, "offsetMax", d.offsetMax);
            d.horizontalFactor = Num(e, "horizontalFactor", d.horizontalFactor);
            d.speedFactor = Num(e, "speedFactor", d.speedFactor);
            d.speedDelta = Num(e, "speedDelta", d.speedDelta);
            d.fadeOverrideDistance = Bool(e, "fadeOverrideDistance", d.fadeOverrideDistance);
            d.fadeDistance = Num(e, "fadeDistance", d.fadeDistance);
            d.fadeOverrideTime = Bool(e, "fadeOverrideTime", d.fadeOverrideTime);
            d.fadeTime = Num(e, "fadeTime", d.fadeTime);
            d.dontFadeOnCollision = Bool(e, "dontFadeOnCollision", d.dontFadeOnCollision);
            d.syncOffset = Num(e, "syncOffset", d.syncOffset);
            d.enableShadow = Bool(e, "enableShadow", d.enableShadow);
            d.shadowColor = Col(e, "shadowColor", d.shadowColor);
            d.shadowOffset = Vec3(e, "shadowOffset", d.shadowOffset);
            d.shadowSizeScale = Vec3(e, "shadowSizeScale", d.shadowSizeScale);
            d.specialTag = Str(e, "specialTag") ?? "";
            // The shape is given by enum name and matched with case; text that does not parse
            // leaves the default shape.
            if (Str(e, "shape") is { } shape && Enum.TryParse<PrimitiveKind>(shape, out var kind)) d.shape = kind;
            list.Add(d);
        }
        return list;
    }

    private static ElementVisual? Visual(JsonElement e, string key, Func<string?, Texture2D?> tex)
    {
        // Null means the element has no such look, whereas an object without "sprites" gives a
        // look with an empty frame array.
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Object) return null;
        var visual = new ElementVisual { loop = Bool(v, "loop", true) };
        // A frame that is not a string, or whose texture is not found, becomes null but keeps its
        // place: ["a", 5, "b"] gives three entries with a null in the middle. ToArray runs the
        // lookups now, while the document is still open.
        if (v.TryGetProperty("sprites", out var s) && s.ValueKind == JsonValueKind.Array)
            visual.sprites = s.EnumerateArray().Select(x => SpriteOf(tex(x.ValueKind == JsonValueKind.String ? x.GetString() : null), bottom: true)).ToArray();
        return visual;
    }

    private static RoadConfig Road(JsonElement r, string key)
    {
        var c = new RoadConfig();
        if (!r.TryGetProperty(key, out var o) || o.ValueKind != JsonValueKind.Object) return c;
        // An entry that is not an array is added as a zero vector, so the presets after it keep
        // their index.
        if (o.TryGetProperty("scalePreset", out var sp) && sp.ValueKind == JsonValueKind.Array)
            foreach (var v in sp.EnumerateArray()) c.scalePreset.Add(Vec3Of(v, Vector3.Zero));
        c.scale = Vec3(o, "scale", c.scale);
        // An array replaces the default as a whole: [2] gives (2, 0), not 2 with the default
        // second value.
        c.tiling = o.TryGetProperty("tiling", out var t) && t.ValueKind == JsonValueKind.Array
            ? new Vector2(At(t, 0), At(t, 1)) : c.tiling;
        c.tilt = Num(o, "tilt", c.tilt);
        c.offset = Vec3(o, "offset", c.offset);
        // Unlike scale presets, an entry that is not an array is skipped, and later curves move
        // up. Values beyond CurvePreset.Length are dropped, a shorter curve is not padded, and a
        // value that is not a number counts as 0.
        if (o.TryGetProperty("curvePresets", out var cp) && cp.ValueKind == JsonValueKind.Array)
            foreach (var p in cp.EnumerateArray())
                if (p.ValueKind == JsonValueKind.Array)
                    c.curvePresets.Add(new CurvePreset { curve = p.EnumerateArray().Take(CurvePreset.Length).Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : 0f).ToArray() });
        c.speedFactor = Num(o, "speedFactor", c.speedFactor);
        return c;
    }

    /// <summary>A whole texture as a sprite; element frames stand on their bottom edge.</summary>
    private static Sprite? SpriteOf(Texture2D? t, bool bottom = false) =>
        t == null ? null : new Sprite(t, new Rect(0, 0, t.Width, t.Height), bottom ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f), t.Width, name: t.Name);

    /// <summary>
    /// Null covers both a missing key and a value of another type. Like the other keyed helpers, it
    /// needs e to be an object, because TryGetProperty throws on anything else.
    /// </summary>
    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The finite check matters because a number too large for a float, such as 1e99, can be read
    /// as infinity; it then gives the fallback.
    /// </summary>
    private static float Num(JsonElement e, string key, float fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : fallback;

    /// <summary>
    /// Only the JSON literals true and false count; 1 or the string "true" gives the fallback.
    /// </summary>
    private static bool Bool(JsonElement e, string key, bool fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>
    /// The array must be checked by the caller. A component that is missing, not a number or not
    /// finite is 0.
    /// </summary>
    private static float At(JsonElement a, int i) =>
        i < a.GetArrayLength() && a[i].ValueKind == JsonValueKind.Number && a[i].TryGetSingle(out var f) && float.IsFinite(f) ? f : 0f;

    /// <summary>
    /// The fallback applies only when the value is not an array: [1, 2] gives (1, 2, 0), and an
    /// empty array gives the zero vector.
    /// </summary>
    private static Vector3 Vec3Of(JsonElement a, Vector3 fallback) =>
        a.ValueKind == JsonValueKind.Array ? new Vector3(At(a, 0), At(a, 1), At(a, 2)) : fallback;

    private static Vector3 Vec3(JsonElement e, string key, Vector3 fallback) =>
        e.TryGetProperty(key, out var v) ? Vec3Of(v, fallback) : fallback;

    /// <summary>
    /// Alpha is 1 when there are fewer than four components, so [1, 0.5, 0.25] is opaque; other
    /// missing components are 0. A fourth entry that is present but not a number gives alpha 0.
    /// </summary>
    private static Color Col(JsonElement e, string key, Color fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array
            ? new Color(At(v, 0), At(v, 1), At(v, 2), v.GetArrayLength() > 3 ? At(v, 3) : 1f)
            : fallback;
}
