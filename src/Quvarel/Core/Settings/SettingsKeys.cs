using Quvarel.Gameplay.Core;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Settings;

/// <summary>The preferences the settings panels write, and the one rule for their flags: only 1 counts as on.</summary>
public static class SettingsKeys
{
    public const string PlayMode = "playMode";
    public const string GlobalSyncOffset = "globalSyncOffset";
    public const string VisualWarnings = "visualWarnings";
    public const string TapToJump = "tapToJump";
    public const string TapSound = "tapSound";
    public const string LockJump = "lockJump";
    public const string PressureSensitivity = "pressureSensitivity";
    public const string PressureEnabled = "pressureEnabled";

    public static bool Flag(string key, int fallback) => PlayerPrefs.GetInt(key, fallback) == 1;
    public static void SetFlag(string key, bool on) => PlayerPrefs.SetInt(key, on ? 1 : 0);

    /// <summary>Fills the run-time settings from the store with their defaults (the level loader does the same).</summary>
    public static void LoadIntoRuntime()
    {
        GameUtilities.gameplayMode = PlayerPrefs.GetInt(PlayMode, 1);
        GameUtilities.globalSyncOffset = PlayerPrefs.GetFloat(GlobalSyncOffset, 0.06f);
        GameUtilities.visualWarnings = Flag(VisualWarnings, 1);
        GameUtilities.tapToJump = Flag(TapToJump, 0);
        GameUtilities.tapSound = Flag(TapSound, 0);
        GameUtilities.lockJump = Flag(LockJump, 0);
        GameUtilities.pressureSensitivity = PlayerPrefs.GetFloat(PressureSensitivity, 0.8f);
        GameUtilities.pressureTouchEnabled = Flag(PressureEnabled, 1);
    }
}
