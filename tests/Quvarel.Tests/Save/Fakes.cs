/*
 * Gives tests in-memory versions of the game-services account, achievements, leaderboards and
 * remote config keys. RecordingServices.Install puts the fakes and an id table into the static
 * GameServices and SaveUtilities, code under test reports through those, and the test then reads
 * the recorded lists.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Services.GameServices;

namespace Quvarel.Tests.Save;

internal sealed class FakeAccount(bool signedIn) : IGameServicesAccount
{
    public bool IsSignedIn { get; set; } = signedIn;
    public string PlayerId => IsSignedIn ? "player-1" : "";
    public string PlayerName => IsSignedIn ? "Tester" : "";
    /// <summary>
    /// Sign-in succeeds at once, and the state changes first so that the callback already sees a
    /// signed-in account.
    /// </summary>
    public void SignIn(Action<bool> done) { IsSignedIn = true; done(true); }
    public void SignOut() => IsSignedIn = false;
}

/// <summary>Records every report in order.</summary>
internal sealed class RecordingServices : IAchievementService, ILeaderboardService
{
    public List<(string Id, double Percent)> Progress { get; } = [];
    public List<(string Id, long Score)> Scores { get; } = [];

    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        Progress.Add((achievementId, percent));
        done?.Invoke(true);
    }

    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null)
    {
        Scores.Add((leaderboardId, score));
        done?.Invoke(true);
    }

    public IReadOnlyDictionary<string, AchievementRecord> Load() => new Dictionary<string, AchievementRecord>();
    /// <summary>
    /// Both interfaces declare Load with different return types, which C# cannot overload, so this
    /// one is implemented explicitly.
    /// </summary>
    IReadOnlyDictionary<string, LeaderboardRecord> ILeaderboardService.Load() => new Dictionary<string, LeaderboardRecord>();

    /// <summary>Installs these fakes with an id table that maps "x" to "p.x".</summary>
    public static RecordingServices Install(bool signedIn, params string[] achievementIds)
    {
        var r = new RecordingServices();
        GameServices.Account = new FakeAccount(signedIn);
        GameServices.Achievements = r;
        GameServices.Leaderboards = r;
        var ids = new GameServicesIds();
        // Names not passed in get no id; of the leaderboards, only level_03_hard has one.
        foreach (var a in achievementIds) ids.achievements[a] = "p." + a;
        ids.leaderboards["level_03_hard"] = "p.level_03_hard";
        SaveUtilities.GameServicesIds = ids;
        return r;
    }
}

internal sealed class FakeConfig(params string[] keys) : IRemoteConfigKeys
{
    private readonly HashSet<string> _keys = [.. keys];
    public bool HasKey(string key) => _keys.Contains(key);
}
