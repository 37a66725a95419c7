using System.Buffers;

namespace Quvarel.Level;

/// <summary>A tree in binary form held in memory (possibly a pooled buffer, given back on dispose).</summary>
internal sealed class BinaryTreeData(byte[] bytes, int length, bool pooled) : IDisposable
{
    public byte[] Bytes { get; private set; } = bytes;
    public int Length { get; } = length;

    public void Dispose()
    {
        if (pooled && Bytes.Length > 0) ArrayPool<byte>.Shared.Return(Bytes);
        Bytes = [];
    }
}
