namespace Quvarel.Gameplay.Animators;

/// <summary>The kinds of the companion's reactions.</summary>
public enum IlmeAnimationType
{
    Idle = 0,
    Obstacle = 1,
    Dust = 2,
    Star = 3,
}
