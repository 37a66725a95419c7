using System.Globalization;
using System.Text;
using System.Text.Json;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Storage;

/// <summary>
/// The key-value preferences store: ints, floats and strings that survive restarts.
/// Kept in memory; <see cref="Save"/> writes the one file "prefs.json" in the data folder atomically.
/// A broken file is set aside beside the original and the store starts empty.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private enum Kind : byte { Int, Float, String }

    private readonly struct Value(Kind kind, long i, float f, string? s)
    {
        public readonly Kind Kind = kind;
        public readonly long I = i;
        public readonly float F = f;
        public readonly string? S = s;
    }

    private static Dictionary<string, Value>? _values;
    private static bool _dirty;

    /// <summary>True when there are changes not yet written.</summary>
    public static bool IsDirty => _dirty;

    private static Dictionary<string, Value> Values => _values ??= Load();

    public static string FilePath => Path.Combine(AppPaths.DataPath, FileName);

    public static void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public static void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public static void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.I : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        if (Values.Count > 0) _dirty = true;
        Values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the store if it changed. A failed write keeps the old file and the changes in memory.</summary>
    public static void Save()
    {
        if (!_dirty && File.Exists(FilePath)) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize(Values));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("PlayerPrefs: could not write " + FilePath + ": " + e.Message);
        }
    }

    /// <summary>Forgets the in-memory copy; the next access reads the file again (a restart, or a new data folder).</summary>
    public static void Reload()
    {
        _values = null;
        _dirty = false;
    }

    private static void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
        _dirty = true;
    }

    private static byte[] Serialize(Dictionary<string, Value> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in values)
            {
                w.WritePropertyName(key);
                w.WriteStartObject();
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber("i", v.I); break;
                    case Kind.Float: w.WriteString("f", v.F.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("s", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static Dictionary<string, Value> Load()
    {
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var o = prop.Value;
                if (o.TryGetProperty("i", out var i)) result[prop.Name] = new Value(Kind.Int, i.GetInt64(), 0, null);
                else if (o.TryGetProperty("f", out var f))
                    result[prop.Name] = new Value(Kind.Float, 0, float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null);
                else if (o.TryGetProperty("s", out var s)) result[prop.Name] = new Value(Kind.String, 0, 0, s.GetString() ?? "");
                else throw new FormatException("entry without a value: " + prop.Name);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or OverflowException)
        {
            var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            Debug.LogError("PlayerPrefs: unreadable " + path + " (" + e.Message + "); kept as " + aside + ", starting empty");
            result.Clear();
        }
        return result;
    }

    internal static string Describe()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in Values) sb.Append(k).Append('=').Append(v.Kind).Append('\n');
        return sb.ToString();
    }
}
