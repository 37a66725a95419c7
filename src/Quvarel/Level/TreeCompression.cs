using System.Buffers;
using ICSharpCode.SharpZipLib.BZip2;
using Quvarel.Platform.Services.Archives;

namespace Quvarel.Level;

/// <summary>
/// The bzip2 wrapping of the binary tree: one stream, block size 9 when writing, any block size when reading.
/// The system's libbz2 does the work when it is there; the managed codec otherwise, with the same results.
/// </summary>
internal static class TreeCompression
{
    public const int BlockSize = 9;

    /// <summary>Largest compressed input handed to the native decoder in one piece.</summary>
    private const long MaxNativeInput = 64L << 20;

    public static byte[] Compress(ReadOnlySpan<byte> binary)
    {
        if (NativeBzip2.IsAvailable) return NativeBzip2.Compress(binary, BlockSize);
        using var ms = new MemoryStream(binary.Length / 4 + 64);
        using (var bz = new BZip2OutputStream(ms, BlockSize) { IsStreamOwner = false })
            bz.Write(binary);
        return ms.ToArray();
    }

    /// <summary>Room for the decoded tree at the first try: these trees shrink about tenfold.</summary>
    private static int InitialSize(Stream compressed)
    {
        long guess = 1 << 16;
        try
        {
            if (compressed.CanSeek) guess = Math.Max(guess, (compressed.Length - compressed.Position) * 12);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
        }
        return (int)Math.Min(guess, 4 << 20); // more is grown into only if the data is really there
    }

    /// <summary>Decompresses and reads the root node. Any failure of the codec becomes a <see cref="JsonTreeException"/>.</summary>
    public static JsonTree Load(Stream compressed, bool dropEmptyText)
    {
        using var data = Decompress(compressed);
        return TreeBinaryReader.Read(data.Bytes, data.Length, dropEmptyText);
    }

    /// <summary>
    /// Decodes the first bzip2 stream (bytes after it are never looked at) into a pooled buffer and checks that it
    /// starts with one whole node. Throws <see cref="JsonTreeException"/> otherwise.
    /// </summary>
    public static BinaryTreeData Decompress(Stream compressed)
    {
        if (NativeBzip2.IsAvailable && TryReadRest(compressed, out var input, out var start))
        {
            if (input.Length >= 3 && input[0] == (byte)'B' && input[1] == (byte)'Z' && input[2] == (byte)'h') return DecompressNative(input);
            compressed.Position = start; // not bzip2: the managed decoder reports it as it always did
        }
        return DecompressManaged(compressed);
    }

    private static bool TryReadRest(Stream s, out byte[] bytes, out long start)
    {
        bytes = [];
        start = 0;
        try
        {
            if (!s.CanSeek) return false;
            start = s.Position;
            var rest = s.Length - start;
            if (rest <= 0 || rest > MaxNativeInput) return false;
            bytes = new byte[rest];
            s.ReadExactly(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            try { if (s.CanSeek) s.Position = start; } catch (Exception re) when (re is IOException or NotSupportedException or ObjectDisposedException) { }
            return false;
        }
    }

    private static BinaryTreeData DecompressNative(byte[] input)
    {
        byte[]? buffer = null;
        try
        {
            int initial = (int)Math.Min(Math.Max(1L << 16, input.LongLength * 12), 4 << 20);
            bool ok;
            int length;
            string? error;
            try
            {
                ok = NativeBzip2.TryDecompress(input, TreeBinaryReader.MaxBytes, initial, out buffer, out length, out error);
            }
            catch (InvalidDataException)
            {
                throw new JsonTreeException("Error deserializing JSON. Data too large");
            }
            // libbz2 hands out a block before checking its sum, so a stream cut short may already have delivered
            // a whole tree: that is still a damaged file.
            if (!ok) throw new JsonTreeException("Error deserializing JSON. Not a valid bzip2 stream: " + error);
            TreeBinaryReader.Validate(buffer, length);
            var data = new BinaryTreeData(buffer, length, pooled: true);
            buffer = null;
            return data;
        }
        finally
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static BinaryTreeData DecompressManaged(Stream compressed)
    {
        // Decoding first and parsing afterwards is much faster than interleaving the two: the decoder walks a
        // 3.6 MB table at random, and building anything alongside keeps evicting it from the cache.
        var buffer = ArrayPool<byte>.Shared.Rent(InitialSize(compressed));
        int length = 0;
        Exception? codecError = null;
        try
        {
            try
            {
                using var bz = new BZip2InputStream(compressed) { IsStreamOwner = false };
                while (true)
                {
                    if (length == buffer.Length)
                    {
                        if (length >= TreeBinaryReader.MaxBytes) throw new JsonTreeException("Error deserializing JSON. Data too large");
                        var bigger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)buffer.Length * 2, TreeBinaryReader.MaxBytes));
                        Buffer.BlockCopy(buffer, 0, bigger, 0, length);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = bigger;
                    }
                    int n = bz.Read(buffer, length, buffer.Length - length);
                    if (n <= 0) break;
                    length += n;
                }
            }
            catch (Exception e) when (e is not JsonTreeException and not OutOfMemoryException)
            {
                codecError = e; // what was decoded before the fault may still hold a whole root
            }
            try
            {
                TreeBinaryReader.Validate(buffer, length);
            }
            catch (JsonTreeException) when (codecError != null)
            {
                throw new JsonTreeException("Error deserializing JSON. Not a valid bzip2 stream: " + codecError.Message, codecError);
            }
            var data = new BinaryTreeData(buffer, length, pooled: true);
            buffer = null;
            return data;
        }
        finally
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
