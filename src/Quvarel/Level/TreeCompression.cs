using ICSharpCode.SharpZipLib.BZip2;

namespace Quvarel.Level;

/// <summary>The bzip2 wrapping of the binary tree: one stream, block size 9 when writing, any block size when reading.</summary>
internal static class TreeCompression
{
    public const int BlockSize = 9;

    public static byte[] Compress(byte[] binary)
    {
        using var ms = new MemoryStream(binary.Length / 4 + 64);
        using (var bz = new BZip2OutputStream(ms, BlockSize) { IsStreamOwner = false })
            bz.Write(binary, 0, binary.Length);
        return ms.ToArray();
    }

    /// <summary>
    /// Decompresses and reads the root node. The reader stops after the root, so bytes after the end of the
    /// first bzip2 stream are never looked at. Any failure of the codec becomes a <see cref="JsonTreeException"/>.
    /// </summary>
    public static JsonTree Load(Stream compressed, bool dropEmptyText)
    {
        try
        {
            using var bz = new BZip2InputStream(compressed) { IsStreamOwner = false };
            return TreeBinaryReader.Read(bz, dropEmptyText);
        }
        catch (JsonTreeException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new JsonTreeException("Error deserializing JSON. Not a valid bzip2 stream: " + e.Message, e);
        }
    }
}
