using Quvarel.Platform.Net;

namespace Quvarel.Core.Services;

/// <summary>Network reachability and the phone-only badge and country helpers, which do nothing here.</summary>
public static class iOSGlobal
{
    /// <summary>True when the device reports any network (reachability, not a server check).</summary>
    public static bool isConnected() => Reachability.IsConnected;

    public static string getCountryCode() => "";
    public static void addOneBadge() { }
    public static void substractOneBadge() { }
    public static int getBadgeNumber() => 0;
}
