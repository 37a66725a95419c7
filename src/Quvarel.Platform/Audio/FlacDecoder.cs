/*
 * Turns a FLAC file held in memory into a DecodedAudio. TryDecode walks the metadata blocks for
 * the stream's format, then has Run decode the frames, up to three times when the output size is
 * not known in advance. Run hands each frame to DecodeFrame, which calls DecodeSubframe per
 * channel, which in turn calls Residual for predicted data. They share one BitReader, a struct
 * that must be passed by ref, since a copy would leave the caller's position behind. Failures
 * travel up as false with an error text, and nothing is kept between calls.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quvarel.Platform.Audio;

/// <summary>
/// Reads native FLAC streams in managed code: every subframe kind (constant, verbatim, fixed and LPC
/// prediction), all stereo decorrelation modes and 8 to 32 bits per sample, turned to 16 bits. More than two
/// channels keep the first two. No package we take decodes FLAC, and the format is small and fixed.
/// A stream cut short keeps the frames read before the cut.
/// </summary>
public sealed class FlacDecoder : IAudioDecoder
{
    /// <summary>
    /// Indexed by a frame's three-bit size code; the zero at index 3 marks a reserved code, which
    /// DecodeFrame refuses.
    /// </summary>
    private static readonly int[] SampleSizes = [0, 8, 12, 0, 16, 20, 24, 32];
    private static readonly int[] Rates = [0, 88200, 176400, 192000, 8000, 16000, 22050, 24000, 32000, 44100, 48000, 96000];

    public string Name => "managed FLAC";

    public bool CanDecode(AudioFileType type) => type == AudioFileType.Flac;

    public bool TryDecode(byte[] data, AudioFileType type, [NotNullWhen(true)] out DecodedAudio? audio, out string error)
    {
        audio = null;
        // 42 bytes are the 4-byte marker, a 4-byte block header and the 34 bytes of stream
        // information.
        if (data.Length < 42 || data[0] != 'f' || data[1] != 'L' || data[2] != 'a' || data[3] != 'C')
        {
            error = data.Length >= 4 && data[0] == 'O' ? "FLAC inside an Ogg container is not read" : "not a native FLAC stream";
            return false;
        }
        var pos = 4;
        int rate = 0, channels = 0, bits = 0;
        long total = 0;
        var last = false;
        while (!last)
        {
            if (pos + 4 > data.Length) { error = "the metadata ends early"; return false; }
            // The top bit of a block header marks the last block and the other seven give its
            // kind.
            last = (data[pos] & 0x80) != 0;
            var kind = data[pos] & 0x7F;
            // Three big-endian bytes, so the length is at most 16777215 and cannot turn negative.
            var length = data[pos + 1] << 16 | data[pos + 2] << 8 | data[pos + 3];
            pos += 4;
            if (pos + length > data.Length) { error = "a metadata block runs past the end"; return false; }
            if (kind == 0)
            {
                if (length < 34) { error = "the stream information is too short"; return false; }
                var r = new BitReader(data, pos);
                // Skips 80 bits of block and frame size limits to reach the sample rate.
                r.Read(16); r.Read(16); r.Read(24); r.Read(24);
                rate = (int)r.Read(20);
                // Stored as one less than the count, so 0 to 7 means 1 to 8 channels; the bit
                // depth below works the same way.
                channels = (int)r.Read(3) + 1;
                bits = (int)r.Read(5) + 1;
                // A 36-bit frame count; the high four bits are widened to long before the shift so
                // they are not lost. Zero means the length is not given.
                total = (long)r.Read(4) << 32 | r.Read(32);
            }
            pos += length;
        }
        // The rate is still 0 here when no block of kind 0 was met.
        if (rate <= 0 || channels <= 0) { error = "no stream information"; return false; }
        if (!AudioDecoders.RateAndSizeAllowed(rate, total, channels, out error)) return false;

        var outChannels = Math.Min(2, channels);
        var maxFrames = Math.Min((long)(AudioDecoders.MaxSeconds * rate), AudioDecoders.MaxDecodedSamples / outChannels);
        var tooLong = $"the sound is longer than {AudioDecoders.MaxSeconds / 60:0} minutes or decodes to too much";
        // An honest length is decoded straight into one array of that size. A stream that does not say, or says too
        // little, is first read through without keeping its samples, to learn its true length: a few bytes of
        // constant frames can stand for hours, and the limit must hold before anything that large is made.
        short[]? output = null;
        long frames = 0;
        // Starting from Overflow sends a stream without a declared length straight to the counting
        // pass below.
        var outcome = Outcome.Overflow;
        if (total > 0)
        {
            // The declared total is only a claim, so the limit caps it before memory is taken.
            output = new short[Math.Min(total, maxFrames) * outChannels];
            outcome = Run(data, pos, channels, bits, outChannels, maxFrames, output, out frames, out error);
        }
        if (outcome == Outcome.Overflow)
        {
            // Without an output array Run cannot answer Overflow, so this pass ends with a true
            // count, TooLong or Refused.
            outcome = Run(data, pos, channels, bits, outChannels, maxFrames, null, out frames, out error);
            if (outcome == Outcome.Ok)
            {
                output = new short[frames * outChannels];
                outcome = Run(data, pos, channels, bits, outChannels, maxFrames, output, out frames, out error);
            }
        }
        // Run leaves no error text for TooLong, unlike Refused, so it is set here.
        if (outcome == Outcome.TooLong) { error = tooLong; return false; }
        if (outcome != Outcome.Ok) return false;
        if (frames == 0) { error = "no audio frames could be read"; return false; }
        // Trims the unused end when fewer frames came than declared: 44100 stereo frames promised
        // and 40960 read cuts 88200 values to 81920.
        if (frames * outChannels != output!.Length) Array.Resize(ref output, (int)(frames * outChannels));
        audio = new DecodedAudio(output, outChannels, rate);
        error = "";
        return true;
    }

    /// <summary>
    /// Refused means that the very first frame failed; Overflow is a signal to TryDecode to measure
    /// and try again.
    /// </summary>
    private enum Outcome { Ok, Refused, TooLong, Overflow }

    /// <summary>
    /// Decodes every frame from <paramref name="pos"/>; into <paramref name="output"/> when given (Overflow when it is
    /// too small), else only counting them. A damaged tail after at least one frame ends the stream there.
    /// </summary>
    private static Outcome Run(byte[] data, int pos, int channels, int bits, int outChannels, long maxFrames, short[]? output,
        out long frames, out string error)
    {
        error = "";
        frames = 0;
        // Counts single values written to the output, while frames counts sample moments: 4096
        // stereo frames move it by 8192.
        var count = 0L;
        var reader = new BitReader(data, pos);
        int[][] block = [];
        while (reader.BytePosition + 2 <= data.Length)
        {
            if (!reader.SeekSync()) break;
            var start = reader.BytePosition;
            if (!DecodeFrame(ref reader, channels, bits, ref block, out var size, out var frameChannels, out var frameBits, out error))
            {
                if (frames > 0) break; // keep what came before a damaged tail
                return Outcome.Refused;
            }
            // Tested before anything is written, and in the counting pass too, so the limit holds
            // before the exact array is made.
            if (frames + size > maxFrames) return Outcome.TooLong;
            if (output != null)
            {
                if (count + (long)size * outChannels > output.Length) return Outcome.Overflow;
                // The distance to 16 bits: a 24-bit 1000000 shifts right by 8 to 3906, an 8-bit
                // -100 shifts left by 8 to -25600. The clamp keeps an out-of-range value from
                // wrapping round in the cast.
                var shift = frameBits - 16;
                var used = Math.Min(outChannels, frameChannels);
                for (var i = 0; i < size; i++)
                {
                    for (var c = 0; c < used; c++)
                    {
                        var v = block[c][i];
                        output[count++] = (short)Math.Clamp(shift >= 0 ? v >> shift : v << -shift, short.MinValue, short.MaxValue);
                    }
                    // A mono frame in a stereo stream plays on both sides.
                    for (var c = used; c < outChannels; c++, count++) output[count] = output[count - 1];
                }
            }
            frames += size;
            if (reader.BytePosition <= start) break;
        }
        // Clears the text left by a damaged later frame, since the frames before it count as
        // success.
        error = "";
        return Outcome.Ok;
    }

    /// <summary>
    /// Expects the reader on a sync code. The block arrays belong to Run and are reused from frame
    /// to frame, so their contents past size are stale.
    /// </summary>
    private static bool DecodeFrame(ref BitReader r, int streamChannels, int streamBits, ref int[][] block, out int size, out int channels, out int bits, out string error)
    {
        size = 0; channels = 0; bits = 0;
        r.Read(15); r.Read(1); // sync and blocking strategy
        var sizeCode = (int)r.Read(4);
        var rateCode = (int)r.Read(4);
        var assignment = (int)r.Read(4);
        var bitsCode = (int)r.Read(3);
        r.Read(1);
        // The frame or sample number, UTF-8 style.
        var first = r.Read(8);
        // The leading one bits of the first byte tell how many bytes follow, so 0xC3 has one more.
        // The number itself is dropped, as frames are taken in the order they come.
        var extra = first >= 0xFE ? 6 : first >= 0xFC ? 5 : first >= 0xF8 ? 4 : first >= 0xF0 ? 3 : first >= 0xE0 ? 2 : first >= 0xC0 ? 1 : 0;
        for (var i = 0; i < extra; i++) r.Read(8);
        // Code 3 gives 576 << 1 = 1152 and code 12 gives 256 << 4 = 4096. Codes 6 and 7 read the
        // size from the header, so this must run before the rate bytes are skipped. Code 0 yields
        // 0 and is refused below.
        size = sizeCode switch
        {
            1 => 192,
            >= 2 and <= 5 => 576 << (sizeCode - 2),
            6 => (int)r.Read(8) + 1,
            7 => (int)r.Read(16) + 1,
            >= 8 => 256 << (sizeCode - 8),
            _ => 0,
        };
        if (rateCode == 12) r.Read(8);
        else if (rateCode is 13 or 14) r.Read(16);
        r.Read(8); // header CRC
        if (size <= 0 || size > 65536) { error = "a frame has no valid block size"; return false; }
        bits = bitsCode == 0 ? streamBits : SampleSizes[bitsCode];
        if (bits == 0) { error = "a frame has a reserved sample size"; return false; }
        // Values 0 to 7 are independent channels, 8 to 10 are the stereo pairings undone below,
        // and higher ones are reserved.
        channels = assignment < 8 ? assignment + 1 : assignment <= 10 ? 2 : 0;
        if (channels == 0) { error = "a frame has a reserved channel layout"; return false; }
        // The length test comes first because block starts out empty and has no block[0]. The 4608
        // minimum avoids new arrays when smaller block sizes vary.
        if (block.Length < channels || block[0].Length < size)
        {
            block = new int[Math.Max(channels, streamChannels)][];
            for (var c = 0; c < block.Length; c++) block[c] = new int[Math.Max(size, 4608)];
        }
        // Subframes follow one another without padding, so they must be read in order. A
        // difference of two 16-bit values can reach 65535 either way, hence the wider side
        // channel.
        for (var c = 0; c < channels; c++)
        {
            // The side channel carries one more bit.
            var sideBits = bits + ((assignment == 8 && c == 1) || (assignment == 9 && c == 0) || (assignment == 10 && c == 1) ? 1 : 0);
            if (!DecodeSubframe(ref r, block[c], size, sideBits, out error)) return false;
        }
        var a = block[0];
        // For mono, b is only an alias of a; the cases that use it have two channels.
        var b = channels > 1 ? block[1] : a;
        switch (assignment)
        {
            // Left and side: left 100 with side 30 gives right 70.
            case 8: for (var i = 0; i < size; i++) b[i] = a[i] - b[i]; break;
            // Side and right: the side value in a becomes left by adding right.
            case 9: for (var i = 0; i < size; i++) a[i] += b[i]; break;
            case 10:
                for (var i = 0; i < size; i++)
                {
                    // Halving the sum dropped its lowest bit, which equals the lowest bit of the
                    // difference. Left 7 and right 4 are stored as mid 5 and side 3; mid becomes
                    // 11, then (11 + 3) >> 1 = 7 and (11 - 3) >> 1 = 4.
                    long mid = ((long)a[i] << 1) + (b[i] & 1);
                    long side = b[i];
                    a[i] = (int)((mid + side) >> 1);
                    b[i] = (int)((mid - side) >> 1);
                }
                break;
        }
        // Subframes can end at any bit, but the checksum starts on a byte boundary.
        r.AlignToByte();
        r.Read(16); // frame CRC
        if (r.Overrun) { error = "the stream ends inside a frame"; return false; }
        error = "";
        return true;
    }

    private static bool DecodeSubframe(ref BitReader r, int[] output, int size, int bits, out string error)
    {
        r.Read(1);
        var type = (int)r.Read(6);
        var wasted = 0;
        if (r.Read(1) == 1)
        {
            // A run of zeros closed by a one: after the flag, bits 0 0 1 give 3. The overrun test
            // is needed because reads past the end return zeros without end.
            wasted = 1;
            while (r.Read(1) == 0 && !r.Overrun) wasted++;
        }
        // Samples are stored without their wasted low bits, so 16-bit sound with 3 wasted is read
        // as 13-bit.
        bits -= wasted;
        if (bits <= 0 || bits > 33) { error = "a subframe has no bits left"; return false; }
        if (type == 0)
        {
            var v = r.ReadSigned(bits);
            Array.Fill(output, v, 0, size);
        }
        else if (type == 1)
        {
            for (var i = 0; i < size; i++) output[i] = r.ReadSigned(bits);
        }
        else if (type is >= 8 and <= 12)
        {
            var order = type - 8;
            if (order > size) { error = "a predictor is longer than its block"; return false; }
            // The first samples are stored whole, to give the predictor something to start from.
            for (var i = 0; i < order; i++) output[i] = r.ReadSigned(bits);
            if (!Residual(ref r, output, size, order, out error)) return false;
            // Residual has left corrections in output, and the prediction is added in place. The
            // order must be ascending, as it uses samples already rebuilt: with order 2, 10 and 13
            // followed by a correction of 1 give 2 * 13 - 10 + 1 = 17.
            for (var i = order; i < size; i++)
            {
                output[i] += order switch
                {
                    1 => output[i - 1],
                    2 => 2 * output[i - 1] - output[i - 2],
                    3 => 3 * output[i - 1] - 3 * output[i - 2] + output[i - 3],
                    4 => 4 * output[i - 1] - 6 * output[i - 2] + 4 * output[i - 3] - output[i - 4],
                    _ => 0,
                };
            }
        }
        else if (type >= 32)
        {
            // Types 32 to 63 give orders 1 to 32, which fits the coefficient buffer below.
            var order = type - 31;
            if (order > size) { error = "a predictor is longer than its block"; return false; }
            for (var i = 0; i < order; i++) output[i] = r.ReadSigned(bits);
            var precision = (int)r.Read(4) + 1;
            if (precision == 16) { error = "a predictor has an invalid precision"; return false; }
            var shift = r.ReadSigned(5);
            // C# masks a negative shift count instead of shifting the other way, so it must not
            // reach the sum below.
            if (shift < 0) { error = "a predictor has a negative shift"; return false; }
            Span<int> coefficients = stackalloc int[32];
            for (var i = 0; i < order; i++) coefficients[i] = r.ReadSigned(precision);
            if (!Residual(ref r, output, size, order, out error)) return false;
            for (var i = order; i < size; i++)
            {
                long sum = 0;
                // The first coefficient belongs to the newest sample. With coefficients 3 and -1,
                // shift 1 and earlier samples 10 (newest) and 6, the sum is 24, the prediction 12,
                // and a correction of 2 gives 14.
                for (var j = 0; j < order; j++) sum += (long)coefficients[j] * output[i - 1 - j];
                output[i] += (int)(sum >> shift);
            }
        }
        else
        {
            error = "a subframe has a reserved type";
            return false;
        }
        // Restored only after prediction, which works on the shortened values, and before
        // DecodeFrame combines the channels.
        if (wasted > 0)
            for (var i = 0; i < size; i++) output[i] <<= wasted;
        error = r.Overrun ? "the stream ends inside a subframe" : "";
        return !r.Overrun;
    }

    /// <summary>
    /// Writes size minus order corrections into output from index order on, leaving the starting
    /// samples before it untouched.
    /// </summary>
    private static bool Residual(ref BitReader r, int[] output, int size, int order, out string error)
    {
        var method = (int)r.Read(2);
        if (method > 1) { error = "a residual uses a reserved coding"; return false; }
        var paramBits = method == 0 ? 4 : 5;
        // A parameter of all ones means plain fixed-width values instead of Rice codes.
        var escape = method == 0 ? 15 : 31;
        var partitionOrder = (int)r.Read(4);
        var partitions = 1 << partitionOrder;
        // The first partition is short by the predictor order, so it must be at least that long:
        // 4096 samples in 8 partitions with order 8 give 504, then 512 each.
        if (size % partitions != 0 || (size >> partitionOrder) < order) { error = "a residual's partitions do not fit its block"; return false; }
        var at = order;
        for (var p = 0; p < partitions; p++)
        {
            var count = (size >> partitionOrder) - (p == 0 ? order : 0);
            var k = (int)r.Read(paramBits);
            if (k == escape)
            {
                var raw = (int)r.Read(5);
                // A width of 0 stands for a run of zeros and takes no bits from the stream.
                for (var i = 0; i < count; i++) output[at++] = raw == 0 ? 0 : r.ReadSigned(raw);
            }
            else
                for (var i = 0; i < count; i++)
                {
                    var q = 0u;
                    while (r.Read(1) == 0)
                    {
                        // Past the end the reader returns zeros, so without this test the search
                        // for a one would go on.
                        if (r.Overrun || ++q > 1u << 24) { error = "a residual never ends"; return false; }
                    }
                    // The count of zeros forms the high part: two zeros, k = 3 and low bits 5 give
                    // 2 * 8 + 5 = 21. Below, odd values become negative and even ones positive, so
                    // 21 turns into -11 and 20 into 10.
                    var u = q << k | (k > 0 ? r.Read(k) : 0);
                    output[at++] = (int)(u >> 1) ^ -(int)(u & 1);
                }
            if (r.Overrun) { error = "the stream ends inside a residual"; return false; }
        }
        error = "";
        return true;
    }

    /// <summary>Big-endian bit reader; reading past the end yields zeros and sets <see cref="Overrun"/>.</summary>
    private struct BitReader(byte[] data, int bytePosition)
    {
        /// <summary>
        /// Counted in bits as a long, because a byte offset times eight can exceed an int.
        /// </summary>
        private long bit = (long)bytePosition * 8;

        /// <summary>
        /// Rounds up to a whole byte, so bit 17 reports byte 3.
        /// </summary>
        public readonly int BytePosition => (int)((bit + 7) / 8);
        public bool Overrun { get; private set; }

        /// <summary>
        /// Takes the highest bit first, for up to 32 bits; the position moves on even past the end.
        /// </summary>
        public uint Read(int count)
        {
            uint v = 0;
            for (var i = 0; i < count; i++)
            {
                var index = bit >> 3;
                uint b = 0;
                if (index < data.Length) b = (uint)(data[index] >> (7 - (int)(bit & 7))) & 1;
                else Overrun = true;
                v = v << 1 | b;
                bit++;
            }
            return v;
        }

        public int ReadSigned(int count)
        {
            if (count == 0) return 0;
            var v = (long)Read(count);
            // Two's complement: five bits 11101 read as 29, the sign bit is set, and 29 - 32 = -3.
            if (count < 64 && (v & (1L << (count - 1))) != 0) v -= 1L << count;
            return (int)v;
        }

        public void AlignToByte() => bit = (bit + 7) & ~7L;

        /// <summary>Moves to the next frame sync code (0xFFF8 or 0xFFF9) on a byte boundary.</summary>
        public bool SeekSync()
        {
            AlignToByte();
            // Both sync bytes must be present. When none is found, the position stays at the
            // aligned start and Run stops.
            for (var i = (int)(bit >> 3); i + 1 < data.Length; i++)
                if (data[i] == 0xFF && (data[i + 1] & 0xFE) == 0xF8)
                {
                    bit = (long)i * 8;
                    return true;
                }
            return false;
        }
    }
}
