namespace Quvarel.Core.Save;

/// <summary>The remote configuration's keys as the unlock tables see them.</summary>
public sealed class ConfigManagerKeys(ConfigManager manager) : IRemoteConfigKeys
{
    public bool HasKey(string key) => manager.HasKey(key);
}
