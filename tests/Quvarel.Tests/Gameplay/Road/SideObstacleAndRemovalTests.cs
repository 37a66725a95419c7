/*
 * Covers obstacles that cross the road sideways, the timed and distance-based removal of objects,
 * warning flashes, the scroller, curve presets and border switching. Side builds a crossing
 * obstacle and LaneOf turns its world position back into a lane, so that its path can be followed
 * along the music clock. The other cases build their component directly and step it with Frames,
 * where 30 frames make one second. Components that read their fields on start get them before the
 * object is enabled or the first frame runs.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Tests.Gameplay.Road;

public sealed class SideObstacleAndRemovalTests : RoadFixture
{
    /// <summary>
    /// Creates an obstacle crossing upwards around lane 2 or downwards around lane 4. Type, kit
    /// element and movingUp have to agree on the direction, and initId runs once they are all set.
    /// </summary>
    private MovingObstacle Side(float time, bool up, float horizontalFactor = 1f)
    {
        var e = Element(up ? ObstacleType.TRIANGLE_UP : ObstacleType.TRIANGLE_DOWN);
        e.horizontalFactor = horizontalFactor;
        UseKit(KitWith(k => k.ObstaclesMoving = [e]));
        var go = new GameObject("Side");
        var o = go.AddComponent<MovingObstacle>();
        o.spriteRenderer = go.AddComponent<PrimitiveRenderer>();
        o.type = up ? ObstacleType.TRIANGLE_UP : ObstacleType.TRIANGLE_DOWN;
        o.movingUp = up;
        o.trackPosition = up ? 2 : 4;
        o.objectSize = 1.5f;
        o.travelTime = 1;
        o.objectTime = time;
        o.initId(1);
        return o;
    }

    /// <summary>
    /// Inverse of the lane-to-world step in PlacePlayer: divides by the lane width and shifts by
    /// the centre lane, so a result below 0 or above 5 lies off the road.
    /// </summary>
    private static float LaneOf(Transform t) => t.Position.X / GameUtilities.LaneWidth + GameUtilities.LaneCentre;

    /// <summary>
    /// The two halves overlap: an upward obstacle hits below lane 3 and a downward one above lane
    /// 2, both limits excluded, so a player at 2.5 is in reach of either. In the last row lane 1
    /// would be hit, and only crouching prevents it.
    /// </summary>
    [Theory]
    [InlineData(true, 2.9f, false, true)]
    [InlineData(true, 3.0f, false, false)]
    [InlineData(false, 2.1f, false, true)]
    [InlineData(false, 2.0f, false, false)]
    [InlineData(true, 1f, true, false)]
    public void A_side_obstacle_hits_the_half_of_the_road_it_crosses_unless_the_player_crouches(bool up, float player, bool crouching, bool hit)
    {
        PlacePlayer(player);
        Engine.isCrouching = crouching;
        Side(1f, up);
        RunTo(1f);
        Frames(1);
        Assert.Equal(hit ? ["hit"] : [], Calls);
    }

    [Fact]
    public void Jumping_does_not_clear_a_side_obstacle()
    {
        // Inside the upward half, so a hit is due. The same airborne flag turns a front obstacle's
        // hit into a jump, but here the list holds just the hit.
        PlacePlayer(2.5f);
        Engine.jumpHit = true;
        Side(0.5f, true);
        RunTo(0.6f);
        Assert.Equal(["hit"], Calls);
    }

    [Fact]
    public void A_side_obstacle_crosses_from_beyond_the_edge_through_its_hit_lane_and_then_fades()
    {
        PlacePlayer(0.2f);
        var o = Side(2f, true);
        // The crossing starts half its travel time before the obstacle's time, beyond the road's edge.
        EngineLoop.RunUntil(() => Clock >= 1.5f);
        // The path is linear from lane -2.5 at 1.5 s to lane 5 at 2.5 s, with 1.25 midway at 2 s.
        // Precision 0 rounds to whole lanes, because one frame already moves the obstacle 7.5 / 30
        // = 0.25 lanes.
        Assert.Equal(-2.5f, LaneOf(o.Transform), 0);
        // Derives the expected scale from the object's own height, so this checks proportions
        // only: width and height are equal in size, and the upward direction is mirrored in x.
        Assert.Equal(new System.Numerics.Vector3(-2, 2, 2) * (o.Transform.LocalScale.Y / 2), o.Transform.LocalScale);
        EngineLoop.RunUntil(() => Clock >= 2f);
        Assert.Equal(1.25f, LaneOf(o.Transform), 0);
        EngineLoop.RunUntil(() => Clock >= 2.5f);
        Assert.Equal(5f, LaneOf(o.Transform), 0);
        // Brackets the start of the fade: the crossing ends at 2.5 s and a wait of 1 s follows, so
        // the obstacle is opaque at 3.45 s and partly transparent at 3.6 s.
        RunTo(3.45f);
        Assert.Equal(1f, o.spriteRenderer!.Color.A);
        RunTo(3.6f);
        Assert.True(o.spriteRenderer.Color.A < 1f);
        // 20 more frames, or 0.67 s, finish the fade, so it is shorter than the 1.5 s of a front
        // obstacle.
        Frames(20);
        Assert.False(o.GameObject.ActiveSelf);
    }

    [Fact]
    public void Removal_in_time_mode_waits_its_lifespan_then_fades_for_two_seconds()
    {
        var go = new GameObject("Prop");
        // Kept inactive while the fields are filled in, because enabling starts the countdown with
        // whatever values are there.
        go.SetActive(false);
        var r = go.AddComponent<PrimitiveRenderer>();
        var d = go.AddComponent<DestroyElement>();
        d.mode = ElementDestroyMode.DestroyModeTime;
        d.lifespan = 3;
        // The object is switched off at the end instead of destroyed, as the last two checks show.
        d.noDestroy = true;
        // The enable step starts it; a second start with other values changes nothing.
        go.SetActive(true);
        d.lifespan = 100;
        d.Init();
        // 89 frames are 2.97 s, just inside the lifespan of 3 s, and five more pass it. After 148
        // frames (4.93 s) the object is still active, after 154 (5.13 s) it is off: 3 s of life
        // plus 2 s of fade end at 5 s.
        Frames(89);
        Assert.Equal(1f, r.Color.A);
        Frames(5);
        Assert.True(r.Color.A < 1f);
        Frames(54);
        Assert.True(go.ActiveSelf);
        Frames(6);
        Assert.False(go.ActiveSelf);
        Assert.False(go.IsDestroyed);
    }

    /// <summary>
    /// The player stands at z = 0. An ordinary object goes once it is more than destroyDistance
    /// behind, here 80 against 75; one with checkNegative goes once its z drops below zero.
    /// </summary>
    [Fact]
    public void Removal_by_distance_destroys_an_object_far_behind_and_one_from_behind_once_ahead()
    {
        var far = new GameObject("Far").AddComponent<DestroyElement>();
        far.fade = false;
        far.destroyDistance = 75;
        far.Transform.Position = new System.Numerics.Vector3(0, 0, 10);
        var back = new GameObject("Back").AddComponent<DestroyElement>();
        back.fade = false;
        back.checkNegative = true;
        back.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
        // Both are within their limits during these frames, so the removal afterwards can only
        // come from the new positions.
        Frames(10);
        Assert.False(far.GameObject.IsDestroyed);
        Assert.False(back.GameObject.IsDestroyed);
        far.Transform.Position = new System.Numerics.Vector3(0, 0, 80);
        back.Transform.Position = new System.Numerics.Vector3(0, 0, -1);
        Frames(8);
        Assert.True(far.GameObject.IsDestroyed);
        Assert.True(back.GameObject.IsDestroyed);
    }

    [Fact]
    public void Flashes_mark_the_start_of_each_burst_and_alternate_kinds()
    {
        var flash = new GameObject("Flash").AddComponent<FlashController>();
        var triggers = new List<int>();
        var animators = new Animator[2];
        for (var k = 0; k < 2; k++)
        {
            var a = new GameObject("Flash" + k).AddComponent<Animator>();
            // The only state has no transition that would use up the trigger, so once set it stays
            // readable through GetBool.
            a.Controller = new AnimatorController("flash", [new AnimatorParameter("Flash", AnimatorParameterType.Trigger)],
                [new AnimatorLayer("Base", [new AnimatorState("Idle", "Idle")])], [new AnimationClip("Idle", 1, true, [])]);
            animators[k] = a;
        }
        // The index is the kind of flash: 0 answers PRESTAR and 1 answers OBSTACLE.
        flash.flashAnimators = animators;
        Frames(1);
        void Send(EventType t, long ms, int kind)
        {
            // Clears what an earlier event left set, so that the check below sees this event
            // alone.
            animators[kind].ResetTrigger("Flash");
            flash.ProcessEvent(new Event { typeOfEvent = t, time = ms });
            if (animators[kind].GetBool("Flash")) triggers.Add((int)ms);
        }
        // The obstacle 300 ms after the first belongs to the same burst and stays silent. The star
        // event has its own timing and flashes at 10400, and the obstacle at 11000, 700 ms after
        // the one before it, opens a new burst.
        Send(EventType.OBSTACLE, 10000, 1);
        Send(EventType.OBSTACLE, 10300, 1);
        Send(EventType.PRESTAR, 10400, 0);
        Send(EventType.OBSTACLE, 11000, 1);
        Assert.Equal([10000, 10400, 11000], triggers);

        GameUtilities.visualWarnings = false;
        triggers.Clear();
        Send(EventType.OBSTACLE, 20000, 1);
        Assert.Empty(triggers);
        // The time is recorded, in seconds, even when warnings are off: 20000 ms becomes 20.
        Assert.Equal(20f, flash.lastEv[1]);
    }

    [Fact]
    public void The_scroller_moves_every_child_including_ones_added_later()
    {
        var scroller = new GameObject("Scroller").AddComponent<MoveChilds>();
        scroller.speed = 3;
        // Lets the scroller run without children first, so the one added next cannot be in a list
        // made at its start.
        Frames(2);
        var a = new GameObject("a");
        a.Transform.SetParent(scroller.Transform);
        // One second at speed 3 gives z = 3. The scroller works on scaled time, so the position
        // stays put while the time scale is 0.
        Frames(30);
        Assert.Equal(3f, a.Transform.LocalPosition.Z, 3);
        Time.TimeScale = 0;
        Frames(10);
        Assert.Equal(3f, a.Transform.LocalPosition.Z, 3);
        // The time scale is static and outlasts the scroller.
        Time.TimeScale = 1;
    }

    /// <summary>
    /// The result has ten entries whatever the input length: three values are padded with zeros,
    /// and of eleven the last is dropped.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 2, 3 }, new float[] { 1, 2, 3, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void A_curve_preset_fills_ten_shape_values(float[] curve, float[] shape) =>
        Assert.Equal(shape, new CurvePreset { curve = curve }.ToShape());

    [Fact]
    public void A_border_switch_shows_one_side_or_the_other()
    {
        var side = new GameObject("Side");
        var border = new GameObject("Border");
        border.Transform.SetParent(side.Transform);
        var open = new GameObject("NoBorder");
        open.Transform.SetParent(side.Transform);
        // The script is handed no references and has to find both children itself, so they are
        // attached before it is added.
        var script = side.AddComponent<BorderScript>();
        Frames(1);
        script.Status = false;
        Assert.False(border.ActiveSelf);
        Assert.True(open.ActiveSelf);
        script.Status = true;
        Assert.True(border.ActiveSelf && !open.ActiveSelf && script.Status);
    }
}
