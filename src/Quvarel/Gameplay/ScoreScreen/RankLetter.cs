namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>The rank letter of a finished run.</summary>
public static class RankLetter
{
    /// <summary>Million-based runs are ranked by their score, the others by their final progress fraction.</summary>
    public static string For(bool millionBased, int score, float progress)
    {
        if (millionBased)
            return score >= 990_000 ? "S" : score >= 800_000 ? "A" : score >= 450_000 ? "B" : "C";
        return progress >= 0.996f ? "S" : progress >= 0.8f ? "A" : progress >= 0.5f ? "B" : "C";
    }
}
