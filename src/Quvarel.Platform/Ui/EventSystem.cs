/*
 * Turns touches and the mouse wheel into interface events. Process is the per-frame entry: it
 * refreshes layout, matches touches to the pointer data in Active, and runs Press, Move, DragStep
 * and Release on them before the scroll and selected-object events go out. That pointer data
 * carries the press, hover and drag targets from one frame to the next, and returns to Pool after
 * its release. Handlers are found and called through ExecuteEvents, while UiSystem answers the
 * raycasts. State is static and unlocked, so calls belong on one thread.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;

namespace Quvarel.Platform.Ui;

/// <summary>
/// Routes touches to the interface each frame, before game code runs: a raycast finds the top-most graphic under
/// each finger (respecting canvas groups and masks), then press, release, click, enter, exit and the drag events go to
/// the first handler up the hierarchy. Several fingers are tracked at once, each with its own press and drag.
/// </summary>
public static class EventSystem
{
    public const int DefaultDragThreshold = 10;
    /// <summary>Presses on the same object closer than this many seconds count as a multi-click.</summary>
    public const float MultiClickTime = 0.3f;

    /// <summary>
    /// Pointers currently down; an entry is added by GetOrCreate and leaves through Recycle or
    /// Reset.
    /// </summary>
    private static readonly List<PointerEventData> Active = new(4);
    private static readonly Stack<PointerEventData> Pool = new(4);
    private static readonly BaseEventData Base = new();
    /// <summary>
    /// Stays out of Active, so scrolling never presses, hovers or drags anything.
    /// </summary>
    private static readonly PointerEventData ScrollData = new() { PointerId = -1 };
    private static GameObject? _selected;
    /// <summary>
    /// True while select and deselect handlers run; it blocks nested selection changes.
    /// </summary>
    private static bool _selecting;

    /// <summary>Screen pixels a pointer must move before a drag begins; 0 or less starts a drag on the first movement.</summary>
    public static int PixelDragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>When false no pointer or keyboard events are sent.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>
    /// Reads as null as soon as the object goes inactive, even before Process has dropped the
    /// selection.
    /// </summary>
    public static GameObject? CurrentSelectedGameObject => _selected != null && _selected.ActiveInHierarchy ? _selected : null;

    /// <summary>Raised after a press that no interface object took (game code handles touches on the world).</summary>
    public static event Action<PointerEventData>? UnhandledPress;

    public static void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        // A handler that calls this from its own select or deselect event is ignored, which
        // prevents recursion.
        if (_selecting || ReferenceEquals(go, _selected)) return;
        _selecting = true;
        try
        {
            data ??= Base;
            var old = _selected;
            // Assigned before the events go out, so both handlers already see the new selection.
            _selected = go;
            ExecuteEvents.Execute(old, data, ExecuteEvents.DeselectHandler);
            ExecuteEvents.Execute(go, data, ExecuteEvents.SelectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Every graphic under a screen point, top-most first.</summary>
    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        UiSystem.RaycastAll(screen, results);
    }

    /// <summary>The top-most graphic under a screen point (after a fresh layout when <paramref name="refresh"/>).</summary>
    public static RaycastResult Raycast(Vector2 screen, bool refresh = false)
    {
        // Without the refresh the raycast sees the last computed layout, so objects moved since
        // then are hit at their old place.
        if (refresh) UiSystem.UpdateAll(force: true);
        return UiSystem.RaycastFirst(screen, out var r) ? r : default;
    }

    /// <summary>Whether the given pointer (finger id, -1 any) is over an interface object.</summary>
    public static bool IsPointerOverGameObject(int pointerId = -1)
    {
        foreach (var p in Active)
            if ((pointerId < 0 || p.PointerId == pointerId) && p.PointerEnter != null) return true;
        return false;
    }

    /// <summary>The tracked state of a finger, null when it is not down.</summary>
    public static PointerEventData? GetPointer(int pointerId)
    {
        foreach (var p in Active)
            if (p.PointerId == pointerId) return p;
        return null;
    }

    internal static void Process()
    {
        // Runs ahead of the Enabled check, so an inactive object loses the selection even while
        // events are off.
        if (_selected != null && !_selected.ActiveInHierarchy) SetSelectedGameObject(null);
        if (!Enabled)
        {
            CancelAll();
            return;
        }
        var touches = Input.Input.TouchCount;
        // With no touch, tracked finger, selection or scroll there is nothing to send, and the
        // forced layout is skipped.
        if (touches == 0 && Active.Count == 0 && _selected == null && Input.Input.ScrollDelta == 0f) return;

        UiSystem.UpdateAll(force: true);

        // Cleared here and set again per touch below; whatever stays false belongs to a finger
        // that is no longer reported.
        foreach (var p in Active) p.Seen = false;
        for (var i = 0; i < touches; i++)
        {
            var touch = Input.Input.GetTouch(i);
            // Only a Began touch creates data. A finger that was already down when events were
            // enabled again is therefore ignored until it is lifted and pressed anew.
            var data = GetOrCreate(touch.FingerId, touch.Phase == TouchPhase.Began);
            if (data == null) continue;
            data.Seen = true;
            data.ResetUsed();
            data.Position = touch.Position;
            data.Delta = touch.DeltaPosition;
            data.ScrollDelta = Vector2.Zero;
            data.Time = touch.Time;
            if (touch.Phase == TouchPhase.Began) data.PressTime = touch.Time;
            // A miss still records the touch position, with a null object standing for empty
            // space.
            data.PointerCurrentRaycast = UiSystem.RaycastFirst(touch.Position, out var hit) ? hit : new RaycastResult(null, null, null, touch.Position, 0, 0);

            var released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (touch.Phase == TouchPhase.Began) Press(data);
            if (!released)
            {
                Move(data);
                DragStep(data);
            }
            else
            {
                // The last movement is delivered before the release, so a drag that starts in this
                // very step still cancels the click on another object.
                DragStep(data);
                Release(data);
                Recycle(data);
            }
        }
        // A finger that vanished without a release (focus lost, input reset) is released where it was.
        for (var i = Active.Count - 1; i >= 0; i--)
        {
            var p = Active[i];
            if (p.Seen) continue;
            Release(p);
            Recycle(p);
        }

        ProcessScroll();

        if (_selected != null)
        {
            // Comes after the touches, so an object selected this frame also gets its first update
            // this frame.
            Base.ResetUsed();
            ExecuteEvents.Execute(_selected, Base, ExecuteEvents.UpdateSelectedHandler);
        }
    }

    private static void Press(PointerEventData data)
    {
        var over = data.PointerCurrentRaycast.GameObject;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // A press elsewhere than the selected object deselects it.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        // A press on a child of the selected object keeps the selection, since the search climbs
        // to the same handler. Selecting something new is left to the handlers.
        if (!ReferenceEquals(selectable, _selected)) SetSelectedGameObject(null, data);

        if (!ReferenceEquals(data.PointerEnter, over)) EnterExit(data, over);

        // Without a press handler the nearest click handler becomes the pressed object, so Release
        // can still match it and send the click.
        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Time.UnscaledTime;
        if (pressed != null && ReferenceEquals(pressed, data.LastPress) && now - data.ClickTime < MultiClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;

        // The drag target is looked up separately from the press target and may be a different
        // object, such as a scroll view around a button. Its handler is told now, after
        // UseDragThreshold was set, so it can still turn the threshold off for this press.
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);

        if (over == null) UnhandledPress?.Invoke(data);
    }

    private static void Move(PointerEventData data)
    {
        var over = data.PointerCurrentRaycast.GameObject;
        if (!ReferenceEquals(data.PointerEnter, over)) EnterExit(data, over);
    }

    private static void DragStep(PointerEventData data)
    {
        if (data.PointerDrag == null || !data.IsPointerMoving) return;
        // The step that passes the threshold sends the begin event and then, further down, the
        // first drag event too.
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (data.PointerPress != null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // The press became a drag of something else: the pressed object lets go and will not be clicked.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private static bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.UseDragThreshold || PixelDragThreshold <= 0) return true;
        var t = (float)PixelDragThreshold;
        // Compares squares to avoid a root. With a threshold of 10, a move of (6, 8) gives 100 and
        // starts the drag, while (7, 7) gives 98 and does not.
        return (data.Position - data.PressPosition).LengthSquared() >= t * t;
    }

    private static void Release(PointerEventData data)
    {
        var over = data.PointerCurrentRaycast.GameObject;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the nearest click handler under the finger to be the pressed object
        // itself, so sliding off a button before lifting sends none.
        if (data.PointerPress != null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        data.EligibleForClick = false;
        data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;

        // Sent only if a begin event went out, which keeps begin and end paired.
        if (data.PointerDrag != null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;

        // A lifted finger is over nothing.
        EnterExit(data, null);
    }

    /// <summary>
    /// Hover covers the object and its ancestors. Moving between two siblings exits the first and
    /// enters the second, while their shared parent gets neither event.
    /// </summary>
    private static void EnterExit(PointerEventData data, GameObject? target)
    {
        if (target == null || data.PointerEnter == null)
        {
            // Entering or leaving empty space has no common ancestor to spare, so everything still
            // hovered is exited.
            for (var i = data.Hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (target == null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, target)) return;

        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t != null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.GameObject);
        }
    }

    /// <summary>
    /// Finds the nearest shared ancestor, counting the objects themselves: for a parent and its
    /// child it is the parent. Null means separate hierarchies, and EnterExit then climbs to both
    /// roots.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.Transform; x != null; x = x.Parent)
            for (var y = b.Transform; y != null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x.GameObject;
        return null;
    }

    private static void ProcessScroll()
    {
        var delta = Input.Input.ScrollDelta;
        if (delta == 0f) return;
        var pos = Input.Input.MousePosition;
        ScrollData.ResetUsed();
        ScrollData.Position = pos;
        ScrollData.ScrollDelta = new Vector2(0f, delta);
        ScrollData.PointerCurrentRaycast = UiSystem.RaycastFirst(pos, out var hit) ? hit : default;
        ExecuteEvents.ExecuteHierarchy(hit.GameObject, ScrollData, ExecuteEvents.ScrollHandler);
    }

    private static PointerEventData? GetOrCreate(int id, bool create)
    {
        foreach (var p in Active)
            if (p.PointerId == id) return p;
        if (!create) return null;
        var d = Pool.Count > 0 ? Pool.Pop() : new PointerEventData();
        d.PointerId = id;
        // Pooled data still holds the previous finger's targets, so they are cleared before reuse.
        d.PointerEnter = d.PointerPress = d.RawPointerPress = d.PointerDrag = d.LastPress = null;
        d.Hovered.Clear();
        d.ClickCount = 0;
        d.ClickTime = double.NegativeInfinity;
        Active.Add(d);
        return d;
    }

    /// <summary>
    /// The object will later serve another finger, so handlers must not keep a reference to it
    /// beyond the release.
    /// </summary>
    private static void Recycle(PointerEventData data)
    {
        Active.Remove(data);
        Pool.Push(data);
    }

    /// <summary>
    /// Runs on every disabled frame but has work only on the first, since it empties Active.
    /// </summary>
    private static void CancelAll()
    {
        for (var i = Active.Count - 1; i >= 0; i--)
        {
            Release(Active[i]);
            Recycle(Active[i]);
        }
    }

    /// <summary>
    /// Drops pointers and selection without sending release or deselect events, and removes all
    /// UnhandledPress subscribers.
    /// </summary>
    internal static void Reset()
    {
        Active.Clear();
        Pool.Clear();
        _selected = null;
        _selecting = false;
        PixelDragThreshold = DefaultDragThreshold;
        Enabled = true;
        UnhandledPress = null;
    }
}
