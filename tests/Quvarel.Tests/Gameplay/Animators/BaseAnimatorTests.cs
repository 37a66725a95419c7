/*
 * Checks how the base animator plays its banks, using a CharacterAnimator with four short clips.
 * The constructor fills the banks and one extra channel, publishes an idle engine in GameUtilities
 * and only then runs a frame, so set-up is done when a test starts. Tests call Jump or PlayBank
 * and step the skeleton past clip ends; Dispose clears the shared engine.
 */
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Animators;

public sealed class BaseAnimatorTests : VisualFixture
{
    private readonly CharacterAnimator _anim;
    private readonly SkeletonAnimation _skel;
    private readonly GameplayEngine _engine;

    public BaseAnimatorTests()
    {
        var go = new GameObject("rider");
        _skel = go.AddComponent<SkeletonAnimation>();
        _skel.AddClips([new SkeletonClip("idle", 1f), new SkeletonClip("jump_a", 0.5f), new SkeletonClip("wind", 1f), new SkeletonClip("blink", 0.2f)]);
        _anim = go.AddComponent<CharacterAnimator>();
        _anim.idle = "idle";
        _anim.animBanks =
        [
            new BaseAnimator.AnimationBank { bankName = "JUMP", animations = [new BaseAnimator.AnimationElement { animName = "jump_a" }] },
            new BaseAnimator.AnimationBank { bankName = "Breeze", animations = [new BaseAnimator.AnimationElement { animName = "wind", loop = true, soundEvents = [new BaseAnimator.SoundEvent { soundBankName = "Whoosh" }] }] },
        ];
        // With a minTimer of 0.1 the channel is set during set-up, so its clip is expected on
        // track 3 after the first frame.
        _anim.additionalChannels = [new BaseAnimator.AnimationChannel { animName = "blink", channel = 3, minTimer = 0.1f, loop = true }];
        _engine = IdleEngine();
        GameUtilities.engine = _engine;
        Frames(1);
    }

    public override void Dispose()
    {
        GameUtilities.engine = null;
        base.Dispose();
    }

    [Fact]
    public void Set_up_loops_the_idle_and_sets_a_channel_under_the_timer_threshold_once()
    {
        Assert.Equal("idle", _skel.CurrentName(0));
        Assert.Equal("blink", _skel.CurrentName(3));
        Assert.True(_skel.GetCurrent(3)!.Loop);
    }

    [Fact]
    public void The_base_jump_plays_the_bank_whatever_its_capitals_queues_the_idle_and_opens_the_airborne_window()
    {
        _anim.Jump();
        Assert.Equal("jump_a", _skel.CurrentName(0));
        Assert.True(_engine.jumpHit);
        // jump_a lasts 0.5 s, so this step passes its end and reaches the queued idle.
        _skel.Step(0.6f);
        Assert.Equal("idle", _skel.CurrentName(0));
    }

    [Fact]
    public void A_looping_bank_element_stores_its_sound_cues_and_queues_no_idle()
    {
        _anim.PlayBank("breeze", true, true);
        Assert.Equal("wind", _skel.CurrentName(0));
        Assert.True(_anim.soundEventList.ContainsKey("wind"));
        // Five lengths of the clip pass; a queued idle would have replaced it by now.
        _skel.Step(5f);
        Assert.Equal("wind", _skel.CurrentName(0));
        // An unknown bank name must leave the current clip playing.
        _anim.PlayBank("missing", true, true);
        Assert.Equal("wind", _skel.CurrentName(0));
    }
}
