using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// One draw as the headless renderer saw it. <see cref="Count"/> is the number of quads, triangles' vertices or
/// indices drawn; <see cref="Fog"/> is the fog of the 3D pass the draw belonged to.
/// </summary>
public readonly record struct DrawRecord(
    DrawKind Kind,
    Material? Material,
    Mesh? Mesh,
    Texture2D? Texture,
    int Count,
    Color Color,
    BlendMode Blend,
    Vector3 Position,
    FogSettings Fog,
    float Value = 0f,
    string? Text = null);
