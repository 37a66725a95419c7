namespace Quvarel.Gameplay.Road;

public enum PowerupType
{
    /// <summary>One of a story level's three collectible stars.</summary>
    Bonus = 0,
    Life = 1,
}
