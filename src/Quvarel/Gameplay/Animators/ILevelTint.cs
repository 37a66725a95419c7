using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Animators;

/// <summary>The level's current tint as the characters read it: a colour and how strongly characters take it.</summary>
public interface ILevelTint
{
    Color c { get; }
    float brenkFactor { get; }
}
