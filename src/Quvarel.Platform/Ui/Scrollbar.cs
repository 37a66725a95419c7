/*
 * Shows a value and a visible share by setting the handle's anchors as fractions of its parent,
 * the track. Presses and drags are converted by UpdateDrag into a value, and Set clamps, snaps and
 * stores it, redraws, then informs the driving scroll view and the listeners. The scroll view
 * writes back through SetValueWithoutNotify, which takes the same route without the notifications,
 * so the two do not trigger each other.
 */
using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>A handle along a track: its size is the visible share, its value (0..1) the position; dragging moves it.</summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;
    /// <summary>
    /// Distance along the axis from the handle's centre to the grabbed point; subtracting it while
    /// dragging keeps the handle from jumping to centre itself on the pointer.
    /// </summary>
    private float _grip;

    public RectTransform? HandleRect { get; set; }
    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.LeftToRight;
    /// <summary>0 moves freely; 2 or more snaps the value to that many steps.</summary>
    public int NumberOfSteps { get; set; }
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float Size
    {
        get => _size;
        set
        {
            // NaN passes through Math.Clamp unchanged, so it is replaced first.
            _size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = 0f;
        v = Math.Clamp(v, 0f, 1f);
        // Five steps give the values 0, 0.25, 0.5, 0.75 and 1: an input of 0.6 becomes 2.4, rounds
        // to 2 and ends as 0.5.
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            // The view moves before the listeners run, so they find the content already in its new
            // place.
            Driver?.OnScrollbarMoved(this, v);
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The scroll view this bar drives (set by the view).</summary>
    internal ScrollRect? Driver;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (HandleRect == null) return;
        var axis = Axis;
        // The handle travels only over the track it does not cover. Value 0.25 and size 0.2 give a
        // span from 0.2 to 0.4, or from 0.6 to 0.8 when reversed.
        var start = _value * (1f - _size);
        if (Reversed) start = 1f - _size - start;
        var min = HandleRect.AnchorMin;
        var max = HandleRect.AnchorMax;
        if (axis == 0) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    private RectTransform? Track => HandleRect?.Parent as RectTransform;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _grip = 0f;
        // Tests where the press happened, as the pointer may have moved off the handle before the
        // drag began.
        if (HandleRect != null && RectTransformUtility.RectangleContainsScreenPoint(HandleRect, eventData.PressPosition)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(HandleRect, eventData.PressPosition, out var local))
        {
            var c = HandleRect.Rect.Center;
            _grip = Axis == 0 ? local.X - c.X : local.Y - c.Y;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || HandleRect == null) return;
        // A press on the track (not the handle) puts the handle under the pointer.
        if (!RectTransformUtility.RectangleContainsScreenPoint(HandleRect, eventData.Position))
        {
            _grip = 0f;
            UpdateDrag(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(eventData.Position);
    }

    private void UpdateDrag(Vector2 screen)
    {
        var track = Track;
        if (track == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, out var local)) return;
        var r = track.Rect;
        var axis = Axis;
        var length = axis == 0 ? r.Width : r.Height;
        var handle = length * _size;
        var remaining = length - handle;
        // A handle that fills the track has nowhere to go, and the division below would fail.
        if (remaining <= 0) return;
        var centre = (axis == 0 ? local.X - r.X : local.Y - r.Y) - _grip;
        // On a 200 long track with size 0.2 the handle is 40 and 160 remain, so a pointer at 100
        // gives (100 - 20) / 160 = 0.5. Points beyond the ends fall outside 0..1 and are clamped
        // by Set.
        var v = (centre - handle / 2f) / remaining;
        Value = Reversed ? 1f - v : v;
    }

    protected internal override void OnInstantiated(Component source) => OnValueChanged = new();
}
