using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Raylib_cs;

namespace Quvarel.Platform.Backends.Raylib.Audio;

/// <summary>
/// Ogg Vorbis and MP3 through Raylib's decoders (stb_vorbis, dr_mp3). Needs only the native library, not an audio
/// device, so headless runs can decode too. A cheap look at the headers refuses absurdly long sounds before the
/// decoder allocates for them.
/// </summary>
public sealed class RaylibAudioDecoder : IAudioDecoder
{
    private static readonly int[] Mpeg1Layer3Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    private static readonly int[] Mpeg2Layer3Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];

    public string Name => "Raylib (Ogg Vorbis, MP3)";

    public bool CanDecode(AudioFileType type) => type is AudioFileType.Ogg or AudioFileType.Mp3;

    /// <summary>Adds the decoder when the native library can be loaded; false (and a log line) when it cannot.</summary>
    public static bool TryRegister()
    {
        try
        {
            // Any cheap native call proves the library loads.
            _ = Raylib_cs.Raylib.IsAudioDeviceReady();
            AudioDecoders.Register(new RaylibAudioDecoder());
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning("Audio: the Raylib library is not available, only WAV can be decoded (" + e.Message + ")");
            return false;
        }
    }

    public unsafe bool TryDecode(byte[] data, AudioFileType type, [NotNullWhen(true)] out DecodedAudio? audio, out string error)
    {
        audio = null;
        if (!CanDecode(type)) { error = "not Ogg Vorbis or MP3"; return false; }
        // The decoder allocates the whole sound at once, so its size is worked out from the headers first: every
        // MP3 frame header is walked (the first one's bit rate says nothing about the rest), and for Ogg the
        // packets are counted, each at most half the long block size.
        var (headerRate, headerFrames, headerChannels) = type == AudioFileType.Ogg ? OggBound(data) : Mp3Frames(data);
        if (headerRate == 0) { error = "no readable stream header"; return false; }
        // The Ogg bound counts every short block as a long one; half again covers the music that uses many.
        if (type == AudioFileType.Ogg) headerFrames = headerFrames * 2 / 3;
        if (!AudioDecoders.RateAndSizeAllowed(headerRate, headerFrames, headerChannels, out error)) return false;

        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(type == AudioFileType.Ogg ? ".ogg" : ".mp3", data);
        try
        {
            if (!Raylib_cs.Raylib.IsWaveValid(wave))
            {
                error = "the decoder found no sound in the data";
                return false;
            }
            // Raylib's "SampleCount" is the frame count (samples per channel).
            var frames = (long)wave.SampleCount;
            var channels = (int)wave.Channels;
            var rate = (int)wave.SampleRate;
            if (!AudioDecoders.WithinLimits(frames, rate, out error)) return false;
            if (frames <= 0 || channels <= 0 || rate <= 0 || frames * Math.Min(channels, 2) > Array.MaxLength)
            {
                error = "the decoder returned no usable samples";
                return false;
            }
            var outChannels = Math.Min(channels, 2);
            var samples = new short[frames * outChannels];
            for (long i = 0; i < frames; i++)
                for (var c = 0; c < outChannels; c++)
                    samples[i * outChannels + c] = Read(wave, i * channels + c);
            audio = new DecodedAudio(samples, outChannels, rate);
            error = "";
            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    private static unsafe short Read(Wave w, long index) => w.SampleSize switch
    {
        8 => (short)((((byte*)w.Data)[index] - 128) << 8),
        16 => ((short*)w.Data)[index],
        _ => WavDecoder.FloatToShort(((float*)w.Data)[index]),
    };

    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000, 0];

    /// <summary>
    /// The rate, the number of frames (samples per channel) and the channels of an MP3, counted over every frame
    /// header; bytes between frames are skipped the way a decoder resynchronises. Rate 0 when no frame is found.
    /// </summary>
    internal static (int Rate, long Frames, int Channels) Mp3Frames(ReadOnlySpan<byte> d)
    {
        var pos = 0;
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8))
            pos = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F));
        int rate = 0, channels = 1;
        long frames = 0;
        while (pos >= 0 && pos + 4 <= d.Length)
        {
            if (d[pos] != 0xFF || (d[pos + 1] & 0xE0) != 0xE0) { pos++; continue; }
            var version = (d[pos + 1] >> 3) & 3; // 3: MPEG-1, 2: MPEG-2, 0: MPEG-2.5
            var layer = (d[pos + 1] >> 1) & 3;   // 1: layer III
            var kbps = version == 1 || layer != 1 ? 0 : (version == 3 ? Mpeg1Layer3Kbps : Mpeg2Layer3Kbps)[(d[pos + 2] >> 4) & 15];
            var baseRate = Mpeg1Rates[(d[pos + 2] >> 2) & 3];
            if (kbps == 0 || baseRate == 0) { pos++; continue; }
            var frameRate = version == 3 ? baseRate : version == 2 ? baseRate / 2 : baseRate / 4;
            var samples = version == 3 ? 1152 : 576;
            var length = samples / 8 * kbps * 1000 / frameRate + ((d[pos + 2] >> 1) & 1);
            if (rate == 0)
            {
                rate = frameRate;
                channels = (d[pos + 3] >> 6) == 3 ? 1 : 2;
            }
            frames += samples;
            pos += Math.Max(length, 4);
        }
        return (rate, frames, channels);
    }

    /// <summary>
    /// The rate, an upper bound of the frames and the channels of an Ogg Vorbis stream: every packet (counted from
    /// the pages' segment tables) gives at most half the long block. Rate 0 when the headers cannot be read.
    /// </summary>
    internal static (int Rate, long Frames, int Channels) OggBound(ReadOnlySpan<byte> d)
    {
        var id = d[..Math.Min(d.Length, 4096)].IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 29 > d.Length) return (0, 0, 0);
        int channels = d[id + 11];
        var rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(id + 12, 4)), int.MaxValue);
        var longBlock = 1L << Math.Min(d[id + 28] >> 4, 13);
        long packets = 0;
        var pos = d.IndexOf("OggS"u8);
        while (pos >= 0 && pos + 27 <= d.Length)
        {
            if (!d.Slice(pos, 4).SequenceEqual("OggS"u8))
            {
                var next = d[(pos + 1)..].IndexOf("OggS"u8);
                if (next < 0) break;
                pos += 1 + next;
                continue;
            }
            int segments = d[pos + 26];
            if (pos + 27 + segments > d.Length) break;
            var body = 0;
            for (var s = 0; s < segments; s++)
            {
                var lace = d[pos + 27 + s];
                body += lace;
                if (lace < 255) packets++;
            }
            pos += 27 + segments + body;
        }
        return (rate, packets * (longBlock / 2), channels);
    }
}
