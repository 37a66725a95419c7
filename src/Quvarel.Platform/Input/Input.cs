using System.Numerics;
using System.Text;

namespace Quvarel.Platform.Input;

/// <summary>
/// Touches and keys for the current frame. Backends (and tests) report presses, releases and moves as they
/// happen; at the start of each frame the engine turns them into touches with phases and key edges.
/// Changes are queued rather than sampled, so a press and release that both happen between two frames
/// still show as a press on one frame and a release on the next.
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
        public double ChangeTime;
    }

    private static readonly List<Pointer> Pointers = new();
    private static readonly List<Touch> Touches = new();
    private static readonly HashSet<Key> KeysDown = new();
    private static readonly HashSet<Key> KeysBefore = new();
    private static readonly HashSet<Key> KeysNow = new();
    private static readonly StringBuilder Typed = new();

    private readonly record struct Change(bool IsKey, int Id, Key Key, Vector2 Position, bool Down, double Time);

    // When this frame's key presses and releases were made (a change held back to a later frame keeps its time).
    private static readonly Dictionary<Key, double> KeyTimes = new();

    // Changes not yet turned into frame state; a second change of the same pointer or key waits for the next frame.
    private static readonly List<Change> Pending = new();
    private static readonly Dictionary<int, bool> PointerQueued = new();
    private static readonly HashSet<Key> KeyQueuedDown = new();
    private static readonly HashSet<int> PointersChanged = new();
    private static readonly HashSet<Key> KeysChanged = new();
    private const int MaxPending = 512;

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

    /// <summary>
    /// This frame's typing in the order it happened: text, presses and key repeats interleaved, each with its
    /// modifiers, so a fast typist's "a", Backspace, "b" within one frame edits as typed. Text fields read this.
    /// </summary>
    public static IReadOnlyList<TextInput> TextInputs { get; private set; } = [];
    private static readonly List<TextInput> PendingText = new();
    // A frame that stalls for seconds still keeps what a typist types meanwhile; past this the oldest steps go.
    private const int MaxPendingText = 4096;

    public static bool GetKey(Key key) => KeysNow.Contains(key);
    public static bool GetKeyDown(Key key) => KeysNow.Contains(key) && !KeysBefore.Contains(key);
    public static bool GetKeyUp(Key key) => !KeysNow.Contains(key) && KeysBefore.Contains(key);

    /// <summary>The phone's back key.</summary>
    public static bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>The clock that stamps each change as it is reported: the wall clock in the window.</summary>
    public static double Now => Engine.Time.RealtimeSinceStartup;

    /// <summary>Reports where a pointer is and whether it is pressed; takes effect at the next frame,
    /// one press or release per frame in the order they happened. <paramref name="time"/> is when it happened on
    /// the <see cref="Now"/> clock (now when left out).</summary>
    public static void SetPointer(int id, Vector2 position, bool down, double? time = null)
    {
        if (id == 0) MousePosition = position;
        var wasDown = PointerQueued.TryGetValue(id, out var q) ? q : IsPointerDown(id);
        if (down == wasDown && !HasPendingPointer(id))
        {
            var p = Find(id);
            if (p != null) p.Position = position;
            return;
        }
        PointerQueued[id] = down;
        Enqueue(new Change(false, id, Key.None, position, down, time ?? Now));
    }

    public static void SetMousePosition(Vector2 position) => SetPointer(0, position, PointerQueued.TryGetValue(0, out var q) ? q : IsPointerDown(0));

    /// <summary>Reports a key going down or up; like pointers, each change gets its own frame.</summary>
    public static void SetKey(Key key, bool down, double? time = null)
    {
        var wasDown = KeyQueuedDown.Contains(key);
        if (down == wasDown) return;
        if (down) KeyQueuedDown.Add(key);
        else KeyQueuedDown.Remove(key);
        Enqueue(new Change(true, 0, key, default, down, time ?? Now));
        if (down) AddTextStep(new TextInput(null, key, Control, Shift));
    }

    /// <summary>The keyboard repeated a held key (Backspace or an arrow held down): one more press for text fields.</summary>
    public static void RepeatKey(Key key) => AddTextStep(new TextInput(null, key, Control, Shift));

    private static bool Control => KeyQueuedDown.Contains(Key.LeftControl);
    private static bool Shift => KeyQueuedDown.Contains(Key.LeftShift);

    private static void AddTextStep(TextInput step)
    {
        if (step.Key is Key.LeftControl or Key.LeftShift) return;
        if (PendingText.Count >= MaxPendingText) PendingText.RemoveAt(0);
        // Consecutive text joins into one step.
        if (step.IsText && PendingText.Count > 0 && PendingText[^1] is { IsText: true } last && last.Control == step.Control)
            PendingText[^1] = last with { Text = last.Text + step.Text };
        else PendingText.Add(step);
    }

    private static bool IsPointerDown(int id) => Find(id)?.Down ?? false;

    private static bool HasPendingPointer(int id)
    {
        foreach (var c in Pending)
            if (!c.IsKey && c.Id == id) return true;
        return false;
    }

    private static void Enqueue(Change change)
    {
        // A stuck consumer must not grow the queue without end: drop the oldest changes.
        if (Pending.Count >= MaxPending) Pending.RemoveAt(0);
        Pending.Add(change);
    }

    // Applies queued changes in order until one would be the second change of the same pointer or key this frame.
    private static void DrainPending()
    {
        PointersChanged.Clear();
        KeysChanged.Clear();
        KeyTimes.Clear();
        var used = 0;
        for (; used < Pending.Count; used++)
        {
            var c = Pending[used];
            if (c.IsKey)
            {
                var now = KeysDown.Contains(c.Key);
                if (now == c.Down) continue;
                if (!KeysChanged.Add(c.Key)) break;
                KeyTimes[c.Key] = c.Time;
                if (c.Down) KeysDown.Add(c.Key);
                else KeysDown.Remove(c.Key);
            }
            else
            {
                var p = Find(c.Id);
                var now = p?.Down ?? false;
                if (now != c.Down && PointersChanged.Contains(c.Id)) break;
                if (p == null)
                {
                    if (!c.Down) continue;
                    p = new Pointer { Id = c.Id, Position = c.Position, LastPosition = c.Position };
                    Pointers.Add(p);
                }
                if (now != c.Down)
                {
                    PointersChanged.Add(c.Id);
                    p.ChangeTime = c.Time;
                }
                p.Position = c.Position;
                p.Down = c.Down;
            }
        }
        if (used > 0) Pending.RemoveRange(0, used);
    }

    /// <summary>Presses and releases a key within the next frame (tests, key repeats).</summary>
    public static void TapKey(Key key)
    {
        PendingTaps.Add(key);
        TapTimes[key] = Now;
        AddTextStep(new TextInput(null, key, Control, Shift));
    }
    private static readonly List<Key> PendingTaps = new();
    private static readonly Dictionary<Key, double> TapTimes = new();

    /// <summary>When this frame's press (or release) of <paramref name="key"/> was made, on the <see cref="Now"/>
    /// clock; the frame's start when it did not change this frame.</summary>
    public static double GetKeyTime(Key key) => KeyTimes.TryGetValue(key, out var t) ? t : FrameTime;

    /// <summary>The <see cref="Now"/> clock when this frame's input was taken.</summary>
    public static double FrameTime { get; private set; }

    public static void AddTyped(char c) => AddTyped(c.ToString());

    public static void AddTyped(string s)
    {
        if (string.IsNullOrEmpty(s)) return;
        if (Typed.Length < MaxPendingText) Typed.Append(s);
        AddTextStep(new TextInput(s, Key.None, Control, Shift));
    }
    public static void AddScroll(float delta) => _pendingScroll += delta;

    /// <summary>Paths of files dropped onto the window this frame (empty on most frames).</summary>
    public static IReadOnlyList<string> DroppedFiles { get; private set; } = [];
    private static readonly List<string> PendingDrops = new();

    /// <summary>A file dropped onto the window (the backend, or a test), seen on the next frame.</summary>
    public static void AddDroppedFile(string path) => PendingDrops.Add(path);

    internal static void BeginFrame()
    {
        FrameTime = Now;
        DrainPending();
        KeysBefore.Clear();
        foreach (var k in KeysNow) KeysBefore.Add(k);
        KeysNow.Clear();
        foreach (var k in KeysDown) KeysNow.Add(k);
        foreach (var k in PendingTaps)
        {
            KeysNow.Add(k);
            if (!KeyTimes.ContainsKey(k) && TapTimes.TryGetValue(k, out var t)) KeyTimes[k] = t;
        }
        PendingTaps.Clear();
        TapTimes.Clear();

        InputString = Typed.Length == 0 ? "" : Typed.ToString();
        Typed.Clear();
        TextInputs = PendingText.Count == 0 ? [] : PendingText.ToArray();
        PendingText.Clear();
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0;
        DroppedFiles = PendingDrops.Count == 0 ? [] : PendingDrops.ToArray();
        PendingDrops.Clear();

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
            var time = phase is TouchPhase.Began or TouchPhase.Ended ? p.ChangeTime : FrameTime;
            Touches.Add(new Touch(p.Id, p.Position, p.Position - p.LastPosition, phase, p.PressPosition, time));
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
        Pending.Clear();
        PointerQueued.Clear();
        KeyQueuedDown.Clear();
        KeysDown.Clear();
        KeysBefore.Clear();
        KeysNow.Clear();
        PendingTaps.Clear();
        TapTimes.Clear();
        KeyTimes.Clear();
        FrameTime = 0;
        Typed.Clear();
        InputString = "";
        PendingText.Clear();
        TextInputs = [];
        MousePosition = Vector2.Zero;
        ScrollDelta = _pendingScroll = 0;
        PendingDrops.Clear();
        DroppedFiles = [];
        Screen.Reset();
    }
}
