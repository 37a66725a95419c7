using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Effects;

/// <summary>Keeps a screen-space particle system on an interface rectangle (its pivot), above the interface it sits in.</summary>
public sealed class ScreenParticleAnchor : Behaviour
{
    public ParticleSystem? particles;
    public RectTransform? rect;

    protected override void LateUpdate()
    {
        if (particles == null || rect == null) return;
        // Interface positions are screen pixels from the bottom-left; particles take them from the top-left.
        var p = RectTransformUtility.WorldToScreenPoint(rect);
        particles.ScreenPosition = new System.Numerics.Vector2(p.X, Screen.Height - p.Y);
    }
}
