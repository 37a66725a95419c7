/*
 * Checks when stardust and orbs count as caught, how fast dust travels and what becomes of an
 * object after pickup. Each case places the player, runs the music clock up to the pickup's time
 * and compares the observer's list of calls. Dust is started by Init, whereas an orb begins by
 * itself in the frames that follow its creation.
 */
using Quvarel.Gameplay.Road;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Road;

public sealed class StardustAndOrbTests : RoadFixture
{
    /// <summary>
    /// Dust reaches one lane to each side of 2.5 with the limit excluded: 3.49 is 0.99 away and
    /// caught, 3.5 is exactly 1 away and missed.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(1.51f, true)]
    [InlineData(3.49f, true)]
    [InlineData(3.5f, false)]
    [InlineData(1.5f, false)]
    public void Stardust_is_caught_strictly_within_its_size(float player, bool caught)
    {
        PlacePlayer(player);
        var dust = new GameObject("Dust").AddComponent<DustScript>();
        dust.dustTime = 0.5f;
        dust.trackPosition = 2.5f;
        dust.dustSize = 1f;
        dust.Init();
        RunTo(0.45f);
        Assert.Empty(Calls);
        RunTo(0.5f);
        Frames(1);
        Assert.Equal(caught ? ["dust"] : [], Calls);
        // A caught pickup goes back to the pool at once; a missed one rides on.
        Assert.Equal(!caught, dust.GameObject.ActiveSelf);
    }

    [Fact]
    public void Stardust_rides_at_half_the_trip_speed()
    {
        var dust = new GameObject("Dust").AddComponent<DustScript>();
        dust.dustTime = 10f;
        dust.adjustedSpeed = 6f;
        dust.Init();
        // 6 × 0.5 × 31 / 30 gives z = 3.1.
        Frames(31);
        // Started outside a frame: it moves from the next frame on, 31 times.
        Assert.Equal(6f * 0.5f * 31 / 30f, dust.Transform.LocalPosition.Z, 3);
    }

    private Powerup Orb(float time, int id)
    {
        var orb = new GameObject("Orb").AddComponent<Powerup>();
        orb.objectTime = time;
        orb.trackPosition = 2.5f;
        orb.objectSize = 0.5f;
        orb.jumpable = true;
        orb.powerupId = id;
        return orb;
    }

    /// <summary>
    /// Reach is 0.5 lanes around 2.5, so lane 4.5 misses. An airborne player in the right lane
    /// misses too, since the orb is jumpable.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false, new[] { "orb 2" })]
    [InlineData(2.5f, true, new[] { "orb missed 2" })]
    [InlineData(4.5f, false, new[] { "orb missed 2" })]
    public void An_orb_is_collected_jumped_over_or_missed(float player, bool airborne, string[] calls)
    {
        PlacePlayer(player);
        Engine.jumpHit = airborne;
        var orb = Orb(0.4f, 2);
        RunTo(0.4f);
        Frames(1);
        Assert.Equal(calls, Calls);
        if (calls[0] == "orb 2")
        {
            // Once collected, the orb leaves the moving road for the fixed container and gets a
            // short fade of 0.1 s, well over after 40 frames.
            Assert.Same(FixedContainer, orb.Transform.Parent);
            Assert.Equal(0.1f, orb.fadeTime);
            Frames(40);
            Assert.False(orb.GameObject.ActiveSelf);
        }
    }
}
