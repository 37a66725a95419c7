using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>Stand-in bodies built from primitive shapes.</summary>
public static class Primitives
{
    /// <summary>
    /// The material every stand-in body draws with: shared, so the level bends, fogs and tints them all at once
    /// (the level puts its values on it and takes them off again when it ends).
    /// </summary>
    public static Material DefaultMaterial { get; } = RoadMaterial.Objects("primitives", BlendMode.Opaque);

    /// <summary>Back to no bend and no tint (a level ended).</summary>
    public static void ResetDefaultMaterial()
    {
        DefaultMaterial.SetFloat(RoadMaterial.CurvatureZName, 0f);
        DefaultMaterial.SetFloat(RoadMaterial.CurvatureXName, 0f);
        DefaultMaterial.Color = Color.White;
    }

    /// <summary>A child object drawn as one coloured primitive at the given local position and scale.</summary>
    public static GameObject Create(string name, Transform parent, PrimitiveKind kind, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<PrimitiveRenderer>();
        r.Kind = kind;
        r.Color = color;
        r.Material = DefaultMaterial;
        return go;
    }
}
