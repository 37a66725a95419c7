/*
 * Checks how a Font chooses a face for each code point and what happens when no font file or glyph
 * is available. Several tests use FixedFace fakes whose coverage predicate decides the outcome, so
 * they need no installed fonts; the last two open real files and return early when these are
 * absent. Where a test counts problems, LogCapture has to exist before the call that logs, because
 * it gathers entries only while subscribed. One test goes below Font and feeds damaged bytes
 * straight to SfntFile.
 */
using System.Numerics;
using Quvarel.Platform.Backends.Raylib.Text;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Tests.Text;

public class FontFallbackTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string CjkCollection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    /// <summary>
    /// The box is included so that the Latin fake can also supply the replacement glyph for
    /// characters that no face covers.
    /// </summary>
    private static bool IsLatin(int cp) => cp < 0x250 || cp == Font.MissingGlyphBox;

    [Fact]
    public void Without_any_font_file_text_is_measured_with_the_built_in_metrics()
    {
        // With Fontconfig off and the added candidate pointing at a missing file, Build has
        // nothing to open and must return the shared built-in instance.
        var locator = new SystemFontLocator { UseFontconfig = false };
        locator.AddCandidate(FontScript.Latin, FontStyle.Normal, new FontFileRef("/nonexistent/Nothing.ttf"));
        using var log = new LogCapture();
        var font = Fonts.Build(new RaylibFontBackend(), locator);
        Assert.Same(FallbackFontFace.Instance, font.Regular);
        Assert.Single(log.Problems, p => p.Contains("built-in"));

        var r = TextLayout.Layout("Hi 世界", new TextLayoutSettings { Font = font, Size = 20 }, new Vector2(1000, 100));
        Assert.Equal(5, r.Glyphs.Count);
        // At size 20 the advances are 13, 6 and 6, so the first ideograph starts at 25; it is
        // itself one full size wide.
        Assert.Equal(20 * (0.65f + 0.3f + 0.3f), r.Glyphs[3].X, 3); // "H", "i", " " before the first ideograph
        Assert.Equal(20, r.Glyphs[3].Advance, 3);
        Assert.Equal(16, r.Glyphs[0].Baseline, 3);

        // A null backend ends at the same instance. This comes after the log check, so anything it
        // logs is not counted there.
        Assert.Same(FallbackFontFace.Instance, Fonts.Build(null, locator).Regular);
    }

    [Fact]
    public void Characters_of_other_scripts_come_from_their_faces_preferring_the_language_script()
    {
        // The ranges overlap on purpose: both faces claim 中 (U+4E2D), so preference decides, while
        // あ (U+3042) lies only in the Japanese range.
        var ja = new FixedFace("ja", cp => cp >= 0x3000, script: FontScript.Japanese);
        var zh = new FixedFace("zh", cp => cp >= 0x4E00 && cp <= 0x9FFF, script: FontScript.ChineseSimplified);
        var opened = new List<(FontScript, FontStyle)>();
        var font = new Font("test", new FixedFace("latin", IsLatin), scriptFaces: (script, style) =>
        {
            // Requests are recorded before the answer is known, so a repeated request for a script
            // that has no face would show up too.
            opened.Add((script, style));
            return script switch { FontScript.Japanese => ja, FontScript.ChineseSimplified => zh, _ => null };
        });

        Assert.Same(ja, font.Resolve('中', FontStyle.Normal).Face); // Japanese comes first by default
        // The same character was resolved just before, so this also checks that an earlier answer
        // is not kept once the preference changes.
        font.PreferredScript = FontScript.ChineseSimplified;
        Assert.Same(zh, font.Resolve('中', FontStyle.Normal).Face);
        Assert.Same(ja, font.Resolve('あ', FontStyle.Normal).Face); // kana only exist in the Japanese face
        Assert.Equal("latin", font.Resolve('A', FontStyle.Normal).Face.Name);

        // Each script face is opened once, however many characters need it.
        font.Resolve('国', FontStyle.Normal);
        // Equal counts mean that no script and style pair was asked for twice, even across the
        // change of preference.
        Assert.Equal(opened.Count, opened.Distinct().Count());
    }

    [Fact]
    public void A_character_no_font_has_is_drawn_as_a_box_and_reported_once()
    {
        var font = new Font("test", new FixedFace("latin", IsLatin), scriptFaces: (_, _) => null);
        using var log = new LogCapture();
        var a = font.Resolve('中', FontStyle.Normal);
        // A second character in another style must not add a second report; the log still holds
        // one problem for this font.
        var b = font.Resolve('国', FontStyle.Bold);
        Assert.True(a.Missing);
        Assert.Equal(Font.MissingGlyphBox, a.Codepoint);
        Assert.Equal("latin", a.Face.Name);
        Assert.True(b.Missing);
        Assert.Single(log.Problems);

        // Layout keeps a glyph for the missing character, with the box's code point in place of
        // the original one.
        var r = TextLayout.Layout("a中b", new TextLayoutSettings { Font = font, Size = 10 }, new Vector2(100, 100));
        Assert.Equal(['a', Font.MissingGlyphBox, 'b'], r.Glyphs.Select(g => g.Codepoint));
    }

    [Fact]
    public void A_style_without_its_own_file_uses_the_regular_face_marked_synthetic()
    {
        // Only regular and bold faces exist. BoldItalic therefore takes the real bold face and
        // fakes just the slant, while Italic starts from regular.
        var bold = new FixedFace("bold", IsLatin, FontStyle.Bold);
        var font = new Font("test", new FixedFace("regular", IsLatin), bold: bold);
        var g = font.Resolve('x', FontStyle.BoldItalic);
        Assert.Same(bold, g.Face);
        Assert.False(g.SyntheticBold);
        Assert.True(g.SyntheticItalic);
        var i = font.Resolve('x', FontStyle.Italic);
        Assert.Equal("regular", i.Face.Name);
        Assert.True(i.SyntheticItalic);
    }

    [Fact]
    public void Damaged_font_files_are_refused_without_throwing()
    {
        var real = File.Exists(DejaVu) ? File.ReadAllBytes(DejaVu) : null;
        // In order: no data, one byte less than a 12-byte header, a collection header that
        // announces five fonts but ends there, and a font header that announces 65535 tables with
        // none following.
        var cases = new List<byte[]>
        {
            Array.Empty<byte>(),
            new byte[11],
            "ttcf\0\0\0\u0001\0\0\0\u0005"u8.ToArray(),
            new byte[] { 0, 1, 0, 0, 0xFF, 0xFF, 0, 0, 0, 0, 0, 0 },
        };
        // The fixed seed gives the same junk on each run, so a failure can be repeated.
        var random = new Random(7);
        for (var i = 0; i < 20; i++)
        {
            var junk = new byte[random.Next(12, 4096)];
            random.NextBytes(junk);
            // These four bytes are the TrueType version number, so the junk is not turned away by
            // its signature alone and reaches the table reading.
            junk[0] = 0; junk[1] = 1; junk[2] = 0; junk[3] = 0;
            cases.Add(junk);
        }
        if (real != null)
        {
            // The cut keeps the table directory at the start of the file but loses the data that
            // lies in the last two thirds.
            cases.Add(real[..(real.Length / 3)]);
            var scrambled = (byte[])real.Clone();
            // Directory records start at byte 12 and take 16 bytes each, with the table offset at
            // byte 8; setting its high byte makes it at least 0xFF000000. Ten records are changed.
            for (var i = 12; i < 12 + 16 * 10; i += 16) scrambled[i + 8] = 0xFF; // table offsets far past the end
            cases.Add(scrambled);
        }
        foreach (var bytes in cases)
        {
            // Either null or a parsed file is accepted; only an exception fails the test. HasGlyph
            // is called because damage may surface only when the character map is read.
            var f = SfntFile.TryParse(bytes, 0, out _);
            if (f != null) _ = f.HasGlyph('A');
        }
        Assert.Null(SfntFile.TryLoad("/nonexistent/font.ttf", 0, out var error));
        Assert.NotEmpty(error);
    }

    // The checks below use the system fonts the game looks for; on a machine without them they have nothing to check.

    [Fact]
    public void System_fonts_measure_without_a_window()
    {
        // Returning here counts as a pass, not as a skipped test.
        if (!File.Exists(DejaVu)) return;
        var face = new RaylibFontBackend().Open(new FontFileRef(DejaVu), FontScript.Latin)!;
        Assert.True(face.HasGlyph('A'));
        Assert.True(face.HasGlyph('Ж'));
        Assert.False(face.HasGlyph(0x4E2D));
        // Sizes are em sizes: DejaVu's line box is 2384 units of a 2048-unit em.
        var m = face.GetFaceMetrics(32);
        // That is 37.25 pixels at size 32: the line box is taller than the size asked for.
        Assert.Equal(32 * 2384 / 2048f, m.Ascent + m.Descent, 1);
        Assert.InRange(m.Ascent, 29, 30.5);
        var w = face.GetGlyph('W', 32);
        var i = face.GetGlyph('i', 32);
        Assert.True(w.Advance > i.Advance && i.Advance > 0);
        // Doubling the size should double the advance; the spare pixel leaves room for rounding.
        Assert.True(face.GetGlyph('W', 64).Advance >= 2 * w.Advance - 1);
        Assert.Equal(0, face.GetGlyph(0x4E2D, 32).Advance);
    }

    [Fact]
    public void The_default_font_finds_cjk_and_arabic_faces_from_the_font_list()
    {
        if (!File.Exists(DejaVu) || !File.Exists(CjkCollection)) return;
        var locator = SystemFontLocator.FromFile(Path.Combine(AppPaths.AssetsPath, Fonts.AssetFolder, SystemFontLocator.FileName));
        // Only the candidates in the list file should count here, not the machine's Fontconfig
        // setup.
        locator.UseFontconfig = false;
        var font = Fonts.Build(new RaylibFontBackend(), locator);
        Assert.StartsWith("DejaVuSans", font.Regular.Name);
        Assert.StartsWith("DejaVuSans-Bold", font.PrimaryFace(FontStyle.Bold).Name);
        // Fonts with taller line boxes still draw letters of about the same size: capitals are alike.
        var cjkA = new RaylibFontBackend().Open(new FontFileRef(CjkCollection, 0), FontScript.Japanese)!.GetGlyph('H', 40);
        var latinA = font.Regular.GetGlyph('H', 40);
        Assert.InRange(cjkA.Height / latinA.Height, 0.9f, 1.1f);
        var han = font.Resolve('世', FontStyle.Normal);
        Assert.False(han.Missing);
        // 世 resolves to the Japanese face because no preferred script has been set yet.
        Assert.Equal(FontScript.Japanese, han.Face.Script);
        Assert.Contains("NotoSansCJK", han.Face.Name);

        var r = TextLayout.Layout("Hello 世界 سلام", new TextLayoutSettings { Font = font, Size = 24, RightToLeft = false },
            new Vector2(1000, 100));
        // A zero advance would mean a character was placed without a usable glyph, as an uncovered
        // code point measures 0.
        Assert.All(r.Glyphs.Where(g => !g.IsWhitespace), g => Assert.True(g.Advance > 0, "U+" + g.Codepoint.ToString("X4")));
        // The line mixes faces with different ascents, yet its glyphs must share one baseline.
        Assert.All(r.Glyphs, g => Assert.Equal(r.Glyphs[0].Baseline, g.Baseline, 3));

        // In Arabic the Arabic font draws the letters, though the Latin font has Arabic glyphs of its own.
        Assert.StartsWith("DejaVuSans", font.Resolve(0xFEB3, FontStyle.Normal).Face.Name);
        font.PreferredScript = FontScript.Arabic;
        Assert.StartsWith("NotoSansArabic", font.Resolve(0xFEB3, FontStyle.Normal).Face.Name);
        // The Arabic preference must not take Latin letters away from the regular face.
        Assert.StartsWith("DejaVuSans", font.Resolve('A', FontStyle.Normal).Face.Name);
    }
}
