using System.Numerics;
using Quvarel.Platform.Backends.Raylib;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Tests.Ui;
using Quvarel.Platform.Ui;
using Quvarel.TestSupport;

namespace Quvarel.Platform.Tests.Backends;

/// <summary>Recorded polls of the window's events (the queue of presses and the keys down after the poll).</summary>
public sealed class KeyPollReaderTests
{
    private static readonly Key[] Keys = [Key.Left, Key.Right, Key.Space, Key.Backspace];

    private static string Run(KeyPollReader reader, Key[] queued, params Key[] downAfter)
    {
        var seen = new List<string>();
        reader.Read(queued, downAfter.Contains, Keys, (k, d) => seen.Add((d ? "+" : "-") + k));
        return string.Join(" ", seen);
    }

    [Theory]
    // held before the poll, the poll's queued presses, down after it: the changes that happened
    [InlineData(false, "Left", "Left", "+Left")]
    [InlineData(false, "Left", "", "+Left -Left")]
    [InlineData(false, "Left Left", "Left", "+Left -Left +Left")]
    [InlineData(false, "Left Left Left", "", "+Left -Left +Left -Left +Left -Left")]
    [InlineData(true, "Left", "Left", "-Left +Left")]
    [InlineData(true, "", "", "-Left")]
    [InlineData(true, "", "Left", "")]
    [InlineData(false, "Left Space Left", "Space", "+Left +Space -Left +Left -Left")]
    public void Every_press_and_release_of_a_poll_comes_back_in_order(bool heldBefore, string queued, string downAfter, string expected)
    {
        static Key[] Parse(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Key>).ToArray();
        var reader = new KeyPollReader();
        if (heldBefore) Run(reader, [Key.Left], Key.Left);
        Assert.Equal(expected, Run(reader, Parse(queued), Parse(downAfter)));
    }
}

/// <summary>Polls of the window's events through the window's own reader, into touches, keys and a text field.</summary>
[Collection(UiCollection.Name)]
public sealed class WindowInputReaderTests : UiFixture
{
    [Fact]
    public void A_click_between_frames_carries_when_it_was_read_and_a_press_off_the_window_is_ignored()
    {
        // The game's screen lies 30 pixels in from the window's left side.
        var window = new WindowEvents(new Rect(30, 0, 540, 960));
        Frame();
        window.Poll(10.000, new Vector2(100, 200));
        window.Poll(10.010, buttons: [true]);
        window.Poll(10.012, buttons: [false]);
        window.Poll(10.020, new Vector2(300, 300), [true], onWindow: false);
        var seen = new List<Touch>();
        for (var i = 0; i < 4; i++)
        {
            Frame();
            for (var t = 0; t < Input.Input.TouchCount; t++) seen.Add(Input.Input.GetTouch(t));
        }
        Assert.Equal(2, seen.Count);
        Assert.Equal((TouchPhase.Began, new Vector2(100, 200)), (seen[0].Phase, seen[0].Position));
        // Each change is taken to have come halfway between the read that found it and the one before.
        Assert.Equal(10.005, seen[0].Time, 6);
        Assert.Equal((TouchPhase.Ended, 10.011), (seen[1].Phase, Math.Round(seen[1].Time, 6)));
    }

    [Fact]
    public void Backspace_and_arrows_pressed_twice_within_a_poll_each_count()
    {
        var canvas = MakeCanvas();
        var box = ImagePanel(canvas.Transform, "field", new(400, 60));
        var field = box.GameObject.AddComponent<InputField>();
        var text = RectTransform.Create("Text", box.RectTransform);
        field.TextComponent = text.GameObject.AddComponent<Quvarel.Platform.Ui.Text>();
        Tap(ScreenCentre(box.RectTransform));
        Input.Input.AddTyped("abcdef");
        Frame();

        var window = new WindowEvents(new Rect(0, 0, 540, 960));
        window.Poll(1.0, pressed: [Key.Backspace, Key.Backspace], heldAfter: []);
        Frame();
        Assert.Equal("abcd", field.Value);
        // Left held, then let go and pressed again twice, all within the next poll.
        window.Poll(1.1, pressed: [Key.Left], heldAfter: [Key.Left]);
        Frame();
        window.Poll(1.2, pressed: [Key.Left, Key.Left], heldAfter: [Key.Left]);
        for (var i = 0; i < 5; i++) Frame();
        Assert.Equal(1, field.CaretPosition);
    }
}
