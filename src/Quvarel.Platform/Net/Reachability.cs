using System.Net.NetworkInformation;

namespace Quvarel.Platform.Net;

/// <summary>
/// Whether the device has any network at all (reachability, not a server check). A setting or a test can
/// force the answer; while forced offline, requests fail at once without touching the network.
/// </summary>
public static class Reachability
{
    private static volatile ReachabilityMode _mode = ReachabilityMode.Auto;

    public static ReachabilityMode Mode
    {
        get => _mode;
        set => _mode = value;
    }

    /// <summary>The system probe used in <see cref="ReachabilityMode.Auto"/>; replaceable in tests.</summary>
    internal static Func<bool> Probe { get; set; } = SystemProbe;

    public static bool IsConnected => _mode switch
    {
        ReachabilityMode.Online => true,
        ReachabilityMode.Offline => false,
        _ => SafeProbe(),
    };

    /// <summary>Reads a setting value: "auto", "online" or "offline" (any letter case).</summary>
    public static bool TryParseMode(string? text, out ReachabilityMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": mode = ReachabilityMode.Auto; return true;
            case "online": mode = ReachabilityMode.Online; return true;
            case "offline": mode = ReachabilityMode.Offline; return true;
            default: mode = ReachabilityMode.Auto; return false;
        }
    }

    private static bool SafeProbe()
    {
        try { return Probe(); }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
        {
            // A host that cannot tell is treated as online: the request itself will report the failure.
            return true;
        }
    }

    private static bool SystemProbe() => NetworkInterface.GetIsNetworkAvailable();
}
