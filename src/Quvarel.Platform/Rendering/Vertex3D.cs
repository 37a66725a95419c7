using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>A world-space vertex with texture coordinates and colour.</summary>
public readonly record struct Vertex3D(Vector3 Position, Vector2 Uv, Color Color);
