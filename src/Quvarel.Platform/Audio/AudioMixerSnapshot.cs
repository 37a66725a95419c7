namespace Quvarel.Platform.Audio;

/// <summary>A stored set of group volumes; moving to it fades each named group from where it stands.</summary>
public sealed class AudioMixerSnapshot
{
    internal AudioMixerSnapshot(AudioMixer mixer, string name, IReadOnlyDictionary<AudioMixerGroup, float> volumes)
    {
        Mixer = mixer;
        Name = name;
        Volumes = volumes;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>The groups this snapshot sets and their volumes; groups not named keep theirs.</summary>
    public IReadOnlyDictionary<AudioMixerGroup, float> Volumes { get; }

    /// <summary>Moves the mixer to this snapshot over <paramref name="seconds"/> of unscaled time (0 or less: at once).</summary>
    public void TransitionTo(float seconds) => Mixer.StartTransition(this, seconds);

    public override string ToString() => Name;
}
