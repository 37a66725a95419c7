using Quvarel.Platform.Audio;

namespace Quvarel.Core.Sound;

/// <summary>A named group of clip variants; one is played per request.</summary>
public sealed class SoundBank
{
    public string soundbankName = "";
    public AudioClip[] clips = [];
    public string tag = "";
    public bool loop;
    public bool priority;
    public float volumeFactor = 0.45f;
}
