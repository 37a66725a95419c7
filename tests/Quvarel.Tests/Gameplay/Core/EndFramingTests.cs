/*
 * Plays real levels to their end and compares where the riders are drawn with where the interface
 * lies. Riders projects the skeleton meshes through a camera and Box converts an interface
 * rectangle, both to pixels counted from the top left, so that Overlap and AssertWhole can work on
 * plain rectangles. One test covers the game-over panel through the main camera, the other the
 * score screen through the ritual camera. Both let the frames run on until the picture has settled
 * before they measure.
 */
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay.Core;

/// <summary>Where the riders stand on the screen at the end of a run: whole, and beside the panels, not under them.</summary>
public sealed class EndFramingTests : GameplayFixture
{
    public EndFramingTests()
    {
        // A fixed portrait size: the pixel limits checked below depend on it.
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
    }

    /// <summary>The drawn riders' extent in screen pixels (top-left origin), as seen through a camera.</summary>
    private static (Vector2 Min, Vector2 Max) Riders(Camera camera, IEnumerable<SkeletonRenderer3D> renderers)
    {
        // Starting from the opposite extremes makes the first corner set both ends of the box.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int quads = 0;
        foreach (var r in renderers)
        {
            // The mesh is built here so that the quads match the current pose.
            r.BuildMesh();
            foreach (var q in r.Mesh.Quads3D)
            foreach (var corner in new[] { q.BottomLeft, q.BottomRight, q.TopRight, q.TopLeft })
            {
                var p = camera.WorldToScreenPoint(corner);
                // A corner the camera can't project fails the test; left out, it would make the
                // riders look smaller than they are.
                Assert.NotNull(p);
                min = Vector2.Min(min, p.Value);
                max = Vector2.Max(max, p.Value);
                // Counts corners, four to a quad; only zero matters, since the untouched starting
                // extremes would be a meaningless box.
                quads++;
            }
        }
        Assert.True(quads > 0, "no rider drawn");
        return (min, max);
    }

    /// <summary>An interface rectangle in the same top-left screen pixels.</summary>
    private static (Vector2 Min, Vector2 Max) Box(RectTransform rect)
    {
        // The layout is brought up to date first, or the corners could be those of an earlier
        // state.
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        // Corner 0 is the lower left and corner 2 the upper right, with Y counted upwards.
        // Flipping Y therefore takes the top edge from corner 2: on a 960 pixel screen, a corner
        // at 900 lies 60 from the top.
        return (new Vector2(c[0].X, Screen.Height - c[2].Y), new Vector2(c[2].X, Screen.Height - c[0].Y));
    }

    /// <summary>
    /// Strict comparisons: boxes that only share an edge don't overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static void AssertWhole((Vector2 Min, Vector2 Max) riders)
    {
        Assert.True(riders.Min.X >= 0f && riders.Min.Y >= 0f && riders.Max.X <= Screen.Width && riders.Max.Y <= Screen.Height,
            $"riders cut off: {riders.Min} .. {riders.Max}");
        // Whole, and large enough to read: at least a sixth of the screen's height.
        Assert.True(riders.Max.Y - riders.Min.Y > Screen.Height / 6f, $"riders too small: {riders.Min} .. {riders.Max}");
    }

    [Fact]
    public void At_game_over_the_riders_stand_whole_below_the_panel()
    {
        HandOverLevel(12f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        // The countdown must be over before the lives are taken, so that the game over falls in
        // normal play.
        RunUntil(() => !engine.isInCountdown, 200);
        EngineLoop.Run(20);
        engine.Life = 0f;
        // Game over slows time down gradually; a time scale of 0 marks the end of that.
        RunUntil(() => Time.TimeScale == 0f, 60);
        EngineLoop.Run(20); // the zoom has arrived
        var camera = GameUtilities.mainCamera!;
        // Hidden or inactive skeletons are left out, as they would stretch the box without being
        // on the screen.
        var riders = Riders(camera, GameObject.FindObjectsOfType<SkeletonRenderer3D>().Where(r => r.IsActiveAndEnabled && r.Visible));
        AssertWhole(riders);
        var panel = Box((RectTransform)engine.gameOver!.Transform);
        Assert.False(Overlap(riders, panel), $"riders {riders.Min}..{riders.Max} under the panel {panel.Min}..{panel.Max}");
        // The title is the panel's own, on its dark ground, and nothing else says it over the sky.
        var title = Box((RectTransform)engine.gameOver.Transform.Find("Title")!);
        Assert.True(title.Min.X >= panel.Min.X && title.Max.X <= panel.Max.X && title.Min.Y >= panel.Min.Y && title.Max.Y <= panel.Max.Y);
        Assert.Equal("Game over", engine.gameOver.Transform.Find("Title")!.GetComponent<Text>()!.Value);
        var panelTexts = engine.gameOver.GetComponentsInChildren<Text>();
        Assert.DoesNotContain(GameObject.Find("GameplayCanvas")!.GetComponentsInChildren<Text>(), t => t.Value == "Game over" && !panelTexts.Contains(t));
    }

    [Fact]
    public void On_the_score_screen_the_ritual_stands_whole_above_the_results()
    {
        HandOverLevel(8f);
        var engine = OpenGameplay();
        RunUntil(() => engine.isInRitual, 900);
        // The pattern is also false while Instance is null, so the wait covers the time before the
        // score screen exists.
        RunUntil(() => ScoreDisplay.Instance is { IsActiveAndEnabled: true } && GameUtilities.stopped, 300);
        EngineLoop.Run(30);
        var display = ScoreDisplay.Instance!;
        var stage = engine.ritualCamera!.GetComponent<Camera>()!;
        var riders = Riders(stage, RitualAnimation.Instance!.GameObject.GetComponentsInChildren<SkeletonRenderer3D>());
        AssertWhole(riders);
        // Checked one by one, so that the riders may stand between texts and a failure names the
        // text in the way.
        foreach (var text in new[] { display.scorePerfect, display.scoreGreat, display.scoreGood, display.scoreMiss, display.scoreCombo,
                     display.dustCollectedText, display.dustPrecisionText, display.scoreValue, display.scoreMax, display.finalGrade })
        {
            var box = Box((RectTransform)text!.Transform);
            Assert.False(Overlap(riders, box), $"{text.GameObject.Name} lies over the riders");
        }
        var caption = Box((RectTransform)display.scorePerfect!.Transform.Parent!.Find("PerfectCaption")!);
        Assert.False(Overlap(riders, caption));
    }
}
