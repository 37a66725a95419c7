using System.Numerics;
using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>Tilts a rectangle so that an angle right for one screen shape stays right on others.</summary>
public sealed class RotationFix : Behaviour
{
    public RectTransform? rect;
    /// <summary>The width-to-height ratio for which <see cref="baseRotation"/> is right.</summary>
    public float baseRatio = 1.7777778f;
    public float baseRotation;
    public float lastRatio;

    protected override void Update()
    {
        if (rect == null || Screen.Height <= 0) return;
        var r = Screen.Width / (float)Screen.Height;
        if (r.IsApproximately(lastRatio, 0.005f)) return;
        lastRatio = r;
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, baseRotation / r * baseRatio * MathF.PI / 180f);
    }
}
