/*
 * Draws the menu's sprites on the CPU from signed distance functions, so no image assets are
 * loaded here. A getter or lookup method first checks its cache; on a miss, Make creates a
 * Painter, runs one paint routine on it and turns the pixel buffer into a sprite. Paint routines
 * work in buffer pixels with y downwards and blend in call order, so backgrounds come first and
 * details last. Painter's shapes hand a distance function to Shape, which converts distance to
 * coverage for Blend. The caches are static and nothing here empties them, so a picture is painted
 * once per key.
 */
using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Scenes;

/// <summary>
/// The menu's pictures, painted in code the first time they are needed: a nine-sliced rounded box and frame for
/// buttons and panels, a disc, the backdrop (a dusk sky over a road in perspective) and the entry icons. White
/// shapes are tinted by the images that show them.
/// </summary>
internal static class MenuArt
{
    /// <summary>
    /// The numeric values feed the sparkle seed in PaintShopPicture, and the lower-cased names
    /// become part of sprite names, so renumbering or renaming an entry changes more than this
    /// list.
    /// </summary>
    public enum Icon
    {
        Star = 0,
        Dial = 1,
        Bars = 2,
        Note = 3,
        Gear = 4,
        Video = 5,
        Folder = 6,
    }

    /// <summary>
    /// The 18-pixel corner radius must stay below the 24-pixel slice border passed by Box and
    /// Frame. The curves then lie wholly in the unstretched corners, and the middle 64 - 2 * 24 =
    /// 16 pixels stretch.
    /// </summary>
    private const int BoxSize = 64;
    private const float BoxRadius = 18f;

    private static Sprite? _box, _frame, _disc, _backdrop, _loading;
    private static readonly Dictionary<Icon, Sprite> Icons = new();

    /// <summary>
    /// Accent is also painted into the backdrop and the first-level picture, and Panel is mixed
    /// into the shop discs, so changing either alters painted pixels as well as tints.
    /// </summary>
    public static readonly Color Accent = new(0.95f, 0.55f, 0.2f);
    public static readonly Color Ink = new(0.96f, 0.94f, 1f);
    public static readonly Color Dim = new(0.72f, 0.7f, 0.86f);
    public static readonly Color Panel = new(0.1f, 0.08f, 0.2f);
    public static readonly Color ButtonColor = new(0.26f, 0.21f, 0.45f);
    public static readonly Color RowColor = new(0.16f, 0.13f, 0.3f);

    /// <summary>A filled rounded box, nine-sliced so it keeps its corners at any size.</summary>
    public static Sprite Box => _box ??= Make("menu-box", BoxSize, BoxSize, p => p.RoundedBox(0, 0, BoxSize, BoxSize, BoxRadius, 1f), border: 24);

    /// <summary>The outline of the same box.</summary>
    public static Sprite Frame => _frame ??= Make("menu-frame", BoxSize, BoxSize, p => p.RoundedFrame(0, 0, BoxSize, BoxSize, BoxRadius, 3f), border: 24);

    /// <summary>
    /// Radius 31 in a 64-pixel square leaves one pixel around the disc, so its soft rim is not cut
    /// off by the texture edge.
    /// </summary>
    public static Sprite Disc => _disc ??= Make("menu-disc", 64, 64, p => p.Disc(32, 32, 31, Color.White));

    public static Sprite Backdrop => _backdrop ??= Make("menu-backdrop", 270, 480, PaintBackdrop);

    /// <summary>The picture the loading screen shows while the first story level loads.</summary>
    public static Sprite LoadingPicture => _loading ??= Make("menu-first-level", 300, 170, PaintLoadingPicture);

    private static readonly Dictionary<int, Sprite> StoryPictures = new();

    /// <summary>The loading picture of main story level n (1 to 14): the road under that level's sky, painted once.</summary>
    public static Sprite StoryLevelPicture(int level)
    {
        if (StoryPictures.TryGetValue(level, out var s)) return s;
        // Maps levels 1 to 14 onto 0 to 1: level 1 gives 0 (purple sky, orange glow), level 8
        // gives 7/13, about 0.54, and level 14 gives 1 (blue sky, pale blue glow).
        var hue = (level - 1) / 13f;
        var sky = Color.Lerp(new Color(0.35f, 0.12f, 0.5f), new Color(0.08f, 0.3f, 0.55f), hue);
        var glow = Color.Lerp(new Color(1f, 0.6f, 0.3f), new Color(0.6f, 0.9f, 1f), hue);
        s = Make("story-level-" + level, 300, 170, p =>
        {
            for (var y = 0; y < p.H; y++)
                for (var x = 0; x < p.W; x++) p.Set(x, y, Color.Lerp(sky, new Color(0.04f, 0.03f, 0.1f), y / (float)p.H));
            // The lanes meet at (150, 59.5). At the bottom they run from x = -90 for lane 0 to x =
            // 390 for lane 5, beyond the 300-pixel width on purpose of perspective; Shape clips
            // what falls outside.
            var vanish = new Vector2(p.W / 2f, p.H * 0.35f);
            for (var lane = 0; lane <= 5; lane++)
                p.Line(vanish, new Vector2(p.W * (lane / 5f) * 1.6f - p.W * 0.3f, p.H), 1.6f, glow.WithAlpha(0.6f));
            // Seeding with the level gives each level its own repeatable scatter. The dot count
            // grows too, from 6 on level 1 to 19 on level 14, all in the upper half.
            var rng = new Random(level);
            for (var i = 0; i < 5 + level; i++) p.Disc(rng.Next(p.W), rng.Next((int)(p.H * 0.5f)), 1 + rng.Next(2), Color.White.WithAlpha(0.7f));
            PaintStar(p, p.W / 2f, p.H * 0.3f, 18f + level, glow);
        });
        StoryPictures[level] = s;
        return s;
    }

    /// <summary>A star drawn as its outline only: a star not collected yet.</summary>
    public static Sprite StarOutline => _starOutline ??= Make("menu-star-outline", 64, 64, p =>
    {
        for (var i = 0; i < 10; i++)
        {
            // Even k lies on the outer radius 29, odd k on the inner 13.05, 36 degrees apart
            // starting straight up. k = 10 lands on k = 0 again, which closes the outline. The
            // centre is at y = 34 rather than 32 because a five-pointed star reaches less far
            // below its centre than above it.
            Vector2 At(int k)
            {
                var a = -MathF.PI / 2 + k * MathF.PI / 5;
                var r = k % 2 == 0 ? 29f : 29f * 0.45f;
                return new Vector2(32 + r * MathF.Cos(a), 34 + r * MathF.Sin(a));
            }
            p.Line(At(i), At(i + 1), 3.5f, Color.White);
        }
    });

    private static Sprite? _starOutline;

    public static Sprite IconSprite(Icon icon)
    {
        if (Icons.TryGetValue(icon, out var s)) return s;
        s = Make("menu-icon-" + icon.ToString().ToLowerInvariant(), 128, 128, p => PaintIcon(p, icon));
        Icons[icon] = s;
        return s;
    }

    /// <summary>
    /// The painter lives only for this call. A border is applied equally to all four sides; the
    /// default 0 is for pictures that are not nine-sliced.
    /// </summary>
    private static Sprite Make(string name, int w, int h, Action<Painter> paint, float border = 0)
    {
        var p = new Painter(w, h);
        paint(p);
        var texture = p.ToTexture(name);
        return Sprite.Create(texture, 100f, new Vector4(border), name);
    }

    private static void PaintBackdrop(Painter p)
    {
        var top = new Color(0.24f, 0.09f, 0.4f);
        var mid = new Color(0.09f, 0.05f, 0.22f);
        var bottom = new Color(0.03f, 0.02f, 0.08f);
        // At the 480-pixel height this is row 288. Both gradients reach the middle colour there,
        // so sky and ground join without a seam.
        var horizon = p.H * 0.6f;
        for (var y = 0; y < p.H; y++)
        {
            var c = y < horizon ? Color.Lerp(top, mid, y / horizon) : Color.Lerp(mid, bottom, (y - horizon) / (p.H - horizon));
            for (var x = 0; x < p.W; x++) p.Set(x, y, c);
        }
        // A warm glow where the road meets the sky.
        p.Glow(p.W / 2f, horizon, p.W * 0.7f, p.H * 0.08f, Accent.WithAlpha(0.35f));
        // The fixed seed gives the same sky whenever this is painted. Each star draws x, y, radius
        // and opacity in that order, so an added or reordered draw moves the stars after it. The
        // 0.95 factor keeps their centres above the horizon.
        var rng = new Random(11);
        for (var i = 0; i < 70; i++)
        {
            var x = (float)rng.NextDouble() * p.W;
            var y = (float)rng.NextDouble() * horizon * 0.95f;
            var r = 0.4f + (float)rng.NextDouble() * 1.1f;
            p.Disc(x, y, r, Color.White.WithAlpha(0.35f + (float)rng.NextDouble() * 0.6f));
        }
        // Five lanes running to a vanishing point.
        var vanish = new Vector2(p.W / 2f, horizon);
        for (var lane = 0; lane <= 5; lane++)
        {
            // Spreads the six lines from x = -108 to x = 378 on the 270-pixel width, so the road's
            // outer edges leave the picture at the sides before reaching the bottom.
            var x = p.W * (lane / 5f) * 1.8f - p.W * 0.4f;
            var edge = lane is 0 or 5;
            p.Line(vanish, new Vector2(x, p.H), edge ? 2.2f : 1.2f, Accent.WithAlpha(edge ? 0.7f : 0.35f));
        }
        for (var k = 1; k <= 6; k++)
        {
            // The power bunches the cross bars near the horizon as perspective does: 192 rows of
            // ground put k = 1 about 4 pixels below it, k = 3 about 42 and k = 6 at the bottom
            // edge. Half the bar's length is 297 * t against the road's 243 * t, so bars overshoot
            // the outer lanes at any depth.
            var t = MathF.Pow(k / 6f, 2.2f);
            var y = horizon + (p.H - horizon) * t;
            var half = p.W * 1.1f * t;
            p.Line(new Vector2(p.W / 2f - half, y), new Vector2(p.W / 2f + half, y), 0.8f + t, Accent.WithAlpha(0.12f + 0.12f * t));
        }
    }

    /// <summary>
    /// Uses the same lane geometry as StoryLevelPicture, so a change to the road's shape has to be
    /// made in both to keep them alike.
    /// </summary>
    private static void PaintLoadingPicture(Painter p)
    {
        for (var y = 0; y < p.H; y++)
            for (var x = 0; x < p.W; x++) p.Set(x, y, Color.Lerp(new Color(0.3f, 0.12f, 0.45f), new Color(0.08f, 0.05f, 0.2f), y / (float)p.H));
        var vanish = new Vector2(p.W / 2f, p.H * 0.35f);
        for (var lane = 0; lane <= 5; lane++)
            p.Line(vanish, new Vector2(p.W * (lane / 5f) * 1.6f - p.W * 0.3f, p.H), 1.6f, Accent.WithAlpha(0.6f));
        PaintStar(p, p.W / 2f, p.H * 0.3f, 26f, Color.White);
    }

    /// <summary>
    /// The literal coordinates assume the 128-pixel canvas that IconSprite passes; only the parts
    /// built on c follow another size.
    /// </summary>
    private static void PaintIcon(Painter p, Icon icon)
    {
        var white = Color.White;
        float c = p.W / 2f;
        switch (icon)
        {
            case Icon.Star:
                PaintStar(p, c, c + 4, 56, white);
                break;
            case Icon.Dial:
                p.Ring(c, c, 54, 7, white);
                // Twelve ticks 30 degrees apart run from radius 38 to 46, inside the ring's inner
                // edge at 50.5. The hand is about 34 long and stops short of them.
                for (var i = 0; i < 12; i++)
                {
                    var a = i * MathF.PI / 6;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    p.Line(new Vector2(c, c) + d * 38, new Vector2(c, c) + d * 46, 4, white);
                }
                p.Line(new Vector2(c, c), new Vector2(c + 26, c - 22), 7, white);
                p.Disc(c, c, 8, white);
                break;
            case Icon.Bars:
                float[] heights = [40, 76, 56, 96, 64];
                for (var i = 0; i < heights.Length; i++)
                {
                    // Five 15-pixel bars at a 21-pixel step cover x = 14 to 113. Subtracting the
                    // height from 116 stands them on a common base line, since y grows downwards.
                    var x = 14 + i * 21f;
                    p.RoundedBox(x, 116 - heights[i], 15, heights[i], 5, 1f);
                }
                break;
            case Icon.Note:
                p.Disc(42, 96, 18, white);
                p.Disc(94, 84, 18, white);
                p.Line(new Vector2(58, 96), new Vector2(58, 26), 7, white);
                p.Line(new Vector2(110, 84), new Vector2(110, 14), 7, white);
                p.Line(new Vector2(58, 28), new Vector2(110, 16), 12, white);
                break;
            case Icon.Video:
                // A screen with a play mark: the price of a row a video would pay for.
                p.RoundedBox(8, 22, 112, 84, 16, 1f);
                // Blended over the opaque white box, black at 0.75 leaves a dark grey of 0.25 with
                // full alpha, not a hole.
                p.Polygon([new Vector2(50, 40), new Vector2(50, 88), new Vector2(90, 64)], new Color(0f, 0f, 0f, 0.75f));
                break;
            case Icon.Folder:
                // A tab on the back sheet, the front sheet a little lower.
                p.RoundedBox(10, 22, 46, 24, 8, 1f);
                p.RoundedBox(10, 32, 108, 78, 12, 0.55f);
                p.RoundedBox(10, 44, 108, 66, 12, 1f);
                break;
            case Icon.Gear:
                // Eight teeth 45 degrees apart. Line's round ends add half the width, so a tooth
                // reaches 54 + 9 = 63 pixels from the centre, just inside the 64 available.
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    p.Line(new Vector2(c, c) + d * 34, new Vector2(c, c) + d * 54, 18, white);
                }
                p.Ring(c, c, 36, 16, white);
                break;
        }
    }

    private static readonly Dictionary<(Icon, int), Sprite> ShopPictures = new();

    /// <summary>
    /// A shop row's picture: a heap of the currency's icon on a glow of its colour, bigger for each larger offer
    /// (tier 1 is the smallest row of its window).
    /// </summary>
    public static Sprite ShopPicture(Icon icon, Color color, int tier)
    {
        // Clamped before the lookup so that out-of-range tiers share a cached picture: 0 uses tier
        // 1 and 9 uses tier 5. The colour is not part of the key, so the first call for an icon
        // and tier decides it.
        tier = Math.Clamp(tier, 1, 5);
        if (ShopPictures.TryGetValue((icon, tier), out var s)) return s;
        s = Make("shop-" + icon.ToString().ToLowerInvariant() + "-" + tier, 128, 128, p => PaintShopPicture(p, icon, color, tier));
        ShopPictures[(icon, tier)] = s;
        return s;
    }

    private static void PaintShopPicture(Painter p, Icon icon, Color color, int tier)
    {
        p.Disc(64, 64, 62, Color.Lerp(Panel, color, 0.25f));
        p.Glow(64, 70, 60, 60, color.WithAlpha(0.35f + 0.1f * tier));
        p.Ring(64, 64, 60, 3, color.WithAlpha(0.8f));
        // Piles of 1, 3, 6, 10 and 15: rows of a triangle, the widest at the bottom.
        var rows = tier;
        // Shrinks the icons as rows are added so the heap keeps within 88 pixels: one icon of 70.4
        // for tier 1, and 16.8 for tier 5, whose bottom row is about 87 wide.
        var size = 88f / (rows + 0.25f);
        for (var r = 0; r < rows; r++)
        {
            var count = r + 1;
            // A single row is centred, which also avoids dividing by rows - 1 = 0. Otherwise rows
            // are spread evenly between 30 and 98, inset by 0.15 of the icon size; tier 5 runs
            // from about 32.5 to 95.5.
            var y = rows == 1 ? 64 : 64 - 34 + size * 0.15f + r * ((68f - size * 0.3f) / (rows - 1));
            for (var k = 0; k < count; k++)
            {
                // Offsets are symmetric about x = 64: three icons sit at -1, 0 and 1 steps, two at
                // -0.5 and 0.5.
                var x = 64 + (k - (count - 1) / 2f) * size * 1.05f;
                PaintSmallIcon(p, icon, x, y, size, color);
            }
        }
        // Sparkles around the larger offers.
        var rng = new Random(tier * 7 + (int)icon);
        for (var i = 0; i < tier * 3; i++)
            p.Disc(12 + (float)rng.NextDouble() * 104, 12 + (float)rng.NextDouble() * 104, 1 + (float)rng.NextDouble() * 1.5f, Color.White.WithAlpha(0.8f));
    }

    private static void PaintSmallIcon(Painter p, Icon icon, float x, float y, float size, Color color)
    {
        // Lightened towards white so the icons stand out from the disc and glow, which use the
        // same colour.
        var light = Color.Lerp(color, Color.White, 0.35f);
        switch (icon)
        {
            case Icon.Star:
                PaintStar(p, x, y + size * 0.05f, size * 0.55f, light);
                break;
            case Icon.Note:
                p.Disc(x - size * 0.12f, y + size * 0.25f, size * 0.22f, light);
                p.Line(new Vector2(x + size * 0.08f, y + size * 0.25f), new Vector2(x + size * 0.08f, y - size * 0.4f), MathF.Max(1.5f, size * 0.1f), light);
                p.Line(new Vector2(x + size * 0.08f, y - size * 0.4f), new Vector2(x + size * 0.36f, y - size * 0.18f), MathF.Max(1.5f, size * 0.12f), light);
                break;
            default:
                // An orb: a glossy ball.
                p.Disc(x, y, size * 0.45f, light);
                p.Disc(x - size * 0.14f, y - size * 0.14f, size * 0.13f, Color.White.WithAlpha(0.85f));
                break;
        }
    }

    /// <summary>
    /// The filled counterpart of StarOutline: ten corners alternate between r and 0.45 r, starting
    /// at the top. (cx, cy) is the centre of the circle through the tips, not of the star's height.
    /// </summary>
    private static void PaintStar(Painter p, float cx, float cy, float r, Color color)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            points[i] = new Vector2(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        p.Polygon(points, color);
    }

    /// <summary>Paints anti-aliased shapes over an RGBA float buffer (row 0 at the top), then makes a texture.</summary>
    private sealed class Painter(int w, int h)
    {
        /// <summary>
        /// Row by row, index y * w + x. Pixels start fully transparent, and colours are stored
        /// without being multiplied by alpha.
        /// </summary>
        private readonly Color[] _px = new Color[w * h];

        public int W => w;
        public int H => h;

        /// <summary>
        /// Overwrites without blending or a bounds check, so x and y must be inside the buffer, and
        /// a background laid with it has to come before any shape.
        /// </summary>
        public void Set(int x, int y, Color c) => _px[y * w + x] = c;

        /// <summary>Source-over blend of a colour with the given coverage.</summary>
        public void Blend(int x, int y, Color c, float coverage)
        {
            // The cast turns a negative coordinate into a huge unsigned one, so one comparison
            // rejects both sides.
            if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
            var a = Math.Clamp(c.A * coverage, 0f, 1f);
            if (a <= 0) return;
            ref var d = ref _px[y * w + x];
            var outA = a + d.A * (1 - a);
            if (outA <= 0) return;
            // Dividing by the resulting alpha keeps colours unmultiplied. White at half coverage
            // gives pure white with alpha 0.5 on an empty pixel, and mid grey with alpha 1 on
            // opaque black.
            d = new Color((c.R * a + d.R * d.A * (1 - a)) / outA, (c.G * a + d.G * d.A * (1 - a)) / outA, (c.B * a + d.B * d.A * (1 - a)) / outA, outA);
        }

        /// <summary>Fills every pixel whose signed distance (negative inside) the function gives, over a box.</summary>
        private void Shape(float x0, float y0, float x1, float y1, Func<Vector2, float> distance, Color c)
        {
            for (var y = Math.Max(0, (int)MathF.Floor(y0) - 1); y < Math.Min(h, (int)MathF.Ceiling(y1) + 1); y++)
                for (var x = Math.Max(0, (int)MathF.Floor(x0) - 1); x < Math.Min(w, (int)MathF.Ceiling(x1) + 1); x++)
                {
                    // Distance is sampled at the pixel's centre and becomes a one-pixel ramp: -0.5
                    // or less is full coverage, 0 is half, 0.5 or more is none. The loops reach a
                    // pixel past the box to include that ramp.
                    var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                    Blend(x, y, c, Math.Clamp(0.5f - d, 0f, 1f));
                }
        }

        public void Disc(float cx, float cy, float r, Color c) =>
            Shape(cx - r, cy - r, cx + r, cy + r, q => Vector2.Distance(q, new Vector2(cx, cy)) - r, c);

        /// <summary>
        /// r is the middle of the band: radius 54 with width 7 covers 50.5 to 57.5.
        /// </summary>
        public void Ring(float cx, float cy, float r, float width, Color c) =>
            Shape(cx - r - width, cy - r - width, cx + r + width, cy + r + width,
                q => MathF.Abs(Vector2.Distance(q, new Vector2(cx, cy)) - r) - width / 2, c);

        /// <summary>
        /// The ends are round and extend half the width past a and b; equal points give a dot.
        /// </summary>
        public void Line(Vector2 a, Vector2 b, float width, Color c) =>
            Shape(MathF.Min(a.X, b.X) - width, MathF.Min(a.Y, b.Y) - width, MathF.Max(a.X, b.X) + width, MathF.Max(a.Y, b.Y) + width,
                q => SegmentDistance(q, a, b) - width / 2, c);

        public void RoundedBox(float x, float y, float bw, float bh, float r, float alpha) =>
            Shape(x, y, x + bw, y + bh, q => BoxDistance(q, x, y, bw, bh, r), Color.White.WithAlpha(alpha));

        /// <summary>
        /// The band's centre line is inset by half the width so the outer edge matches RoundedBox.
        /// With size 64, radius 18 and width 3, it follows a 61-pixel box of radius 16.5 and covers
        /// the outermost 3 pixels.
        /// </summary>
        public void RoundedFrame(float x, float y, float bw, float bh, float r, float width) =>
            Shape(x, y, x + bw, y + bh, q => MathF.Abs(BoxDistance(q, x + width / 2, y + width / 2, bw - width, bh - width, r - width / 2)) - width / 2, Color.White);

        public void Polygon(Vector2[] points, Color c)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var pt in points)
            {
                min = Vector2.Min(min, pt);
                max = Vector2.Max(max, pt);
            }
            Shape(min.X, min.Y, max.X, max.Y, q =>
            {
                var d = float.MaxValue;
                var inside = false;
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    d = MathF.Min(d, SegmentDistance(q, points[i], points[j]));
                    // Counts edges crossed by a ray to the right; an odd count means inside, which
                    // also handles the star's notches. A horizontal edge fails the first test, so
                    // the division never meets a zero height.
                    if ((points[i].Y > q.Y) != (points[j].Y > q.Y) &&
                        q.X < (points[j].X - points[i].X) * (q.Y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                        inside = !inside;
                }
                return inside ? -d : d;
            }, c);
        }

        /// <summary>A soft elliptical glow fading to nothing at its radii.</summary>
        public void Glow(float cx, float cy, float rx, float ry, Color c)
        {
            for (var y = Math.Max(0, (int)(cy - ry)); y < Math.Min(h, (int)(cy + ry) + 1); y++)
                for (var x = Math.Max(0, (int)(cx - rx)); x < Math.Min(w, (int)(cx + rx) + 1); x++)
                {
                    var dx = (x - cx) / rx;
                    var dy = (y - cy) / ry;
                    var k = 1f - MathF.Sqrt(dx * dx + dy * dy);
                    // Squaring softens the fade: halfway to the rim the strength is 0.25, not 0.5.
                    if (k > 0) Blend(x, y, c, k * k);
                }
        }

        public Texture2D ToTexture(string name)
        {
            var t = new Texture2D(w, h) { Name = name };
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++) t.SetPixel(x, y, _px[y * w + x]);
            return t;
        }

        private static float SegmentDistance(Vector2 q, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var len = ab.LengthSquared();
            // Projects q onto the segment and clamps to its ends; len is the squared length. A
            // zero-length segment uses a, avoiding a division by zero.
            var t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / len, 0f, 1f);
            return Vector2.Distance(q, a + ab * t);
        }

        private static float BoxDistance(Vector2 q, float x, float y, float bw, float bh, float r)
        {
            var centre = new Vector2(x + bw / 2, y + bh / 2);
            // Measures to a box shrunk by r and then takes r off, which rounds the corners; r must
            // not exceed half the shorter side. For the 64-pixel box with radius 18, half is 14:
            // the left edge's middle gives 18 - 18 = 0, while the corner (0, 0) gives 25.5 - 18 =
            // 7.5, outside.
            var half = new Vector2(bw / 2 - r, bh / 2 - r);
            var d = Vector2.Abs(q - centre) - half;
            var outside = Vector2.Max(d, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
        }
    }
}
