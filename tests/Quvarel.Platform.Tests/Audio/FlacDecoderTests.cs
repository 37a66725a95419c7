using Quvarel.Platform.Audio;

namespace Quvarel.Platform.Tests.Audio;

public class FlacDecoderTests
{
    private static int[] Tone(int frames, double hz, int amplitude, int seed)
    {
        var rng = new Random(seed);
        return Enumerable.Range(0, frames).Select(i => (int)(amplitude * Math.Sin(2 * Math.PI * hz * i / 44100) + rng.Next(-50, 50))).ToArray();
    }

    [Theory]
    [InlineData(FlacWriter.Sub.Fixed2, false, 16)]
    [InlineData(FlacWriter.Sub.Verbatim, false, 16)]
    [InlineData(FlacWriter.Sub.Lpc1, true, 16)]
    [InlineData(FlacWriter.Sub.Fixed2, true, 24)]
    public void Streams_decode_to_the_samples_they_hold(FlacWriter.Sub sub, bool leftSide, int bits)
    {
        var scale = bits == 24 ? 256 : 1;
        int[][] channels = [Tone(5000, 440, 12000 * scale, 1), Tone(5000, 660, 9000 * scale, 2)];
        var data = FlacWriter.Write(channels, 44100, bits, 1152, sub, leftSide);
        Assert.True(AudioDecoders.TryDecode(data, "song.flac", out var audio, out var type, out var error), error);
        Assert.Equal(AudioFileType.Flac, type);
        Assert.Equal(2, audio.Channels);
        Assert.Equal(44100, audio.SampleRate);
        Assert.Equal(5000, audio.Frames);
        for (var i = 0; i < 5000; i += 37)
            for (var c = 0; c < 2; c++)
                Assert.InRange(audio.Samples[i * 2 + c] - channels[c][i] / scale, -1, 1);
    }

    [Fact]
    public void A_constant_mono_block_and_a_cut_stream()
    {
        var data = FlacWriter.Write([Enumerable.Repeat(1234, 3000).ToArray()], 22050, 16, 1000, FlacWriter.Sub.Constant);
        Assert.True(AudioDecoders.TryDecode(data, "a.flac", out var audio, out _, out var error), error);
        Assert.Equal(1, audio.Channels);
        Assert.All(audio.Samples, s => Assert.Equal(1234, s));

        // Cut inside the third frame: the two whole frames before it are kept.
        var full = FlacWriter.Write([Tone(4096, 300, 8000, 3)], 44100, 16, 1024, FlacWriter.Sub.Verbatim);
        Assert.True(AudioDecoders.TryDecode(full[..(full.Length * 5 / 8)], "a.flac", out var cut, out _, out error), error);
        Assert.Equal(2048, cut.Frames);
    }

    [Theory]
    [InlineData(-1)] // the stream information tells the true length
    [InlineData(0)]  // it does not say
    [InlineData(100)] // it says far too little
    public void The_output_is_sized_from_the_stream_information_and_grows_only_when_it_is_wrong(long announced)
    {
        const int frames = 200_000;
        int[][] channels = [Tone(frames, 440, 9000, 4), Tone(frames, 550, 7000, 5)];
        var data = FlacWriter.Write(channels, 44100, 16, 4096, FlacWriter.Sub.Verbatim);
        if (announced >= 0) // the 36-bit total ends the stream information; its low 32 bits start at byte 22
            for (var i = 0; i < 4; i++) data[22 + i] = (byte)(announced >> (24 - 8 * i));
        var decoder = new FlacDecoder();
        decoder.TryDecode(data, AudioFileType.Flac, out _, out _); // the first run pays for the code's own set-up
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(decoder.TryDecode(data, AudioFileType.Flac, out var audio, out var error), error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(frames, audio.Frames);
        for (var i = 0; i < frames; i += 997)
            for (var c = 0; c < 2; c++)
                Assert.Equal(channels[c][i], audio.Samples[i * 2 + c]);
        var output = frames * 2L * sizeof(short);
        // An honest length is decoded into one array of exactly that size, not a growing list and a copy.
        if (announced < 0) Assert.InRange(allocated, output, output + output / 10);
        else Assert.InRange(allocated, output, output * 5); // steps of half again, each copied once
    }

    [Theory]
    [InlineData(0L)]           // no length in the header
    [InlineData(1000L)]        // a length far too short
    public void A_small_stream_of_constant_frames_that_decodes_past_the_limit_is_refused_before_it_is_kept(long announced)
    {
        // One stereo frame of 65536 constant samples is a few bytes; 1400 of them stand for half an hour at 48 kHz.
        var one = FlacWriter.Write([new int[65536], new int[65536]], 48000, 16, 65536, FlacWriter.Sub.Constant);
        var header = one[..42];
        var frame = one[42..];
        for (var i = 0; i < 4; i++) header[22 + i] = (byte)(announced >> (24 - 8 * i));
        header[21] &= 0xF0;
        var data = header.Concat(Enumerable.Range(0, 1400).SelectMany(_ => frame)).ToArray();
        Assert.InRange(data.Length, 1, 100_000);
        var decoder = new FlacDecoder();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(decoder.TryDecode(data, AudioFileType.Flac, out _, out var error));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("longer than", error);
        Assert.InRange(allocated, 0, 16L << 20);

        // The same frames a little under the limit are a whole, if silent, sound.
        var shorter = header.Concat(Enumerable.Range(0, 30).SelectMany(_ => frame)).ToArray();
        Assert.True(decoder.TryDecode(shorter, AudioFileType.Flac, out var audio, out error), error);
        Assert.Equal(30 * 65536, audio.Frames);
    }

    [Theory]
    [InlineData("fLaC")]
    [InlineData("fLaC\u0080\0\0\u0022")]
    public void Broken_streams_are_refused_with_a_reason(string start)
    {
        var data = new byte[64];
        for (var i = 0; i < start.Length; i++) data[i] = (byte)start[i];
        Assert.False(AudioDecoders.TryDecode(data, "x.flac", out _, out _, out var error));
        Assert.Contains("FLAC", error);
    }

    [Fact]
    public void Formats_without_a_decoder_name_the_formats_that_play()
    {
        var m4a = new byte[64];
        "\0\0\0\u0018ftypM4A "u8.ToArray().CopyTo(m4a, 0);
        Assert.False(AudioDecoders.TryDecode(m4a, "song.m4a", out _, out _, out var error));
        Assert.Contains("MP4/M4A", error);
        Assert.Contains("WAV", error);
        Assert.Contains("FLAC", error);
    }
}
