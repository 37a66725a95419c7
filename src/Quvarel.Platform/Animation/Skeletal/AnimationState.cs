using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// Numbered tracks that play animations on one skeleton at the same time (higher tracks are applied over lower ones),
/// each with a queue of animations to follow. It reports when an animation starts or ends on a track, when a play
/// completes and when a keyed event is crossed. Notifications come synchronously from <see cref="Update"/> and from
/// the set, queue and clear calls; during an end notification the track still reports the ending animation as
/// current, during a start notification the starting one. An animation that replaces another blends in from it over
/// the mix duration the skeleton data gives for the pair.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _current = new();
    private readonly List<List<TrackEntry>> _queues = new();

    public AnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }
    public float TimeScale { get; set; } = 1f;
    public int TrackCount => _current.Count;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _current.Count ? _current[track] : null;

    /// <summary>Animations waiting on a track, in order.</summary>
    public IReadOnlyList<TrackEntry> GetQueue(int track) => track >= 0 && track < _queues.Count ? _queues[track] : [];

    /// <summary>Replaces what plays on the track, its queue included. An unknown name is refused and logged.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var a = Find(name);
        return a == null ? null : SetAnimation(track, a, loop);
    }

    public TrackEntry? SetAnimation(int track, SkeletalAnimation animation, bool loop)
    {
        if (track < 0) return null;
        Ensure(track);
        ClearQueue(track);
        var entry = Take(track, animation, loop, 0f);
        Replace(track, entry);
        return entry;
    }

    /// <summary>Queues an animation after the track's last one (delay 0: when that one finishes); on an empty track it starts at once.</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var a = Find(name);
        return a == null ? null : AddAnimation(track, a, loop, delay);
    }

    public TrackEntry? AddAnimation(int track, SkeletalAnimation animation, bool loop, float delay)
    {
        if (track < 0) return null;
        Ensure(track);
        var entry = Take(track, animation, loop, delay);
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
        ClearQueue(track);
        Replace(track, null);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _current.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by dt seconds (times the time scales), firing what it crosses.</summary>
    public void Update(float dt)
    {
        dt *= TimeScale;
        if (dt <= 0f) return;
        for (var track = 0; track < _current.Count; track++) StepTrack(track, dt);
    }

    /// <summary>Poses the skeleton: each track in order, blending in from what it replaced while the mix lasts.</summary>
    public void Apply(Skeleton skeleton)
    {
        for (var i = 0; i < _current.Count; i++)
        {
            var e = _current[i];
            if (e == null) continue;
            var from = e.MixingFrom;
            if (from != null)
            {
                from.Animation.Apply(skeleton, from.AnimationTime, 1f);
                var alpha = e.MixDuration > 0f ? Math.Clamp(e.MixTime / e.MixDuration, 0f, 1f) : 1f;
                e.Animation.Apply(skeleton, e.AnimationTime, alpha);
            }
            else e.Animation.Apply(skeleton, e.AnimationTime, 1f);
        }
    }

    private void StepTrack(int track, float dt)
    {
        var entry = _current[track];
        if (entry == null) return;
        dt *= entry.TimeScale;
        if (entry.MixingFrom != null)
        {
            entry.MixTime += dt;
            entry.MixingFrom.TrackTime += dt * entry.MixingFrom.TimeScale;
            if (entry.MixTime >= entry.MixDuration)
            {
                Release(entry.MixingFrom);
                entry.MixingFrom = null;
            }
        }
        while (entry != null && dt > 0f)
        {
            var from = entry.TrackTime;
            var q = _queues[track];
            var next = q.Count > 0 ? q[0] : null;
            var d = entry.Animation.Duration;
            // The moment within this entry at which something happens: the next queued entry takes over, or it ends.
            var limit = next != null ? next.StartAt : entry.Loop ? float.PositiveInfinity : d;
            var to = Math.Min(from + dt, Math.Max(from, limit));
            if (!Cross(track, entry, from, to, to >= limit)) return;
            dt -= to - from;
            entry.TrackTime = to;
            if (to < limit) return;
            if (next != null)
            {
                q.RemoveAt(0);
                var shift = next.StartAt;
                foreach (var e in q) e.StartAt -= shift;
                Replace(track, next);
            }
            else Replace(track, null);
            if (_current[track] != next) return;
            entry = next;
        }
    }

    // Fires the events and completions between two track times; false when a handler changed the track.
    private bool Cross(int track, TrackEntry entry, float from, float to, bool closing)
    {
        var d = entry.Animation.Duration;
        var events = entry.Animation.Events?.Events;
        if (!entry.Loop || d <= 0f)
        {
            if (events != null)
            {
                foreach (var ev in events)
                {
                    if (ev.Time >= from && (ev.Time < to || closing && ev.Time <= to))
                    {
                        Fire(entry, ev);
                        if (_current[track] != entry) return false;
                    }
                }
            }
            if (from < d && to >= d && d > 0f || closing && d <= 0f)
            {
                entry.OnComplete();
                Complete?.Invoke(entry);
                if (_current[track] != entry) return false;
            }
            return true;
        }
        var cycle = MathF.Floor(from / d);
        while (cycle * d < to)
        {
            if (events != null)
            {
                foreach (var ev in events)
                {
                    var t = cycle * d + ev.Time;
                    if (t >= from && t < to)
                    {
                        Fire(entry, ev);
                        if (_current[track] != entry) return false;
                    }
                }
            }
            var end = (cycle + 1f) * d;
            if (end > from && end <= to)
            {
                entry.OnComplete();
                Complete?.Invoke(entry);
                if (_current[track] != entry) return false;
            }
            cycle++;
        }
        return true;
    }

    private void Fire(TrackEntry entry, SkeletonEvent ev)
    {
        entry.OnEvent(ev);
        Event?.Invoke(entry, ev);
    }

    private static float StartTime(TrackEntry previous, float delay)
    {
        if (delay > 0f) return previous.StartAt + delay;
        var d = previous.Animation.Duration;
        if (!previous.Loop || d <= 0f) return previous.StartAt + d;
        // After a looping animation: at the end of the cycle it is in.
        var played = Math.Max(0f, previous.TrackTime);
        return previous.StartAt + (MathF.Floor(played / d) + 1f) * d;
    }

    private void Replace(int track, TrackEntry? entry)
    {
        var old = _current[track];
        if (old != null)
        {
            old.OnEnd();
            End?.Invoke(old);
        }
        if (_current[track] != old) return;
        _current[track] = entry;
        if (entry == null)
        {
            if (old != null) Release(old.MixingFrom);
            Release(old);
            return;
        }
        entry.TrackTime = 0f;
        entry.StartAt = 0f;
        entry.MixTime = 0f;
        if (old != null)
        {
            entry.MixDuration = Data.GetMix(old.Animation, entry.Animation);
            // A chain of quick replacements blends from the newest pose only.
            Release(old.MixingFrom);
            old.MixingFrom = null;
            entry.MixingFrom = entry.MixDuration > 0f ? old : null;
            if (entry.MixingFrom == null) Release(old);
        }
        entry.OnStart();
        Start?.Invoke(entry);
    }

    // Entries are reused once ended, so a character changing animations all level long makes no garbage.
    private readonly Stack<TrackEntry> _free = new();

    private TrackEntry Take(int track, SkeletalAnimation animation, bool loop, float delay)
    {
        if (_free.Count == 0) return new TrackEntry(track, animation, loop, delay);
        var e = _free.Pop();
        e.Reuse(track, animation, loop, delay);
        return e;
    }

    private void Release(TrackEntry? e)
    {
        if (e == null || e.Free) return;
        e.Free = true;
        _free.Push(e);
    }

    private void ClearQueue(int track)
    {
        var q = _queues[track];
        foreach (var e in q) Release(e);
        q.Clear();
    }

    private void Ensure(int track)
    {
        while (_current.Count <= track)
        {
            _current.Add(null);
            _queues.Add(new List<TrackEntry>());
        }
    }

    private SkeletalAnimation? Find(string name)
    {
        var a = string.IsNullOrEmpty(name) ? null : Data.FindAnimation(name);
        if (a == null) Debug.LogWarning($"Skeleton {Data.Name}: no animation \"{name}\"");
        return a;
    }
}
