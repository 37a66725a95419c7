using System.Text;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace Quvarel.Platform.Services.Archives;

/// <summary>
/// Reads password-protected zip archives: the classic zip cipher and AES (128/192/256), stored or deflated entries.
/// Unencrypted entries are read as they are. Every failure is a result, never an exception.
/// Archives come from the network, so sizes are capped and checksums are checked.
/// </summary>
public static class PasswordZip
{
    /// <summary>Default cap on the decompressed content of one read.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    /// <summary>True when the bytes start with a zip local-file or end-of-directory signature.</summary>
    public static bool LooksLikeZip(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && data[0] == (byte)'P' && data[1] == (byte)'K' &&
        ((data[2] == 3 && data[3] == 4) || (data[2] == 5 && data[3] == 6) || (data[2] == 7 && data[3] == 8));

    /// <summary>Reads every file entry, in archive order, and joins their contents (directories are skipped).</summary>
    /// <param name="requireEncryption">Refuse entries stored without encryption (archives that must come from the publishing side).</param>
    public static ArchiveResult ReadAll(byte[] data, string? password, long maxBytes = DefaultMaxBytes, bool requireEncryption = false) =>
        Read(data, password, null, maxBytes, requireEncryption);

    /// <summary>Like <see cref="ReadAll(byte[], string?, long)"/> for a file on disk.</summary>
    public static ArchiveResult ReadAllFromFile(string path, string? password, long maxBytes = DefaultMaxBytes, bool requireEncryption = false)
    {
        if (!TryReadFile(path, out var data, out var failure)) return failure!;
        return Read(data, password, null, maxBytes, requireEncryption);
    }

    /// <summary>Reads one entry by its name in the archive.</summary>
    public static ArchiveResult ReadEntry(byte[] data, string entryName, string? password, long maxBytes = DefaultMaxBytes,
        bool requireEncryption = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(entryName);
        return Read(data, password, entryName, maxBytes, requireEncryption);
    }

    private static bool TryReadFile(string path, out byte[] data, out ArchiveResult? failure)
    {
        data = Array.Empty<byte>();
        failure = null;
        // The archive itself is never larger than what it may unpack to.
        if (Storage.SafeFile.TryReadAllBytes(path, DefaultMaxBytes * 4, out data, out var error)) return true;
        failure = ArchiveResult.Failure(ArchiveError.Missing, error ?? "cannot read " + path);
        return false;
    }

    private static ArchiveResult Read(byte[]? data, string? password, string? onlyEntry, long maxBytes, bool requireEncryption)
    {
        if (data == null || data.Length == 0) return ArchiveResult.Failure(ArchiveError.NotAnArchive, "no data");
        if (!LooksLikeZip(data)) return ArchiveResult.Failure(ArchiveError.NotAnArchive, "not a zip archive");
        if (maxBytes <= 0) maxBytes = DefaultMaxBytes;

        try
        {
            using var zip = new ZipFile(new MemoryStream(data, writable: false), leaveOpen: false);
            if (!string.IsNullOrEmpty(password)) zip.Password = password;

            var names = new List<string>();
            var texts = new StringBuilder();
            using var all = new MemoryStream();
            var found = false;
            foreach (ZipEntry entry in zip)
            {
                if (!entry.IsFile) continue;
                if (onlyEntry != null && !string.Equals(entry.Name, onlyEntry, StringComparison.Ordinal)) continue;
                found = true;
                if (requireEncryption && !entry.IsCrypted)
                    return ArchiveResult.Failure(ArchiveError.NotEncrypted, "entry " + entry.Name + " is not encrypted");
                if (entry.IsCrypted && string.IsNullOrEmpty(password))
                    return ArchiveResult.Failure(ArchiveError.WrongPassword, "entry " + entry.Name + " is encrypted and no password is set");
                if (!entry.CanDecompress)
                    return ArchiveResult.Failure(ArchiveError.Unsupported, "entry " + entry.Name + " uses an unsupported method");

                var bytes = ReadEntryBytes(zip, entry, maxBytes - all.Length, out var failure);
                if (failure != null) return failure;
                all.Write(bytes);
                texts.Append(ArchiveResult.DecodeUtf8(bytes));
                names.Add(entry.Name);
                if (onlyEntry != null) break;
            }
            if (onlyEntry != null && !found) return ArchiveResult.Failure(ArchiveError.EntryNotFound, "no entry " + onlyEntry);
            return ArchiveResult.Success(all.ToArray(), names, texts.ToString());
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            return Classify(e);
        }
    }

    private static byte[] ReadEntryBytes(ZipFile zip, ZipEntry entry, long budget, out ArchiveResult? failure)
    {
        failure = null;
        if (entry.Size > budget)
        {
            failure = ArchiveResult.Failure(ArchiveError.TooLarge, "entry " + entry.Name + " is larger than allowed");
            return Array.Empty<byte>();
        }
        using var output = new MemoryStream(entry.Size > 0 ? (int)Math.Min(entry.Size, int.MaxValue) : 0);
        try
        {
            using var input = zip.GetInputStream(entry);
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, n);
                if (output.Length > budget)
                {
                    failure = ArchiveResult.Failure(ArchiveError.TooLarge, "entry " + entry.Name + " is larger than allowed");
                    return Array.Empty<byte>();
                }
            }
        }
        catch (Exception e) when (entry.IsCrypted && entry.AESKeySize == 0 && IsReadFailure(e))
        {
            // A wrong password that slips past the classic cipher's check byte deciphers to noise the inflater
            // refuses: that is still a wrong password, not a damaged archive.
            failure = ArchiveResult.Failure(ArchiveError.WrongPassword, "entry " + entry.Name + " does not decrypt (" + e.Message + ")");
            return Array.Empty<byte>();
        }
        var bytes = output.ToArray();
        if (entry.Size >= 0 && bytes.Length != entry.Size)
        {
            failure = entry.IsCrypted && entry.AESKeySize == 0
                ? ArchiveResult.Failure(ArchiveError.WrongPassword, "entry " + entry.Name + " does not decrypt (wrong length)")
                : ArchiveResult.Failure(ArchiveError.Corrupt, "entry " + entry.Name + " has the wrong length");
            return Array.Empty<byte>();
        }
        // AES entries (AE-2) carry no checksum and are authenticated by the cipher; the others are checked here,
        // which also catches the one-in-256 wrong password that passes the classic cipher's check byte.
        if (entry.AESKeySize == 0 && entry.HasCrc)
        {
            var crc = new Crc32();
            crc.Update(bytes);
            if (crc.Value != entry.Crc)
            {
                failure = entry.IsCrypted
                    ? ArchiveResult.Failure(ArchiveError.WrongPassword, "entry " + entry.Name + " does not decrypt (checksum mismatch)")
                    : ArchiveResult.Failure(ArchiveError.Corrupt, "entry " + entry.Name + " fails its checksum");
                return Array.Empty<byte>();
            }
        }
        return bytes;
    }

    private static bool IsReadFailure(Exception e) =>
        e is SharpZipBaseException or IOException or InvalidDataException or ArgumentException or
            InvalidOperationException or NotSupportedException or IndexOutOfRangeException or OverflowException or
            System.Security.Cryptography.CryptographicException or EndOfStreamException;

    private static ArchiveResult Classify(Exception e)
    {
        var message = e.Message;
        if (message.Contains("password", StringComparison.OrdinalIgnoreCase))
            return ArchiveResult.Failure(ArchiveError.WrongPassword, message);
        if (e is NotSupportedException || message.Contains("not supported", StringComparison.OrdinalIgnoreCase) ||
            message.Contains("unsupported", StringComparison.OrdinalIgnoreCase))
            return ArchiveResult.Failure(ArchiveError.Unsupported, message);
        if (message.Contains("central directory", StringComparison.OrdinalIgnoreCase) && e is ZipException)
            return ArchiveResult.Failure(ArchiveError.Corrupt, message);
        return ArchiveResult.Failure(ArchiveError.Corrupt, e.GetType().Name + ": " + message);
    }
}
