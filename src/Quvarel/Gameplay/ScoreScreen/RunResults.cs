namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>What the score screen reads of a finished run's score.</summary>
public sealed record RunResults(
    int ScoreValue, bool MillionBased, int Perfect, int Great, int Good, int Miss, int MaxCombo,
    float DustCatchedValue, float DustTotal, float DustCatchedPrecise, int TimesFell, int Continues)
{
    /// <summary>Fraction of the level's stardust caught; 1 for a level without stardust.</summary>
    public float DustCatched => DustTotal > 0f ? DustCatchedValue / DustTotal : 1f;
    public int TappedStars => Perfect + Great + Good;
}
