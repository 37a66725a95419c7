namespace Quvarel.Gameplay.Road;

/// <summary>One road side's shape values as a kit stores them (at most ten).</summary>
public sealed class CurvePreset
{
    public const int Length = 10;

    public float[] curve = [];

    /// <summary>The ten-value shape array of this preset; missing values stay 0 and extra ones are dropped.</summary>
    public float[] ToShape()
    {
        var shape = new float[Length];
        if (curve != null) Array.Copy(curve, shape, Math.Min(curve.Length, Length));
        return shape;
    }
}
