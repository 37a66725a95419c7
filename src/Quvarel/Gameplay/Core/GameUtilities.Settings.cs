namespace Quvarel.Gameplay.Core;

public static partial class GameUtilities
{
    /// <summary>The player's settings back to the values a process starts with, before any level has read the preferences.</summary>
    public static void ResetSettings()
    {
        gameplayMode = 0;
        globalSyncOffset = 0f;
        pressureSensitivity = 0f;
        pressureTouchEnabled = true;
        tapToJump = true;
        visualWarnings = true;
        lockJump = false;
        tapSound = false;
    }
}
