using System.Numerics;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Backends.Raylib;

/// <summary>
/// Hands each poll of the window's events to <see cref="Input.Input"/>: the mouse as finger 0 in the game's screen
/// (bottom-left origin), every press and release of the keys (<see cref="KeyPollReader"/>) and of the mouse's left
/// button, each stamped with when it was made, repeats and typed text.
/// </summary>
internal sealed class WindowInputReader
{
    private readonly KeyPollReader _keys = new();
    private readonly List<Key> _keyList;
    private double _lastRead = double.NaN;
    private bool _rawButtonsSeen;
    private bool _mouseDown;

    public WindowInputReader(IReadOnlyList<Key> keys) => _keyList = keys.ToList();

    /// <summary>When the changes of the latest read are taken to have happened.</summary>
    public double Stamp { get; private set; }

    public void Read(in WindowPoll poll, Rect view)
    {
        // A change came in at some moment since the previous read: between the frames that is a millisecond ago,
        // after a frame's step and drawing it may be many; the middle halves the worst error.
        var stamp = !double.IsNaN(_lastRead) && _lastRead <= poll.Time ? (_lastRead + poll.Time) / 2 : poll.Time;
        _lastRead = poll.Time;
        Stamp = stamp;

        var pointer = new Vector2(poll.Mouse.X - view.X, view.Height - (poll.Mouse.Y - view.Y));
        foreach (var down in poll.RawButtons)
        {
            _rawButtonsSeen = true;
            // The server reports clicks anywhere on the screen; a press counts only over our window.
            if (down && !poll.CursorOnWindow) continue;
            if (down == _mouseDown) continue;
            _mouseDown = down;
            Input.Input.SetPointer(0, pointer, down, stamp);
        }
        // Until the raw stream has shown it works, the sampled state is all there is.
        if (!_rawButtonsSeen) _mouseDown = poll.SampledButton;
        Input.Input.SetPointer(0, pointer, _mouseDown, stamp);
        if (poll.Wheel != 0) Input.Input.AddScroll(poll.Wheel);

        _keys.Read(poll.Pressed, poll.Down, _keyList, (key, down) => Input.Input.SetKey(key, down, stamp));
        foreach (var key in poll.Repeated) Input.Input.RepeatKey(key);
        if (poll.Typed.Length > 0) Input.Input.AddTyped(poll.Typed);
    }
}
