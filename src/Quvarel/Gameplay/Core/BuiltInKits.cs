using System.Numerics;
using Quvarel.Content;
using Quvarel.Level;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The kits a level plays with until kit bundles exist: each kit number gets its own palette and a full set of
/// obstacle elements drawn as tinted primitives, so every obstacle event finds an element.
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
        kit.ObstaclesFrontSmall = [Element("front_small", ObstacleType.CIRCLE, accent, PrimitiveKind.Sphere, new Vector3(0.7f))];
        kit.ObstaclesFrontMedium = [Element("front_medium", ObstacleType.CIRCLE, accent, PrimitiveKind.Sphere, new Vector3(1.2f, 0.8f, 0.8f))];
        kit.ObstaclesFrontLarge = [Element("front_large", ObstacleType.CIRCLE, accent, PrimitiveKind.Cube, new Vector3(4.8f, 0.6f, 0.5f))];
        var back = Mix(accent, new Color(1f, 0.55f, 0.2f), 0.6f);
        kit.ObstaclesBackSmall = [Element("back_small", ObstacleType.SQUARE, back, PrimitiveKind.Cube, new Vector3(0.8f, 0.9f, 0.5f))];
        kit.ObstaclesBackMedium = [Element("back_medium", ObstacleType.SQUARE, back, PrimitiveKind.Cube, new Vector3(1.5f, 0.9f, 0.5f))];
        var side = Mix(accent, new Color(0.95f, 0.2f, 0.75f), 0.6f);
        var moving = Element("side", ObstacleType.TRIANGLE_UP, side, PrimitiveKind.Cylinder, new Vector3(0.45f));
        moving.horizontalFactor = 0.3f;
        kit.ObstaclesMoving = [moving];
        // Scenery beside the road for decor events: small and large props, props that drift across, giants far off.
        var scenery = Mix(accent, new Color(0.2f, 0.18f, 0.35f), 0.55f);
        kit.PropSmall = [Element("prop_small", ObstacleType.CIRCLE, scenery, PrimitiveKind.Cylinder, new Vector3(0.6f, 1.4f, 0.6f))];
        kit.PropLarge = [Element("prop_large", ObstacleType.SQUARE, scenery, PrimitiveKind.Cube, new Vector3(1.6f, 4f, 1.6f))];
        var drifting = Element("prop_moving", ObstacleType.TRIANGLE_UP, Mix(scenery, Color.White, 0.4f), PrimitiveKind.Sphere, new Vector3(1.4f, 0.7f, 1f));
        drifting.horizontalFactor = 0.5f;
        kit.PropMoving = [drifting];
        var giant = Element("giant", ObstacleType.SQUARE, Mix(scenery, accent, 0.3f), PrimitiveKind.Sphere, new Vector3(12f));
        giant.enableShadow = false;
        kit.GiantElement = [giant];
        Visuals.BuiltInKitArt.Apply(kit);
        return kit;
    }

    private static KitElementAsset Element(string name, ObstacleType type, Color color, PrimitiveKind shape, Vector3 scale) => new()
    {
        name = name,
        type = type,
        colorOverride = color,
        shape = shape,
        scale = scale,
        scaleMax = scale,
        enableShadow = true,
        shadowColor = new Color(0f, 0f, 0f, 0.45f),
        shadowOffset = new Vector3(0f, 0.01f, 0f),
        shadowSizeScale = new Vector3(1f, 0.02f, 1f),
    };

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
