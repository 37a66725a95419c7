/*
 * Draws the creator's items from circles, rectangles, lines and triangles, or from a kit's sprite
 * where a decor item has one. Palette picks the drawing by item kind and hands over to Obstacle,
 * Star, Mash, Sparkle, Decor or EventIcon, which build on the small shape helpers. Later shapes
 * cover earlier ones, so a darker, larger copy goes down first and reads as an outline. The shape
 * helpers pass their colour through ctx.Apply themselves and take it raw, whereas direct renderer
 * calls must apply it on the spot. Y grows downward, and the only state kept between calls is the
 * cache of opaque sprite parts.
 */
using System.Globalization;
using System.Numerics;
using Quvarel.Level;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// Pictures of what the creator places, drawn from shapes: the palette's buttons, the timeline's items and an
/// item under the finger all use these, so a button shows what its tap puts on the strip. Sizes are screen pixels.
/// </summary>
public static class ItemPictures
{
    public static readonly Color Ball = new(0.95f, 0.35f, 0.45f), Box = new(0.35f, 0.75f, 1f), Ramp = new(0.95f, 0.75f, 0.25f);
    public static readonly Color Orb = new(0.65f, 0.4f, 1f), StarColor = new(1f, 0.9f, 0.35f), Dust = new(0.8f, 0.9f, 1f, 0.9f);
    public static readonly Color HoldColor = new(1f, 0.6f, 0.95f), MashColor = new(1f, 0.45f, 0.3f);
    public static readonly Color Leaf = new(0.4f, 0.8f, 0.45f), Stone = new(0.62f, 0.66f, 0.78f), Trunk = new(0.55f, 0.38f, 0.25f);
    public static readonly Color Chip = new(0.85f, 0.85f, 0.9f), LockedChip = new(0.6f, 0.6f, 0.65f), ChipInk = new(0.1f, 0.1f, 0.15f);

    /// <summary>
    /// Scales the three colour channels and leaves alpha alone, so a translucent colour stays as
    /// translucent; a red of 0.95 becomes 0.57 at the default factor.
    /// </summary>
    private static Color Darker(Color c, float k = 0.6f) => new(c.R * k, c.G * k, c.B * k, c.A);
    /// <summary>
    /// Moves each channel halfway to 1, so 0.4 becomes 0.7 and white stays white.
    /// </summary>
    private static Color Lighter(Color c) => new(c.R + (1 - c.R) * 0.5f, c.G + (1 - c.G) * 0.5f, c.B + (1 - c.B) * 0.5f, c.A);

    // ---- Shapes ----

    public static void Triangle(in UiDrawContext ctx, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var col = ctx.Apply(color);
        // The applied colour sits in the vertices, so the draw call's own tint is plain white.
        // There is no texture, which is why the texture coordinates are all zero.
        Span<Vertex2D> v = [new(a, Vector2.Zero, col), new(b, Vector2.Zero, col), new(c, Vector2.Zero, col)];
        ctx.Renderer.DrawTriangles(null, v, Color.White);
    }

    /// <summary>A five-pointed star, point up.</summary>
    public static void StarShape(in UiDrawContext ctx, Vector2 centre, float radius, Color color)
    {
        var col = ctx.Apply(color);
        // Ten triangles around the centre, two for each point, with three vertices each.
        Span<Vertex2D> v = stackalloc Vertex2D[30];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y grows downward, and advances 36 degrees
            // a step. Even steps run from a tip to a notch at 0.45 of the radius and odd steps
            // from the notch to the next tip, so each triangle begins on the edge where the last
            // one ended.
            var a0 = -MathF.PI / 2 + i * MathF.PI / 5;
            var a1 = a0 + MathF.PI / 5;
            var r0 = i % 2 == 0 ? radius : radius * 0.45f;
            var r1 = i % 2 == 0 ? radius * 0.45f : radius;
            v[i * 3] = new(centre, Vector2.Zero, col);
            v[i * 3 + 1] = new(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, Vector2.Zero, col);
            v[i * 3 + 2] = new(centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1, Vector2.Zero, col);
        }
        ctx.Renderer.DrawTriangles(null, v, Color.White);
    }

    private static void BallShape(in UiDrawContext ctx, Vector2 c, float r, Color color)
    {
        // Rim, face and highlight in that order; the highlight sits up and to the left of the
        // centre.
        ctx.Renderer.DrawCircle(c, r, ctx.Apply(Darker(color)));
        ctx.Renderer.DrawCircle(c, r * 0.82f, ctx.Apply(color));
        ctx.Renderer.DrawCircle(c - new Vector2(r * 0.3f, r * 0.3f), r * 0.25f, ctx.Apply(Lighter(color)));
    }

    private static void BoxShape(in UiDrawContext ctx, Rect r, Color color)
    {
        ctx.Renderer.DrawRectangle(r, ctx.Apply(Darker(color)));
        // The border is 12% of the shorter side but at least one pixel, so it still shows on small
        // boxes: a 50 by 50 box gets 6 pixels a side and a face of 38.
        var inset = Math.Max(1, Math.Min(r.Width, r.Height) * 0.12f);
        ctx.Renderer.DrawRectangle(new Rect(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset), ctx.Apply(color));
    }

    /// <summary>A text centred on a point, in canvas units of size.</summary>
    public static void Caption(in UiDrawContext ctx, string text, Vector2 centre, float size, Color color)
    {
        // Measure answers in canvas units while the centre is in pixels, so the extent is
        // converted before half of it is taken off. The size handed to Draw stays in canvas units.
        var m = TimelineText.Measure(text, size) * ctx.PixelsPerUnit;
        TimelineText.Draw(ctx, text, centre - m / 2, size, color);
    }

    // ---- Obstacles ----

    /// <summary>An obstacle across a span of the strip (left and width in pixels) at a height; true when its id was tagged on it.</summary>
    public static bool Obstacle(in UiDrawContext ctx, TypeObstacle type, int size, int id, float left, float width, float y, float unit, bool showId)
    {
        var h = unit * 0.7f;
        // The id wins over the shape here: ids 11 to 13 are drawn as orbs numbered 1 to 3,
        // whatever the type, and never get an id tag, since the orb already carries its number.
        if (id is >= 11 and <= 13)
        {
            var c = new Vector2(left + width / 2, y);
            ctx.Renderer.DrawCircle(c, h * 0.62f, ctx.Apply(Orb.WithAlpha(0.3f)));
            BallShape(ctx, c, h * 0.45f, Orb);
            Caption(ctx, (id - 10).ToString(CultureInfo.InvariantCulture), c, 10, Color.White);
            return false;
        }
        switch (type)
        {
            case TypeObstacle.triangle:
                Triangle(ctx, new Vector2(left + width * 0.06f, y + h * 0.4f), new Vector2(left + width / 2, y - h * 0.45f), new Vector2(left + width * 0.94f, y + h * 0.4f), Darker(Ramp));
                Triangle(ctx, new Vector2(left + width * 0.16f, y + h * 0.3f), new Vector2(left + width / 2, y - h * 0.28f), new Vector2(left + width * 0.84f, y + h * 0.3f), Ramp);
                break;
            case TypeObstacle.square:
                // Each box has an equal column and is centred in it, its side being 80% of the
                // smaller of column width and height. With width 90, size 3 and unit 30, the
                // columns are 30, the height 21 and the side 16.8. A size below 1 still draws one
                // box.
                for (var k = 0; k < Math.Max(1, size); k++)
                {
                    var w = width / Math.Max(1, size);
                    var side = Math.Min(w, h) * 0.8f;
                    BoxShape(ctx, new Rect(left + k * w + (w - side) / 2, y - side / 2, side, side), Box);
                }
                break;
            default:
                // Any shape other than a triangle or a square ends here. From size 5 on, the balls
                // are smaller, 0.3 against 0.42 of the room they have, so the bar stays visible
                // between them.
                if (size >= 5)
                {
                    // A wall: one bar over the road with its balls along it.
                    ctx.Renderer.DrawRectangle(new Rect(left + unit * 0.1f, y - h * 0.16f, width - unit * 0.2f, h * 0.32f), ctx.Apply(Darker(Ball)));
                    // Adding a half puts each ball in the middle of its share: five balls over a
                    // width of 100 stand at 10, 30, 50, 70 and 90.
                    for (var k = 0; k < size; k++) BallShape(ctx, new Vector2(left + (k + 0.5f) * width / size, y), Math.Min(h, width / size) * 0.3f, Ball);
                }
                else
                    for (var k = 0; k < Math.Max(1, size); k++)
                        BallShape(ctx, new Vector2(left + (k + 0.5f) * width / Math.Max(1, size), y), Math.Min(h, width / Math.Max(1, size)) * 0.42f, Ball);
                break;
        }
        // The result tells whether a tag was really drawn: it is false without showId, and also
        // for id 0, which IdTag skips.
        return showId && IdTag(ctx, id, new Vector2(left + width - unit * 0.12f, y - h * 0.4f));
    }

    /// <summary>The item's number in a small dark tag at its corner, so an edited id shows on the strip; the usual 0 goes untagged.</summary>
    public static bool IdTag(in UiDrawContext ctx, int id, Vector2 topRight)
    {
        if (id == 0) return false;
        var text = id.ToString(CultureInfo.InvariantCulture);
        var size = TimelineText.Measure(text, 9) * ctx.PixelsPerUnit;
        var pad = 2 * ctx.PixelsPerUnit;
        // The tag is anchored at its top right corner and grows to the left with the number's
        // length. At 2 pixels a unit the padding is 4, so a text 10 pixels wide gets a tag 18
        // wide.
        var r = new Rect(topRight.X - size.X - 2 * pad, topRight.Y, size.X + 2 * pad, size.Y + pad);
        ctx.Renderer.DrawRectangle(r, ctx.Apply(new Color(0.05f, 0.05f, 0.1f, 0.85f)));
        TimelineText.Draw(ctx, text, new Vector2(r.X + pad, r.Y + pad / 2), 9, Color.White);
        return true;
    }

    // ---- Stars ----

    public static void Star(in UiDrawContext ctx, Vector2 c, float r, Color color, string? number)
    {
        StarShape(ctx, c, r * 1.1f, Darker(color));
        StarShape(ctx, c, r * 0.85f, color);
        if (number != null) Caption(ctx, number, c + new Vector2(0, r * 0.1f), 9, ChipInk);
    }

    public static void Mash(in UiDrawContext ctx, Vector2 c, float r)
    {
        // Eight rays, 45 degrees apart, reach past the star. The star comes last, as its upper tip
        // at 0.935 of r overlaps the inner end of the ray pointing up.
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            ctx.Renderer.DrawLine(c + d * r * 0.8f, c + d * r * 1.25f, Math.Max(1, r * 0.12f), ctx.Apply(MashColor));
        }
        Star(ctx, c, r * 0.85f, MashColor, null);
    }

    public static void Sparkle(in UiDrawContext ctx, Vector2 c, float r)
    {
        // Four slim triangles whose bases all pass through the centre, which together make a
        // four-pointed glint.
        Triangle(ctx, c + new Vector2(0, -r), c + new Vector2(r * 0.35f, 0), c + new Vector2(-r * 0.35f, 0), Dust);
        Triangle(ctx, c + new Vector2(0, r), c + new Vector2(-r * 0.35f, 0), c + new Vector2(r * 0.35f, 0), Dust);
        Triangle(ctx, c + new Vector2(-r, 0), c + new Vector2(0, -r * 0.35f), c + new Vector2(0, r * 0.35f), Dust);
        Triangle(ctx, c + new Vector2(r, 0), c + new Vector2(0, r * 0.35f), c + new Vector2(0, -r * 0.35f), Dust);
    }

    // ---- Decor ----

    /// <summary>A decor element standing on its point: a tree, a block, a spire, a dip or a giant.</summary>
    public static void Decor(in UiDrawContext ctx, TypeObstacle type, Vector2 c, float s)
    {
        // Every measure is a fraction of s around c, so the whole figure scales with s alone. A
        // type without a case of its own is drawn as the tree.
        var r = ctx.Renderer;
        switch (type)
        {
            case TypeObstacle.square:
                BoxShape(ctx, new Rect(c.X - s * 0.32f, c.Y - s * 0.45f, s * 0.64f, s * 0.9f), Stone);
                for (var row = 0; row < 3; row++)
                    for (var col = 0; col < 2; col++)
                        r.DrawRectangle(new Rect(c.X - s * 0.2f + col * s * 0.24f, c.Y - s * 0.32f + row * s * 0.26f, s * 0.14f, s * 0.14f), ctx.Apply(new Color(1f, 0.92f, 0.55f)));
                break;
            case TypeObstacle.triangle:
                Triangle(ctx, new Vector2(c.X - s * 0.3f, c.Y + s * 0.45f), new Vector2(c.X, c.Y - s * 0.5f), new Vector2(c.X + s * 0.3f, c.Y + s * 0.45f), Darker(Stone, 0.8f));
                // The white cap shares the spire's tip. At its lower edge the spire is about 0.095
                // s wide to each side, so the cap's 0.08 s stays inside the slopes.
                Triangle(ctx, new Vector2(c.X - s * 0.08f, c.Y - s * 0.2f), new Vector2(c.X, c.Y - s * 0.5f), new Vector2(c.X + s * 0.08f, c.Y - s * 0.2f), Color.White);
                break;
            case TypeObstacle.triangleDown:
                Triangle(ctx, new Vector2(c.X - s * 0.45f, c.Y - s * 0.3f), new Vector2(c.X + s * 0.45f, c.Y - s * 0.3f), new Vector2(c.X, c.Y + s * 0.4f), new Color(0.3f, 0.45f, 0.8f));
                r.DrawRectangle(new Rect(c.X - s * 0.45f, c.Y - s * 0.38f, s * 0.9f, s * 0.1f), ctx.Apply(Leaf));
                break;
            case TypeObstacle.bigElement:
                // A giant: a broad figure with a head, standing taller than the rest.
                r.DrawRectangle(new Rect(c.X - s * 0.38f, c.Y - s * 0.12f, s * 0.76f, s * 0.6f), ctx.Apply(new Color(0.5f, 0.42f, 0.75f)));
                r.DrawCircle(new Vector2(c.X, c.Y - s * 0.3f), s * 0.24f, ctx.Apply(new Color(0.62f, 0.52f, 0.88f)));
                r.DrawCircle(new Vector2(c.X - s * 0.08f, c.Y - s * 0.32f), s * 0.04f, ctx.Apply(Color.White));
                r.DrawCircle(new Vector2(c.X + s * 0.08f, c.Y - s * 0.32f), s * 0.04f, ctx.Apply(Color.White));
                break;
            default:
                r.DrawRectangle(new Rect(c.X - s * 0.07f, c.Y, s * 0.14f, s * 0.45f), ctx.Apply(Trunk));
                r.DrawCircle(new Vector2(c.X, c.Y - s * 0.1f), s * 0.34f, ctx.Apply(Darker(Leaf, 0.75f)));
                r.DrawCircle(new Vector2(c.X - s * 0.06f, c.Y - s * 0.16f), s * 0.24f, ctx.Apply(Leaf));
                break;
        }
    }

    /// <summary>
    /// A kit's own picture of a decor element, the one the level shows, fitted into a square of side s centred on c;
    /// a dip is mirrored, as it drifts the other way.
    /// </summary>
    public static void KitPicture(in UiDrawContext ctx, Sprite sprite, Vector2 c, float s, bool mirrored)
    {
        // Only the opaque part is drawn, so a clear margin in the sprite does not shrink the
        // picture.
        var source = Opaque(sprite);
        var size = source.Size;
        // One scale for both axes keeps the proportions, the longer side becoming s: a part of 200
        // by 100 at s = 50 is scaled by 0.25 and has a half size of 25 by 12.5. The floor of 1
        // avoids dividing by zero.
        var half = size * (s / Math.Max(1, Math.Max(size.X, size.Y))) / 2;
        // Mirroring swaps the screen x of the left and right corners while the source rectangle
        // stays the same.
        var (l, r) = mirrored ? (c.X + half.X, c.X - half.X) : (c.X - half.X, c.X + half.X);
        ctx.Renderer.DrawTextureQuad(sprite.Texture, source, new Vector2(l, c.Y - half.Y), new Vector2(r, c.Y - half.Y),
            new Vector2(r, c.Y + half.Y), new Vector2(l, c.Y + half.Y), ctx.Apply(Color.White));
    }

    /// <summary>
    /// Keyed by the sprite object and held weakly, so the cache keeps no sprite alive. Values must
    /// be reference types, hence the boxed Rect. An entry is not measured again, so pixels changed
    /// after the first draw do not alter it.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, object> OpaqueParts = new();

    /// <summary>The part of a sprite that is not see-through, found once: a piece on a wide clear canvas fills its box.</summary>
    private static Rect Opaque(Sprite sprite)
    {
        if (OpaqueParts.TryGetValue(sprite, out var known)) return (Rect)known;
        var t = sprite.Texture;
        var r = sprite.Rect;
        int x0 = (int)r.X, y0 = (int)r.Y, x1 = (int)r.XMax, y1 = (int)r.YMax;
        // The bounds start inside out, so the first opaque pixel sets all four, and a sprite
        // without one leaves maxX below minX.
        int minX = x1, minY = y1, maxX = x0 - 1, maxY = y0 - 1;
        var px = t.Pixels;
        // Scans the sprite's rectangle in its texture at four values a pixel, the fourth being
        // alpha. Alpha of 24 or less counts as clear, so a faint fringe does not widen the box.
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (px[(y * t.Width + x) * 4 + 3] > 24)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        // The bounds are inclusive, hence the 1: columns 10 to 19 are 10 wide. With nothing opaque
        // the whole rectangle is used.
        var part = maxX < minX ? r : new Rect(minX, minY, maxX - minX + 1, maxY - minY + 1);
        OpaqueParts.AddOrUpdate(sprite, part);
        return part;
    }

    /// <summary>A decor item: its kit's picture when there is one, else the creator's own drawing of its kind.</summary>
    public static void Decor(in UiDrawContext ctx, TypeObstacle type, Vector2 c, float s, Sprite? picture)
    {
        if (picture is null)
        {
            Decor(ctx, type, c, s);
            return;
        }
        KitPicture(ctx, picture, c, s, type == TypeObstacle.triangleDown);
        if (type is not (TypeObstacle.triangle or TypeObstacle.triangleDown)) return;
        // A spire and a dip take the same drifting piece of the kit: a corner mark tells them apart.
        var m = s * 0.14f;
        // The mark sits at the lower left of the square.
        var at = new Vector2(c.X - s * 0.42f, c.Y + s * 0.32f);
        var up = type == TypeObstacle.triangle;
        // Turns mark coordinates into pixels, flipping y for a dip so that the same points give a
        // triangle pointing down.
        Vector2 A(float x, float y) => at + new Vector2(x, up ? y : -y) * m;
        Triangle(ctx, A(-1.25f, 0.95f), A(0, -1.2f), A(1.25f, 0.95f), ChipInk);
        Triangle(ctx, A(-0.8f, 0.6f), A(0, -0.75f), A(0.8f, 0.6f), Ramp);
    }

    // ---- Events ----

    /// <summary>The icon of a custom event in a square of side s centred on c; a colour event shows its colour.</summary>
    public static void EventIcon(in UiDrawContext ctx, Other.TypeCustom custom, double value, Vector2 c, float s, Color ink)
    {
        var r = ctx.Renderer;
        // Line thickness, kept to at least one pixel so that strokes survive in small icons.
        var t = Math.Max(1, s * 0.12f);
        var h = s / 2;
        switch (custom)
        {
            case Other.TypeCustom.speed:
                for (var k = 0; k < 2; k++)
                {
                    // The second arrowhead starts where the tip of the first one ends.
                    var x = c.X - h * 0.6f + k * h * 0.6f;
                    Triangle(ctx, new Vector2(x, c.Y - h * 0.6f), new Vector2(x + h * 0.6f, c.Y), new Vector2(x, c.Y + h * 0.6f), ink);
                }
                break;
            case Other.TypeCustom.kit:
                r.DrawRectangle(new Rect(c.X - h * 0.7f, c.Y - h * 0.7f, h * 0.7f, h * 0.7f), ctx.Apply(new Color(0.95f, 0.45f, 0.4f)));
                r.DrawRectangle(new Rect(c.X, c.Y - h * 0.7f, h * 0.7f, h * 0.7f), ctx.Apply(new Color(0.4f, 0.75f, 0.95f)));
                r.DrawRectangle(new Rect(c.X - h * 0.7f, c.Y, h * 0.7f, h * 0.7f), ctx.Apply(new Color(0.45f, 0.85f, 0.45f)));
                r.DrawRectangle(new Rect(c.X, c.Y, h * 0.7f, h * 0.7f), ctx.Apply(new Color(0.98f, 0.85f, 0.35f)));
                break;
            case Other.TypeCustom.border:
                r.DrawRectangle(new Rect(c.X - h * 0.75f, c.Y - h * 0.75f, t, h * 1.5f), ctx.Apply(ink));
                r.DrawRectangle(new Rect(c.X + h * 0.75f - t, c.Y - h * 0.75f, t, h * 1.5f), ctx.Apply(ink));
                break;
            case Other.TypeCustom.tilt:
            case Other.TypeCustom.angle:
                r.DrawLine(new Vector2(c.X - h * 0.8f, c.Y + h * 0.5f), new Vector2(c.X + h * 0.8f, c.Y + h * 0.5f), t, ctx.Apply(ink));
                r.DrawLine(new Vector2(c.X - h * 0.8f, c.Y + h * 0.5f), new Vector2(c.X + h * 0.7f, c.Y - h * 0.6f), t, ctx.Apply(ink));
                break;
            case Other.TypeCustom.curve:
                for (var k = 0; k < 6; k++)
                {
                    // The arc runs from 198 to 342 degrees in six straight pieces, over the top as
                    // y grows downward. The added 0.7 lowers it, so it spans from 0.39 h below the
                    // centre at its ends to 0.3 h above it in the middle.
                    float A(int i) => MathF.PI * (1.1f + 0.8f * i / 6f);
                    r.DrawLine(c + new Vector2(MathF.Cos(A(k)), MathF.Sin(A(k)) + 0.7f) * h, c + new Vector2(MathF.Cos(A(k + 1)), MathF.Sin(A(k + 1)) + 0.7f) * h, t, ctx.Apply(ink));
                }
                break;
            case Other.TypeCustom.shake:
            case Other.TypeCustom.animation:
                // Four strokes, each 0.4 h wide and alternating in direction, so each starts where
                // the one before ended and they join into a zigzag.
                for (var k = 0; k < 4; k++)
                    r.DrawLine(new Vector2(c.X - h * 0.8f + k * h * 0.4f, c.Y + (k % 2 == 0 ? h : -h) * 0.5f),
                        new Vector2(c.X - h * 0.4f + k * h * 0.4f, c.Y + (k % 2 == 0 ? -h : h) * 0.5f), t, ctx.Apply(ink));
                break;
            case Other.TypeCustom.color:
            {
                // The colour is packed in decimal, three digits a channel: 255128000 is red 255,
                // green 128, blue 0. The cast to long makes the divisions drop the lower digits.
                var v = (long)value;
                var swatch = new Color(v / 1_000_000 % 1000 / 255f, v / 1000 % 1000 / 255f, v % 1000 / 255f);
                r.DrawCircle(c, h * 0.8f, ctx.Apply(ink));
                r.DrawCircle(c, h * 0.64f, ctx.Apply(swatch));
                break;
            }
            case Other.TypeCustom.preset:
                for (var k = 0; k < 3; k++)
                {
                    // The remainder gives the bars heights of 0.8, 1 and 0.6 h; they all stand on
                    // the same base line.
                    var bar = h * (0.6f + 0.4f * ((k + 1) % 3) / 2f);
                    r.DrawRectangle(new Rect(c.X - h * 0.7f + k * h * 0.5f, c.Y + h * 0.7f - bar, h * 0.35f, bar), ctx.Apply(ink));
                }
                break;
            case Other.TypeCustom.tuto:
                r.DrawCircle(c, h * 0.8f, ctx.Apply(ink));
                // The side s is in pixels and a caption's size in canvas units, hence the
                // division. On a bright ink, with channels adding up to more than 1.5, the mark is
                // dark, otherwise white.
                Caption(ctx, "?", c, Math.Max(7, s * 0.6f / ctx.PixelsPerUnit), ink.R + ink.G + ink.B > 1.5f ? ChipInk : Color.White);
                break;
            default:
                r.DrawCircle(c, h * 0.35f, ctx.Apply(ink));
                break;
        }
    }

    // ---- Palette buttons ----

    /// <summary>The picture of a palette button in a rectangle (pixels).</summary>
    public static void Palette(in UiDrawContext ctx, PaletteItem item, Rect area, bool emptyOrb = false, Color? ink = null, Sprite? picture = null)
    {
        var c = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        var s = Math.Min(area.Width, area.Height);
        switch (item.Kind)
        {
            // The first matching case wins, so the guarded cases stand before the plain one of
            // their kind.
            case TypeItem.obstacle when emptyOrb:
                // The orb is on the track already: its button shows an empty ring with the orb's number.
                ctx.Renderer.DrawCircle(c, s * 0.32f, ctx.Apply(Orb));
                ctx.Renderer.DrawCircle(c, s * 0.24f, ctx.Apply(new Color(0.12f, 0.12f, 0.22f)));
                Caption(ctx, (item.ObstacleId - 10).ToString(CultureInfo.InvariantCulture), c, 10, Orb);
                break;
            case TypeItem.obstacle:
            {
                // The unit shrinks until all lanes fit into 92% of the button's width. A size 3
                // obstacle on a button 100 by 60 could have 54 by height, but 92 / 3 limits it to
                // about 30.7.
                var lanes = item.Size >= 5 ? 5 : item.Shape == TypeObstacle.triangle ? 2.4f : item.Size;
                var unit = Math.Min(s * 0.9f, area.Width * 0.92f / Math.Max(1, lanes));
                var width = unit * Math.Max(1, lanes);
                Obstacle(ctx, item.Shape, item.Size, item.ObstacleId, c.X - width / 2, width, c.Y, unit, false);
                break;
            }
            // A star with a value above 0 gets a tail below it; the star is drawn second and
            // covers the tail's upper end.
            case TypeItem.star when item.Value > 0:
                ctx.Renderer.DrawRectangle(new Rect(c.X - s * 0.05f, c.Y - s * 0.1f, s * 0.1f, s * 0.5f), ctx.Apply(HoldColor.WithAlpha(0.7f)));
                Star(ctx, c - new Vector2(0, s * 0.12f), s * 0.3f, HoldColor, null);
                break;
            case TypeItem.star:
                Star(ctx, c, s * 0.38f, StarColor, null);
                break;
            case TypeItem.mashableStar:
                Mash(ctx, c, s * 0.32f);
                break;
            case TypeItem.stardust:
                Sparkle(ctx, c - new Vector2(s * 0.2f, 0), s * 0.2f);
                Sparkle(ctx, c + new Vector2(s * 0.25f, s * 0.12f), s * 0.14f);
                break;
            case TypeItem.landscape:
                Decor(ctx, item.Shape, c, s * 0.85f, picture);
                break;
            default:
                EventIcon(ctx, item.Custom, item.Value, c, s * 1.05f, ink ?? Color.White);
                break;
        }
    }
}
