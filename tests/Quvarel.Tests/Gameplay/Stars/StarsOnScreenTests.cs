/*
 * Lets the bot play a level of eight chosen stars and inspects the screen on each step of the run.
 * The level's own stars are replaced before gameplay opens, and the bot is requested before that
 * too. The checks sit inside the predicate given to RunUntil, which looks at rings and grade words
 * and then reports whether the song has passed the last stars. Counters kept outside it prove
 * afterwards that there was something to check.
 */
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Effects;
using Quvarel.Gameplay.Player;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Stars;

/// <summary>Stars of the outer columns and double stars, played by the bot: what they draw stays readable and on screen.</summary>
public sealed class StarsOnScreenTests : GameplayFixture
{
    /// <summary>
    /// Registers a bare "Menus" scene, so a load of that name during the test has something to
    /// build.
    /// </summary>
    public StarsOnScreenTests() => SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));

    public override void Dispose()
    {
        // The request is static and would otherwise make the bot play in tests that run later.
        AutoPlayer.Requested = false;
        base.Dispose();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    public void Rings_and_grades_of_outer_and_double_stars_stay_whole_on_screen_and_double_grades_do_not_cover_each_other(int width, int height)
    {
        Screen.SetSize(width, height);
        // Top-left and bottom-right singles, then doubles in the two outer cells of a row and in a mirrored pair.
        HandOverLevel(14f, extra: list =>
        {
            list.RemoveAll(e => e.typeOfEvent == EventType.STAR);
            foreach (var (t, zone) in new[] { (3000, 0), (4500, 19), (6000, 13), (6000, 14), (7500, 11), (7500, 12), (9000, 6), (9000, 12) })
                list.Add(new Event { typeOfEvent = EventType.STAR, time = t, zone = zone });
        });
        AutoPlayer.Requested = true;
        var engine = OpenGameplay();
        var grades = new List<ScoreGrade>();
        engine.GradeShown += (g, _) => grades.Add(g);
        RunUntilPlaying(engine);
        var stars = (RectTransform)GameUtilities.starsContainer!;
        int rings = 0, pairs = 0;
        RunUntil(() =>
        {
            // Brings the layout up to date first, so the corners read below belong to the current
            // positions.
            Canvas.ForceUpdateCanvases();
            var screen = stars.GetWorldCorners();
            float right = stars.Size.X;
            foreach (var star in stars.GetComponentsInChildren<StarScript>())
            {
                var ring = (RectTransform)star.Transform.Find("Ring")!;
                var c = ring.GetWorldCorners();
                // Treats the ring as a circle inside its rect: one of 120 by 100 has a radius of
                // 50, measured from the centre.
                var half = MathF.Min(c[2].X - c[0].X, c[2].Y - c[0].Y) / 2f;
                var mid = (c[0] + c[2]) / 2f;
                // A ring that is practically invisible is neither checked nor counted.
                if (ring.GetComponent<Image>()!.Color.A < 0.05f) continue;
                rings++;
                Assert.True(mid.X - half >= screen[0].X - 0.5f && mid.X + half <= screen[2].X + 0.5f
                    && mid.Y - half >= screen[0].Y - 0.5f && mid.Y + half <= screen[2].Y + 0.5f,
                    $"ring of the star at {star.Transform.Position} reaches off the screen at {GameUtilities.GetCurrentAudioTime():0.00} s");
            }
            var texts = stars.GetComponentsInChildren<StarText>().Where(t => t.GameObject.ActiveSelf).ToList();
            foreach (var t in texts)
            {
                var (l, r) = t.WordSpan;
                Assert.True(l >= 0f && r <= right, $"{t.Grade} spans {l:0}..{r:0} of {right:0}");
            }
            foreach (var a in texts)
            foreach (var b in texts)
            {
                // Only words that appeared within PairWindow of each other count as a double, and
                // only during their first second. Each pair comes up in both orders, so pairs
                // counts it twice.
                if (ReferenceEquals(a, b) || MathF.Abs(a.Age - b.Age) > StarText.PairWindow || a.Age > 1f) continue;
                // Words in different rows cannot cover each other sideways, so they are left out.
                if (MathF.Abs(((RectTransform)a.Transform).AnchorMin.Y - ((RectTransform)b.Transform).AnchorMin.Y) > 0.01f) continue;
                pairs++;
                var (al, ar) = a.WordSpan;
                var (bl, br) = b.WordSpan;
                Assert.True(ar <= bl || br <= al, $"double grades cover each other: {al:0}..{ar:0} and {bl:0}..{br:0}");
            }
            return GameUtilities.GetCurrentAudioTime() > 10.5f;
        }, 900);
        Assert.Equal(8, grades.Count);
        Assert.All(grades, g => Assert.NotEqual(ScoreGrade.Miss, g));
        // Without this the test would pass even if no visible ring and no pair of words had ever
        // been seen.
        Assert.True(rings > 0 && pairs > 0);
    }
}
