namespace Quvarel.Platform.Audio;

/// <summary>A bus of the mixer ("Master", "Music", "SFX"): sources routed to it play at its volume times its parents'.</summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Linear gain, 0 to 1. Setting it takes this group out of a running snapshot transition.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            Mixer.CancelTransition(this);
            SetVolume(value);
        }
    }

    /// <summary>The volume with every parent's applied.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = _volume;
            for (var p = Parent; p != null; p = p.Parent) v *= p._volume;
            return v;
        }
    }

    internal void SetVolume(float value)
    {
        if (float.IsNaN(value)) return;
        _volume = Math.Clamp(value, 0f, 1f);
    }

    public override string ToString() => Parent == null ? Name : Parent + "/" + Name;
}
