/*
 * Runs iterator routines step by step across frames. Start adds a task to Running and advances it
 * at once to its first wait; afterwards EngineLoop.Step calls ResumeFrame and, after drawing,
 * ResumeEndOfFrame, which advance the tasks whose wait is over. Advance turns the yielded value
 * into a wait kind plus a target or wake time, and IsReady later tests these. A task ends through
 * Stop, which clears its Owner but leaves it in the list until Compact, so a resume loop can go on
 * by index while tasks stop.
 */
using System.Collections;

namespace Quvarel.Platform.Engine;

/// <summary>Resumes frame tasks in the order they were started.</summary>
internal static class FrameTasks
{
    /// <summary>
    /// Kept in start order; an entry with a null Owner has ended and waits for Compact.
    /// </summary>
    private static readonly List<Coroutine> Running = new(256);
    private static bool _needsCompaction;

    public static int Count => Running.Count;

    /// <summary>
    /// Holds ended pooled records. They enter only in Compact, as they leave Running, so a record
    /// is not reused while its old entry is still listed.
    /// </summary>
    private static readonly Stack<Coroutine> Free = new(1024);

    public static Coroutine Start(Behaviour owner, IEnumerator routine) => Start(owner, routine, pooled: false);

    /// <summary>Starts a task nobody holds a handle to: its record is reused once it has ended.</summary>
    public static void StartPooled(Behaviour owner, IEnumerator routine) => Start(owner, routine, pooled: true);

    private static Coroutine Start(Behaviour owner, IEnumerator routine, bool pooled)
    {
        Coroutine co;
        if (pooled && Free.Count > 0)
        {
            co = Free.Pop();
            co.Begin(owner, routine);
        }
        else co = new Coroutine(owner, routine);
        co.Pooled = pooled;
        // The count and the list entry come before Advance, since the first step may already end
        // the task, and Stop then lowers the count. Tasks started inside that step also line up
        // behind this one.
        owner.RunningTasks++;
        Running.Add(co);
        Advance(co);
        return co;
    }

    public static void Stop(Coroutine co)
    {
        // An ended task has no Owner, so stopping it again does not lower the count twice.
        if (co.Owner == null) return;
        co.Owner.RunningTasks--;
        co.Finish();
        _needsCompaction = true;
    }

    public static void StopAll(Behaviour owner)
    {
        if (owner.RunningTasks == 0) return;
        for (var i = 0; i < Running.Count; i++)
            if (ReferenceEquals(Running[i].Owner, owner)) Stop(Running[i]);
        owner.RunningTasks = 0;
    }

    /// <summary>The main resume step, after every component's update.</summary>
    public static void ResumeFrame()
    {
        // The count is taken once: tasks started during this pass land behind it and have already
        // run to their first wait.
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = Running[i];
            if (co.Owner == null || co.WaitKind == Coroutine.Wait.EndOfFrame) continue;
            if (IsReady(co)) Advance(co);
        }
    }

    public static void ResumeEndOfFrame()
    {
        // Each task is visited once per pass, so one that yields WaitForEndOfFrame again here
        // waits for the next frame's pass.
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = Running[i];
            if (co.Owner != null && co.WaitKind == Coroutine.Wait.EndOfFrame) Advance(co);
        }
    }

    public static void Compact()
    {
        if (!_needsCompaction) return;
        // Live tasks slide down over ended ones without changing order. With A, an ended task and
        // C, w stops at 2 and the one leftover slot is cut off.
        var w = 0;
        for (var r = 0; r < Running.Count; r++)
        {
            var co = Running[r];
            if (co.Owner != null) Running[w++] = co;
            else if (co.Pooled) Free.Push(co);
        }
        Running.RemoveRange(w, Running.Count - w);
        _needsCompaction = false;
    }

    public static void Clear()
    {
        foreach (var co in Running) co.Finish();
        Running.Clear();
        Free.Clear();
        _needsCompaction = false;
    }

    private static bool IsReady(Coroutine co)
    {
        switch (co.WaitKind)
        {
            // A task that yields at frame 10 is passed over while FrameCount is still 10, so one
            // started in Update does not take a second step in that frame. The timed waits share
            // this test, so even a wait of zero seconds lasts until a later frame.
            case Coroutine.Wait.NextFrame: return Time.FrameCount > co.YieldFrame;
            case Coroutine.Wait.Scaled: return Time.FrameCount > co.YieldFrame && Time.GameTime >= co.WakeAt;
            case Coroutine.Wait.Realtime: return Time.FrameCount > co.YieldFrame && Time.UnscaledTime >= co.WakeAt;
            // There is no frame test here, so a waiter listed after its target can go on in the
            // very pass in which the target ends; one listed before it goes on in the next frame.
            case Coroutine.Wait.Task: return !((Coroutine)co.WaitTarget!).IsRunning;
            case Coroutine.Wait.Operation: return ((AsyncOperation)co.WaitTarget!).IsDone;
            case Coroutine.Wait.Until:
            case Coroutine.Wait.While:
                bool value;
                try { value = ((Func<bool>)co.WaitTarget!)(); }
                catch (Exception e)
                {
                    // A throwing condition ends only this task; the exception does not reach the
                    // resume loop.
                    Debug.LogException(e, co.Owner);
                    Stop(co);
                    return false;
                }
                return co.WaitKind == Coroutine.Wait.Until ? value : !value;
            default: return true;
        }
    }

    /// <summary>Runs the task until its next wait (nested routines run inline, like calls).</summary>
    private static void Advance(Coroutine co)
    {
        co.WaitTarget = null;
        while (co.Owner != null)
        {
            var top = co.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested routine ends the whole task; the outer routines do not
                // get to catch it.
                Debug.LogException(e, co.Owner);
                Stop(co);
                return;
            }
            if (co.Owner == null) return; // stopped from inside its own step
            if (!moved)
            {
                // When a nested routine ends, the loop goes straight on with the one that yielded
                // it, without losing a frame.
                co.Pop();
                if (co.Depth == 0)
                {
                    Stop(co);
                    return;
                }
                continue;
            }
            co.YieldFrame = Time.FrameCount;
            switch (top.Current)
            {
                case null:
                    co.WaitKind = Coroutine.Wait.NextFrame;
                    return;
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                case Coroutine other:
                    // An ended task needs no wait, and a task waiting for itself would never wake,
                    // so both carry on at once.
                    if (!other.IsRunning || ReferenceEquals(other, co)) continue;
                    co.WaitKind = Coroutine.Wait.Task;
                    co.WaitTarget = other;
                    return;
                case WaitForSeconds w:
                    co.WaitKind = Coroutine.Wait.Scaled;
                    // Yielding 0.5 seconds at GameTime 12 sets WakeAt to 12.5; the task resumes in
                    // the first later frame that has reached it.
                    co.WakeAt = Time.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.WaitKind = Coroutine.Wait.Realtime;
                    co.WakeAt = Time.UnscaledTime + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.WaitKind = Coroutine.Wait.EndOfFrame;
                    return;
                case WaitUntil u:
                    co.WaitKind = Coroutine.Wait.Until;
                    co.WaitTarget = u.Condition;
                    return;
                case WaitWhile ww:
                    co.WaitKind = Coroutine.Wait.While;
                    co.WaitTarget = ww.Condition;
                    return;
                case AsyncOperation op:
                    co.WaitKind = Coroutine.Wait.Operation;
                    co.WaitTarget = op;
                    return;
                default:
                    // Values of other types wait one frame, just as null does.
                    co.WaitKind = Coroutine.Wait.NextFrame;
                    return;
            }
        }
    }
}
