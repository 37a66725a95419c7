/*
 * Draws the gallery's small shapes pixel by pixel and packs them into one atlas, which Build
 * registers with the sprite library and also returns. Most shapes turn the distance from a pixel's
 * centre to the outline into alpha, which softens the edge over about one pixel. They are white or
 * grey so that an image's colour can tint them. Gradient stands apart: it returns a texture of its
 * own that is not in the atlas.
 */
using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Scenes;

/// <summary>The gallery's pictures, drawn in code and packed into one atlas.</summary>
internal static class WidgetGalleryArt
{
    /// <summary>
    /// These names are the keys for looking sprites up in the atlas, so callers use the constants
    /// and not their own strings.
    /// </summary>
    public const string Rounded = "gallery-rounded";
    public const string Circle = "gallery-circle";
    public const string Check = "gallery-check";
    public const string Arrow = "gallery-arrow";
    public const string Star = "gallery-star";
    public const string Checker = "gallery-checker";
    public const string Ring = "gallery-ring";

    public static SpriteAtlas Build()
    {
        // The rounded square has a border of 16 around a corner radius of 14, so the curves lie
        // wholly inside the corners that slicing leaves unstretched.
        var atlas = SpriteAtlas.Pack("gallery",
        [
            new SpriteAtlas.Entry(Rounded, RoundedRect(48, 14), new Vector4(16)),
            new SpriteAtlas.Entry(Circle, Disc(64, 0f)),
            new SpriteAtlas.Entry(Ring, Disc(64, 0.72f)),
            new SpriteAtlas.Entry(Check, CheckMark(40)),
            new SpriteAtlas.Entry(Arrow, ArrowRight(40)),
            new SpriteAtlas.Entry(Star, StarShape(64)),
            new SpriteAtlas.Entry(Checker, CheckerBoard(32, 8)),
        ], padding: 2, maxWidth: 256);
        SpriteLibrary.Register(atlas);
        return atlas;
    }

    /// <summary>A vertical gradient, top colour first.</summary>
    public static Texture2D Gradient(Color top, Color bottom, int height = 64)
    {
        var t = new Texture2D(1, height) { Name = "gallery-gradient" };
        // Dividing by height - 1 makes the last row exactly the bottom colour. The height must be
        // at least 2, since 1 would make the divisor zero.
        for (var y = 0; y < height; y++) t.SetPixel(0, y, Color.Lerp(top, bottom, y / (float)(height - 1)));
        t.Apply();
        return t;
    }

    private static Texture2D RoundedRect(int size, float radius)
    {
        var t = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance outside the rounded square, measured from the pixel centre.
                var px = MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - radius);
                var py = MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - radius);
                // Negative parts become 0, so straight edges are measured along one axis and only
                // corners use the diagonal. For size 48 and radius 14, pixel (0, 0) gives 13.5 on
                // both axes, a length of 19.1 and d = 5.1, so it is transparent. Halfway down the
                // left edge d is -0.5 and the pixel is solid.
                var d = new Vector2(MathF.Max(px, 0), MathF.Max(py, 0)).Length() - radius;
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                // A lighter top edge gives the buttons some depth.
                var shade = 1f - 0.18f * (y / (float)size);
                t.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        return t;
    }

    private static Texture2D Disc(int size, float hole)
    {
        var t = new Texture2D(size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // The first factor fades the outer edge, the second the edge of the hole. With
                // size 64 and hole 0.72, the ring lies between 23.04 and 32 from the centre: at 28
                // both factors are 1, at 20 the second is 0.
                var a = Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - r * hole, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    private static Texture2D CheckMark(int size)
    {
        var t = new Texture2D(size, size);
        var a = new Vector2(size * 0.18f, size * 0.52f);
        var b = new Vector2(size * 0.42f, size * 0.76f);
        var c = new Vector2(size * 0.84f, size * 0.24f);
        // Both strokes share point b, and Stroke keeps the stronger alpha where they overlap, so
        // the corner of the mark has no gap or dim spot.
        Stroke(t, a, b, size * 0.09f);
        Stroke(t, b, c, size * 0.09f);
        return t;
    }

    private static Texture2D ArrowRight(int size)
    {
        var t = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = MathF.Abs((y + 0.5f) / size - 0.5f);
                // The head's half height shrinks from about 0.43 at u = 0.45 to 0 at the tip, u =
                // 0.9. The shaft runs on to 0.5, so the two overlap and leave no seam.
                var inHead = u > 0.45f && u < 0.9f && v < (0.9f - u) * 0.95f;
                var inShaft = u > 0.1f && u <= 0.5f && v < 0.12f;
                if (inHead || inShaft) t.SetPixel(x, y, Color.White);
            }
        return t;
    }

    private static Texture2D StarShape(int size)
    {
        var t = new Texture2D(size, size);
        var c = new Vector2(size / 2f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - c;
                // The quarter turn makes straight up angle 0, where a point of the star lies.
                var ang = MathF.Atan2(d.Y, d.X) + MathF.PI / 2;
                // Five points: the radius swings between the inner and outer circle.
                var k = MathF.Abs(((ang / (2 * MathF.PI) * 5) % 1 + 1) % 1 - 0.5f) * 2;
                // k is 1 at a point and 0 midway between two, so for size 64 the radius swings
                // between 30.72 and 12.8. The repeated remainder above keeps k right for negative
                // angles: -1.25 becomes -0.25, then 0.75.
                var radius = size * (0.2f + 0.28f * k);
                var a = Math.Clamp(radius - d.Length(), 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    private static Texture2D CheckerBoard(int size, int cell)
    {
        // Smoothing is off to keep the cell edges hard. Size 32 with cells of 8 gives four cells a
        // side, an even number, so repeated tiles continue the pattern.
        var t = new Texture2D(size, size) { Smooth = false };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, (x / cell + y / cell) % 2 == 0 ? new Color(0.95f, 0.95f, 1f) : new Color(0.55f, 0.6f, 0.85f));
        return t;
    }

    private static void Stroke(Texture2D t, Vector2 a, Vector2 b, float width)
    {
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var ab = b - a;
                // Finds the nearest point on the segment. The clamp stops at its ends, which
                // rounds them. The points must differ, or the division is by zero.
                var s = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                var d = Vector2.Distance(p, a + ab * s);
                // The width counts from the centre line to one side: 40 × 0.09 = 3.6 gives a
                // stroke about 7.2 pixels thick.
                var alpha = Math.Clamp(width - d, 0f, 1f);
                if (alpha > t.GetPixel(x, y).A) t.SetPixel(x, y, new Color(1, 1, 1, alpha));
            }
    }
}
