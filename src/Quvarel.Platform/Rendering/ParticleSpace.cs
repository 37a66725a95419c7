namespace Quvarel.Platform.Rendering;

/// <summary>Where particles live once born.</summary>
public enum ParticleSpace
{
    /// <summary>They move with the emitter's object (a trail stuck to it).</summary>
    Local = 0,
    /// <summary>They stay where they were born when the emitter moves on (dust behind a runner).</summary>
    World = 1,
    /// <summary>Screen pixels (top-left origin, y up inside the system): drawn over the 3D view with the interface layers.</summary>
    Screen = 2,
}
