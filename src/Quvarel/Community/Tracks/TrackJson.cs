using System.Globalization;
using System.Text.Json;

namespace Quvarel.Community.Tracks;

/// <summary>
/// Tolerant reads of the server's track objects: numbers may come as text and text as numbers. A value of the
/// wrong kind throws <see cref="FormatException"/>, which the lists catch and log per track.
/// </summary>
public static class TrackJson
{
    public static bool Has(JsonElement o, string key) => o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out _);

    public static string Text(JsonElement o, string key, string fallback = "")
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? fallback,
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Null => "null",
            _ => throw new FormatException("'" + key + "' is not a scalar"),
        };
    }

    public static long Long(JsonElement o, string key, long fallback = 0)
    {
        var t = Text(o, key, "");
        if (t.Length == 0 || t == "null") return fallback;
        if (long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && Math.Abs(d) < 9e18) return (long)d;
        throw new FormatException("'" + key + "' is not a number");
    }

    public static int Int(JsonElement o, string key, int fallback = 0) => (int)Math.Clamp(Long(o, key, fallback), int.MinValue, int.MaxValue);

    public static double Double(JsonElement o, string key, double fallback = 0)
    {
        var t = Text(o, key, "");
        if (t.Length == 0 || t == "null") return fallback;
        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? d
            : throw new FormatException("'" + key + "' is not a number");
    }

    /// <summary>Parses a reply list; null (logged by the caller) when it is not a JSON array.</summary>
    public static JsonElement? Array(string text, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 });
            if (doc.RootElement.ValueKind == JsonValueKind.Array) return doc.RootElement.Clone();
            error = "not a list";
        }
        catch (JsonException e)
        {
            error = e.Message;
        }
        return null;
    }
}
