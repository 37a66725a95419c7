using System.Numerics;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>One stardust on the dust zone: its time (ms), its lane position (0 to 5) and its alternating flag.</summary>
public sealed class DustMarker : Graphic
{
    public long time;
    public float lane;
    public bool flag;

    public DustMarker() => RaycastTarget = false;

    protected override void Draw(in UiDrawContext ctx)
    {
        var c = (ctx.TopLeft + ctx.BottomRight) / 2;
        var r = Vector2.Distance(ctx.TopLeft, ctx.TopRight) / 2;
        ctx.Renderer.DrawCircle(c, r, ctx.Apply(DrawColor * new Color(0.8f, 0.9f, 1f, 0.9f)));
    }
}
