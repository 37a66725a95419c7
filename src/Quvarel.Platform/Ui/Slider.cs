/*
 * Keeps a number within a range and mirrors it in the anchors of a fill and a handle. Changes to
 * the value or its bounds go through Set, which clamps, rounds if asked, moves the anchors and
 * then notifies. A press either records where the handle was gripped or jumps to the pointer, and
 * UpdateDrag turns the pointer position into a 0 to 1 fraction assigned to NormalizedValue. That
 * fraction and the anchors are both flipped for the reversed directions.
 */
using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Ui;

/// <summary>
/// A value between a minimum and a maximum set by dragging: the fill stretches and the handle moves with it.
/// A press jumps to the pointer (pressing the handle keeps the grip); dragging starts at once, with no threshold.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1f, _value;
    /// <summary>
    /// Offset of the press from the handle's centre, subtracted while dragging so the handle does
    /// not jump; zero when the press missed the handle.
    /// </summary>
    private Vector2 _grip;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => _min;
        // Fits the current value to the new bound, which can raise OnValueChanged. With value 0.8
        // and maximum 1, setting the minimum to 2 gives the range 1 to 2, so the value becomes 1.
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // A range of almost no width yields 0 instead of a division by zero. Swapped bounds still
        // work: minimum 10, maximum 0 and value 7 give 0.3.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        // NaN would pass through the clamp and, being unequal even to itself, would count as a
        // change on every call.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // Midpoints round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a moved bound shifts its fraction. The
        // event comes last, so listeners see the new value and anchors.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            // At a fraction of 0.25 the fill spans 0.75 to 1 when reversed and 0 to 0.25
            // otherwise.
            if (Reversed) { SetAxis(ref min, axis, 1f - n); SetAxis(ref max, axis, 1f); }
            else { SetAxis(ref min, axis, 0f); SetAxis(ref max, axis, n); }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            var p = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, p);
            SetAxis(ref max, axis, p);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>
    /// The area that pointer positions are measured in: the handle's parent, else the fill's. With
    /// neither, dragging changes nothing.
    /// </summary>
    private RectTransform? ClickRect => HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked here as well because the base method's own early return would not stop the jump
        // below.
        if (!IsInteractable()) return;
        base.OnPointerDown(eventData);
        _grip = Vector2.Zero;
        if (HandleRect != null && RectTransformUtility.RectangleContainsScreenPoint(HandleRect, eventData.Position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(HandleRect, eventData.Position, out var local))
            _grip = local - HandleRect.Rect.Center; // keep where the handle was gripped
        else UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var area = ClickRect;
        if (area == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, out var local)) return;
        var r = area.Rect;
        var axis = Axis;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        // Fraction along the area from its lower edge: local 30, grip 5, edge -50 and size 100
        // give 0.75, or 0.25 when reversed. Positions outside the area are clamped by
        // NormalizedValue.
        var pos = (axis == 0 ? local.X - _grip.X - r.X : local.Y - _grip.Y - r.Y) / size;
        NormalizedValue = Reversed ? 1f - pos : pos;
    }

    /// <summary>
    /// Gives this instance its own event, without the listeners of the one it held.
    /// </summary>
    protected internal override void OnInstantiated(Component source) => OnValueChanged = new();
}
