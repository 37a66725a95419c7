using System.Numerics;
using Quvarel.Platform.Input;

namespace Quvarel.Platform.Backends.Raylib;

/// <summary>
/// What one poll of the window's events left behind, as the window library and the raw button stream report it:
/// the read's time, the mouse in window pixels (top-left origin), the left button's changes from the raw stream in
/// order (empty when it has none), the sampled button state, the queued key presses in order, which keys are down
/// after the poll, the keys the keyboard repeated, the typed text and the wheel's turn.
/// </summary>
internal readonly record struct WindowPoll(
    double Time,
    Vector2 Mouse,
    bool CursorOnWindow,
    IReadOnlyList<bool> RawButtons,
    bool SampledButton,
    IReadOnlyList<Key> Pressed,
    Func<Key, bool> Down,
    IReadOnlyList<Key> Repeated,
    string Typed = "",
    float Wheel = 0f);
