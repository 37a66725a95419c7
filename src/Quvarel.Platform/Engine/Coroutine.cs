using System.Collections;

namespace Quvarel.Platform.Engine;

/// <summary>A running frame task. Yield one from another task to wait until it has ended.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait : byte { NextFrame, Scaled, Realtime, EndOfFrame, Until, While, Task, Operation }

    // The routine and the nested ones it runs, innermost last; most tasks never nest, so the first is held inline.
    private IEnumerator? _root;
    private List<IEnumerator>? _nested;
    internal Behaviour? Owner;
    internal Wait WaitKind;
    internal double WakeAt;
    internal int YieldFrame;
    internal object? WaitTarget;
    /// <summary>Started without a handle: nobody else holds it, so it is reused once it has ended.</summary>
    internal bool Pooled;

    internal Coroutine(Behaviour owner, IEnumerator routine) => Begin(owner, routine);

    internal void Begin(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _root = routine;
        _nested?.Clear();
        WaitKind = Wait.NextFrame;
        WakeAt = 0;
        YieldFrame = 0;
        WaitTarget = null;
    }

    /// <summary>False once the task has run to its end or was stopped.</summary>
    public bool IsRunning => Owner != null;

    internal int Depth => _root == null ? 0 : 1 + (_nested?.Count ?? 0);
    internal IEnumerator Top => _nested is { Count: > 0 } n ? n[^1] : _root!;

    internal void Push(IEnumerator routine) => (_nested ??= new List<IEnumerator>(2)).Add(routine);

    internal void Pop()
    {
        if (_nested is { Count: > 0 } n) n.RemoveAt(n.Count - 1);
        else _root = null;
    }

    internal void Finish()
    {
        Owner = null;
        (_root as Routine)?.Release();
        _root = null;
        if (_nested != null)
        {
            foreach (var n in _nested) (n as Routine)?.Release();
            _nested.Clear();
        }
        WaitTarget = null;
    }
}
