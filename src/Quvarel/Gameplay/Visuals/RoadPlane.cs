namespace Quvarel.Gameplay.Visuals;

/// <summary>Which road a shape component bends.</summary>
public enum RoadPlane
{
    Left = 0,
    Center = 1,
    Right = 2,
}
