using System.Collections;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>
/// A mirror of the save in a cloud key-value store under "levelsave". Inert: <see cref="Init"/> sets
/// nothing up, so no handler is registered and nothing is mirrored. Kept for the global object's wiring.
/// </summary>
public sealed class ICloudSync : Behaviour
{
    public const string CloudKey = "levelsave";

    /// <summary>Would ask the store for a key; nothing answers while the mirror is inert.</summary>
    public Action<string>? RequestKey;

    /// <summary>Would store a key's text.</summary>
    public Action<string, string>? StoreKey;

    public void Init() { }

    public void ForceSync() => RequestKey?.Invoke(CloudKey);

    public void ForceSync2(List<string> list) => RequestKey?.Invoke(CloudKey);

    public void OnCloundInitAction(bool result)
    {
        Logger.Log(result ? "icloud Init OK" : "icloud Init Error");
        RequestKey?.Invoke(CloudKey);
    }

    public void OnCloudDataReceivedAction(string key, string text)
    {
        if (!string.IsNullOrEmpty(text) && key == CloudKey) PlayerPrefsSerializer.PrepareICloudMerge(text);
    }

    public void Save()
    {
        Logger.Log("Saving iCloud data");
        StoreKey?.Invoke(CloudKey, PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, ""));
    }

    public IEnumerator AutoSave(float frequency)
    {
        while (true)
        {
            yield return new WaitForSeconds(frequency);
            Save();
        }
    }
}
