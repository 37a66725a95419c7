/*
 * Checks the order and timing of the coroutine helpers: chained steps, delayed calls, waits on
 * real or game time, and Do. Test steps write their name and the current frame number to _events,
 * and assertions then compare frame numbers to see what ran together and what waited. Coroutines
 * are started on a Host, while the chain runs its steps on the global object, so most chain tests
 * create that object first. Frames moves time on by hand, with 30 frames to a second.
 */
using System.Collections;
using Quvarel.Core.Services;
using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using static Quvarel.Core.Utilities.CoroutineUtils;

namespace Quvarel.Tests.Startup;

public sealed class CoroutineUtilsTests : StartupFixture
{
    /// <summary>
    /// An empty behaviour, needed because a coroutine must be started on a component; destroying
    /// its object stops the coroutines it runs.
    /// </summary>
    private sealed class Host : Behaviour;

    private readonly List<(string What, int Frame)> _events = new();

    /// <summary>
    /// Lasts the given number of frames: started in frame 10 with frames = 3 it logs its start at
    /// 10 and its end at 13. The first entry is written as soon as the step is started, before any
    /// frame passes.
    /// </summary>
    private IEnumerator Step(string name, int frames)
    {
        _events.Add((name + " start", Time.FrameCount));
        for (var i = 0; i < frames; i++) yield return null;
        _events.Add((name + " end", Time.FrameCount));
    }

    private static Host NewHost(string name = "screen") => new GameObject(name).AddComponent<Host>();

    private static GlobalScript NewGlobal() => new GameObject(GlobalScript.ObjectName).AddComponent<GlobalScript>();

    private int FrameOf(string what) => _events.Single(e => e.What == what).Frame;

    [Fact]
    public void Steps_that_do_not_wait_start_together_and_the_chain_ends_one_frame_later()
    {
        NewGlobal();
        var chain = NewHost().StartCoroutine(Chain(new(Step("a", 5), false), new(Step("b", 5), false), new(Step("c", 5), false)));
        var start = Time.FrameCount;
        Assert.Equal([start, start, start], new[] { FrameOf("a start"), FrameOf("b start"), FrameOf("c start") });
        Frames(1);
        // The steps still have four frames to go here; the chain does not wait for steps whose
        // flag is false.
        Assert.False(chain.IsRunning);
    }

    [Fact]
    public void A_waiting_step_holds_back_the_next_until_the_frame_it_ends()
    {
        NewGlobal();
        NewHost().StartCoroutine(Chain(new(Step("a", 1), false), new(Step("b", 3), true), new(Step("c", 1), false)));
        Frames(6);
        // The next step starts in the same frame in which the awaited one ends, with no idle frame
        // between them.
        Assert.Equal(FrameOf("b end"), FrameOf("c start"));
        Assert.True(FrameOf("c start") > FrameOf("b start"));
    }

    [Fact]
    public void An_empty_chain_ends_one_frame_after_it_starts()
    {
        var chain = NewHost().StartCoroutine(Chain());
        Assert.True(chain.IsRunning);
        Frames(1);
        Assert.False(chain.IsRunning);
    }

    [Fact]
    public void Steps_run_on_the_global_object_so_the_running_one_survives_its_screen_and_later_ones_never_start()
    {
        NewGlobal();
        var screen = NewHost();
        screen.StartCoroutine(Chain(new(Step("a", 3), true), new(Step("b", 1), true)));
        Frames(1);
        // Destroying the screen stops the chain, which ran on it. Step a runs on the global object
        // and reaches its end, but nothing is left to start step b.
        GameObject.Destroy(screen.GameObject);
        Frames(6);
        Assert.Contains(_events, e => e.What == "a end");
        Assert.DoesNotContain(_events, e => e.What == "b start");
    }

    [Fact]
    public void Without_a_global_object_the_steps_still_run_on_a_kept_stand_in()
    {
        NewHost().StartCoroutine(Chain(new CoroutineParam(Step("a", 1), true)));
        Frames(3);
        Assert.Contains(_events, e => e.What == "a end");
    }

    [Fact]
    public void Delays_follow_real_time_or_game_time_as_asked()
    {
        var host = NewHost();
        var realCalls = 0;
        var gameCalls = 0;
        Time.TimeScale = 0f;
        host.StartCoroutine(DelaySeconds(() => realCalls++, 1f, true));
        host.StartCoroutine(DelaySeconds(() => gameCalls++, 1f, false));
        // 35 frames are about 1.17 s of real time, enough for the one-second delay. Game time
        // stands still at scale 0, so the second delay makes no progress until the scale is set
        // back to 1.
        Frames(35);
        Assert.Equal(1, realCalls);
        Assert.Equal(0, gameCalls);
        Time.TimeScale = 1f;
        Frames(35);
        Assert.Equal(1, gameCalls);

        var now = 0;
        host.StartCoroutine(DelaySeconds(() => now++, 0f, true));
        // A delay of zero calls the action inside StartCoroutine, before any frame has passed.
        Assert.Equal(1, now);
    }

    [Fact]
    public void Real_time_waits_ignore_a_frozen_time_scale()
    {
        var host = NewHost();
        Time.TimeScale = 0f;
        var wait = host.StartCoroutine(CoroutineUtils.WaitForSeconds(0.5f, true));
        var scaled = host.StartCoroutine(CoroutineUtils.WaitForSeconds(0.5f, false));
        var real = host.StartCoroutine(GlobalScript.WaitForRealSeconds(0.5f));
        // 16 frames are about 0.53 s, just over the half second asked for; the scaled wait is
        // still running because game time has not moved.
        Frames(16);
        Assert.False(wait.IsRunning);
        Assert.False(real.IsRunning);
        Assert.True(scaled.IsRunning);
        // A wait of zero ends at once, without taking a frame.
        Assert.False(host.StartCoroutine(GlobalScript.WaitForRealSeconds(0f)).IsRunning);
    }

    [Fact]
    public void Do_calls_at_once_and_ends_next_frame()
    {
        var calls = 0;
        var task = NewHost().StartCoroutine(Do(() => calls++));
        Assert.Equal(1, calls);
        Assert.True(task.IsRunning);
        Frames(1);
        Assert.False(task.IsRunning);
    }
}
