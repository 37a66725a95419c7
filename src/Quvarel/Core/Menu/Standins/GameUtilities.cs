/*
 * Holds gameplay settings as plain statics shared by the whole process, so a change lasts until it
 * is overwritten or ResetSettings runs.
 */
namespace Quvarel.Core.Menu.Standins;

/// <summary>Stand-in for the level runtime's settings statics, with their initial values.</summary>
public static class GameUtilities
{
    public static int gameplayMode = 1;
    public static float globalSyncOffset = 0.06f;
    public static bool visualWarnings = true;
    public static bool tapToJump;
    public static bool tapSound;
    public static bool lockJump;
    public static float pressureSensitivity = 0.8f;
    public static bool pressureTouchEnabled = true;

    /// <summary>
    /// Repeats the field initialisers by hand, so a changed default or a new setting belongs in
    /// both places.
    /// </summary>
    public static void ResetSettings()
    {
        gameplayMode = 1; globalSyncOffset = 0.06f; visualWarnings = true;
        tapToJump = tapSound = lockJump = false;
        pressureSensitivity = 0.8f; pressureTouchEnabled = true;
    }
}
