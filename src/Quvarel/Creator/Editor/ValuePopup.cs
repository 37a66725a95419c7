using System.Globalization;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>Edits the value of one custom event with step buttons; a colour event steps its hue.</summary>
public sealed class ValuePopup : Behaviour
{
    public Text? title, valueText;
    public Other? target;

    public void Open(Other other)
    {
        target = other;
        GameObject.SetActive(true);
        Refresh();
    }

    public void Step(int direction)
    {
        if (target is null) return;
        target.value = target.custom switch
        {
            Other.TypeCustom.border => ((int)target.value + direction + 4) % 4,
            Other.TypeCustom.kit => Math.Clamp(target.value + direction, 1, 33),
            Other.TypeCustom.preset or Other.TypeCustom.tuto => Math.Max(0, target.value + direction),
            Other.TypeCustom.speed => Math.Clamp(target.value + direction, 5, 60),
            Other.TypeCustom.color => StepHue(target.value, direction),
            _ => Math.Clamp(target.value + 5 * direction, -90, 90),
        };
        CreatorUIV2.Instance?.Document.NotifyChanged();
        Refresh();
    }

    private static double StepHue(double packed, int direction)
    {
        var p = (long)packed;
        var (r, g, b) = (p / 1_000_000 % 1000, p / 1000 % 1000, p % 1000);
        // Rotate the channels a little: a cheap walk round the colour wheel.
        (r, g, b) = direction > 0 ? (Math.Min(255, b + 32) % 256, r, g) : (g, b, Math.Min(255, r + 32) % 256);
        return r * 1_000_000 + g * 1000 + b;
    }

    public void Close() => GameObject.SetActive(false);

    private void Refresh()
    {
        if (target is null) return;
        if (title != null) title.Value = ItemText.Name(target.custom);
        if (valueText != null) valueText.Value = ItemText.Value(target);
    }
}
