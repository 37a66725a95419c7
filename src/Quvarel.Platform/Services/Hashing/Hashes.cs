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

    /// <summary>MD5 of a file's bytes, or null when the file cannot be read.</summary>
    public static string? Md5HexOfFile(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Md5Hex(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public static string ToHex(ReadOnlySpan<byte> digest) => Convert.ToHexStringLower(digest);
}
