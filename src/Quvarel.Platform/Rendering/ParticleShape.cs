namespace Quvarel.Platform.Rendering;

/// <summary>Where particles are born and which way they start moving.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, moving along the emit direction.</summary>
    Point = 0,
    /// <summary>Inside a sphere of the shape radius, moving outwards.</summary>
    Sphere = 1,
    /// <summary>Inside the half of the sphere around the emit direction, moving outwards.</summary>
    Hemisphere = 2,
    /// <summary>On a disc of the shape radius across the emit direction, moving within the shape angle of it.</summary>
    Cone = 3,
    /// <summary>Inside a box of the shape size, moving along the emit direction.</summary>
    Box = 4,
    /// <summary>On a ring of the shape radius across the emit direction, moving outwards along the ring's plane.</summary>
    Ring = 5,
}
