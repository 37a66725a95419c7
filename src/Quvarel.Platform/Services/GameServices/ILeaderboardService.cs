namespace Quvarel.Platform.Services.GameServices;

/// <summary>Leaderboard score reports by platform id; a board keeps the player's best.</summary>
public interface ILeaderboardService
{
    void ReportScore(string leaderboardId, long score, Action<bool>? done = null);

    /// <summary>What has been reported so far, by platform id.</summary>
    IReadOnlyDictionary<string, LeaderboardRecord> Load();
}
