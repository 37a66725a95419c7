/*
 * Numbers four sides explicitly, so reordering the members keeps their values.
 */
namespace Quvarel.Gameplay.Animators;

public enum WarningSide
{
    Left = 0,
    Right = 1,
    Front = 2,
    Back = 3,
}
