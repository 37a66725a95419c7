using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay.Core;

/// <summary>The head-up display against the star grid, on the portrait screen and in resized windows.</summary>
public sealed class HudLayoutTests : GameplayFixture
{
    public HudLayoutTests() => SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));

    private static readonly string[] HudParts = ["Score", "Combo", "Timer", "PauseButton", "LivesHeart", "Lives", "ProgressionBar", "StarTracker"];

    /// <summary>A rectangle in screen pixels (bottom-left origin): x, y of its lower left corner, then its far corner.</summary>
    private static (Vector2 Min, Vector2 Max) Box(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(540, 960)]   // the portrait screen
    [InlineData(1080, 1920)] // the window made larger
    [InlineData(405, 720)]   // and smaller
    [InlineData(720, 960)]   // a wider shape
    public void The_hud_keeps_clear_of_every_star_cell_and_a_top_row_star_takes_its_tap(int width, int height)
    {
        Screen.SetSize(width, height);
        // Stars in the top row's corner cells, beside the pause button and under the time.
        HandOverLevel(14f, extra: list =>
        {
            list.Add(new Event { typeOfEvent = EventType.STAR, time = 5000, zone = 0 });
            list.Add(new Event { typeOfEvent = EventType.STAR, time = 7000, zone = 5 });
        });
        var engine = OpenGameplay();
        var grades = new List<ScoreGrade>();
        engine.GradeShown += (grade, _) => grades.Add(grade);
        RunUntilPlaying(engine);
        Canvas.ForceUpdateCanvases();

        // Every star's face (its cell's width, a square around the cell's centre, with its glow) is clear of the HUD.
        var hud = GameObject.Find("GameplayCanvas")!.Transform;
        var stars = (RectTransform)GameUtilities.starsContainer!;
        float scale = hud.GetComponent<Canvas>()!.ScaleFactor;
        var parts = HudParts.Select(n => (Name: n, Box: Box((RectTransform)hud.Find(n)!))).ToList();
        foreach (var (name, box) in parts)
            Assert.True(box.Max.Y <= height + 0.5f && box.Min.X >= -0.5f && box.Max.X <= width + 0.5f, name + " is off the screen");
        for (int x = 0; x < StarGrid.Columns; x++)
        for (int y = 0; y < StarGrid.Rows; y++)
        {
            var probe = RectTransform.Create("Probe", stars);
            StarGrid.AnchorToCell(probe, x, y);
            Canvas.ForceUpdateCanvases();
            var cell = Box(probe);
            var centre = (cell.Min + cell.Max) / 2f;
            var half = (cell.Max.X - cell.Min.X + 24f * scale) / 2f;
            var face = (centre - new Vector2(half), centre + new Vector2(half));
            foreach (var (name, box) in parts) Assert.False(Overlap(face, box), $"{name} covers the star of cell ({x}, {y})");
            probe.GameObject.SetActive(false);
        }

        // The player taps each top-row star on its face as it comes due: judged, and nothing of the HUD answers.
        var tapped = new HashSet<float>();
        RunUntil(() =>
        {
            float now = GameUtilities.GetCurrentAudioTime();
            foreach (var star in GameObject.FindObjectsOfType<StarScript>())
            {
                if (!star.IsActiveAndEnabled || star.rect == null || tapped.Contains(star.starTime) || Math.Abs(star.starTime / 1000f - now) > 0.04f) continue;
                tapped.Add(star.starTime);
                var b = Box(star.rect);
                var p = (b.Min + b.Max) / 2f;
                Input.SetPointer(5, p, true);
                EngineLoop.Run(1);
                Input.SetPointer(5, p, false);
                break;
            }
            return tapped.Count == 2;
        }, 600);
        EngineLoop.Run(5);
        Assert.False(engine.Paused);
        Assert.Equal([ScoreGrade.Perfect, ScoreGrade.Perfect], grades.Take(2));

        // A seven-digit score keeps to its place: it touches neither the pause button, the lives nor the time.
        engine.score.AddScoreBonus(150_000);
        EngineLoop.Run(2);
        Canvas.ForceUpdateCanvases();
        var score = hud.Find("Score")!;
        var pieces = Enumerable.Range(0, score.ChildCount).Select(i => (RectTransform)score.GetChild(i))
            .Where(r => r.GetComponent<Text>() is { Value.Length: > 0 }).ToList();
        Assert.True(pieces.Count >= 4, "the score shows its groups of digits");
        foreach (var piece in pieces)
        foreach (var other in new[] { "PauseButton", "LivesHeart", "Lives", "ProgressionBar", "Timer" })
            Assert.False(Overlap(Box(piece), Box((RectTransform)hud.Find(other)!)), $"the score touches {other}");
        Assert.Single(hud.GetComponentsInChildren<Text>(), t => t.Value == ((int)engine.Life).ToString());
    }

    [Fact]
    public void A_missed_star_bumps_the_lives_bar_which_then_comes_to_rest()
    {
        Screen.SetSize(540, 960);
        HandOverLevel(14f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var bar = (RectTransform)GameObject.Find("GameplayCanvas")!.Transform.Find("ProgressionBar")!;
        // Nobody taps: the first star goes by and costs the bar.
        RunUntil(() => engine.starsMissed > 0, 600);
        var peak = 1f;
        for (int i = 0; i < 8; i++)
        {
            EngineLoop.Run(1);
            peak = MathF.Max(peak, bar.LocalScale.Y);
        }
        Assert.True(peak > 1.2f, "the bar did not jump: " + peak);
        EngineLoop.Run(15);
        Assert.Equal(1f, bar.LocalScale.Y, 2);
        Assert.Equal(0f, bar.LocalEulerAngles.Z, 1);
    }
}
