namespace Quvarel.Platform.Animation;

/// <summary>A value at a time (seconds). Tangents are slopes per second; NaN asks for one computed from the neighbours.</summary>
public readonly record struct Keyframe(float Time, float Value, KeyInterpolation Mode = KeyInterpolation.Linear, float InTangent = float.NaN, float OutTangent = float.NaN);
