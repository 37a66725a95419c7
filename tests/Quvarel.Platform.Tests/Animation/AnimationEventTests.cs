/*
 * Checks when animation events fire as an animator is stepped by hand. Each test builds a rig from
 * AnimationFixture, gives it a one-second clip with events, and compares the calls written down by
 * the Probe with the expected list. Order and number both count, since whole lists are compared.
 * The cases cover loops, clip ends, reverse play, receiver signatures and a state change made from
 * inside an event.
 */
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Tests.Ui;

namespace Quvarel.Platform.Tests.Animation;

[Collection(UiCollection.Name)]
public sealed class AnimationEventTests : AnimationFixture
{
    /// <summary>
    /// The Glow track runs from 0 to 1, so a test can also tell from the probe whether this clip is
    /// the one in control.
    /// </summary>
    private static AnimationClip EventClip(bool loop, params AnimationEvent[] events) =>
        Clip("beat", 1f, loop, [Curve("", "Probe", "Glow", (0, 0), (1, 1))], events);

    [Fact]
    public void A_looping_clip_fires_each_event_once_per_pass_even_when_a_frame_skips_passes()
    {
        var (animator, probe, _) = Rig();
        // The events are listed out of time order on purpose of the check: calls must follow their
        // times, not their places in the list.
        animator.Controller = AnimatorController.FromClips("c", EventClip(true, new AnimationEvent(0.5f, "Ping"), new AnimationEvent(0f, "Say", "start")));

        animator.Step(0.3f);
        Assert.Equal(["Say:start"], probe.Calls);
        animator.Step(0.3f);
        Assert.Equal(["Say:start", "Ping"], probe.Calls);
        animator.Step(0.3f);
        Assert.Equal(2, probe.Calls.Count);
        probe.Calls.Clear();

        // From 0.9 to 3.8: the rest of pass 0, passes 1 and 2, and most of pass 3.
        animator.Step(2.9f);
        // The step crosses 1, 1.5, 2, 2.5, 3 and 3.5, which makes six calls in turn.
        Assert.Equal(["Say:start", "Ping", "Say:start", "Ping", "Say:start", "Ping"], probe.Calls);
    }

    [Fact]
    public void A_clip_that_ends_fires_once_however_far_the_frame_goes()
    {
        var (animator, probe, _) = Rig();
        // The second event sits exactly on the clip's end and must still fire.
        animator.Controller = AnimatorController.FromClips("c", EventClip(false, new AnimationEvent(0.4f, "Count", IntParameter: 7), new AnimationEvent(1f, "Weigh", FloatParameter: 2.5f)));
        animator.Step(10f);
        animator.Step(10f);
        Assert.Equal(["Count:7", "Weigh:2.5"], probe.Calls);

        // Playing it again from the start fires them again; from the middle only the later one.
        animator.Play("beat", 0, 0f);
        animator.Step(2f);
        animator.Play("beat", 0, 0.5f);
        animator.Step(2f);
        Assert.Equal(["Count:7", "Weigh:2.5", "Count:7", "Weigh:2.5", "Weigh:2.5"], probe.Calls);
    }

    [Fact]
    public void Playing_backwards_meets_events_in_reverse()
    {
        var (animator, probe, _) = Rig();
        var clip = EventClip(false, new AnimationEvent(0.2f, "Say", "a"), new AnimationEvent(0.8f, "Say", "b"));
        // Built by hand because the state needs a speed of -1 to run the clip backwards.
        animator.Controller = new AnimatorController("c", [], [new AnimatorLayer("Base", [new AnimatorState("rewind", "beat", Speed: -1f)])], [clip]);
        animator.Play("rewind", 0, 1f);
        // Goes from 1 to 0.5 and meets 0.8; the next step reaches 0 and meets 0.2; the third has
        // nothing left to meet.
        animator.Step(0.5f);
        animator.Step(0.5f);
        animator.Step(0.5f);
        Assert.Equal(["Say:b", "Say:a"], probe.Calls);
    }

    [Fact]
    public void Events_reach_every_receiver_signature_and_a_missing_one_is_reported_once()
    {
        var (animator, probe, _) = Rig();
        animator.Controller = AnimatorController.FromClips("c", EventClip(true,
            new AnimationEvent(0.1f, "Ping"), new AnimationEvent(0.2f, "Whole"), new AnimationEvent(0.3f, "Nobody")));
        animator.Step(0.5f);
        // Runs from 0.5 to 1.5, so each event is met a second time, yet the missing receiver may
        // leave only one warning.
        animator.Step(1f);
        Assert.Equal(["Ping", "Whole:beat@0.2", "Ping", "Whole:beat@0.2"], probe.Calls);
        Assert.Single(Log, e => e.Kind == LogKind.Warning && e.Text.Contains("Nobody"));
    }

    [Fact]
    public void An_event_that_changes_the_state_stops_the_old_clips_events()
    {
        var (animator, probe, _) = Rig();
        var beat = EventClip(false, new AnimationEvent(0.2f, "Say", "leave"), new AnimationEvent(0.6f, "Say", "late"));
        var other = Clip("other", 1f, false, [Curve("", "Probe", "Glow", (0, 5), (1, 5))]);
        animator.Controller = AnimatorController.FromClips("c", beat, other);
        // Changes state in the middle of the step, before the event at 0.6 that the same step
        // would have reached.
        probe.OnCall = s => { if (s == "Say:leave") animator.Play("other"); };
        animator.Step(1f);
        Assert.Equal(["Say:leave"], probe.Calls);
        Assert.Equal("other", animator.GetCurrentStateInfo().Name);
        animator.Step(0.1f);
        // The old clip keeps Glow between 0 and 1, so a 5 can only come from the new one.
        Assert.Equal(5f, probe.Glow);
    }
}
