namespace Quvarel.Core.Notifications;

/// <summary>The table of the game's local notifications.</summary>
public sealed class NotificationListAsset
{
    /// <summary>One row, named by <see cref="notifId"/>.</summary>
    public sealed class Notif
    {
        public string notifId = "";
        public int id;
        public string locId = "";
        public int frequencyDays;
        public bool repeat;
        public int daysFromNow;
        public int hour;
        public int minute;
        public bool fixedDate;
        public string soundName = "default";
        public string group = "";
    }

    public Notif[] notifs = [];
}
