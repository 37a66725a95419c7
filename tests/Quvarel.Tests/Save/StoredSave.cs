using System.Text.Json;
using Quvarel.Core.Save;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Save;

/// <summary>What a data folder's "prefs.json" holds on disk, read the way the next start of the game reads it.</summary>
public static class StoredSave
{
    /// <summary>The decoded "savedata" entry, or null when the file or the entry is missing. Throws on a damaged file.</summary>
    public static PlayerPrefsSerializer.SaveData? Read(string dataDir)
    {
        var path = Path.Combine(dataDir, PlayerPrefs.FileName);
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        if (!doc.RootElement.TryGetProperty(PlayerPrefsSerializer.PrefKey, out var entry)) return null;
        var data = PlayerPrefsSerializer.Load<PlayerPrefsSerializer.SaveData>(entry.GetProperty("s").GetString() ?? "", true);
        return data ?? throw new InvalidDataException("savedata on disk cannot be decoded");
    }

    /// <summary>The play time in the bytes of a preferences file, -1 when they hold no save.</summary>
    public static int PlayTimeIn(byte[] prefsFile)
    {
        using var doc = JsonDocument.Parse(prefsFile);
        if (!doc.RootElement.TryGetProperty(PlayerPrefsSerializer.PrefKey, out var entry)) return -1;
        var data = PlayerPrefsSerializer.Load<PlayerPrefsSerializer.SaveData>(entry.GetProperty("s").GetString() ?? "", true);
        return data?.dataInt.GetValueOrDefault(PlayTime.SaveKey, -1) ?? -1;
    }

    /// <summary>The play time stored on disk, -1 when there is no save yet.</summary>
    public static int PlayTimeOnDisk(string dataDir) => Read(dataDir)?.dataInt.GetValueOrDefault(PlayTime.SaveKey, -1) ?? -1;
}
