using System.Text;
using Quvarel.Content;
using Quvarel.Creator.Editor;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Backends.Raylib.Imaging;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Services.Hashing;
using Quvarel.Scenes;
using Quvarel.Tests.Content.Bundles;

namespace Quvarel.Tests.Creator;

/// <summary>The creator's decor drawn from the track's own kit: the built-in kits, a kit bundle, and a kit with no picture.</summary>
public sealed class CreatorKitPicturesTests : CreatorFixture
{
    private readonly IImageCodec? _codec = ImageCodec.Current;
    private readonly string? _serverUrl = AssetBundleManager.ServerUrlOverride;
    private TestHttpServer? _server;

    public CreatorKitPicturesTests() => RaylibImageCodec.Install();

    public override void Dispose()
    {
        base.Dispose();
        _server?.Dispose();
        ImageCodec.Current = _codec;
        AssetBundleManager.ServerUrlOverride = _serverUrl;
    }

    /// <summary>The pictures one frame of the screen draws.</summary>
    private static List<Texture2D> DrawnTextures()
    {
        var renderer = new NullRenderer();
        RenderPipeline.RenderFrame(renderer);
        return [.. renderer.Records.Where(r => r.Kind == DrawKind.TextureQuad && r.Texture != null).Select(r => r.Texture!)];
    }

    /// <summary>The first frame of each decor kind's element in a built-in kit: small, large and drifting props, giant.</summary>
    private static Texture2D[] BuiltInPictures(int kit)
    {
        var k = BuiltInKits.Make(kit);
        return [.. new[] { k.PropSmall, k.PropLarge, k.PropMoving, k.GiantElement }.Select(l => l[0]!.baseVisual!.sprites[0]!.Texture)];
    }

    private static void PlaceEveryDecorKind()
    {
        if (Editor.modeEdit != 3)
        {
            Tap(CreatorScene.Names.ModeSelector);
            Tap(CreatorScene.Names.Mode(Editor.modeEdit < 3 ? 2 : 3));
            Frames(40); // the star panel finishes its slide
        }
        Assert.Equal(3, Editor.modeEdit);
        for (var i = 0; i < 5; i++)
        {
            Tap(CreatorScene.Names.Item(i));
            TapAt(OnTimeline(2.5f, 200 + 300 * i));
            Tap(CreatorScene.Names.Item(i)); // chosen again: nothing chosen
            Frames(20); // past the double-tap window
        }
        Assert.Equal("circle|square|triangle|triangleDown|bigElement", string.Join("|", Editor.Document.landscapes.Select(l => l.type)));
    }

    /// <summary>The settings' kit row stepped once and confirmed, as a player does.</summary>
    private static void ChooseKitInSettings(int step)
    {
        Tap(CreatorScene.Names.Settings);
        Assert.True(Shown(CreatorScene.Names.SettingsPopup));
        Tap(step < 0 ? "KitLess" : "KitMore");
        Tap("SettingsOk");
        Assert.False(Shown(CreatorScene.Names.SettingsPopup));
    }

    [Fact]
    public void Decor_buttons_and_items_show_the_tracks_built_in_kit_and_change_with_the_kit_chosen_in_the_settings()
    {
        OpenCreator();
        var before = (int)Editor.Document.GetFirstKit()!.value;
        PlaceEveryDecorKind();
        Frames(1);
        var drawn = DrawnTextures();
        // Each kind's picture shows on its palette button and on its item on the strip.
        foreach (var picture in BuiltInPictures(before)) Assert.True(drawn.Count(t => ReferenceEquals(t, picture)) >= 2, "kit " + before + " picture " + picture.Name);

        // The allowed kits are 1 to 5; the next one down (or up from 1) has other pictures.
        ChooseKitInSettings(before > 1 ? -1 : 1);
        var after = (int)Editor.Document.GetFirstKit()!.value;
        Assert.Equal(before > 1 ? before - 1 : 2, after);
        Frames(1);
        drawn = DrawnTextures();
        foreach (var picture in BuiltInPictures(after)) Assert.True(drawn.Count(t => ReferenceEquals(t, picture)) >= 2, "kit " + after + " picture " + picture.Name);
        Assert.DoesNotContain(drawn, t => BuiltInPictures(before).Contains(t));

        // A kit event later on the track: the decor after it shows that kit, the palette the kit at the playhead.
        Editor.Document.AddOther(2, 1000, Other.TypeCustom.kit, before, false);
        Frames(1);
        Assert.Equal(after, Editor.KitArt.KitAt(Editor.Document, 900));
        Assert.Equal(before, Editor.KitArt.KitAt(Editor.Document, 1100));
        drawn = DrawnTextures();
        Assert.Contains(drawn, t => ReferenceEquals(t, BuiltInPictures(before)[3])); // the giant at 1.4 s
        Assert.Contains(drawn, t => ReferenceEquals(t, BuiltInPictures(after)[0])); // the prop at 0.2 s and its button

        // Stepping through every kit in the settings keeps only a few kits' pictures at once.
        Tap(CreatorScene.Names.Settings);
        for (var i = 0; i < CreatorKits.AllKits.Length; i++)
        {
            Tap("KitMore");
            DrawnTextures();
            Assert.InRange(Editor.KitArt.ReadyKits.Count(), 1, CreatorKitArt.MaxKits);
        }
        var shown = Editor.settingsPopUp!.kitView!.pictures[1].kit;
        Assert.Contains(DrawnTextures(), t => ReferenceEquals(t, Editor.KitArt.Kit(shown)!.background));
        Tap("SettingsCancel");
    }

    [Fact]
    public void The_settings_show_the_kits_own_pictures_with_their_locks_and_a_locked_kit_is_bought_on_its_priced_button()
    {
        // Kits 4 and 5 are allowed, 6 is not and costs stardust.
        var catalogue = ListKitBundle.Parse("""{ "allowedKits": [4, 5], "kits": [] }""");
        CreatorKits.Override = catalogue;
        try
        {
            OpenCreator();
            var config = new GameObject("Prices").AddComponent<Quvarel.Core.ConfigManager>();
            config.dataConfig["UGC_KIT_06_COST"] = 1500;
            config.dataConfig["UGC_KIT_06_TYPE"] = "DUST";
            catalogue.Config = () => config;
            Editor.Document.GetFirstKit()!.value = 5;
            Tap(CreatorScene.Names.Settings);
            var view = Editor.settingsPopUp!.kitView!;
            var drawn = DrawnTextures();
            // The chosen kit between its neighbours, each drawn from its own sky, skyline and road.
            Assert.Equal([4, 5, 6], view.pictures.Select(p => p.kit));
            foreach (var k in new[] { 4, 5, 6 })
            {
                var kit = Editor.KitArt.Kit(k)!;
                foreach (var t in new[] { kit.background, kit.layerFar, kit.layerClose, kit.roadCenter })
                    Assert.Contains(drawn, d => ReferenceEquals(d, t));
            }
            Assert.Equal([false, false, true], view.locks.Select(l => l!.ActiveSelf));
            Assert.False(Shown(CreatorScene.Names.BuyKit));

            // Stepping onto the locked kit shows its price on the priced button: the currency's icon and the amount.
            Tap("KitMore");
            Assert.Equal([5, 6, 7], view.pictures.Select(p => p.kit));
            Assert.True(view.locks[1]!.ActiveSelf);
            Assert.True(Shown(CreatorScene.Names.BuyKit));
            Assert.Equal(Quvarel.Content.Shop.ShopArt.Icon(CurrencyManager.Currency.Dust), view.buy!.currencyImage!.Sprite);
            Assert.Equal(Quvarel.Content.Shop.CurrencyButton.PriceText(1500), view.buy.currencyText!.Value);

            // Paid there, the kit is the player's, its lock goes, and the confirmed settings make it the track's.
            Global.currency!.Add(new CurrencyManager.CurrencyValue(2000, CurrencyManager.Currency.Dust), false, false);
            Tap(CreatorScene.Names.BuyKit);
            Frames(2);
            Assert.Contains(6, Quvarel.Core.Save.SaveUtilities.BoughtKits);
            Assert.False(view.locks[1]!.ActiveSelf);
            Assert.False(Shown(CreatorScene.Names.BuyKit));
            Tap("SettingsOk");
            Assert.Equal(6, (int)Editor.Document.GetFirstKit()!.value);
        }
        finally
        {
            CreatorKits.Override = null;
        }
    }

    [Fact]
    public void A_kit_bundles_pictures_are_used_and_a_kit_without_decor_keeps_the_creators_drawing_with_a_logged_reason()
    {
        // A content server with the bundles of kits 1 and 2 of the catalogue: kit 2 has its scenery, kit 1 none.
        var catalogue = ListKitBundle.Instance;
        var one = catalogue.Row(1)!;
        var two = catalogue.Row(2)!;
        var colours = new[] { new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), new Color(0f, 0f, 1f), new Color(1f, 1f, 0f) };
        var bundles = new Dictionary<string, byte[]>
        {
            [two.bundleName] = BundleHarness.KitBundle((two.internalPath, """
                {"name":"Two","roadCenter":"bush","scenerySmall":[{"name":"bush","baseVisual":{"sprites":["bush"]}}],
                 "sceneryLarge":[{"name":"tower","baseVisual":{"sprites":["tower"]}}],
                 "sceneryMoving":[{"name":"bird","baseVisual":{"sprites":["bird"]}}],
                 "giantElement":[{"name":"titan","baseVisual":{"sprites":["titan"]}}]}
                """)),
            ["texture" + two.bundleName[3..]] = BundleHarness.TextureBundle(("bush", colours[0]), ("tower", colours[1]), ("bird", colours[2]), ("titan", colours[3])),
            [one.bundleName] = BundleHarness.KitBundle((one.internalPath, """{"name":"One","roadCenter":"road"}""")),
            ["texture" + one.bundleName[3..]] = BundleHarness.TextureBundle(("road", new Color(0.5f, 0.5f, 0.5f))),
        };
        var list = new BundleCatalogue();
        list.Add(two.bundleName, "texture" + two.bundleName[3..]);
        list.Add("texture" + two.bundleName[3..]);
        list.Add(one.bundleName, "texture" + one.bundleName[3..]);
        list.Add("texture" + one.bundleName[3..]);
        var files = new Dictionary<string, byte[]>(bundles)
        {
            [BundleCatalogue.BundleName] = list.ToBundle(),
            [BundleHashList.FileName] = Encoding.UTF8.GetBytes(BundleHashList.ToJson(bundles.Select(p => KeyValuePair.Create(p.Key, Hashes.Md5Hex(p.Value))))),
        };
        _server = new TestHttpServer(r => files.TryGetValue(r.Path.TrimStart('/'), out var b) ? TestHttpReply.Data(b) : TestHttpReply.Text("none", 404));
        AssetBundleManager.ServerUrlOverride = _server.Url("/");
        Reachability.Mode = ReachabilityMode.Online;
        new GameObject("Bundles").AddComponent<AssetBundleManager>();

        OpenCreator();
        Editor.Document.GetFirstKit()!.value = 2;
        PlaceEveryDecorKind();
        void Until(Func<bool> done)
        {
            for (var i = 0; i < 300 && !done(); i++)
            {
                WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(5));
                Frames(1);
                DrawnTextures(); // the pictures are asked for when the screen is drawn
            }
            lock (Log) Assert.True(done(), string.Join("\n", Log.Select(e => e.Text)));
        }
        Until(() => Editor.KitArt.ReadyKits.Contains(2));
        Frames(1);
        var drawn = DrawnTextures();
        foreach (var c in colours) Assert.True(drawn.Count(t => t.GetPixel(0, 0) == c) >= 2, "the bundle's picture of colour " + c);
        Assert.DoesNotContain(Problems, p => p.Contains("Creator: kit 2", StringComparison.Ordinal));

        ChooseKitInSettings(-1);
        Assert.Equal(1, (int)Editor.Document.GetFirstKit()!.value);
        Until(() => Editor.KitArt.ReadyKits.Contains(1));
        Frames(1);
        // Kit 1 has no scenery: the buttons and items keep the creator's drawing, and the log says why, once per kind.
        Assert.DoesNotContain(DrawnTextures(), t => colours.Contains(t.GetPixel(0, 0)));
        Frames(3);
        var reasons = Problems.Where(p => p.Contains("Creator: kit 1 ", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, reasons.Count);
        Assert.All(reasons, r => Assert.Contains("no element for this decor", r));

        // Kit 3's bundle is not on the server: the level would play the built-in kit, and the creator shows its pictures.
        Editor.Document.GetFirstKit()!.value = 3;
        Until(() => Editor.KitArt.ReadyKits.Contains(3));
        drawn = DrawnTextures();
        foreach (var picture in BuiltInPictures(3)) Assert.Contains(drawn, t => ReferenceEquals(t, picture));
        Assert.Contains(Problems, p => p.Contains("Creator: kit 3: its bundle", StringComparison.Ordinal));
    }
}
