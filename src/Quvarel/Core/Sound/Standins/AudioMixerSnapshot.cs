namespace Quvarel.Core.Sound.Standins;

/// <summary>Stand-in snapshot: group volumes that the mixer moves to over a transition.</summary>
public sealed class AudioMixerSnapshot(AudioMixer mixer, string name, IReadOnlyDictionary<AudioMixerGroup, float> volumes)
{
    public AudioMixer Mixer { get; } = mixer;
    public string Name { get; } = name;
    public IReadOnlyDictionary<AudioMixerGroup, float> Volumes { get; } = volumes;

    public void TransitionTo(float seconds) => Mixer.StartTransition(this, seconds);

    public override string ToString() => Name;
}
