using System.Numerics;

namespace Quvarel.Platform.Input;

/// <summary>One finger on the screen this frame. Positions are screen pixels, origin bottom-left, y up.
/// <see cref="Time"/> is when the press or release was made (on <see cref="Input.Now"/>'s clock), which can be
/// before this frame began; for a finger that only moved or rested, the frame's start.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, Vector2 PressPosition, double Time = 0)
{
    /// <summary>The desktop has no pressure; 0 always.</summary>
    public float Pressure => 0f;
    public float MaximumPossiblePressure => 1f;
}
