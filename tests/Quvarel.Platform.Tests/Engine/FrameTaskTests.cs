/*
 * Pins down when frame tasks run, wait, nest and end. Tasks are started on a Recorder component,
 * whose Log collects the tasks' steps along with its own lifecycle entries, so the assertions
 * filter the log before comparing. The first step of a task runs inside the start call and later
 * steps run as Frames advances the engine, in start order. Three kinds are covered: coroutines
 * with a handle, iterators passed to RunFrameTask, and Routine objects taken from a pool.
 */
using System.Collections;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Tests.Engine;

public class FrameTaskTests : EngineFixture
{
    /// <summary>
    /// Lets a test finish an operation at a moment of its own choosing.
    /// </summary>
    private sealed class Op : AsyncOperation
    {
        public void Done() => Complete();
    }

    [Fact]
    public void Tasks_resume_once_per_frame_in_start_order()
    {
        var r = new GameObject("r").AddComponent<Recorder>();
        r.StartCoroutine(r.Ticker("a"));
        r.StartCoroutine(r.Ticker("b"));
        // No frame has run yet, so both first steps came from StartCoroutine itself. The length
        // filter keeps ticker entries such as "a0" and drops the longer lifecycle entries.
        Assert.Equal(new[] { "a0", "b0" }, r.Log.Where(l => l.Length == 2));
        Frames(2);
        Assert.Equal(new[] { "a0", "b0", "a1", "b1", "a2", "b2" }, r.Log.Where(l => l.Length == 2));
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_realtime_waits_run()
    {
        var r = new GameObject("r").AddComponent<Recorder>();
        bool scaledDone = false, realDone = false;
        r.StartCoroutine(Wait(new WaitForSeconds(1f), () => scaledDone = true));
        r.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), () => realDone = true));
        // Set after both waits have begun, so it shows that a wait already under way follows the
        // scale.
        Time.TimeScale = 0f;
        Frames(40);
        Assert.True(realDone);
        Assert.False(scaledDone);
        Time.TimeScale = 1f;
        // The frozen 40 frames must not count: the scaled wait still holds 29 frames after time
        // resumes and is over after 31.
        Frames(29);
        Assert.False(scaledDone);
        Frames(2);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Tasks_die_with_their_owner_and_when_it_is_deactivated()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var ta = a.StartCoroutine(a.Ticker("t"));
        var tb = b.StartCoroutine(b.Ticker("t"));
        GameObject.Destroy(a.GameObject);
        // Deactivation ends the task at once, so b logs just its first step, whereas a gets one
        // more because destruction waits for the end of the frame.
        b.GameObject.SetActive(false);
        Frames(3);
        Assert.False(ta.IsRunning);
        Assert.False(tb.IsRunning);
        Assert.Equal(2, a.Log.Count(l => l.StartsWith('t')));  // first step, and the frame it was destroyed in
        Assert.Single(b.Log, l => l.StartsWith('t'));
        // Activating the object again does not revive the task.
        b.GameObject.SetActive(true);
        Frames(2);
        Assert.Single(b.Log, l => l.StartsWith('t'));
    }

    [Fact]
    public void Nested_tasks_operations_conditions_and_end_of_frame()
    {
        var r = new GameObject("r").AddComponent<Recorder>();
        var steps = new List<string>();
        var op = new Op();
        var flag = false;
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner-end");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            steps.Add("after-inner");
            yield return op;
            steps.Add("after-op");
            yield return new WaitUntil(() => flag);
            steps.Add("after-until");
            yield return new WaitForEndOfFrame();
            steps.Add("end-of-frame");
        }
        var task = r.StartCoroutine(Outer());
        Frames(1);
        // "inner" was logged by StartCoroutine. One frame then finishes Inner and carries Outer on
        // in the same frame, up to the wait for op.
        Assert.Equal(new[] { "inner", "inner-end", "after-inner" }, steps);
        op.Done();
        Frames(1);
        Assert.Equal("after-op", steps[^1]);
        flag = true;
        Frames(1);
        // The condition and the end-of-frame wait are both met within a single frame.
        Assert.Equal(new[] { "after-until", "end-of-frame" }, steps.TakeLast(2));
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void Handleless_tasks_keep_start_order_nest_and_reuse_their_records_without_touching_held_tasks()
    {
        var r = new GameObject("r").AddComponent<Recorder>();
        var held = r.StartCoroutine(r.Ticker("h"));
        IEnumerator Short(string name)
        {
            r.Log.Add(name + "-start");
            yield return Inner(name);
            r.Log.Add(name + "-end");
        }
        IEnumerator Inner(string name)
        {
            yield return null;
            r.Log.Add(name + "-inner");
        }
        r.RunFrameTask(Short("x"));
        Frames(1);
        // The held task started first, so "h1" precedes x's steps. When the inner iterator ends,
        // the outer one goes on in the same frame, without a frame's delay between "x-inner" and
        // "x-end".
        Assert.Equal(new[] { "h0", "x-start", "h1", "x-inner", "x-end" }, r.Log.Where(l => !l.StartsWith('.')));

        // The ended records are reused by the next ones.
        for (var i = 0; i < 3; i++) { r.RunFrameTask(Short("w")); Frames(2); }
        r.Log.Clear();
        r.RunFrameTask(Short("y"));
        r.RunFrameTask(Short("z"));
        Frames(2);
        // The held task keeps its place ahead of y and z although they run on reused records. Its
        // digits are dropped because its counter has moved on during the earlier frames.
        Assert.Equal(new[] { "y-start", "z-start", "h", "y-inner", "y-end", "z-inner", "z-end", "h" },
            r.Log.Where(l => !l.StartsWith('.')).Select(l => l.StartsWith('h') ? "h" : l));
        Assert.True(held.IsRunning);
        r.StopCoroutine(held);
        Frames(1);
        // Skip(8) passes over the eight entries just compared, leaving only what was logged after
        // the stop.
        Assert.DoesNotContain(r.Log.Where(l => !l.StartsWith('.')).Skip(8), l => l.StartsWith('h'));
    }

    /// <summary>
    /// A task written as a state machine: Run is called with the current Step, and each return says
    /// how to go on. Wait(Delay, 1) resumes at step 1 after the delay, Yield(2) at step 2 in a
    /// later frame, and Done ends the routine so that the pool may hand it out again.
    /// </summary>
    private sealed class Count : Routine
    {
        public List<string> Log = null!;
        public string Name = "";
        public float Delay;

        protected override bool Run()
        {
            switch (Step)
            {
                case 0: Log.Add(Name + "-start"); return Wait(Delay, 1);
                case 1: Log.Add(Name + "-waited"); return Yield(2);
                default: Log.Add(Name + "-end"); return Done();
            }
        }
    }

    [Fact]
    public void Reusable_routines_run_like_iterators_and_are_taken_again_only_once_ended_or_stopped()
    {
        var r = new GameObject("r").AddComponent<Recorder>();
        var pool = new RoutinePool<Count>();
        Count Start(string name, float delay)
        {
            // Take may return a used instance with its old values, so every field is set again,
            // and before RunFrameTask, which already runs step 0.
            var c = pool.Take();
            c.Log = r.Log;
            c.Name = name;
            c.Delay = delay;
            r.RunFrameTask(c);
            return c;
        }
        IEnumerator Iterator()
        {
            yield return new WaitForSeconds(0.5f);
            r.Log.Add("i-waited");
        }
        var first = Start("a", 0.5f);
        r.StartCoroutine(Iterator());
        // Taken while the first still runs: a second instance, both keep their own steps.
        var second = Start("b", 0.1f);
        Assert.NotSame(first, second);
        Frames(20);
        // The wait ends on the very frame an iterator's WaitForSeconds does.
        Assert.Equal(new[] { "a-start", "b-start", "b-waited", "b-end", "a-waited", "i-waited", "a-end" }, r.Log.Where(l => l.Contains('-')));
        // This searches the unfiltered log, where Recorder's per-frame entries would lie between
        // the two if the waits ended on different frames.
        Assert.Equal(r.Log.IndexOf("a-waited") + 1, r.Log.IndexOf("i-waited"));

        r.Log.Clear();
        Assert.Same(first, Start("c", 10f));
        r.StopAllCoroutines();
        // Stopping c in the middle of its ten-second wait frees the instance. As d it begins at
        // step 0 again, and "c-waited" never appears.
        Assert.Same(first, Start("d", 0f));
        Frames(3);
        Assert.Equal(new[] { "c-start", "d-start", "d-waited", "d-end" }, r.Log.Where(l => l.Contains('-')));
    }

    [Fact]
    public void Stop_one_or_all_of_a_component()
    {
        var r = new GameObject("r").AddComponent<Recorder>();
        var t1 = r.StartCoroutine(r.Ticker("x"));
        r.StartCoroutine(r.Ticker("y"));
        var waiter = r.StartCoroutine(WaitFor(t1));
        r.StopCoroutine(t1);
        Frames(1);
        Assert.False(waiter.IsRunning); // a task waiting on a stopped one goes on
        Assert.Equal(new[] { "x0", "y0", "y1" }, r.Log.Where(l => l.Length == 2));
        r.StopAllCoroutines();
        Frames(2);
        Assert.Equal(new[] { "x0", "y0", "y1" }, r.Log.Where(l => l.Length == 2));
    }

    [Fact]
    public void An_exception_inside_a_task_ends_only_that_task()
    {
        var r = new GameObject("r").AddComponent<Recorder>();
        IEnumerator Bad()
        {
            // Yielding first makes the exception arise in the frame loop and not inside
            // StartCoroutine.
            yield return null;
            throw new InvalidOperationException("task failure");
        }
        var bad = r.StartCoroutine(Bad());
        var good = r.StartCoroutine(r.Ticker("g"));
        Frames(2);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
    }

    /// <summary>
    /// Calls done in the same step in which the wait ends, so a flag set there shows the frame of
    /// resumption.
    /// </summary>
    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    private static IEnumerator WaitFor(Coroutine other)
    {
        yield return other;
    }
}
