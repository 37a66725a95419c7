using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>Draws a whole texture (or a part given by <see cref="UvRect"/>) into its rectangle; render-target results too.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions with the origin at the bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        if (Texture == null) return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new System.Numerics.Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    protected internal override void Draw(in UiDrawContext ctx)
    {
        var color = ctx.Apply(DrawColor);
        if (color.A <= 0f) return;
        var t = Texture ?? UiTextures.White;
        var uv = UvRect;
        var source = new Rect(uv.X * t.Width, (1 - uv.YMax) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        ctx.Renderer.DrawTextureQuad(t, source, ctx.Map(0, 1), ctx.Map(1, 1), ctx.Map(1, 0), ctx.Map(0, 0), color);
    }
}
