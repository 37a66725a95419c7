namespace Quvarel.Platform.Services.Notifications;

/// <summary>One local notification handed to the platform: id, title, message and when it is due (UTC).</summary>
public sealed record ScheduledNotification(int Id, string Title, string Message, DateTime DueUtc);
