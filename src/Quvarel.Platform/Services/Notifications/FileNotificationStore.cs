/*
 * Keeps scheduled messages in a dictionary by id and mirrors it to a JSON file. The constructor
 * loads the file once; after that the dictionary is what counts, and each Schedule call updates
 * it, drops overdue entries and writes it out whole. Nothing here displays a message.
 */
using System.Text.Json;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Services.Notifications;

/// <summary>
/// Desktop stand-in for local notifications: a desktop game cannot wake itself later, so scheduled messages are
/// kept in "notifications.json" in the data folder, one entry per id, written atomically.
/// </summary>
public sealed class FileNotificationStore : ILocalNotifications
{
    public const string FileName = "notifications.json";
    /// <summary>
    /// Static, so the notice is logged once per process however many stores are created.
    /// </summary>
    private static bool _announced;
    /// <summary>
    /// Its times are compared with DueUtc, so a clock passed in must return UTC.
    /// </summary>
    private readonly Func<DateTime> _clock;
    private readonly Dictionary<int, ScheduledNotification> _pending = new();

    public FileNotificationStore(Func<DateTime>? clock = null)
    {
        _clock = clock ?? (() => DateTime.UtcNow);
        if (!_announced)
        {
            _announced = true;
            Debug.Log("Local notifications: kept in " + FileName + " in the data folder (no system notifications on the desktop)");
        }
        Load();
    }

    public static string FilePath => Path.Combine(AppPaths.DataPath, FileName);

    /// <summary>
    /// A new sorted list on each call, so later changes to the store do not show in it. Messages
    /// already due stay listed until a Schedule call drops them.
    /// </summary>
    public IReadOnlyList<ScheduledNotification> Pending => _pending.Values.OrderBy(n => n.Id).ToList();

    public void Schedule(int id, string title, string message, long delaySeconds)
    {
        var now = _clock();
        // The purge below skips this id, so a message with a negative delay is still stored. It is
        // dropped by a later Schedule call for another id.
        _pending[id] = new ScheduledNotification(id, title, message, now.AddSeconds(delaySeconds));
        // Messages already due are dropped from the file rather than kept forever.
        foreach (var old in _pending.Values.Where(n => n.DueUtc < now && n.Id != id).Select(n => n.Id).ToList()) _pending.Remove(old);
        // The dictionary has already changed by now, so a failed write still leaves the message in
        // Pending.
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(_pending.Values.OrderBy(n => n.Id).ToList()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Notification file not written (" + e.Message + "); the reminder is kept for this run only");
        }
    }

    private void Load()
    {
        // With no file the store simply starts empty and logs nothing; a folder in its place goes
        // on to the read.
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;
        try
        {
            if (!SafeFile.TryReadAllText(FilePath, SafeFile.SmallFileLimit, out var text, out var error))
            {
                Debug.LogWarning("Notification file refused, starting empty: " + error);
                return;
            }
            // The JSON text "null" gives a null list, and null entries can occur inside a list;
            // both are skipped. If an id appears twice, the later entry wins.
            var list = JsonSerializer.Deserialize<List<ScheduledNotification?>>(text);
            foreach (var n in list ?? [])
                if (n != null) _pending[n.Id] = n;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or ArgumentException)
        {
            Debug.LogWarning("Notification file unreadable, starting empty: " + e.Message);
        }
    }
}
