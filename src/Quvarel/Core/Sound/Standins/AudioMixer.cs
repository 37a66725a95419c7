/*
 * Moves group volumes towards the targets of a snapshot. StartTransition notes a start and an end
 * for each group in _moves, Tick advances them on one shared clock, and an empty _moves means that
 * nothing is running. One transition runs at a time; a new one replaces the old.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Sound.Standins;

/// <summary>Stand-in mixer: groups, snapshots and timed linear transitions driven by the unscaled clock.</summary>
public sealed class AudioMixer(string name)
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<AudioMixerGroup, (float From, float To)> _moves = new();
    private float _elapsed, _length;
    private int _lastFrame = -1;

    public string Name { get; } = name;
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public AudioMixerSnapshot? TargetSnapshot { get; private set; }
    public bool IsTransitioning => _moves.Count > 0;
    /// <summary>Every transition asked for, in order (snapshot, seconds).</summary>
    public List<(AudioMixerSnapshot Snapshot, float Seconds)> History { get; } = new();

    public AudioMixerGroup AddGroup(string groupName)
    {
        var g = new AudioMixerGroup(this, groupName);
        _groups.Add(g);
        return g;
    }

    public AudioMixerSnapshot AddSnapshot(string snapshotName, IReadOnlyDictionary<AudioMixerGroup, float> volumes) => new(this, snapshotName, volumes);

    internal void StartTransition(AudioMixerSnapshot snapshot, float seconds)
    {
        TargetSnapshot = snapshot;
        History.Add((snapshot, seconds));
        // Groups that the new snapshot does not name stay at the volume they have reached.
        _moves.Clear();
        // Starting from the current volume keeps an interrupted transition from jumping.
        foreach (var (g, v) in snapshot.Volumes) _moves[g] = (g.Volume, v);
        _elapsed = 0;
        _length = Math.Max(0f, seconds);
        // Marks the current frame as counted, so the first timed step comes in a later frame.
        _lastFrame = Time.FrameCount;
        if (_length <= 0) Advance(0);
    }

    /// <summary>Moves running transitions on; callers tick it once per frame (later frames only count once).</summary>
    public void Tick()
    {
        // Several sources may tick the same mixer in one frame; without this check the transition
        // would run faster with each.
        if (Time.FrameCount == _lastFrame || _moves.Count == 0) return;
        _lastFrame = Time.FrameCount;
        Advance(Time.UnscaledDeltaTime);
    }

    private void Advance(float dt)
    {
        _elapsed += dt;
        // Going from 1 to 0.2 over 2 s, after 0.5 s t is 0.25 and the volume 0.8. A length of 0
        // gives 1 at once.
        var t = _length <= 0 ? 1f : Math.Clamp(_elapsed / _length, 0f, 1f);
        foreach (var (g, (from, to)) in _moves) g.Volume = from + (to - from) * t;
        if (t >= 1f) _moves.Clear();
    }
}
