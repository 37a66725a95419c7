using System.Text;

namespace Quvarel.Platform.Audio;

/// <summary>
/// Tells audio formats apart by their first bytes. Downloaded files often carry the wrong extension
/// (a cached ".mp3" that is really an MP4 stream), so the content decides and the name is only a hint.
/// </summary>
internal static class AudioFormatSniffer
{
    public static AudioFileType Detect(ReadOnlySpan<byte> data, string? fileName)
    {
        var byContent = DetectContent(data);
        if (byContent != AudioFileType.Unknown) return byContent;
        // Raw MP3 streams may start with junk before the first frame; the decoder scans for it.
        return FromExtension(fileName) == AudioFileType.Mp3 && data.Length > 0 ? AudioFileType.Mp3 : AudioFileType.Unknown;
    }

    public static AudioFileType DetectContent(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 12 && Is(d, 0, "RIFF") && Is(d, 8, "WAVE")) return AudioFileType.Wav;
        if (d.Length >= 4 && Is(d, 0, "OggS"))
        {
            var head = d[..Math.Min(d.Length, 512)];
            if (head.IndexOf("OpusHead"u8) >= 0) return AudioFileType.Opus;
            if (head.IndexOf("fLaC"u8) >= 0) return AudioFileType.Flac;
            return AudioFileType.Ogg;
        }
        if (d.Length >= 4 && Is(d, 0, "fLaC")) return AudioFileType.Flac;
        if (d.Length >= 12 && Is(d, 4, "ftyp")) return AudioFileType.Mp4;
        if (d.Length >= 10 && Is(d, 0, "ID3"))
        {
            // ID3v2 tags also front AAC streams; look at what follows the tag.
            var size = (d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F);
            var after = 10 + size + ((d[5] & 0x10) != 0 ? 10 : 0);
            if (after + 2 <= d.Length && IsAdts(d[after], d[after + 1])) return AudioFileType.Aac;
            return AudioFileType.Mp3;
        }
        if (d.Length >= 2 && d[0] == 0xFF && (d[1] & 0xE0) == 0xE0)
        {
            if (IsAdts(d[0], d[1])) return AudioFileType.Aac;
            var layer = (d[1] >> 1) & 3;
            if (layer != 0) return AudioFileType.Mp3;
        }
        return AudioFileType.Unknown;
    }

    public static AudioFileType FromExtension(string? fileName)
    {
        var ext = Path.GetExtension(fileName ?? "").ToLowerInvariant();
        return ext switch
        {
            ".wav" or ".wave" => AudioFileType.Wav,
            ".ogg" or ".oga" => AudioFileType.Ogg,
            ".mp3" => AudioFileType.Mp3,
            ".flac" => AudioFileType.Flac,
            ".m4a" or ".mp4" or ".aac" or ".alac" => AudioFileType.Mp4,
            ".opus" => AudioFileType.Opus,
            _ => AudioFileType.Unknown,
        };
    }

    public static string Describe(AudioFileType type) => type switch
    {
        AudioFileType.Wav => "WAV",
        AudioFileType.Ogg => "Ogg Vorbis",
        AudioFileType.Mp3 => "MP3",
        AudioFileType.Flac => "FLAC",
        AudioFileType.Mp4 => "MP4/M4A (AAC)",
        AudioFileType.Aac => "AAC",
        AudioFileType.Opus => "Opus",
        _ => "unrecognised",
    };

    // ADTS frames: sync 0xFFF and layer bits 00.
    private static bool IsAdts(byte b0, byte b1) => b0 == 0xFF && (b1 & 0xF6) == 0xF0;

    private static bool Is(ReadOnlySpan<byte> d, int at, string ascii)
    {
        Span<byte> tag = stackalloc byte[ascii.Length];
        Encoding.ASCII.GetBytes(ascii, tag);
        return d.Slice(at, ascii.Length).SequenceEqual(tag);
    }
}
