using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Player;

/// <summary>
/// Control mode 0, finger steering: the character follows the finger's horizontal position seen through the road's
/// perspective; a quick upward flick or a short tap jumps.
/// </summary>
public sealed class ClassicMove : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    public enum SwipeDirection
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    public float tapThreshold = 0.07f;
    public float tapCutoff = 0.3f;
    public int touchHistory = 2;
    public float swipeMinDistance = 30f;
    /// <summary>Margins between the screen's side and the road's side at the bottom and at height 0.3 (fractions of the width).</summary>
    public float offset0 = 0.2f;
    public float offset1 = 0.3f;
    public float roadOffset;
    public float roadFactor;
    public List<Vector2> lastTouchs = new();
    public float tapTime;
    public Vector2 point;

    protected override void Awake()
    {
        swipeMinDistance = 30f;
        lastTouchs = new List<Vector2>(touchHistory);
        ComputeRoad();
    }

    public void ComputeRoad()
    {
        roadOffset = 1 - 2 * offset0;
        roadFactor = ((1 - 2 * offset1) - roadOffset) / 0.3f;
    }

    public static Vector2 NormalizeVector(Vector2 p) =>
        new(Screen.Width > 0 ? p.X / Screen.Width : 0, Screen.Height > 0 ? p.Y / Screen.Height : 0);

    /// <summary>A normalised screen point to a road position: its offset from the centre over the road's width there.</summary>
    public float TapPosition(Vector2 normalized)
    {
        var width = normalized.Y * roadFactor + roadOffset;
        return width != 0 ? (normalized.X - 0.5f) / width + 0.5f : 0.5f;
    }

    /// <summary>The goal for a finger at <paramref name="x"/> (a fraction of the screen's width): the road position
    /// under the finger at the character's depth, as the camera shows the road, so the character comes to rest under
    /// the finger whatever the window's size. Without a camera the fixed perspective model stands in.</summary>
    private float GoalFor(float x)
    {
        if (RoadUnder(x * Screen.Width) is { } seen) return seen;
        var move = PlayerMove.Instance;
        var factor = move?.tapFactor ?? 1.5f;
        return (TapPosition(new Vector2(x, 0)) - 0.5f) * factor + 0.5f;
    }

    /// <summary>Where across the road (0 left edge, 1 right edge) the screen's column <paramref name="pixelX"/> meets
    /// the road at the character's depth; null when no camera shows it.</summary>
    public static float? RoadUnder(float pixelX)
    {
        var camera = GameUtilities.mainCamera ?? Quvarel.Platform.Rendering.Camera.Main;
        var player = GameUtilities.playerObject;
        if (camera == null || player == null || !camera.IsActiveAndEnabled) return null;
        var at = player.Transform.Position;
        var half = GameUtilities.positionMult / 2f;
        var left = camera.WorldToScreenPoint(new Vector3(-half, at.Y, at.Z));
        var right = camera.WorldToScreenPoint(new Vector3(half, at.Y, at.Z));
        if (left is not { } l || right is not { } r || MathF.Abs(r.X - l.X) < 1f) return null;
        return (pixelX - l.X) / (r.X - l.X);
    }

    // Fingers pressed while the road took input; one pressed during a game over or a pause never steers.
    private readonly HashSet<int> _steering = new();

    public void OnPointerDown(PointerEventData e)
    {
        if (!Takes()) return;
        _steering.Add(e.PointerId);
        PressedHandler(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_steering.Remove(e.PointerId) && Takes()) ReleasedHandler(e.Position, e.PressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_steering.Contains(e.PointerId) && Takes()) PannedHandler(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_steering.Contains(e.PointerId) && Takes()) PanCompletedHandler();
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    /// <summary>Whether the road takes steering now; when it stops, the fingers on it let go of the goal.</summary>
    private bool Takes()
    {
        if (GameUtilities.engine is not { } engine || engine.TakesRoadInput) return true;
        if (_steering.Count > 0)
        {
            _steering.Clear();
            lastTouchs.Clear();
            if (PlayerMove.Instance is { } move) move.goalSet = false;
        }
        return false;
    }

    public void PressedHandler(Vector2 position)
    {
        var move = PlayerMove.Instance;
        if (move != null && !move.goalSet) tapTime = (float)Time.GameTime;
        point = NormalizeVector(position);
        if (point.Y > tapCutoff) return;
        if (move != null) move.Goal = GoalFor(point.X);
    }

    public void ReleasedHandler(Vector2 position, Vector2 pressPosition)
    {
        var engine = GameUtilities.engine;
        if ((float)Time.GameTime - tapTime < tapThreshold)
        {
            var d = position - pressPosition;
            if (d.LengthSquared() > swipeMinDistance * swipeMinDistance)
            {
                if (MathF.Abs(d.X) > MathF.Abs(d.Y)) OnSwipe(d.X > 0 ? SwipeDirection.Right : SwipeDirection.Left);
                else OnSwipe(d.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down);
            }
            else if (GameUtilities.tapToJump) engine?.Jump();
        }
        Release(engine);
    }

    public void PannedHandler(Vector2 position)
    {
        lastTouchs.Add(position);
        CheckSwipe();
        point = NormalizeVector(position);
        var move = PlayerMove.Instance;
        if (move != null) move.Goal = GoalFor(point.X);
    }

    public void PanCompletedHandler()
    {
        lastTouchs.Clear();
        Release(GameUtilities.engine);
    }

    /// <summary>Not wired to any event: seeds the flick window with the press and the current position.</summary>
    public void PanStartHandler(Vector2 pressPosition, Vector2 position)
    {
        lastTouchs.Add(pressPosition);
        lastTouchs.Add(position);
        CheckSwipe();
    }

    public void TapHandler() { }

    private static void Release(GameplayEngine? engine)
    {
        var move = PlayerMove.Instance;
        if (move == null) return;
        if (engine == null || !engine.isJumping) move.movement *= move.movementRelease;
        move.goalSet = false;
    }

    public void CheckSwipe()
    {
        if (lastTouchs.Count < touchHistory || lastTouchs.Count < 2) return;
        var first = lastTouchs[1] - lastTouchs[0];
        bool sameV = true, sameH = true;
        for (var i = 2; i < lastTouchs.Count; i++)
        {
            var step = lastTouchs[i] - lastTouchs[i - 1];
            if (MathF.Sign(step.Y) != MathF.Sign(first.Y)) sameV = false;
            if (MathF.Sign(step.X) != MathF.Sign(first.X)) sameH = false;
        }
        var span = lastTouchs[^1] - lastTouchs[0];
        float ax = MathF.Abs(span.X), ay = MathF.Abs(span.Y);
        if (sameV && ay > ax && ay > swipeMinDistance) OnSwipe(first.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down);
        if (sameH && ax > ay && ax > swipeMinDistance) OnSwipe(first.X > 0 ? SwipeDirection.Right : SwipeDirection.Left);
        lastTouchs.RemoveAt(0);
    }

    public void OnSwipe(SwipeDirection direction)
    {
        if (direction == SwipeDirection.Up) PlayerMove.Instance?.Jump();
    }
}
