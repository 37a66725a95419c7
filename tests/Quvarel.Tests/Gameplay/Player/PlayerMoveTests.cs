/*
 * Tests how steering goals move the rider, first on PlayerMove alone and then through the two
 * touch controls that set its goals. The constructor adds a PlayerMove to the road fixture and
 * places the rider in the middle, and Frames advances the game so that goals turn into movement.
 * Positions passed to PlacePlayer are in lanes from 0 to 5, while goals and RoadPosition are
 * fractions of the road, so lane position 2.5 is 0.5. The control tests call Surface to build a
 * touch area, run one frame, and then send pointer events with Press, MoveTo and Release.
 */
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay.Player;

public sealed class PlayerMoveTests : RoadFixture
{
    private readonly PlayerMove _move;

    public PlayerMoveTests()
    {
        _move = new GameObject("PlayerMove").AddComponent<PlayerMove>();
        PlacePlayer(2.5f);
        // The level is under way: the start's "tap to continue" is behind it, so the road takes steering.
        Engine.waitingContinue = false;
    }

    private float RoadPosition => GameUtilities.GetNormalizedPlayerTrackPosition();

    /// <summary>
    /// With borders standing, a goal is pulled in twice: 0.01 is stored as 0.02 when written and
    /// becomes 0.09 after one frame. With both borders down even 1.1, past the road's edge, is left
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true, true, 0.02f, 0.09f)]
    [InlineData(0.99f, true, true, 0.98f, 0.95f)]
    [InlineData(0.01f, false, false, 0.01f, 0.01f)]
    [InlineData(1.1f, false, false, 1.1f, 1.1f)]
    public void Goals_are_kept_inside_standing_borders(float written, bool left, bool right, float stored, float afterStep)
    {
        Engine.BorderLStatus = left;
        Engine.BorderRStatus = right;
        _move.Goal = written;
        Assert.Equal(stored, _move.goal, 4);
        Assert.True(_move.goalSet);
        Frames(1);
        Assert.Equal(afterStep, _move.goal, 4);
    }

    [Fact]
    public void A_locked_movement_ignores_goals()
    {
        // The lock works at the moment of writing: the goal keeps its starting 0.5 and goalSet
        // stays false.
        _move.LockMovement = true;
        _move.Goal = 0.2f;
        Assert.Equal(0.5f, _move.goal);
        Assert.False(_move.goalSet);
    }

    [Fact]
    public void A_swipe_goal_is_reached_without_overshoot_then_the_speed_falls_back()
    {
        _move.Goal = 0.7f;
        // The flag marks the goal as a swipe's and raises the lateral speed limit from 0.5 to 1.5
        // until the rider arrives.
        _move.swipeGoalSet = true;
        Assert.Equal(1.5f, _move.MaxLateralSpeed);
        var positions = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            positions.Add(RoadPosition);
        }
        // Each frame's position is checked, since an overshoot that swings back would not show in
        // the last one.
        Assert.All(positions, p => Assert.True(p <= 0.7f + 1e-4f));
        // Arrival is within 0.01 of the goal.
        Assert.InRange(positions[^1], 0.69f, 0.7f);
        Assert.False(_move.swipeGoalSet);
        Assert.Equal(0.5f, _move.MaxLateralSpeed);
    }

    [Theory]
    [InlineData(Quvarel.Gameplay.Core.GameDifficulty.Relax, true)]
    [InlineData(Quvarel.Gameplay.Core.GameDifficulty.Normal, false)]
    public void Without_borders_only_relax_stops_the_player_at_its_bounds(Quvarel.Gameplay.Core.GameDifficulty difficulty, bool stops)
    {
        Engine.difficulty = difficulty;
        Engine.BorderLStatus = Engine.BorderRStatus = false;
        // The goal lies half a road width beyond the left edge, so only a stop built into the
        // difficulty can keep the rider on the road.
        _move.Goal = -0.5f;
        Frames(300);
        if (stops) Assert.InRange(RoadPosition, 0.07f, 0.09f);
        else Assert.True(RoadPosition < 0f);
    }

    [Fact]
    public void A_frozen_player_or_one_in_the_countdown_does_not_move()
    {
        // The goal is written just once; the movement at the end shows that it outlasts both the
        // freeze and the countdown.
        _move.Goal = 0.9f;
        _move.Freeze();
        Frames(10);
        Assert.Equal(0.5f, RoadPosition, 4);
        _move.Unfreeze();
        Engine.isInCountdown = true;
        Frames(10);
        Assert.Equal(0.5f, RoadPosition, 4);
        // The countdown holds back the position only: the steering still reaches animMovement.
        Assert.True(_move.animMovement > 0.9f);
        Engine.isInCountdown = false;
        Frames(10);
        Assert.True(RoadPosition > 0.5f);
    }

    [Fact]
    public void A_released_player_drifts_down_the_road_slope_and_slows_on_a_flat_road()
    {
        // A positive slope pushes a rider without a goal to the left, which gives it the speed
        // that the flat road then wears down.
        GameUtilities.trackShapeDerivative = Enumerable.Repeat(0.01f, 10).ToArray();
        Frames(20);
        Assert.True(RoadPosition < 0.5f);
        GameUtilities.trackShapeDerivative = new float[10];
        var before = _move.movement;
        Frames(1);
        // On a flat road one frame leaves 95% of the speed.
        Assert.Equal(before * 0.95f, _move.movement, 4);
    }

    [Fact]
    public void Past_an_open_edge_the_player_falls_and_comes_back_without_its_old_goal()
    {
        // 0.3 is in lanes, so the rider starts at 0.06 of the road, close to the open left edge
        // that the goal of -0.3 lies beyond.
        PlacePlayer(0.3f);
        Engine.BorderLStatus = false;
        _move.Goal = -0.3f;
        var check = Engine.StartCoroutine(Engine.OutOfBoundsCheck());
        Assert.True(EngineLoop.RunUntil(() => Engine.isFalling, 300));
        Assert.True(_move.LockMovement);
        EngineLoop.RunUntil(() => !Engine.isFalling, 300);
        Engine.StopCoroutine(check);
        Frames(5);
        Assert.False(_move.goalSet);
        Assert.False(_move.LockMovement);
        // Back on the default lane, drifting only with what is left of its speed.
        Assert.InRange(Player.Transform.Position.X, GameUtilities.GetLaneCoord(Engine.defaultLane) - 0.2f, GameUtilities.GetLaneCoord(Engine.defaultLane));
    }

    // ---- control modes ----

    private T Surface<T>() where T : Component, new()
    {
        // A clear image stretched over the canvas gives the control component a full-screen touch
        // area that hides nothing.
        var canvas = RectTransform.Create("Input");
        canvas.GameObject.AddComponent<Canvas>();
        var rect = RectTransform.Create("Surface", canvas);
        rect.Stretch();
        rect.GameObject.AddComponent<Image>().Color = Quvarel.Platform.Rendering.Color.Clear;
        return rect.GameObject.AddComponent<T>();
    }

    [Fact]
    public void Finger_steering_maps_through_the_road_perspective_from_low_presses_only()
    {
        // The finger's goal comes out past the right edge, and a standing border would pull it
        // back inside.
        Engine.BorderRStatus = false;
        Surface<ClassicMove>();
        Frames(1);
        Press(new Vector2(0.8f * 540, 0.5f * 960));
        Assert.False(_move.goalSet);
        Release(new Vector2(0.8f * 540, 0.5f * 960));
        Press(new Vector2(0.8f * 540, 0.1f * 960));
        // A press 0.3 of the screen right of the centre aims 0.75 of the road right of the centre,
        // 2.5 times as far: 0.5 + 0.75 = 1.25.
        Assert.Equal(1.25f, _move.goal, 3);
        // Dragging steers at any height.
        MoveTo(new Vector2(0.5f * 540, 0.9f * 960));
        Assert.Equal(0.5f, _move.goal, 3);
        Release(new Vector2(0.5f * 540, 0.9f * 960));
        Assert.False(_move.goalSet);
    }

    [Fact]
    public void A_quick_sideways_flick_does_not_jump_but_a_quick_upward_one_does()
    {
        var classic = Surface<ClassicMove>();
        classic.tapThreshold = 1f;
        Frames(1);
        var p = new Vector2(270, 100);
        // The sideways flick comes first, while isJumping is still false; after a real jump its
        // check could not tell the two apart.
        Press(p);
        Release(p + new Vector2(-40, 10));
        Assert.False(Engine.isJumping);
        Press(p);
        Release(p + new Vector2(5, 60));
        Assert.True(Engine.isJumping);
    }

    [Fact]
    public void Lane_swipes_aim_at_the_next_lane_centre_and_one_touch_is_tracked_at_a_time()
    {
        var direct = Surface<DirectPlayerMove>();
        Frames(1);
        // The moves below lie on either side of this distance: 20 pixels fall short of a swipe, 40
        // pass it.
        Assert.Equal(32f, direct.swipeDistance);
        var p = new Vector2(270, 300);
        Press(p);
        MoveTo(p + new Vector2(20, 0));
        // A second finger neither swipes nor jumps.
        Press(p + new Vector2(100, 0), id: 1);
        MoveTo(p + new Vector2(300, 0), id: 1);
        Release(p + new Vector2(300, 0), id: 1);
        Assert.False(_move.swipeGoalSet);
        MoveTo(p + new Vector2(40, 0));
        Assert.True(_move.swipeGoalSet);
        // One lane to the right of 2.5 is 3.5, divided by five lanes to give 0.7 of the road.
        Assert.Equal(3.5f / 5f, _move.goal, 3);
        // One swipe per touch: a further move changes nothing.
        _move.goal = 0.5f;
        MoveTo(p + new Vector2(90, 0));
        Release(p + new Vector2(90, 0));
        Assert.Equal(0.5f, _move.goal, 3);
        Assert.False(Engine.isJumping);
        // Letting go gives up the tracked touch, even when it was used for a swipe.
        Assert.Equal(DirectPlayerMove.NoTouch, direct.currentTap);
    }

    [Fact]
    public void A_quick_tap_jumps_in_lane_swiping()
    {
        Surface<DirectPlayerMove>();
        Frames(1);
        var p = new Vector2(270, 300);
        Press(p);
        // Released where it was pressed, the touch is no swipe and so counts as a tap.
        Release(p);
        Assert.True(Engine.isJumping);
    }
}
