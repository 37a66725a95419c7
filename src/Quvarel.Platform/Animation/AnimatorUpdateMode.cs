namespace Quvarel.Platform.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the time scale is 0.</summary>
    Normal = 0,
    /// <summary>Real time: runs while the game is paused (fades, menus).</summary>
    UnscaledTime = 1,
}
