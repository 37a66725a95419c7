using Quvarel.Platform.Storage;

namespace Quvarel.Core.Menu.Standins;

/// <summary>Stand-in for the save and progress keys; reads and writes plain preferences until the save store lands.</summary>
public static class SaveUtilities
{
    /// <summary>The community and creator switch; off in the shipped configuration.</summary>
    public static bool UGCAvailable { get; set; }

    public static int LastCompletedLevel => PlayerPrefs.GetInt("lastcompletedlevel", 0);

    /// <summary>No main-story level completed yet.</summary>
    public static bool FirstLoad() => PlayerPrefs.GetInt("first_load", 0) == 0;

    public static void SetFirstLoad() => PlayerPrefs.SetInt("first_load", 1);

    /// <summary>None of the second adventure's levels 1 to 4 has a score.</summary>
    public static bool FirstLoadJapan()
    {
        for (var n = 1; n <= 4; n++)
            if (PlayerPrefs.GetInt("j_level_" + n + "_score", 0) > 0) return false;
        return true;
    }

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => PlayerPrefs.GetInt(key, fallback);
    public static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);
}
