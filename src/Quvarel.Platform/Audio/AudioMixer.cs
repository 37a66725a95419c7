using System.Text.Json;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Audio;

/// <summary>
/// Mixer groups in a tree under "Master" and snapshots of their volumes. A transition moves each group that the
/// target snapshot names linearly from its volume at the start to the snapshot's, over unscaled seconds, so it runs
/// while the game's time scale is 0. A new transition starts from wherever the groups stand.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterName = "Master";

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<AudioMixerGroup> _groupOrder = [];
    private readonly Dictionary<string, AudioMixerSnapshot> _snapshots = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<(AudioMixerGroup Group, float From, float To)> _moves = [];
    private float _duration;
    private float _elapsed;

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, MasterName, null);
        _groups[MasterName] = Master;
        _groupOrder.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groupOrder;
    public IReadOnlyCollection<AudioMixerSnapshot> Snapshots => _snapshots.Values;

    /// <summary>The snapshot last transitioned to, or none.</summary>
    public AudioMixerSnapshot? TargetSnapshot { get; private set; }
    public bool IsTransitioning => _moves.Count > 0;

    /// <summary>Raised when a snapshot transition starts (tests and the developer overlay watch it).</summary>
    public event Action<AudioMixerSnapshot, float>? TransitionStarted;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_groups.ContainsKey(name)) throw new ArgumentException($"mixer group \"{name}\" exists already", nameof(name));
        if (parent != null && parent.Mixer != this) throw new ArgumentException("parent belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        _groups[name] = g;
        _groupOrder.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Stores a snapshot from group names to volumes; unknown group names are an error.</summary>
    public AudioMixerSnapshot AddSnapshot(string name, IReadOnlyDictionary<string, float> volumes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(volumes);
        var resolved = new Dictionary<AudioMixerGroup, float>();
        foreach (var (groupName, volume) in volumes)
        {
            var g = FindGroup(groupName) ?? throw new ArgumentException($"snapshot \"{name}\" names unknown group \"{groupName}\"", nameof(volumes));
            resolved[g] = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
        }
        var s = new AudioMixerSnapshot(this, name, resolved);
        _snapshots[name] = s;
        return s;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.GetValueOrDefault(name);

    /// <summary>Advances a running transition by unscaled seconds.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (_moves.Count == 0) return;
        if (unscaledDeltaTime > 0 && !float.IsNaN(unscaledDeltaTime)) _elapsed += unscaledDeltaTime;
        var t = _duration <= 0 ? 1f : Math.Min(1f, _elapsed / _duration);
        foreach (var (g, from, to) in _moves) g.SetVolume(from + (to - from) * t);
        if (t >= 1f) _moves.Clear();
    }

    internal void StartTransition(AudioMixerSnapshot snapshot, float seconds)
    {
        if (snapshot.Mixer != this) throw new ArgumentException("snapshot belongs to another mixer", nameof(snapshot));
        if (float.IsNaN(seconds)) seconds = 0;
        TargetSnapshot = snapshot;
        _moves.Clear();
        foreach (var (g, v) in snapshot.Volumes) _moves.Add((g, g.Volume, v));
        _duration = Math.Max(0f, seconds);
        _elapsed = 0;
        TransitionStarted?.Invoke(snapshot, _duration);
        if (_duration <= 0) Update(0);
    }

    internal void CancelTransition(AudioMixerGroup group)
    {
        for (var i = _moves.Count - 1; i >= 0; i--)
            if (_moves[i].Group == group) _moves.RemoveAt(i);
    }

    /// <summary>"Master" with "Music" and "SFX" under it, and a "Default" snapshot with everything at full volume.</summary>
    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer("Default");
        m.AddGroup("Music");
        m.AddGroup("SFX");
        m.AddSnapshot("Default", new Dictionary<string, float> { [MasterName] = 1f, ["Music"] = 1f, ["SFX"] = 1f });
        return m;
    }

    /// <summary>
    /// Reads a mixer layout: <c>{"name": "...", "groups": [{"name": "Music", "parent": "Master", "volume": 1}],
    /// "snapshots": [{"name": "Menu", "volumes": {"Music": 1}}], "start": "Menu"}</c>. A malformed text gives false
    /// with the reason; the caller keeps its default mixer.
    /// </summary>
    public static bool TryParse(string json, out AudioMixer mixer, out string error)
    {
        mixer = CreateDefault();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            var m = new AudioMixer(root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Mixer");
            if (root.TryGetProperty("groups", out var groups))
            {
                foreach (var g in groups.EnumerateArray())
                {
                    var name = g.GetProperty("name").GetString() ?? throw new FormatException("a group without a name");
                    AudioMixerGroup group;
                    if (string.Equals(name, MasterName, StringComparison.OrdinalIgnoreCase)) group = m.Master;
                    else
                    {
                        var parentName = g.TryGetProperty("parent", out var p) ? p.GetString() : null;
                        var parent = parentName == null ? m.Master : m.FindGroup(parentName) ?? throw new FormatException($"group \"{name}\" has unknown parent \"{parentName}\"");
                        group = m.AddGroup(name, parent);
                    }
                    if (g.TryGetProperty("volume", out var vol)) group.SetVolume(vol.GetSingle());
                }
            }
            if (root.TryGetProperty("snapshots", out var snaps))
            {
                foreach (var s in snaps.EnumerateArray())
                {
                    var name = s.GetProperty("name").GetString() ?? throw new FormatException("a snapshot without a name");
                    var volumes = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase);
                    if (s.TryGetProperty("volumes", out var vs))
                        foreach (var v in vs.EnumerateObject()) volumes[v.Name] = v.Value.GetSingle();
                    m.AddSnapshot(name, volumes);
                }
            }
            if (root.TryGetProperty("start", out var start) && start.GetString() is { } startName)
                (m.FindSnapshot(startName) ?? throw new FormatException($"unknown start snapshot \"{startName}\"")).TransitionTo(0);
            mixer = m;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            error = "mixer layout: " + e.Message;
            Debug.LogError("Audio: " + error + "; using the default mixer");
            return false;
        }
    }
}
