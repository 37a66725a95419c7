using System.Globalization;
using System.Text;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

/// <summary>Text caches with a "&lt;path&gt;.date" stamp; fresh only within the local calendar hour they were written in.</summary>
public static class LibraryCache
{
    public const string StampSuffix = ".date";

    private static readonly UTF8Encoding Utf8Bom = new(encoderShouldEmitUTF8Identifier: true);

    /// <summary>The local clock (tests set it).</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>Writes the stamp first, then the data, each replaced whole.</summary>
    public static void writeCache(string data, string path)
    {
        var now = Now();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stamp = string.Join("/", new[] { now.Year, now.Month, now.Day, now.Hour }.Select(n => n.ToString(CultureInfo.InvariantCulture)));
        AtomicFile.WriteAllBytes(path + StampSuffix, WithBom(stamp));
        AtomicFile.WriteAllBytes(path, WithBom(data ?? ""));
    }

    private static byte[] WithBom(string text) => [.. Utf8Bom.GetPreamble(), .. Encoding.UTF8.GetBytes(text)];

    public static bool isCacheNeedUpdate(string path)
    {
        if (!File.Exists(path)) return true;
        string stamp;
        try { stamp = ReadText(path + StampSuffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        var pieces = stamp.Replace('\\', ' ').Replace('"', ' ').Split('/');
        if (pieces.Length < 4) return true;
        var v = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(pieces[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i])) return true;
        return !isInThisHour(v[0], v[1], v[2], v[3]);
    }

    public static bool isInThisHour(int y, int m, int d, int h)
    {
        var now = Now();
        return h == now.Hour && d == now.Day && m == now.Month && y == now.Year;
    }

    /// <summary>The data file's text; "" when it is missing or unreadable.</summary>
    public static string getCache(string path) => GetCacheFallBack(path, "");

    public static string GetCacheFallBack(string path, string fallback)
    {
        if (!File.Exists(path)) return fallback;
        try { return ReadText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Logger.LogWarning("Cache " + path + " unreadable: " + e.Message);
            return fallback;
        }
    }

    /// <summary>UTF-8, skipping a leading byte-order mark.</summary>
    private static string ReadText(string path)
    {
        // A cache is outside input like a reply: never larger than a reply may be, and never a FIFO or a device.
        if (!SafeFile.TryReadAllBytes(path, QuvServerCommunication.MaxReplyBytes, out var bytes, out var error)) throw new IOException(error);
        var skip = bytes.AsSpan().StartsWith(Utf8Bom.GetPreamble()) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }
}
