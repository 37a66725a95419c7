namespace Quvarel.Platform.Services.GameServices;

/// <summary>One leaderboard as the services know it for this player: best score, number of reports, when last reported.</summary>
public readonly record struct LeaderboardRecord(long Best, int Submissions, DateTime UpdatedUtc);
