/*
 * Turns rows of a notification table into entries in a local notification service. The requests
 * that schedule anything end in the private Schedule, which looks the key up in a dictionary,
 * works out a delay, picks the texts and hands over one or four entries. Awake supplies a table
 * when none is set and indexes it; until the index is built, a request finds no row and does
 * nothing.
 */
using Quvarel.Core.Save;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Services.Notifications;

namespace Quvarel.Core.Notifications;

/// <summary>Schedules the game's local notifications from their table into the platform's service. Nothing cancels them.</summary>
public sealed class NotificationScheduler : Behaviour
{
    public NotificationListAsset? notifications;
    public ILocalNotifications? service;
    /// <summary>Local clock; tests fix it.</summary>
    public Func<DateTime> now = () => DateTime.Now;
    /// <summary>
    /// Index of the table by notifId, matched with exact case. It is filled only by
    /// BuildDictionary, so call that again after replacing the table.
    /// </summary>
    private readonly Dictionary<string, NotificationListAsset.Notif> notificationDictionary = new(StringComparer.Ordinal);

    /// <summary>The scheduler that sits on the application object, if any.</summary>
    public static NotificationScheduler? Current => GlobalScript.Instance?.GetComponent<NotificationScheduler>();

    protected override void Awake()
    {
        // A table assigned before Awake is kept; the built-in rows only fill a null.
        notifications ??= DefaultTable();
        BuildDictionary();
    }

    public void BuildDictionary()
    {
        notificationDictionary.Clear();
        foreach (var n in notifications?.notifs ?? [])
            if (!notificationDictionary.TryAdd(n.notifId, n))
                Logger.LogWarning("Notification key \"" + n.notifId + "\" is in the table twice; the first row is kept");
    }

    /// <summary>
    /// Created on first use, so a service assigned before the first request is the one that gets
    /// used.
    /// </summary>
    private ILocalNotifications Service => service ??= new FileNotificationStore();

    public void ScheduleNotifications(string key, TimeSpan customTimespan) => Schedule(key, customTimespan, null);

    public void ScheduleNotificationOverrideBody(string key, string body) => Schedule(key, TimeSpan.Zero, body);

    /// <summary>
    /// A zero custom delay means "use the row's own time", and a null body means "use the row's
    /// translated text". An unknown key returns without logging.
    /// </summary>
    private void Schedule(string key, TimeSpan custom, string? body)
    {
        if (!notificationDictionary.TryGetValue(key, out var row)) return;
        var t = now();
        TimeSpan delay;
        // A fixed-date row ignores the custom delay and aims at a clock time: with daysFromNow 3
        // and hour 18, a request at 10:00 gives 3 days 8 hours, or 288000 seconds. Otherwise hour
        // and minute are a length of time, not a time of day, so hour 48 means two days from now.
        if (row.fixedDate) delay = t.Date.AddDays(row.daysFromNow).AddHours(row.hour).AddMinutes(row.minute) - t;
        else if (custom == TimeSpan.Zero) delay = new TimeSpan(row.hour, row.minute, 0);
        else delay = custom;
        var loc = LocalizationService.Instance;
        var message = body ?? loc.GetTranslation(row.locId, row.locId);
        var title = loc.GetTranslation("APP_TITLE", "Quvarel");
        var seconds = (long)delay.TotalSeconds;
        // A repeating row takes four consecutive ids, so the three after its own must stay free in
        // the table. CreateSongs uses 20 to 23, at 172800, 777600, 1382400 and 1987200 seconds,
        // each 7 days after the last.
        var count = row.repeat ? 4 : 1;
        for (var i = 0; i < count; i++)
            Service.Schedule(row.id + i, title, message, seconds + i * 86400L * row.frequencyDays);
    }

    public void ScheduleUGCNotification(bool isUnlocked)
    {
        if (!isUnlocked) return;
        ScheduleNotifications("CreateSongs", TimeSpan.Zero);
        ScheduleNotifications("NewDreams", TimeSpan.Zero);
    }

    public void ScheduleTrackShareNotification() => ScheduleNotifications("LevelNotShared", TimeSpan.Zero);

    public void ScheduleProgressNotification() => _ = SaveUtilities.LastCompletedLevel;

    public bool IsScheduled(string group) => false;

    // Kept for their callers; the game schedules nothing through them.
    public void UnscheduleOld() { }
    public void UnscheduleGroup(string group) { }
    public void ScheduleCommunityNotification() { }
    public void ScheduleTopNotification() { }
    public void RescheduleTrackShare() { }
    public void UnscheduleTrackShareNotification() { }
    public void ScheduleUnlockNotification() { }
    public void UnscheduleUnlockNotification() { }
    public void ScheduleCharacterNotification() { }
    public void DebugNotifications() { }
    public void ScheduleLifeNotification() { }
    public void UnscheduleLifeNotification() { }

    /// <summary>Rows for every key the game schedules.</summary>
    public static NotificationListAsset DefaultTable() => new()
    {
        notifs =
        [
            new() { notifId = "LevelNotShared", id = 10, locId = "NOTIF_LEVEL_NOT_SHARED", hour = 24 },
            new() { notifId = "CreateSongs", id = 20, locId = "NOTIF_CREATE_SONGS", hour = 48, repeat = true, frequencyDays = 7 },
            new() { notifId = "NewDreams", id = 30, locId = "NOTIF_NEW_DREAMS", fixedDate = true, daysFromNow = 3, hour = 18 },
            new() { notifId = "LifeAd", id = 40, locId = "NOTIF_LIFE_AD", hour = 4 },
            new() { notifId = "OrbAd", id = 50, locId = "NOTIF_ORB_AD", hour = 4 },
        ],
    };
}
