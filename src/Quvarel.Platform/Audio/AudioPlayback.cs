using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Audio;

/// <summary>
/// Plays one clip with play, pause, stop, seek, volume, pitch, loop and a mixer group, plus fire-and-forget
/// one-shots. The <see cref="AudioSource"/> component wraps one; tools and tests may use it directly.
/// Main thread only.
/// <para>
/// <see cref="Time"/> while playing is the device's position smoothed by an <see cref="AudioPlayClock"/>: it runs
/// continuously between the device's block-sized steps and never goes backwards except on a seek, a stop or a
/// loop wrap. Pitch 0 holds the clip (and its time) still.
/// </para>
/// </summary>
public sealed class AudioPlayback : IDisposable
{
    public const float MaxPitch = 3f;

    private enum State { Stopped, Playing, Paused }

    private readonly AudioPlayClock _clock = new();
    private readonly List<(AudioVoice Voice, float Scale)> _oneShots = [];
    private State _state;
    private AudioClip? _clip;
    private AudioVoice? _voice;
    private double _startAt;
    private double _pausedAt;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private AudioMixerGroup? _group;
    private float _appliedGain = -1f;
    internal bool Tracked;

    /// <summary>Changing the clip stops what plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            DropVoice();
            _clip = value;
        }
    }

    /// <summary>Playing and not paused; false once a clip that does not loop has played to its end.</summary>
    public bool IsPlaying => _state == State.Playing && _voice != null && !_voice.IsEnded;
    public bool IsPaused => _state == State.Paused;

    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyGain();
        }
    }

    /// <summary>Speed and pitch together, 0 to <see cref="MaxPitch"/>; 0 holds the sound and its time still.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value)) return;
            var p = Math.Clamp(value, 0f, MaxPitch);
            if (p == _pitch) return;
            if (_state == State.Playing && _voice != null)
            {
                _clock.Sample(Now, _voice.ReportedSeconds);
                _voice.SetPitch(p);
                _clock.SetRate(Now, p);
            }
            else _voice?.SetPitch(p);
            foreach (var (v, _) in _oneShots) v.SetPitch(p);
            _pitch = p;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyGain();
        }
    }

    /// <summary>The mixer group this plays through; none plays straight to the output.</summary>
    public AudioMixerGroup? OutputGroup
    {
        get => _group;
        set
        {
            _group = value;
            ApplyGain();
        }
    }

    /// <summary>Play position in seconds of the clip.</summary>
    public float Time
    {
        get => (float)TimePrecise;
        set => TimePrecise = value;
    }

    public double TimePrecise
    {
        get
        {
            switch (_state)
            {
                case State.Paused:
                    return Wrap(_pausedAt);
                case State.Playing when _voice != null:
                    if (!_loop && _voice.IsEnded) return _clip!.LengthPrecise;
                    return Wrap(_clock.Sample(Now, _voice.ReportedSeconds));
                default:
                    return _startAt;
            }
        }
        set
        {
            if (_clip == null) return;
            if (!double.IsFinite(value))
            {
                Debug.LogWarning("Audio: ignored a play time that is not a number");
                return;
            }
            var length = _clip.LengthPrecise;
            var t = Math.Max(0, value);
            t = _loop && length > 0 ? t % length : Math.Min(t, length);
            switch (_state)
            {
                case State.Playing when _voice != null:
                    _voice.Seek(t);
                    _clock.Reset(Now, t, _pitch);
                    break;
                case State.Paused when _voice != null:
                    _voice.Seek(t);
                    _pausedAt = t;
                    break;
                default:
                    _startAt = t;
                    break;
            }
        }
    }

    /// <summary>Play position in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => _clip == null ? 0 : (int)Math.Min(int.MaxValue, TimePrecise * _clip.Frequency);
        set
        {
            if (_clip != null) TimePrecise = Math.Max(0, value) / (double)_clip.Frequency;
        }
    }

    private static double Now => AudioSystem.Now;

    /// <summary>
    /// Starts the clip: from the time set while stopped (0 after a stop or an end), or from the start when it was
    /// playing or paused.
    /// </summary>
    public void Play()
    {
        if (_clip == null)
        {
            Debug.LogWarning("Audio: Play without a clip");
            return;
        }
        var start = _state == State.Stopped ? _startAt : 0;
        var mixer = AudioSystem.Voices;
        if (_voice == null || _voice.Mixer != mixer)
        {
            DropVoice();
            _voice = new AudioVoice(_clip, mixer);
        }
        _voice.SetLoop(_loop);
        _voice.SetPitch(_pitch);
        _voice.SetPaused(false);
        _voice.Seek(start);
        _voice.SetGain(Gain, immediate: true);
        _appliedGain = Gain;
        mixer.Add(_voice);
        _clock.Reset(Now, start, _pitch);
        _state = State.Playing;
        _startAt = 0;
        AudioSystem.Track(this);
    }

    public void Pause()
    {
        if (_state != State.Playing || _voice == null) return;
        if (_voice.IsEnded)
        {
            Stop();
            return;
        }
        _pausedAt = _clock.Sample(Now, _voice.ReportedSeconds);
        _voice.SetPaused(true);
        _state = State.Paused;
    }

    public void UnPause()
    {
        if (_state != State.Paused || _voice == null) return;
        _voice.SetPaused(false);
        _clock.Reset(Now, _pausedAt, _pitch);
        _state = State.Playing;
    }

    /// <summary>Stops the clip and every one-shot; the time goes back to 0.</summary>
    public void Stop()
    {
        if (_voice != null) _voice.Mixer.Release(_voice);
        _state = State.Stopped;
        _startAt = 0;
        foreach (var (v, _) in _oneShots) v.Mixer.Release(v);
        _oneShots.Clear();
        AudioSystem.Untrack(this);
    }

    /// <summary>Plays a clip once on top of whatever plays, at this source's volume times the scale. Stop ends it too.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (float.IsNaN(volumeScale)) volumeScale = 1f;
        volumeScale = Math.Clamp(volumeScale, 0f, 1f);
        var v = new AudioVoice(clip, AudioSystem.Voices);
        v.SetPitch(_pitch);
        v.Seek(0);
        v.SetGain(Gain * volumeScale, immediate: true);
        v.Mixer.Add(v);
        _oneShots.Add((v, volumeScale));
        AudioSystem.Track(this);
    }

    public int OneShotCount => _oneShots.Count;

    /// <summary>Once per frame: notices clips that ended, follows the mixer's volumes and lets finished one-shots go.</summary>
    internal void Update()
    {
        if (_state == State.Playing && _voice != null && _voice.IsEnded)
        {
            _voice.Mixer.Remove(_voice);
            _state = State.Stopped;
            _startAt = 0;
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i].Voice;
            if (!v.IsEnded) continue;
            v.Mixer.Remove(v);
            _oneShots.RemoveAt(i);
        }
        ApplyGain();
        if (_state == State.Stopped && _oneShots.Count == 0) AudioSystem.Untrack(this);
    }

    /// <summary>Forgets voices of a mixer that has been replaced (the device changed).</summary>
    internal void Detach()
    {
        _state = State.Stopped;
        _startAt = 0;
        _voice = null;
        _oneShots.Clear();
        Tracked = false;
    }

    /// <summary>A stopped copy with the same clip and settings.</summary>
    public AudioPlayback CloneSettings() => new()
    {
        _clip = _clip,
        _volume = _volume,
        _pitch = _pitch,
        _loop = _loop,
        _mute = _mute,
        _group = _group,
    };

    public void Dispose()
    {
        Stop();
        DropVoice();
    }

    private float Gain => _mute ? 0f : _volume * (_group?.EffectiveVolume ?? 1f);

    private void ApplyGain()
    {
        var g = Gain;
        if (g == _appliedGain) return;
        _appliedGain = g;
        _voice?.SetGain(g, immediate: false);
        foreach (var (v, scale) in _oneShots) v.SetGain(g * scale, immediate: false);
    }

    private void DropVoice()
    {
        if (_voice != null) _voice.Mixer.Release(_voice);
        _voice = null;
    }

    private double Wrap(double t)
    {
        var length = _clip?.LengthPrecise ?? 0;
        if (length <= 0) return 0;
        if (t < 0) t = 0;
        return _loop || t > length ? t - length * Math.Floor(t / length) : t;
    }
}
