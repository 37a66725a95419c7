/*
 * Checks how anchors, pivots, offsets and parents decide where a RectTransform lands on the
 * screen. Expected places are worked out in canvas units, with the canvas 800 units wide, and
 * multiplied by screen width / 800 to compare them with world corners in pixels. Layout has to run
 * through Canvas.ForceUpdateCanvases or Frame after a change before corners are read. Corner 0 is
 * the local bottom-left and corner 2 the local top-right.
 */
using System.Numerics;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

[Collection(UiCollection.Name)]
public sealed class RectLayoutTests : UiFixture
{
    /// <summary>
    /// Two portrait and two landscape shapes: the scale runs from 0.675 at 540 wide to 2 at 1600
    /// wide, and the canvas height from about 1422 units down to 450.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 1080, 1920 }, { 800, 600 }, { 1600, 900 } };

    /// <summary>Anchors, pivot, size and position; expected corners in canvas units from the canvas's bottom-left.</summary>
    private static IEnumerable<(string Name, Action<RectTransform> Setup, Func<Vector2, (Vector2 Min, Vector2 Max)> Expected)> Cases()
    {
        // With no anchors set, the expected corners lie evenly around the middle of the canvas, so
        // this case also pins the default anchors and pivot to the centre.
        yield return ("centred", r => { r.SizeDelta = new(200, 100); },
            c => (c / 2 - new Vector2(100, 50), c / 2 + new Vector2(100, 50)));
        // The pivot is the top-right corner, so the position moves that corner: max is c -
        // (10,20), and taking off the size (100,50) gives min c - (110,70).
        yield return ("top-right with pivot", r => { r.AnchorMin = r.AnchorMax = Vector2.One; r.Pivot = Vector2.One; r.SizeDelta = new(100, 50); r.AnchoredPosition = new(-10, -20); },
            c => (c - new Vector2(110, 70), c - new Vector2(10, 20)));
        // With anchors at opposite corners the offsets are distances from those corners, and the
        // rectangle grows with the canvas.
        yield return ("stretched with offsets", r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.OffsetMin = new(10, 20); r.OffsetMax = new(-30, -40); },
            c => (new Vector2(10, 20), c - new Vector2(30, 40)));
        yield return ("bottom-left", r => { r.AnchorMin = r.AnchorMax = Vector2.Zero; r.Pivot = Vector2.Zero; r.SizeDelta = new(50, 50); r.AnchoredPosition = new(100, 200); },
            _ => (new Vector2(100, 200), new Vector2(150, 250)));
        // On the stretched axis SizeDelta is added to the anchor span: -20 makes the width c.X -
        // 20, split by the centred pivot into 10 units at either side. Vertically the bottom sits
        // 10 above the middle and the top 80 higher.
        yield return ("horizontal stretch, pivot at the bottom", r => { r.AnchorMin = new(0, 0.5f); r.AnchorMax = new(1, 0.5f); r.Pivot = new(0.5f, 0); r.SizeDelta = new(-20, 80); r.AnchoredPosition = new(0, 10); },
            c => (new Vector2(10, c.Y / 2 + 10), new Vector2(c.X - 10, c.Y / 2 + 90)));
        // The two inset calls replace the 60 by 30 size, one axis each: the top edge is 15 below
        // the canvas top and the bottom 15 + 40 = 55 below it; the left edge is at 5 and the right
        // at 75.
        yield return ("inset from the top edge", r => { r.SizeDelta = new(60, 30); r.SetInsetAndSizeFromParentEdge(RectEdge.Top, 15, 40); r.SetInsetAndSizeFromParentEdge(RectEdge.Left, 5, 70); },
            c => (new Vector2(5, c.Y - 55), new Vector2(75, c.Y - 15)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_and_pivots_place_rectangles_at_every_screen_size(int w, int h)
    {
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        var scale = w / 800f;
        // Dividing the height by the same scale keeps units square: 800 by 600 gives 600 units,
        // 1600 by 900 gives 450.
        var canvasSize = new Vector2(800f, h / scale);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(scale, canvas.ScaleFactor, 5);
        AssertNear(canvasSize, canvas.Size, 0.01f);

        foreach (var (name, setup, expected) in Cases())
        {
            var r = RectTransform.Create(name, canvas.Transform);
            setup(r);
            // The new rectangle needs its own layout pass; the one before the loop ran when it did
            // not exist.
            Canvas.ForceUpdateCanvases();
            var corners = r.GetWorldCorners();
            var (min, max) = expected(canvasSize);
            Assert.True(Vector2.Distance(min * scale, new Vector2(corners[0].X, corners[0].Y)) < 0.05f, $"{name} at {w}x{h}: min {corners[0]} expected {min * scale}");
            Assert.True(Vector2.Distance(max * scale, new Vector2(corners[2].X, corners[2].Y)) < 0.05f, $"{name} at {w}x{h}: max {corners[2]} expected {max * scale}");
        }
    }

    [Fact]
    public void The_canvas_height_in_units_follows_the_screen_shape()
    {
        Screen.SetSize(1080, 1920);
        var canvas = MakeCanvas();
        Canvas.ForceUpdateCanvases();
        // 1920 pixels / (1080 / 800) = 1422.22 units.
        Assert.Equal(1422.22f, canvas.Size.Y, 1);
    }

    [Fact]
    public void A_rectangle_anchored_to_a_corner_stays_there_when_the_screen_changes()
    {
        var canvas = MakeCanvas();
        var r = RectTransform.Create("badge", canvas.Transform);
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.One;
        r.SizeDelta = new(40, 40);
        r.AnchoredPosition = new(-5, -5);
        // Lays out at the fixture's 540 by 960 first, so the second frame has to move a rectangle
        // that already had a place.
        Frame();
        Screen.SetSize(1200, 800);
        Frame();
        var c = r.GetWorldCorners();
        var s = 1200 / 800f;
        // At scale 1.5 the 5-unit margin is 7.5 pixels, which puts the top-right corner at
        // (1192.5, 792.5).
        AssertNear(new Vector2(1200 - 5 * s, 800 - 5 * s), new Vector2(c[2].X, c[2].Y), 0.05f);
        Assert.Equal(new Vector2(-5, -5), r.AnchoredPosition);
    }

    [Fact]
    public void Mirroring_and_rotation_move_the_world_corners()
    {
        var canvas = MakeCanvas();
        var s = 540 / 800f;
        var centre = new Vector2(270, 480);
        var mirrored = Panel(canvas.Transform, "mirrored", new(200, 100));
        mirrored.LocalScale = new Vector3(-1, 1, 1);
        var rotated = Panel(canvas.Transform, "rotated", new(200, 100));
        rotated.LocalEulerAngles = new Vector3(0, 0, 90);
        Canvas.ForceUpdateCanvases();

        var m = mirrored.GetWorldCorners();
        AssertNear(centre + new Vector2(100, -50) * s, new Vector2(m[0].X, m[0].Y), 0.05f); // the local bottom-left is on the right
        var r = rotated.GetWorldCorners();
        // A quarter turn sends (x, y) to (-y, x), so the local corner (-100, -50) lands at (50,
        // -100) from the centre.
        AssertNear(centre + new Vector2(50, -100) * s, new Vector2(r[0].X, r[0].Y), 0.05f);
    }

    [Fact]
    public void Writing_the_local_position_sets_the_anchored_position_against_the_anchors()
    {
        var canvas = MakeCanvas();
        var r = RectTransform.Create("top", canvas.Transform);
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
        Canvas.ForceUpdateCanvases();
        r.LocalPosition = new Vector3(30, 700, 0);
        // Local positions are measured from the canvas centre, so the top anchor is at half the
        // height: 960 / 0.675 / 2 = 711.11. Writing 700 therefore gives an anchored y of -11.11.
        var top = canvas.Size.Y / 2f;
        AssertNear(new Vector2(30, 700 - top), r.AnchoredPosition, 0.01f);

        // The position written keeps its distance from the anchor when the parent grows.
        Screen.SetSize(540, 1200);
        Canvas.ForceUpdateCanvases();
        AssertNear(new Vector2(30, 700 - top), r.AnchoredPosition, 0.01f);
        // The canvas is now 1777.78 units tall, so the local y becomes 888.89 - 11.11 = 877.78
        // while the anchored one stays.
        Assert.Equal(canvas.Size.Y / 2f + (700 - top), r.LocalPosition.Y, 2);
    }

    [Fact]
    public void Offsets_and_size_round_trip()
    {
        var canvas = MakeCanvas();
        var r = RectTransform.Create("r", canvas.Transform);
        // An off-centre pivot, so the offsets only come back right if the pivot is taken into
        // account.
        r.Pivot = new Vector2(0.25f, 0.75f);
        r.AnchorMin = new Vector2(0.1f, 0.2f);
        r.AnchorMax = new Vector2(0.6f, 0.9f);
        r.OffsetMin = new Vector2(3, 4);
        r.OffsetMax = new Vector2(-5, -6);
        AssertNear(new Vector2(3, 4), r.OffsetMin);
        AssertNear(new Vector2(-5, -6), r.OffsetMax);
        // SizeDelta is OffsetMax - OffsetMin: (-5 - 3, -6 - 4). The size adds it to the anchor
        // span, here 0.5 of the canvas width and 0.7 of its height.
        AssertNear(new Vector2(-8, -10), r.SizeDelta);
        AssertNear(canvas.Size * new Vector2(0.5f, 0.7f) + new Vector2(-8, -10), r.Size, 0.01f);
    }

    [Fact]
    public void Reparenting_keeps_the_screen_place_or_the_anchored_position_as_asked()
    {
        var canvas = MakeCanvas();
        var a = Panel(canvas.Transform, "a", new(300, 300), new(-200, 0));
        var b = Panel(canvas.Transform, "b", new(300, 300), new(200, 0));
        var kept = Panel(a, "kept", new(50, 50), new(10, 10));
        var moved = Panel(a, "moved", new(50, 50), new(10, 10));
        // Taken before the move, and ScreenCentre runs the layout, so it is the true starting
        // place.
        var before = ScreenCentre(kept);

        kept.SetParent(b, worldPositionStays: true);
        moved.SetParent(b, worldPositionStays: false);
        AssertNear(before, ScreenCentre(kept), 0.05f);
        AssertNear(new Vector2(10, 10), moved.AnchoredPosition);
        // Keeping the anchored position (10, 10) carries the panel along to the same place
        // relative to its new parent.
        AssertNear(ScreenCentre(b) + new Vector2(10, 10) * canvas.ScaleFactor, ScreenCentre(moved), 0.05f);
    }
}
