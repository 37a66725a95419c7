/*
 * Shared file access for the local game services. TryRead checks and parses a file, then lets the
 * caller's callback pick out values; Write builds the JSON in memory and replaces the file in one
 * go. Failures to read or write are logged and returned as false, while content that does not
 * parse or fit is moved away by SetAside. ReadTime and TimeText are the matching pair for time
 * stamps.
 */
using System.Globalization;
using System.Text.Json;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Services.GameServices;

/// <summary>Reading and writing the stand-ins' small JSON files: atomic writes; a damaged file is set aside and read as empty.</summary>
internal static class LocalJsonFile
{
    /// <summary>Parses the file with <paramref name="read"/>; false when it is missing or was set aside.</summary>
    public static bool TryRead(string path, Action<JsonElement> read)
    {
        // A folder at this path does not count as missing; it goes on to the read below, so that a
        // failure there is logged.
        if (!File.Exists(path) && !Directory.Exists(path)) return false;
        // A FIFO or a device in the file's place would block every start: only a regular, small file is read.
        if (!SafeFile.TryReadAllBytes(path, SafeFile.SmallFileLimit, out var bytes, out var error))
        {
            Debug.LogError("Game services stand-in: cannot read " + path + ": " + error + "; starting without it");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.WithoutBom(bytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            // The callback runs inside the try, so a missing property or a value of the wrong kind
            // sets the file aside just as bad JSON does. It must take plain values out, because
            // the document is disposed on return.
            read(doc.RootElement);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or OverflowException)
        {
            SetAside(path, e.Message);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Game services stand-in: cannot read " + path + ": " + e.Message);
            return false;
        }
    }

    public static void SetAside(string path, string why)
    {
        // The UTC time down to milliseconds keeps earlier set-aside copies apart from this one.
        var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try { File.Move(path, aside, overwrite: false); }
        catch (IOException) { }
        Debug.LogError("Game services stand-in: unreadable " + path + " (" + why + "); kept as " + aside);
    }

    public static bool Write(string path, Action<Utf8JsonWriter> write)
    {
        try
        {
            using var ms = new MemoryStream();
            // The inner block disposes the writer, which flushes it, before the stream's bytes are
            // taken.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                write(w);
                w.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(path, ms.ToArray());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Game services stand-in: cannot write " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// A missing or non-string time gives the default value, but text that is no date throws
    /// FormatException, which makes TryRead set the file aside.
    /// </summary>
    public static DateTime ReadTime(JsonElement o, string name) =>
        o.TryGetProperty(name, out var t) && t.ValueKind == JsonValueKind.String
            ? DateTime.Parse(t.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal)
            : default;

    public static string TimeText(DateTime utc) => utc.ToString("o", CultureInfo.InvariantCulture);
}
