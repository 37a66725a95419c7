/*
 * Builds zip archives in memory and checks what PasswordZip gives back for good, locked, damaged,
 * oversized and missing ones. MakeZip writes the archives with no cipher, the classic one or AES,
 * and the Ciphers data runs the central tests once for each cipher. Failures are expected as an
 * ArchiveError in the result with empty text, not as an exception.
 */
using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using Quvarel.Platform.Services.Archives;

namespace Quvarel.Platform.Tests.Net;

public sealed class PasswordZipTests
{
    private const string Password = "Test5Pass9word0";

    /// <summary>Builds an archive the way the publishing side does: one password for every entry.</summary>
    internal static byte[] MakeZip(string? password, int aesKeySize, params (string Name, string? Text)[] entries)
    {
        using var ms = new MemoryStream();
        // The inner using must end before ToArray, since closing the zip stream writes the central
        // directory. IsStreamOwner is false so that this close leaves the memory stream open.
        using (var zip = new ZipOutputStream(ms) { IsStreamOwner = false })
        {
            if (password != null) zip.Password = password;
            foreach (var (name, text) in entries)
            {
                // Without a password the key size is forced to 0, whatever the caller passed, so
                // the entry stays unencrypted.
                var entry = new ZipEntry(name) { AESKeySize = password != null ? aesKeySize : 0 };
                zip.PutNextEntry(entry);
                // Null text makes an entry without content, as used for "dir/"; an empty string
                // would take the write path with zero bytes.
                if (text != null)
                {
                    var bytes = Encoding.UTF8.GetBytes(text);
                    zip.Write(bytes, 0, bytes.Length);
                }
                zip.CloseEntry();
            }
        }
        return ms.ToArray();
    }

    public static TheoryData<int> Ciphers => new() { 0, 128, 256 };   // 0: the classic zip cipher

    [Theory]
    [MemberData(nameof(Ciphers))]
    public void Reads_every_file_entry_in_order_and_skips_directories(int aes)
    {
        var data = MakeZip(Password, aes, ("a.json", "{\"SETTINGS\":"), ("dir/", null), ("dir/b.json", "[]}"), ("c.txt", "ünï"));
        var result = PasswordZip.ReadAll(data, Password);
        Assert.True(result.Ok, result.ToString());
        // The texts are joined in archive order with nothing between them: the JSON split over the
        // first two files becomes whole again, and the non-ASCII letters show that the bytes are
        // read as UTF-8.
        Assert.Equal("{\"SETTINGS\":[]}ünï", result.Text);
        Assert.Equal(new[] { "a.json", "dir/b.json", "c.txt" }, result.EntryNames);

        // A single entry is looked up by its full path inside the archive, and an unknown name has
        // its own error.
        var one = PasswordZip.ReadEntry(data, "dir/b.json", Password);
        Assert.True(one.Ok, one.ToString());
        Assert.Equal("[]}", one.Text);
        Assert.Equal(ArchiveError.EntryNotFound, PasswordZip.ReadEntry(data, "nope", Password).Error);
    }

    [Theory]
    [MemberData(nameof(Ciphers))]
    public void Wrong_or_missing_password_is_reported_as_such(int aes)
    {
        var data = MakeZip(Password, aes, ("config.json", "{\"SETTINGS\":[{\"A\":\"1\"}]}"));
        // An empty and a null password must give the same error as a wrong one, so callers need no
        // separate case for a password that was never set.
        foreach (var wrong in new[] { "wrong-password!", "", null })
        {
            var result = PasswordZip.ReadAll(data, wrong);
            Assert.Equal(ArchiveError.WrongPassword, result.Error);
            // A failed read gives empty text and bytes rather than null or a partly deciphered
            // content.
            Assert.Equal("", result.Text);
            Assert.Empty(result.Bytes);
        }
    }

    [Fact]
    public void A_classic_cipher_password_that_passes_the_check_byte_is_still_refused()
    {
        // About one wrong password in 256 passes the classic cipher's one-byte check; the checksum catches it.
        var data = MakeZip(Password, 0, ("config.json", new string('x', 2000)));
        // Those that pass decipher to noise the inflater refuses: each is still reported as a wrong password.
        for (var i = 0; i < 600; i++)
        {
            // At one in 256, some two of the 600 guesses can be expected to get past the check
            // byte and reach the later checks.
            var result = PasswordZip.ReadAll(data, "guess" + i);
            Assert.False(result.Ok);
            Assert.True(result.Error == ArchiveError.WrongPassword, "guess" + i + ": " + result.Error + " " + result.Message);
        }
    }

    [Fact]
    public void An_unencrypted_archive_reads_with_or_without_a_password()
    {
        var data = MakeZip(null, 0, ("config.json", "plain"));
        // A password given for an archive that needs none is no error.
        Assert.Equal("plain", PasswordZip.ReadAll(data, Password).Text);
        Assert.Equal("plain", PasswordZip.ReadAll(data, null).Text);
    }

    public static TheoryData<string, byte[]> NotArchives => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", Encoding.UTF8.GetBytes("{\"SETTINGS\":[]}") },
        { "html", Encoding.UTF8.GetBytes("<html><body>502 Bad Gateway</body></html>") },
    };

    [Theory]
    [MemberData(nameof(NotArchives))]
    public void Bytes_that_are_not_a_zip_are_refused(string label, byte[] data)
    {
        // Includes an empty array and a server's HTML error page, which a download may deliver in
        // place of the archive.
        var result = PasswordZip.ReadAll(data, Password);
        Assert.True(result.Error == ArchiveError.NotAnArchive, label + ": " + result);
    }

    [Theory]
    [MemberData(nameof(Ciphers))]
    public void Damaged_archives_fail_cleanly(int aes)
    {
        var text = string.Concat(Enumerable.Range(0, 400).Select(i => "\"KEY_" + i + "\":\"" + (i * 31) + "\","));
        var data = MakeZip(Password, aes, ("config.json", text));

        // Cut short, as a download that ended early.
        foreach (var keep in new[] { data.Length / 2, data.Length - 10, 30 })
        {
            // The cuts leave half the archive, all but its last 10 bytes, or just 30 bytes. The
            // middle one matters because it harms only the end record, with the entry data still
            // whole.
            var cut = PasswordZip.ReadAll(data[..keep], Password);
            Assert.False(cut.Ok);
            Assert.Equal("", cut.Text);
        }

        // Flipped bytes inside the entry data.
        var flipped = (byte[])data.Clone();
        // XOR with a non-zero value changes each of these 40 bytes, whatever they held.
        for (var i = 80; i < 120; i++) flipped[i] ^= 0x5A;
        var bad = PasswordZip.ReadAll(flipped, Password);
        Assert.False(bad.Ok);
        // Either error will do, since damaged cipher data and a wrong password can both end as
        // bytes that make no sense.
        Assert.Contains(bad.Error, new[] { ArchiveError.Corrupt, ArchiveError.WrongPassword });
        Assert.Equal("", bad.Text);
    }

    [Fact]
    public void Content_over_the_cap_is_refused()
    {
        // 50,000 equal letters compress to far less than 10,000 bytes, so the cap must count the
        // inflated size for this to be refused.
        var data = MakeZip(Password, 256, ("big.json", new string('a', 50_000)));
        Assert.Equal(ArchiveError.TooLarge, PasswordZip.ReadAll(data, Password, maxBytes: 10_000).Error);
        Assert.True(PasswordZip.ReadAll(data, Password, maxBytes: 60_000).Ok);
    }

    [Fact]
    public void Reading_from_a_file_reports_a_missing_file()
    {
        var dir = Directory.CreateTempSubdirectory("quvzip");
        try
        {
            var path = Path.Combine(dir.FullName, "a.zip");
            // The path is read before the archive is written, then again after it, so the same
            // call covers both outcomes.
            Assert.Equal(ArchiveError.Missing, PasswordZip.ReadAllFromFile(path, Password).Error);
            File.WriteAllBytes(path, MakeZip(Password, 256, ("a", "b")));
            Assert.Equal("b", PasswordZip.ReadAllFromFile(path, Password).Text);
        }
        finally { dir.Delete(true); }
    }
}
