/*
 * Tests the level's visual effects one by one on small objects built in each test, with an idle
 * engine where the effect needs one. Frames steps the loop, and the timings below fit 30 frames to
 * a second. Some tests set the global time scale to zero to prove that an effect runs on real
 * time, and they restore it in a finally block so that other tests are not left with stopped time.
 */
using System.Numerics;
using Quvarel.Core.Save;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Effects;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay.Effects;

public sealed class EffectsTests : VisualFixture
{
    [Fact]
    public void Event_text_shows_two_seconds_fades_one_and_is_gone_at_three_having_risen_three()
    {
        var go = new GameObject("label");
        go.AddComponent<Text>();
        var label = go.AddComponent<EventText>();
        // 59 frames lie just under two seconds, so the text is still solid. 15 more make 74, about
        // 2.47 s, which leaves an opacity near 0.53. Another 17 make 91, just past three seconds,
        // and the object is gone.
        Frames(59);
        Assert.Equal(1f, label.Opacity);
        Frames(15);
        Assert.InRange(label.Opacity, 0.4f, 0.6f);
        Assert.Equal(label.Opacity, go.GetComponent<Text>()!.Color.A, 3);
        Frames(17);
        Assert.True(go.IsDestroyed);
        Assert.InRange(go.Transform.Position.Y, 2.9f, 3.1f);
    }

    [Fact]
    public void Dust_size_zero_stops_the_ride_and_a_landing_starts_it_again()
    {
        var engine = IdleEngine();
        var go = new GameObject("dust");
        var dust = go.AddComponent<PlayerDust>();
        dust.engine = engine;
        dust.smokeRide = [go.AddComponent<ParticleSystem>()];
        dust.smokeJump = new GameObject("land").AddComponent<ParticleSystem>();
        dust.smokeJump.Looping = false;
        // With no steady rate and no looping, the burst is the only source of particles, so
        // exactly 6 must exist after one landing.
        dust.smokeJump.RateOverTime = 0f;
        dust.smokeJump.Bursts.Add(new ParticleBurst(0f, 6));
        Frames(1);
        Assert.True(dust.smokeRide[0].IsPlaying);
        dust.UpdateSize(0f);
        Assert.False(dust.smokeRide[0].IsPlaying);
        engine.JumpHit(false);
        // The landing restarts the ride smoke, but the size set earlier stays: the system plays
        // with a size of 0.
        Assert.True(dust.smokeRide[0].IsPlaying);
        Assert.Equal(0f, dust.smokeRide[0].StartSize.Max);
        Frames(1);
        Assert.Equal(6, dust.smokeJump.ParticleCount);
        // True is the take-off, which stops the ride smoke; false above was the landing.
        engine.JumpHit(true);
        Assert.False(dust.smokeRide[0].IsPlaying);
    }

    /// <summary>
    /// The index picks a colour by difficulty and by whether the orb was collected in it: 0 and 1
    /// are not collected in normal and hard, 2 and 3 collected in normal and hard. The save has orb
    /// 1 in hard and orb 2 in normal, so hard gives 3, 1, 1 and normal gives 0, 2, 0.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 3, 1, 1 })]
    [InlineData(false, new[] { 0, 2, 0 })]
    public void Tracker_colours_follow_the_difficulty_and_what_was_collected_in_it(bool hard, int[] colourIndex)
    {
        var go = new GameObject("tracker");
        var t = go.AddComponent<PlayerTracker>();
        for (int i = 0; i < 3; i++)
        {
            t.orbs[i] = RectTransform.Create("o" + i).GameObject.AddComponent<Image>();
            t.missed[i] = new GameObject("m" + i);
        }
        var save = new LevelSaveData { star1H = true, star2N = true };
        t.Init(hard, save);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(t.colors[colourIndex[i]], t.orbs[i]!.Color);
            Assert.False(t.missed[i]!.ActiveSelf);
        }
        t.Miss(1);
        // There are only three slots, so indices 7 and -1 must be ignored without an exception.
        t.Miss(7);
        t.Collect(-1);
        Assert.True(t.missed[1]!.ActiveSelf);
    }

    [Fact]
    public void Grade_texts_draw_the_life_line_for_the_first_three_misses_then_go_after_two_seconds()
    {
        var engine = IdleEngine();
        var hud = RectTransform.Create("hud");
        var star = RectTransform.Create("star", hud).GameObject.AddComponent<StarScript>();
        var text = RectTransform.Create("text", hud).GameObject.AddComponent<StarText>();
        text.engine = engine;
        text.linkRect = RectTransform.Create("line", text.Transform);
        var lines = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            // The line depends on the misses counted before this one: counts of 0, 1 and 2 show
            // it, a count of 3 does not. The counter must therefore go up after Init, not before.
            text.Init(ScoreGrade.Miss, star);
            lines.Add(text.LifeLineShown);
            engine.starsMissed++; // what the controller does after showing the grade
        }
        text.Init(ScoreGrade.Perfect, star);
        Assert.False(text.LifeLineShown);
        Assert.Equal(new[] { true, true, true, false }, lines);
        // No frame ran during the loop, so the time counts from the last Init: 59 frames stay
        // under two seconds and 61 go past them.
        Frames(59);
        Assert.True(text.GameObject.ActiveSelf);
        Frames(2);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_life_line_runs_from_the_grade_to_the_gauge_and_no_further()
    {
        var engine = IdleEngine();
        var hud = RectTransform.Create("hud");
        hud.SizeDelta = new System.Numerics.Vector2(540, 960);
        var gauge = RectTransform.Create("gauge", hud);
        gauge.SizeDelta = new System.Numerics.Vector2(40, 10);
        gauge.AnchoredPosition = new System.Numerics.Vector2(200, 400);
        var star = RectTransform.Create("star", hud).GameObject.AddComponent<StarScript>();
        var text = RectTransform.Create("text", hud).GameObject.AddComponent<StarText>();
        text.engine = engine;
        text.lifeGauge = gauge;
        // The line is a child of the text, so its end has to be compared with the gauge in world
        // coordinates.
        text.linkRect = RectTransform.Create("line", text.Transform);
        text.linkRect.SizeDelta = new System.Numerics.Vector2(10, 15);
        text.Init(ScoreGrade.Miss, star);
        var c = text.linkRect.GetWorldCorners();
        // Corners 2 and 3 bound the end of the line away from the grade, so their midpoint is its
        // tip.
        var farEnd = new System.Numerics.Vector2((c[2].X + c[3].X) / 2f, (c[2].Y + c[3].Y) / 2f);
        var g = gauge.GetWorldCorners();
        var gaugeCentre = new System.Numerics.Vector2((g[0].X + g[2].X) / 2f, (g[0].Y + g[2].Y) / 2f);
        Assert.True(System.Numerics.Vector2.Distance(farEnd, gaugeCentre) < 1f, $"line ends at {farEnd}, gauge at {gaugeCentre}");
    }

    [Fact]
    public void Speed_lines_grow_with_the_road_speed_and_stop_on_a_slow_road()
    {
        var engine = IdleEngine();
        var lines = SpeedLines.Create(RectTransform.Create("hud"), engine);
        // Speeds are negative towards the player: -45 is fast, -12 slow.
        engine.ChangeSpeed(-45f);
        Frames(1);
        Assert.True(lines.lines!.IsPlaying);
        Assert.Equal(75f, lines.lines.RateOverTime);
        Assert.Equal(1f, lines.lines.StartColor.A, 3);
        engine.ChangeSpeed(-30f);
        Frames(1);
        // Both bounds lie below 75, which proves that the rate varies with speed between the slow
        // and the fast road instead of only switching on and off.
        Assert.InRange(lines.lines.RateOverTime, 46f, 74f);
        engine.ChangeSpeed(-12f);
        Frames(1);
        Assert.False(lines.lines.IsPlaying);
        // Fast into the end of the level: no streak is left hanging over the ritual, where the game's time stops.
        engine.ChangeSpeed(-45f);
        Frames(5);
        // Makes sure streaks exist before the ritual begins; otherwise the zero count below would
        // prove nothing.
        Assert.True(lines.lines.ParticleCount > 0);
        engine.isInRitual = true;
        Frames(1);
        Assert.False(lines.lines.IsPlaying);
        Assert.Equal(0, lines.lines.ParticleCount);
    }

    [Fact]
    public void The_game_over_panel_hidden_right_after_showing_ends_hidden_even_while_stopped()
    {
        var panel = RectTransform.Create("panel");
        var fader = panel.GameObject.AddComponent<GameOver>();
        fader.canvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        panel.GameObject.SetActive(false);
        Time.TimeScale = 0f;
        try
        {
            fader.Show();
            fader.Hide();
            // Hiding fades over several frames, so the panel is still active right after the call
            // and goes inactive only when the fade is done.
            Assert.True(panel.GameObject.ActiveSelf);
            Frames(20);
            Assert.False(panel.GameObject.ActiveSelf);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void A_game_over_panel_the_level_activates_fades_in_from_nothing_once_on_real_time()
    {
        var panel = RectTransform.Create("panel");
        // The panel is switched off before the component is added, so the activation below is the
        // first one the fader sees.
        panel.GameObject.SetActive(false);
        var fader = panel.GameObject.AddComponent<GameOver>();
        fader.canvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        fader.fadeWhenActivated = true;
        var shown = 0;
        fader.Shown += () => shown++;
        Time.TimeScale = 0f;
        try
        {
            panel.GameObject.SetActive(true);
            // Alpha is zero in the same step as the activation, so the panel never flashes up at
            // full strength before its fade.
            Assert.Equal(0f, fader.canvasGroup.Alpha);
            Frames(4);
            Assert.InRange(fader.canvasGroup.Alpha, 0.05f, 0.95f);
            Frames(10);
            Assert.Equal(1f, fader.canvasGroup.Alpha);
            fader.Hide();
            Frames(12);
            Assert.False(panel.GameObject.ActiveSelf);
            // Show activates the panel itself: one fade, one notice.
            fader.Show();
            // One notice comes from the direct activation and one from Show. If Show also set off
            // the fade on activation, the count would be 3.
            Assert.Equal(2, shown);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void A_heart_changes_its_picture_only_when_its_state_changes()
    {
        var go = RectTransform.Create("heart").GameObject;
        var image = go.AddComponent<Image>();
        var heart = go.AddComponent<HeartScript>();
        heart.fullHeart = Sprite.Create(Texture2D.Solid(Color.Red));
        heart.emptyHeart = Sprite.Create(Texture2D.Solid(Color.Gray));
        var untouched = Sprite.Create(Texture2D.Solid(Color.White));
        image.Sprite = untouched;
        // A heart starts out full, so this assignment changes no state and must leave the foreign
        // picture alone.
        heart.Status = true;
        Assert.Same(untouched, image.Sprite);
        heart.Status = false;
        Assert.Same(heart.emptyHeart, image.Sprite);
        heart.Status = true;
        Assert.Same(heart.fullHeart, image.Sprite);
    }

    [Fact]
    public void The_ritual_flare_glows_with_the_score_screen_factor()
    {
        var go = new GameObject("flare");
        var ritual = go.AddComponent<Quvarel.Gameplay.ScoreScreen.RitualFlare>();
        ritual.lensFlare = go.AddComponent<LensFlare>();
        ritual.factor = 0.2f;
        Frames(1);
        Assert.Equal(0.2f, ritual.lensFlare.Brightness, 3);
        // A factor above 1 must reach the flare unclamped.
        ritual.factor = 6f;
        Frames(1);
        Assert.Equal(6f, ritual.lensFlare.Brightness, 3);
        Assert.NotNull(ritual.lensFlare.Centre);
    }

    [Fact]
    public void A_miss_while_invulnerable_draws_no_line()
    {
        var engine = IdleEngine();
        var hud = RectTransform.Create("hud");
        // Connects the visuals to the engine, so the tap below shows its grade text in the HUD
        // without further calls.
        LevelVisuals.Install(engine, new GameObject("road").Transform, null, hud, null);
        var star = RectTransform.Create("star", hud).GameObject.AddComponent<StarScript>();
        engine.invulnerable = true;
        engine.lastHit = 1000f;
        engine.StarTap(star, false, 0f, 0f, false);
        // Inactive children are searched too and then filtered out, so this also proves that no
        // second grade text is showing.
        var text = Assert.Single(hud.GameObject.GetComponentsInChildren<StarText>(true), t => t.GameObject.ActiveSelf);
        Assert.Equal(ScoreGrade.Miss, text.Grade);
        Assert.False(text.LifeLineShown);
    }
}
