/*
 * Compares the native bzip2 codec with SharpZipLib in both directions, then feeds it truncated,
 * altered and oversized input. The tests return early where the native library is unavailable.
 */
using System.Buffers;
using ICSharpCode.SharpZipLib.BZip2;
using Quvarel.Platform.Services.Archives;

namespace Quvarel.Platform.Tests.Services;

/// <summary>The system codec and the managed one read each other's streams, and damage is reported, not hidden.</summary>
public class NativeBzip2Tests
{
    private static readonly byte[] Sample = Enumerable.Range(0, 300_000).Select(i => (byte)((i * 31) ^ (i >> 7))).ToArray();

    private static byte[] ManagedCompress(byte[] data)
    {
        using var ms = new MemoryStream();
        // The compressor must be disposed before `ToArray`, because closing it writes the last
        // block and the trailer; `IsStreamOwner = false` keeps `ms` open past that.
        using (var bz = new BZip2OutputStream(ms, 9) { IsStreamOwner = false }) bz.Write(data);
        return ms.ToArray();
    }

    private static byte[] ManagedDecompress(byte[] data)
    {
        using var bz = new BZip2InputStream(new MemoryStream(data));
        using var ms = new MemoryStream();
        bz.CopyTo(ms);
        return ms.ToArray();
    }

    [Fact]
    public void Native_and_managed_streams_round_trip_both_ways()
    {
        if (!NativeBzip2.IsAvailable) return;
        Assert.Equal(Sample, ManagedDecompress(NativeBzip2.Compress(Sample, 9)));
        Assert.True(NativeBzip2.TryDecompress(ManagedCompress(Sample), 1 << 24, 1024, out var buffer, out var length, out var error), error);
        // The buffer comes from the shared pool and may be longer than the data, so only the first
        // `length` bytes count, and the caller gives it back.
        Assert.Equal(Sample, buffer.AsSpan(0, length).ToArray());
        ArrayPool<byte>.Shared.Return(buffer);
    }

    [Fact]
    public void Cut_short_damaged_and_oversized_streams_are_refused()
    {
        if (!NativeBzip2.IsAvailable) return;
        var packed = NativeBzip2.Compress(Sample, 9);
        Assert.False(NativeBzip2.TryDecompress(packed.AsSpan(0, packed.Length - 3), 1 << 24, 1024, out var b1, out _, out var e1));
        Assert.Contains("cut short", e1);
        // A refused stream still hands out a pooled buffer, which must be returned as well.
        ArrayPool<byte>.Shared.Return(b1);

        var damaged = (byte[])packed.Clone();
        damaged[packed.Length / 2] ^= 0x55;
        Assert.False(NativeBzip2.TryDecompress(damaged, 1 << 24, 1024, out var b2, out _, out _));
        ArrayPool<byte>.Shared.Return(b2);

        // Eight MiB of zeros pack very small but exceed the 1 MiB output limit, which raises an
        // exception where damage only returns false.
        var bomb = NativeBzip2.Compress(new byte[8 << 20], 9);
        Assert.Throws<InvalidDataException>(() => NativeBzip2.TryDecompress(bomb, 1 << 20, 1024, out _, out _, out _));
    }
}
