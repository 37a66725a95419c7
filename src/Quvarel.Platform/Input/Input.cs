using System.Numerics;
using System.Text;

namespace Quvarel.Platform.Input;

/// <summary>
/// Touches and keys for the current frame. Backends (and tests) set the raw state of pointers and keys;
/// at the start of each frame the engine turns it into touches with phases and key edges.
/// </summary>
public static class Input
{
    private sealed class Pointer
    {
        public int Id;
        public Vector2 Position;
        public Vector2 LastPosition;
        public Vector2 PressPosition;
        public bool Down;
        public bool WasDown;
    }

    private static readonly List<Pointer> Pointers = new();
    private static readonly List<Touch> Touches = new();
    private static readonly HashSet<Key> KeysDown = new();
    private static readonly HashSet<Key> KeysBefore = new();
    private static readonly HashSet<Key> KeysNow = new();
    private static readonly StringBuilder Typed = new();

    /// <summary>The desktop reports no touch pressure.</summary>
    public static bool TouchPressureSupported => false;

    public static int TouchCount => Touches.Count;
    public static Touch GetTouch(int index) => Touches[index];
    public static Vector2 MousePosition { get; private set; }
    public static bool MouseHeld => Pointers.Count > 0 && Pointers[0].Id == 0 && Pointers[0].Down;
    public static float ScrollDelta { get; private set; }
    private static float _pendingScroll;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString { get; private set; } = "";

    public static bool GetKey(Key key) => KeysNow.Contains(key);
    public static bool GetKeyDown(Key key) => KeysNow.Contains(key) && !KeysBefore.Contains(key);
    public static bool GetKeyUp(Key key) => !KeysNow.Contains(key) && KeysBefore.Contains(key);

    /// <summary>The phone's back key.</summary>
    public static bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>Sets where a pointer is and whether it is pressed; takes effect at the next frame.</summary>
    public static void SetPointer(int id, Vector2 position, bool down)
    {
        var p = Find(id);
        if (p == null)
        {
            if (!down) { if (id == 0) MousePosition = position; return; }
            p = new Pointer { Id = id, Position = position, LastPosition = position };
            Pointers.Add(p);
        }
        p.Position = position;
        p.Down = down;
        if (id == 0) MousePosition = position;
    }

    public static void SetMousePosition(Vector2 position)
    {
        MousePosition = position;
        var p = Find(0);
        if (p != null) p.Position = position;
    }

    public static void SetKey(Key key, bool down)
    {
        if (down) KeysDown.Add(key);
        else KeysDown.Remove(key);
    }

    /// <summary>Presses and releases a key within the next frame (tests, key repeats).</summary>
    public static void TapKey(Key key) => PendingTaps.Add(key);
    private static readonly List<Key> PendingTaps = new();

    public static void AddTyped(char c) => Typed.Append(c);
    public static void AddTyped(string s) => Typed.Append(s);
    public static void AddScroll(float delta) => _pendingScroll += delta;

    internal static void BeginFrame()
    {
        KeysBefore.Clear();
        foreach (var k in KeysNow) KeysBefore.Add(k);
        KeysNow.Clear();
        foreach (var k in KeysDown) KeysNow.Add(k);
        foreach (var k in PendingTaps) KeysNow.Add(k);
        PendingTaps.Clear();

        InputString = Typed.Length == 0 ? "" : Typed.ToString();
        Typed.Clear();
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0;

        Touches.Clear();
        for (var i = 0; i < Pointers.Count; i++)
        {
            var p = Pointers[i];
            TouchPhase phase;
            if (p.Down && !p.WasDown)
            {
                phase = TouchPhase.Began;
                p.PressPosition = p.Position;
                p.LastPosition = p.Position;
            }
            else if (p.Down) phase = p.Position == p.LastPosition ? TouchPhase.Stationary : TouchPhase.Moved;
            else if (p.WasDown) phase = TouchPhase.Ended;
            else continue;
            Touches.Add(new Touch(p.Id, p.Position, p.Position - p.LastPosition, phase, p.PressPosition));
            p.LastPosition = p.Position;
            p.WasDown = p.Down;
        }
        Pointers.RemoveAll(p => !p.Down && !p.WasDown);
    }

    private static Pointer? Find(int id)
    {
        foreach (var p in Pointers)
            if (p.Id == id) return p;
        return null;
    }

    internal static void Reset()
    {
        Pointers.Clear();
        Touches.Clear();
        KeysDown.Clear();
        KeysBefore.Clear();
        KeysNow.Clear();
        PendingTaps.Clear();
        Typed.Clear();
        InputString = "";
        MousePosition = Vector2.Zero;
        ScrollDelta = _pendingScroll = 0;
        Screen.Reset();
    }
}
