using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>
/// Turns a horizontal scroll view of equally spaced elements into a carousel: after a drag it glides to the
/// nearest element, or the next one in the swipe's direction, and reports where it settles.
/// With fewer than two elements there is one place only, p = 0 (element 0).
/// </summary>
/// <remarks>
/// Put it on the scroll view's own object, before the view, so that it sees each drag event first and the view
/// gets it from the event system; on another object it hands each event on to the view itself.
/// </remarks>
public sealed class ScrollRectSnap : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void SnapEvent(bool snapped, int itemNumber);

    public ScrollRect scrollRect = null!;
    public int numberOfElements = 2;
    public float snapPower = 10f;
    public float minimumDistance = 0.001f;
    public float minimumVelocity = 200f;
    public bool requireMinimalVelocity;
    public float swipeTime = 0.2f;

    private bool lerp, hasClosest, eventSend;
    private float closest, beginMove, beginMovepos;
    private bool _warned;

    public event SnapEvent? Snap;
    public event SnapEvent? Unsnap;

    public bool IsGliding => lerp;
    public float Target => closest;

    /// <summary>Gaps between elements; 0 when there are fewer than two.</summary>
    private int Steps
    {
        get
        {
            if (numberOfElements >= 2) return numberOfElements - 1;
            if (!_warned)
            {
                _warned = true;
                Logger.LogWarning("Carousel with " + numberOfElements + " element(s): it stays on the first");
            }
            return 0;
        }
    }

    private float P
    {
        get => scrollRect.HorizontalNormalizedPosition;
        set => scrollRect.HorizontalNormalizedPosition = value;
    }

    private bool ForwardsToView => scrollRect.GameObject != GameObject;

    public float CalculateElement(int k) => Steps == 0 ? 0f : (k - 1) / (float)Steps;

    public void ShowElement(int k) => P = CalculateElement(k);

    private float Nearest(float p) => Steps == 0 ? 0f : (int)(p * Steps + 0.5f) / (float)Steps;

    public void SendSnap(int number) => Snap?.Invoke(true, number);
    public void SendUnsnap() => Unsnap?.Invoke(false, 0);

    public void OnBeginDrag(PointerEventData eventData)
    {
        StartMove();
        if (ForwardsToView) scrollRect.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (lerp) StartMove();
        if (ForwardsToView) scrollRect.OnDrag(eventData);
    }

    private void StartMove()
    {
        SendUnsnap();
        lerp = false;
        beginMove = (float)Time.UnscaledTime;
        beginMovepos = P;
        eventSend = false;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        lerp = true;
        var p = P;
        var m = Steps;
        float target;
        if (m == 0) target = 0f;
        else if ((float)Time.UnscaledTime - beginMove < swipeTime)
        {
            var b = (int)(p * m + 0.5f);
            target = p > beginMovepos ? Math.Min(1f, (b + 1) / (float)m)
                : p < beginMovepos ? Math.Max(0f, (b - 1) / (float)m)
                : beginMovepos;
        }
        else target = Nearest(p);
        closest = target;
        hasClosest = true;
        if (ForwardsToView) scrollRect.OnEndDrag(eventData);
    }

    protected override void Update()
    {
        if (!lerp) return;
        if (requireMinimalVelocity && Math.Abs(scrollRect.Velocity.X) >= minimumVelocity)
        {
            hasClosest = false;
            return;
        }
        if (!hasClosest)
        {
            closest = Nearest(P);
            hasClosest = true;
        }
        if (!eventSend)
        {
            Snap?.Invoke(true, (int)(closest * Steps + 0.5f));
            eventSend = true;
        }
        // The glide owns the position: no inertia fights it.
        scrollRect.StopMovement();
        var p = P;
        P = p + (closest - p) * Math.Min(1f, Time.UnscaledDeltaTime * snapPower);
        if (Math.Abs(P - closest) < minimumDistance)
        {
            lerp = false;
            hasClosest = false;
        }
    }
}
