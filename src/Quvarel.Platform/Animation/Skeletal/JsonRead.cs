/*
 * Looks up one field per call and checks its JSON kind before converting it, so the readers in
 * SkeletonJson get a value, a fallback or a SkeletonFormatException naming the field. Text, list
 * and object reads treat an explicit null like a missing field, while number and true/false reads
 * refuse it. The element passed in must itself be an object, because TryGetProperty throws on
 * other kinds.
 */
using System.Text.Json;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>Typed reads of optional JSON fields; a field of the wrong kind is a format error, not a default.</summary>
internal static class JsonRead
{
    public static string String(JsonElement e, string name, string fallback)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw new SkeletonFormatException($"\"{name}\" must be text");
        return v.GetString()!;
    }

    public static string? NullableString(JsonElement e, string name)
    {
        // Null, unlike a fallback text, lets the caller tell an absent field from an empty string.
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new SkeletonFormatException($"\"{name}\" must be text");
        return v.GetString();
    }

    public static float Float(JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        // The kind is tested first because TryGetSingle throws on anything but a number; the
        // finite test stops a value too large for a float from passing as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new SkeletonFormatException($"\"{name}\" must be a finite number");
        return f;
    }

    public static int Int(JsonElement e, string name, int fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        // TryGetInt32 fails on fractions and on values outside the int range, so 1.5 and
        // 3000000000 are both refused.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw new SkeletonFormatException($"\"{name}\" must be a whole number");
        return i;
    }

    public static bool Bool(JsonElement e, string name, bool fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SkeletonFormatException($"\"{name}\" must be true or false"),
        };
    }

    public static JsonElement? Array(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array) throw new SkeletonFormatException($"\"{name}\" must be a list");
        return v;
    }

    public static JsonElement? Object(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Object) throw new SkeletonFormatException($"\"{name}\" must be an object");
        return v;
    }
}
