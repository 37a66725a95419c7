using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Stars;

/// <summary>Keeps a centred rectangle square, as large as its parent's shorter side (round pictures in tall cells).</summary>
public sealed class SquareFit : Behaviour
{
    protected override void LateUpdate()
    {
        if (Transform is not RectTransform r || r.Parent is not RectTransform p) return;
        var side = MathF.Min(p.Size.X, p.Size.Y);
        var want = new Vector2(side, side);
        if (r.SizeDelta != want) r.SizeDelta = want;
    }
}
