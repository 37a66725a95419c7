namespace Quvarel.Core.Sound.Standins;

/// <summary>Stand-in mixer group: a name and a volume that snapshots move.</summary>
public sealed class AudioMixerGroup(AudioMixer mixer, string name)
{
    public AudioMixer Mixer { get; } = mixer;
    public string Name { get; } = name;
    public float Volume { get; set; } = 1f;
}
