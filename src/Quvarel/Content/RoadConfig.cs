using System.Numerics;
using Quvarel.Gameplay.Road;

namespace Quvarel.Content;

/// <summary>How a kit sets out one road piece: size, texture tiling, tilt, offset, side curves and scroll speed.</summary>
public sealed class RoadConfig
{
    public List<Vector3> scalePreset = new();
    public Vector3 scale;
    public Vector2 tiling;
    public float tilt;
    public Vector3 offset;
    public List<CurvePreset> curvePresets = new();
    public float speedFactor = 1f;

    /// <summary>The first curve preset's shape, or a flat one when the kit has none.</summary>
    public float[] FirstCurve() => curvePresets.Count > 0 ? curvePresets[0].ToShape() : new float[CurvePreset.Length];
}
