/*
 * Feeds AudioClip with files built in memory and checks the samples, the error texts and the
 * limits on length. WavFile, Flac and Junk make the input, so no sound files are needed and a
 * header can be made to disagree with its data. FromBytes and Load report failure through a result
 * with an error and no clip, which the tests read instead of catching exceptions. The last tests
 * cover loading by path and reading samples back out of a clip.
 */
using System.Buffers.Binary;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Backends.Raylib.Audio;

namespace Quvarel.Platform.Tests.Audio;

public class AudioClipLoadingTests
{
    /// <summary>
    /// Runs once, before the first use of the class, so the decoder that the MP3 test depends on is
    /// in place by then.
    /// </summary>
    static AudioClipLoadingTests() => RaylibAudioDecoder.TryRegister();

    /// <summary>A WAV file with any encoding, optionally with an extra chunk before the data and a lying data size.</summary>
    private static byte[] WavFile(int format, int bits, int channels, byte[] pcm, bool extraChunk = false, uint? claimedData = null, bool extensible = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is filled in at the end when the length is
        // known.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // An odd size on purpose. Chunks are padded to an even length, so a reader that skips
            // 3 bytes and not 4 misses the next chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        // The extensible form adds 24 bytes: a 2-byte length and the 22 it announces.
        w.Write(extensible ? 40 : 16);
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(8000);
        w.Write(8000 * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extensible)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(0);
            // The tag at the start of the chunk just says "extensible"; the real format is in the
            // first two bytes of this 16-byte identifier, and 14 more complete it.
            w.Write((short)format);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        // A claimed size lets the header promise more data than follows.
        w.Write(claimedData ?? (uint)pcm.Length);
        w.Write(pcm);
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Everything ends up as 16-bit samples. 8-bit input is centred on 128, so 255 becomes 127
    /// &lt;&lt; 8. Wider integers keep their top 16 bits. Floats are scaled by 32767 and rounded:
    /// -1 gives -32767, and 0.5 gives 16383.5, hence 16384. Data that ends early is decoded as far
    /// as it goes.
    /// </summary>
    public static TheoryData<string, byte[], short[]> Encodings => new()
    {
        { "8-bit", WavFile(1, 8, 1, [128, 255, 0]), [0, 127 << 8, -32768] },
        { "16-bit stereo", WavFile(1, 16, 2, [0x00, 0x40, 0x00, 0xC0]), [16384, -16384] },
        { "24-bit", WavFile(1, 24, 1, [0xFF, 0x00, 0x40]), [16384] },
        { "32-bit int", WavFile(1, 32, 1, [0, 0, 0x00, 0x40]), [16384] },
        { "32-bit float", WavFile(3, 32, 1, BitConverter.GetBytes(0.5f)), [16384] },
        { "64-bit float", WavFile(3, 64, 1, BitConverter.GetBytes(-1.0)), [-32767] },
        { "extensible float", WavFile(3, 32, 1, BitConverter.GetBytes(0.5f), extensible: true), [16384] },
        { "extra chunk, odd size", WavFile(1, 16, 1, [0x00, 0x40], extraChunk: true), [16384] },
        { "data longer than the file says", WavFile(1, 16, 1, [0x00, 0x40, 0x00, 0x20], claimedData: 1_000_000), [16384, 8192] },
        { "4 channels keep the first two", WavFile(1, 16, 4, [1, 0, 2, 0, 3, 0, 4, 0]), [1, 2] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_files_of_every_common_encoding_decode(string what, byte[] file, short[] expected)
    {
        var result = AudioClip.FromBytes(file, "x.wav");
        Assert.True(result.Succeeded, what + ": " + result.Error);
        Assert.Equal(expected, result.Clip!.Pcm);
        Assert.Equal(8000, result.Clip.Frequency);
    }

    /// <summary>
    /// The content decides before the file name does: cache.mp3 holds an MP4 header and is reported
    /// as MP4. The extension still helps when the bytes are not recognised, as in the "does not
    /// look like WAV" row.
    /// </summary>
    public static TheoryData<string, byte[], string, string> Undecodable => new()
    {
        { "song.m4a", [0, 0, 0, 0x20, .."ftypM4A "u8, 0, 0, 0, 0], "MP4/M4A", "song.m4a" },
        { "cache.mp3", [0, 0, 0, 0x20, .."ftypisom"u8, 0, 0, 0, 0], "MP4/M4A", "cache.mp3" },
        { "x.aac", [0xFF, 0xF1, 0x50, 0x80, 0, 0x1F, 0xFC], "AAC", "x.aac" },
        { "x.flac", [.."fLaC"u8, 0, 0, 0, 34], "FLAC", "x.flac" },
        { "x.ogg", [.."OggS"u8, 0, 2, .. new byte[22], .."OpusHead"u8], "Opus", "x.ogg" },
        { "x.wav", [.."hello world, no sound here"u8], "does not look like WAV", "x.wav" },
        { "x.bin", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], "unrecognised", "x.bin" },
        { "x.wav", [], "empty", "" },
        { "x.wav", WavFile(1, 12, 1, [1, 2, 3]), "12 bits", "" },
        { "x.wav", [.."RIFF"u8, 4, 0, 0, 0, .."WAVE"u8, .."data"u8, 2, 0, 0, 0, 1, 2], "data comes before its format", "" },
        { "x.ogg", [.."OggS"u8, .. Junk(4000, 1)], "could not decode Ogg Vorbis", "" },
        { "x.mp3", [0xFF, 0xFB, 0x90, 0x00, .. Junk(3000, 2)], "could not decode MP3", "" },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Formats_we_cannot_decode_give_a_clear_error_and_no_clip(string fileName, byte[] data, string reason, string named)
    {
        var result = AudioClip.FromBytes(data, fileName);
        Assert.False(result.Succeeded);
        Assert.Null(result.Clip);
        Assert.Contains(reason, result.Error);
        Assert.Contains(named, result.Error);
    }

    [Fact]
    public void Sounds_longer_than_the_limit_are_refused_before_they_fill_memory()
    {
        // A first frame at 320 kbit/s (which alone would make 7 MB last three minutes), then 31 minutes of
        // 32 kbit/s frames: the length comes from every frame, not the first one.
        var first = new byte[1044];
        ((ReadOnlySpan<byte>)[0xFF, 0xFB, 0xE0, 0x00]).CopyTo(first);
        var mp3 = new List<byte>(first);
        // About 71,203 frames of 1152 samples at 44.1 kHz come to 31 minutes, one more than
        // allowed, in some 7.4 MB.
        for (int i = 0; i < 31 * 60 * 44_100 / 1152; i++) mp3.AddRange([0xFF, 0xFB, 0x10, 0x00, .. new byte[100]]);
        var result = AudioClip.FromBytes([.. mp3], "long.mp3");
        Assert.Contains("longer than 30 minutes", result.Error);

        // A few bytes of FLAC claiming a rate no song has, and one claiming more samples than memory allows.
        Assert.Contains("not one a song can have", AudioClip.FromBytes(Flac(1_048_575, 1L << 30), "bomb.flac").Error);
        // At 48 kHz this would be about 99 hours, claimed by a file of a few dozen bytes, so the
        // refusal has to come from the header.
        Assert.Contains("more than", AudioClip.FromBytes(Flac(48_000, 1L << 34), "huge.flac").Error);

        // A rate of 1000 Hz keeps the test small: 31 minutes take 1.86 million samples.
        var wav = WavWriter.Encode16(new float[31 * 60 * 1000], 1, 1000);
        Assert.Contains("longer than 30 minutes", AudioClip.FromBytes(wav, "long.wav").Error);
    }

    /// <summary>A FLAC stream header alone: the rate and the total sample count as given, two channels of 16 bits.</summary>
    private static byte[] Flac(int rate, long total)
    {
        var info = new byte[34];
        // min/max block, min/max frame (10 bytes), then rate (20 bits), channels-1 (3), bits-1 (5), total (36)
        ulong packed = (ulong)rate << 44 | 1UL << 41 | 15UL << 36 | (ulong)total & 0xF_FFFF_FFFF;
        // The packed fields are written highest byte first, as FLAC stores them, behind the 10
        // bytes of block and frame sizes that stay zero.
        for (int i = 0; i < 8; i++) info[10 + i] = (byte)(packed >> (56 - 8 * i));
        return [.. "fLaC"u8, 0x80, 0, 0, 34, .. info, .. new byte[16]];
    }

    [Fact]
    public void Mp3_decodes_through_raylib()
    {
        // Twenty silent MPEG-1 layer III frames (128 kbit/s, 44.1 kHz, stereo) of 1152 samples each.
        var data = new byte[417 * 20];
        // A frame of this kind is 144 * 128000 / 44100 = 417 bytes, rounded down. Just the 4-byte
        // headers are set, at the exact spacing a decoder expects.
        for (var i = 0; i < 20; i++) ((ReadOnlySpan<byte>)[0xFF, 0xFB, 0x90, 0x00]).CopyTo(data.AsSpan(i * 417));
        var result = AudioClip.FromBytes(data, "track.mp3");
        Assert.True(result.Succeeded, result.Error);
        // Samples counts per channel, so the two channels do not double it.
        Assert.Equal(20 * 1152, result.Clip!.Samples);
        Assert.Equal(2, result.Clip.Channels);
        Assert.Equal(AudioFileType.Mp3, result.Clip.SourceType);
    }

    [Fact]
    public void Files_load_by_path_and_a_missing_file_is_an_error()
    {
        var dir = Directory.CreateTempSubdirectory("quvarel-audio-");
        try
        {
            var path = Path.Combine(dir.FullName, "beep.wav");
            File.WriteAllBytes(path, WavWriter.Encode16(new float[800], 1, 8000));
            var loaded = AudioClip.Load(path);
            Assert.True(loaded.Succeeded);
            Assert.Equal("beep", loaded.Clip!.Name);
            // 800 samples at 8000 Hz.
            Assert.Equal(0.1f, loaded.Clip.Length, 4);

            var missing = AudioClip.Load(Path.Combine(dir.FullName, "none.ogg"));
            Assert.False(missing.Succeeded);
            Assert.Contains("not found", missing.Error);

            var op = AudioClip.LoadAsync(path);
            // Wait blocks until the load has finished and returns the same kind of result as Load.
            Assert.True(op.Wait().Succeeded);
            Assert.True(op.IsDone);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Samples_read_from_an_offset_and_wrap_past_the_end()
    {
        var clip = AudioClip.Create("s", [0.5f, -0.5f, 0.25f, -0.25f, 0f, 1f], 2, 100);
        // Six interleaved values in two channels make three samples.
        Assert.Equal(3, clip.Samples);
        var data = new float[4];
        Assert.True(clip.GetData(data, 2));
        // The offset counts samples, not values: reading starts with the last pair and wraps to
        // the first. 1 comes back as 32767 / 32768 because the clip stores 16 bits.
        Assert.Equal([0f, 32767 / 32768f, 0.5f, -0.5f], data);
        var left = new float[5];
        // Channel 0 from sample 1. Unlike GetData this stops at the end, so 2 of the 5 places are
        // filled and the count says so.
        Assert.Equal(2, clip.GetChannelData(left, 0, 1));
        Assert.Equal(0.25f, left[0]);
    }

    private static byte[] Junk(int length, int seed)
    {
        var b = new byte[length];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(seed).NextBytes(b);
        return b;
    }
}
