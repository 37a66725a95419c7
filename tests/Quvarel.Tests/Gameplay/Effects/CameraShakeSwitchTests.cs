/*
 * Plays short levels with added events and watches how the camera and the speed lines answer them
 * as the music advances. Each test passes a callback that edits the event list before the level is
 * handed over, then runs frames until the music has passed an event. Event times are in
 * milliseconds while the audio clock counts seconds, so an event at 1000 is checked shortly after
 * 1.0.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Effects;

public sealed class CameraShakeSwitchTests : GameplayFixture
{
    [Fact]
    public void Shake_events_start_and_stop_the_earthquake_and_later_hits_still_shake()
    {
        HandOverLevel(10f, extra: list =>
        {
            // Without the level's own obstacles and stars, nothing but the added events can shake
            // the camera or cost a life.
            list.RemoveAll(e => e.typeOfEvent is EventType.OBSTACLE or EventType.STAR);
            list.Add(new Event { typeOfEvent = EventType.SHAKE, time = 1000, shake = true });
            list.Add(new Event { typeOfEvent = EventType.SHAKE, time = 3000, shake = false });
            list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 5000, typeOfObstacle = ObstacleType.SQUARE, zone = 3, size = 1 });
        });
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var shake = GameUtilities.mainCamera!.GetComponent<CameraShake>()!;
        Assert.False(shake.IsShaking);

        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 1.2f, 200);
        Assert.Equal("ShakeEarthquake", shake.CurrentState);
        // It keeps rumbling until told to stop.
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 2.9f, 200);
        Assert.Equal("ShakeEarthquake", shake.CurrentState);
        Assert.NotEqual(System.Numerics.Vector3.Zero, GameUtilities.mainCamera.ShakeOffset);

        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 3.1f, 200);
        Assert.False(shake.IsShaking);
        Assert.Equal(System.Numerics.Vector3.Zero, GameUtilities.mainCamera.ShakeOffset);

        // Nobody steers, so the square at 5 s is hit. The drop in life marks that moment, and the
        // shake must then be of the hit kind, although the earthquake was switched off before.
        float life = engine.Life;
        RunUntil(() => engine.Life < life, 200);
        Assert.StartsWith("ShakeHit", shake.CurrentState);
    }

    [Fact]
    public void A_faster_road_shows_more_speed_lines()
    {
        HandOverLevel(8f, extra: list =>
        {
            list.Add(new Event { typeOfEvent = EventType.SPEED, time = 2000, speed = -40f });
            list.Add(new Event { typeOfEvent = EventType.SPEED, time = 4000, speed = -12f });
        });
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var lines = GameObject.FindObjectOfType<Quvarel.Gameplay.Effects.SpeedLines>()!.lines!;
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 2.2f, 200);
        Assert.True(lines.IsPlaying);
        // The road at -40 already gives 75 lines per second; the later change to -12 is slow
        // enough to stop them.
        Assert.Equal(75f, lines.RateOverTime, 1);
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 4.2f, 200);
        Assert.False(lines.IsPlaying);
    }
}
