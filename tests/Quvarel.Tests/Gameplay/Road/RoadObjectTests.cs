/*
 * Checks how front and back obstacles are placed, moved, judged against the player, faded,
 * animated and given back to the pool. Most cases put the player on a lane, build an obstacle
 * through FrontObstacle, run frames up to its time and then read its fields and the Calls list of
 * the fixture. The kit has to be in the engine and the obstacle's fields set before initId, which
 * picks the element and starts the object. Frames last 1/30 s, so frame counts in the cases stand
 * for seconds.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Tests.Gameplay.Road;

public sealed class RoadObjectTests : RoadFixture
{
    /// <summary>
    /// Builds a round obstacle whose reach on each side is half its size: size 1 gives objectSize
    /// 0.5, so at lane 2.5 it touches players between about lanes 2 and 3. Each call installs a new
    /// kit holding just this element, replacing the kit of an earlier call.
    /// </summary>
    private ObstacleScript FrontObstacle(float time, float trackPosition, int size, KitElementAsset? element = null)
    {
        var e = element ?? Element();
        UseKit(KitWith(k => k.ObstaclesFrontSmall = [e]));
        var go = new GameObject("Obstacle");
        go.AddComponent<PrimitiveRenderer>();
        var o = go.AddComponent<ObstacleScript>();
        o.spriteRenderer = go.GetComponent<PrimitiveRenderer>();
        o.type = ObstacleType.CIRCLE;
        o.size = size;
        o.objectTime = time;
        o.trackPosition = trackPosition;
        o.objectSize = size * 0.5f;
        o.jumpable = true;
        // Comes last, because it looks up the kit element from the type and size set above.
        o.initId(1);
        return o;
    }

    /// <summary>
    /// With the obstacle at lane 2.5, a player at 2.9 is 0.4 away and is hit, while one at 3.1 is
    /// 0.6 away and is missed. The airborne row has the same lane as the first one and turns the
    /// hit into a jump, since the helper makes the obstacle jumpable.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false, "hit")]
    [InlineData(2.9f, false, "hit")]
    [InlineData(3.1f, false, null)]
    [InlineData(3.5f, false, null)]
    [InlineData(1.5f, false, null)]
    [InlineData(2.5f, true, "jump")]
    public void An_obstacle_is_judged_at_its_time_against_the_player_lane(float player, bool airborne, string? expected)
    {
        PlacePlayer(player);
        var o = FrontObstacle(1f, 2.5f, 1);
        // Stops just short of the obstacle's time, to prove that nothing is judged early even with
        // the player in its lane.
        RunTo(0.9f);
        Assert.Empty(Calls);
        Assert.False(o.afterHit);
        Engine.jumpHit = airborne;
        RunTo(1f);
        // One further frame gives the obstacle an update with the clock already past its time.
        Frames(1);
        // Set for a miss as well: it means that the obstacle has been judged, not that it touched
        // the player.
        Assert.True(o.afterHit);
        Assert.Equal(expected == null ? [] : [expected], Calls);
    }

    [Fact]
    public void A_judged_obstacle_fades_out_and_goes_back_to_the_pool()
    {
        // Two lanes away from the obstacle, so the fade is shown to follow a miss too.
        PlacePlayer(0.5f);
        var o = FrontObstacle(0.5f, 2.5f, 1);
        RunTo(0.5f);
        // Fade-out waits 1 s, then lasts 1.5 s.
        Frames(30);
        Assert.True(o.GameObject.ActiveSelf);
        // Makes 80 frames, or 2.67 s, since the judgement, just beyond the 2.5 s that wait and
        // fade take together.
        Frames(50);
        Assert.False(o.GameObject.ActiveSelf);
        Assert.Equal(0, o.baseAlpha);
        // Returned objects are reset.
        Assert.Equal(long.MaxValue, o.initTime);
        Assert.Equal(new Vector3(SpawnObject.PooledScale), o.Transform.LocalScale);
    }

    [Fact]
    public void A_kit_without_the_element_destroys_the_obstacle_with_a_warning()
    {
        UseKit(new Kit());
        var warnings = new List<string>();
        // Subscribed before initId, as the warning may be logged right in that call.
        Debug.EntryLogged += e => warnings.Add(e.Text);
        var o = new GameObject("Obstacle").AddComponent<ObstacleScript>();
        o.type = ObstacleType.CIRCLE;
        o.initId(0);
        Frames(1);
        Assert.True(o.GameObject.IsDestroyed);
        Assert.Contains(warnings, w => w.Contains("Invalid obstacle!"));
    }

    [Fact]
    public void A_back_obstacle_comes_from_behind()
    {
        // The scroller supplies the road speed and has to be registered before the obstacle
        // starts.
        var moveChilds = new GameObject("Scroller").AddComponent<MoveChilds>();
        moveChilds.speed = 10;
        GameUtilities.moveScript = moveChilds;
        UseKit(KitWith(k => k.ObstaclesBackSmall = [Element(ObstacleType.SQUARE)]));
        var o = new GameObject("Back").AddComponent<ObstacleScript>();
        o.type = ObstacleType.SQUARE;
        o.objectTime = 2f;
        o.trackPosition = 2.5f;
        o.adjustedSpeed = 10;
        o.initId(1);
        Assert.Equal(-1, o.speedFactor);
        Assert.Same(FixedContainer, o.Transform.Parent);
        // z = player z + (-1 * 10) * (0 - 2): 20 behind... of the player, as the road runs towards negative z.
        Assert.Equal(20f, o.Transform.Position.Z, 3);
        // Movement lowers z from 20 towards the player, the opposite direction to a front
        // obstacle, whose z grows.
        Frames(2);
        Assert.False(o.front);
        Assert.True(o.Transform.Position.Z < 20f);
    }

    [Fact]
    public void An_element_that_stops_after_its_hit_rides_on_at_the_plain_road_speed()
    {
        var e = Element();
        e.stopAfterHit = true;
        e.speedDelta = 3;
        // The player is out of reach, so the stop is tied to the judgement and not to a touch.
        PlacePlayer(0.5f);
        var o = FrontObstacle(0.3f, 2.5f, 1, e);
        o.adjustedSpeed = 4;
        // Before the judgement the element's own speedDelta of 3 is in force; afterwards it drops
        // to 0 and adjustedSpeed alone is left, which gives 4 × 3 / 30 = 0.4 units in three
        // frames.
        Assert.Equal(3, o.speed);
        RunTo(0.3f);
        Frames(1);
        var z0 = o.Transform.LocalPosition.Z;
        Frames(3);
        Assert.Equal(1, o.speedFactor);
        Assert.Equal(0, o.speed);
        Assert.Equal(4f * 3 / 30f, o.Transform.LocalPosition.Z - z0, 3);
    }

    [Fact]
    public void Kit_change_fades_old_objects_out_with_halved_time_and_new_ones_in()
    {
        PlacePlayer(0.5f);
        var old = FrontObstacle(5f, 2.5f, 1);
        var young = FrontObstacle(9f, 2.5f, 1);
        Frames(40);
        // The message time lies between the two obstacles: 8000 ms is after the one due at 5 s and
        // before the one due at 9 s, so just the first fades out.
        old.FadeMessage(8000);
        young.FadeMessage(8000);
        Assert.Equal(0.75f, old.fadeTime);
        Assert.Equal(0, old.fadeWait);
        // 25 frames are 0.83 s, enough for the halved fade of 0.75 s with no wait before it.
        Frames(25);
        Assert.False(old.GameObject.ActiveSelf);
        Assert.True(young.GameObject.ActiveSelf);
        // The halved fade time outlives the return to the pool.
        Assert.Equal(0.75f, old.fadeTime);
        // A message to an object already fading changes nothing.
        young.isFading = true;
        // 20000 ms is later than this obstacle's 9 s, so without the flag it would count as old
        // and have its fade time halved.
        young.FadeMessage(20000);
        Assert.Equal(1.5f, young.fadeTime);
    }

    [Fact]
    public void Sprite_frames_loop_until_the_hit_then_play_the_hit_frames_once()
    {
        var tex = new Texture2D(1, 1);
        Sprite S(string n) => new(tex, new Rect(0, 0, 1, 1), Vector2.Zero, name: n);
        var a = S("a"); var b = S("b"); var h1 = S("h1"); var h2 = S("h2");
        var e = Element();
        e.baseVisual = new ElementVisual { sprites = [a, b], loop = true };
        e.hitVisual = new ElementVisual { sprites = [h1, h2], loop = false };
        // Three engine frames per sprite, so the base pair repeats several times before the hit at
        // 1 s.
        e.frameTime = 0.1f;
        PlacePlayer(0.5f);
        var o = FrontObstacle(1f, 2.5f, 1, e);
        var seen = new List<string>();
        for (var i = 0; i < 45; i++)
        {
            Frames(1);
            var n = o.currentSprite?.Name ?? "";
            // Records changes only, so a sprite held for several frames counts once while a loop
            // shows up as repeated names.
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
        }
        var hit = seen.IndexOf("h1");
        Assert.True(hit > 4);
        Assert.Equal(["a", "b", "a", "b"], seen.Take(4));
        // Nothing may follow h2 in the remaining frames; a looping hit visual would add h1 again.
        Assert.Equal(["h1", "h2"], seen.Skip(hit));
    }
}
