/*
 * Drives LevelTransitions through GameplayEngine and checks what ends up on materials, transforms,
 * fog and the warning effect. The constructor gives an idle engine two kits, installs the visuals,
 * runs one frame and applies kit 0 as the first kit; later changes go through NextKit. The tests
 * then step frames and read the state between them. A frame is a thirtieth of a second, so a
 * one-second transition takes about 30 frames, and the frame counts are chosen to land before,
 * inside or after it.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay.Visuals;

public sealed class LevelTransitionsTests : VisualFixture
{
    private readonly GameplayEngine _engine;
    private readonly LevelTransitions _fx;
    private readonly Kit _a, _b;
    private readonly Camera _camera;

    public LevelTransitionsTests()
    {
        _engine = IdleEngine();
        _a = new Kit { name = "a", transitionDuration = 1f };
        _b = new Kit { name = "b", transitionDuration = 1f, roadColor = new Color(0.9f, 0.1f, 0.1f) };
        // The left border is 2 wide in kit a and 3 wide in kit b, so its scale tells which kit it
        // has taken.
        _a.borderLeftConf.scale = new Vector3(2f, 1f, 1f);
        _a.borderLeftConf.offset = new Vector3(0.5f, 0f, 0f);
        _a.roadLeftConf.curvePresets.Add(new CurvePreset { curve = [1, 1, 1, 1, 1, 1, 1, 1, 1, 1] });
        _a.roadRightConf.curvePresets.Add(new CurvePreset { curve = [1, 1, 1, 1, 1, 1, 1, 1, 1, 1] });
        _b.borderLeftConf.scale = new Vector3(3f, 1f, 1f);
        _engine.kits = [_a, _b];
        var road = new GameObject("road");
        var hud = RectTransform.Create("hud");
        _camera = new GameObject("camera").AddComponent<Camera>();
        _fx = LevelVisuals.Install(_engine, road.Transform, null, hud, _camera);
        // The installed components get one frame to run before the first kit is applied to them.
        Frames(1);
        _engine.ApplyKit(0, 10f);
    }

    /// <summary>
    /// LoadKit chooses the kit and ApplyKit starts the change. ApplyKit gets no index, so the order
    /// matters: without LoadKit first it would not know of the new kit.
    /// </summary>
    private void NextKit(int index)
    {
        _engine.LoadKit(index);
        _engine.ApplyKit(1000, 10f);
    }

    [Fact]
    public void First_kit_is_in_place_at_once()
    {
        // The border swaps its picture between its two halves, which costs the one frame.
        Frames(1);
        Assert.Equal(new Vector3(2f, 1f, 1f), _fx.borderLeftObject!.LocalScale);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), _fx.borderLeftObject.LocalPosition);
        Assert.Equal(_a.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.MainTex));
        Assert.Equal(_a.fogColor, _fx.fogColor);
        Assert.Equal(new FogSettings(true, _a.fogColor, _a.fogStart, _a.fogEnd), _camera.Fog);
        Assert.Equal(_a.curvature.X, _fx.roadCenter.GetFloat(RoadMaterial.CurvatureZName));
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f }, _fx.transformLeft!.derivative);
        // The first kit is set without a fade, so the engine must not report a transition as
        // running.
        Assert.False(_engine.kitTransition);
    }

    [Fact]
    public void Later_kit_crossfades_linearly_then_swaps_slots()
    {
        NextKit(1);
        Assert.True(_engine.kitTransition);
        Assert.Equal(_b.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.SecondTex));
        // 15 of about 30 frames gives a fade near 0.5; the range leaves room for a frame either
        // way. The border material must stay at 0 meanwhile, as it does not take part in this
        // blend.
        Frames(15);
        Assert.InRange(_fx.roadCenter.CrossFade(), 0.45f, 0.55f);
        Assert.Equal(0f, _fx.borderLeft.CrossFade());
        // Both sets are on the material while the shader blends them.
        Assert.Same(_a.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.MainTex));
        Assert.Same(_b.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.SecondTex));
        // 35 frames in all, past the end of the fade. The new texture has then moved to the main
        // slot and the fade is back at 0, ready for the next change.
        Frames(20);
        Assert.Equal(0f, _fx.roadCenter.CrossFade());
        Assert.Same(_b.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.MainTex));
        Assert.Equal(_b.fogColor, _fx.fogColor);
        Assert.Equal(_b.fogColor, _camera.Fog!.Value.Color);
        Assert.False(_engine.kitTransition);
    }

    [Fact]
    public void A_second_crossfade_waits_for_the_first()
    {
        NextKit(1);
        Frames(10);
        // Requested 10 frames into the first fade. The checks fall at frame 15, inside the first
        // fade, at 40, about 10 frames into the second, and at 75, after both.
        NextKit(0);
        Frames(5);
        // Still the first fade: the second has not put kit a into the second slot yet.
        Assert.Same(_b.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.SecondTex));
        Frames(25);
        Assert.Same(_b.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.MainTex));
        Assert.Same(_a.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.SecondTex));
        Frames(35);
        Assert.Same(_a.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.MainTex));
    }

    [Fact]
    public void Tiling_takes_half_the_transition_and_scales_the_full_one()
    {
        _b.roadCenterConf.tiling = new Vector2(1f, 20f);
        _b.roadLeftConf.scale = new Vector3(2f, 1f, 1f);
        NextKit(1);
        // Half of the one-second transition is 15 frames, so at 16 the tiling has arrived while
        // the side road's scale is still on its way to 2. At 32 frames the scale has arrived too.
        Frames(16);
        Assert.Equal(new Vector2(1f, 20f), _fx.roadCenter.GetTextureScale(RoadMaterial.MainTex));
        // The picture fading in lies on the same surface: tiled and scrolled as the one it replaces.
        Assert.Equal(new Vector2(1f, 20f), _fx.roadCenter.GetTextureScale(RoadMaterial.SecondTex));
        Assert.Equal(_fx.roadCenter.GetTextureOffset(RoadMaterial.MainTex), _fx.roadCenter.GetTextureOffset(RoadMaterial.SecondTex));
        Assert.InRange(_fx.roadLeftObject!.LocalScale.X, 1.2f, 1.8f);
        Frames(16);
        Assert.Equal(2f, _fx.roadLeftObject.LocalScale.X);
    }

    [Fact]
    public void A_border_lowered_mid_growth_shrinks_from_where_it_stands_and_hides()
    {
        _engine.BorderLStatus = false;
        Frames(5);
        // Five frames into the shrink the border stands between flat and its full width of 2.
        // Raising it must go on from this x, so two frames later it has to be wider than x.
        float x = _fx.borderLeftObject!.LocalScale.X;
        Assert.InRange(x, 0.5f, 1.95f);
        _engine.BorderLStatus = true;
        Frames(2);
        Assert.True(_fx.borderLeftObject.LocalScale.X > x);
        _engine.BorderLStatus = false;
        // Four seconds are enough for the shrink to end, and only then is the object switched off
        // as well as flat.
        Frames(120);
        Assert.Equal(LevelTransitions.Flat, _fx.borderLeftObject.LocalScale);
        Assert.False(_fx.borderLeftObject.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void A_border_raised_just_before_a_kit_change_stands_visible_after_it(int framesBefore)
    {
        // The border starts out lowered and hidden, so it can only be visible at the end if the
        // raise survives the kit change.
        _engine.BorderLStatus = false;
        Frames(120);
        Assert.False(_fx.borderLeftObject!.GameObject.ActiveSelf);
        _engine.LoadKit(1);
        Frames(30);
        _engine.BorderLStatus = true;
        // One frame puts the kit change at the very start of the growth, 20 frames puts it well
        // into it. Both must end at kit b's scale, with the object active.
        Frames(framesBefore);
        _engine.ApplyKit(2000, 10f);
        Frames(90);
        Assert.True(_engine.borderL);
        Assert.True(_fx.borderLeftObject.GameObject.ActiveSelf, "a standing border must be drawn");
        Assert.Equal(_b.borderLeftConf.scale, _fx.borderLeftObject.LocalScale);
    }

    [Fact]
    public void A_retry_stops_a_running_crossfade_and_puts_the_first_kit_back()
    {
        NextKit(1);
        Frames(10);
        // A retry is index 0 plus the firstKit flag: ApplyKit then sets the kit at once, so the
        // fade reads 0 before any frame has run.
        _engine.kitIndex = 0;
        _engine.firstKit = true;
        _engine.ApplyKit(0, 10f);
        Assert.Equal(0f, _fx.roadCenter.CrossFade());
        Assert.Same(_a.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.MainTex));
        // The stopped fade had about 20 frames left. Running 40 shows that nothing of it wakes up
        // later and changes the slots.
        Frames(40);
        Assert.Same(_a.roadCenter, _fx.roadCenter.GetTexture(RoadMaterial.MainTex));
        Assert.False(_engine.kitTransition);
    }

    [Fact]
    public void Border_preset_out_of_range_uses_preset_zero_and_a_short_scale_list_is_left_alone()
    {
        _a.roadLeftConf.curvePresets.Add(new CurvePreset { curve = [2, 2, 2, 2, 2, 2, 2, 2, 2, 2] });
        _a.roadLeftConf.scalePreset.Add(new Vector3(4f, 1f, 1f));
        _engine.kitIndex = 0;
        // Only presets 0 and 1 exist, so 7 falls back to preset 0: the slope is 1, not the 2 of
        // preset 1. The left scale list has an entry for it and gives 4; nothing was added to the
        // right one, so that side stays at 1.
        _engine.ChangeBorderPreset(7);
        Frames(40);
        Assert.Equal(1f, _fx.transformLeft!.derivative[0]);
        Assert.Equal(4f, _fx.roadLeftObject!.LocalScale.X);
        Assert.Equal(1f, _fx.roadRightObject!.LocalScale.X);
    }

    [Fact]
    public void Two_stardust_warnings_close_together_the_second_waits_a_second()
    {
        _engine.StardustWarning(1f, 100f);
        Assert.True(_fx.stardustWarning!.IsPlaying);
        // The first argument sets the place across the screen: 1 gives an anchor of 0.2 and 4
        // gives 0.8.
        Assert.Equal(new Vector2(0.2f, 0.5f), _fx.stardustWarningRect!.AnchorMin);
        _engine.StardustWarning(4f, 101f);
        // At 20 frames the first warning still holds its place; at 32, just over a second, the
        // second has taken it. Its stored time is the given time less 0.6, here 100.4.
        Frames(20);
        Assert.Equal(new Vector2(0.2f, 0.5f), _fx.stardustWarningRect.AnchorMin);
        Frames(12);
        Assert.Equal(new Vector2(0.8f, 0.5f), _fx.stardustWarningRect.AnchorMin);
        Assert.Equal(101f - 0.6f, _engine.stardustWarningTime);
    }

    [Fact]
    public void The_stardust_warning_bursts_when_due_and_then_leaves_nothing_on_screen()
    {
        // The flag is static, so the finally block resets it even when an assertion fails;
        // otherwise it would carry over into other tests.
        GameUtilities.fakeTime = true;
        try
        {
            var due = (float)Time.UnscaledTime + 1f;
            _engine.StardustWarning(2f, due);
            // Particles are up after 6 frames (0.2 s), emission has ended by frame 26, and the
            // last particle is gone by frame 56.
            Frames(6);
            var warning = _fx.stardustWarning!;
            Assert.True(warning.ParticleCount > 0);
            // No picture of its own: only particles, which are gone soon after the burst.
            Assert.Null(_fx.stardustWarningRect!.GetComponent<Image>());
            Frames(20);
            Assert.False(warning.IsPlaying);
            Frames(30);
            Assert.Equal(0, warning.ParticleCount);
        }
        finally { GameUtilities.fakeTime = false; }
    }

    [Fact]
    public void Tilts_reach_their_angle_and_background_layers_alternate()
    {
        // The left angle is applied with its sign turned, the right one as given. The left road
        // factor is the tangent of 30 degrees, 0.577, while the right one stays 0 for -10.
        _engine.TiltBorders(30f, -10f);
        Frames(35);
        Assert.Equal(-30f, NormalisedZ(_fx.roadLeftObject!), 2);
        Assert.Equal(-10f, NormalisedZ(_fx.roadRightObject!), 2);
        Assert.Equal(0.577f, GameUtilities.roadFactorL, 3);
        Assert.Equal(0f, GameUtilities.roadFactorR);
        int shown = _engine.AnimationIndex;
        NextKit(1);
        Frames(35);
        // The two layers take turns, so 1 - shown is the other one. After the change the old layer
        // is faded out at 1 and the new one stands at 0.
        Assert.Equal(1f, _fx.backgroundMaterial[shown].CrossFade());
        Assert.Equal(0f, _fx.backgroundMaterial[1 - shown].CrossFade());
        Assert.Same(_b.BgMattePaint, _fx.backgroundMaterial[1 - shown].GetTexture(RoadMaterial.MainTex));
    }

    private static float NormalisedZ(Transform t)
    {
        float z = t.EulerAngles.Z;
        // Turns an angle above 180 into its negative twin, so 330 reads as -30 and can be compared
        // with the tilt that was asked for.
        return z > 180f ? z - 360f : z;
    }
}
