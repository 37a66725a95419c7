namespace Quvarel.Community;

/// <summary>Where a track's music comes from.</summary>
public enum ImportMusicMethod
{
    SOUNDCLOUD = 1,
    ITUNES = 2,
}
