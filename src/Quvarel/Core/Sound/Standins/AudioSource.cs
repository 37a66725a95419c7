using Quvarel.Platform.Engine;

namespace Quvarel.Core.Sound.Standins;

/// <summary>
/// Stand-in audio source until the audio work lands: a silent voice whose play time follows the engine's
/// unscaled clock times the pitch, looping or stopping at the clip's end.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    public float Time { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    protected override void Update()
    {
        OutputAudioMixerGroup?.Mixer.Tick();
        if (!IsPlaying || Clip == null) return;
        Time += Platform.Engine.Time.UnscaledDeltaTime * Pitch;
        if (Time < Clip.Length) return;
        if (Loop && Clip.Length > 0) Time %= Clip.Length;
        else Stop();
    }

    protected override void OnDisable() => IsPlaying = false;
}
