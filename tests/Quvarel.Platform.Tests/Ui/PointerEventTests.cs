/*
 * Checks which pointer events the event system sends, to which object and in what order, for taps,
 * drags and several fingers at once. The tests build a canvas, move pointers through the Down,
 * MoveTo, Up, Tap and Drag helpers or set them directly, and then read an EventLog or a counter.
 * What matters throughout is who takes the press and who takes the drag: a drag claimed by an
 * ancestor costs the pressed button its click, while an object that takes both still gets one.
 */
using System.Numerics;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

[Collection(UiCollection.Name)]
public sealed class PointerEventTests : UiFixture
{
    [Fact]
    public void A_tap_sends_enter_down_up_click_exit_with_the_pointer_data()
    {
        var canvas = MakeCanvas();
        var target = ImagePanel(canvas.Transform, "target", new(200, 200));
        var log = target.GameObject.AddComponent<EventLog>();
        var p = ScreenCentre(target.RectTransform);

        Down(p, id: 3);
        // Released 2 pixels away, still on the target and too near to count as a drag, so the
        // click is sent and no begin or drag appears. The press position stays where the finger
        // went down.
        Up(p + new Vector2(2, 0), id: 3);

        Assert.Equal(["enter", "down", "init", "up", "click", "exit"], log.Events);
        var click = log.Data[log.Events.IndexOf("click")];
        Assert.Equal(3, click.PointerId);
        Assert.Equal(p, click.PressPosition);
    }

    [Fact]
    public void Release_elsewhere_does_not_click()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, "b", new(100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var p = ScreenCentre(button.RectTransform);
        Down(p);
        // The finger has left the button by the time it is lifted, so the release belongs to no
        // click.
        MoveTo(p + new Vector2(0, 300));
        Up(p + new Vector2(0, 300));
        Assert.Equal(0, clicks);
    }

    /// <summary>A button in a scroll view: a small wobble is still a click, a real move scrolls instead.</summary>
    [Theory]
    [InlineData(10, 5, true)]
    [InlineData(10, 25, false)]
    [InlineData(0, 1, false)]
    [InlineData(40, 30, true)]
    public void Click_or_drag_depends_on_the_threshold(int threshold, int moveBy, bool clicked)
    {
        EventSystem.PixelDragThreshold = threshold;
        var canvas = MakeCanvas();
        var view = ImagePanel(canvas.Transform, "view", new(400, 400));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Panel(view.RectTransform, "content", new(400, 1200));
        scroll.Content = content;
        // Sits on the same object as the ScrollRect, so it sees the drag events that reach the
        // scroll view.
        var drags = view.GameObject.AddComponent<EventLog>();
        var button = MakeButton(content, "button", new(200, 100));
        var ups = button.GameObject.AddComponent<UpCounter>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var p = ScreenCentre(button.RectTransform);

        Drag(p, p + new Vector2(0, moveBy), steps: 3);

        // Click and drag exclude each other here: either the button is clicked or the view gets
        // both begin and end.
        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(!clicked, drags.Events.Contains("begin"));
        Assert.Equal(!clicked, drags.Events.Contains("end"));
        // The button lets go in both cases.
        Assert.Equal(1, ups.Count);
    }

    /// <summary>
    /// Listens for the release only. An EventLog on the button would also handle drags, and would
    /// take them before they reached the scroll view.
    /// </summary>
    private sealed class UpCounter : UiBehaviour, IPointerUpHandler
    {
        public int Count;
        public void OnPointerUp(PointerEventData eventData) => Count++;
    }

    [Fact]
    public void A_handler_can_start_its_drag_at_the_first_move()
    {
        var canvas = MakeCanvas();
        var target = ImagePanel(canvas.Transform, "knob", new(100, 100));
        var log = target.GameObject.AddComponent<EventLog>();
        // Must be set before the press, because the log acts on it when it receives init.
        log.TurnOffThreshold = true;
        var p = ScreenCentre(target.RectTransform);
        Drag(p, p + new Vector2(1, 0), steps: 1);
        // The same object takes the press and the drag, so the click still follows the release;
        // the end of the drag comes after it.
        Assert.Equal(["enter", "down", "init", "begin", "drag", "up", "click", "end", "exit"], log.Events);
    }

    [Fact]
    public void Several_fingers_press_and_drag_independently()
    {
        var canvas = MakeCanvas();
        var left = MakeButton(canvas.Transform, "left", new(150, 150), new(-200, 0));
        var right = ImagePanel(canvas.Transform, "right", new(150, 150), new(200, 0));
        var rightLog = right.GameObject.AddComponent<EventLog>();
        var clicks = 0;
        left.OnClick.AddListener(() => clicks++);
        var a = ScreenCentre(left.RectTransform);
        var b = ScreenCentre(right.RectTransform);

        // Both fingers go down within one frame, which tests that their presses are kept apart by
        // id.
        Input.Input.SetPointer(1, a, true);
        Input.Input.SetPointer(2, b, true);
        Frame();
        Assert.True(EventSystem.IsPointerOverGameObject(1));
        Input.Input.SetPointer(2, b + new Vector2(0, 40), true);
        Frame();
        Input.Input.SetPointer(1, a, false);
        Frame();
        Assert.Equal(1, clicks);
        // A lifted finger is forgotten after its frame, while the one still down stays known.
        Assert.Null(EventSystem.GetPointer(1));
        Assert.NotNull(EventSystem.GetPointer(2));
        Input.Input.SetPointer(2, b + new Vector2(0, 40), false);
        Frame();

        Assert.Contains("begin", rightLog.Events);
        // Nothing that finger 1 did on the left may show up on the right.
        Assert.All(rightLog.Data, d => Assert.Equal(2, d.PointerId));
        // The drag began only after the 40 pixel move, yet its press position is still where
        // finger 2 went down.
        Assert.Equal(b, rightLog.Data[rightLog.Events.IndexOf("begin")].PressPosition);
    }

    [Fact]
    public void Pointer_over_nothing_is_reported_as_unhandled()
    {
        // The canvas is left empty, so the press finds nothing to land on and must come out
        // through the event instead.
        MakeCanvas();
        var presses = new List<Vector2>();
        EventSystem.UnhandledPress += d => presses.Add(d.Position);
        Tap(new Vector2(10, 10));
        Assert.Equal([new Vector2(10, 10)], presses);
    }

    /// <summary>A row that drags itself sideways but hands vertical drags to the list it sits in.</summary>
    private sealed class SideSwipeRow : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Decided once when the drag begins and kept to its end, so the parent gets a matching
        /// begin, drag and end even if the finger changes direction.
        /// </summary>
        public bool Forwarding;
        public int OwnDrags;

        public void OnBeginDrag(PointerEventData d)
        {
            // Measured from the press, not from the last step. An exact diagonal counts as
            // sideways, since the comparison is strict.
            var delta = d.Position - d.PressPosition;
            Forwarding = MathF.Abs(delta.Y) > MathF.Abs(delta.X);
            if (Forwarding) ExecuteEvents.ForwardToParent(this, d, ExecuteEvents.BeginDragHandler);
        }

        public void OnDrag(PointerEventData d)
        {
            if (Forwarding) ExecuteEvents.ForwardToParent(this, d, ExecuteEvents.DragHandler);
            else OwnDrags++;
        }

        public void OnEndDrag(PointerEventData d)
        {
            // A parent that was sent the begin also needs the end, or it would be left in the
            // middle of a drag.
            if (Forwarding) ExecuteEvents.ForwardToParent(this, d, ExecuteEvents.EndDragHandler);
        }
    }

    [Fact]
    public void A_child_forwards_drags_along_the_other_axis_to_the_scroll_view()
    {
        var canvas = MakeCanvas();
        var view = ImagePanel(canvas.Transform, "view", new(400, 400));
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Without inertia the content stops with the finger, so its position can be compared after
        // the release.
        scroll.Inertia = false;
        var content = Panel(view.RectTransform, "content", new(400, 1200));
        // Anchored at the top, the content starts at offset 0, and its Y grows as it is pulled up.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        var row = ImagePanel(content, "row", new(400, 100));
        row.RectTransform.AnchorMin = row.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        row.RectTransform.AnchoredPosition = new Vector2(0, -100);
        var swipe = row.GameObject.AddComponent<SideSwipeRow>();
        var p = ScreenCentre(row.RectTransform);

        // Upwards is the vertical case, so the row forwards the drag. Of the 40 pixels, the last
        // 30 move the content, and dividing by ScaleFactor turns them into canvas units.
        Drag(p, p + new Vector2(0, 40), steps: 4);
        // The view follows the finger from where the drag began (10 px in, at the threshold).
        Assert.Equal(30 / canvas.ScaleFactor, content.AnchoredPosition.Y, 1);

        // The row moved along with the content, so its centre has to be found again.
        p = ScreenCentre(row.RectTransform);
        var y = content.AnchoredPosition.Y;
        Drag(p, p + new Vector2(100, 0), steps: 4);
        Assert.True(swipe.OwnDrags > 0);
        // The sideways drag stayed with the row and left the content where it was.
        Assert.Equal(y, content.AnchoredPosition.Y, 2);
    }
}
