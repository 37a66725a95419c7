/*
 * Compares the MD5 and SHA-1 helpers with known digests for text, byte, stream and file input.
 */
using System.Text;
using Quvarel.Platform.Services.Hashing;

namespace Quvarel.Platform.Tests.Net;

public sealed class HashesTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e", "da65b2d789c8e4755ffccaefdd482ef14ac16e40")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72", "a9d6c8324dd7c13bf798e82164c14c0bfe27f39f")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f", "bf3b376697a050ff15bf5ade51697b995f1eaba4")]
    public void Known_digests_in_lower_case_hex(string text, string md5, string sha1)
    {
        Assert.Equal(md5, Hashes.Md5Hex(text));
        Assert.Equal(sha1, Hashes.Sha1Hex(text));
        // The byte and stream overloads must agree with the string ones. "é" is two bytes in
        // UTF-8, so hashing in another encoding would show up.
        Assert.Equal(md5, Hashes.Md5Hex(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(sha1, Hashes.Sha1Hex(new MemoryStream(Encoding.UTF8.GetBytes(text))));
    }

    [Fact]
    public void File_digest_matches_and_a_missing_file_gives_null()
    {
        var path = Path.GetTempFileName();
        try
        {
            // WriteAllText adds no byte order mark, so the file holds just the three bytes of
            // "abc".
            File.WriteAllText(path, "abc");
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Hashes.Md5HexOfFile(path));
        }
        finally { File.Delete(path); }
        // The finally block has deleted the file by now, so this is the missing-file case.
        Assert.Null(Hashes.Md5HexOfFile(path));
    }
}
