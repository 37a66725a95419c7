namespace Quvarel.Core.Menu.Standins;

/// <summary>Stand-in for the remote configuration: the keys the menu reads, empty until the network work lands.</summary>
public static class ConfigManager
{
    public static Dictionary<string, string> dataConfig { get; } = new(StringComparer.Ordinal);
}
