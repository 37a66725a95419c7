namespace Quvarel.Platform.Services.Notifications;

/// <summary>The platform's local notifications: messages shown later, while the game is closed.</summary>
public interface ILocalNotifications
{
    /// <summary>Schedules a message after a delay in seconds; an id that is already scheduled is replaced.</summary>
    void Schedule(int id, string title, string message, long delaySeconds);
    IReadOnlyList<ScheduledNotification> Pending { get; }
}
