using System.Text.Json;

namespace Quvarel.Platform.Bundles;

/// <summary>
/// The content server's "hash.json": bundle name to the MD5 of the file as 32 lower-case hex digits. Entries with a
/// forbidden name or a value that is no such digest are dropped with a note; a list that is no JSON object or is
/// too large is refused.
/// </summary>
public static class BundleHashList
{
    public const string FileName = "hash.json";

    public static Dictionary<string, string>? Parse(string text, out string error, List<string>? dropped = null)
    {
        error = "";
        if (text.Length > BundleLimits.MaxHashListBytes)
        {
            error = "hash list too large";
            return null;
        }
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "hash list is no JSON object";
                return null;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                if (result.Count >= BundleLimits.MaxCatalogueBundles || !BundleNames.IsValidBundleName(p.Name) || !IsDigest(value))
                {
                    dropped?.Add(p.Name);
                    continue;
                }
                result[p.Name] = value!;
            }
        }
        catch (JsonException e)
        {
            error = "broken hash list (" + e.Message + ")";
            return null;
        }
        return result;
    }

    public static bool IsDigest(string? s)
    {
        if (s is not { Length: 32 }) return false;
        foreach (var c in s)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    public static string ToJson(IEnumerable<KeyValuePair<string, string>> hashes) =>
        JsonSerializer.Serialize(hashes.ToDictionary(p => p.Key, p => p.Value), new JsonSerializerOptions { WriteIndented = true });
}
