/*
 * Checks the values that animation writes into objects. The tests start with a bare curve, then
 * step whole clips on a rig and read back positions, colours, sprites and probe values. Others
 * cover tracks that cannot be bound, the choice between game time and unscaled time, and copies of
 * an animated object. Most expected numbers come from linear keys, so they follow directly from
 * the stepped time.
 */
using System.Numerics;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Tests.Ui;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Animation;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// change static state such as Time.TimeScale and SpriteLibrary.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class AnimationSamplingTests : AnimationFixture
{
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Linear, 1.5f, 5f)]
    [InlineData(KeyInterpolation.Constant, 0.99f, 0f)]
    [InlineData(KeyInterpolation.Constant, 1f, 10f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.Smooth, 1f, 10f)]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Smooth, 9f, 0f)]
    public void Curves_interpolate_between_keys_and_hold_outside(KeyInterpolation mode, float t, float expected)
    {
        // The curve rises from 0 to 10 and falls back to 0. Smooth at 0.25 gives 10 * (3 * 0.0625
        // - 2 * 0.015625) = 1.5625; linear at 1.5 is half way down, at 5. Times before the first
        // key or after the last take that key's value.
        var curve = new AnimationCurve(new Keyframe(0, 0, mode), new Keyframe(1, 10, mode), new Keyframe(2, 0, mode));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void A_clip_drives_position_colour_activity_sprites_and_any_float_property()
    {
        var (animator, probe, panel) = Rig();
        var badge = RectTransform.Create("Badge", panel.RectTransform);
        var on = Sprite.Create(Texture2D.Solid(Color.Green), name: "on");
        var off = Sprite.Create(Texture2D.Solid(Color.Red), name: "off");
        // The sprite track names its sprites by text, so both must be registered before the clip
        // plays.
        SpriteLibrary.Register(on);
        SpriteLibrary.Register(off);
        var clip = Clip("all", 1f, false,
        [
            Curve("Panel", "RectTransform", "AnchoredPosition.x", (0, 0), (1, 100)),
            Curve("Panel", "RectTransform", "LocalEulerAngles.z", (0, 0), (1, 90)),
            Curve("Panel", "RectTransform", "LocalScale.x", (0, 1), (1, -1)),
            Curve("Panel", "Image", "Color.a", (0, 1), (1, 0)),
            Curve("Panel/Badge", "GameObject", "Active", (0, 1), (0.5f, 0)),
            new AnimationTrack(new CurveBinding("Panel", "Image", "Sprite"), [new ObjectKeyframe(0, "on"), new ObjectKeyframe(0.5f, "off")]),
            Curve("", "Probe", "Glow", (0, 2), (1, 4)),
            Curve("", "Probe", "Level", (0, 0), (1, 10)),
            Curve("", "Probe", "Field", (0, 0), (1, 1)),
        ]);
        animator.Controller = AnimatorController.FromClips("c", clip);

        animator.Step(0.25f);
        Assert.Equal(25f, Pos(panel).X, 3);
        Assert.Equal(22.5f, panel.RectTransform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.75f, panel.Color.A, 3);
        Assert.True(badge.GameObject.ActiveSelf);
        Assert.Same(on, panel.Sprite);
        Assert.Equal(2.5f, probe.Glow, 3);
        // The curve stands at 2.5 here, so an integer property gets the rounded value, with the
        // half going up.
        Assert.Equal(3, probe.Level);
        Assert.Equal(0.25f, probe.Field, 3);

        // Now at 0.75: the keys at 0.5 have switched the badge off and swapped the sprite, and the
        // scale is 1 - 2 * 0.75 = -0.5.
        animator.Step(0.5f);
        Assert.False(badge.GameObject.ActiveSelf);
        Assert.Same(off, panel.Sprite);
        Assert.Equal(-0.5f, panel.RectTransform.LocalScale.X, 3);

        // Past the end a clip that does not loop holds its last frame.
        animator.Step(5f);
        Assert.Equal(100f, Pos(panel).X, 3);
        Assert.Equal(0f, panel.Color.A, 3);
        // The pose is held but the count goes on: 0.25 + 0.5 + 5 = 5.75 lengths of a one-second
        // clip.
        Assert.Equal(5.75f, animator.GetCurrentStateInfo().NormalizedTime, 3);
        // The library is static, so the two names would otherwise stay registered for later tests.
        SpriteLibrary.Clear();
    }

    [Fact]
    public void Tracks_that_cannot_be_bound_are_reported_once_and_the_rest_plays()
    {
        var (animator, _, panel) = Rig();
        // Four tracks fail, each in its own way: no such child, no such property, no such
        // component, and a whole colour driven by a single number. The fifth is sound.
        var clip = Clip("partly", 1f, true,
        [
            Curve("Missing", "RectTransform", "AnchoredPosition.x", (0, 0), (1, 1)),
            Curve("Panel", "Image", "NoSuchThing", (0, 0), (1, 1)),
            Curve("Panel", "NoSuchComponent", "X", (0, 0), (1, 1)),
            Curve("Panel", "Image", "Color", (0, 0), (1, 1)),
            Curve("Panel", "RectTransform", "AnchoredPosition.y", (0, 0), (1, 10)),
        ]);
        animator.Controller = AnimatorController.FromClips("c", clip);
        // Several steps are needed to show that each fault is reported once, giving 4 warnings and
        // not 20.
        for (var i = 0; i < 5; i++) animator.Step(0.1f);
        Assert.Equal(5f, Pos(panel).Y, 3);
        Assert.Equal(4, Log.Count(e => e.Kind == LogKind.Warning && e.Text.Contains("partly")));
    }

    [Fact]
    public void A_track_names_its_component_by_any_type_the_component_is_and_a_wrong_name_says_which_fault()
    {
        var (animator, probe, panel) = Rig();
        // The first three tracks name a base type or a full type name and must bind. The last two
        // must fail: Probe is a real component that Panel lacks, while Nothing is no type at all.
        var clip = Clip("bases", 1f, false,
        [
            Curve("Panel", "Graphic", "Color.g", (0, 1), (1, 0)),
            Curve("Panel", "Transform", "LocalScale.y", (0, 1), (1, 3)),
            Curve("", "Quvarel.Platform.Tests.Animation.Probe", "Glow", (0, 0), (1, 8)),
            Curve("Panel", "Probe", "Glow", (0, 0), (1, 1)),
            Curve("Panel", "Nothing", "X", (0, 0), (1, 1)),
        ]);
        animator.Controller = AnimatorController.FromClips("c", clip);
        animator.Step(0.5f);
        Assert.Equal(0.5f, panel.Color.G, 3);
        Assert.Equal(2f, panel.RectTransform.LocalScale.Y, 3);
        Assert.Equal(4f, probe.Glow, 3);
        var warnings = Log.Where(e => e.Kind == LogKind.Warning && e.Text.Contains("bases")).Select(e => e.Text).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("Panel has no Probe"));
        Assert.Contains(warnings, w => w.Contains("no component type 'Nothing'"));
    }

    [Fact]
    public void Normal_animators_stop_with_game_time_and_unscaled_ones_do_not()
    {
        var (a, _, p1) = Rig();
        var (b, _, p2) = Rig();
        // Moves one unit a second, so the position reads directly as the seconds that have passed.
        var clip = Clip("move", 10f, false, [Curve("Panel", "RectTransform", "AnchoredPosition.x", (0, 0), (10, 10))]);
        a.Controller = AnimatorController.FromClips("c", clip);
        b.Controller = AnimatorController.FromClips("c", clip);
        b.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0f;
        // Thirty frames make up one second of unscaled time, which only the second animator
        // follows.
        Frame(30);
        Assert.Equal(0f, Pos(p1).X, 3);
        Assert.Equal(1f, Pos(p2).X, 2);
    }

    [Fact]
    public void A_copy_animates_its_own_objects()
    {
        var (animator, _, panel) = Rig();
        var clip = Clip("move", 1f, false, [Curve("Panel", "RectTransform", "AnchoredPosition.x", (0, 0), (1, 100))]);
        animator.Controller = AnimatorController.FromClips("c", clip);
        animator.Step(0.5f);
        // Copied in mid-play, when the original panel stands at 50.
        var copy = GameObject.Instantiate(animator.GameObject, animator.Transform.Parent);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyPanel = copy.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        copyAnimator.Play("move", 0, 0.1f);
        // Applies the pose at a tenth of the clip without moving time on. The copy's panel goes to
        // 10 and the original stays at 50, so the copy's tracks are bound to its own child.
        copyAnimator.Step(0f);
        Assert.Equal(10f, Pos(copyPanel).X, 3);
        Assert.Equal(50f, Pos(panel).X, 3);
    }
}
