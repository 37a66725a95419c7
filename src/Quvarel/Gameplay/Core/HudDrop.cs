using System.Numerics;
using Quvarel.Content.Shop;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// While the currency bar shows over the level (the game-over panel's priced buttons), the head-up display's rows
/// move down below it, so the bar covers neither the score and time nor the lives, marks and combo. The stars are
/// gone by then, so nothing needs the space under the rows.
/// </summary>
public sealed class HudDrop : Behaviour
{
    /// <summary>The display's rectangles hung from the top edge; empty: every such child of this canvas.</summary>
    public List<RectTransform> rows = new();
    /// <summary>Space kept between the bar's lower edge and the first row, in canvas units.</summary>
    public float gap = 2f;

    /// <summary>How far the rows are moved down now, in canvas units.</summary>
    public float Drop { get; private set; }

    protected override void Start()
    {
        if (rows.Count > 0) return;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i) is RectTransform r && r.AnchorMin.Y >= 0.999f && r.AnchorMax.Y >= 0.999f) rows.Add(r);
    }

    protected override void LateUpdate()
    {
        var want = Wanted();
        if (MathF.Abs(want - Drop) < 0.01f) return;
        foreach (var r in rows) r.AnchoredPosition += new Vector2(0f, Drop - want);
        Drop = want;
    }

    private float Wanted()
    {
        if (CurrencyShop.Instance?.currencyDisplay is not { } bar || !bar.ActiveInHierarchy) return 0f;
        if (bar.Transform is not RectTransform barRect || Transform is not RectTransform canvas) return 0f;
        var b = barRect.GetWorldCorners();
        var c = canvas.GetWorldCorners();
        float barBottom = MathF.Min(b[0].Y, b[3].Y), top = MathF.Max(c[1].Y, c[2].Y);
        float scale = MathF.Abs(canvas.LossyScale.Y);
        if (scale < 1e-6f || barBottom >= top) return 0f;
        // The rows' own top lies a little below the edge; the bar's depth is all that must be cleared.
        return (top - barBottom) / scale + gap;
    }
}
