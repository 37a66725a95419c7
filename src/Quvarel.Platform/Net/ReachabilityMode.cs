namespace Quvarel.Platform.Net;

/// <summary>How <see cref="Reachability"/> answers: ask the system, or a forced answer.</summary>
public enum ReachabilityMode
{
    Auto = 0,
    Online = 1,
    Offline = 2,
}
