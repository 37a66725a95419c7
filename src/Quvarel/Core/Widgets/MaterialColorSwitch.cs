using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>
/// Particles are drawn outside the interface's canvas groups, so they would stay bright while the panel they sit on
/// fades: this gives their start colour the product of two groups' opacities, only when it changes.
/// </summary>
public sealed class MaterialColorSwitch : Behaviour
{
    public CanvasGroup? canvasGroup, canvasGroup2;
    public ParticleSystem?[] ps = [];
    public float last;

    protected override void Start() => last = -1f;

    protected override void Update()
    {
        var a = (canvasGroup?.Alpha ?? 1f) * (canvasGroup2?.Alpha ?? 1f);
        if (a == last) return;
        foreach (var p in ps)
        {
            if (p == null) continue;
            p.StartColor = p.StartColor.WithAlpha(a);
            if (p.StartColorMax is { } max) p.StartColorMax = max.WithAlpha(a);
        }
        last = a;
    }
}
