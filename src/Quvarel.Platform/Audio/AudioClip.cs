using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Audio;

/// <summary>
/// A sound held as 16-bit samples (one or two channels, at its own rate), ready to play on any number of
/// sources at once. Files and downloads are decoded whole when loaded, so playing, seeking and reading the
/// samples never wait on a decoder, and a file replaced on disk while it plays does not matter.
/// </summary>
public sealed class AudioClip
{
    internal readonly short[] Pcm;

    internal AudioClip(string name, DecodedAudio audio, AudioFileType sourceType)
    {
        Name = name;
        Pcm = audio.Samples;
        Channels = audio.Channels;
        Frequency = audio.SampleRate;
        Samples = audio.Frames;
        SourceType = sourceType;
    }

    public string Name { get; }
    public int Channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }
    /// <summary>Length in sample frames (samples per channel).</summary>
    public int Samples { get; }
    public AudioFileType SourceType { get; }
    public float Length => (float)LengthPrecise;
    public double LengthPrecise => Samples / (double)Frequency;

    /// <summary>A clip from samples in -1..1, interleaved (synthesized sound).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "one or two channels");
        var pcm = new short[interleaved.Length - interleaved.Length % channels];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = WavDecoder.FloatToShort(interleaved[i]);
        return new AudioClip(name, new DecodedAudio(pcm, channels, frequency), AudioFileType.Unknown);
    }

    /// <summary>Reads and decodes a file. Missing, unreadable or undecodable files give a failure with the reason, logged once.</summary>
    public static AudioClipLoadResult Load(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return Fail($"audio file not found: {path}");
        if (!Storage.SafeFile.TryReadAllBytes(path, AudioDecoders.MaxInputBytes, out var bytes, out var error))
            return Fail(error!.Contains("too large", StringComparison.Ordinal) ? $"audio file too large: {path}" : $"could not read audio file {path}: {error}");
        return FromBytes(bytes, path, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Decodes sound held in memory (a download). The file name is a hint for the format and names the clip.</summary>
    public static AudioClipLoadResult FromBytes(byte[] data, string fileName, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!AudioDecoders.TryDecode(data, fileName, out var audio, out var type, out var error)) return Fail(error);
        return AudioClipLoadResult.Success(new AudioClip(name ?? Path.GetFileNameWithoutExtension(fileName), audio, type));
    }

    /// <summary>Loads on a worker thread; the operation completes on the main thread during the audio update.</summary>
    public static AudioClipLoadOperation LoadAsync(string path) => AudioClipLoadOperation.Start(() => Load(path));

    public static AudioClipLoadOperation FromBytesAsync(byte[] data, string fileName, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        return AudioClipLoadOperation.Start(() => FromBytes(data, fileName, name));
    }

    /// <summary>
    /// Copies interleaved samples in -1..1 starting at frame <paramref name="offsetSamples"/>; reading past the end
    /// wraps to the start, as a looping clip would sound.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Samples == 0 || offsetSamples < 0) return false;
        var total = Pcm.Length;
        var at = (int)((long)offsetSamples % Samples * Channels);
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = Pcm[at] / 32768f;
            if (++at == total) at = 0;
        }
        return true;
    }

    /// <summary>Samples of one channel from a frame on, without wrapping; the rest of the span is left untouched. Returns frames copied.</summary>
    public int GetChannelData(Span<float> destination, int channel, int offsetSamples)
    {
        if (channel < 0 || channel >= Channels || offsetSamples < 0 || offsetSamples >= Samples) return 0;
        var n = Math.Min(destination.Length, Samples - offsetSamples);
        for (var i = 0; i < n; i++) destination[i] = Pcm[(offsetSamples + i) * Channels + channel] / 32768f;
        return n;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Frequency} Hz, {Channels} ch)";

    private static AudioClipLoadResult Fail(string error)
    {
        Debug.LogError("Audio: " + error);
        return AudioClipLoadResult.Failure(error);
    }
}
