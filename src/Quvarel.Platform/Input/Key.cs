namespace Quvarel.Platform.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None = 0,
    /// <summary>The phone's back key (Escape on the desktop).</summary>
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    LeftShift,
    LeftControl,
    A, C, V, X, Z,
    F1, F2, F3, F12,
    D, S, W, P,
}
