/*
 * Checks the looks that the game builds in code: the painted objects of the built-in kits, the
 * stardust and orb pickups, and the hiding of faded backdrop layers. The kit pictures need an
 * image codec, so the class installs one for the length of each test and puts the previous one
 * back. Pickups and layers are created directly under plain objects, given a frame where their
 * components need one, and then read back.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Backends.Raylib.Imaging;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Tests.Gameplay.Visuals;

public sealed class BuiltInKitAndPickupLooksTests : VisualFixture
{
    /// <summary>
    /// Field initialisers run before the constructor bodies, so this holds the codec that was in
    /// place before the constructor replaces it.
    /// </summary>
    private readonly IImageCodec? _codec = ImageCodec.Current;

    public BuiltInKitAndPickupLooksTests() => ImageCodec.Current = new RaylibImageCodec();

    public override void Dispose()
    {
        // The codec is static, so it must be restored or later tests would run with this one.
        ImageCodec.Current = _codec;
        base.Dispose();
    }

    [Fact]
    public void Built_in_kits_show_their_own_painted_objects_standing_on_the_road()
    {
        // The set-up paints them (tools/EffectPainter) before the tests run.
        Assert.NotNull(BuiltInKitArt.Frames(1));
        // Kits are numbered from 1, so the range runs from 1 up to and including Count.
        var kits = Enumerable.Range(1, BuiltInKitArt.Count).Select(BuiltInKits.Make).ToArray();
        foreach (var kit in kits)
        {
            var lists = new[] { kit.ObstaclesFrontSmall, kit.ObstaclesFrontMedium, kit.ObstaclesFrontLarge, kit.ObstaclesBackSmall, kit.ObstaclesBackMedium, kit.ObstaclesMoving, kit.PropSmall, kit.PropLarge, kit.PropMoving, kit.GiantElement };
            foreach (var e in lists.SelectMany(l => l))
            {
                var frames = e!.baseVisual!.sprites;
                Assert.NotEmpty(frames);
                // A pivot at height 0 puts the picture's lower edge on the object's position,
                // which is what makes it stand on the road.
                Assert.All(frames, s => Assert.Equal(0f, s!.Pivot.Y));
                // The pictures carry the colours; a tint would muddy them.
                Assert.Equal(Color.White, e.colorOverride);
            }
            Assert.Equal(2, kit.ObstaclesMoving[0]!.baseVisual!.sprites.Length);
            Assert.Equal(2, kit.GiantElement[0]!.hitVisual!.sprites.Length);
            Assert.NotNull(kit.shadow);
        }
        // Each kit paints its own things: no two kits share a picture of the same object.
        static Color Middle(Sprite s) => s.Texture.GetPixel(s.Texture.Width / 2, s.Texture.Height * 2 / 3);
        // Compares one pixel per kit, at half the width and two thirds of the height: (32, 64) in
        // a 64 by 96 picture. The distinct count equals the number of kits only if no two of these
        // colours match.
        Assert.Equal(kits.Length, kits.Select(k => Middle(k.ObstaclesFrontSmall[0]!.baseVisual!.sprites[0]!)).Distinct().Count());
        // A second copy of a kit shares the first one's sprites.
        Assert.Same(kits[0].PropLarge[0]!.baseVisual!.sprites[0], BuiltInKits.Make(1).PropLarge[0]!.baseVisual!.sprites[0]);
    }

    [Fact]
    public void Stardust_and_orbs_are_sprites_and_sparkles_not_shapes()
    {
        var root = new GameObject("templates");
        var dust = PickupLooks.Stardust(root.Transform);
        var orb = PickupLooks.Orb(root.Transform);
        Frames(1);
        foreach (var pickup in new[] { dust, orb })
        {
            // Passing true includes inactive children, so a primitive shape hidden in the pickup
            // would be found as well.
            Assert.Empty(pickup.GetComponentsInChildren<PrimitiveRenderer>(true));
            Assert.All(pickup.GetComponentsInChildren<WorldSprite>(true), s => Assert.NotNull(s.Material));
            // Single also demands that each pickup has exactly one particle system.
            Assert.True(pickup.GetComponentsInChildren<ParticleSystem>(true).Single().Material == RoadObjectLooks.Glows);
        }
        // Stardust sparkles from its start; back in the pool it keeps none of them for its next use.
        var script = dust.GetComponent<DustScript>()!;
        var sparkles = Assert.Single(script.particles);
        script.Init();
        Assert.True(sparkles.IsPlaying);
        // Emits three by hand so that there surely is something for the deactivation to clear.
        sparkles.Emit(3);
        dust.SetActive(false);
        Assert.Equal(0, sparkles.ParticleCount);
        Assert.False(sparkles.IsPlaying);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_orb_takes_the_colours_of_its_state_and_its_sparks_play(bool hard, bool got)
    {
        var orb = PickupLooks.Orb(new GameObject("templates").Transform);
        var colours = orb.GetComponent<PowerUpColorChange>()!;
        colours.Init(hard, got);
        // One index selects the matching entry in all the colour arrays. The parts are addressed
        // by fixed position and cast, so reordering them in the orb's template breaks this test.
        var i = colours.Index;
        Assert.Equal(colours.circleColor[i], ((WorldSprite)colours.parts[1]!).Color);
        Assert.Equal(colours.baseColor[i], ((WorldSprite)colours.parts[2]!).Color);
        Assert.Equal(colours.groundGlowColor[i], ((WorldSprite)colours.parts[4]!).Color);
        var sparks = (ParticleSystem)colours.parts[0]!;
        Assert.Equal(colours.tinySparxAwayColor[i], sparks.StartColor);
        Assert.True(sparks.IsPlaying);
        colours.StopParticle();
        Assert.False(sparks.IsPlaying);
    }

    [Fact]
    public void A_background_layer_faded_out_to_nothing_is_not_drawn()
    {
        var material = RoadMaterial.Backdrop("layer");
        var go = new GameObject("layer");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(PrimitiveKind.Quad);
        r.Material = material;
        go.AddComponent<FadedLayer>().target = r;
        // A cross-fade of 1 leaves only the second picture, and none has been set yet, so the
        // layer shows nothing and its renderer must be switched off.
        material.SetCrossFade(1f);
        Frames(1);
        Assert.False(r.Visible);
        // At 0.98 a trace of the first picture remains, so the renderer has to come back on.
        material.SetCrossFade(0.98f);
        Frames(1);
        Assert.True(r.Visible);
        // Fading to a picture of its own it stays drawn.
        material.SetTexture(RoadMaterial.SecondTex, new Texture2D(2, 2));
        material.SetCrossFade(1f);
        Frames(1);
        Assert.True(r.Visible);
    }
}
