using System.Collections;

namespace Quvarel.Community;

/// <summary>The community notification list; only its start-up cache refresh exists yet.</summary>
public static class NotificationList
{
    /// <summary>Waits one frame and ends.</summary>
    public static IEnumerator refreshNotificationCache()
    {
        yield return null;
    }
}
