namespace Quvarel.Content;

/// <summary>The top-level sections of a kit's metadata.</summary>
public enum KitObjectType
{
    Obstacle = 0,
    Element = 1,
    BigElement = 2,
    Road = 3,
    Background = 4,
    BackgroundElement = 5,
}
