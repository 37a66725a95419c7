using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Audio;

/// <summary>
/// A component that plays a clip: the scene-object face of an <see cref="AudioPlayback"/>. Disabling the component
/// or its object stops the sound; destroying it lets its voices go. Copies made by instantiating get their own
/// stopped playback with the same clip and settings.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioPlayback _playback = new();

    public AudioClip? Clip { get => _playback.Clip; set => _playback.Clip = value; }

    /// <summary>Starts the clip whenever the component becomes enabled (off by default: scenes start their sounds).</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _playback.IsPlaying;
    public bool IsPaused => _playback.IsPaused;
    public float Volume { get => _playback.Volume; set => _playback.Volume = value; }
    public float Pitch { get => _playback.Pitch; set => _playback.Pitch = value; }
    public bool Loop { get => _playback.Loop; set => _playback.Loop = value; }
    public bool Mute { get => _playback.Mute; set => _playback.Mute = value; }
    public AudioMixerGroup? OutputGroup { get => _playback.OutputGroup; set => _playback.OutputGroup = value; }

    /// <summary>Play position in seconds: smooth, never backwards between seeks; settable at any time.</summary>
    public float Time { get => _playback.Time; set => _playback.Time = value; }
    public double TimePrecise { get => _playback.TimePrecise; set => _playback.TimePrecise = value; }
    public int TimeSamples { get => _playback.TimeSamples; set => _playback.TimeSamples = value; }

    /// <summary>The playback behind this component.</summary>
    public AudioPlayback Playback => _playback;

    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Audio: cannot play a disabled audio source ({Name})");
            return;
        }
        _playback.Play();
    }

    public void Pause() => _playback.Pause();
    public void UnPause() => _playback.UnPause();
    public void Stop() => _playback.Stop();

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Audio: cannot play a disabled audio source ({Name})");
            return;
        }
        _playback.PlayOneShot(clip, volumeScale);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) _playback.Play();
    }

    protected internal override void OnDisable() => _playback.Stop();

    protected internal override void OnDestroy() => _playback.Dispose();

    protected internal override void OnInstantiated(Component source) =>
        _playback = ((AudioSource)source)._playback.CloneSettings();
}
