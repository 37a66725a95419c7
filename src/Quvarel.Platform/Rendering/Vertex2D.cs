using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>A screen-space vertex with texture coordinates and colour.</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 Uv, Color Color);
