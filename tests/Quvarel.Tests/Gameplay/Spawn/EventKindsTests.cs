using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Spawn;
using Quvarel.Gameplay.Visuals;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Spawn;

/// <summary>A whole level carrying every kind of event the road acts on, played headless.</summary>
public sealed class EventKindsTests : GameplayFixture
{
    public EventKindsTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
    }

    private static Event Anim(long ms, int code, float zone = 3f) => new() { typeOfEvent = EventType.ANIMATION, time = ms, animation = code, zone = zone };

    [Fact]
    public void Every_event_kind_is_acted_on_and_unknown_ones_are_logged_once_and_skipped()
    {
        HandOverLevel(24f, extra: list =>
        {
            list.Add(new Event { typeOfEvent = EventType.ELEMENT, time = 3000, zone = 1, typeOfObstacle = ObstacleType.CIRCLE });
            list.Add(new Event { typeOfEvent = EventType.BIG_ELEMENT, time = 3200, zone = 3, bigElement = 0 });
            list.Add(new Event { typeOfEvent = EventType.TUTO, time = 2500, id = 1 });
            list.Add(new Event { typeOfEvent = EventType.TUTO, time = 2600, id = 40 });
            list.Add(Anim(2900, 150));
            list.Add(Anim(4500, 320));
            list.Add(Anim(7000, 326));
            list.Add(Anim(9000, 322));
            list.Add(Anim(3100, 999));
            list.Add(Anim(3300, 999));
        });
        var engine = OpenGameplay();
        var spawn = GameObject.FindObjectOfType<SpawnSystem>()!;
        // What each copy looked like when it was made (pooled copies are reused later).
        var seen = new List<(EventType Type, bool HasElement)>();
        spawn.Spawned += (copy, e) => seen.Add((e.typeOfEvent, copy.GetComponent<SpawnObject>()?.elem != null));
        var camera = GameUtilities.mainCamera!.Transform;
        var before = camera.EulerAngles;
        var side = GameObject.FindObjectsOfType<PlaneTransform>().First(p => p.roadPosition == RoadPlane.Left);
        var flat = (float[])side.derivative.Clone();

        RunUntilPlaying(engine);
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 3.5f, 400);
        // CURVE and ANGLE come from text levels and their side files; they are dispatched like any other event.
        spawn.ProcessEvent(new Event { typeOfEvent = EventType.CURVE, time = 3600, curve = 1 });
        spawn.ProcessEvent(new Event { typeOfEvent = EventType.ANGLE, time = 3600, angle = 10 });
        // A kind this game does not know, twice (a newer level format).
        spawn.ProcessEvent(new Event { typeOfEvent = (EventType)77, time = 3600 });
        spawn.ProcessEvent(new Event { typeOfEvent = (EventType)77, time = 3700 });

        // Decor from the kit, a tutorial cue for a known id only, the side roads' built-in curve.
        Assert.Contains((EventType.ELEMENT, true), seen);
        Assert.Contains((EventType.BIG_ELEMENT, true), seen);
        Assert.Single(seen, s => s.Type == EventType.TUTO);
        Assert.NotEqual(flat, side.derivative);
        Assert.False(IlmeYellAnimations.Instance!.status);

        // The bear comes with its event and strikes the left lanes through an invisible obstacle tagged "bear".
        RunUntil(() => GameObject.FindObjectsOfType<ObstacleScript>().Any(o => o.tagObstacle == "bear" && o.trackPosition == 1.5f && o.objectSize == 1.5f), 300);
        Assert.NotNull(BearAnimator.Instance);
        Assert.True(engine.hideGrell);

        // The angle pitches the view; it never turns the camera away from the road.
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 9.5f, 400);
        var after = camera.EulerAngles;
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Rotation);
        Assert.True(forward.Z > 0.8f, "camera looks along the road: " + forward);
        Assert.True(MathF.Abs(after.X - (before.X + 10f)) < 0.5f, $"pitch {before.X} -> {after.X}");

        // Code 322 sent the bear away and brought the pursuer's hiding to an end.
        Assert.False(engine.hideGrell);

        lock (Log)
        {
            Assert.Single(Log, l => l.Text.Contains("animation code 999"));
            Assert.Single(Log, l => l.Text.Contains("event kind 77"));
        }
        Assert.False(spawn.end && !engine.isInRitual, "the unknown events did not stop the level");
    }
}

public sealed class LevelFeedbackTests : GameplayFixture
{
    public LevelFeedbackTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
    }

    [Fact]
    public void Bursts_fly_to_their_counters_and_the_score_bumps()
    {
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var feedback = GameObject.FindObjectOfType<LevelFeedback>()!;
        engine.OrbCollectFX();
        Assert.True(feedback.orbBurst!.fxEnabled);
        Assert.False(feedback.dustBurst!.fxEnabled);
        engine.score.AddScoreBonus(10);
        Assert.Equal(1f, feedback.scoreBump);
        EngineLoop.Run(60);
        Assert.False(feedback.orbBurst.fxEnabled, "the burst landed");
        Assert.Equal(LevelFeedback.Parked, feedback.orbBurst.Transform.Position);
        Assert.Equal(0f, feedback.scoreBump);
    }
}

public sealed class ColourEventTests : GameplayFixture
{
    public ColourEventTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
        // The game's services, so the pause menu's retry can be paid for.
        SceneManager.Register("boot", _ => Quvarel.Scenes.GlobalObject.Build());
        SceneManager.LoadSceneNow("boot");
        EngineLoop.Run(3);
        var currency = Quvarel.Core.Services.GlobalScript.Instance!.currency!;
        var notes = Quvarel.Content.CurrencyManager.Currency.MusicNote;
        currency.Add(new Quvarel.Content.CurrencyManager.CurrencyValue(5 - currency.GetCurrency(notes), notes), false, false);
    }

    private static Event Colour(long ms, int packed) => new() { typeOfEvent = EventType.COLOR, time = ms, id = packed };

    [Fact]
    public void Only_colour_events_tint_the_road_not_the_companions_idle_cues_of_a_quiet_stretch_nor_daytime_or_weather()
    {
        // Eight quiet seconds: the level gives the companion idle cues there (events of their own, with no colour).
        HandOverLevel(16f, extra: list =>
        {
            list.RemoveAll(e => e.time is > 2500 and < 10500);
            list.Add(new Event { typeOfEvent = EventType.DAYTIME, time = 3000 });
            list.Add(new Event { typeOfEvent = EventType.WEATHER, time = 3500 });
        });
        var engine = OpenGameplay();
        var road = GameObject.FindObjectOfType<LevelTransitions>()!.roadCenter;
        RunUntilPlaying(engine);
        var darkest = 1f;
        RunUntil(() =>
        {
            darkest = Math.Min(darkest, Math.Min(road.Color.R, Math.Min(road.Color.G, road.Color.B)));
            return GameUtilities.GetCurrentAudioTime() > 12f;
        }, 600);
        Assert.True(darkest > 0.7f, "the road kept the kit's colour through the quiet stretch, darkest part " + darkest);
    }

    [Fact]
    public void A_colour_event_read_from_the_level_file_tints_the_road_white_gives_the_kit_its_colour_back_and_a_retry_starts_untinted()
    {
        HandOverLevel(14f, extra: list =>
        {
            list.Add(Colour(3000, 255_000_000));
            list.Add(Colour(3500, -7));
            list.Add(Colour(7000, 255_255_255));
        });
        var engine = OpenGameplay();
        var road = GameObject.FindObjectOfType<LevelTransitions>()!.roadCenter;
        RunUntilPlaying(engine);
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 2.8f, 400);
        Assert.True(road.Color.G > 0.7f, "untinted before the event: " + road.Color);

        // The tint turns over a second and a half, then holds; a value that packs no colour changes nothing.
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 3.6f, 100);
        var midway = road.Color;
        Assert.InRange(midway.G, 0.15f, 0.85f);
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 5.5f, 200);
        Assert.True(road.Color.G < 0.05f && road.Color.B < 0.05f && road.Color.R > 0.7f, "red: " + road.Color);
        Assert.True(Logged("packs no colour"));

        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 9f, 200);
        Assert.True(road.Color.G > 0.7f && road.Color.B > 0.7f, "back to the kit's colour: " + road.Color);

        // Tinted again, then retried from the pause menu: the new run starts in the kit's own colour.
        GameObject.FindObjectOfType<ColorSwitch>()!.TintTo(0);
        EngineLoop.Run(60);
        Assert.True(road.Color.G < 0.05f, "black: " + road.Color);
        PauseAndRetryTests.Tap((Quvarel.Platform.Ui.RectTransform)GameObject.Find("GameplayCanvas")!.Transform.Find("PauseButton")!);
        PauseAndRetryTests.Tap((Quvarel.Platform.Ui.RectTransform)engine.menuUI!.Transform.Find("Retry")!);
        RunUntil(() => engine.retryCount == 1, 300);
        RunUntilPlaying(engine);
        EngineLoop.Run(5);
        Assert.True(road.Color.G > 0.7f, "a new run starts untinted: " + road.Color);
    }
}
