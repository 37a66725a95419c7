using System.Numerics;
using Quvarel.Content;
using Quvarel.Level;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The kits a level plays with until kit bundles exist: each kit number gets its own palette and a full set of
/// road elements painted at set-up (tinted shapes stand in when the pictures are missing), so every obstacle and decor
/// event finds an element.
/// </summary>
public static class BuiltInKits
{
    private static readonly Color[] Accents =
    [
        new(0.95f, 0.32f, 0.4f), new(0.3f, 0.8f, 0.95f), new(0.95f, 0.7f, 0.25f), new(0.6f, 0.4f, 0.95f), new(0.35f, 0.9f, 0.5f),
    ];

    public static Kit Make(int kitNumber)
    {
        var accent = Accents[(int)((uint)kitNumber % Accents.Length)];
        var kit = new Kit
        {
            kitNumber = kitNumber,
            name = "Kit " + kitNumber,
            roadColor = Mix(new Color(0.26f, 0.22f, 0.42f), accent, 0.15f),
            borderColor = Mix(new Color(0.85f, 0.75f, 0.95f), accent, 0.3f),
        };
        var art = Visuals.BuiltInKitArt.Frames(kitNumber);
        kit.ObstaclesFrontSmall = [Element("front_small", ObstacleType.CIRCLE, accent, PrimitiveKind.Sphere, new Vector3(0.7f), art, "frontSmall")];
        kit.ObstaclesFrontMedium = [Element("front_medium", ObstacleType.CIRCLE, accent, PrimitiveKind.Sphere, new Vector3(1.2f, 0.8f, 0.8f), art, "frontMedium")];
        kit.ObstaclesFrontLarge = [Element("front_large", ObstacleType.CIRCLE, accent, PrimitiveKind.Cube, new Vector3(4.8f, 0.6f, 0.5f), art, "frontLarge")];
        var back = Mix(accent, new Color(1f, 0.55f, 0.2f), 0.6f);
        kit.ObstaclesBackSmall = [Element("back_small", ObstacleType.SQUARE, back, PrimitiveKind.Cube, new Vector3(0.8f, 0.9f, 0.5f), art, "backSmall")];
        kit.ObstaclesBackMedium = [Element("back_medium", ObstacleType.SQUARE, back, PrimitiveKind.Cube, new Vector3(1.5f, 0.9f, 0.5f), art, "backMedium")];
        var side = Mix(accent, new Color(0.95f, 0.2f, 0.75f), 0.6f);
        var moving = Element("side", ObstacleType.TRIANGLE_UP, side, PrimitiveKind.Cylinder, new Vector3(0.45f), art, "moving0", "moving1");
        moving.horizontalFactor = 0.3f;
        kit.ObstaclesMoving = [moving];
        // Scenery beside the road for decor events: small and large props, props that drift across, giants far off.
        // Scenery has no obstacle shape: a back obstacle's shape would send it from behind the camera.
        // Painted scenery keeps its picture's proportions at the width of its scale.
        var painted = art != null;
        var scenery = Mix(accent, new Color(0.2f, 0.18f, 0.35f), 0.55f);
        var small = Element("prop_small", ObstacleType.NO_OBSTACLE, scenery, PrimitiveKind.Cylinder, painted ? new Vector3(1.2f) : new Vector3(0.6f, 1.4f, 0.6f), art, "propSmall");
        var large = Element("prop_large", ObstacleType.NO_OBSTACLE, scenery, PrimitiveKind.Cube, painted ? new Vector3(2.5f, 5f, 1f) : new Vector3(1.6f, 4f, 1.6f), art, "propLarge");
        if (painted)
        {
            small.scaleMax = new Vector3(1.8f);
            large.scaleMax = new Vector3(3.2f, 6.4f, 1f);
            small.enableShadow = large.enableShadow = false;
        }
        kit.PropSmall = [small];
        kit.PropLarge = [large];
        var drifting = Element("prop_moving", ObstacleType.NO_OBSTACLE, Mix(scenery, Color.White, 0.4f), PrimitiveKind.Sphere, new Vector3(1.4f, 0.7f, 1f), art, "propMoving0", "propMoving1");
        drifting.horizontalFactor = 0.5f;
        drifting.enableShadow = !painted;
        kit.PropMoving = [drifting];
        var giant = Element("giant", ObstacleType.NO_OBSTACLE, Mix(scenery, accent, 0.3f), PrimitiveKind.Sphere, painted ? new Vector3(12f, 12f, 1f) : new Vector3(12f), art, "giant");
        giant.enableShadow = false;
        if (painted)
        {
            giant.hitVisual = art!.Visual("giantHit1", "giantHit2");
            giant.hitVisual!.loop = false;
            giant.shakeOnHit = true;
        }
        kit.GiantElement = [giant];
        kit.shadow = art?.Shadow;
        Visuals.BuiltInKitArt.Apply(kit);
        return kit;
    }

    /// <summary>An element drawn from its painted frames when the kit's pictures exist, else as its tinted shape.</summary>
    private static KitElementAsset Element(string name, ObstacleType type, Color color, PrimitiveKind shape, Vector3 scale, Visuals.BuiltInKitArt.ElementFrames? art, params string[] frames)
    {
        var visual = art?.Visual(frames);
        return new KitElementAsset
        {
            name = name,
            type = type,
            // The pictures carry their own colours; the level's colour animation still tints them.
            colorOverride = visual != null ? Color.White : color,
            shape = shape,
            scale = scale,
            scaleMax = scale,
            baseVisual = visual,
            frameTime = 0.15f,
            enableShadow = true,
            shadowColor = new Color(0f, 0f, 0f, 0.45f),
            shadowOffset = new Vector3(0f, 0.01f, 0f),
            shadowSizeScale = new Vector3(1f, 0.02f, 1f),
        };
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
