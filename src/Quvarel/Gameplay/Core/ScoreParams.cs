namespace Quvarel.Gameplay.Core;

/// <summary>Judging thresholds handed to the run's score.</summary>
public sealed class ScoreParams
{
    /// <summary>Tap windows in milliseconds: Perfect below the first, Great below the second, else Good.</summary>
    public int[] tapThresholds = { 75, 200 };
    /// <summary>Held fractions for Perfect, Great and Good.</summary>
    public float[] holdThresholds = { 0.95f, 0.75f, 0.5f };
}
