/*
 * Selects whether DestroyElement removes its object by lifespan or by distance.
 */
namespace Quvarel.Gameplay.Road;

public enum ElementDestroyMode
{
    DestroyModeTime = 0,
    DestroyModeDistance = 1,
}
