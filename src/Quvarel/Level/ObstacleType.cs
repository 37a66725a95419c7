namespace Quvarel.Level;

/// <summary>Shape of an obstacle or decor element event.</summary>
public enum ObstacleType
{
    NO_OBSTACLE = 0,
    SQUARE = 1,
    CIRCLE = 2,
    TRIANGLE_UP = 3,
    TRIANGLE_DOWN = 4,
}
