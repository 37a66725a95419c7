/*
 * Encodes integer samples as a FLAC stream held in memory. Write emits the stream header and then
 * one frame per block, Subframe encodes one channel of a frame, and Rice stores what the
 * prediction missed. All of them append to the same Bits, so the order and width of the Put calls
 * are the file format. Both frame checksums are written as zero, so the reader must not verify
 * them.
 */
namespace Quvarel.TestSupport;

/// <summary>
/// A small FLAC encoder for tests: fixed-order prediction with Rice residuals (or verbatim or constant
/// subframes), independent or left/side stereo. Enough to make streams the decoder has never seen.
/// </summary>
public static class FlacWriter
{
    public enum Sub { Constant, Verbatim, Fixed2, Lpc1 }

    /// <summary>
    /// The channels must be equally long, as the frame count comes from the first. With leftSide
    /// there must be two of them.
    /// </summary>
    public static byte[] Write(int[][] channels, int rate, int bits, int blockSize = 1024, Sub sub = Sub.Fixed2, bool leftSide = false)
    {
        var w = new Bits();
        foreach (var c in "fLaC") w.Put((uint)c, 8);
        var frames = channels[0].Length;
        // The length of 34 bytes must match the fields that follow: 80 bits of block and frame
        // sizes, 28 of format, 36 of sample count and 128 of signature make 272 bits.
        w.Put(0x80, 8); w.Put(34, 24); // last block: stream information
        w.Put((uint)blockSize, 16); w.Put((uint)blockSize, 16); w.Put(0, 24); w.Put(0, 24);
        w.Put((uint)rate, 20); w.Put((uint)(channels.Length - 1), 3); w.Put((uint)(bits - 1), 5);
        w.Put(0, 4); w.Put((uint)frames, 32);
        for (var i = 0; i < 16; i++) w.Put(0, 8);
        var number = 0u;
        for (var start = 0; start < frames; start += blockSize, number++)
        {
            var n = Math.Min(blockSize, frames - start);
            w.Put(0x3FFE, 14); w.Put(0, 1); w.Put(0, 1);
            w.Put(7, 4); // block size in 16 bits after the header
            w.Put(0, 4); // rate from the stream information
            w.Put(leftSide ? 8u : (uint)(channels.Length - 1), 4);
            // Only 16 and 24 bits get a code of their own here; 0 refers the decoder to the stream
            // information.
            w.Put(bits == 16 ? 4u : bits == 24 ? 6u : 0u, 3); w.Put(0, 1);
            w.Put(number & 0x7F, 8);
            w.Put((uint)(n - 1), 16);
            w.Put(0, 8); // header CRC, not checked
            for (var c = 0; c < channels.Length; c++)
            {
                var block = new int[n];
                for (var i = 0; i < n; i++)
                    block[i] = leftSide && c == 1 ? channels[0][start + i] - channels[1][start + i] : channels[c][start + i];
                // A difference needs one bit more than its inputs: for 16-bit samples 32767 -
                // (-32768) = 65535, which takes 17 signed bits.
                Subframe(w, block, bits + (leftSide && c == 1 ? 1 : 0), sub);
            }
            // The frame's closing checksum has to start on a whole byte.
            w.Align();
            w.Put(0, 16);
        }
        w.Align();
        return w.ToArray();
    }

    private static void Subframe(Bits w, int[] x, int bits, Sub sub)
    {
        w.Put(0, 1);
        switch (sub)
        {
            case Sub.Constant:
                // Stores the first sample for the whole block, so the input must not vary within a
                // block.
                w.Put(0, 6); w.Put(0, 1); w.PutSigned(x[0], bits);
                return;
            case Sub.Verbatim:
                w.Put(1, 6); w.Put(0, 1);
                foreach (var v in x) w.PutSigned(v, bits);
                return;
            case Sub.Fixed2:
            {
                w.Put(10, 6); w.Put(0, 1);
                var order = Math.Min(2, x.Length);
                for (var i = 0; i < order; i++) w.PutSigned(x[i], bits);
                var residual = new List<int>();
                // Predicts that the line through the last two samples goes on: after 10 and 13 it
                // expects 16, so a 17 leaves 1.
                for (var i = order; i < x.Length; i++) residual.Add(x[i] - (2 * x[i - 1] - x[i - 2]));
                Rice(w, residual);
                return;
            }
            default:
            {
                // Order-1 LPC with coefficient 0.5 (precision 4, shift 1): prediction = x[i-1] * 1 >> 1.
                w.Put(32, 6); w.Put(0, 1);
                w.PutSigned(x[0], bits);
                // Precision is stored less one, so 3 means 4 bits; the shift and the single
                // coefficient follow.
                w.Put(3, 4); w.PutSigned(1, 5); w.PutSigned(1, 4);
                var residual = new List<int>();
                for (var i = 1; i < x.Length; i++) residual.Add(x[i] - (x[i - 1] >> 1));
                Rice(w, residual);
                return;
            }
        }
    }

    private static void Rice(Bits w, List<int> residual)
    {
        w.Put(0, 2); w.Put(0, 4); // 4-bit parameters, one partition
        var mean = residual.Count == 0 ? 0 : residual.Average(v => (double)Math.Abs(v));
        // Picks a parameter near the size of a typical residual: a mean of 20 gives 4. The limit
        // is 14 because 15 marks an escape in the format.
        var k = Math.Clamp((int)Math.Log2(Math.Max(1, mean)), 0, 14);
        w.Put((uint)k, 4);
        foreach (var v in residual)
        {
            // Folds the sign into the lowest bit, so 0, -1, 1, -2 become 0, 1, 2, 3 and small
            // values stay short.
            var u = (uint)((v << 1) ^ (v >> 31));
            // The high part is written as a run of zeros ended by a one, the low k bits plainly.
            // For u = 37 and k = 4 that is 001 and then 0101.
            for (var q = u >> k; q > 0; q--) w.Put(0, 1);
            w.Put(1, 1);
            if (k > 0) w.Put(u & ((1u << k) - 1), k);
        }
    }

    private sealed class Bits
    {
        private readonly List<byte> bytes = [];
        private int filled;
        private int current;

        public void Put(uint value, int count)
        {
            for (var i = count - 1; i >= 0; i--)
            {
                current = current << 1 | (int)((value >> i) & 1);
                if (++filled == 8) { bytes.Add((byte)current); current = 0; filled = 0; }
            }
        }

        /// <summary>
        /// Keeps the low bits of the two's complement, so -1 in 5 bits is 31. A width of 32 needs
        /// its own case because C# takes 1u &lt;&lt; 32 as 1u &lt;&lt; 0, which would make the mask
        /// zero.
        /// </summary>
        public void PutSigned(int value, int count) => Put((uint)value & (count == 32 ? uint.MaxValue : (1u << count) - 1), count);

        public void Align()
        {
            while (filled != 0) Put(0, 1);
        }

        /// <summary>
        /// Bits of an unfinished byte are not included, so Align has to come first.
        /// </summary>
        public byte[] ToArray() => [.. bytes];
    }
}
