/*
 * Runs bzip2 compression and decompression in the system's native library through function
 * pointers found at run time. The first availability check tries to load the library and fills the
 * static pointers; both public operations make that check before their first native call. Each
 * operation then keeps its own stream struct on the stack, starts the native coder, steps it over
 * pinned buffers and ends it in a finally block. Working buffers come from the shared array pool:
 * compression gives its buffer back and returns an exact copy, while decompression hands the
 * rented buffer to the caller.
 */
using System.Buffers;
using System.Runtime.InteropServices;

namespace Quvarel.Platform.Services.Archives;

/// <summary>
/// bzip2 through the system's libbz2 when it is there (every Debian system has it): several times faster than a
/// managed codec and allocation-free apart from the output. Callers fall back to their managed codec when
/// <see cref="IsAvailable"/> is false.
/// </summary>
public static unsafe partial class NativeBzip2
{
    private const int BzRun = 0, BzFinish = 2;
    /// <summary>
    /// These are libbz2's own return codes. Its errors are negative, so they match none of these
    /// and end up in the failure branches.
    /// </summary>
    private const int BzOk = 0, BzRunOk = 1, BzFinishOk = 3, BzStreamEnd = 4;

    /// <summary>
    /// Lazy runs the probe once and keeps the answer, so a library installed later is not noticed
    /// until the process restarts.
    /// </summary>
    private static readonly Lazy<bool> Loaded = new(TryLoad);

    /// <summary>Test hook: false forces callers onto their managed path.</summary>
    internal static bool Disabled;

    /// <summary>
    /// Disabled is tested first, so while it is set this check does not trigger loading.
    /// </summary>
    public static bool IsAvailable => !Disabled && Loaded.Value;

    /// <summary>
    /// Mirrors the C struct bz_stream, which the library reads and writes directly; changing the
    /// order or width of a field would corrupt the exchange.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct BzStream
    {
        public byte* NextIn;
        public uint AvailIn;
        public uint TotalInLo32;
        public uint TotalInHi32;
        public byte* NextOut;
        public uint AvailOut;
        public uint TotalOutLo32;
        public uint TotalOutHi32;
        public nint State;
        /// <summary>
        /// Left at zero, the allocator pointers make libbz2 use its default malloc and free.
        /// </summary>
        public nint BzAlloc;
        public nint BzFree;
        public nint Opaque;
    }

    /// <summary>
    /// Decodes the first bzip2 stream of <paramref name="input"/> (what follows it is never looked at) into a buffer
    /// rented from the shared pool. Returns false with <paramref name="error"/> when the data is damaged or cut short;
    /// whatever was decoded before the fault is still in <paramref name="buffer"/>[0..<paramref name="length"/>].
    /// Throws <see cref="InvalidDataException"/> when the output would pass <paramref name="maxBytes"/>.
    /// </summary>
    public static bool TryDecompress(ReadOnlySpan<byte> input, long maxBytes, int initialSize, out byte[] buffer, out int length, out string? error)
    {
        if (!IsAvailable) throw new InvalidOperationException("libbz2 is not available");
        // The caller owns this array after either a true or a false return and should give it back
        // to the shared pool. It is usually longer than the content, so only the first length
        // bytes count.
        buffer = ArrayPool<byte>.Shared.Rent(Math.Max(initialSize, 4096));
        length = 0;
        error = null;
        // libbz2 remembers the address of the struct it was started with and checks it on later
        // calls, so this one local must serve from init to end.
        var s = default(BzStream);
        int rc = DecompressInit(&s, 0, 0);
        if (rc != BzOk)
        {
            error = "decoder could not start (" + rc + ")";
            return false;
        }
        try
        {
            fixed (byte* inp = input)
            {
                s.NextIn = inp;
                s.AvailIn = (uint)input.Length;
                while (true)
                {
                    // Growing before each step keeps at least one byte free, which the indexing
                    // below relies on. With maxBytes 10000 and a full 4096-byte buffer, the next
                    // requests are for 8192 and then 10000 bytes.
                    if (length == buffer.Length)
                    {
                        if (length >= maxBytes) throw new InvalidDataException("Data too large");
                        var bigger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)buffer.Length * 2, maxBytes));
                        Buffer.BlockCopy(buffer, 0, bigger, 0, length);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = bigger;
                    }
                    // Pinned again on each pass because the buffer may just have been replaced.
                    fixed (byte* outp = &buffer[length])
                    {
                        s.NextOut = outp;
                        s.AvailOut = (uint)(buffer.Length - length);
                        rc = Decompress(&s);
                        // AvailOut counts down the free space. With a 4096-byte buffer holding
                        // 1000 bytes, 3096 are offered; if 96 remain, length becomes 4000.
                        length = buffer.Length - (int)s.AvailOut;
                    }
                    if (rc == BzStreamEnd) return true;
                    if (rc != BzOk)
                    {
                        error = "damaged bzip2 data (" + rc + ")";
                        return false;
                    }
                    // Used-up input alone proves nothing, as the decoder may still hold output
                    // when the buffer is full. Only with room left over is the end of the stream
                    // really missing; empty input ends here too.
                    if (s.AvailIn == 0 && s.AvailOut != 0)
                    {
                        error = "bzip2 data cut short";
                        return false;
                    }
                }
            }
        }
        finally
        {
            // Frees the decoder's native memory, which the garbage collector does not see, on
            // success, failure and exception alike.
            DecompressEnd(&s);
        }
    }

    /// <summary>Compresses <paramref name="data"/> as one bzip2 stream with the given block size (1..9).</summary>
    public static byte[] Compress(ReadOnlySpan<byte> data, int blockSize)
    {
        if (!IsAvailable) throw new InvalidOperationException("libbz2 is not available");
        // bzip2 never grows data by more than about 1 % plus a header.
        var output = ArrayPool<byte>.Shared.Rent(data.Length + data.Length / 100 + 700);
        var s = default(BzStream);
        int rc = CompressInit(&s, blockSize, 0, 0);
        if (rc != BzOk) throw new InvalidOperationException("bzip2 encoder could not start (" + rc + ")");
        try
        {
            fixed (byte* inp = data)
            fixed (byte* outp = output)
            {
                s.NextIn = inp;
                s.AvailIn = (uint)data.Length;
                s.NextOut = outp;
                s.AvailOut = (uint)output.Length;
                // All the input is present from the start, so finishing is requested at once and
                // repeated until the stream ends. If the output space runs out first, the loop
                // stops with a code other than BzStreamEnd and the next check throws.
                do rc = CompressStep(&s, BzFinish);
                while (rc is BzFinishOk or BzRunOk && s.AvailOut > 0);
                if (rc != BzStreamEnd) throw new InvalidOperationException("bzip2 encoder failed (" + rc + ")");
                // Copies just the written part, because the rented array goes back to the pool:
                // 10800 bytes with 10000 still free gives an 800-byte result.
                return output.AsSpan(0, output.Length - (int)s.AvailOut).ToArray();
            }
        }
        finally
        {
            CompressEnd(&s);
            ArrayPool<byte>.Shared.Return(output);
        }
    }

    private static bool TryLoad()
    {
        if (OperatingSystem.IsWindows()) return false;
        // Tried in order, versioned names first; the first library that offers all the needed
        // functions wins.
        foreach (var name in new[] { "libbz2.so.1.0", "libbz2.so.1", "libbz2.so", "libbz2.dylib", "libbz2.1.0.dylib" })
        {
            if (!NativeLibrary.TryLoad(name, out var handle)) continue;
            // The pointers are assigned only after every export is found, so a partial match
            // leaves none of them set.
            if (NativeLibrary.TryGetExport(handle, "BZ2_bzDecompressInit", out var di) &&
                NativeLibrary.TryGetExport(handle, "BZ2_bzDecompress", out var d) &&
                NativeLibrary.TryGetExport(handle, "BZ2_bzDecompressEnd", out var de) &&
                NativeLibrary.TryGetExport(handle, "BZ2_bzCompressInit", out var ci) &&
                NativeLibrary.TryGetExport(handle, "BZ2_bzCompress", out var c) &&
                NativeLibrary.TryGetExport(handle, "BZ2_bzCompressEnd", out var ce))
            {
                _decompressInit = (delegate* unmanaged<BzStream*, int, int, int>)di;
                _decompress = (delegate* unmanaged<BzStream*, int>)d;
                _decompressEnd = (delegate* unmanaged<BzStream*, int>)de;
                _compressInit = (delegate* unmanaged<BzStream*, int, int, int, int>)ci;
                _compress = (delegate* unmanaged<BzStream*, int, int>)c;
                _compressEnd = (delegate* unmanaged<BzStream*, int>)ce;
                // The handle is deliberately not freed on this path, since the stored pointers
                // lead into the loaded library.
                return true;
            }
            NativeLibrary.Free(handle);
        }
        return false;
    }

    /// <summary>
    /// Null until TryLoad succeeds, so IsAvailable must have returned true before any of the
    /// wrappers below is called.
    /// </summary>
    private static delegate* unmanaged<BzStream*, int, int, int> _decompressInit;
    private static delegate* unmanaged<BzStream*, int> _decompress;
    private static delegate* unmanaged<BzStream*, int> _decompressEnd;
    private static delegate* unmanaged<BzStream*, int, int, int, int> _compressInit;
    private static delegate* unmanaged<BzStream*, int, int> _compress;
    private static delegate* unmanaged<BzStream*, int> _compressEnd;

    private static int DecompressInit(BzStream* s, int verbosity, int small) => _decompressInit(s, verbosity, small);
    private static int Decompress(BzStream* s) => _decompress(s);
    private static int DecompressEnd(BzStream* s) => _decompressEnd(s);
    private static int CompressInit(BzStream* s, int blockSize, int verbosity, int workFactor) => _compressInit(s, blockSize, verbosity, workFactor);
    private static int CompressStep(BzStream* s, int action) => _compress(s, action);
    private static int CompressEnd(BzStream* s) => _compressEnd(s);
}
