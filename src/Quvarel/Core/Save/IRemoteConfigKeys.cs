namespace Quvarel.Core.Save;

/// <summary>What the unlock tables need of the remote configuration: whether a key is present.</summary>
public interface IRemoteConfigKeys
{
    bool HasKey(string key);
}
