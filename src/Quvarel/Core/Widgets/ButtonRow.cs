using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>
/// Buttons side by side, centred, each as wide as its label needs in the current language (never narrower than its
/// own minimum), so a long word keeps the size of the labels around it instead of shrinking to fit a fixed box.
/// </summary>
public sealed class ButtonRow : Behaviour
{
    public sealed record Item(RectTransform Rect, Text Label, float MinWidth, float Padding);

    public readonly List<Item> items = new();
    public float centreX = 270, top, height = 56, gap = 12, maxWidth = 520;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    public void Apply()
    {
        if (items.Count == 0) return;
        Span<float> widths = stackalloc float[items.Count];
        var total = gap * (items.Count - 1);
        for (var i = 0; i < items.Count; i++)
        {
            var natural = items[i].Label.FontSize > 0 ? items[i].Label.PreferredWidth + items[i].Padding : 0;
            widths[i] = MathF.Ceiling(MathF.Max(items[i].MinWidth, natural));
            total += widths[i];
        }
        // Wider than the screen allows: every button gives up the same share, and the labels shrink from there.
        var shrink = total > maxWidth ? (maxWidth - gap * (items.Count - 1)) / (total - gap * (items.Count - 1)) : 1f;
        var x = centreX - MathF.Min(total, maxWidth) / 2;
        for (var i = 0; i < items.Count; i++)
        {
            var w = widths[i] * shrink;
            var rect = items[i].Rect;
            var min = new Vector2(x, -top - height);
            var max = new Vector2(x + w, -top);
            if (rect.OffsetMin != min || rect.OffsetMax != max) rect.Set(new Vector2(0, 1), new Vector2(0, 1), min, max, new Vector2(0, 1));
            x += w + gap;
        }
    }
}
