using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;

namespace Quvarel.Gameplay.Player;

/// <summary>
/// Moves the player sideways across the road. The touch control modes write a goal road position (0 left edge,
/// 1 right edge); every frame this turns the goal, the road's slope, the borders and the difficulty into a speed.
/// </summary>
public sealed class PlayerMove : Behaviour
{
    public enum SwipeDirection
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    public static PlayerMove? Instance { get; private set; }

    public const float ArriveDistance = 0.01f;
    public const float SlowDistance = 0.1f;

    // Scene settings.
    public float maxLateralSpeed = 0.5f;
    public float swipeSpeedMult = 3f;
    public float playerBoundLeft = 0.09f;
    public float playerBoundRight = 0.95f;
    public float movementRelease = 0.25f;
    public float tapFactor = 1.5f;
    public float tapCutoff = 0.3f;
    public int touchHistory = 2;
    public float swipeMinDistance = 30f;
    public List<Vector2> lastTouchs = new();
    public float tapTime;
    public float tapThreshold = 0.07f;

    // State.
    public float playerPosition;
    public float goal = 0.5f;
    public bool goalSet;
    public bool swipeGoalSet;
    public bool lockMovement;
    public bool freeze;
    public float movement;
    public float animMovement;
    public bool supportPressure;
    /// <summary>Seconds since the swipe or lane key that set the swipe goal was made: the first step makes up for
    /// them, so a lane change counts from the press, not from the frame that handled it.</summary>
    public float swipeLead;

    /// <summary>Sends the character to <paramref name="roadPosition"/> as a swipe made <paramref name="age"/> seconds ago.</summary>
    public void SwipeTo(float roadPosition, float age)
    {
        if (lockMovement) return;
        Goal = roadPosition;
        swipeGoalSet = true;
        swipeLead = Math.Clamp(age, 0f, GameUtilities.MaxPressAge);
    }

    protected override void Awake()
    {
        Instance = this;
        lastTouchs = new List<Vector2>(touchHistory);
        swipeMinDistance = 30f;
        supportPressure = Input.TouchPressureSupported;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public bool LockMovement
    {
        get => lockMovement;
        set => lockMovement = value;
    }

    public float Goal
    {
        get => goal;
        set
        {
            if (lockMovement) return;
            goalSet = true;
            var engine = GameUtilities.engine;
            if (value < 0.02f && engine != null && engine.BorderLStatus) goal = 0.02f;
            else if (value > 0.98f && engine != null && engine.BorderRStatus) goal = 0.98f;
            else goal = value;
        }
    }

    public float MaxLateralSpeed => swipeGoalSet ? maxLateralSpeed * swipeSpeedMult : maxLateralSpeed;

    /// <summary>Writes the goal again so that a newly raised border clamps it, keeping whether it was being steered to.</summary>
    public void CheckGoal()
    {
        var was = goalSet;
        Goal = goal;
        goalSet = was;
    }

    public void StopMovement() => movement = 0;

    /// <summary>A new start (retry, continue, the end of a fall): no goal to reach and no sideways speed, so nothing
    /// steered before it carries over.</summary>
    public void ResetMotion()
    {
        Goal = 0.5f;
        goalSet = false;
        swipeGoalSet = false;
        swipeLead = 0;
        movement = 0;
        animMovement = 0;
        lastTouchs.Clear();
    }

    public void Jump()
    {
        var engine = GameUtilities.engine;
        if (engine != null && engine.Jump()) movement = 0;
    }

    public void Freeze() => freeze = true;
    public void Unfreeze() => freeze = false;

    public void SetPosition(float roadPosition)
    {
        var player = GameUtilities.playerObject;
        if (player != null) player.Transform.Position = new Vector3((roadPosition - 0.5f) * GameUtilities.positionMult, 0, 0);
    }

    protected override void Update()
    {
        var engine = GameUtilities.engine;
        if (supportPressure && Input.TouchCount > 0 && GameUtilities.pressureTouchEnabled) TestPressure();

        if (GameUtilities.seqLoaded && engine != null && !engine.Paused) Steer(engine);

        if (GameUtilities.stopped) Enabled = false;
    }

    private void Steer(GameplayEngine engine)
    {
        var dt = Time.DeltaTime;
        playerPosition = GameUtilities.GetNormalizedPlayerTrackPosition();
        var jumpLocked = engine.isJumping && GameUtilities.lockJump;

        if ((goalSet || swipeGoalSet) && !jumpLocked)
        {
            if (engine.BorderLStatus) goal = Math.Max(goal, playerBoundLeft);
            if (engine.BorderRStatus) goal = Math.Min(goal, playerBoundRight);
            var d = MathF.Abs(goal - playerPosition);
            var sign = goal >= playerPosition ? 1f : -1f;
            if (d <= ArriveDistance)
            {
                movement = 0;
                swipeGoalSet = false;
            }
            else if (d < SlowDistance)
                movement = sign * (swipeGoalSet ? maxLateralSpeed * swipeSpeedMult : maxLateralSpeed * d * 10f);
            else
                movement = sign * maxLateralSpeed * (swipeGoalSet ? swipeSpeedMult : 1f);
        }
        else if (engine.IsFalling || jumpLocked) movement = 0;
        else
        {
            // Per frame, not per second: the character slides down a tilted road and slows on a flat one.
            movement = movement * 0.95f - 0.3f * GameUtilities.GetTrackDerivativeAtPosition(playerPosition);
        }

        var relax = engine.Difficulty == GameDifficulty.Relax;
        if (playerPosition < playerBoundLeft && movement < 0 && (engine.BorderLStatus || relax)) movement = 0;
        if (playerPosition > playerBoundRight && movement > 0 && (engine.BorderRStatus || relax)) movement = 0;

        var top = maxLateralSpeed * (swipeGoalSet ? swipeSpeedMult : 1f);
        movement = Math.Clamp(movement, -top, top);
        var target = top > 0 ? movement / top : 0f;
        var maxStep = 10f * dt;
        animMovement += Math.Clamp(target - animMovement, -maxStep, maxStep);
        GameUtilities.characterAnimator?.UpdateSpeed(animMovement);

        var lead = swipeGoalSet ? swipeLead : 0f;
        swipeLead = 0;
        if (engine.isInCountdown || freeze) return;
        var step = movement * (dt + lead);
        if (swipeGoalSet)
        {
            var limit = MathF.Abs(playerPosition - goal) * GameUtilities.positionMult;
            step = Math.Clamp(step, -limit, limit);
        }
        var player = GameUtilities.playerObject;
        if (player != null) player.Transform.LocalPosition += Vector3.Transform(new Vector3(step, 0, 0), player.Transform.LocalRotation);
    }

    /// <summary>A hard press low on the screen jumps (only where touches report pressure).</summary>
    public void TestPressure()
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Position.Y >= tapCutoff * Screen.Height) continue;
            if (t.Pressure >= 1 + GameUtilities.pressureSensitivity * (t.MaximumPossiblePressure - 1)) Jump();
        }
    }

    /// <summary>The upward flick test over the last drag points; the other directions do nothing here.</summary>
    public void CheckSwipe()
    {
        if (lastTouchs.Count < touchHistory || lastTouchs.Count < 2) return;
        var up = lastTouchs[1].Y > lastTouchs[0].Y;
        var same = true;
        for (var i = 2; i < lastTouchs.Count; i++)
            if ((lastTouchs[i].Y > lastTouchs[i - 1].Y) != up) same = false;
        var span = lastTouchs[^1] - lastTouchs[0];
        if (same && MathF.Abs(span.Y) > MathF.Abs(span.X) && MathF.Abs(span.Y) > swipeMinDistance && up) OnSwipe(SwipeDirection.Up);
        lastTouchs.RemoveAt(0);
    }

    public void OnSwipe(SwipeDirection direction)
    {
        if (direction == SwipeDirection.Up) Jump();
    }
}
