namespace Quvarel.Gameplay.Animators;

/// <summary>The five skeleton tracks of a single rider.</summary>
public enum RiderTrack
{
    Wind = 0,
    Movement = 1,
    Blink = 2,
    Extra1 = 3,
    Extra2 = 4,
}
