/*
 * Turns a WAV file held in memory into interleaved 16-bit samples of one or two channels.
 * TryDecode walks the chunks, keeps the fields of the format chunk and hands the first data chunk
 * to Convert, whose answer is final. Convert checks encoding, rate and size before it allocates,
 * then calls ReadSample for each sample it keeps. A refusal comes back as false with its reason in
 * the error text.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Quvarel.Platform.Audio;

/// <summary>
/// Reads RIFF WAVE files in managed code: integer PCM of 8, 16, 24 or 32 bits and 32 or 64-bit float,
/// plain or extensible headers. More than two channels keep the first two. A data chunk that claims more
/// bytes than the file holds is read as far as it goes.
/// </summary>
public sealed class WavDecoder : IAudioDecoder
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public string Name => "managed WAV";

    public bool CanDecode(AudioFileType type) => type == AudioFileType.Wav;

    public bool TryDecode(byte[] data, AudioFileType type, [NotNullWhen(true)] out DecodedAudio? audio, out string error)
    {
        audio = null;
        var d = data.AsSpan();
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return false;
        }

        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = d.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) { error = "WAV format chunk is too short"; return false; }
                var f = d.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capped because a larger uint would turn negative in the cast; Convert then holds
                // the value against the rate limits.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // An extensible header keeps the real format code in the first two bytes of its
                // sub-format GUID, 24 bytes into the chunk. In a shorter chunk the code stays
                // 0xFFFE, which Convert refuses.
                if (format == FormatExtensible && size >= 40 && available >= 40)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { error = "WAV data comes before its format"; return false; }
                // The loop condition keeps available at zero or more, so the cast to uint loses
                // nothing and the smaller value fits an int.
                var length = (int)Math.Min(size, (uint)available);
                return Convert(d.Slice(body, length), format, channels, rate, bits, blockAlign, out audio, out error);
            }
            // Chunks are padded to an even size.
            var next = body + (long)size + (size & 1);
            // The sum is a long because a chunk can claim nearly 4 GB; this check comes first so
            // that the cast to int is exact. A chunk of 5 bytes moves the walk on by 6.
            if (next > d.Length) break;
            pos = (int)next;
        }
        error = haveFormat ? "WAV file has no data chunk" : "WAV file has no format chunk";
        return false;
    }

    private static bool Convert(ReadOnlySpan<byte> pcm, int format, int channels, int rate, int bits, int blockAlign,
        [NotNullWhen(true)] out DecodedAudio? audio, out string error)
    {
        audio = null;
        if (channels is < 1 or > 32) { error = $"WAV has {channels} channels"; return false; }
        if (rate is < AudioDecoders.MinRate or > AudioDecoders.MaxRate) { error = $"WAV sample rate {rate} Hz is out of range"; return false; }
        var isFloat = format == FormatFloat;
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
        {
            error = $"WAV encoding {format} with {bits} bits is not supported (integer PCM or float only)";
            return false;
        }
        var bytesPerSample = bits / 8;
        var frameBytes = bytesPerSample * channels;
        if (blockAlign != frameBytes) blockAlign = frameBytes;
        // Bytes short of a whole frame are dropped: 10 bytes of 16-bit stereo give 2 frames.
        var frames = pcm.Length / frameBytes;
        if (!AudioDecoders.RateAndSizeAllowed(rate, frames, channels, out error)) return false;
        if (frames == 0) { error = "WAV file holds no samples"; return false; }

        var outChannels = Math.Min(channels, 2);
        var samples = new short[frames * outChannels];
        for (var i = 0; i < frames; i++)
        {
            // The stride spans all channels of the file while the copy takes only the first
            // outChannels: with six 16-bit channels, frame 1 starts at byte 12.
            var frame = pcm.Slice(i * frameBytes, frameBytes);
            for (var c = 0; c < outChannels; c++)
                samples[i * outChannels + c] = ReadSample(frame.Slice(c * bytesPerSample, bytesPerSample), bits, isFloat);
        }
        audio = new DecodedAudio(samples, outChannels, rate);
        error = "";
        return true;
    }

    private static short ReadSample(ReadOnlySpan<byte> s, int bits, bool isFloat)
    {
        if (isFloat)
        {
            var v = bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadDoubleLittleEndian(s);
            return FloatToShort(v);
        }
        // 8-bit samples are unsigned with silence at 128, so 0 becomes -32768 and 255 becomes
        // 32512. Wider ones keep their top 16 bits; for 24 bits that skips s[0], and the cast to
        // short takes the sign from s[2].
        return bits switch
        {
            8 => (short)((s[0] - 128) << 8),
            16 => BinaryPrimitives.ReadInt16LittleEndian(s),
            24 => (short)(s[1] | s[2] << 8),
            _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
        };
    }

    internal static short FloatToShort(double v)
    {
        // NaN would pass through Round and Clamp unchanged and has no defined value as a short, so
        // it becomes silence.
        if (double.IsNaN(v)) return 0;
        var x = Math.Round(v * 32767.0);
        // Clamped before the cast, which would not saturate by itself: 1.5 scales to about 49150
        // and ends as 32767.
        return (short)Math.Clamp(x, -32768, 32767);
    }
}
