/*
 * Lets two obstacles hit the rider in a running level and compares the camera shake, the sound and
 * the side of each hit. The level loses its own obstacles, stars and dust, so that nothing else in
 * the middle zone can cost a life or be mistaken for a hit. Hit runs until life drops and gathers
 * what that hit left behind, so it is called once per obstacle, in the order of their times.
 */
using Quvarel.Core.Sound;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Level;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Engine;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Road;

public sealed class ObstacleHitTests : GameplayFixture
{
    [Fact]
    public void A_back_obstacle_hits_from_behind_with_its_own_shake_and_sound_and_a_front_one_from_ahead()
    {
        // The rider stays in the middle lane: a back obstacle there at 3 s, a front one at 6 s.
        HandOverLevel(10f, extra: list =>
        {
            list.RemoveAll(e => e.typeOfEvent is EventType.OBSTACLE or EventType.STAR or EventType.DUST);
            list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 3000, typeOfObstacle = ObstacleType.SQUARE, zone = 3, size = 1 });
            list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = 6000, typeOfObstacle = ObstacleType.CIRCLE, zone = 3, size = 1 });
        });
        var engine = OpenGameplay();
        var shakes = new List<string>();
        engine.CameraStatePlayed += shakes.Add;
        RunUntilPlaying(engine);
        var sounds = GameObject.FindObjectOfType<SoundEffects>()!;

        (string Shake, string? Sound, bool Front) Hit()
        {
            // Read on entry, so that only a loss during this call ends the wait.
            var life = engine.Life;
            ObstacleScript? hitter = null;
            RunUntil(() =>
            {
                // The search runs before the life test in each pass, so the obstacle is found even
                // when its flag and the loss come in the same frame.
                hitter ??= GameObject.FindObjectsOfType<ObstacleScript>().FirstOrDefault(o => o.IsActiveAndEnabled && o.afterHit);
                return engine.Life < life;
            }, 300);
            var playing = sounds.sourcesList.LastOrDefault(s => s.isPlaying && s.tag == "hit");
            // Shakes pile up over both hits along with other camera states, hence the prefix and
            // the last match.
            return (shakes.Last(s => s.StartsWith("ShakeHit", StringComparison.Ordinal)), playing?.source.Clip?.Name, hitter!.front);
        }

        var back = Hit();
        Assert.Equal(("ShakeHitBack", SoundLibrary.HitBack, false), back);
        var front = Hit();
        Assert.Equal(("ShakeHitFront", SoundLibrary.HitFront, true), front);
    }
}
