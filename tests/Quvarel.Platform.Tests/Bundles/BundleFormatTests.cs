/*
 * Exercises the bundle format from writing to loading: names, typed assets, refused archives, size
 * bounds and the catalogue. Well-formed bundles come from AssetBundleWriter, while Zip builds raw
 * archives by hand so that a test can break the rules the writer follows. A refused archive shows
 * up as a null bundle with a reason in the out parameter. A bad picture is found later, when the
 * texture is asked for, and is reported through the log.
 */
using System.IO.Compression;
using System.Text;
using Quvarel.Platform.Backends.Raylib.Imaging;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Tests.Bundles;

public sealed class BundleFormatTests : IDisposable
{
    /// <summary>
    /// The codec is shared static state. The test runner makes a new instance per test case, so the
    /// constructor sets it before each case and Dispose clears it afterwards.
    /// </summary>
    public BundleFormatTests() => ImageCodec.Current = new RaylibImageCodec();
    public void Dispose() => ImageCodec.Current = null;

    /// <summary>
    /// The refused rows cover upper case, parent and current folder segments, a leading or trailing
    /// slash, an empty segment, a leading dot, a colon, backslashes and the empty name.
    /// </summary>
    [Theory]
    [InlineData("kit02a", true)]
    [InlineData("level/5alt", true)]
    [InlineData("japanlevel/10", true)]
    [InlineData("Kit02a", false)]
    [InlineData("../kit", false)]
    [InlineData("level/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("level//2", false)]
    [InlineData("level/", false)]
    [InlineData("./kit", false)]
    [InlineData(".hidden", false)]
    [InlineData("c:kit", false)]
    [InlineData("kit\\..\\x", false)]
    [InlineData("", false)]
    public void Bundle_names_are_lower_case_segments_that_cannot_leave_a_folder(string name, bool valid) =>
        Assert.Equal(valid, BundleNames.IsValidBundleName(name));

    /// <summary>
    /// The letter 'a' is allowed in names, so only the length, one over the bound, can cause the
    /// refusal.
    /// </summary>
    [Fact]
    public void Bundle_names_have_a_length_bound() =>
        Assert.False(BundleNames.IsValidBundleName(new string('a', BundleLimits.MaxBundleNameLength + 1)));

    [Fact]
    public void Assets_are_found_by_name_and_type_and_the_same_content_gives_the_same_bytes()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(3, 1, Color.Red);
        byte[] Build() => new AssetBundleWriter()
            .Add("Kits/01A/road", BundleAssetType.Texture, ImageCodec.EncodeToPng(t)!)
            .AddText("Kits/01A/road", BundleAssetType.Kit, "{}")
            .AddText("notes", BundleAssetType.Text, "\uFEFFhello")
            .Add("seq", BundleAssetType.Bytes, [1, 2, 3])
            .ToBytes();
        // Build uses a new writer and encodes the picture again on each call, so equal bytes mean
        // that the output depends on the content alone.
        var bytes = Build();
        Assert.Equal(bytes, Build());

        var b = AssetBundle.Load("kit01a", bytes, out var error)!;
        Assert.Equal("", error);
        // Two assets share this name, and the type asked for decides which one comes back: the
        // texture here, the kit text below.
        var tex = b.LoadTexture("Kits/01A/road")!;
        Assert.Equal((4, 2), (tex.Width, tex.Height));
        Assert.Equal(Color.Red, tex.GetPixel(3, 1));
        // A second load hands out the same instance, so callers share one texture.
        Assert.Same(tex, b.LoadTexture("Kits/01A/road"));
        Assert.Equal("{}", b.LoadText("Kits/01A/road", BundleAssetType.Kit));
        // The text was stored with a leading byte order mark, which loading strips.
        Assert.Equal("hello", b.LoadText("notes"));
        Assert.Equal([1, 2, 3], b.LoadBytes("seq"));
        // The name exists but as Bytes, and a load under another type gives null instead of a
        // conversion.
        Assert.Null(b.LoadText("seq"));
        Assert.False(b.Contains("notes", BundleAssetType.Kit));

        // Passing false keeps textures already handed out alive, while the bundle itself yields
        // nothing more.
        b.Unload(false);
        Assert.False(tex.IsDisposed);
        Assert.Null(b.LoadBytes("seq"));
    }

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before ToArray.
        // The last argument keeps the stream open past that point.
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (n, text) in entries)
            {
                using var s = z.CreateEntry(n).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        return ms.ToArray();
    }

    /// <summary>
    /// The first value of a row serves only as the failure message. In the "entry leaving the
    /// folder" row the table is valid and does not name the bad entry, so the entry names
    /// themselves must be checked too.
    /// </summary>
    public static TheoryData<string, byte[]> BadBundles() => new()
    {
        { "empty", [] },
        { "not a zip", Encoding.UTF8.GetBytes("hello") },
        { "no table", Zip(("a/0.png", "x")) },
        { "entry leaving the folder", Zip(("bundle.json", """{"format":1,"assets":[]}"""), ("../../evil.txt", "x")) },
        { "asset naming a missing entry", Zip(("bundle.json", """{"format":1,"assets":[{"name":"a","type":"text","entry":"a/1.txt"}]}""")) },
        { "asset name with parent segment", Zip(("bundle.json", """{"format":1,"assets":[{"name":"../a","type":"text","entry":"a/0.txt"}]}"""), ("a/0.txt", "x")) },
        { "unknown type", Zip(("bundle.json", """{"format":1,"assets":[{"name":"a","type":"script","entry":"a/0.txt"}]}"""), ("a/0.txt", "x")) },
        { "other format", Zip(("bundle.json", """{"format":7,"assets":[]}""")) },
        { "broken table", Zip(("bundle.json", """{"format":1,"assets":[""")) },
        { "format as text", Zip(("bundle.json", """{"format":"1","assets":[]}""")) },
        { "format as an object", Zip(("bundle.json", """{"format":{},"assets":[]}""")) },
        { "asset list of numbers", Zip(("bundle.json", """{"format":1,"assets":[1,2]}""")) },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void Broken_or_hostile_archives_are_refused_with_a_reason(string why, byte[] data)
    {
        Assert.Null(AssetBundle.Load("x", data, out var error));
        Assert.False(string.IsNullOrEmpty(error), why);
    }

    [Fact]
    public void An_entry_that_unpacks_to_more_than_the_bound_is_refused_before_it_is_read()
    {
        // A run of zeros packs very small. The size check on the packed data proves that the
        // refusal comes from the unpacked size and not from a large archive.
        var big = new byte[BundleLimits.MaxAssetBytes + 1];
        var data = new AssetBundleWriter().Add("huge", BundleAssetType.Bytes, big).ToBytes();
        Assert.True(data.Length < 1024 * 1024);
        Assert.Null(AssetBundle.Load("x", data, out var error));
        Assert.Contains("too large", error);
    }

    [Fact]
    public void A_picture_declaring_a_huge_size_is_not_decoded()
    {
        // A PNG starts with an 8-byte signature, then 4 bytes of chunk length and 4 of chunk type,
        // so the width is at offset 16, high byte first: 0x000186A0 is 100000.
        var png = ImageCodec.EncodeToPng(new Texture2D(2, 2))!;
        // Width in the header: 100000 pixels.
        png[16] = 0; png[17] = 1; png[18] = 0x86; png[19] = 0xA0;
        // The bundle still loads, since the picture is examined only by LoadTexture.
        var b = AssetBundle.Load("x", new AssetBundleWriter().Add("t", BundleAssetType.Texture, png).ToBytes(), out _)!;
        var logged = new List<string>();
        void Capture(Quvarel.Platform.Engine.LogEntry e) => logged.Add(e.Text);
        Quvarel.Platform.Engine.Debug.EntryLogged += Capture;
        try
        {
            Assert.Null(b.LoadTexture("t"));
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting entries from
            // later tests.
            Quvarel.Platform.Engine.Debug.EntryLogged -= Capture;
        }
        Assert.Contains(logged, l => l.Contains("no PNG of an allowed size"));
    }

    [Fact]
    public void The_catalogue_keeps_its_order_and_direct_dependencies_through_its_bundle()
    {
        var c = new BundleCatalogue();
        c.Add("texture02a");
        // The kit names texture02 before that bundle has been added, so a dependency may point
        // forwards.
        c.Add("kit02a", "texture02a", "texture02");
        c.Add("texture02");
        var back = BundleCatalogue.FromBundle(c.ToBundle(), out var error)!;
        Assert.Equal("", error);
        // The order is that of the Add calls, neither sorted nor arranged by dependency.
        Assert.Equal(["texture02a", "kit02a", "texture02"], back.GetAllAssetBundles());
        Assert.Equal(["texture02a", "texture02"], back.GetDirectDependencies("kit02a"));
        Assert.Empty(back.GetDirectDependencies("nothing"));
    }
}
