/*
 * Scrolls by writing the content's AnchoredPosition. UpdateBounds measures the view and the
 * content in the view's local units, and the edge correction, normalized positions and scrollbar
 * sizes are computed from those two rectangles, so they must be refreshed before use. Pointer and
 * wheel handlers move the content as events arrive; LateUpdate then springs or glides it when no
 * drag is running, samples the velocity when one is, and reports changes to the scrollbars and
 * OnValueChanged. Scrollbars call back through OnScrollbarMoved.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>
/// A view onto content larger than itself, moved by dragging (with inertia after release), the wheel, scrollbars or
/// code. Elastic views can be pulled past the edges and spring back. Drags that start on its children come to it
/// because they do not handle drags themselves; <see cref="ForwardCrossAxisDrags"/> hands drags along the other axis to
/// a view above it.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Rect _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    /// <summary>
    /// Content position at the last reported change. LateUpdate uses it both to detect movement and
    /// to derive the drag speed.
    /// </summary>
    private Vector2 _prevPosition;
    /// <summary>
    /// Pointer and content positions at the start of a drag. OnDrag computes from these two, not
    /// from the previous event, so rounding and edge corrections do not pile up.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set while the current drag belongs to a handler above; drag and end events are then passed
    /// on and this view stays still.
    /// </summary>
    private bool _forwarding;
    /// <summary>
    /// Set by the wheel and cleared at the end of LateUpdate; it makes the spring slower for that
    /// frame.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// False until the first LateUpdate has stored a state, so that pass fills the scrollbars
    /// without raising OnValueChanged.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;
    /// <summary>Seconds an elastic view takes to spring back (about).</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;
    /// <summary>For a view that scrolls one way only: drags mostly along the other axis go to the handler above.</summary>
    public bool ForwardCrossAxisDrags { get; set; }

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    private Scrollbar? _hBar, _vBar;

    public Scrollbar? HorizontalScrollbar
    {
        get => _hBar;
        set
        {
            // The old bar is released only if it still points here; another view may have claimed
            // it since, and that link must survive.
            if (_hBar != null && ReferenceEquals(_hBar.Driver, this)) _hBar.Driver = null;
            _hBar = value;
            if (value != null) value.Driver = this;
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vBar;
        set
        {
            if (_vBar != null && ReferenceEquals(_vBar.Driver, this)) _vBar.Driver = null;
            _vBar = value;
            if (value != null) value.Driver = this;
        }
    }

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the left edge of the content, 1 the right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // With nothing hidden the division below would be by zero or nearly so, and the answer
            // collapses to one of the two ends.
            if (_contentBounds.Width <= _viewBounds.Width || MathF.Abs(_contentBounds.Width - _viewBounds.Width) < 1e-4f)
                return _viewBounds.XMin > _contentBounds.XMin ? 1f : 0f;
            // With a view from 0 to 100 and content from -50 to 250, this is 50 / 200 = 0.25.
            return (_viewBounds.XMin - _contentBounds.XMin) / (_contentBounds.Width - _viewBounds.Width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the bottom edge of the content, 1 the top edge.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (_contentBounds.Height <= _viewBounds.Height || MathF.Abs(_contentBounds.Height - _viewBounds.Height) < 1e-4f)
                return _viewBounds.YMin > _contentBounds.YMin ? 1f : 0f;
            return (_viewBounds.YMin - _contentBounds.YMin) / (_contentBounds.Height - _viewBounds.Height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Moves the content along one axis (0 is X, anything else Y) so that the given share of the
    /// hidden length lies before the view. The value is not clamped, so numbers outside 0..1 place
    /// the content past its edge. OnValueChanged is not raised here; the next LateUpdate notices
    /// the move.
    /// </summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        var hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        // For a view from 0 to 100, content 300 wide and a value of 0.25, the hidden length is 200
        // and the content's left edge has to sit at -50.
        var minPos = (axis == 0 ? _viewBounds.XMin : _viewBounds.YMin) - value * hidden;
        var delta = minPos - (axis == 0 ? _contentBounds.XMin : _contentBounds.YMin);
        if (MathF.Abs(delta) > 0.01f)
        {
            var p = Content.AnchoredPosition;
            if (axis == 0) p.X += delta;
            else p.Y += delta;
            Content.AnchoredPosition = p;
            // Stops the glide on this axis, which would otherwise carry the content away from the
            // position just set.
            if (axis == 0) _velocity.X = 0;
            else _velocity.Y = 0;
            UpdateBounds();
        }
    }

    internal void OnScrollbarMoved(Scrollbar bar, float value)
    {
        if (ReferenceEquals(bar, _hBar)) SetNormalizedPosition(value, 0);
        else if (ReferenceEquals(bar, _vBar)) SetNormalizedPosition(value, 1);
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Runs before any drag begins, so pressing a gliding view halts it.
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _forwarding = false;
        if (!IsActiveAndEnabled || Content == null) return;
        if (ForwardCrossAxisDrags && Horizontal != Vertical)
        {
            // Movement since the press decides the axis. A perfect diagonal is not counted as
            // crossing, so this view keeps it.
            var d = eventData.Position - eventData.PressPosition;
            var crossAxis = Horizontal ? MathF.Abs(d.Y) > MathF.Abs(d.X) : MathF.Abs(d.X) > MathF.Abs(d.Y);
            if (crossAxis)
            {
                _forwarding = true;
                // The handler above is given the potential-drag step before the begin step, the
                // same order this view relies on to reset its velocity.
                ExecuteEvents.ForwardToParent(this, eventData, ExecuteEvents.InitializePotentialDragHandler);
                ExecuteEvents.ForwardToParent(this, eventData, ExecuteEvents.BeginDragHandler);
                return;
            }
        }
        UpdateBounds();
        // If the point can't be mapped the method leaves before _dragging is set, and the drag
        // events that follow are ignored.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_forwarding)
        {
            ExecuteEvents.ForwardToParent(this, eventData, ExecuteEvents.DragHandler);
            return;
        }
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var cursor)) return;
        UpdateBounds();
        var position = _contentStart + (cursor - _pointerStart);
        // The bounds describe the content where it is now, so the wanted position is passed as a
        // difference from it. Adding the result puts the content exactly on the edge it would have
        // crossed.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            // Gives back part of the overshoot just removed. RubberDelta carries the sign of the
            // offset, so subtracting it moves the content out past the edge again, by less than
            // the pointer travelled.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_forwarding)
        {
            _forwarding = false;
            ExecuteEvents.ForwardToParent(this, eventData, ExecuteEvents.EndDragHandler);
            return;
        }
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        // Turning the wheel away from you shows what is above.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        // A view that scrolls one way takes whichever wheel axis moved more, so a sideways wheel
        // also drives a vertical list: (5, -1) becomes (0, 5).
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped views are corrected here. An elastic view may overshoot and is pulled back
        // by LateUpdate.
        if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        _scrolling = true;
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected internal override void OnDisable()
    {
        // Dropping the drag and the speed keeps the view from resuming an old motion when it is
        // enabled again.
        _dragging = false;
        _forwarding = false;
        _velocity = Vector2.Zero;
    }

    // ---- motion, once per frame after game code ----

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The drag speed and SmoothDamp divide by dt, so a frame of zero length skips all motion
        // but still reports changes below.
        if (dt > 0f)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var start = Content.AnchoredPosition;
                var position = start;
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = axis == 0 ? offset.X : offset.Y;
                    var v = axis == 0 ? _velocity.X : _velocity.Y;
                    var p = axis == 0 ? position.X : position.Y;
                    if (MovementType == ScrollMovementType.Elastic && off != 0)
                    {
                        var smooth = _scrolling ? Elasticity * 3f : Elasticity;
                        // Adding the offset to the position gives the edge itself, which is the
                        // spring's target.
                        p = SmoothDamp(p, p + off, ref v, smooth, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to dt makes the slowdown independent of the frame rate:
                        // at 0.135 a speed of 500 falls to 67.5 after one second, however many
                        // frames that took. Below 1 unit per second it is cut to zero so the glide
                        // ends.
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        p += v * dt;
                    }
                    else v = 0f;
                    if (axis == 0) { _velocity.X = v; position.X = p; }
                    else { _velocity.Y = v; position.Y = p; }
                }
                // The bounds were last measured at start, so the correction has to be computed
                // from the movement since then.
                if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - start);
                SetContentAnchoredPosition(position);
            }
            if (_dragging && Inertia)
            {
                // Speed is sampled while dragging so that it is ready at release. Blending by dt *
                // 10 smooths out jumps (16% per frame at 0.016 s), and holding the pointer still
                // lets the speed fade, so a release after a pause does not fling the content.
                var v = (Content.AnchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
            }
        }

        var now = Content.AnchoredPosition;
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || now != _prevPosition)
        {
            UpdateScrollbars(offset);
            // The state stored below uses the position read before this call. If a listener moves
            // the content, the next LateUpdate sees a difference and reports again.
            if (_hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = now;
            _hasPrev = true;
        }
        _scrolling = false;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (_hBar != null)
        {
            // The handle shows the visible share and shrinks during an overshoot: a view of 100
            // over content of 400 gives 0.25, and 0.2 when pulled 20 past the edge. The value is
            // set without notifying, or the bar would move the content in turn.
            _hBar.Size = _contentBounds.Width > 0 ? Math.Clamp((_viewBounds.Width - MathF.Abs(offset.X)) / _contentBounds.Width, 0f, 1f) : 1f;
            _hBar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_vBar != null)
        {
            _vBar.Size = _contentBounds.Height > 0 ? Math.Clamp((_viewBounds.Height - MathF.Abs(offset.Y)) / _contentBounds.Height, 0f, 1f) : 1f;
            _vBar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>
    /// Writes the position after restoring the axes that may not scroll. Callers must have checked
    /// that Content is set.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>Recomputes the view and content rectangles in the view's local units.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content == null)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        // Also syncs the content's rect ancestors, so the corners reflect current parent sizes.
        Content.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            // Rotation or mirroring can change which corner is lowest, so the extremes are
            // gathered over all four.
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var centre = (min + max) / 2f;
        // Content smaller than the view behaves as if it filled it, placed by its pivot.
        var pivot = Content.Pivot;
        // In a view from 0 to 100, content from 60 to 100 with a top pivot (1) has centre 80 and
        // excess 60; the centre moves to 50 and the size becomes 100. The widened bounds match the
        // view, so no edge correction arises.
        var excess = _viewBounds.Size - size;
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
    }

    /// <summary>How far the content, moved by delta, would have to go back to sit inside the view's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = _viewBounds.XMax - max.X;
            var minOffset = _viewBounds.XMin - min.X;
            // Content starting at 10 in a view starting at 0 yields -10. UpdateBounds makes the
            // content at least as large as the view, so beyond rounding only one side can have a
            // gap; the tolerance keeps rounding from waking the spring.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = _viewBounds.YMax - max.Y;
            var minOffset = _viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Resistance grows with the pull, and the result approaches the view size without reaching it:
    /// pulling 100 past the edge of a 200 wide view shows about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards a target, as used for the elastic edges.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A polynomial approximation of e to the power -x, which stays between 0 and 1 for
        // positive x, so long frames do not make the spring blow up.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step went past the target; the value then lands on it and the velocity
        // becomes zero, which prevents oscillation.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }

    protected internal override void OnInstantiated(Component source)
    {
        // A fresh event keeps this instance from sharing listeners with its source, and clearing
        // _hasPrev makes its first LateUpdate silent.
        OnValueChanged = new();
        _hasPrev = false;
    }
}
