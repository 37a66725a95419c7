using Quvarel.Core;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>
/// The stardust a finished run earns: a share of the score (capped) plus the percentage of stardust caught, scaled
/// by the configuration's factor.
/// </summary>
public static class StardustReward
{
    public const int DefaultLimit = 900;

    /// <summary>Percent of the score paid as stardust; the configuration's "SCORE_FACTOR" replaces it and it stays for later levels.</summary>
    public static float scoreToDustPercent = 1f;

    public readonly record struct Rules(float Factor, int Limit);

    /// <summary>Reads "STARDUST_FACTOR", "SCORE_FACTOR" and "STARDUST_LIMIT"; missing keys keep the defaults.</summary>
    public static Rules ReadRules(ConfigManager? config)
    {
        var factor = config != null && config.HasKey("STARDUST_FACTOR") ? config.GetFloat("STARDUST_FACTOR", 1f) : 1f;
        if (config != null && config.HasKey("SCORE_FACTOR")) scoreToDustPercent = config.GetFloat("SCORE_FACTOR", scoreToDustPercent);
        var limit = DefaultLimit;
        if (config != null && config.HasKey("STARDUST_LIMIT"))
            limit = (int)config.GetFloat("STARDUST_LIMIT", DefaultLimit) - (int)(factor * 100f);
        return new Rules(factor, limit);
    }

    /// <summary>The score's share: trunc(percent × score / 100) within 0..limit.</summary>
    public static int ScorePart(Rules rules, int finalScore) =>
        Math.Max(0, Math.Min(rules.Limit, (int)(scoreToDustPercent * finalScore * 0.01f)));

    /// <summary>Percentage of the level's stardust caught; a level without stardust counts as all caught.</summary>
    public static float CaughtPercent(float dustCatched, float dustTotal) => dustTotal > 0f ? dustCatched / dustTotal * 100f : 100f;

    /// <summary>What is granted: the score's share plus trunc(factor × caught percentage).</summary>
    public static int Granted(Rules rules, int finalScore, float dustCatched, float dustTotal) =>
        ScorePart(rules, finalScore) + Math.Max(0, (int)(rules.Factor * CaughtPercent(dustCatched, dustTotal)));

    /// <summary>What the flying counter shows for the caught part: the percentage is truncated before the factor applies.</summary>
    public static float ShownDustPart(Rules rules, float dustCatched, float dustTotal) =>
        rules.Factor * Math.Max(0, (int)CaughtPercent(dustCatched, dustTotal));
}
