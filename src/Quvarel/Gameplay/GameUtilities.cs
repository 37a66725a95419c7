using Quvarel.Core.Sound;

namespace Quvarel.Gameplay;

/// <summary>
/// The level runtime's static state. For now it holds what the menus already need: the player's gameplay settings
/// (filled from the preferences when a level loads, edited by the settings panels) and the level's sound player.
/// </summary>
public static class GameUtilities
{
    /// <summary>0 classic, 1 swipe.</summary>
    public static int gameplayMode = 1;
    /// <summary>Seconds subtracted from the music's play time to get the level clock.</summary>
    public static float globalSyncOffset = 0.06f;
    public static bool visualWarnings = true;
    public static bool tapToJump;
    public static bool tapSound;
    public static bool lockJump;
    public static float pressureSensitivity = 0.8f;
    public static bool pressureTouchEnabled = true;

    /// <summary>The sound player that woke last; the level plays its sounds through it.</summary>
    public static SoundEffects? soundFX;

    /// <summary>Back to the values of a fresh run.</summary>
    public static void ResetSettings()
    {
        gameplayMode = 1;
        globalSyncOffset = 0.06f;
        visualWarnings = true;
        tapToJump = tapSound = lockJump = false;
        pressureSensitivity = 0.8f;
        pressureTouchEnabled = true;
    }
}
