using System.Numerics;
using Quvarel.Gameplay.Road;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// The kit's painted road objects: each shows its current frame as an upright quad standing on its bottom edge, with
/// the kit's shadow lying on the road under it. The quads draw through two shared sprite materials (obstacles and
/// scenery) so the level bends, fogs and tints every road object at once, like the road.
/// </summary>
public static class RoadObjectLooks
{
    public static Material Obstacles { get; } = RoadMaterial.Objects("obstacles");
    public static Material Props { get; } = RoadMaterial.Objects("props");
    /// <summary>Glows and sparkles of pickups: added light, which fog would only brighten.</summary>
    public static Material Glows { get; } = new Material("glows", Shader.Find("sprite")) { Blend = BlendMode.Additive, ReceivesFog = false };

    /// <summary>Back to no bend and no tint (a level ended).</summary>
    public static void Reset()
    {
        foreach (var m in new[] { Obstacles, Props, Glows })
        {
            m.SetFloat(RoadMaterial.CurvatureZName, 0f);
            m.SetFloat(RoadMaterial.CurvatureXName, 0f);
            m.Color = Color.White;
        }
    }

    /// <summary>Adds the painted look and the flat shadow to a road object built with its shape stand-in.</summary>
    public static void Attach(SpawnObject o, Material material)
    {
        var look = new GameObject("Sprite");
        look.Transform.SetParent(o.Transform, false);
        var sprite = look.AddComponent<WorldSprite>();
        sprite.Material = material;
        sprite.Visible = false;
        o.spriteLook = sprite;

        var shadow = new GameObject("ShadowSprite");
        shadow.Transform.SetParent(o.Transform, false);
        // Lying on the road: its up axis runs along it.
        shadow.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var s = shadow.AddComponent<WorldSprite>();
        s.Material = material;
        s.Visible = false;
        // Shadows lie under every object, near or far.
        s.SortingOrder = -1;
        o.shadowLook = s;
    }
}
