namespace Quvarel.Community;

/// <summary>The hub's tabs; stored as integers.</summary>
public enum SocialTab
{
    MY_PLAYTRACKS = 0,
    TOP100 = 1,
    NOTIFICATIONS = 2,
    BRENKS_TRACKS = 3,
    NEW_TRACKS = 4,
    FOLLOWER_TRACKS = 5,
}
