using System.Numerics;
using Quvarel.Platform.Backends.Raylib;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.TestSupport;

/// <summary>
/// Recorded polls of the window's events fed to the window's own input reader, as the window does between and after
/// frames: the mouse in window pixels, the raw button stream's changes, the key queue and the keys held.
/// </summary>
internal sealed class WindowEvents
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly WindowInputReader _reader = new(AllKeys);
    private readonly HashSet<Key> _held = new();
    private readonly Rect _view;
    private Vector2 _mouse;

    /// <param name="view">Where the game's screen lies in the window (the letterbox).</param>
    public WindowEvents(Rect view) => _view = view;

    /// <summary>The game's screen point (bottom-left origin) in window pixels.</summary>
    public Vector2 ToWindow(Vector2 screen) => new(screen.X + _view.X, _view.Y + _view.Height - screen.Y);

    /// <summary>One poll at <paramref name="time"/>: the mouse moved to <paramref name="screenPoint"/> (when given), the
    /// left button's changes in order, the keys queued as pressed, and which keys are held after it.</summary>
    public void Poll(double time, Vector2? screenPoint = null, bool[]? buttons = null, Key[]? pressed = null, Key[]? heldAfter = null,
        bool onWindow = true)
    {
        if (screenPoint is { } p) _mouse = ToWindow(p);
        if (heldAfter != null)
        {
            _held.Clear();
            _held.UnionWith(heldAfter);
        }
        _reader.Read(new WindowPoll(time, _mouse, onWindow, buttons ?? [], false, pressed ?? [], _held.Contains, []), _view);
    }
}
