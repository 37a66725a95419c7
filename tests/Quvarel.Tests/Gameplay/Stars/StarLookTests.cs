/*
 * Steps pooled stars through the clock and checks the images, animator states and particles they
 * show at chosen moments. Helpers take a tap star or a hold star from its template on a new grid
 * and fill in its times and cell before Init. The tests then advance with Frames, RunTo or
 * EngineLoop.RunUntil and read the star's child images or its animator. A star's time is in
 * milliseconds while Clock is in seconds, so a star of 1000 is due when Clock reads 1. The grade
 * texts of the last test are assembled by hand instead, without a template.
 */
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Effects;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay.Stars;

/// <summary>What the player sees of the stars: approach, colour states, the hold's comet, tap feedbacks and grades.</summary>
public sealed class StarLookTests : RoadFixture
{
    /// <summary>
    /// Looks the image up by child name, so a template whose child has another name fails here,
    /// before any assertion about its look.
    /// </summary>
    private static Image Face(Component star) => star.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
    private static Image Ring(Component star) => star.Transform.Find("Ring")!.GameObject.GetComponent<Image>()!;
    /// <summary>
    /// Single throws unless exactly one entry carries the state name, so a missing or doubled state
    /// fails the test too.
    /// </summary>
    private static Color Colour(string state) => StarTemplates.ColourStates.Single(c => c.State == state).Color;

    /// <summary>
    /// Compares to three decimals and leaves alpha out, because a star's opacity changes during its
    /// approach while its tint is what is being checked.
    /// </summary>
    private static void AssertTint(Color expected, Image image)
    {
        Assert.Equal(expected.R, image.Color.R, 3);
        Assert.Equal(expected.G, image.Color.G, 3);
        Assert.Equal(expected.B, image.Color.B, 3);
    }

    /// <summary>
    /// The multi flag is set before SetColorNormal, and time and cell before Init, so neither call
    /// works on values left from the star's last use in the pool.
    /// </summary>
    private StarScript TapStar(float timeMs, bool multi = false)
    {
        var grid = MakeGrid();
        var star = RoadPool.Take(StarTemplates.TapStar(grid), grid);
        star.isMulti = multi;
        star.SetColorNormal();
        star.starTime = timeMs;
        star.SetPosition(3, 1);
        star.Init();
        return star;
    }

    [Fact]
    public void The_approach_ring_closes_onto_the_star_at_its_time_while_the_face_grows()
    {
        var star = TapStar(1000);
        Frames(2);
        var ringFar = Ring(star).Transform.LocalScale.X;
        var faceSmall = Face(star).Transform.LocalScale.X;
        RunTo(0.5f);
        var ringMid = Ring(star).Transform.LocalScale.X;
        // Stops just short of the 1 s due time, so the ring may still be slightly open: 0.98 to
        // 1.08 is accepted here, while at 0.5 s it had to be wider than 1.1.
        EngineLoop.RunUntil(() => Clock >= 0.99f);
        Assert.True(ringFar > ringMid && ringMid > 1.1f, $"ring {ringFar} then {ringMid}");
        Assert.InRange(Ring(star).Transform.LocalScale.X, 0.98f, 1.08f);
        Assert.True(faceSmall < 0.6f && Face(star).Transform.LocalScale.X > 0.95f);
    }

    /// <summary>
    /// Multi and combo are independent, so the four rows cover their whole table; with both set a
    /// state of its own applies, not one of the two single ones.
    /// </summary>
    [Theory]
    [InlineData(false, false, "StarColorNormal")]
    [InlineData(true, false, "StarColorLink")]
    [InlineData(false, true, "StarColorCombo")]
    [InlineData(true, true, "StarColorComboLink")]
    public void Tap_stars_take_the_colour_of_their_state(bool multi, bool combo, string state)
    {
        var star = TapStar(2000, multi);
        star.ComboMessage(combo);
        Frames(2);
        // Layer 1 of the animator holds the colour state; the approach and tapped states are read
        // from layer 0, so the index matters.
        Assert.Equal(state, star.anim!.GetCurrentStateInfo(1).Name);
        AssertTint(Colour(state), Face(star));
        AssertTint(Colour(state), Ring(star));
        // Back to normal when the combo ends.
        star.ComboMessage(false);
        Frames(2);
        // Only the combo half is undone: a multi star goes from StarColorComboLink back to
        // StarColorLink, not to StarColorNormal.
        AssertTint(Colour(multi ? "StarColorLink" : "StarColorNormal"), Face(star));
    }

    [Fact]
    public void A_perfect_tap_bursts_bigger_than_a_late_one()
    {
        var perfect = TapStar(1000);
        var late = TapStar(1000);
        late.SetPosition(0, 0);
        // Both stars are due at 1 s and share one clock, so the grades differ only through the
        // moment of the click: about 0.99 s for the first, about 0.12 s late for the second.
        EngineLoop.RunUntil(() => Clock >= 0.99f);
        perfect.OnClick();
        RunTo(1.12f);
        late.OnClick();
        Assert.Equal(ScoreGrade.Perfect, perfect.lastGrade);
        Assert.NotEqual(ScoreGrade.Perfect, late.lastGrade);
        // The animators need a frame to enter the state that OnClick asked for before its name can
        // be read.
        Frames(1);
        Assert.Equal(StarTemplates.TappedPerfectState, perfect.anim!.GetCurrentStateInfo(0).Name);
        Assert.Equal(StarTemplates.TappedState, late.anim!.GetCurrentStateInfo(0).Name);
        Frames(8);
        Assert.True(Face(perfect).Transform.LocalScale.X > Face(late).Transform.LocalScale.X);
    }

    private StarHoldContainer HoldStar(float timeMs, float holdMs)
    {
        var grid = MakeGrid();
        var c = RoadPool.Take(StarTemplates.HoldStar(grid), grid);
        // The lifespan is in seconds and the hold in milliseconds: a hold of 1000 gives 1 + 3 = 4
        // s, which leaves the trail time to fade after the hold ends.
        c.destroy!.lifespan = holdMs / 1000f + 3;
        var star = c.starScript!;
        star.isHoldStar = true;
        star.starTime = timeMs;
        star.starHoldTime = holdMs;
        star.SetColorNormal();
        // The trail runs from column 1 to column 4 in one row, so the comet travels towards larger
        // X, which the test below relies on.
        c.SetPosition(new Vector2(1, 1), new Vector2(4, 1));
        star.Init();
        c.Init();
        return c;
    }

    [Fact]
    public void A_held_star_shows_its_comet_running_down_the_trail_with_sparks_only_while_a_finger_is_on_it()
    {
        var c = HoldStar(500, 1000);
        var star = c.starScript!;
        var look = c.GetComponent<StarHoldLook>()!;
        Frames(1);
        Assert.Equal("StarHold", star.anim!.GetCurrentStateInfo(1).Name);
        AssertTint(Colour("StarHold"), Face(star));
        Assert.True(star.particle!.IsPlaying);
        var p = ScreenCentre(star.rect!);
        EngineLoop.RunUntil(() => Clock >= 0.5f);
        Press(p);
        // Hold it: the comet shows and sparks trail it; the trail is used up as the hold goes by.
        Input.SetPointer(0, p, true);
        Frames(10);
        Assert.True(star.starComet!.Enabled);
        Assert.True(star.starCometParticle!.IsPlaying);
        Assert.True(star.starCometParticle.ParticleCount > 0);
        var cometAt = star.starComet.RectTransform.AnchoredPosition.X;
        // Ten frames of 1/30 s are a third of the 1 s hold, so progress is near 0.33 and the
        // trail's fill near its complement, 0.67. The ranges leave room for the frames spent
        // pressing.
        Assert.InRange(look.Progress, 0.2f, 0.5f);
        Assert.InRange(c.rect!.GetComponent<Image>()!.FillAmount, 0.5f, 0.8f);
        Frames(5);
        Assert.True(star.starComet.RectTransform.AnchoredPosition.X > cometAt);
        // A combo turns the held star to its combo colour.
        star.ComboMessage(true);
        Frames(2);
        AssertTint(Colour("StarHoldCombo"), Face(star));
        // The finger leaves well before the hold ends at 1.5 s, so the comet has to vanish because
        // of the release and not because the hold ran out.
        Release(p);
        Frames(1);
        Assert.False(star.starComet.Enabled);
        Assert.False(star.starCometParticle.IsPlaying);
        // Near the hold's end (a second and three quarters after the start here) the trail fades and its sparkles stop.
        RunTo(1.8f);
        Assert.False(star.particle.IsPlaying);
        Assert.Equal("TrailFade", star.holdAnimator!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Mash_taps_flash_the_feedback_sprites_in_turn_and_burst_ten_particles_each()
    {
        var grid = MakeGrid();
        var mash = RoadPool.Take(StarTemplates.MashStar(grid), grid);
        mash.SetPosition(2, 1);
        // Unlike starTime these two are in seconds: mashing is open from 1 s to 3 s.
        mash.mashableBeginTime = 1f;
        mash.duration = 2f;
        mash.Init();
        Frames(1);
        Assert.Equal("MashBeginSign", mash.anim!.GetCurrentStateInfo(0).Name);
        // This tap comes before the opening time, so it must light no sprite and emit no particle.
        mash.Tap();
        Assert.All(mash.feedbacksTap, f => Assert.False(f!.Enabled));
        Assert.Equal(0, mash.particleSystem!.ParticleCount);
        RunTo(1.05f);
        Assert.True(mash.timerImage!.Enabled);
        // Two taps without a frame between them must use sprites 0 and 1 and leave 2 dark; at ten
        // particles each that makes 20.
        mash.Tap();
        mash.Tap();
        Assert.True(mash.feedbacksTap[0]!.Enabled && mash.feedbacksTap[1]!.Enabled && !mash.feedbacksTap[2]!.Enabled);
        Assert.Equal(20, mash.particleSystem.ParticleCount);
        Frames(1);
        Assert.Equal("Tap", mash.feedbacksTap[0]!.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
        Frames(3);
        Assert.InRange(mash.feedbacksTap[0]!.Color.A, 0.05f, 0.9f);
        // The sparks fly and die out.
        Frames(30);
        Assert.Equal(0, mash.particleSystem.ParticleCount);
        // Fast tapping to the end: a good grade ends with its animation, which returns the star to the pool.
        var p = ScreenCentre(mash.rect!);
        // The loop ends only because Press and Release advance the clock; it stops just before the
        // mash closes at 3 s.
        while (Clock < 2.95f) { Press(p); Release(p); }
        RunTo(3.05f);
        Assert.NotNull(mash.judged);
        Assert.NotEqual(ScoreGrade.Miss, mash.judged);
        Assert.All(mash.feedbacksTap, f => Assert.False(f!.Enabled));
        // How many taps fit in depends on the frame rate, so both passing grades are accepted and
        // the expected animation follows from the one given.
        Assert.Equal(mash.judged == ScoreGrade.Perfect ? "MashPerfect" : "MashNotPerfect", mash.anim.GetCurrentStateInfo(0).Name);
        Frames(25);
        Assert.False(mash.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hit_grade_pops_over_a_bursting_ring_a_miss_drops_without_one_and_both_fade_out()
    {
        var engine = Engine;
        var hud = RectTransform.Create("hud");
        var star = RectTransform.Create("star", hud).GameObject.AddComponent<StarScript>();
        // The word sits on a child of its own, so it can scale and move while the text's root
        // stays put and its CanvasGroup fades word and ring together.
        StarText Text()
        {
            var rect = RectTransform.Create("text", hud);
            var text = rect.GameObject.AddComponent<StarText>();
            text.engine = engine;
            text.group = rect.GameObject.AddComponent<CanvasGroup>();
            text.burst = RectTransform.Create("burst", rect).GameObject.AddComponent<Image>();
            var word = RectTransform.Create("word", rect);
            text.gradeLabel = word.GameObject.AddComponent<Text>();
            return text;
        }
        var hit = Text();
        var miss = Text();
        engine.invulnerable = true;
        hit.Init(ScoreGrade.Perfect, star);
        miss.Init(ScoreGrade.Miss, star);
        // No frame has run since Init, so the choice of ring and the oversized word must come from
        // Init itself.
        Assert.True(hit.burst!.Enabled);
        Assert.False(miss.burst!.Enabled);
        Assert.True(hit.gradeLabel!.Transform.LocalScale.X > 1.5f);
        // Nine frames in, the hit word has settled to its normal size above its start, its ring
        // has spread and paled, and the missed word has dropped. The hit's group is still fully
        // opaque.
        Frames(9);
        Assert.Equal(1f, hit.gradeLabel.Transform.LocalScale.X, 2);
        Assert.True(hit.burst.Transform.LocalScale.X > 1.5f && hit.burst.Color.A < 0.6f);
        Assert.True(((RectTransform)miss.gradeLabel!.Transform).AnchoredPosition.Y < -10f);
        Assert.True(((RectTransform)hit.gradeLabel.Transform).AnchoredPosition.Y > 0f);
        Assert.Equal(1f, hit.group!.Alpha);
        // Now 51 frames, or 1.7 s, after Init: both texts must be partway through their fade,
        // neither untouched nor gone.
        Frames(42);
        Assert.InRange(hit.group.Alpha, 0.05f, 0.95f);
        Assert.InRange(miss.group!.Alpha, 0.05f, 0.95f);
    }
}
