/*
 * Carries finished sound from a decoder to its users: the constructor checks the layout, then
 * keeps the caller's array itself, so later writes to that array show through Samples.
 */
namespace Quvarel.Platform.Audio;

/// <summary>Sound as 16-bit samples, interleaved, one or two channels.</summary>
public sealed class DecodedAudio
{
    public DecodedAudio(short[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public short[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>
    /// Samples per channel: 88200 stereo samples give 44100 frames, and the constructor's
    /// whole-frame check keeps the division exact.
    /// </summary>
    public int Frames => Samples.Length / Channels;
}
