using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Player;

/// <summary>
/// Control mode 1, lane swiping: a swipe left or right sends the character to the next lane's centre, a swipe up or
/// a tap jumps, and a finger resting on the screen holds the character where it is. One touch is tracked at a time.
/// </summary>
public sealed class DirectPlayerMove : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    public const int NoTouch = -5;

    public float physicalSwipeDistance = 0.2f;
    public float swipeDistance;
    public float jumpTapWindow = 0.1f;
    public int currentTap = NoTouch;
    public int lastTapAction = NoTouch;
    public float tapTime;

    protected override void Start()
    {
        swipeDistance = physicalSwipeDistance * Screen.Dpi;
        ResetTap();
    }

    public void OnPointerDown(PointerEventData e) { }

    /// <summary>Whether the road takes swipes now; when it stops, the tracked finger is dropped.</summary>
    private bool Takes()
    {
        if (GameUtilities.engine is not { } engine || engine.TakesRoadInput) return true;
        if (currentTap != NoTouch) ResetTap();
        return false;
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (!Takes() || currentTap != NoTouch) return;
        // Drags begin with the first movement so that a swipe is seen while the finger moves.
        e.UseDragThreshold = false;
        currentTap = e.PointerId;
        var move = PlayerMove.Instance;
        if (move != null) move.Goal = GameUtilities.GetNormalizedPlayerTrackPosition();
        tapTime = (float)Time.UnscaledTime;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!Takes() || e.PointerId != currentTap || lastTapAction == currentTap) return;
        var d = e.Position - e.PressPosition;
        if (d.LengthSquared() > swipeDistance * swipeDistance)
        {
            OnSwipe(Direction(d), GameUtilities.PressAge(e.Time));
            lastTapAction = currentTap;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!Takes() || e.PointerId != currentTap) return;
        var d = e.Position - e.PressPosition;
        if (lastTapAction != currentTap && d.LengthSquared() > swipeDistance * swipeDistance * 0.25f)
        {
            OnSwipe(Direction(d), GameUtilities.PressAge(e.Time));
            lastTapAction = currentTap;
        }
        ResetTap();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!Takes() || e.PointerId != currentTap) return;
        if (lastTapAction != currentTap)
        {
            var d = e.Position - e.PressPosition;
            if (d.LengthSquared() > swipeDistance * swipeDistance)
            {
                OnSwipe(Direction(d), GameUtilities.PressAge(e.Time));
                lastTapAction = currentTap;
            }
            else if (GameUtilities.tapToJump && (float)Time.UnscaledTime - tapTime < jumpTapWindow) GameUtilities.engine?.Jump();
        }
        ResetTap();
    }

    private static PlayerMove.SwipeDirection Direction(Vector2 d) =>
        MathF.Abs(d.X) > MathF.Abs(d.Y)
            ? d.X > 0 ? PlayerMove.SwipeDirection.Right : PlayerMove.SwipeDirection.Left
            : d.Y > 0 ? PlayerMove.SwipeDirection.Up : PlayerMove.SwipeDirection.Down;

    public void ResetTap()
    {
        currentTap = NoTouch;
        lastTapAction = NoTouch;
        var move = PlayerMove.Instance;
        if (move != null) move.goalSet = false;
    }

    /// <param name="age">How long ago the swipe was made (see <see cref="PlayerMove.swipeLead"/>).</param>
    public void OnSwipe(PlayerMove.SwipeDirection direction, float age = 0f)
    {
        var engine = GameUtilities.engine;
        switch (direction)
        {
            case PlayerMove.SwipeDirection.Up:
                engine?.Jump();
                return;
            case PlayerMove.SwipeDirection.Down:
                return;
        }
        if (engine != null && engine.isJumping && GameUtilities.lockJump) return;
        var lane = (int)GameUtilities.GetPlayerTrackPosition();
        var goal = direction == PlayerMove.SwipeDirection.Right ? (lane + 1.5f) / 5f : (lane - 0.5f) / 5f;
        PlayerMove.Instance?.SwipeTo(goal, age);
    }
}
