/*
 * Checks that SkyLight finds the sun painted in a sky picture and that the background's lens
 * flares follow it during play. Sky paints small test pictures for the first test. The second
 * plays a level on autoplay and follows the two background layers from the start, through a kit
 * change, to the ritual. AnimationIndex tells which layer is current, and 1 minus it is the other.
 */
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Gameplay.Visuals;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Visuals;

/// <summary>The background layers' lens flares: on the sun painted into each kit's sky, swapped at kit changes, gone at the ritual.</summary>
public sealed class SkyFlareTests : GameplayFixture
{
    public SkyFlareTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
    }

    public override void Dispose()
    {
        // The request is static, so it is cleared here to keep autoplay out of the next test.
        AutoPlayer.Requested = false;
        base.Dispose();
    }

    /// <summary>A 512 by 256 sky: a blue gradient, with a sun disc and halo or with small stars on a dark sky.</summary>
    private static Texture2D Sky(bool night, (int X, int Y)? sun, int stars = 0)
    {
        var t = new Texture2D(512, 256);
        // The fixed seed puts the stars in the same places in each run.
        var rng = new Random(3);
        for (int y = 0; y < 256; y++)
        for (int x = 0; x < 512; x++)
        {
            var c = night ? new Color(0.05f, 0.05f, 0.15f) : Color.Lerp(new Color(0.45f, 0.7f, 1f), new Color(0.8f, 0.9f, 1f), y / 256f);
            if (sun is { } s)
            {
                var d = MathF.Sqrt((x - s.X) * (x - s.X) + (y - s.Y) * (y - s.Y));
                // A solid disc of radius 24 with a halo that fades to nothing at 70: at a distance
                // of 35 the sky is mixed with 0.6 * 0.5 = 0.3 of white.
                if (d < 24) c = new Color(1f, 0.95f, 0.8f);
                else if (d < 70) c = Color.Lerp(c, Color.White, 0.6f * (1f - d / 70f));
            }
            t.SetPixel(x, y, c);
        }
        for (int i = 0; i < stars; i++) t.SetPixel(rng.Next(512), rng.Next(170), Color.White);
        return t;
    }

    [Fact]
    public void The_light_of_a_sky_is_its_painted_sun_and_a_sky_of_small_stars_or_none_has_none()
    {
        var day = SkyLight.Find(Sky(false, (300, 100)))!;
        // Uv runs from 0 to 1 with v counted from the top row, so it is scaled back to pixels and
        // may miss the painted centre by 4.
        Assert.InRange(day.Uv.X * 512f, 296f, 304f);
        Assert.InRange(day.Uv.Y * 256f, 96f, 104f);
        Assert.True(day.Strength > 0.3f && day.Color.R > 0.9f);
        // The 200 stars are as bright as a sun but only single pixels, so brightness alone must
        // not count as a light.
        Assert.Null(SkyLight.Find(Sky(true, null, stars: 200)));
        Assert.Null(SkyLight.Find(Sky(false, null)));
    }

    [Fact]
    public void The_current_layer_shines_on_its_sun_the_other_takes_over_at_a_kit_change_and_the_ritual_has_none()
    {
        HandOverLevel(14f, extra: list => list.Add(new Event { typeOfEvent = EventType.KIT, time = 5000, kit = 2 }));
        // Set before the gameplay scene opens, so that the run has autoplay from its start.
        AutoPlayer.Requested = true;
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        EngineLoop.Run(20);
        LensFlare Flare(int i) => engine.flares[i]!.GetComponent<LensFlare>()!;
        int first = engine.AnimationIndex;
        Assert.True(engine.flares[first]!.ActiveInHierarchy);
        Assert.False(engine.flares[1 - first]!.ActiveInHierarchy);

        // The flare stands where its layer's sky has its light, over the sky at the top of the screen.
        var look = engine.flares[first]!.Transform.Parent!.GetComponent<LayerFlare>()!;
        var light = SkyLight.Of(look.material!.GetTexture(RoadMaterial.MainTex));
        // A kit's sky may have no light; the flare object is then still active but must not be
        // visible.
        if (light != null)
        {
            Assert.True(Flare(first).IsVisible);
            var matte = engine.flares[first]!.Transform.Parent!;
            // The sky is a unit square centred on its transform, with y pointing up and v pointing
            // down. A light at (0.586, 0.391) therefore lies at (0.086, 0.109) before the matrix
            // takes it into the world.
            var onSky = Vector3.Transform(new Vector3(light.Uv.X - 0.5f, 0.5f - light.Uv.Y, 0f), matte.LocalToWorldMatrix);
            var want = Camera.Main!.WorldToScreenPoint(onSky)!.Value;
            var at = Flare(first).Centre!.Value;
            Assert.True(Vector2.Distance(want, at) < 4f, $"flare at {at}, the sun at {want}");
            // Screen y grows downwards, so the upper half runs from 0 to half the height.
            Assert.InRange(at.Y, 0f, Screen.Height * 0.5f);
        }
        else Assert.False(Flare(first).IsVisible);

        RunUntil(() => engine.AnimationIndex != first, 600);
        // The new layer's flare must be on as soon as the index changes; the old one gets 20
        // frames to go out.
        Assert.True(engine.flares[1 - first]!.ActiveInHierarchy);
        EngineLoop.Run(20);
        Assert.False(engine.flares[first]!.ActiveInHierarchy);
        Assert.True(engine.flares[1 - first]!.ActiveInHierarchy);

        // Waits until the ritual has also stopped game time, and then neither layer may show a
        // flare.
        RunUntil(() => engine.isInRitual && Time.TimeScale == 0f, 1500);
        Assert.All(engine.flares, f => Assert.False(f!.ActiveInHierarchy));
    }
}
