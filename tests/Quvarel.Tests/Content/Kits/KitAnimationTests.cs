/*
 * Checks that the clips a kit carries reach the background layers and the colour switch. Kits are
 * built from a small animation text or read from the bundles, then applied through GameplayEngine
 * or KitPreviewer. Frames moves time on, and the tests read the resulting shifts and red value. A
 * level goes through named sets and states, while the previewer plays clips by the names in the
 * metadata. The engine uses the layer sets in turn, so a test asks AnimationIndex which one is in
 * use after each ApplyKit.
 */
using Quvarel.Content;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;
using Quvarel.Tests.Gameplay;

namespace Quvarel.Tests.Content.Kits;

public sealed class KitAnimationTests : VisualFixture
{
    // A sky that drifts 4 units a second, a far layer that bobs, a colour that dims red, and the sets of the level.
    private const string Animations = """
        [
          {"clip":"SkyDrift","length":2,"loop":true,"tracks":[{"component":"KitLayerMotion","property":"shiftX","keys":[[0,0],[2,8]]}]},
          {"clip":"FarBob","length":2,"loop":true,"tracks":[{"component":"KitLayerMotion","property":"shiftY","keys":[[0,0],[2,2]]}]},
          {"clip":"KitColor07","length":2,"loop":true,"tracks":[{"component":"ColorSwitch","property":"c.r","keys":[[0,1],[2,0.5]]}]},
          {"clipSet":"bg","replace":{"Main":"SkyDrift","Alternative":"FarBob"}},
          {"clipSet":"far","replace":{"Main":"FarBob"}},
          {"clipSet":"color","replace":{"Main":"KitColor07"}}
        ]
        """;

    /// <summary>
    /// The set name "close" is deliberately absent from Animations, so the close layer of such a
    /// kit has nothing to play and its shift must stay at 0.
    /// </summary>
    private static KitAsset Moving(string name, string? metadata = null) => new()
    {
        name = name, metaData = metadata, colorAnimation = "KitColor07",
        animBG = "bg", animFar = "far", animClose = "close", animColor = "color",
        animations = KitAsset.ReadAnimations(Animations, name),
    };

    private readonly List<string> _log = new();

    private void Capture(LogEntry e) => _log.Add(e.Text);

    private static KitLayerMotion Motion(Animator? a) => a!.GameObject.GetComponent<KitLayerMotion>()!;

    /// <summary>
    /// Builds a level around an engine on an object that stays inactive, so the tests drive it by
    /// direct calls. The kits and firstKit must be set before ApplyKit is called. The visuals
    /// object carries both the layer animation and the colour switch.
    /// </summary>
    private (GameplayEngine Engine, KitLayerAnimation Layers, ColorSwitch Colour) Level(params Kit[] kits)
    {
        var engineObject = new GameObject("Engine");
        engineObject.SetActive(false);
        var engine = engineObject.AddComponent<GameplayEngine>();
        var fx = LevelVisuals.Install(engine, new GameObject("Road").Transform, null, new GameObject("Hud").Transform, null);
        engine.kits = kits;
        engine.firstKit = true;
        return (engine, fx.GetComponent<KitLayerAnimation>()!, fx.GetComponent<ColorSwitch>()!);
    }

    [Fact]
    public void A_level_plays_its_state_with_the_kits_sets_on_the_layers_in_use_and_a_kit_without_sets_stands_still()
    {
        var (engine, layers, colour) = Level(new Kit(Moving("A")), new Kit(new KitAsset { name = "Still" }));
        engine.ApplyKit(0, 0f);
        Frames(15);
        var (bg, close, far) = layers.Set(engine.AnimationIndex);
        // Fifteen frames are half a second: 4 units a second give about 2, the bob at 1 unit a
        // second gives about 0.5, and red falls by 0.25 a second from 1 to about 0.875. The ranges
        // leave room for a frame or so of difference.
        Assert.InRange(Motion(bg).shiftX, 1.7f, 2.3f);    // half a second of the drift
        Assert.InRange(Motion(far).shiftY, 0.4f, 0.6f);
        Assert.Equal(0f, Motion(close).shiftX);           // the kit names no set "close"
        Assert.InRange(colour.c.R, 0.85f, 0.9f);
        // Remembered because the next ApplyKit moves to another layer set, and the old one is
        // still needed to check that it keeps moving.
        var used = engine.AnimationIndex;

        engine.LoadKit(1);
        engine.ApplyKit(0, 1f);
        Assert.NotEqual(used, engine.AnimationIndex);
        Frames(15);
        Assert.Equal(0f, Motion(layers.Set(engine.AnimationIndex).Background).shiftX);
        // Thirty frames in all make one second, so the drift should be near 4; had the layer
        // stopped at the change it would still be near 2.
        Assert.True(Motion(layers.Set(used).Background).shiftX > 3f);   // the layer fading out keeps moving

        // The alternative level plays its own state of the same sets.
        var (alt, altLayers, _) = Level(new Kit(Moving("A")));
        alt.alternative = true;
        alt.ApplyKit(0, 0f);
        Frames(15);
        var altBg = Motion(altLayers.Set(alt.AnimationIndex).Background);
        // The "bg" set maps Alternative to FarBob, which moves shiftY only, so any shiftX would
        // mean that the Main clip was played.
        Assert.Equal(0f, altBg.shiftX);
        Assert.InRange(altBg.shiftY, 0.4f, 0.6f);
    }

    /// <summary>
    /// The speed is the animation length divided by the section length, 60 / 30 = 2. For the
    /// half-second section that division would give 120, but the speed is expected to stay at 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 30f, 1f)]
    [InlineData(true, false, 30f, 2f)]     // a 60 s animation fills a 30 s section of a user track
    [InlineData(true, true, 30f, 1f)]      // unless the kit loops its animations
    [InlineData(true, false, 0.5f, 1f)]
    public void On_a_user_track_the_animations_fill_the_kits_section(bool userTrack, bool loop, float section, float speed)
    {
        var asset = Moving("A");
        asset.loopAnim = loop;
        var (engine, layers, _) = Level(new Kit(asset));
        engine.socialLevel = userTrack;
        engine.ApplyKit(0, section);
        var (bg, close, far) = layers.Set(engine.AnimationIndex);
        Assert.All(new[] { bg, close, far, layers.colorAnim }, a => Assert.Equal(speed, a!.Speed));
        // The user track also selects another state name, whether or not the kit loops its
        // animations.
        Assert.Equal(userTrack ? "Creator" : "Main", layers.LevelState);
    }

    [Fact]
    public void The_previewer_plays_the_clips_its_metadata_names_and_logs_a_missing_one()
    {
        // Subscribed before the scene loads, so that messages logged while it starts are caught
        // too. The event is static, so the finally block must unsubscribe or later tests would go
        // on filling this list.
        Debug.EntryLogged += Capture;
        try
        {
            KitPreviewerScene.Register();
            SceneManager.LoadSceneNow(KitPreviewerScene.Name);
            var p = GameObject.FindObjectOfType<KitPreviewer>()!;
            // "Sway" is not among the clips, so the close layer stays still and the name is
            // logged, while the other two layers play as usual.
            p.kitA = Moving("A", """{"Background":{"Animation":"SkyDrift","AnimationFar":"FarBob","AnimationClose":"Sway"}}""");
            p.kitB = Moving("B");   // no metadata: the fixed names, of which it has none
            Frames(16);
            var (bg, close, far) = p.layers!.Set(p.engine!.AnimationIndex);
            Assert.True(Motion(bg).shiftX > 1f);
            Assert.True(Motion(far).shiftY > 0.25f);
            Assert.Equal(0f, Motion(close).shiftX);
            Assert.Contains("Animation not found: Sway", _log);
            Assert.True(p.colorSwitch!.c.R < 0.95f);   // its colour animation, played by name

            // Kit B has clips but no metadata, so the previewer asks for the default background
            // name. That clip is missing, so the background stands still although SkyDrift is
            // available.
            p.ChangeKit();
            Frames(16);
            Assert.Equal(0f, Motion(p.layers.Set(p.engine.AnimationIndex).Background).shiftX);
            Assert.Contains("Animation not found: Scrolling_fond_2048x2048", _log);
        }
        finally
        {
            Debug.EntryLogged -= Capture;
        }
    }

    [Fact]
    public void Every_painted_kit_brings_the_clips_its_metadata_and_sets_name()
    {
        var folder = ContentSettings.ResolveFolder("content/bundles");
        var catalogue = ListKitBundle.Load(Path.Combine(AppPaths.AssetsPath, "kits", "catalogue.json"));
        // Tested on the first row alone, so that a missing set of bundles gives one clear message
        // instead of a file error from inside the loop.
        Assert.True(File.Exists(Path.Combine(folder, catalogue.kits[0].bundleName)), "no painted kits in " + folder + " (tools/setup makes them)");
        foreach (var row in catalogue.kits)
        {
            // The definition, metadata and animations are texts of the kit bundle: read them without the pictures.
            var bundle = AssetBundle.Load(row.bundleName, File.ReadAllBytes(Path.Combine(folder, row.bundleName)), out _)!;
            using var definition = System.Text.Json.JsonDocument.Parse(bundle.LoadText(row.internalPath, BundleAssetType.Kit)!);
            // A key missing from the definition throws here, so an incomplete kit fails the test
            // instead of passing with a blank field.
            string Field(string key) => definition.RootElement.GetProperty(key).GetString()!;
            var kit = new Kit(new KitAsset
            {
                name = row.bundleName, metaData = bundle.LoadText(Field("metaData")), colorAnimation = Field("colorAnimation"),
                animBG = Field("animBG"), animClose = Field("animClose"), animFar = Field("animFar"), animColor = Field("animColor"),
                animations = KitAsset.ReadAnimations(bundle.LoadText(Field("animations")), row.bundleName),
            });
            Assert.NotNull(kit.animations);
            var clips = kit.animations!.ClipNames.ToHashSet();
            var meta = kit.kitMetadata!;
            Assert.Contains(meta.GetBackground("Animation", ""), clips);
            Assert.Contains(meta.GetBackground("AnimationClose", ""), clips);
            Assert.Contains(meta.GetBackground("AnimationFar", ""), clips);
            Assert.Contains(kit.ColorAnimation, clips);
            // Each of the four sets must replace every level state. An unknown set makes the
            // conditional access null, and null == true is false, so it fails with the bundle, set
            // and state in the message and not with a null reference.
            foreach (var set in new[] { kit.animBG, kit.animClose, kit.animFar, kit.animColor })
                Assert.All(KitLayerAnimation.LevelStates, s => Assert.True(kit.AnimationSet(set)?.Replacements.ContainsKey(s) == true, row.bundleName + " " + set + " " + s));
            bundle.Unload(true);
        }
    }
}
