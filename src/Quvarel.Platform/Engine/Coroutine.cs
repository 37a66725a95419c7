using System.Collections;

namespace Quvarel.Platform.Engine;

/// <summary>A running frame task. Yield one from another task to wait until it has ended.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait : byte { NextFrame, Scaled, Realtime, EndOfFrame, Until, While, Task, Operation }

    internal readonly List<IEnumerator> Stack = new(2);
    internal Behaviour? Owner;
    internal Wait WaitKind;
    internal double WakeAt;
    internal int YieldFrame;
    internal object? WaitTarget;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Add(routine);
    }

    /// <summary>False once the task has run to its end or was stopped.</summary>
    public bool IsRunning => Owner != null;

    internal void Finish()
    {
        Owner = null;
        Stack.Clear();
        WaitTarget = null;
    }
}
