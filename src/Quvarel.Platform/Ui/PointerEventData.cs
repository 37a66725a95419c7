using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>One pointer (a finger, or the mouse as finger 0) as the event system tracks it between press and release.</summary>
public sealed class PointerEventData : BaseEventData
{
    internal readonly List<GameObject> Hovered = new(8);
    internal bool Seen;

    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>When the press or release being handled was made, on <see cref="Input.Input.Now"/>'s clock (it can lie
    /// before this frame began); for moves, the frame's start.</summary>
    public double Time { get; internal set; }
    /// <summary>When this pointer was pressed, on the same clock.</summary>
    public double PressTime { get; internal set; }

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press (it gets up and click).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that was hit at the press, whether or not it handles presses.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    public GameObject? LastPress { get; internal set; }
    /// <summary>The object that receives drag events for this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    public bool EligibleForClick { get; set; }
    public int ClickCount { get; internal set; }
    public double ClickTime { get; internal set; }

    /// <summary>Whether a drag waits for the pointer to move past the threshold; a handler may clear it when the press starts.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool Dragging { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PressPosition} over {PointerEnter?.Name ?? "nothing"}";
}
