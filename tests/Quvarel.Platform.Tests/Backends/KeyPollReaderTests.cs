using Quvarel.Platform.Backends.Raylib;
using Quvarel.Platform.Input;
using Quvarel.Platform.Tests.Ui;
using Quvarel.Platform.Ui;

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

/// <summary>Two presses of one key within one poll reach a text field as two edits.</summary>
[Collection(UiCollection.Name)]
public sealed class KeyPollTypingTests : UiFixture
{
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

        var reader = new KeyPollReader();
        void Poll(Key[] queued, params Key[] down) =>
            reader.Read(queued, down.Contains, [Key.Backspace, Key.Left], (k, d) => Input.Input.SetKey(k, d));

        Poll([Key.Backspace, Key.Backspace]);
        Frame();
        Assert.Equal("abcd", field.Value);
        // Left held, then let go and pressed again twice, all within the next poll.
        Poll([Key.Left], Key.Left);
        Frame();
        Poll([Key.Left, Key.Left], Key.Left);
        for (var i = 0; i < 5; i++) Frame();
        Assert.Equal(1, field.CaretPosition);
    }
}
