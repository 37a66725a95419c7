/*
 * Sorts road props into large, small and moving ones.
 */
namespace Quvarel.Gameplay.Road;

public enum PropType
{
    PropLarge = 0,
    PropSmall = 1,
    PropMoving = 2,
}
