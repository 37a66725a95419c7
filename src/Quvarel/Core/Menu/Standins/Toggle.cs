/*
 * Keeps an on/off state that Click flips through the isOn setter, so user and code changes raise
 * the same event, and DrawSwitch paints the state at the right edge of the element.
 */
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Core.Menu.Standins;

/// <summary>Stand-in toggle: a click flips it; setting <see cref="isOn"/> from code raises the change as well.</summary>
public sealed class Toggle : UiElement
{
    private bool _isOn;
    public event Action<bool>? onValueChanged;

    public bool isOn
    {
        get => _isOn;
        set
        {
            // Setting the current state again raises nothing, which also ends a loop when a
            // handler writes the same value back.
            if (_isOn == value) return;
            _isOn = value;
            onValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the change.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    public Toggle()
    {
        drawExtra = DrawSwitch;
    }

    public override void Click()
    {
        // The state changes first, so whatever the base click runs already sees the new value.
        isOn = !isOn;
        base.Click();
    }

    private void DrawSwitch(IRenderer r, Rect world, float scale)
    {
        var h = world.Height * 0.5f;
        var w = h * 1.9f;
        var x = world.XMax - w - 12 * scale;
        var y = world.Y + (world.Height - h) / 2;
        var a = EffectiveAlpha;
        r.DrawRectangle(new Rect(x, y, w, h), (isOn ? new Color(0.35f, 0.85f, 0.55f) : new Color(0.3f, 0.3f, 0.4f)).WithAlpha(a));
        // In a 40 high element the switch is 20 by 38, and the knob's cell moves 18 to the right
        // when on.
        var k = isOn ? x + w - h : x;
        r.DrawRectangle(new Rect(k + 3, y + 3, h - 6, h - 6), Color.White.WithAlpha(a));
    }
}
