using Quvarel.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// The animation state of a character's skeleton: numbered tracks that play named animations together, each with a
/// queue of animations to follow. It reports when an animation starts or ends on a track and when a named event
/// inside it is reached; the notifications come synchronously from the per-frame step and from the set, queue and
/// clear calls. During an end notification the track still reports the ending animation as current.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    private readonly Dictionary<string, SkeletonClip> _clips = new(StringComparer.Ordinal);
    private readonly List<SkeletonTrackEntry?> _current = new();
    private readonly List<List<SkeletonTrackEntry>> _queues = new();

    public float TimeScale { get; set; } = 1f;
    /// <summary>Advance on real time instead of game time (keeps animating while the game's time is stopped).</summary>
    public bool UnscaledTime { get; set; }
    /// <summary>How many times the skeleton was put back into its setup pose.</summary>
    public int SetupPoseCount { get; private set; }

    public event Action<int, string>? AnimationStarted;
    public event Action<int, string>? AnimationEnded;
    public event Action<int, string>? EventReached;

    public void AddClip(SkeletonClip clip) => _clips[clip.Name] = clip;

    public void AddClips(IEnumerable<SkeletonClip> clips)
    {
        foreach (var c in clips) AddClip(c);
    }

    public bool HasAnimation(string name) => _clips.ContainsKey(name);

    public SkeletonTrackEntry? GetCurrent(int track) => track >= 0 && track < _current.Count ? _current[track] : null;

    public string CurrentName(int track) => GetCurrent(track)?.Name ?? "";

    public void SetToSetupPose() => SetupPoseCount++;

    /// <summary>Replaces what plays on the track (its queue included). An unknown name is refused and logged.</summary>
    public SkeletonTrackEntry? SetAnimation(int track, string name, bool loop)
    {
        if (!Find(name, out var clip)) return null;
        Ensure(track);
        _queues[track].Clear();
        var entry = new SkeletonTrackEntry(clip, loop, 0f);
        Replace(track, entry);
        return entry;
    }

    /// <summary>Queues an animation after the track's last one; on an empty track it starts at once.</summary>
    public SkeletonTrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        if (!Find(name, out var clip)) return null;
        Ensure(track);
        var entry = new SkeletonTrackEntry(clip, loop, delay);
        if (_current[track] == null)
        {
            Replace(track, entry);
            return entry;
        }
        var q = _queues[track];
        var previous = q.Count > 0 ? q[^1] : _current[track]!;
        entry.StartAt = StartTime(previous, delay);
        q.Add(entry);
        return entry;
    }

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _current.Count) return;
        _queues[track].Clear();
        Replace(track, null);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _current.Count; i++) ClearTrack(i);
    }

    protected override void Update() => Step(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances every track by dt seconds (times the time scale).</summary>
    public void Step(float dt)
    {
        dt *= TimeScale;
        if (dt <= 0f) return;
        for (var track = 0; track < _current.Count; track++) StepTrack(track, dt);
    }

    private void StepTrack(int track, float dt)
    {
        var entry = _current[track];
        while (entry != null && dt > 0f)
        {
            var from = entry.Time;
            var q = _queues[track];
            var next = q.Count > 0 ? q[0] : null;
            // The moment within this entry at which something happens: the next queued entry takes over, or it ends.
            var limit = next != null ? next.StartAt : entry.Loop ? float.PositiveInfinity : entry.Clip.Duration;
            var to = Math.Min(from + dt, Math.Max(from, limit));
            FireEvents(track, entry, from, to, to >= limit);
            if (_current[track] != entry) return;
            dt -= to - from;
            entry.Time = to;
            if (to < limit) return;
            if (next != null)
            {
                q.RemoveAt(0);
                var baseShift = next.StartAt;
                foreach (var e in q) e.StartAt -= baseShift;
                Replace(track, next);
            }
            else
            {
                Replace(track, null);
            }
            if (_current[track] != next) return;
            entry = next;
        }
    }

    // Queued start times count from the start of the entry currently playing.
    private void FireEvents(int track, SkeletonTrackEntry entry, float from, float to, bool closing)
    {
        var d = entry.Clip.Duration;
        if (entry.Clip.Events.Length == 0) return;
        if (!entry.Loop || d <= 0f)
        {
            foreach (var ev in entry.Clip.Events)
            {
                if (ev.Time >= from && (ev.Time < to || closing && ev.Time <= to))
                {
                    EventReached?.Invoke(track, ev.Name);
                    if (_current[track] != entry) return;
                }
            }
            return;
        }
        var cycle = MathF.Floor(from / d);
        while (cycle * d < to)
        {
            foreach (var ev in entry.Clip.Events)
            {
                var t = cycle * d + ev.Time;
                if (t >= from && t < to)
                {
                    EventReached?.Invoke(track, ev.Name);
                    if (_current[track] != entry) return;
                }
            }
            cycle++;
        }
    }

    private static float StartTime(SkeletonTrackEntry previous, float delay)
    {
        if (delay > 0f) return previous.StartAt + delay;
        var d = previous.Clip.Duration;
        if (!previous.Loop || d <= 0f) return previous.StartAt + d;
        // After a looping animation: at the end of the cycle it is in.
        var played = Math.Max(0f, previous.Time);
        return previous.StartAt + (MathF.Floor(played / d) + 1f) * d;
    }

    private void Replace(int track, SkeletonTrackEntry? entry)
    {
        var old = _current[track];
        if (old != null) AnimationEnded?.Invoke(track, old.Name);
        if (_current[track] != old) return;
        _current[track] = entry;
        if (entry != null)
        {
            entry.Time = 0f;
            entry.StartAt = 0f;
            AnimationStarted?.Invoke(track, entry.Name);
        }
    }

    private void Ensure(int track)
    {
        while (_current.Count <= track)
        {
            _current.Add(null);
            _queues.Add(new List<SkeletonTrackEntry>());
        }
    }

    private bool Find(string name, out SkeletonClip clip)
    {
        if (!string.IsNullOrEmpty(name) && _clips.TryGetValue(name, out clip!)) return true;
        Logger.LogWarning("Skeleton animation not found: " + name);
        clip = null!;
        return false;
    }
}
