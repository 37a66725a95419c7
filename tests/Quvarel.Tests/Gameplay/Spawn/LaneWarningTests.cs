using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Effects;
using Quvarel.Gameplay.Spawn;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Spawn;

/// <summary>The warnings of coming obstacles, as they stand on the screen of a level being played.</summary>
public sealed class LaneWarningTests : GameplayFixture
{
    private const int Width = 540, Height = 960;

    public LaneWarningTests()
    {
        Screen.SetSize(Width, Height);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
    }

    private sealed record Sighting(float Lane, int Size, float Left, float Right, float Bottom, float Top, float LaneLeft, float LaneRight);

    /// <summary>Where a screen pixel's ray meets the road's plane.</summary>
    private static Vector3 OnRoad(CameraView v, float px, float py)
    {
        var (r, u) = v.Axes;
        var scale = Height * 0.5f / MathF.Tan(v.FieldOfView * MathF.PI / 360f);
        var dir = v.Forward + r * ((px - Width * 0.5f) / scale) - u * ((py - Height * 0.5f) / scale);
        var k = -v.Position.Y / dir.Y;
        return v.Position + dir * k;
    }

    [Fact]
    public void A_warning_lights_the_bottom_edge_over_the_lanes_its_obstacle_covers_and_dies_away()
    {
        var obstacles = new (long Time, float Lane, int Size)[] { (8000, 3, 1), (11000, 2, 1), (14000, 3, 5) };
        HandOverLevel(22f, extra: list =>
        {
            list.RemoveAll(e => e.typeOfEvent == EventType.OBSTACLE);
            foreach (var (t, lane, size) in obstacles)
                list.Add(new Event { typeOfEvent = EventType.OBSTACLE, time = t, typeOfObstacle = ObstacleType.CIRCLE, zone = lane, size = size });
        });
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        var container = SpawnSystem.Instance!.warningContainer!;
        var renderer = new NullRenderer();
        var seen = new List<Sighting>();
        var brightness = new Dictionary<int, List<float>>();
        GameObject? current = null;
        RunUntil(() =>
        {
            var shown = container.Children.Select(c => c.GameObject).FirstOrDefault(g => g.ActiveInHierarchy && g.GetComponent<Graphic>() != null);
            if (shown != null && shown != current)
            {
                current = shown;
                RenderPipeline.RenderFrame(renderer);
                var view = renderer.LastView;
                var (time, lane, size) = obstacles[seen.Count];
                // The lanes' edges where the road meets the bottom of the screen (a full-width obstacle starts at lane 1).
                var first = size == 5 ? 1f : lane;
                var z = OnRoad(view, Width * 0.5f, Height - 1f).Z;
                var edges = new[] { first - 1f, first - 1f + size }
                    .Select(tp => view.Project(new Vector3(GameUtilities.GetLaneCoord(tp), 0f, z), Width, Height)!.Value.Screen.X).Order().ToArray();
                var c = ((RectTransform)shown.Transform).GetWorldCorners();
                seen.Add(new Sighting(lane, size, c[0].X, c[2].X, c[0].Y, c[2].Y, edges[0], edges[1]));
                brightness[seen.Count - 1] = new();
            }
            if (shown == null) current = null;
            else brightness[seen.Count - 1].Add(shown.GetComponent<Graphic>()!.Color.A);
            return seen.Count == obstacles.Length && current == null;
        }, 900);

        foreach (var s in seen)
        {
            // At the bottom edge, well clear of the head-up display along the top.
            Assert.Equal(0f, s.Bottom, 1);
            Assert.InRange(s.Top, 20f, Height * 0.12f);
            // Over its lanes as the road shows them there: centred on them, as wide within a tenth, so it can only
            // be read as those lanes.
            var lane = (s.LaneRight - s.LaneLeft) / s.Size;
            Assert.True(Math.Abs((s.Left + s.Right - s.LaneLeft - s.LaneRight) * 0.5f) < lane / 6f && Math.Abs(s.Right - s.Left - (s.LaneRight - s.LaneLeft)) < lane * 0.1f * s.Size,
                $"lane {s.Lane} x{s.Size}: warning {s.Left:F0}..{s.Right:F0}, lanes {s.LaneLeft:F0}..{s.LaneRight:F0}");
        }
        // The middle lane's warning is centred; the full-width one covers the whole screen.
        Assert.Equal(Width * 0.5f, (seen[0].Left + seen[0].Right) * 0.5f, 1);
        Assert.True(seen[2].Left <= 0f && seen[2].Right >= Width);
        foreach (var (i, a) in brightness)
        {
            // It comes up at once, then fades: no cut from full light to nothing.
            Assert.True(a.Take(4).Max() > 0.7f, $"warning {i} peaks at {a.Max()}");
            Assert.True(a[^1] < 0.1f, $"warning {i} ends at {a[^1]}");
            Assert.InRange(a.Count, 27, 32);
        }
    }
}
