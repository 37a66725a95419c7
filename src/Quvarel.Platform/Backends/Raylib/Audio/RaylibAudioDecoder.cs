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
        var estimate = type == AudioFileType.Ogg ? OggSeconds(data) : Mp3Seconds(data);
        // The estimate is exact for constant bit rates; leave room for variable ones.
        if (estimate > AudioDecoders.MaxSeconds * 1.5)
        {
            error = $"the sound is longer than {AudioDecoders.MaxSeconds / 60:0} minutes";
            return false;
        }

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

    /// <summary>Length from the last page's granule position and the identification header's rate; 0 when unreadable.</summary>
    internal static double OggSeconds(ReadOnlySpan<byte> d)
    {
        var id = d[..Math.Min(d.Length, 4096)].IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > d.Length) return 0;
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(id + 12, 4));
        if (rate == 0) return 0;
        var from = Math.Max(0, d.Length - 65_536);
        var last = d[from..].LastIndexOf("OggS"u8);
        if (last < 0 || from + last + 14 > d.Length) return 0;
        var granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(from + last + 6, 8));
        return granule <= 0 ? 0 : granule / (double)rate;
    }

    /// <summary>Rough length from the first frame's bit rate (exact for constant bit rate); 0 when unreadable.</summary>
    internal static double Mp3Seconds(ReadOnlySpan<byte> d)
    {
        var pos = 0;
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8))
            pos = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F));
        var end = Math.Min(d.Length - 4, pos + 65_536);
        for (; pos >= 0 && pos < end; pos++)
        {
            if (d[pos] != 0xFF || (d[pos + 1] & 0xE0) != 0xE0) continue;
            var version = (d[pos + 1] >> 3) & 3;
            var layer = (d[pos + 1] >> 1) & 3;
            if (layer != 1 || version == 1) continue;
            var kbps = (version == 3 ? Mpeg1Layer3Kbps : Mpeg2Layer3Kbps)[(d[pos + 2] >> 4) & 15];
            if (kbps == 0) continue;
            return (d.Length - pos) * 8.0 / (kbps * 1000.0);
        }
        return 0;
    }
}
