namespace Quvarel.Platform.Engine;

/// <summary>
/// Work that completes over frames (scene loads, web requests, bundle loads). A frame task can
/// <c>yield return</c> one to wait for it. Completion is always observed on the main thread.
/// </summary>
public abstract class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }
    public virtual float Progress { get; protected set; }

    /// <summary>Raised once on completion; a handler added after completion runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done (main thread) and raises <see cref="Completed"/>.</summary>
    protected void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
