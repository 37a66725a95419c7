/*
 * Checks the score counter's number format and its three coroutines, which count, move and scale
 * it. The constructor joins a Text and a FloatingText on one rectangle; cases then set value and
 * valueLerp, or start coroutines, and read the result after some frames. The amount shown depends
 * on both fields, with valueLerp at 1 meaning the full value.
 */
using System.Numerics;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay.ScoreScreen;

public sealed class FloatingTextTests : VisualFixture
{
    private readonly FloatingText _counter;
    private readonly Text _text;

    public FloatingTextTests()
    {
        var rect = RectTransform.Create("counter");
        _text = rect.GameObject.AddComponent<Text>();
        _counter = rect.GameObject.AddComponent<FloatingText>();
        _counter.text = _text;
    }

    /// <summary>
    /// Amounts are rounded to whole numbers, zero still gets the plus sign, and a negative amount
    /// shows its own sign without a space.
    /// </summary>
    [Theory]
    [InlineData(1234.6f, "+ 1,235")]
    [InlineData(0f, "+ 0")]
    [InlineData(-50f, "-50")]
    public void Shows_the_amount_with_grouped_thousands(float value, string shown)
    {
        _counter.value = value;
        _counter.valueLerp = 1f;
        Frames(1);
        Assert.Equal(shown, _text.Value);
    }

    [Fact]
    public void An_unchanged_amount_is_not_rewritten()
    {
        _counter.value = 10;
        _counter.valueLerp = 1;
        Frames(1);
        // Serves as a marker: any rewrite in the next frames would replace it.
        _text.Value = "touched";
        Frames(3);
        Assert.Equal("touched", _text.Value);
    }

    [Fact]
    public void Counts_moves_and_pulses_on_real_time_while_the_game_is_stopped()
    {
        // With scaled time at a standstill, progress can only come from unscaled time.
        Time.TimeScale = 0f;
        _counter.value = 100;
        _counter.StartCoroutine(_counter.LerpValue(1f, 0f, 1f, 0.5f));
        _counter.StartCoroutine(_counter.Movement(new Vector2(0.1f, 0.2f), new Vector2(0.5f, 0.8f), 0.5f, 0f,
            (a, b, t) => new Vector2(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t * t)));
        _counter.StartCoroutine(_counter.LerpScale(0.2f, Vector3.One, new Vector3(2, 2, 1), 0f));
        Frames(1 + 15 + 15);            // one frame, 0.5 s wait, half of the count
        Assert.InRange(_counter.valueLerp, 0.45f, 0.55f);
        var rect = (RectTransform)_counter.Transform;
        Assert.Equal(new Vector2(0.5f, 0.8f), rect.AnchorMin);
        Assert.Equal(rect.AnchorMin, rect.AnchorMax);
        Assert.Equal(new Vector3(2, 2, 1), _counter.Transform.LocalScale);
        // Brings the total to 51 frames or 1.7 s, past the 0.5 s wait and the 1 s count.
        Frames(20);
        Assert.Equal(1f, _counter.valueLerp);
        Assert.Equal("+ 100", _text.Value);
    }

    [Fact]
    public void A_movement_of_no_duration_just_places_the_counter_at_its_end()
    {
        // No interpolation function is needed, since a zero duration goes straight to the end
        // point.
        _counter.StartCoroutine(_counter.Movement(Vector2.Zero, new Vector2(0.3f, 0.4f), 0f, 0f, null));
        Frames(2);
        Assert.Equal(new Vector2(0.3f, 0.4f), ((RectTransform)_counter.Transform).AnchorMin);
    }
}
