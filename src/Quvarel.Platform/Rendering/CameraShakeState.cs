using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// One named shake: how far the eye moves on each axis (world units) and how much it rolls (degrees) at full
/// strength, how fast it trembles, how long it lasts and whether it loops until another state replaces it.
/// Strength rises over <see cref="Attack"/> seconds and falls to nothing by the end of a non-looping shake.
/// </summary>
public sealed record CameraShakeState(string Name, float Duration, Vector3 Amplitude, float Roll, float Frequency, bool Loop = false, float Attack = 0.02f);
