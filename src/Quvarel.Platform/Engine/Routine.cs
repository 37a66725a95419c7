using System.Collections;

namespace Quvarel.Platform.Engine;

/// <summary>
/// A frame task written by hand as numbered steps, for objects spawned all the time: an instance is started
/// again once its run has ended (or was stopped) instead of allocating a new iterator and a new wait each time.
/// Take instances from a <see cref="RoutinePool{T}"/> and start them with <see cref="Behaviour.RunFrameTask"/>.
/// </summary>
public abstract class Routine : IEnumerator
{
    private readonly WaitForSeconds _wait = new(0f);

    /// <summary>The step the next resume runs; 0 when a run begins.</summary>
    protected int Step;
    internal bool Busy;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (!Busy) return false;
        return Run();
    }

    /// <summary>Runs from <see cref="Step"/> to the next wait; returns one of <see cref="Yield"/>, <see cref="Wait"/>, <see cref="Done"/>.</summary>
    protected abstract bool Run();

    /// <summary>Resumes at <paramref name="next"/> on the next frame.</summary>
    protected bool Yield(int next)
    {
        Step = next;
        Current = null;
        return true;
    }

    /// <summary>Resumes at <paramref name="next"/> after scaled seconds.</summary>
    protected bool Wait(float seconds, int next)
    {
        Step = next;
        _wait.Seconds = seconds;
        Current = _wait;
        return true;
    }

    /// <summary>Runs <paramref name="nested"/> to its end (like a yielded iterator), then resumes at <paramref name="next"/>.</summary>
    protected bool Nest(IEnumerator nested, int next)
    {
        Step = next;
        Current = nested;
        return true;
    }

    protected bool Done()
    {
        Busy = false;
        Current = null;
        return false;
    }

    internal void Begin()
    {
        Busy = true;
        Step = 0;
        Current = null;
    }

    /// <summary>Its task was stopped before the end: the instance may be taken again.</summary>
    internal void Release()
    {
        Busy = false;
        Current = null;
    }

    void IEnumerator.Reset() => throw new NotSupportedException();
}

/// <summary>The instances of one routine of one component: a free one, or a new one while every other is still running.</summary>
public sealed class RoutinePool<T> where T : Routine, new()
{
    private readonly List<T> _items = new(1);

    /// <summary>A routine ready to run from its first step; set its fields, then start it.</summary>
    public T Take()
    {
        T? free = null;
        foreach (var r in _items)
            if (!r.Busy) { free = r; break; }
        if (free == null)
        {
            free = new T();
            _items.Add(free);
        }
        free.Begin();
        return free;
    }
}

/// <summary>Waits scaled seconds (a frame at least), then calls its action: a reusable <c>yield return new WaitForSeconds(s); act();</c>.</summary>
public sealed class DelayedCall : Routine
{
    public float Seconds;
    public Action? Action;

    protected override bool Run()
    {
        if (Step == 0) return Wait(Seconds, 1);
        Action?.Invoke();
        return Done();
    }
}
