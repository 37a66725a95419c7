using System.Numerics;
using Quvarel.Core.Menu.Standins;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Widgets;

/// <summary>
/// Turns a horizontal scroll view of equally spaced elements into a carousel: after a drag it glides to the
/// nearest element, or the next one in the swipe's direction, and reports where it settles.
/// With fewer than two elements there is one place only, p = 0 (element 0).
/// </summary>
public sealed class ScrollRectSnap : Behaviour, IDragReceiver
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

    protected override void Awake()
    {
        if (scrollRect != null) scrollRect.dragTarget = this;
    }

    /// <summary>Gaps between elements; 0 when there are fewer than two.</summary>
    private int Steps
    {
        get
        {
            if (numberOfElements >= 2) return numberOfElements - 1;
            if (!_warned) { _warned = true; Logger.LogWarning("Carousel with " + numberOfElements + " element(s): it stays on the first"); }
            return 0;
        }
    }

    private float P
    {
        get => scrollRect.horizontalNormalizedPosition;
        set => scrollRect.horizontalNormalizedPosition = value;
    }

    public float CalculateElement(int k) => Steps == 0 ? 0f : (k - 1) / (float)Steps;

    public void ShowElement(int k) => P = CalculateElement(k);

    private float Nearest(float p) => Steps == 0 ? 0f : (int)(p * Steps + 0.5f) / (float)Steps;

    public void SendSnap(int number) => Snap?.Invoke(true, number);
    public void SendUnsnap() => Unsnap?.Invoke(false, 0);

    public void OnBeginDrag(Vector2 position)
    {
        SendUnsnap();
        lerp = false;
        beginMove = (float)Time.UnscaledTime;
        beginMovepos = P;
        eventSend = false;
        scrollRect.OnBeginDrag(position);
    }

    public void OnDrag(Vector2 position, Vector2 delta)
    {
        if (lerp)
        {
            SendUnsnap();
            eventSend = false;
            lerp = false;
            beginMove = (float)Time.UnscaledTime;
            beginMovepos = P;
        }
        scrollRect.OnDrag(position, delta);
    }

    public void OnEndDrag(Vector2 position)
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
        scrollRect.OnEndDrag(position);
    }

    protected override void Update()
    {
        if (!lerp) return;
        if (requireMinimalVelocity && Math.Abs(scrollRect.velocity.X) >= minimumVelocity)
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
        scrollRect.velocity = Vector2.Zero;
        var p = P;
        P = p + (closest - p) * Math.Min(1f, Time.UnscaledDeltaTime * snapPower);
        if (Math.Abs(P - closest) < minimumDistance)
        {
            lerp = false;
            hasClosest = false;
        }
    }
}
