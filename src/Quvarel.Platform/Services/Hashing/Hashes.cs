using System.Security.Cryptography;
using System.Text;

namespace Quvarel.Platform.Services.Hashing;

/// <summary>MD5 and SHA-1 digests as lower-case hex. Text is hashed as UTF-8.</summary>
public static class Hashes
{
    public static string Md5Hex(string text) => Md5Hex(Encoding.UTF8.GetBytes(text ?? ""));
    public static string Md5Hex(ReadOnlySpan<byte> data) => ToHex(MD5.HashData(data));
    public static string Md5Hex(Stream stream) => ToHex(MD5.HashData(stream));

    public static string Sha1Hex(string text) => Sha1Hex(Encoding.UTF8.GetBytes(text ?? ""));
    public static string Sha1Hex(ReadOnlySpan<byte> data) => ToHex(SHA1.HashData(data));
    public static string Sha1Hex(Stream stream) => ToHex(SHA1.HashData(stream));

    /// <summary>
    /// MD5 of a file's bytes, or null when it cannot be read or is not a regular file (a FIFO or a device put in
    /// its place would otherwise block or never end).
    /// </summary>
    public static string? Md5HexOfFile(string path, long maxBytes = Storage.SafeFile.LargeFileLimit)
    {
        try
        {
            using var fs = Storage.SafeFile.TryOpenRead(path, maxBytes, out _);
            if (fs == null) return null;
            // Read no further than the limit even if the file grows meanwhile.
            using var bounded = new BoundedRead(fs, maxBytes);
            var hash = Md5Hex(bounded);
            return bounded.Exceeded ? null : hash;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public static string ToHex(ReadOnlySpan<byte> digest) => Convert.ToHexStringLower(digest);

    private sealed class BoundedRead(Stream inner, long max) : Stream
    {
        private long _read;
        public bool Exceeded { get; private set; }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (_read >= max)
            {
                Exceeded = inner.Read(buffer, offset, 1) > 0;
                return 0;
            }
            int n = inner.Read(buffer, offset, (int)Math.Min(count, max - _read));
            _read += n;
            return n;
        }
    }
}
