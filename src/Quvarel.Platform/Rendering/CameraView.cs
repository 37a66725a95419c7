using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>Where a 3D pass looks from.</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, bool Orthographic = false);
