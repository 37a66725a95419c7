/*
 * Keeps a player's achievement progress in a JSON file that is read afresh on each call, so
 * nothing is cached between calls. ReportProgress checks the account, loads the whole table,
 * merges one entry into it and hands it to Save, which rewrites the file through LocalJsonFile.
 * The callback runs before ReportProgress returns and receives the outcome of that write.
 */
using System.Text.Json;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.GameServices;

/// <summary>
/// Desktop stand-in for achievements: every report of the signed-in player is recorded in
/// "achievements.json" of its folder (best progress, unlocked at 100 %), and can be read back.
/// </summary>
public sealed class LocalAchievementService : IAchievementService
{
    private readonly string _path;
    private readonly IGameServicesAccount _account;

    public LocalAchievementService(string folder, IGameServicesAccount account)
    {
        _path = Path.Combine(folder, "achievements.json");
        _account = account;
        Debug.Log("Game services: local stand-in; achievement reports are recorded in " + _path);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        // NaN is refused here because Math.Clamp would pass it through; infinities are accepted
        // and clamped to 0 or 100.
        if (!_account.IsSignedIn || string.IsNullOrEmpty(achievementId) || double.IsNaN(percent))
        {
            done?.Invoke(false);
            return;
        }
        var all = new Dictionary<string, AchievementRecord>(Load(), StringComparer.Ordinal);
        var p = Math.Clamp(percent, 0, 100);
        // For a new id, old is the default record, with Percent 0 and a default UpdatedUtc. The
        // second test below therefore stores a first report of 0, which 0 > 0 alone would skip.
        // With 60 stored, a report of 40 changes nothing, not even the time.
        all.TryGetValue(achievementId, out var old);
        // Progress never goes back, and an unlocked achievement stays unlocked.
        if (p > old.Percent || old.UpdatedUtc == default)
            all[achievementId] = new AchievementRecord(Math.Max(p, old.Percent), old.Unlocked || p >= 100, DateTime.UtcNow);
        var ok = Save(all);
        done?.Invoke(ok);
    }

    public IReadOnlyDictionary<string, AchievementRecord> Load()
    {
        var result = new Dictionary<string, AchievementRecord>(StringComparer.Ordinal);
        LocalJsonFile.TryRead(_path, root =>
        {
            foreach (var p in root.EnumerateObject())
                result[p.Name] = new AchievementRecord(p.Value.GetProperty("percent").GetDouble(),
                    p.Value.GetProperty("unlocked").GetBoolean(), LocalJsonFile.ReadTime(p.Value, "updated"));
        });
        return result;
    }

    private bool Save(Dictionary<string, AchievementRecord> all) => LocalJsonFile.Write(_path, w =>
    {
        foreach (var (id, r) in all)
        {
            w.WriteStartObject(id);
            w.WriteNumber("percent", r.Percent);
            w.WriteBoolean("unlocked", r.Unlocked);
            w.WriteString("updated", LocalJsonFile.TimeText(r.UpdatedUtc));
            w.WriteEndObject();
        }
    });
}
