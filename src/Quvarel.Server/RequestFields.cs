using System.Globalization;

namespace Quvarel.Server;

/// <summary>The signed text fields of one request, with readers that refuse anything that is not plain.</summary>
public sealed class RequestFields(IReadOnlyDictionary<string, string> values, int maxLength)
{
    public const int MaxIdDigits = 18;

    public IReadOnlyDictionary<string, string> Values { get; } = values;

    /// <summary>The client sends an empty value as "NULL"; both read as absent.</summary>
    public string? Optional(string key)
    {
        if (!Values.TryGetValue(key, out var v) || v.Length == 0 || v == "NULL") return null;
        if (v.Length > maxLength) throw new RequestRefused(400, "field too long: " + key);
        return v;
    }

    public string Required(string key) => Optional(key) ?? throw new RequestRefused(400, "missing field: " + key);

    /// <summary>A comma-separated list of ids: longer than a text field, as long as its most ids need.</summary>
    public string? OptionalIdList(string key)
    {
        if (!Values.TryGetValue(key, out var v) || v.Length == 0 || v == "NULL") return null;
        if (v.Length > ServerOptions.MaxListLength) throw new RequestRefused(400, "too many ids: " + key);
        return v;
    }

    /// <summary>Only names of 1 to 64 characters without control characters.</summary>
    public string Name(string key)
    {
        var v = Required(key).Trim();
        if (v.Length is 0 or > 64 || v.Any(char.IsControl)) throw new RequestRefused(400, "unusable name: " + key);
        return v;
    }

    /// <summary>A server id: 1 to 18 decimal digits, nothing else.</summary>
    public long Id(string key) => ParseId(Required(key), key);

    public long? OptionalId(string key) => Optional(key) is { } v ? ParseId(v, key) : null;

    public static long ParseId(string v, string key)
    {
        if (!IsPlainId(v)) throw new RequestRefused(400, "not a plain id: " + key);
        return long.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    public static bool IsPlainId(string v) => v.Length is > 0 and <= MaxIdDigits && v.All(char.IsAsciiDigit);

    public int Int(string key, int min, int max, int? fallback = null)
    {
        var v = Optional(key);
        if (v == null) return fallback ?? throw new RequestRefused(400, "missing field: " + key);
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new RequestRefused(400, "not a number in range: " + key);
        return n;
    }

    public double Decimal(string key, double min, double max, double fallback)
    {
        var v = Optional(key);
        if (v == null) return fallback;
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return fallback;
        return Math.Clamp(d, min, max);
    }

    public bool Flag(string key) => Optional(key) == "1";
}
