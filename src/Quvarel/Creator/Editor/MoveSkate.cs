using System.Numerics;
using Quvarel.Gameplay.Player;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The skate at the foot of the timeline that steers a stardust recording across the five lanes. In drag mode the
/// skate glides towards the finger and stops when it lifts; in swipe mode each swipe (or arrow key) moves it one lane.
/// Its position is in lane units: 0 to 5, lane n centred at n − 0.5.
/// </summary>
public sealed class MoveSkate : Graphic, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public enum MovementType { Classic = 0, Swipe = 1 }

    public const int NoTap = -5;

    public MovementType moveType = MovementType.Classic;
    public float physicalSwipeDistance = 0.1f;
    public float swipeMult = 1.75f;
    /// <summary>Lanes per second.</summary>
    public float maxLateralSpeed = 8f;
    public int currentTap = NoTap, lastTapAction = NoTap;
    public float swipeDistance;
    public double tapTime;
    public float pos = 2.5f;
    /// <summary>Where the skate is heading; 0 when it stands.</summary>
    public float goal;

    public Color zoneColor = new(0.1f, 0.12f, 0.2f, 0.85f);
    public Color skateColor = new(0.75f, 0.9f, 1f, 1f);
    public Color arrowColor = new(0.95f, 0.6f, 0.2f, 1f);

    private Vector2 pressPosition;

    protected override void Start()
    {
        swipeDistance = physicalSwipeDistance * Screen.Dpi;
        currentTap = lastTapAction = NoTap;
    }

    public void SetMode(MovementType mode) => moveType = mode;

    public void ResetTap() => currentTap = lastTapAction = NoTap;

    public void SetPos(float p) => pos = Math.Clamp(p, 0, 5);

    /// <summary>A local x across the zone as a fraction of its width.</summary>
    public float NormalizeGoal(float coord)
    {
        var w = RectTransform.Rect.Width;
        return w <= 0 ? 0 : coord / w;
    }

    public void OnSwipe(PlayerMove.SwipeDirection direction)
    {
        if (direction == PlayerMove.SwipeDirection.Right) goal = Math.Clamp(pos + 1, 0.5f, 4.5f);
        else if (direction == PlayerMove.SwipeDirection.Left) goal = Math.Clamp(pos - 1, 0.5f, 4.5f);
    }

    protected override void Update()
    {
        if (goal == 0) return;
        goal = Math.Clamp(goal, 0.1f, 4.9f);
        float v;
        if (Math.Abs(goal - pos) > 0.05f) v = maxLateralSpeed * (moveType == MovementType.Swipe ? swipeMult : 1) * Math.Sign(goal - pos);
        else
        {
            SetPos(goal);
            goal = 0;
            return;
        }
        var p = pos + v * Time.DeltaTime;
        if (v > 0 ? p > goal : p < goal) p = goal;
        SetPos(p);
    }

    // ---- Pointer: on the zone itself, or handed over by the timeline while a recording is on ----

    private float LocalX(Vector2 screen)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screen, out var local);
        return local.X - RectTransform.Rect.X;
    }

    /// <summary>Drag mode: the finger over the road sets the goal; beside the road it does not move the skate.</summary>
    public void FollowFinger(Vector2 screen)
    {
        if (moveType != MovementType.Classic) return;
        var x = LocalX(screen);
        var w = RectTransform.Rect.Width;
        if (x < 0 || x > w) return;
        goal = NormalizeGoal(x) * 5;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => Press(e.PointerId, e.Position, e);

    public void Press(int pointer, Vector2 screen, PointerEventData? e = null)
    {
        if (moveType != MovementType.Swipe || currentTap != NoTap) return;
        if (e != null) e.UseDragThreshold = false;
        currentTap = pointer;
        pressPosition = screen;
        tapTime = Time.UnscaledTime;
    }

    public void OnBeginDrag(PointerEventData e) => Drag(e.PointerId, e.Position);

    public void OnDrag(PointerEventData e) => Drag(e.PointerId, e.Position);

    public void Drag(int pointer, Vector2 screen)
    {
        if (moveType == MovementType.Classic) FollowFinger(screen);
        else TrySwipe(pointer, screen, 1);
    }

    public void OnEndDrag(PointerEventData e) => EndDrag(e.PointerId, e.Position);

    public void EndDrag(int pointer, Vector2 screen)
    {
        if (moveType == MovementType.Classic)
        {
            goal = 0;
            return;
        }
        // A swipe that ends the drag counts from half the distance.
        TrySwipe(pointer, screen, 0.25f);
        if (pointer == currentTap) ResetTap();
    }

    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e) => Release(e.PointerId, e.Position, e.Dragging);

    /// <summary>The finger lifts; a drag in progress is judged when it ends, which comes after.</summary>
    public void Release(int pointer, Vector2 screen, bool dragging = false)
    {
        if (moveType != MovementType.Swipe || dragging) return;
        TrySwipe(pointer, screen, 1);
        if (pointer == currentTap) ResetTap();
    }

    private void TrySwipe(int pointer, Vector2 screen, float share)
    {
        if (pointer != currentTap || lastTapAction == pointer) return;
        var d = screen - pressPosition;
        if (d.LengthSquared() <= swipeDistance * swipeDistance * share) return;
        // Screen y grows upwards here.
        var direction = Math.Abs(d.X) > Math.Abs(d.Y)
            ? d.X > 0 ? PlayerMove.SwipeDirection.Right : PlayerMove.SwipeDirection.Left
            : d.Y > 0 ? PlayerMove.SwipeDirection.Up : PlayerMove.SwipeDirection.Down;
        OnSwipe(direction);
        lastTapAction = currentTap;
    }

    // ---- Look: five lanes, the skate, and in swipe mode the arrows above and below it ----

    protected override void Draw(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var tl = ctx.TopLeft;
        var w = Vector2.Distance(ctx.TopLeft, ctx.TopRight);
        var h = Vector2.Distance(ctx.TopLeft, ctx.BottomLeft);
        r.DrawRectangle(new Rect(tl.X, tl.Y, w, h), ctx.Apply(zoneColor));
        for (var lane = 1; lane < 5; lane++)
            r.DrawRectangle(new Rect(tl.X + lane * w / 5, tl.Y + h * 0.2f, 1, h * 0.6f), ctx.Apply(new Color(1, 1, 1, 0.15f)));
        var x = tl.X + pos / 5 * w;
        var cy = tl.Y + h / 2;
        var s = Math.Min(w / 5 * 0.35f, h * 0.3f);
        r.DrawRectangle(new Rect(x - s, cy - s * 0.45f, 2 * s, s * 0.9f), ctx.Apply(skateColor));
        r.DrawCircle(new Vector2(x - s * 0.6f, cy + s * 0.6f), s * 0.25f, ctx.Apply(skateColor));
        r.DrawCircle(new Vector2(x + s * 0.6f, cy + s * 0.6f), s * 0.25f, ctx.Apply(skateColor));
        if (moveType != MovementType.Swipe) return;
        var c = ctx.Apply(arrowColor);
        Arrow(r, new Vector2(x, tl.Y + h * 0.02f), s * 0.5f, -1, c); // arrowUp
        Arrow(r, new Vector2(x, tl.Y + h * 0.98f), s * 0.5f, 1, c); // arrowDown
    }

    private static void Arrow(IRenderer r, Vector2 tip, float size, float dir, Color c)
    {
        ReadOnlySpan<Vertex2D> v =
        [
            new(tip, Vector2.Zero, c),
            new(tip + new Vector2(size, -dir * size), Vector2.Zero, c),
            new(tip + new Vector2(-size, -dir * size), Vector2.Zero, c),
        ];
        r.DrawTriangles(null, v, Color.White);
    }
}
