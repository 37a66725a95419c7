/*
 * Drives buttons, toggle groups and sliders through simulated taps, drags and frames, and checks
 * the callbacks, tints and values that result. Each test builds its own canvas, adds widgets to
 * it, and works out a screen point from a widget's rectangle before touching it. Tints move as
 * frames pass, so tests step frames before reading them, while values and callbacks are read
 * straight after the input.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

[Collection(UiCollection.Name)]
public sealed class WidgetTests : UiFixture
{
    [Fact]
    public void Button_listeners_can_be_cleared_and_a_copy_has_its_own_list()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, "b", new(100, 100));
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("first"));
        button.OnClick.AddListener(() => log.Add("second"));
        // The clone is made after both listeners were added, yet tapping it logs only "copy":
        // listeners added at run time stay with the original.
        var copy = GameObject.Instantiate(button.GameObject, canvas.Transform).GetComponent<Button>()!;
        // Moved clear of the original; two overlapping 100 by 100 buttons would leave it open
        // which one a tap at the centre reaches.
        copy.RectTransform.AnchoredPosition = new Vector2(0, 300);
        copy.OnClick.AddListener(() => log.Add("copy"));

        Tap(ScreenCentre(button.RectTransform));
        Assert.Equal(["first", "second"], log);
        Tap(ScreenCentre(copy.RectTransform));
        Assert.Equal(["first", "second", "copy"], log);

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => log.Add("again"));
        button.Press();
        Assert.Equal("again", log[^1]);
        // Clearing the original's list left the copy's single listener in place.
        Assert.Equal(1, copy.OnClick.Count);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, "b", new(100, 100));
        var ran = false;
        // The throwing listener goes first, so the second can only run if the invocation carries
        // on past the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);
        button.Press();
        Assert.True(ran);
        Assert.Contains(Log, e => e.Kind == LogKind.Exception && e.Text.Contains("boom"));
    }

    [Fact]
    public void The_tint_follows_press_and_disable()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, "b", new(100, 100));
        var image = button.GetComponent<Image>()!;
        var p = ScreenCentre(button.RectTransform);
        Frame();
        Assert.Equal(Color.White, image.TintColor);

        Down(p);
        Frame(5); // the tint fades over 0.1 s
        Assert.Equal(button.Colors.Pressed, image.TintColor);
        Up(p);
        Frame(5);
        Assert.Equal(button.Colors.Normal, image.TintColor);

        button.Interactable = false;
        Frame(5);
        Assert.Equal(button.Colors.Disabled, image.TintColor);
        // The listener is added after the button is disabled, so the count covers the one tap that
        // must be ignored.
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Tap(p);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        var canvas = MakeCanvas();
        var group = RectTransform.Create("group", canvas.Transform).GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Toggles are 80 high and 150 apart, so each tap lands on one of them.
            var t = MakeToggle(canvas, "t" + i, new Vector2(0, 150 * i));
            t.Group = group;
            // A copy made in each pass: the lambda would otherwise share the loop variable i,
            // which is 3 once the loop ends.
            var name = "t" + i;
            t.OnValueChanged.AddListener(on => changes.Add(name + (on ? "+" : "-")));
            toggles[i] = t;
        }
        // All three toggles start off, so the one found on after this frame was chosen by the
        // group. The notifications of that setup are then cleared from the list.
        Frame();
        Assert.True(toggles[0].IsOn);
        changes.Clear();

        Tap(ScreenCentre(toggles[2].RectTransform));
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // The order matters: the toggle that loses its place reports before the one that takes it.
        Assert.Equal(["t0-", "t2+"], changes);

        // Tapping the one that is on does not turn it off...
        Tap(ScreenCentre(toggles[2].RectTransform));
        Assert.True(toggles[2].IsOn);
        // ...unless the group allows it.
        group.AllowSwitchOff = true;
        Tap(ScreenCentre(toggles[2].RectTransform));
        Assert.False(group.AnyTogglesOn());

        // The check mark fades with the state.
        Frame(5);
        Assert.Equal(0f, toggles[2].Graphic!.TintColor.A);
        toggles[1].IsOn = true;
        Frame(5);
        Assert.Equal(1f, toggles[1].Graphic!.TintColor.A);
    }

    private static Toggle MakeToggle(Canvas canvas, string name, Vector2 at)
    {
        var bg = ImagePanel(canvas.Transform, name, new(80, 80), at);
        var check = ImagePanel(bg.RectTransform, "check", new(60, 60));
        var t = bg.GameObject.AddComponent<Toggle>();
        t.Graphic = check;
        t.SetIsOnWithoutNotify(false);
        return t;
    }

    /// <summary>
    /// The finger ends at the fraction "at" of the track on a 0 to 10 slider. 0.25 gives 2.5 from
    /// the left, and 7.5 from the right because 1 - 0.25 = 0.75. With whole numbers 0.26 gives 2.6,
    /// which rounds to 3.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, false, 0.25f, 2.5f)]
    [InlineData(SliderDirection.RightToLeft, false, 0.25f, 7.5f)]
    [InlineData(SliderDirection.LeftToRight, true, 0.26f, 3f)]
    public void A_slider_follows_the_finger_from_the_first_move(SliderDirection direction, bool whole, float at, float expected)
    {
        var canvas = MakeCanvas();
        var (slider, fill, handle) = MakeSlider(canvas);
        slider.Direction = direction;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = whole;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        var track = slider.RectTransform;
        // The corners read next depend on layout, so it is brought up to date without waiting for
        // a frame.
        Canvas.ForceUpdateCanvases();
        var c = track.GetWorldCorners();
        var left = new Vector2(c[0].X, (c[0].Y + c[1].Y) / 2);
        var width = c[3].X - c[0].X;

        // Press at the left end, then drag 1 px at a time: no threshold for sliders.
        Down(left + new Vector2(1, 0));
        var afterPress = values.Count;
        MoveTo(left + new Vector2(2, 0));
        // A whole-number slider is exempt, since one pixel is far too little to reach the next
        // integer.
        Assert.True(whole || values.Count == afterPress + 1, "the first pixel of movement already moves the value");
        MoveTo(left + new Vector2(width * at, 0));
        Up(left + new Vector2(width * at, 0));
        Assert.Equal(expected, slider.Value, 1);
        // The fill grows from the side where the slider starts. Right to left at 0.75 its left
        // anchor sits at 0.25, so one minus that anchor gives the value back.
        Assert.Equal(slider.NormalizedValue, direction == SliderDirection.RightToLeft ? 1 - fill.AnchorMin.X : fill.AnchorMax.X, 3);
        Assert.Equal(handle.AnchorMin.X, handle.AnchorMax.X);
    }

    private static (Slider, RectTransform Fill, RectTransform Handle) MakeSlider(Canvas canvas)
    {
        var bg = ImagePanel(canvas.Transform, "slider", new(400, 40));
        var fill = ImagePanel(bg.RectTransform, "fill", new(0, 0)).RectTransform;
        fill.Stretch();
        var handle = ImagePanel(bg.RectTransform, "handle", new(20, 40)).RectTransform;
        var slider = bg.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (slider, fill, handle);
    }

    [Fact]
    public void Slider_values_are_clamped_and_rounded()
    {
        var canvas = MakeCanvas();
        var (slider, _, _) = MakeSlider(canvas);
        slider.MaxValue = 4;
        slider.Value = 9;
        Assert.Equal(4, slider.Value);
        // NaN passes any ordinary less-than or greater-than clamp unchanged, so it needs a result
        // of its own, here 0.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
        slider.WholeNumbers = true;
        // 2.6 rounds to 3, and 3 of 4 is the normalized 0.75.
        slider.Value = 2.6f;
        Assert.Equal(3, slider.Value);
        Assert.Equal(0.75f, slider.NormalizedValue, 4);
    }
}
