/*
 * Drives the animator of a pair of riders and checks which clip sits on which skeleton track,
 * along with the sounds, the engine's jumpHit flag and the animator's own state flags. Pair
 * creates the character with scripted random draws and runs one frame, so set-up is done before a
 * test acts. Tests then advance time in two ways: Step moves the skeleton directly to reach clip
 * events and ends, while Frames runs the scene, which the timed behaviour needs. The engine and
 * recorded sounds are shared through GameUtilities.
 */
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Track = Quvarel.Gameplay.Animators.BrenkAnim.AnimationTrack;

namespace Quvarel.Tests.Gameplay.Animators;

public sealed class CharacterAnimatorTests : AnimatorFixture
{
    private (BrenkAnim anim, SkeletonAnimation skel) Pair(bool shop = false, params int[] draws)
    {
        var anim = (BrenkAnim)CharacterSetup.Create("vetto", null);
        // Random source and shop flag are set before the first frame, so set-up already uses them.
        // With no draws given, each integer draw is 0; otherwise the list repeats, and a draw too
        // large is cut to maxValue - 1.
        anim.random = new ScriptedRandom(draws);
        anim.shop = shop;
        Frames(1);
        return (anim, anim.skeletonAnimation!);
    }

    /// <summary>
    /// A track number is its index on the skeleton; a cleared track is expected to give an empty
    /// name.
    /// </summary>
    private static string On(SkeletonAnimation s, Track t) => s.CurrentName((int)t);

    [Fact]
    public void Set_up_rides_idle_in_the_wind_registers_and_blinks_both_riders()
    {
        var (anim, skel) = Pair();
        Assert.Same(anim, GameUtilities.characterAnimator);
        Assert.Same(anim, BrenkAnim.Instance);
        Assert.Equal("wind_clothes", On(skel, Track.Wind));
        Assert.Equal("idle", On(skel, Track.Movement));
        Assert.Equal("blink_ilme", On(skel, Track.BlinkIlme));
        Assert.Equal("blink_brenk", On(skel, Track.BlinkBrenk));
        // Destroying the character must also drop both static references, or later code would
        // still reach the dead animator.
        GameObject.Destroy(anim.GameObject);
        Frames(1);
        Assert.Null(GameUtilities.characterAnimator);
        Assert.Null(BrenkAnim.Instance);
    }

    [Fact]
    public void Speed_leans_once_per_direction_and_does_not_restart_every_frame()
    {
        var (anim, skel) = Pair();
        anim.UpdateSpeed(0.26f);
        // Holding the track entry itself shows that the clip was not restarted; comparing names
        // would miss a restart of the same clip.
        var lean = skel.GetCurrent((int)Track.Movement);
        Assert.Equal("right_begin", lean!.Name);
        anim.UpdateSpeed(0.27f);
        Assert.Same(lean, skel.GetCurrent((int)Track.Movement));
        skel.Step(0.3f);
        Assert.Equal("right", On(skel, Track.Movement));
        anim.UpdateSpeed(0.2f);
        Assert.Equal("idle", On(skel, Track.Movement));
        anim.UpdateSpeed(-0.3f);
        Assert.Equal("left_begin", On(skel, Track.Movement));
        // 0.25 still counts as idle while 0.26 leaned above, which fixes the edge of the lean
        // between the two.
        anim.UpdateSpeed(0.25f);
        Assert.Equal("idle", anim.currentAnim);
    }

    [Fact]
    public void Jump_events_bound_the_airborne_window_and_the_next_speed_update_chooses_afresh()
    {
        // A draw of 1 picks jump_b. The steps add up to 0.2, 0.55 and 0.65 s: the window is open
        // at the first, closed at the second with the jump still running, and the jump is over at
        // the third.
        var (anim, skel) = Pair(draws: 1);
        anim.Jump();
        Assert.Equal("jump_b", On(skel, Track.Movement));
        anim.UpdateSpeed(0.9f);
        Assert.Equal("jump_b", On(skel, Track.Movement));
        skel.Step(0.2f);
        Assert.True(_engine.jumpHit);
        skel.Step(0.35f);
        Assert.False(_engine.jumpHit);
        Assert.True(anim.jump);
        skel.Step(0.1f);
        Assert.False(anim.jump);
        Assert.Equal("idle", On(skel, Track.Movement));
        // The speed is the one already sent in mid-jump, so a lean here shows that it is not
        // skipped as unchanged.
        anim.UpdateSpeed(0.9f);
        Assert.Equal("right_begin", On(skel, Track.Movement));
    }

    [Fact]
    public void A_hit_cutting_a_jump_still_closes_the_window_and_clears_the_overlays()
    {
        var (anim, skel) = Pair();
        // The warning puts a clip on Ilme's track first, so the hit has an overlay to clear.
        anim.WarnSide(WarningSide.Left);
        anim.Jump();
        skel.Step(0.2f);
        Assert.True(_engine.jumpHit);
        var poses = skel.SetupPoseCount;
        // The jump's closing event has not come yet and cannot once its clip is replaced, so Hit
        // has to close the window itself.
        anim.Hit(true);
        Assert.False(_engine.jumpHit);
        Assert.False(anim.jump);
        Assert.True(anim.hit);
        Assert.Equal("hit_front", On(skel, Track.Movement));
        Assert.Equal("", On(skel, Track.Ilme));
        Assert.Equal("", On(skel, Track.BlinkBrenk));
        Assert.True(skel.SetupPoseCount > poses);
        anim.UpdateSpeed(0.9f);
        Assert.Equal("hit_front", On(skel, Track.Movement));
        skel.Step(0.6f);
        Assert.False(anim.hit);
    }

    [Fact]
    public void A_fall_lasts_until_reset_and_reset_holds_the_flourish_until_play_starts()
    {
        var (anim, skel) = Pair();
        anim.Fall(true);
        Assert.Equal("fall_left", On(skel, Track.Movement));
        // The fall clip has run out, but the flag stays up and keeps the speed update from
        // starting a lean.
        skel.Step(1.5f);
        Assert.True(anim.fall);
        anim.UpdateSpeed(0.9f);
        Assert.Equal("", On(skel, Track.Movement));
        anim.Reset();
        Assert.False(anim.fall);
        Assert.Equal("idle", On(skel, Track.Movement));
        Assert.Equal("wind_clothes", On(skel, Track.Wind));
        // Between Reset and StartGameplay a flourish request must start neither clip nor sound.
        anim.Faster();
        Assert.Equal("idle", On(skel, Track.Movement));
        Assert.DoesNotContain("Faster", _sounds.Played);
        anim.StartGameplay();
        Assert.StartsWith("faster_", On(skel, Track.Movement));
        Assert.Contains("Faster", _sounds.Played);
        Assert.Equal("idle", anim.currentAnim);
        skel.Step(1.1f);
        Assert.Equal("idle", On(skel, Track.Movement));
    }

    /// <summary>
    /// The last row passes a value that matches none of the four sides and expects the front
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(WarningSide.Left, "WarningLeft", "warn_left")]
    [InlineData(WarningSide.Right, "WarningRight", "warn_right")]
    [InlineData(WarningSide.Back, "WarningBack", "warn_back")]
    [InlineData(WarningSide.Front, "WarningFront", "warn_front")]
    [InlineData((WarningSide)9, "WarningFront", "warn_front")]
    public void Warnings_play_their_sound_and_Ilme_points_on_her_track(WarningSide side, string sound, string anim)
    {
        var (a, skel) = Pair();
        a.WarnSide(side);
        Assert.Equal(sound, _sounds.Played[^1]);
        Assert.Equal(anim, On(skel, Track.Ilme));
    }

    [Theory]
    [InlineData(WarningSide.Left, "ShowStarLeft", "star_left")]
    [InlineData(WarningSide.Right, "ShowStarRight", "star_right")]
    [InlineData(WarningSide.Back, "ShowStarCenter", "star_center")]
    public void Stars_are_pointed_at_from_Ilme_track(WarningSide side, string sound, string anim)
    {
        var (a, skel) = Pair();
        a.ShowStar(side);
        Assert.Equal(sound, _sounds.Played[^1]);
        Assert.Equal(anim, On(skel, Track.Ilme));
    }

    /// <summary>
    /// The draws sit on the edges of the spans: 39 is the last of the first forty, 40 and 74 bound
    /// the next thirty-five, and 75 opens the last twenty-five.
    /// </summary>
    [Theory]
    [InlineData(39, Track.Ilme, "look_around")]
    [InlineData(40, Track.Extra1, "look_each_other")]
    [InlineData(74, Track.Extra1, "look_each_other")]
    [InlineData(75, Track.Ilme, "ilme_faster")]
    public void Idle_looks_split_forty_thirty_five_twenty_five(int draw, Track track, string anim)
    {
        var (a, skel) = Pair(draws: draw);
        a.IlmeIdleAnimation();
        Assert.Equal(anim, On(skel, track));
    }

    [Fact]
    public void A_held_rider_does_not_blink_into_a_turn_while_the_other_does()
    {
        var (anim, skel) = Pair();
        // Lets the blinks from set-up end, so a blink found below was started by the turn.
        skel.Step(0.3f);
        anim.LookEachOther();
        Assert.Equal("LookEachother", _sounds.Played[^1]);
        // The turn blinks Ilme only, since the shared look holds Brenk. It also uses up the hold,
        // so the flag is down afterwards.
        anim.UpdateSpeed(0.9f);
        Assert.Equal("", On(skel, Track.BlinkBrenk));
        Assert.Equal("blink_ilme", On(skel, Track.BlinkIlme));
        Assert.False(anim.PreventBlinkBrenk);
    }

    [Fact]
    public void The_shop_copy_only_rides_idle_in_the_wind()
    {
        var (anim, skel) = Pair(shop: true);
        Assert.Equal("", On(skel, Track.BlinkBrenk));
        anim.Jump();
        skel.Step(0.3f);
        Assert.False(_engine.jumpHit);
        Frames(400);
        Assert.Equal("", On(skel, Track.BlinkIlme));
    }

    [Fact]
    public void The_flourish_timer_fires_only_while_riding_idle()
    {
        var (anim, skel) = Pair();
        anim.StartGameplay();
        skel.Step(1.1f);
        // The flourish from StartGameplay has ended and its sound is forgotten, so a later
        // "Faster" can only come from the timer.
        _sounds.Played.Clear();
        anim.UpdateSpeed(-0.9f);
        Frames(400);
        Assert.DoesNotContain("Faster", _sounds.Played);
        anim.UpdateSpeed(0f);
        Frames(400);
        Assert.Contains("Faster", _sounds.Played);
    }
}
