using System.Runtime.InteropServices;
using System.Text;

namespace Quvarel.Platform.Storage;

/// <summary>
/// Reads files that outside hands may have touched: only regular files, only up to a size limit, so a FIFO, a
/// device such as /dev/zero or a huge file put where a cache or a level is expected never blocks the game or
/// fills its memory. Every refusal comes back as a reason, never as an exception.
/// </summary>
public static partial class SafeFile
{
    /// <summary>Limit for small settings and cache files (device id, caches, configuration, lists).</summary>
    public const long SmallFileLimit = 4L << 20;

    /// <summary>Why the path is not a regular file of at most <paramref name="maxBytes"/>, or null when it is.</summary>
    public static string? Check(string path, long maxBytes)
    {
        if (string.IsNullOrEmpty(path)) return "no path";
        if (path.Contains('\0')) return "invalid path";
        switch (FileKindOf(path))
        {
            case Kind.Missing: return "cannot read " + path + ": no such file";
            case Kind.Directory: return path + " is a folder, not a file";
            case Kind.Other: return path + " is not a regular file";
        }
        long length;
        try { length = new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "cannot read " + path + ": " + e.Message;
        }
        if (length > maxBytes) return path + " is too large (" + length + " bytes; at most " + maxBytes + ")";
        return null;
    }

    /// <summary>The file's bytes when it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static bool TryReadAllBytes(string path, long maxBytes, out byte[] bytes, out string? error)
    {
        bytes = [];
        error = Check(path, maxBytes);
        if (error != null) return false;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            // The file may have grown since the check: read at most one byte past the limit to tell.
            var buffer = new byte[(int)Math.Min(Math.Max(fs.Length, 0) + 1, maxBytes + 1)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) { error = path + " is too large (more than " + maxBytes + " bytes)"; return false; }
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n <= 0) break;
                total += n;
            }
            if (total > maxBytes) { error = path + " is too large (more than " + maxBytes + " bytes)"; return false; }
            bytes = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "cannot read " + path + ": " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Opens a regular file of at most <paramref name="maxBytes"/> for reading as a stream (for files hashed or
    /// copied in pieces); null with the reason otherwise.
    /// </summary>
    public static FileStream? TryOpenRead(string path, long maxBytes, out string? error)
    {
        error = Check(path, maxBytes);
        if (error != null) return null;
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "cannot read " + path + ": " + e.Message;
            return null;
        }
    }

    /// <summary>Largest file hashed or copied whole (bundles and songs are far smaller).</summary>
    public const long LargeFileLimit = 1L << 30;

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped) when it passes the same checks.</summary>
    public static bool TryReadAllText(string path, long maxBytes, out string text, out string? error)
    {
        text = "";
        if (!TryReadAllBytes(path, maxBytes, out var bytes, out error)) return false;
        text = Decode(bytes);
        return true;
    }

    /// <summary>Text of bytes read from a file: UTF-8, or UTF-16/32 when a byte-order mark says so.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Encoding.UTF8.GetString(bytes[3..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0, 0])) return new UTF32Encoding(false, false).GetString(bytes[4..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.Unicode.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.BigEndianUnicode.GetString(bytes[2..]);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Bytes without a leading UTF-8 byte-order mark (JSON readers refuse one).</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    private enum Kind { Missing, Regular, Directory, Other }

    private static Kind FileKindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        if (!OperatingSystem.IsLinux()) return Kind.Regular;
        // .NET reports FIFOs and devices as plain files; the file type bits tell them apart.
        try
        {
            Span<byte> buffer = stackalloc byte[256];
            unsafe
            {
                fixed (byte* p = buffer)
                    if (statx(AtFdCwd, path, 0, StatxType, p) != 0) return Kind.Regular; // no answer: fall back to the size checks
            }
            ushort mode = (ushort)(buffer[28] | buffer[29] << 8);
            return (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Directory,
                _ => Kind.Other,
            };
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return Kind.Regular;
        }
    }

    /// <summary>The path with every link resolved, or null when it cannot be resolved.</summary>
    public static string? RealPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return Path.GetFullPath(path);
        try
        {
            nint p = realpath(path, 0);
            if (p == 0) return null;
            try { return Marshal.PtrToStringUTF8(p); }
            finally { free(p); }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return Path.GetFullPath(path);
        }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint realpath(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void free(nint p);

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
