using System.Numerics;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// Draws a skeleton inside an interface rectangle: the skeleton's origin sits at <see cref="Pivot"/> of the rectangle
/// (0,0 bottom-left, 1,1 top-right) and <see cref="UnitsHigh"/> skeleton units fill the rectangle's height.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    public Skeleton? Skeleton { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.05f);
    public float UnitsHigh { get; set; } = 300f;
    public SkeletonMesh Mesh { get; } = new();

    public SkeletonGraphic() => RaycastTarget = false;

    protected internal override void Draw(in UiDrawContext ctx)
    {
        if (Skeleton == null || UnitsHigh <= 0f) return;
        var height = Vector2.Distance(ctx.TopLeft, ctx.BottomLeft);
        var origin = ctx.Map(Pivot.X, Pivot.Y);
        Mesh.Build2D(Skeleton, origin, height / UnitsHigh, ctx.Apply(DrawColor));
        Mesh.Draw2D(ctx.Renderer);
    }
}
