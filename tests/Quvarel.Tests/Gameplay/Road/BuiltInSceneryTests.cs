using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Spawn;
using Quvarel.Platform.Engine;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Road;

public sealed class BuiltInSceneryTests : GameplayFixture
{
    [Fact]
    public void Built_in_giants_and_props_come_from_ahead_towards_the_player()
    {
        // Only this test's scenery: the level's own giants come in from far out early on.
        HandOverLevel(12f, extra: list => list.RemoveAll(e => e.typeOfEvent is Quvarel.Level.EventType.BIG_ELEMENT or Quvarel.Level.EventType.ELEMENT));
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var spawn = SpawnSystem.Instance!;
        var now = (long)(GameUtilities.GetCurrentAudioTime() * 1000f);
        spawn.SpawnGiantElement(now + 4000, 1f, 0, default, -5f);
        foreach (var type in new[] { Quvarel.Level.ObstacleType.CIRCLE, Quvarel.Level.ObstacleType.SQUARE })
            spawn.SpawnElement(-5f, now + 4000, 1f, 0, default, type);
        var scenery = GameObject.FindObjectsOfType<ElementScript>().Where(e => e.elem != null && e.objectTime > now / 1000f + 1f).ToList();
        Assert.Equal(3, scenery.Count);
        Assert.Contains(scenery, e => e is ElementBigScript);
        var player = GameUtilities.GetCurrentPosition();
        // Far ahead, coming towards the player (they used to start behind the camera and were never seen).
        Assert.All(scenery, e => Assert.True(e.Transform.Position.Z > player + 10f, $"{e.elem?.name} at {e.Transform.Position}, player {player}"));
        var start = scenery.Select(e => e.Transform.Position.Z).ToArray();
        EngineLoop.Run(30);
        for (var k = 0; k < scenery.Count; k++) Assert.True(scenery[k].Transform.Position.Z < start[k] - 1f, scenery[k].elem?.name);
    }

    [Fact]
    public void A_giant_passes_the_player_on_its_beat_when_the_road_speeds_up_during_its_trip()
    {
        // The giant is queued 5 s ahead, at 4 s; the road goes from 18 to 30 units a second 3 s before it is due.
        HandOverLevel(14f, extra: list =>
        {
            list.RemoveAll(e => e.typeOfEvent is Quvarel.Level.EventType.BIG_ELEMENT or Quvarel.Level.EventType.ELEMENT);
            list.Add(new Quvarel.Level.Event { typeOfEvent = Quvarel.Level.EventType.SPEED, time = 6000, speed = -30f });
            list.Add(new Quvarel.Level.Event { typeOfEvent = Quvarel.Level.EventType.BIG_ELEMENT, time = 9000, zone = 1 });
        });
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        ElementBigScript? giant = null;
        RunUntil(() => (giant = GameObject.FindObjectsOfType<ElementBigScript>().FirstOrDefault(g => g.elem != null)) != null);
        // It starts as far out as the road travels before it is due: 18 a second until 6 s, 30 after, to 9 s.
        var now = GameUtilities.GetCurrentAudioTime();
        var road = 18f * (6f - now) + 30f * 3f;
        Assert.InRange(giant!.Transform.Position.Z - GameUtilities.GetCurrentPosition() + giant.elem!.syncOffset, road - 1.5f, road + 1.5f);
        // And it moves at the trip's mean speed, so it is beside the player when due.
        var due = giant.objectTime;
        RunUntil(() => GameUtilities.GetCurrentAudioTime() >= due);
        Assert.InRange(giant.Transform.Position.Z - GameUtilities.GetCurrentPosition(), -1.5f, 1.5f);
    }
}
