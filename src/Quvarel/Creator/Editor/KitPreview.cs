using System.Numerics;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// A kit's picture in the creator's kit choosers: its own sky, skyline layers and road, as the level shows them,
/// from the kit's bundle or the built-in kit; its colours where a picture is missing, a dim box while it loads.
/// </summary>
public sealed class KitPreview : Graphic
{
    public int kit = 1;
    public CreatorUIV2? editor;
    /// <summary>A neighbour of the chosen kit is drawn dimmer.</summary>
    public float dim = 1f;

    public KitPreview() => RaycastTarget = false;

    protected override void Draw(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var tl = ctx.TopLeft;
        var br = ctx.BottomRight;
        var w = br.X - tl.X;
        var h = br.Y - tl.Y;
        var shade = new Color(dim, dim, dim);
        var k = (editor ?? CreatorUIV2.Instance)?.KitArt.Kit(kit);
        if (k is null)
        {
            r.DrawRectangle(new Rect(tl.X, tl.Y, w, h), ctx.Apply(new Color(0.2f, 0.2f, 0.3f)));
            return;
        }
        Vector2 P(float u, float v) => new(tl.X + u * w, tl.Y + v * h);
        var tint = ctx.Apply(shade);
        void Layer(Texture2D? t, Rect source, float top, float bottom)
        {
            if (t is null) return;
            r.DrawTextureQuad(t, source, P(0, top), P(1, top), P(1, bottom), P(0, bottom), tint);
        }
        if (k.background is { } sky)
            // The lower part of the sky, where its horizon is.
            Layer(sky, new Rect(0, sky.Height * 0.35f, sky.Width, sky.Height * 0.65f), 0, 1);
        else
            r.DrawRectangle(new Rect(tl.X, tl.Y, w, h), ctx.Apply(k.skyColor * shade));
        if (k.layerFar is { } far) Layer(far, new Rect(0, 0, far.Width, far.Height), 0.3f, 0.72f);
        if (k.layerClose is { } close) Layer(close, new Rect(0, 0, close.Width, close.Height), 0.45f, 0.85f);
        // The road, running away to the horizon.
        Vector2 a = P(0.43f, 0.58f), b = P(0.57f, 0.58f), c = P(0.95f, 1f), d = P(0.05f, 1f);
        if (k.roadCenter is { } road) r.DrawTextureQuad(road, new Rect(0, 0, road.Width, road.Height), a, b, c, d, ctx.Apply(shade));
        else
        {
            var col = ctx.Apply(k.roadColor * shade);
            Span<Vertex2D> v = [new(a, Vector2.Zero, col), new(b, Vector2.Zero, col), new(c, Vector2.Zero, col), new(a, Vector2.Zero, col), new(c, Vector2.Zero, col), new(d, Vector2.Zero, col)];
            r.DrawTriangles(null, v, Color.White);
        }
        r.DrawRectangleLines(new Rect(tl.X, tl.Y, w, h), Math.Max(1, ctx.PixelsPerUnit * 1.5f), ctx.Apply(new Color(1, 1, 1, 0.5f * dim)));
    }
}
