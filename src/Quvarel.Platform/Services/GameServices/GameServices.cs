using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Services.GameServices;

/// <summary>
/// The game services in use. Until <see cref="UseLocalStandIns"/> (or a platform's own services) is
/// installed, the player is signed out and every request fails.
/// </summary>
public static class GameServices
{
    private sealed class Unavailable : IGameServicesAccount, IAchievementService, ILeaderboardService, ISavedGameService
    {
        public bool IsSignedIn => false;
        public string PlayerId => "";
        public string PlayerName => "";
        public void SignIn(Action<bool> done) => done(false);
        public void SignOut() { }
        public void ReportProgress(string achievementId, double percent, Action<bool>? done = null) => done?.Invoke(false);
        public IReadOnlyDictionary<string, AchievementRecord> Load() => new Dictionary<string, AchievementRecord>();
        public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => done?.Invoke(false);
        IReadOnlyDictionary<string, LeaderboardRecord> ILeaderboardService.Load() => new Dictionary<string, LeaderboardRecord>();
        public void Open(string name, SavedGameConflictPolicy policy, Action<SavedGameStatus, SavedGame?> done) => done(SavedGameStatus.NotSignedIn, null);
        public void ReadBinaryData(SavedGame game, Action<SavedGameStatus, byte[]?> done) => done(SavedGameStatus.NotSignedIn, null);
        public void CommitUpdate(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameStatus, SavedGame?> done) =>
            done(SavedGameStatus.NotSignedIn, null);
    }

    private static readonly Unavailable None = new();

    public static IGameServicesAccount Account { get; set; } = None;
    public static IAchievementService Achievements { get; set; } = None;
    public static ILeaderboardService Leaderboards { get; set; } = None;
    public static ISavedGameService SavedGames { get; set; } = None;

    /// <summary>The folder the desktop stand-ins keep their files in.</summary>
    public static string LocalFolder => Path.Combine(AppPaths.DataPath, "gameservices");

    /// <summary>Installs the desktop stand-ins, all kept in files under the data folder; each logs what it does.</summary>
    public static void UseLocalStandIns()
    {
        var folder = LocalFolder;
        var account = new LocalGameServicesAccount(folder);
        Account = account;
        Achievements = new LocalAchievementService(folder, account);
        Leaderboards = new LocalLeaderboardService(folder, account);
        SavedGames = new LocalSavedGameService(folder, account);
    }

    /// <summary>Back to "nothing installed" (tests).</summary>
    public static void Reset()
    {
        Account = None;
        Achievements = None;
        Leaderboards = None;
        SavedGames = None;
    }
}
