using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>Stand-in bodies built from primitive shapes.</summary>
public static class Primitives
{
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
        return go;
    }
}
