/*
 * Keeps the best score and report count per board in a JSON file, with no copy held in memory
 * between calls. ReportScore checks the account, loads all boards, updates one and writes the full
 * set back through LocalJsonFile. The callback gets the result of that write before the method
 * returns. Load does not check sign-in.
 */
using System.Text.Json;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.GameServices;

/// <summary>
/// Desktop stand-in for leaderboards: every score the signed-in player reports is recorded in
/// "leaderboards.json" of its folder (the best per board and the number of reports), and can be read back.
/// </summary>
public sealed class LocalLeaderboardService : ILeaderboardService
{
    private readonly string _path;
    private readonly IGameServicesAccount _account;

    public LocalLeaderboardService(string folder, IGameServicesAccount account)
    {
        _path = Path.Combine(folder, "leaderboards.json");
        _account = account;
        Debug.Log("Game services: local stand-in; leaderboard scores are recorded in " + _path);
    }

    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null)
    {
        if (!_account.IsSignedIn || string.IsNullOrEmpty(leaderboardId))
        {
            done?.Invoke(false);
            return;
        }
        var all = new Dictionary<string, LeaderboardRecord>(Load(), StringComparer.Ordinal);
        // With best 500 after 3 reports, a score of 400 gives best 500 and 4 reports, with a new
        // time. A board's first score is taken as it is, so a first score of -5 is kept rather
        // than raised to 0.
        all[leaderboardId] = all.TryGetValue(leaderboardId, out var old)
            ? new LeaderboardRecord(Math.Max(old.Best, score), old.Submissions + 1, DateTime.UtcNow)
            : new LeaderboardRecord(score, 1, DateTime.UtcNow);
        // The file is replaced as a whole, so the boards not reported now must be written again
        // too.
        var ok = LocalJsonFile.Write(_path, w =>
        {
            foreach (var (id, r) in all)
            {
                w.WriteStartObject(id);
                w.WriteNumber("best", r.Best);
                w.WriteNumber("submissions", r.Submissions);
                w.WriteString("updated", LocalJsonFile.TimeText(r.UpdatedUtc));
                w.WriteEndObject();
            }
        });
        done?.Invoke(ok);
    }

    public IReadOnlyDictionary<string, LeaderboardRecord> Load()
    {
        var result = new Dictionary<string, LeaderboardRecord>(StringComparer.Ordinal);
        LocalJsonFile.TryRead(_path, root =>
        {
            // A missing field or a number outside its integer type throws here, and TryRead then
            // sets the file aside.
            foreach (var p in root.EnumerateObject())
                result[p.Name] = new LeaderboardRecord(p.Value.GetProperty("best").GetInt64(),
                    p.Value.GetProperty("submissions").GetInt32(), LocalJsonFile.ReadTime(p.Value, "updated"));
        });
        return result;
    }
}
