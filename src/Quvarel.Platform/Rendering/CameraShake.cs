using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// The camera's shake animator: plays named states ("ShakeSmall", "ShakeHitFront", "ShakeEarthquake", ...) by moving
/// and rolling its camera's view, never its transform, so camera moves and shakes add up. "Empty" (or
/// <see cref="Stop"/>) ends any shake at once. Runs on scaled time: a paused game holds still.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public const string Empty = "Empty";

    private readonly Dictionary<string, CameraShakeState> _states = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownLogged = new(StringComparer.Ordinal);
    private CameraShakeState? _current;
    private float _time;

    public CameraShake()
    {
        foreach (var s in DefaultStates) _states[s.Name] = s;
    }

    /// <summary>The game's shakes: short knocks for hits, long rumbles for the level's big moments.</summary>
    public static IReadOnlyList<CameraShakeState> DefaultStates { get; } =
    [
        new("ShakeSmall", 0.3f, new Vector3(0.05f, 0.05f, 0f), 0.6f, 22f),
        new("ShakeHitFront", 0.45f, new Vector3(0.08f, 0.1f, 0.12f), 1.5f, 18f),
        new("ShakeHitBack", 0.45f, new Vector3(0.1f, 0.08f, -0.1f), 1.5f, 18f),
        new("ShakeEarthquake", 1f, new Vector3(0.05f, 0.08f, 0f), 0.5f, 14f, Loop: true, Attack: 0.4f),
        new("ShakeCamNuclearExplosion", 2.2f, new Vector3(0.25f, 0.3f, 0.1f), 3f, 16f),
        new("ShakeCamDizzy", 2.5f, new Vector3(0.2f, 0.05f, 0f), 7f, 0.8f, Attack: 0.4f),
        new("ShakeCamBearBattleCry", 1.4f, new Vector3(0.1f, 0.12f, 0f), 1.2f, 20f, Attack: 0.15f),
        new("ShakeCamBearSmash", 0.6f, new Vector3(0.04f, 0.22f, 0f), 1f, 12f),
    ];

    /// <summary>The camera moved; defaults to the camera on the same object.</summary>
    public Camera? Camera { get; set; }
    /// <summary>The state playing now, "Empty" when none.</summary>
    public string CurrentState => _current?.Name ?? Empty;
    public bool IsShaking => _current != null;
    /// <summary>Scales every shake (1 = as designed).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Adds or replaces a named state.</summary>
    public void SetState(CameraShakeState state) => _states[state.Name] = state;
    public bool HasState(string name) => name == Empty || _states.ContainsKey(name);

    /// <summary>Plays a state from its start; "Empty" stops. An unknown name is logged once and changes nothing.</summary>
    public void Play(string state)
    {
        if (string.IsNullOrEmpty(state) || state == Empty) { Stop(); return; }
        if (!_states.TryGetValue(state, out var s))
        {
            if (_unknownLogged.Add(state)) Debug.LogWarning($"camera shake: no state named '{state}'");
            return;
        }
        _current = s;
        _time = 0f;
    }

    public void Stop()
    {
        _current = null;
        _time = 0f;
        Apply(Vector3.Zero, 0f);
    }

    /// <summary>The eye offset and roll of a state at a time (what a frame shows; also what tests check).</summary>
    public static (Vector3 Offset, float Roll) Sample(CameraShakeState s, float t)
    {
        var envelope = s.Attack > 0f ? Math.Clamp(t / s.Attack, 0f, 1f) : 1f;
        if (!s.Loop && s.Duration > 0f) envelope *= 1f - Math.Clamp(t / s.Duration, 0f, 1f);
        var w = MathF.Tau * s.Frequency * t;
        // Sums of unrelated sines: irregular enough to feel like a shake and the same on every run.
        var nx = MathF.Sin(w) * 0.6f + MathF.Sin(w * 2.31f + 1.3f) * 0.4f;
        var ny = MathF.Sin(w * 1.17f + 2.1f) * 0.6f + MathF.Sin(w * 2.73f + 0.4f) * 0.4f;
        var nz = MathF.Sin(w * 0.91f + 4.2f);
        var nr = MathF.Sin(w * 0.77f + 0.9f);
        return (new Vector3(nx * s.Amplitude.X, ny * s.Amplitude.Y, nz * s.Amplitude.Z) * envelope, nr * s.Roll * envelope);
    }

    protected internal override void LateUpdate()
    {
        if (_current == null) return;
        _time += Time.DeltaTime;
        if (!_current.Loop && _time >= _current.Duration) { Stop(); return; }
        var (offset, roll) = Sample(_current, _time);
        Apply(offset * Intensity, roll * Intensity);
    }

    protected internal override void OnDisable() => Stop();

    private void Apply(Vector3 offset, float roll)
    {
        var cam = Camera ?? (Owner != null ? GetComponent<Camera>() : null);
        if (cam == null) return;
        // Amplitudes are along the camera's own axes: sideways, up, along the view.
        cam.ShakeOffset = offset == Vector3.Zero ? Vector3.Zero : Vector3.Transform(offset, cam.Transform.Rotation);
        cam.ShakeRoll = roll;
    }
}
