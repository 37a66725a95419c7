/*
 * Drives a vertical ScrollRect with simulated drags, the wheel and a scrollbar, then checks where
 * its content comes to rest. Each test calls Build first, which fills the shared fields, and then
 * steps frames, since gliding and springing back happen over time. Positions of the content are in
 * canvas units while fingers move in screen pixels, at 0.675 pixels per unit. The content's y runs
 * from 0 at the top edge to content height - 400 at the bottom edge.
 */
using System.Numerics;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

[Collection(UiCollection.Name)]
public sealed class ScrollRectTests : UiFixture
{
    private ScrollRect _scroll = null!;
    private RectTransform _content = null!;
    /// <summary>
    /// Middle of the view in screen pixels, taken in Build; it holds while the screen size and the
    /// view stay as they are.
    /// </summary>
    private Vector2 _centre;
    private Canvas _canvas = null!;

    /// <summary>A 400×400 view on a 400-wide list (2000 tall unless asked) anchored at the top; the list scrolls up as its anchored y grows.</summary>
    private void Build(ScrollMovementType movement = ScrollMovementType.Elastic, bool inertia = true, float contentHeight = 2000)
    {
        _canvas = MakeCanvas();
        var view = ImagePanel(_canvas.Transform, "view", new(400, 400));
        view.GameObject.AddComponent<Mask>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        _scroll.MovementType = movement;
        _scroll.Inertia = inertia;
        _content = Panel(view.RectTransform, "content", new(400, contentHeight));
        // Anchor and pivot both at the top make y = 0 the place where the tops of list and view
        // meet.
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = new Vector2(0.5f, 1f);
        _scroll.Content = _content;
        _centre = ScreenCentre(view.RectTransform);
        // One frame runs with the finished setup before a test touches it.
        Frame();
    }

    private float Y => _content.AnchoredPosition.Y;

    [Fact]
    public void A_flick_keeps_gliding_and_slows_down_until_it_stops()
    {
        Build();
        // Ends with a release while the finger is still moving 30 pixels a frame, which leaves a
        // velocity to glide on.
        Drag(_centre, _centre + new Vector2(0, 120), steps: 4);
        var atRelease = Y;
        var speed = _scroll.Velocity.Y;
        Assert.True(speed > 100, $"speed {speed}");

        var last = atRelease;
        for (var i = 0; i < 20; i++)
        {
            Frame();
            Assert.True(Y >= last, "keeps going the same way");
            // The small allowance is for float rounding.
            Assert.True(_scroll.Velocity.Y <= speed + 1e-3f, "never speeds up");
            speed = _scroll.Velocity.Y;
            last = Y;
        }
        Assert.True(Y > atRelease + 50);
        Frame(300);
        // Exact zero is expected: the glide has to end, not just become very slow.
        Assert.Equal(0f, _scroll.Velocity.Y);
        var stopped = Y;
        Frame(5);
        Assert.Equal(stopped, Y);
    }

    [Fact]
    public void Pulled_past_the_top_it_resists_then_springs_back_to_the_edge()
    {
        Build();
        // The finger stays down, so the stretched position can be read before the spring takes
        // over.
        Drag(_centre, _centre - new Vector2(0, 200), steps: 5, release: false);
        var pulled = Y;
        // About 281 units, already a little less than the finger's full 200 pixels; a list that
        // followed one to one could come near it.
        var fingerUnits = 190 / _canvas.ScaleFactor;
        Assert.True(pulled < -10 && pulled > -fingerUnits, $"rubber band gives way less than the finger: {pulled}");
        Up(_centre - new Vector2(0, 200));
        for (var i = 0; i < 60; i++)
        {
            Frame();
            Assert.True(Y <= 0.001f, "does not overshoot the edge");
        }
        Assert.Equal(0f, Y, 2);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_hard_flick_past_the_end_comes_back_to_the_bottom_edge()
    {
        Build(contentHeight: 1000);
        // 240 pixels in two moves is fast enough to carry the list beyond its range of 1000 - 400
        // = 600.
        Drag(_centre - new Vector2(0, 120), _centre + new Vector2(0, 120), steps: 2);
        var max = 0f;
        for (var i = 0; i < 240; i++)
        {
            Frame();
            // Keeps the furthest point, because the list is back at the edge when the loop ends.
            max = MathF.Max(max, Y);
        }
        Assert.True(max > 600f, $"went past the end ({max})");
        Assert.Equal(600f, Y, 1);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_clamped_view_stops_at_its_edge()
    {
        Build(ScrollMovementType.Clamped);
        Drag(_centre, _centre - new Vector2(0, 200), steps: 5, release: false);
        Assert.Equal(0f, Y, 3);
        Up(_centre - new Vector2(0, 200));
        Frame(10);
        Assert.Equal(0f, Y, 3);
    }

    [Fact]
    public void Normalized_position_wheel_and_scrollbar_stay_in_step()
    {
        Build(inertia: false);
        var changes = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(changes.Add);
        var bar = ImagePanel(_canvas.Transform, "bar", new(20, 400), new(220, 0));
        var handle = ImagePanel(bar.RectTransform, "handle", new(0, 0));
        handle.RectTransform.Stretch();
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle.RectTransform;
        scrollbar.Direction = ScrollbarDirection.BottomToTop;
        _scroll.VerticalScrollbar = scrollbar;

        _scroll.VerticalNormalizedPosition = 0.25f;
        Frame();
        // The range is 2000 - 400 = 1600 and 1 means the top, so 0.25 gives (1 - 0.25) x 1600 =
        // 1200.
        Assert.Equal(1200f, Y, 2);
        Assert.Equal(0.25f, changes[^1].Y, 3);
        Assert.Equal(0.25f, scrollbar.Value, 3);
        // The handle shows the visible share, 400 / 2000.
        Assert.Equal(0.2f, scrollbar.Size, 3);

        // The wheel turned towards the player moves further down the list.
        Input.Input.SetMousePosition(_centre);
        Input.Input.AddScroll(-1f);
        Frame();
        Assert.Equal(1200f + _scroll.ScrollSensitivity, Y, 2);

        // Dragging the bar's handle to the top shows the top of the list.
        var handleCentre = ScreenCentre(handle.RectTransform);
        // 400 pixels is more than the whole bar (400 units, 270 pixels), so the handle must stop
        // at its end with the value at 1.
        Drag(handleCentre, handleCentre + new Vector2(0, 400), steps: 4);
        Assert.Equal(0f, Y, 1);
        Assert.Equal(1f, scrollbar.Value, 3);
    }
}
