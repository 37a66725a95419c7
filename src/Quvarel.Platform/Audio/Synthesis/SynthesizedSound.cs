/*
 * Holds generated samples with their channel count and rate, and passes the same array to the WAV
 * encoder or to AudioClip.
 */
namespace Quvarel.Platform.Audio.Synthesis;

/// <summary>A generated sound: float samples in -1..1, interleaved.</summary>
public sealed class SynthesizedSound
{
    public SynthesizedSound(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>
    /// In seconds: 96000 stereo samples at 48000 Hz are 48000 frames, so 1.0.
    /// </summary>
    public double Length => Samples.Length / (double)Channels / SampleRate;

    public byte[] ToWav() => WavWriter.Encode16(Samples, Channels, SampleRate);

    public AudioClip ToClip() => AudioClip.Create(Name, Samples, Channels, SampleRate);
}
