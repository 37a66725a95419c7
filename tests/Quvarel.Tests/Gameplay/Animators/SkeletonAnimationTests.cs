/*
 * Pins down how SkeletonAnimation plays clips on numbered tracks: replacing, queueing, looping and
 * clearing. The constructor adds three clips and subscribes to the start, end and event callbacks,
 * which write to _log in the order they are raised. Tests then move time by hand with Step and
 * compare the log or the track's current clip.
 */
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Animators;

public sealed class SkeletonAnimationTests : VisualFixture
{
    private readonly SkeletonAnimation _skel;
    private readonly List<string> _log = new();

    public SkeletonAnimationTests()
    {
        _skel = new GameObject("skel").AddComponent<SkeletonAnimation>();
        _skel.AddClips([
            new SkeletonClip("idle", 1f),
            new SkeletonClip("jump", 0.5f, (0.1f, "Jump start"), (0.5f, "Jump End")),
            new SkeletonClip("hit_front", 0.4f),
        ]);
        // The handlers note the current clip at the moment of the call, which shows whether a
        // track has already switched when its listeners run.
        _skel.AnimationStarted += (t, n) => _log.Add($"start {t} {n} cur={_skel.CurrentName(t)}");
        _skel.AnimationEnded += (t, n) => _log.Add($"end {t} {n} cur={_skel.CurrentName(t)}");
        _skel.EventReached += (t, n) => _log.Add($"event {t} {n}");
    }

    [Fact]
    public void Replacing_reports_the_end_while_the_old_animation_is_still_current()
    {
        _skel.SetAnimation(1, "idle", true);
        _skel.SetAnimation(1, "jump", false);
        Assert.Equal(["start 1 idle cur=idle", "end 1 idle cur=idle", "start 1 jump cur=jump"], _log);
    }

    [Fact]
    public void A_one_shot_fires_its_events_ends_and_hands_over_to_the_queued_loop()
    {
        _skel.SetAnimation(1, "jump", false);
        _skel.AddAnimation(1, "idle", true, 0f);
        _log.Clear();
        _skel.Step(0.2f);
        Assert.Equal(["event 1 Jump start"], _log);
        // At 0.55 s the clip has passed its 0.5 s length. The event placed exactly at the end
        // still fires, before the end is reported, and the 0.05 s left over goes to the queued
        // idle.
        _skel.Step(0.35f);
        Assert.Equal(["event 1 Jump start", "event 1 Jump End", "end 1 jump cur=jump", "start 1 idle cur=idle"], _log);
        Assert.Equal(0.05f, _skel.GetCurrent(1)!.TrackTime, 3);
    }

    [Fact]
    public void A_one_shot_with_nothing_queued_empties_its_track_and_unknown_names_are_refused()
    {
        _skel.SetAnimation(0, "hit_front", false);
        _skel.Step(0.5f);
        Assert.Null(_skel.GetCurrent(0));
        // An unknown name returns null instead of throwing, and the track stays empty.
        Assert.Null(_skel.SetAnimation(0, "nope", false));
        Assert.Null(_skel.GetCurrent(0));
    }

    [Fact]
    public void Queueing_on_an_empty_track_starts_at_once_and_clearing_ends_it()
    {
        Assert.NotNull(_skel.AddAnimation(2, "idle", true, 0f));
        _skel.ClearTrack(2);
        Assert.Equal(["start 2 idle cur=idle", "end 2 idle cur=idle"], _log);
        Assert.Null(_skel.GetCurrent(2));
    }

    [Fact]
    public void A_loop_hands_over_to_its_follow_up_at_the_end_of_its_cycle()
    {
        _skel.SetAnimation(1, "idle", true);
        _skel.Step(1.5f);
        _skel.AddAnimation(1, "jump", false, 0f);
        // The loop lasts 1 s and the jump was queued at 1.5 s, so the switch is due at 2.0 s:
        // still idle at 1.9 s, jump at 2.1 s.
        _skel.Step(0.4f);
        Assert.Equal("idle", _skel.CurrentName(1));
        _skel.Step(0.2f);
        Assert.Equal("jump", _skel.CurrentName(1));
    }
}
