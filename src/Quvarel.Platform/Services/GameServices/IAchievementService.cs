namespace Quvarel.Platform.Services.GameServices;

/// <summary>Achievement reports by platform id. Progress is a percentage; 100 unlocks.</summary>
public interface IAchievementService
{
    void ReportProgress(string achievementId, double percent, Action<bool>? done = null);

    /// <summary>What has been reported so far, by platform id.</summary>
    IReadOnlyDictionary<string, AchievementRecord> Load();
}
