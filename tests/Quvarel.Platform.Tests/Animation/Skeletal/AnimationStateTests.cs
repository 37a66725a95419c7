/*
 * Plays the fixture's animations on numbered tracks and checks when entries start, mix, complete
 * and end. xUnit creates a new instance for each test, so data, skeleton, state and log are fresh
 * each time. The constructor subscribes handlers that turn notifications into text in _log, and
 * Step then moves time and poses the skeleton. Tests clear the log once their setup is done, then
 * compare it, the bones or the current entry with values worked out from the fixture's keys.
 */
using Quvarel.Platform.Animation.Skeletal;

namespace Quvarel.Platform.Tests.Animation.Skeletal;

public sealed class AnimationStateTests
{
    private readonly SkeletonData _data = SkeletonFixture.Data();
    private readonly Skeleton _skeleton;
    private readonly AnimationState _state;
    private readonly List<string> _log = new();

    public AnimationStateTests()
    {
        _skeleton = new Skeleton(_data);
        _state = new AnimationState(_data);
        // Logging the current entry from inside the handler pins the order of a change: End comes
        // while the old entry is still current, Start once the new one has taken its place.
        _state.Start += e => _log.Add($"start {e.TrackIndex} {e.Name} cur={_state.GetCurrent(e.TrackIndex)?.Name}");
        _state.End += e => _log.Add($"end {e.TrackIndex} {e.Name} cur={_state.GetCurrent(e.TrackIndex)?.Name}");
        _state.Complete += e => _log.Add($"complete {e.TrackIndex} {e.Name}");
        _state.Event += (e, ev) => _log.Add($"event {e.TrackIndex} {ev.Name} at {ev.Time}");
    }

    private void Step(float dt, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Time has to move before the pose is written, or the bones would lag one step behind
            // the track time that the tests calculate with.
            _state.Update(dt);
            _state.Apply(_skeleton);
        }
    }

    [Fact]
    public void The_jump_opens_and_closes_its_airborne_window_at_its_event_times()
    {
        _state.SetAnimation(1, "jump", false);
        // A delay of 0 means "when the jump is over", so idle takes over in frame 20, the first to
        // pass 0.6 s (20/32 = 0.625).
        _state.AddAnimation(1, "idle", true, 0f);
        _log.Clear();
        var airborne = new List<int>();
        var open = false;
        _state.Event += (_, ev) => open = ev.Name == "Jump start";
        for (var frame = 1; frame <= 24; frame++)
        {
            Step(1f / 32f);
            // Read after the step, so the frame that fires "Jump start" counts and the one that
            // fires "Jump End" does not: 4 to 16, 13 frames. Frame 16 stops exactly at 0.5 s
            // without firing; an event on the border belongs to the step that begins there.
            if (open) airborne.Add(frame);
        }
        // Frame 4 plays 0.094..0.125 s, frame 17 plays 0.5..0.531 s.
        Assert.Equal(Enumerable.Range(4, 13), airborne);
        Assert.Equal(["event 1 Jump start at 0.1", "event 1 Jump End at 0.5", "complete 1 jump", "end 1 jump cur=jump", "start 1 idle cur=idle"], _log);
        // The jump's key carries no int of its own, so the 2 comes from the event's definition.
        Assert.Equal(2, _data.FindAnimation("jump")!.Events!.Events[1].Int);
    }

    [Fact]
    public void Queued_animations_start_after_their_delay_or_at_the_end_of_the_loop_cycle()
    {
        _state.SetAnimation(0, "idle", true);
        _state.AddAnimation(0, "blink", false, 0.25f);
        // Lean waits for the end of blink, which lasts 0.2 s.
        _state.AddAnimation(0, "lean", true, 0f);
        Step(0.2f);
        Assert.Equal("idle", _state.GetCurrent(0)!.Name);
        Step(0.1f);
        Assert.Equal("blink", _state.GetCurrent(0)!.Name);
        // Blink was due at 0.25 s and the clock stands at 0.3, so the 0.05 s overshoot is carried
        // into the new entry instead of being lost.
        Assert.Equal(0.05f, _state.GetCurrent(0)!.TrackTime, 4);
        Step(0.2f);
        Assert.Equal("lean", _state.GetCurrent(0)!.Name);
        Assert.Equal(0.05f, _state.GetCurrent(0)!.TrackTime, 4);

        _state.SetAnimation(2, "idle", true);
        Step(1.7f);
        // Idle is 1.7 s into a 1 s loop, so the jump waits for the cycle to close at 2 s: 1.95 is
        // still idle, 2.05 is not.
        _state.AddAnimation(2, "jump", false, 0f);
        Step(0.25f);
        Assert.Equal("idle", _state.GetCurrent(2)!.Name);
        Step(0.1f);
        Assert.Equal("jump", _state.GetCurrent(2)!.Name);
    }

    [Fact]
    public void A_mix_blends_from_the_replaced_pose_over_its_duration()
    {
        var torso = _skeleton.FindBone("torso")!;
        _state.SetAnimation(0, "idle", true);
        Step(1f);
        Assert.Equal(90f, torso.Rotation, 2);
        _state.SetAnimation(0, "lean", true);
        Step(0.1f);
        // Idle has moved on to 92°, the lean wants 130°: half way through the mix.
        Assert.Equal(111f, torso.Rotation, 2);
        Step(0.1f);
        Assert.Equal(130f, torso.Rotation, 2);
        // The 0.2 s mix is used up, so the new entry lets go of the one it replaced.
        Assert.Null(_state.GetCurrent(0)!.MixingFrom);
        // No mix for a pair the data does not name.
        _state.SetAnimation(0, "idle", true);
        Step(0.5f);
        Assert.Equal(100f, torso.Rotation, 2);
    }

    [Fact]
    public void Ended_entries_are_reused_fresh_but_never_while_a_mix_still_blends_from_them()
    {
        var idle = _state.SetAnimation(0, "idle", true)!;
        var completions = 0;
        // Subscribed on the entry itself rather than on the state, to find out whether the handler
        // outlives the entry's first use.
        idle.Complete += _ => completions++;
        Step(1f);
        var lean = _state.SetAnimation(0, "lean", true)!;
        Assert.Same(idle, lean.MixingFrom);
        // Taken while idle still blends into the lean: a new entry.
        var other = _state.SetAnimation(1, "lean", true)!;
        Assert.NotSame(idle, other);
        Step(0.1f);
        Assert.Same(idle, lean.MixingFrom);
        Assert.Equal("idle", idle.Name);
        // 0.3 s in total exceeds the 0.2 s mix, which frees the idle entry for reuse.
        Step(0.2f);
        Assert.Null(lean.MixingFrom);
        var before = completions;
        var again = _state.SetAnimation(2, "idle", true)!;
        Assert.Same(idle, again);
        // A reused object must look new. Code that holds on to an ended entry may therefore find
        // it playing something else on another track.
        Assert.Equal((0f, 1f, 2, (TrackEntry?)null), (again.TrackTime, again.TimeScale, again.TrackIndex, again.MixingFrom));
        // Three more idle loops run on the same object, and the old handler must stay silent.
        Step(3f);
        Assert.Equal(before, completions);
    }

    [Fact]
    public void Clearing_ends_the_track_and_the_setup_pose_removes_what_animations_left_behind()
    {
        _state.SetAnimation(1, "lean", true);
        _state.SetAnimation(4, "blink", false);
        Step(0.05f);
        Assert.Equal("eyes_shut", _skeleton.FindSlot("eyes")!.Attachment!.Name);
        _log.Clear();
        _state.ClearTracks();
        Assert.Equal(["end 1 lean cur=lean", "end 4 blink cur=blink"], _log);
        // With no track left nothing writes to the bones, so the last pose stays until the setup
        // pose is asked for.
        Step(0.1f);
        Assert.Equal(48f, _skeleton.FindBone("hip")!.X + 40f, 2); // still where the lean left it
        _skeleton.SetToSetupPose();
        Assert.Equal(0f, _skeleton.FindBone("hip")!.X);
        Assert.Equal(90f, _skeleton.FindBone("torso")!.Rotation);
        Assert.Equal("eyes", _skeleton.FindSlot("eyes")!.Attachment!.Name);
        Assert.Null(_state.GetCurrent(1));
    }

    [Fact]
    public void Loops_complete_every_cycle_and_time_scales_multiply()
    {
        var entry = _state.SetAnimation(0, "blink", true)!;
        var completes = 0;
        entry.Complete += _ => completes++;
        _state.TimeScale = 2f;
        entry.TimeScale = 0.5f;
        // The scales multiply to 1, so ten steps play 1 s, which is five cycles of the 0.2 s
        // blink.
        Step(0.1f, 10);
        Assert.Equal(5, completes);
        // Track time runs on across loops; it does not wrap back to 0 with each cycle.
        Assert.Equal(1f, entry.TrackTime, 4);
        _state.TimeScale = 0f;
        Step(1f);
        Assert.Equal(1f, entry.TrackTime, 4);
    }

    [Fact]
    public void Handlers_may_replace_the_animation_that_notifies_them()
    {
        _state.SetAnimation(1, "jump", false);
        _state.Event += (e, ev) => { if (ev.Name == "Jump start") _state.SetAnimation(1, "lean", true); };
        _log.Clear();
        // One step spans both events, 0.1 and 0.5 s. Once the handler has replaced the jump at the
        // first, the second must not be delivered for it.
        Step(0.6f);
        Assert.Equal("lean", _state.GetCurrent(1)!.Name);
        Assert.DoesNotContain(_log, l => l.Contains("Jump End"));
        // An unknown name returns null and leaves the playing animation alone.
        Assert.Null(_state.SetAnimation(1, "missing", true));
        Assert.Equal("lean", _state.GetCurrent(1)!.Name);
    }
}
