namespace Quvarel.Level;

/// <summary>Shape code stored by .nseq "Obstacle" and "Landscape" entries and by the creator's items.</summary>
public enum TypeObstacle
{
    circle = 0,
    square = 1,
    /// <summary>A triangle whose direction follows its lane when read as an obstacle.</summary>
    triangle = 2,
    triangleDown = 3,
    bigElement = 4,
    none = 5,
}
