using System.Diagnostics.CodeAnalysis;

namespace Quvarel.Platform.Audio;

/// <summary>
/// The decoders this run knows. WAV and FLAC are always there; the Raylib backend adds Ogg Vorbis and MP3.
/// Limits keep a hostile or broken download from exhausting memory.
/// </summary>
public static class AudioDecoders
{
    /// <summary>Longest sound we decode; a level's music is minutes long.</summary>
    public const double MaxSeconds = 30 * 60;

    /// <summary>Largest encoded input accepted.</summary>
    public const int MaxInputBytes = 256 * 1024 * 1024;

    private static readonly object Gate = new();
    private static IAudioDecoder[] _decoders = [new WavDecoder(), new FlacDecoder()];

    /// <summary>Adds a decoder in front of the others, so it is asked first for the formats it takes.</summary>
    public static void Register(IAudioDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        lock (Gate)
        {
            if (_decoders.Any(d => d.GetType() == decoder.GetType())) return;
            _decoders = [decoder, .. _decoders];
        }
    }

    public static bool CanDecode(AudioFileType type) => Volatile.Read(ref _decoders).Any(d => d.CanDecode(type));

    /// <summary>Recognises and decodes; false with a message naming the format for anything we cannot play.</summary>
    public static bool TryDecode(byte[] data, string? fileName, [NotNullWhen(true)] out DecodedAudio? audio, out AudioFileType type, out string error)
    {
        audio = null;
        type = AudioFileType.Unknown;
        if (data.Length == 0) { error = "the audio data is empty"; return false; }
        if (data.Length > MaxInputBytes) { error = $"the audio data is too large ({data.Length} bytes)"; return false; }

        var detected = AudioFormatSniffer.Detect(data, fileName);
        type = detected;
        if (detected == AudioFileType.Unknown)
        {
            var hinted = AudioFormatSniffer.FromExtension(fileName);
            error = hinted == AudioFileType.Unknown
                ? $"unrecognised audio data{NameSuffix(fileName)}"
                : $"the data does not look like {AudioFormatSniffer.Describe(hinted)}{NameSuffix(fileName)}";
            return false;
        }
        var decoders = Volatile.Read(ref _decoders);
        var decoder = decoders.FirstOrDefault(d => d.CanDecode(detected));
        if (decoder == null)
        {
            error = $"unsupported audio format: {AudioFormatSniffer.Describe(type)}{NameSuffix(fileName)}; {Playable()}";
            return false;
        }
        try
        {
            if (decoder.TryDecode(data, detected, out var decoded, out error))
            {
                if (!WithinLimits(decoded.Frames, decoded.SampleRate, out error)) return false;
                audio = decoded;
                return true;
            }
            error = $"could not decode {AudioFormatSniffer.Describe(type)}{NameSuffix(fileName)}: {error}";
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"could not decode {AudioFormatSniffer.Describe(type)}{NameSuffix(fileName)}: {e.Message}";
            return false;
        }
    }

    /// <summary>The formats that decode in this run, as a sentence for a player ("MP3, Ogg Vorbis, WAV and FLAC play").</summary>
    public static string Playable()
    {
        var names = new[] { AudioFileType.Mp3, AudioFileType.Ogg, AudioFileType.Wav, AudioFileType.Flac }
            .Where(CanDecode).Select(AudioFormatSniffer.Describe).ToList();
        var list = names.Count <= 1 ? string.Join("", names) : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
        return list + " play";
    }

    /// <summary>Sample rates a song can have; a header outside them is damaged or hostile.</summary>
    public const int MinRate = 1_000, MaxRate = 192_000;

    /// <summary>
    /// Most 16-bit samples one sound may decode to (30 minutes of 48 kHz stereo, about 345 MB): checked from the
    /// headers before decoding and again while decoding, so a small file cannot inflate past it.
    /// </summary>
    public const long MaxDecodedSamples = (long)(MaxSeconds * 48_000 * 2);

    /// <summary>Whether a stream of that rate and that many frames (when known, else 0) may be decoded at all.</summary>
    internal static bool RateAndSizeAllowed(int rate, long frames, int channels, out string error)
    {
        if (rate is < MinRate or > MaxRate)
        {
            error = $"the sample rate {rate} Hz is not one a song can have";
            return false;
        }
        if (frames > 0 && frames * Math.Clamp(channels, 1, 2) > MaxDecodedSamples)
        {
            error = "the sound would decode to more than " + (MaxDecodedSamples * 2 >> 20) + " MB";
            return false;
        }
        return WithinLimits(frames, rate, out error);
    }

    internal static bool WithinLimits(long frames, int rate, out string error)
    {
        if (rate > 0 && frames / (double)rate > MaxSeconds)
        {
            error = $"the sound is longer than {MaxSeconds / 60:0} minutes";
            return false;
        }
        error = "";
        return true;
    }

    private static string NameSuffix(string? fileName) =>
        string.IsNullOrEmpty(fileName) ? "" : $" ({Path.GetFileName(fileName)})";
}
