namespace Quvarel.Platform.Storage;

/// <summary>
/// Writes whole files so that a crash at any moment leaves either the old or the new content:
/// the bytes go to a temporary file beside the target, are flushed to disk, then replace it.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: when set, called with the temporary path and bytes; throwing simulates a write cut short.</summary>
    internal static Action<string, byte[]>? WriteInterceptor;

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (WriteInterceptor != null) WriteInterceptor(tmp, bytes);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));
}
