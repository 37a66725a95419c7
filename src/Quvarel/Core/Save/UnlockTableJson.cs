/*
 * Turns one JSON file into a table through a caller's delegate, which picks fields with the
 * helpers below; whatever they throw on a wrong type ends in Load's catch, so one bad field
 * rejects the whole table.
 */
using System.Text.Json;

namespace Quvarel.Core.Save;

/// <summary>Strict readers for the unlock tables' JSON: a wrong type is an error, an absent optional field takes its default.</summary>
internal static class UnlockTableJson
{
    public static T? Load<T>(string path, string what, Func<JsonElement, T> read) where T : class
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            // The document is disposed on return, so the delegate must copy out its values and
            // finish any Array loop before then.
            return read(doc.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                       or InvalidOperationException or KeyNotFoundException)
        {
            Logger.LogError(what + ": cannot read " + path + ": " + e.Message + "; the table is empty");
            return null;
        }
    }

    /// <summary>
    /// An explicit JSON null also gives the fallback here, whereas Flag, Int and Array throw on it.
    /// </summary>
    public static string Text(JsonElement o, string name, string fallback = "") =>
        o.TryGetProperty(name, out var v) ? v.GetString() ?? fallback : fallback;

    public static bool Flag(JsonElement o, string name, bool fallback = false) =>
        o.TryGetProperty(name, out var v) ? v.GetBoolean() : fallback;

    /// <summary>
    /// 1.5 or 3000000000 throws FormatException.
    /// </summary>
    public static int Int(JsonElement o, string name, int fallback = 0) =>
        o.TryGetProperty(name, out var v) ? v.GetInt32() : fallback;

    public static IEnumerable<JsonElement> Array(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v.EnumerateArray() : Enumerable.Empty<JsonElement>();
}
