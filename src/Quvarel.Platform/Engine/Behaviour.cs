using System.Collections;

namespace Quvarel.Platform.Engine;

/// <summary>
/// A component with a lifecycle: the engine calls it when it wakes, is enabled or disabled, starts, every frame,
/// when it is destroyed and when the application pauses, loses focus or quits. Long work runs as frame tasks.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool PendingStart;
    internal int RunningTasks;
    internal BehaviourKind Callbacks;

    protected Behaviour()
    {
        Callbacks = BehaviourKind.Of(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner == null || !Owner.ActiveInHierarchy || !Awoken) return;
            if (value) World.EnableBehaviour(this);
            else World.DisableBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Owner != null && !Removed && Owner.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a frame task owned by this component; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Owner == null || Removed || Owner.IsDestroyed || !Owner.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a frame task on inactive or destroyed {this}");
        return FrameTasks.Start(this, routine);
    }

    /// <summary>
    /// As <see cref="StartCoroutine"/> for a task nobody needs to wait for or stop on its own (objects that are
    /// spawned all the time): it costs no garbage once warm.
    /// </summary>
    public void RunFrameTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Owner == null || Removed || Owner.IsDestroyed || !Owner.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a frame task on inactive or destroyed {this}");
        FrameTasks.StartPooled(this, routine);
    }

    public void StopCoroutine(Coroutine? task)
    {
        if (task != null && ReferenceEquals(task.Owner, this)) FrameTasks.Stop(task);
    }

    public void StopAllCoroutines() => FrameTasks.StopAll(this);

    /// <summary>Calls a method after a delay in scaled seconds (a small frame task).</summary>
    public Coroutine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeAfter(action, delaySeconds));

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        action();
    }
}
