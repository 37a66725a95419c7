namespace Quvarel.Platform.Services.Desktop;

/// <summary>How the player left the rating dialog.</summary>
public enum RatingAnswer
{
    Rated = 0,
    RemindLater = 1,
    Declined = 2,
}
