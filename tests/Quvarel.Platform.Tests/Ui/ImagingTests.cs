/*
 * Exercises image encoding, decoding, sprite loading and atlas packing through the static
 * ImageCodec, Sprite and SpriteAtlas entry points. The constructor installs a working codec for
 * each test, and Pattern supplies pictures whose pixels differ from one another. Round trips
 * compare what comes back with what went in, while the failure tests expect null or false plus a
 * log entry instead of an exception. Files go to a temporary directory created for the test
 * instance.
 */
using System.Numerics;
using Quvarel.Platform.Backends.Raylib.Imaging;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Tests.Ui;

/// <summary>
/// The codec, renderer and sprite library are static, and xUnit does not run classes of one
/// collection in parallel, so they cannot change these under each other.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class ImagingTests : UiFixture
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quvarel-img").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test, so the test that sets the codec to null does not
    /// affect the next one.
    /// </summary>
    public ImagingTests() => ImageCodec.Current = new RaylibImageCodec();

    /// <summary>
    /// Varies all four channels, so swapped axes or channels would show. Alpha falls from 1 at the
    /// left to just above one half: at width 17 the last column has 1 - 16/34, about 0.53.
    /// </summary>
    private static Texture2D Pattern(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x / (float)w, y / (float)h, (x + y) % 2, 1f - x / (2f * w)));
        return t;
    }

    [Fact]
    public void Png_keeps_every_pixel_and_jpeg_keeps_the_picture()
    {
        var original = Pattern(17, 9);
        var png = ImageCodec.EncodeToPng(original)!;
        // 0x89 is the first byte of the PNG signature.
        Assert.Equal(0x89, png[0]);
        var back = ImageCodec.Decode(png)!;
        Assert.Equal((17, 9), (back.Width, back.Height));
        Assert.Equal(original.Pixels, back.Pixels);

        // JPEG is lossy, so this half uses one flat colour and accepts 0.05 either way. The format
        // carries no alpha, hence the exact 1 expected after decoding.
        var flat = new Texture2D(32, 16);
        flat.Fill(new Color(0.8f, 0.2f, 0.4f));
        var jpeg = ImageCodec.EncodeToJpeg(flat)!;
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        var decoded = ImageCodec.Decode(jpeg)!;
        Assert.Equal((32, 16), (decoded.Width, decoded.Height));
        var c = decoded.GetPixel(10, 8);
        Assert.InRange(c.R, 0.75f, 0.85f);
        Assert.InRange(c.B, 0.35f, 0.45f);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void Files_are_written_by_extension_and_read_back_as_sprites()
    {
        var path = Path.Combine(_dir, "shot.png");
        Assert.True(ImageCodec.SaveFile(Pattern(8, 8), path));
        var sprite = Sprite.Load(path, pixelsPerUnit: 50, border: new Vector4(2))!;
        Assert.Equal(new Vector2(8, 8), sprite.Size);
        // 8 pixels at 50 pixels per unit make 0.16 units.
        Assert.Equal(new Vector2(0.16f, 0.16f), sprite.BoundsSize);
        Assert.Equal("shot", sprite.Texture.Name);

        Assert.True(ImageCodec.SaveFile(Pattern(8, 8), Path.Combine(_dir, "shot.jpg")));
        // The format follows from the extension; an unsupported one gives false and a logged error
        // that names it.
        Assert.False(ImageCodec.SaveFile(Pattern(8, 8), Path.Combine(_dir, "shot.gif")));
        Assert.Contains(Log, e => e.Kind == LogKind.Error && e.Text.Contains(".gif"));
    }

    [Fact]
    public void Bad_or_oversized_images_are_refused_without_throwing()
    {
        Assert.Null(ImageCodec.Decode("not an image"u8));
        Assert.Null(ImageCodec.Decode([]));
        Assert.Null(Sprite.Load(Path.Combine(_dir, "missing.png")));

        // A valid header claiming 100000 × 100000 pixels is refused before decoding.
        var png = ImageCodec.EncodeToPng(Pattern(4, 4))!;
        // The PNG header holds the width in bytes 16 to 19 and the height in 20 to 23, high byte
        // first: 00 01 86 A0 is 65536 + 34464 = 100000.
        png[16] = 0; png[17] = 1; png[18] = 0x86; png[19] = 0xA0;
        png[20] = 0; png[21] = 1; png[22] = 0x86; png[23] = 0xA0;
        Assert.Null(ImageCodec.Decode(png));
        // Null alone would not tell a refusal from a failed decode, so the log is checked too.
        Assert.Contains(Log, e => e.Text.Contains("refused"));

        // The signature and header chunk take 8 + 25 = 33 bytes, so 40 bytes end inside the start
        // of the next chunk, before any pixel data.
        var truncated = ImageCodec.EncodeToPng(Pattern(4, 4))![..40];
        Assert.Null(ImageCodec.Decode(truncated));
        Assert.Equal(0, Log.Count(e => e.Kind == LogKind.Exception));
    }

    [Fact]
    public void Without_a_codec_or_a_frame_nothing_is_produced_and_it_says_why()
    {
        ImageCodec.Current = null;
        Assert.Null(ImageCodec.EncodeToPng(Pattern(2, 2)));
        Assert.Contains(Log, e => e.Text.Contains("No image codec"));
        ScreenCapture.Renderer = new NullRenderer();
        Assert.False(ScreenCapture.CaptureToFile(Path.Combine(_dir, "x.png")));
        // A failed capture must not leave an empty file behind either.
        Assert.False(File.Exists(Path.Combine(_dir, "x.png")));
    }

    [Fact]
    public void An_atlas_packs_sprites_apart_with_their_pixels()
    {
        var entries = new List<SpriteAtlas.Entry>();
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.White };
        for (var i = 0; i < colours.Length; i++)
        {
            // The sizes run from 10 × 30 to 38 × 14. Their widths add up to 120, well over the
            // maximum of 64, so the packer cannot place them in a single row.
            var t = new Texture2D(10 + i * 7, 30 - i * 4);
            t.Fill(colours[i]);
            entries.Add(new SpriteAtlas.Entry("s" + i, t, i == 0 ? new Vector4(3) : default));
        }
        var atlas = SpriteAtlas.Pack("icons", entries, padding: 2, maxWidth: 64);
        Assert.True(atlas.Texture.Width <= 64);
        var rects = atlas.Sprites.Select(s => s.Rect).ToList();
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{rects[i]} overlaps {rects[j]}");
        for (var i = 0; i < colours.Length; i++)
        {
            var s = atlas.GetSprite("s" + i)!;
            // Samples one pixel in from the corner of each rectangle, and compares bytes so that
            // float rounding does not matter.
            Assert.Equal(colours[i].ToBytes(), atlas.Texture.GetPixel((int)s.Rect.X + 1, (int)s.Rect.Y + 1).ToBytes());
            Assert.Same(atlas.Texture, s.Texture);
        }
        Assert.Equal(new Vector4(3), atlas.GetSprite("s0")!.Border);

        SpriteLibrary.Register(atlas);
        Assert.Same(atlas.GetSprite("s3"), SpriteLibrary.Find("s3"));
        // The library is static; clearing it keeps these sprites from being found by later tests.
        SpriteLibrary.Clear();
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(atlas.Texture, new Rect(0, 0, 999, 1), Vector2.Zero));
    }
}
