using System.Security.Cryptography;

namespace Quvarel.Platform.Storage;

/// <summary>
/// Writes whole files so that a crash at any moment leaves either the old or the new content:
/// the bytes go to a fresh temporary file beside the target, are flushed to disk, then replace it.
/// Nothing is written through a link: the temporary file is created new (a link planted in its place makes the
/// write fail), the rename replaces a link at the target instead of following it, and a target inside the data
/// or cache folder whose folder leads elsewhere through a link is refused.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: when set, called with the temporary path and bytes; throwing simulates a write cut short.</summary>
    internal static Action<string, byte[]>? WriteInterceptor;

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, fs =>
        {
            fs.Write(bytes, 0, bytes.Length);
            return bytes;
        });
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Copies a regular file of at most <paramref name="maxBytes"/> to <paramref name="destination"/> the same way,
    /// streaming it; a source that is a FIFO, a device or too large is refused with an <see cref="IOException"/>.
    /// </summary>
    public static void Copy(string source, string destination, long maxBytes = SafeFile.LargeFileLimit)
    {
        using var from = SafeFile.TryOpenRead(source, maxBytes, out var error) ?? throw new IOException(error);
        Write(destination, fs =>
        {
            var buffer = new byte[1 << 16];
            long total = 0;
            int n;
            while ((n = from.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                if (total > maxBytes) throw new IOException(source + " is too large (more than " + maxBytes + " bytes)");
                fs.Write(buffer, 0, n);
            }
            return [];
        });
    }

    private static void Write(string path, Func<FileStream, byte[]> fill)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) throw new IOException("no folder for " + path);
        StaysInside(dir, full);
        Directory.CreateDirectory(dir);
        StaysInside(dir, full);
        RemoveStaleTemporaries(full);
        // A fresh name each time, created exclusively: nothing planted beside the target is opened or followed.
        var tmp = full + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var written = fill(fs);
                if (WriteInterceptor != null) WriteInterceptor(tmp, written);
                fs.Flush(true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Temporary files of this target left by a write that was killed; younger ones may be another write's.</summary>
    private static void RemoveStaleTemporaries(string full)
    {
        try
        {
            var dir = Path.GetDirectoryName(full)!;
            var name = Path.GetFileName(full);
            foreach (var f in Directory.EnumerateFiles(dir, name + ".*.tmp"))
            {
                var stem = Path.GetFileName(f);
                if (stem.Length != name.Length + 17) continue; // "." + 12 hex digits + ".tmp"
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > TimeSpan.FromMinutes(1)) File.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Refuses a target in the data or cache folder whose folder really lies outside that folder.</summary>
    private static void StaysInside(string dir, string target)
    {
        foreach (var root in Roots())
        {
            if (!IsUnder(dir, root)) continue;
            var existing = dir;
            while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { } parent && parent != existing) existing = parent;
            var real = SafeFile.RealPath(existing);
            var realRoot = SafeFile.RealPath(root);
            if (real == null || realRoot == null || !IsUnder(real, realRoot))
                throw new IOException("refusing to write " + target + ": its folder leads outside " + root + " through a link");
            return;
        }
    }

    private static IEnumerable<string> Roots()
    {
        if (AppPaths.DataPathIfSet is { } data) yield return data;
        if (AppPaths.CachePathIfSet is { } cache) yield return cache;
    }

    private static bool IsUnder(string path, string root)
    {
        root = Path.TrimEndingDirectorySeparator(root);
        return path.Equals(root, StringComparison.Ordinal)
            || path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
