using System.Numerics;

namespace Quvarel.Platform.Input;

/// <summary>One finger on the screen this frame. Positions are screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, Vector2 PressPosition)
{
    /// <summary>The desktop has no pressure; 0 always.</summary>
    public float Pressure => 0f;
    public float MaximumPossiblePressure => 1f;
}
