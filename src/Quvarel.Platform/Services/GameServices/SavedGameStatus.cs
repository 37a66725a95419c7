/*
 * Tells a saved-game callback whether its call succeeded, or why not.
 */
namespace Quvarel.Platform.Services.GameServices;

public enum SavedGameStatus
{
    Success = 0,
    NotSignedIn = 1,
    BadName = 2,
    InternalError = 3,
}
