/*
 * Names the two kinds of orb that Powerup.type can hold.
 */
namespace Quvarel.Gameplay.Road;

public enum PowerupType
{
    Bonus = 0,
    Life = 1,
}
