/*
 * Plays short levels through the real gameplay scene and looks at what tutorial cues and stars
 * show at chosen moments of the music. Each test adds its events through HandOverLevel before the
 * scene opens, listens to Spawned to catch the copies, then runs frames until the audio clock
 * passes the moment of interest. The first test follows two cues through one pooled copy. The
 * other two end the game by setting Life to 0 and check that nothing is left standing behind the
 * panel once time has stopped.
 */
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Spawn;

/// <summary>Tutorial cues played in a level: each acts out its own gesture with its own pictures.</summary>
public sealed class TutorialCueTests : GameplayFixture
{
    public TutorialCueTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
    }

    /// <summary>
    /// Reads each picture's own active flag, so the cue's fading doesn't change the result. The set
    /// has no order, which is why callers sort it.
    /// </summary>
    private static HashSet<string> Shown(GameObject cue) =>
        cue.Transform.Find("Stage")!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToHashSet();

    private static Vector2 HandAt(GameObject cue) => ((RectTransform)cue.Transform.Find("Stage/Hand")!).AnchoredPosition;

    [Fact]
    public void A_cue_moves_the_pictures_of_its_gesture_and_a_reused_cue_drops_the_previous_ones()
    {
        // Steering, then tapping: the second cue reuses the first one's pooled copy.
        HandOverLevel(16f, extra: list =>
        {
            list.Add(new Event { typeOfEvent = EventType.TUTO, time = 2000, id = 0 });
            list.Add(new Event { typeOfEvent = EventType.TUTO, time = 7000, id = 1 });
        });
        var engine = OpenGameplay();
        var spawn = GameObject.FindObjectOfType<SpawnSystem>()!;
        var cues = new List<GameObject>();
        // Attached before the level plays, so that the first cue at 2 s can't be missed.
        spawn.Spawned += (copy, e) => { if (e.typeOfEvent == EventType.TUTO) cues.Add(copy); };
        RunUntilPlaying(engine);

        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 2.6f, 400);
        var cue = Assert.Single(cues);
        Assert.Equal(1f, cue.GetComponent<CanvasGroup>()!.Alpha, 2);
        Assert.Equal(["Arrow", "Arrow2", "Hand", "Trail"], Shown(cue).Order());
        // Taken while the cue is already fully visible, so the later difference measures the
        // gesture and not the fade-in.
        var start = HandAt(cue);
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 3.2f, 400);
        // The finger slides along the road.
        Assert.True(MathF.Abs(HandAt(cue).X - start.X) > 40f, $"hand {start} -> {HandAt(cue)}");
        // Steering is a sideways gesture: the hand's height must stay as it was.
        Assert.Equal(start.Y, HandAt(cue).Y, 1);

        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 7.55f, 400);
        // Being the very same object, the second cue would still show the Arrow, Arrow2 and Trail
        // of the first if they were not switched off. The next check compares the whole set to
        // catch that.
        Assert.Same(cue, cues[^1]);
        Assert.Equal(["Hand", "Ripple", "Star"], Shown(cue).Order());
        // The tap comes down on the star.
        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 7.6f, 400);
        var star = ((RectTransform)cue.Transform.Find("Stage/Star")!).AnchoredPosition;
        Assert.True(Vector2.Distance(HandAt(cue), star) < 12f, $"hand {HandAt(cue)} star {star}");

        RunUntil(() => GameUtilities.GetCurrentAudioTime() > 10.5f, 400);
        Assert.Equal(0f, cue.GetComponent<CanvasGroup>()!.Alpha, 2);
        // Every cue's animation found the pictures and properties it moves.
        Assert.False(Logged("clip 'Tuto"), string.Join("\n", Log.Select(l => l.Text).Where(t => t.Contains("clip 'Tuto"))));
    }

    [Fact]
    public void Game_over_puts_a_showing_cue_away_instead_of_freezing_it_behind_the_panel()
    {
        HandOverLevel(16f, extra: list => list.Add(new Event { typeOfEvent = EventType.TUTO, time = 2000, id = 1 }));
        var engine = OpenGameplay();
        var spawn = GameObject.FindObjectOfType<SpawnSystem>()!;
        GameObject? cue = null;
        spawn.Spawned += (copy, e) => { if (e.typeOfEvent == EventType.TUTO) cue = copy; };
        RunUntilPlaying(engine);
        // Waits until the cue is nearly opaque, so that the game over strikes while it is truly on
        // show.
        RunUntil(() => cue != null && cue.GetComponent<CanvasGroup>()!.Alpha > 0.9f, 400);

        engine.Life = 0f;
        // Enough frames for the slow-down to finish and bring the time scale down to 0.
        EngineLoop.Run(40);
        Assert.True(engine.gameOver!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // With the time scale at 0, an animation running on game time can't fade the cue out any
        // more, so it has to be inactive.
        Assert.False(cue!.ActiveInHierarchy);
    }

    [Fact]
    public void A_star_that_comes_in_while_game_over_slows_the_game_down_does_not_stay_frozen_behind_the_panel()
    {
        // Due 1.15 s after the game over, so it comes in during the half-second slow-down.
        HandOverLevel(16f, extra: list => list.Add(new Event { typeOfEvent = EventType.STAR, time = 4150, zone = 9 }));
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        RunUntil(() => GameUtilities.GetCurrentAudioTime() >= 3f, 400);
        var spawn = GameObject.FindObjectOfType<SpawnSystem>()!;
        // Counts the stars that come in after the game over. Without this the final check would
        // also pass if no star had come in at all.
        int late = 0;
        spawn.Spawned += (_, e) => { if (e.typeOfEvent == EventType.STAR && engine.inGameOver) late++; };
        engine.Life = 0f;
        EngineLoop.Run(40);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(late > 0, "no star came in during the slow-down");
        // Pooled stars may stay in the container while switched off, so just those active in the
        // hierarchy count as left behind.
        var stars = GameUtilities.starsContainer!.GetComponentsInChildren<Quvarel.Gameplay.Stars.StarScript>().Where(s => s.GameObject.ActiveInHierarchy);
        Assert.Empty(stars);
    }
}
