/*
 * Turns a sprite, or a white texture when there is none, into quads or a triangle fan that cover a
 * rectangle. Draw picks the colour, texture and source area, then hands over to one method per
 * image type; these work in fractions of the rectangle with the origin at the bottom left. Quad
 * and Vertex are where fractions become screen positions through the draw context and texture
 * coordinates with y counted from the top. The layout properties report sizes in canvas units,
 * using the same UnitsScale as the sliced and tiled drawing.
 */
using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>
/// Draws a sprite (or plain colour without one) into its rectangle: stretched, nine-sliced, tiled or partly filled
/// (horizontally, vertically or radially).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>
    /// Upper bound on the quads one tiled image may issue per draw; beyond it the sprite is
    /// stretched instead.
    /// </summary>
    private const int MaxTiles = 1024;
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public bool PreserveAspect { get; set; }
    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter { get; set; } = true;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Scales nine-slice borders and tiles: 2 makes them half as large.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        // Math.Clamp lets NaN through, so NaN is turned into an empty fill first. The drawing code
        // relies on the value lying in 0 to 1.
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    // ---- layout element ----
    public float MinWidth => Type is ImageType.Sliced or ImageType.Tiled && Sprite != null ? (Sprite.Border.X + Sprite.Border.Z) / UnitsScale : 0f;
    /// <summary>
    /// Border holds left, bottom, right and top in X, Y, Z and W, in sprite pixels. The minimum is
    /// the two borders together, the least height at which a sliced image need not shrink them.
    /// </summary>
    public float MinHeight => Type is ImageType.Sliced or ImageType.Tiled && Sprite != null ? (Sprite.Border.Y + Sprite.Border.W) / UnitsScale : 0f;
    /// <summary>
    /// Sprite pixels over UnitsScale: a sprite 200 pixels wide with a scale of 2 prefers 100 canvas
    /// units.
    /// </summary>
    public float PreferredWidth => Sprite == null ? 0f : Sprite.Rect.Width / UnitsScale;
    public float PreferredHeight => Sprite == null ? 0f : Sprite.Rect.Height / UnitsScale;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>Sprite pixels per canvas unit (the sprite's pixels per unit over the canvas reference of 100).</summary>
    private float UnitsScale => Sprite == null ? 1f : Sprite.PixelsPerUnit / Canvas.DefaultReferencePixelsPerUnit * MathF.Max(0.0001f, PixelsPerUnitMultiplier);

    public override void SetNativeSize()
    {
        if (Sprite == null) return;
        var rect = RectTransform;
        // The anchors are brought to one point first, so that SizeDelta is the size itself and not
        // a difference from a stretched one.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
    }

    protected internal override void Draw(in UiDrawContext ctx)
    {
        var color = ctx.Apply(DrawColor);
        if (color.A <= 0f) return;
        var texture = Sprite?.Texture ?? UiTextures.White;
        var src = Sprite?.Rect ?? new Rect(0, 0, texture.Width, texture.Height);
        // A type that lacks what it needs falls to the default: Sliced without a border and Tiled
        // without a sprite are drawn as simple images. Filled has no such condition, so a plain
        // colour can be partly filled too.
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                DrawSliced(ctx, texture, src, color);
                break;
            case ImageType.Tiled when Sprite != null:
                DrawTiled(ctx, texture, src, color);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, texture, src, color);
                break;
            default:
                DrawSimple(ctx, texture, src, color);
                break;
        }
    }

    private void DrawSimple(in UiDrawContext ctx, Texture2D texture, Rect src, Color color)
    {
        // These are fractions of the rectangle, not of the sprite: with PreserveAspect the target
        // shrinks and the whole sprite is still drawn.
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (PreserveAspect && Sprite != null && ctx.RectSize.X > 0 && ctx.RectSize.Y > 0)
        {
            var spriteRatio = src.Width / src.Height;
            var rectRatio = ctx.RectSize.X / ctx.RectSize.Y;
            var pivot = RectOrNull?.Pivot ?? new Vector2(0.5f);
            // The sprite is relatively wider than the rectangle, so it keeps the full width and
            // loses height. A 200 x 100 sprite in a square gives h = 1 / 2 = 0.5, and a pivot of
            // 0.5 puts it from 0.25 to 0.75.
            if (spriteRatio > rectRatio)
            {
                var h = rectRatio / spriteRatio;
                v0 = (1 - h) * pivot.Y;
                v1 = v0 + h;
            }
            else
            {
                var w = spriteRatio / rectRatio;
                u0 = (1 - w) * pivot.X;
                u1 = u0 + w;
            }
        }
        Quad(ctx, texture, src, u0, v0, u1, v1, 0, 0, 1, 1, color);
    }

    private void DrawSliced(in UiDrawContext ctx, Texture2D texture, Rect src, Color color)
    {
        var b = Sprite!.Border;
        var scale = UnitsScale;
        var size = ctx.RectSize;
        if (size.X <= 0 || size.Y <= 0) return;
        // Borders in canvas units, shrunk together when the rectangle is smaller than they are.
        float l = b.X / scale, r = b.Z / scale, bo = b.Y / scale, t = b.W / scale;
        // Both borders shrink by one factor, so they meet without overlapping: 30 and 30 in a
        // width of 40 become 20 and 20.
        if (l + r > size.X && l + r > 0) { var k = size.X / (l + r); l *= k; r *= k; }
        if (bo + t > size.Y && bo + t > 0) { var k = size.Y / (bo + t); bo *= k; t *= k; }

        // Four cut positions per axis bound the nine cells. xs and ys are fractions of the
        // rectangle and use the scaled borders, while us and vs are fractions of the sprite and
        // use the raw ones; cell (xi, yi) takes the same indexes in both.
        Span<float> xs = [0f, l / size.X, 1f - r / size.X, 1f];
        Span<float> ys = [0f, bo / size.Y, 1f - t / size.Y, 1f];
        Span<float> us = [0f, b.X / src.Width, 1f - b.Z / src.Width, 1f];
        Span<float> vs = [0f, b.Y / src.Height, 1f - b.W / src.Height, 1f];
        for (var yi = 0; yi < 3; yi++)
            for (var xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !FillCenter) continue;
                // A cell is empty when its border is zero or when shrunken borders leave no
                // centre.
                if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
                Quad(ctx, texture, src, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi], us[xi + 1], vs[yi + 1], color);
            }
    }

    private void DrawTiled(in UiDrawContext ctx, Texture2D texture, Rect src, Color color)
    {
        var size = ctx.RectSize;
        var scale = UnitsScale;
        var tileW = src.Width / scale;
        var tileH = src.Height / scale;
        if (size.X <= 0 || size.Y <= 0 || tileW <= 0 || tileH <= 0) return;
        // Rounds up so that a cut tile covers the remainder: a width of 250 with tiles of 100
        // needs 3 columns.
        var nx = (int)MathF.Ceiling(size.X / tileW);
        var ny = (int)MathF.Ceiling(size.Y / tileH);
        // The product is taken as long because two large int counts could overflow and slip under
        // the limit.
        if ((long)nx * ny > MaxTiles)
        {
            // Far too many tiles to be meant; stretch instead of stalling the frame.
            DrawSimple(ctx, texture, src, color);
            return;
        }
        for (var y = 0; y < ny; y++)
            for (var x = 0; x < nx; x++)
            {
                var x0 = x * tileW / size.X;
                var y0 = y * tileH / size.Y;
                var x1 = MathF.Min(1f, (x + 1) * tileW / size.X);
                var y1 = MathF.Min(1f, (y + 1) * tileH / size.Y);
                // The share of the sprite that the tile shows, 1 for a whole one. In a width of
                // 250 with tiles of 100, the third runs from 0.8 to 1 and gets 0.2 * 250 / 100 =
                // 0.5, so it is cropped, not squeezed.
                var tu = (x1 - x0) * size.X / tileW;
                var tv = (y1 - y0) * size.Y / tileH;
                Quad(ctx, texture, src, x0, y0, x1, y1, 0, 0, tu, tv, color);
            }
    }

    private void DrawFilled(in UiDrawContext ctx, Texture2D texture, Rect src, Color color)
    {
        var f = _fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                // Rectangle and sprite get the same fractions, so the fill uncovers the picture
                // without stretching it. Origin 1 fills from the right edge, any other value from
                // the left.
                if (FillOrigin == 1) Quad(ctx, texture, src, 1 - f, 0, 1, 1, 1 - f, 0, 1, 1, color);
                else Quad(ctx, texture, src, 0, 0, f, 1, 0, 0, f, 1, color);
                return;
            case FillMethod.Vertical:
                if (FillOrigin == 1) Quad(ctx, texture, src, 0, 1 - f, 1, 1, 0, 1 - f, 1, 1, color);
                else Quad(ctx, texture, src, 0, 0, 1, f, 0, 0, 1, f, color);
                return;
        }
        // A complete radial fill is the whole rectangle, so one quad replaces the fan.
        if (f >= 1f)
        {
            Quad(ctx, texture, src, 0, 0, 1, 1, 0, 0, 1, 1, color);
            return;
        }
        RadialFill(ctx, texture, src, color, f);
    }

    /// <summary>
    /// A fan of triangles from the fill's centre (a corner, an edge's middle or the middle) sweeping the filled angle,
    /// with a vertex wherever the sweep passes a corner of the rectangle.
    /// </summary>
    private void RadialFill(in UiDrawContext ctx, Texture2D texture, Rect src, Color color, float amount)
    {
        // Angles are counter-clockwise from +x with y up; "start" is where a clockwise fill begins.
        Vector2 centre;
        // Both are in radians and measured in the unit square, so in an oblong rectangle the sweep
        // is stretched along with the picture.
        float start, sweep;
        var o = Math.Clamp(FillOrigin, 0, 3);
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                // Origins 0 to 3 are the bottom-left, top-left, top-right and bottom-right
                // corners. Each start angle points along the edge from which a clockwise quarter
                // turn stays inside the square: from the bottom left it begins straight up and
                // ends at +x.
                centre = o switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                start = o switch { 0 => MathF.PI / 2, 1 => 0f, 2 => -MathF.PI / 2, _ => MathF.PI };
                sweep = MathF.PI / 2;
                break;
            case FillMethod.Radial180:
                centre = o switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                start = o switch { 0 => MathF.PI, 1 => MathF.PI / 2, 2 => 0f, _ => -MathF.PI / 2 };
                sweep = MathF.PI;
                break;
            default:
                centre = new Vector2(0.5f, 0.5f);
                // Origins 0 to 3 begin at the bottom, right, top and left.
                start = o switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
                sweep = 2 * MathF.PI;
                break;
        }
        // Clockwise turns the angle down from the start; counter-clockwise comes up from the other end of the arc.
        float a0, a1;
        // Origin 2 of a full circle with an amount of 0.25 goes clockwise from PI/2 to 0, the
        // top-right quarter. Counter-clockwise it goes from -3PI/2, the same top point, to -PI,
        // the top-left quarter.
        if (FillClockwise) { a0 = start; a1 = start - sweep * amount; }
        else { a0 = start - sweep; a1 = a0 + sweep * amount; }

        // The arc is shorter than a full turn, so each corner is passed at most once: 4 corners
        // and 2 ends make 6 points and 5 triangles, within both buffers.
        Span<Vector2> pts = stackalloc Vector2[8];
        Span<float> between = stackalloc float[8];
        var found = 0;
        var lo = MathF.Min(a0, a1);
        var hi = MathF.Max(a0, a1);
        for (var c = 0; c < 4; c++)
        {
            var corner = new Vector2(c is 0 or 3 ? 1 : 0, c < 2 ? 1 : 0);
            var d = corner - centre;
            // In a quarter fill one corner is the centre itself and has no direction.
            if (d.LengthSquared() < 1e-8f) continue;
            var ang = MathF.Atan2(d.Y, d.X);
            for (var k = -2; k <= 2 && found < between.Length; k++)
            {
                // Atan2 answers within -PI to PI, but the arc may lie outside that range, so the
                // angle is also tried shifted by whole turns. The small margin below drops corners
                // that coincide with an end of the arc.
                var a = ang + k * 2 * MathF.PI;
                if (a > lo + 1e-5f && a < hi - 1e-5f) between[found++] = a;
            }
        }
        var mids = between[..found];
        mids.Sort();
        // The points must follow the sweep, and a clockwise one runs from the larger angle down.
        if (a1 < a0) mids.Reverse();

        var count = 0;
        pts[count++] = Edge(centre, a0);
        foreach (var a in mids) pts[count++] = Edge(centre, a);
        pts[count++] = Edge(centre, a1);

        Span<Vertex2D> verts = stackalloc Vertex2D[3 * 8];
        var n = 0;
        var cv = Vertex(ctx, texture, src, centre, color);
        for (var i = 0; i + 1 < count; i++)
        {
            var p = Vertex(ctx, texture, src, pts[i], color);
            var q = Vertex(ctx, texture, src, pts[i + 1], color);
            // Counter-clockwise as seen on the screen (y down), the order renderers expect.
            var cross = (p.Position.X - cv.Position.X) * (q.Position.Y - cv.Position.Y) - (p.Position.Y - cv.Position.Y) * (q.Position.X - cv.Position.X);
            // Skips slivers without area, such as those of a rectangle with no width.
            if (MathF.Abs(cross) < 1e-6f) continue;
            verts[n++] = cv;
            if (cross < 0) { verts[n++] = p; verts[n++] = q; }
            else { verts[n++] = q; verts[n++] = p; }
        }
        // The vertices already carry the colour, so the tint stays white.
        if (n > 0) ctx.Renderer.DrawTriangles(texture, verts[..n], Color.White);
    }

    /// <summary>Where a ray from a point inside the unit square leaves it.</summary>
    private static Vector2 Edge(Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = float.MaxValue;
        // t is the distance to the nearest side the ray heads for. From the middle at 45 degrees
        // both sides give 0.5 / 0.707 = 0.707, which lands on the corner (1, 1). Directions almost
        // parallel to a side skip it, which avoids dividing by nearly zero.
        if (d.X > 1e-6f) t = MathF.Min(t, (1 - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1 - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue) t = 0;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }

    private static Vertex2D Vertex(in UiDrawContext ctx, Texture2D texture, Rect src, Vector2 uv, Color color)
    {
        var pos = ctx.Map(uv.X, uv.Y);
        var tu = (src.X + uv.X * src.Width) / texture.Width;
        // The fraction counts up from the bottom while texture rows count down from the top, hence
        // 1 - uv.Y.
        var tv = (src.Y + (1 - uv.Y) * src.Height) / texture.Height;
        return new Vertex2D(pos, new Vector2(tu, tv), color);
    }

    /// <summary>
    /// Draws the part of the rectangle from (x0,y0) to (x1,y1) (fractions, origin bottom-left) with the part of the
    /// sprite from (u0,v0) to (u1,v1) (fractions of the sprite, origin bottom-left; above 1 repeats for tiles).
    /// </summary>
    private static void Quad(in UiDrawContext ctx, Texture2D texture, Rect src, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color color)
    {
        // The upper edge v1 gives the source's top: for a sprite 100 high, v from 0 to 0.25 starts
        // 75 rows down and is 25 high.
        var source = new Rect(src.X + u0 * src.Width, src.Y + (1 - v1) * src.Height, (u1 - u0) * src.Width, (v1 - v0) * src.Height);
        ctx.Renderer.DrawTextureQuad(texture, source, ctx.Map(x0, y1), ctx.Map(x1, y1), ctx.Map(x1, y0), ctx.Map(x0, y0), color);
    }
}
