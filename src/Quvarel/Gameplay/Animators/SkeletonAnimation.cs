using Quvarel.Core;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// A character's skeleton and its animation state on a scene object: numbered tracks that play named animations
/// together, each with a queue to follow. It reports, with the track number, when an animation starts or ends and
/// when a named event inside it is reached; the notifications come synchronously from the per-frame step and from
/// the set, queue and clear calls. During an end notification the track still reports the ending animation as
/// current. Every frame it advances the state, poses the skeleton and updates its world transforms; renderers
/// (<see cref="SkeletonRenderer3D"/>, <see cref="SkeletonGraphic"/>) draw the posed skeleton.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    private SkeletonData? _data;
    private float _timeScale = 1f;

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }
    public SkeletonData? Data => _data;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value;
            if (State != null) State.TimeScale = value;
        }
    }

    /// <summary>Advance on real time instead of game time (keeps animating while the game's time is stopped).</summary>
    public bool UnscaledTime { get; set; }
    /// <summary>How many times the skeleton was put back into its setup pose.</summary>
    public int SetupPoseCount { get; private set; }

    public event Action<int, string>? AnimationStarted;
    public event Action<int, string>? AnimationEnded;
    public event Action<int, string>? AnimationCompleted;
    public event Action<int, string>? EventReached;
    /// <summary>
    /// After the animations posed the skeleton (before its world transforms) and after every return to the setup
    /// pose: components that drive bones or pictures of their own write them here, so animations never undo them.
    /// </summary>
    public event Action<SkeletonAnimation>? Posed;

    /// <summary>Makes the live skeleton and its state from skeleton data (a new one replaces the old, tracks and all).</summary>
    public void Initialize(SkeletonData data)
    {
        _data = data;
        Skeleton = new Skeleton(data);
        State = new AnimationState(data) { TimeScale = _timeScale };
        State.Start += e => AnimationStarted?.Invoke(e.TrackIndex, e.Name);
        State.End += e => AnimationEnded?.Invoke(e.TrackIndex, e.Name);
        State.Complete += e => AnimationCompleted?.Invoke(e.TrackIndex, e.Name);
        State.Event += (e, ev) => EventReached?.Invoke(e.TrackIndex, ev.Name);
    }

    /// <summary>
    /// A copy of a template gets a skeleton and a state of its own (a shared one would pose both and send the copy's
    /// notifications to the template), and the renderers of the copy draw the new skeleton.
    /// </summary>
    protected override void OnInstantiated(Component source)
    {
        var from = (SkeletonAnimation)source;
        AnimationStarted = AnimationEnded = AnimationCompleted = EventReached = null;
        Posed = null;
        if (from._data == null) return;
        var old = from.Skeleton;
        Initialize(from._data);
        foreach (var r in GameObject.GetComponents<SkeletonRenderer3D>())
            if (r.Skeleton == old) r.Skeleton = Skeleton;
        foreach (var g in GameObject.GetComponents<SkeletonGraphic>())
            if (g.Skeleton == old) g.Skeleton = Skeleton;
    }

    /// <summary>Adds an animation with no keys but its length and events (for skeletons assembled in code).</summary>
    public void AddClip(SkeletonClip clip)
    {
        if (_data == null)
        {
            var data = new SkeletonData("clips");
            data.AddBone("root", null);
            Initialize(data);
        }
        var events = new List<SkeletonEvent>();
        foreach (var (time, name) in clip.Events)
        {
            var ed = _data!.FindEvent(name);
            if (ed == null) _data.AddEvent(ed = new EventData(name));
            events.Add(new SkeletonEvent(ed, time));
        }
        _data!.AddAnimation(new SkeletalAnimation(clip.Name, clip.Duration, [], events.Count > 0 ? new EventTimeline(events) : null));
    }

    public void AddClips(IEnumerable<SkeletonClip> clips)
    {
        foreach (var c in clips) AddClip(c);
    }

    public bool HasAnimation(string name) => _data?.FindAnimation(name) != null;

    public float Duration(string name) => _data?.FindAnimation(name)?.Duration ?? 0f;

    public TrackEntry? GetCurrent(int track) => State?.GetCurrent(track);

    public string CurrentName(int track) => GetCurrent(track)?.Name ?? "";

    public void SetToSetupPose()
    {
        SetupPoseCount++;
        Skeleton?.SetToSetupPose();
        if (Skeleton != null) Posed?.Invoke(this);
    }

    /// <summary>Replaces what plays on the track (its queue included). An unknown name is refused and logged.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        if (State == null) return Missing(name);
        return State.SetAnimation(track, name, loop);
    }

    /// <summary>Queues an animation after the track's last one; on an empty track it starts at once.</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        if (State == null) return Missing(name);
        return State.AddAnimation(track, name, loop, delay);
    }

    public void ClearTrack(int track) => State?.ClearTrack(track);

    public void ClearTracks() => State?.ClearTracks();

    protected override void Update() => Step(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances every track by dt seconds (times the time scale) and poses the skeleton.</summary>
    public void Step(float dt)
    {
        if (State == null || Skeleton == null) return;
        State.Update(dt);
        State.Apply(Skeleton);
        Posed?.Invoke(this);
        Skeleton.UpdateWorldTransform();
    }

    private TrackEntry? Missing(string name)
    {
        Logger.LogWarning("Skeleton animation " + name + " asked of " + GameObject.Name + ", which has no skeleton");
        return null;
    }
}
