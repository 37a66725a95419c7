/*
 * Drives the character animators without a level: each test builds one through Make, calls its
 * gameplay methods or feeds it named animation events, and reads back the clip on a track. Step
 * moves the skeleton's own time by an exact amount, while Frames runs whole engine frames. Effects
 * outside the skeleton are read from the fixture's _engine, whose jumpHit marks the airborne
 * window, and from the sounds recorded in _sounds.
 */
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Animators;

public sealed class RiderAnimatorTests : AnimatorFixture
{
    /// <summary>
    /// The cast fails the test at once if the name builds another type. The scripted random source
    /// fixes the choice among clip variants, and one frame is run before the animator is handed
    /// over.
    /// </summary>
    private static T Make<T>(string name) where T : CharacterAnimator
    {
        var a = (T)CharacterSetup.Create(name, null);
        a.random = new ScriptedRandom(0);
        Frames(1);
        return a;
    }

    private static string On(CharacterAnimator a, RiderTrack t) => a.skeletonAnimation!.CurrentName((int)t);

    [Theory]
    [InlineData("robot")]
    [InlineData("porvek")]
    public void Both_riders_lean_past_a_quarter_and_freeze_while_a_jump_plays(string name)
    {
        var a = Make<RiderAnimator>(name);
        Assert.Same(a, GameUtilities.characterAnimator);
        Assert.Equal("wind", On(a, RiderTrack.Wind));
        a.UpdateSpeed(0.25f);
        Assert.Equal("idle", On(a, RiderTrack.Movement));
        // The limit is exclusive: 0.25 still idles, 0.26 starts the lean. The begin clip then
        // gives way to the held "right" clip within 0.3 s.
        a.UpdateSpeed(0.26f);
        Assert.Equal("right_begin", On(a, RiderTrack.Movement));
        a.skeletonAnimation!.Step(0.3f);
        Assert.Equal("right", On(a, RiderTrack.Movement));
        a.Jump();
        // The jump owns the movement track, so this lean is ignored; the same call after landing,
        // 0.7 s into the jump, starts left_begin.
        a.UpdateSpeed(-0.9f);
        Assert.StartsWith("jump", On(a, RiderTrack.Movement));
        a.skeletonAnimation.Step(0.2f);
        Assert.True(_engine.jumpHit);
        a.skeletonAnimation.Step(0.5f);
        Assert.False(_engine.jumpHit);
        a.UpdateSpeed(-0.9f);
        Assert.Equal("left_begin", On(a, RiderTrack.Movement));
        // 7 stands for a side without a clip of its own; it falls back to the front warning, in
        // both sound and animation.
        a.WarnSide((WarningSide)7);
        Assert.Equal("WarningFront", _sounds.Played[^1]);
        Assert.Equal("warn_front", On(a, RiderTrack.Extra2));
        a.ShowStar(WarningSide.Back);
        Assert.Equal("star_center", On(a, RiderTrack.Extra2));
    }

    [Fact]
    public void End_of_level_and_game_over_keep_the_movement_frozen_until_reset()
    {
        var a = Make<TolviAnimator>("robot");
        a.EndLevel();
        a.skeletonAnimation!.Step(1.1f);
        Assert.Equal("level_end", On(a, RiderTrack.Movement));
        // A speed change must not replace the closing clip; only Reset frees the movement track
        // again.
        a.UpdateSpeed(0.9f);
        Assert.Equal("level_end", On(a, RiderTrack.Movement));
        a.Reset();
        a.GameOver();
        Assert.Equal("gameover", On(a, RiderTrack.Movement));
        Assert.True(a.hit);
        a.Reset();
        a.UpdateSpeed(0.9f);
        Assert.Equal("right_begin", On(a, RiderTrack.Movement));
    }

    [Fact]
    public void Display_events_ignore_case_while_the_airborne_window_does_not()
    {
        var a = Make<TolviAnimator>("robot");
        // The visualizer is switched off whatever the case of the event name, but jumpHit needs
        // the exact spelling "Jump start".
        a.HandleEvent(1, "JUMP START");
        Assert.False(_engine.jumpHit);
        Assert.False(a.musicVisualizer!.Enabled);
        a.Reset();
        Assert.True(a.musicVisualizer.Enabled);
        a.HandleEvent(1, "Jump start");
        Assert.True(_engine.jumpHit);
        a.RewardAnimation();
        a.skeletonAnimation!.Step(1.3f);
        Assert.True(a.musicVisualizer.Enabled);
    }

    [Fact]
    public void Reset_holds_the_burst_until_play_starts()
    {
        var a = Make<CharacterPorvekAnimator>("porvek");
        a.Reset();
        a.Faster();
        // The burst is held back completely, its sound included. Faster isn't called again below:
        // StartGameplay itself brings on both.
        Assert.Equal("idle", On(a, RiderTrack.Movement));
        Assert.DoesNotContain("Faster", _sounds.Played);
        a.StartGameplay();
        Assert.Equal("faster", On(a, RiderTrack.Movement));
        Assert.Contains("Faster", _sounds.Played);
        a.RewardAnimation();
        Assert.Equal("reward", On(a, RiderTrack.Extra2));
    }

    [Theory]
    [InlineData("vettoilme")]
    [InlineData("robot")]
    [InlineData("porvek")]
    public void The_camera_coming_back_mid_jump_keeps_the_jump_and_its_airborne_window(string name)
    {
        var a = Make<RidingAnimator>(name);
        a.StartGameplay();
        // Lets the animation begun by StartGameplay run on before the jump, so that what follows
        // tests the jump alone.
        a.skeletonAnimation!.Step(1.5f);
        a.Jump();
        a.skeletonAnimation.Step(0.15f);
        Assert.True(_engine.jumpHit);
        // A level's zoom-out ends now and starts play again.
        a.StartGameplay();
        a.skeletonAnimation.Step(0.05f);
        Assert.StartsWith("jump", On(a, RiderTrack.Movement));
        Assert.True(_engine.jumpHit);
        // The jump is now 0.8 s in (0.15 + 0.05 + 0.6), past its landing, so both the window and
        // the jump flag must be down.
        a.skeletonAnimation.Step(0.6f);
        Assert.False(_engine.jumpHit);
        Assert.False(a.jump);
        // Landed, a burst plays again.
        a.Faster();
        Assert.StartsWith("faster", On(a, RiderTrack.Movement));
    }

    [Fact]
    public void The_periodic_blink_plays_outside_a_hold_and_waits_during_one()
    {
        var a = Make<TolviAnimator>("robot");
        var blinks = 0;
        a.skeletonAnimation!.AnimationStarted += (_, n) => { if (n == "blink") blinks++; };
        a.WarnSide(WarningSide.Left);
        // PreventBlink is false, so it is the warning's hold that refuses the blink, not this
        // flag.
        Assert.False(a.PreventBlink);
        a.Blink();
        Assert.Equal(0, blinks);
        // Long enough for the hold to end and for the periodic blink to come round exactly once.
        Frames(150);
        Assert.Equal(1, blinks);
    }

    [Fact]
    public void The_bear_character_opens_the_window_at_once_and_a_smash_ends_it()
    {
        var a = Make<CharacterBearAnimator>("bear");
        _engine.isJumping = true;
        a.Jump();
        // No Step comes between Jump and this check: the bear's window doesn't wait for an
        // animation event.
        Assert.True(_engine.jumpHit);
        // The spelling must match exactly; with a capital S the jump goes on, and only
        // "smash_ground" ends both the jump and its window.
        a.EndEvent(0, "Smash_ground");
        Assert.True(_engine.isJumping);
        a.EndEvent(0, "smash_ground");
        Assert.False(_engine.isJumping);
        Assert.False(_engine.jumpHit);
        a.HandleEvent(0, "jumpEventStart");
        Assert.True(_engine.jumpHit);
        a.HandleEvent(0, "Jump_end");
        Assert.False(_engine.jumpHit);
    }
}
