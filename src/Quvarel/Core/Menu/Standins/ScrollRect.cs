/*
 * Moves the content by changing its local position, X from -RangeX to 0 and Y from 0 to RangeY.
 * Drags and the normalised setters write through SetContent, which raises onValueChanged when the
 * position differs from the last one reported. OnDrag also records a velocity, and LateUpdate
 * carries it on after the drag ends.
 */
using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Menu.Standins;

/// <summary>
/// Stand-in scroll view: its own rectangle is the viewport, <see cref="content"/> moves inside it by drag and
/// inertia. Normalised positions: horizontal 0 at the left end, vertical 1 at the top.
/// </summary>
public sealed class ScrollRect : UiElement, IDragReceiver
{
    public UiElement content = null!;
    public bool horizontal = true;
    public bool vertical;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public Vector2 velocity;
    public event Action<Vector2>? onValueChanged;
    private bool _dragging;
    /// <summary>
    /// NaN equals nothing, so the first comparison always counts as a change.
    /// </summary>
    private Vector2 _lastValue = new(float.NaN);

    public ScrollRect()
    {
        dragTarget = this;
        clipChildren = true;
    }

    /// <summary>
    /// Zero when the content fits the viewport, which pins it in place; 1000 wide in a 540 view
    /// leaves 460 to scroll, and position 0.5 puts X at -230.
    /// </summary>
    private float RangeX => Math.Max(0f, content.rect.Width - rect.Width);
    private float RangeY => Math.Max(0f, content.rect.Height - rect.Height);

    public float horizontalNormalizedPosition
    {
        get => RangeX <= 0 ? 0 : Math.Clamp(-content.Transform.LocalPosition.X / RangeX, 0f, 1f);
        set => SetContent(x: -Math.Clamp(value, 0f, 1f) * RangeX, y: null);
    }

    public float verticalNormalizedPosition
    {
        get => RangeY <= 0 ? 1 : 1f - Math.Clamp(content.Transform.LocalPosition.Y / RangeY, 0f, 1f);
        set => SetContent(x: null, y: (1f - Math.Clamp(value, 0f, 1f)) * RangeY);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Each half is set on its own, so one assignment can raise the event twice, first with the
        // old vertical value.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    private void SetContent(float? x, float? y)
    {
        var lp = content.Transform.LocalPosition;
        content.Transform.LocalPosition = new Vector3(x ?? lp.X, y ?? lp.Y, lp.Z);
        RaiseIfChanged();
    }

    private void RaiseIfChanged()
    {
        var v = normalizedPosition;
        if (v == _lastValue) return;
        _lastValue = v;
        onValueChanged?.Invoke(v);
    }

    public void OnBeginDrag(Vector2 position)
    {
        _dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(Vector2 position, Vector2 delta)
    {
        var lp = content.Transform.LocalPosition;
        var nx = horizontal ? Math.Clamp(lp.X + delta.X, -RangeX, 0f) : lp.X;
        // The pointer's y runs down and the local y runs up, hence the minus: dragging up raises
        // the content.
        var ny = vertical ? Math.Clamp(lp.Y - delta.Y, 0f, RangeY) : lp.Y;
        var dt = Math.Max(1e-4f, Time.UnscaledDeltaTime);
        // Measured from the clamped move, so pushing against an end leaves no speed.
        velocity = new Vector2((nx - lp.X) / dt, (ny - lp.Y) / dt);
        SetContent(nx, ny);
    }

    public void OnEndDrag(Vector2 position) => _dragging = false;

    protected override void LateUpdate()
    {
        if (_dragging || velocity == Vector2.Zero) return;
        var dt = Time.UnscaledDeltaTime;
        if (!inertia) { velocity = Vector2.Zero; return; }
        var lp = content.Transform.LocalPosition;
        var nx = Math.Clamp(lp.X + velocity.X * dt, -RangeX, 0f);
        var ny = Math.Clamp(lp.Y + velocity.Y * dt, 0f, RangeY);
        // The power of dt makes the slowdown independent of frame rate: at 0.135, that share of
        // the speed is left after one second.
        velocity *= MathF.Pow(decelerationRate, dt);
        if (nx <= -RangeX || nx >= 0) velocity.X = 0;
        if (ny <= 0 || ny >= RangeY) velocity.Y = 0;
        if (velocity.Length() < 1f) velocity = Vector2.Zero;
        SetContent(nx, ny);
    }
}
