using System.Globalization;
using System.Text;
using System.Text.Json;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Storage;

/// <summary>
/// The key-value preferences store: ints, floats and strings that survive restarts.
/// Kept in memory; <see cref="Save"/> writes the one file "prefs.json" in the data folder atomically, from a copy taken
/// at the call, on a writer thread when <see cref="WriteInBackground"/> is set (saves stay in order, the newest wins).
/// A damaged file keeps every readable entry; the original is copied aside (see <see cref="Load"/>).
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

    /// <summary>
    /// Writes the store if it changed. The entries are copied at once, on the caller's thread, so the file always holds
    /// one moment's store. With <see cref="WriteInBackground"/> the copy is handed to the writer thread and this
    /// returns at once; otherwise it is written here. A failed write keeps the old file and the changes in memory.
    /// </summary>
    public static void Save()
    {
        TakeFailure();
        if (!_dirty && File.Exists(FilePath)) return;
        var snapshot = new Snapshot(FilePath, new Dictionary<string, Value>(Values, StringComparer.Ordinal), ++_lastQueued);
        if (WriteInBackground)
        {
            _dirty = false;
            Queue(snapshot);
            return;
        }
        // A write handed to the writer earlier must not land after this one.
        Flush();
        if (TryWrite(snapshot, out var error)) _dirty = false;
        else Debug.LogError(error);
    }

    /// <summary>Saves and returns once the store is on disk, with nothing left to the writer (quitting).</summary>
    public static void SaveAndWait()
    {
        Flush();
        if (!_dirty && File.Exists(FilePath)) return;
        var wasBackground = WriteInBackground;
        WriteInBackground = false;
        try
        {
            Save();
        }
        finally
        {
            WriteInBackground = wasBackground;
        }
    }

    /// <summary>
    /// Hands saves to a writer thread instead of writing them on the caller's (the window: a frame never waits on
    /// the disk). Headless runs write in place unless the runner says otherwise, so tests read exact files.
    /// </summary>
    public static bool WriteInBackground { get; set; }

    /// <summary>Raised on the main thread after a write of the writer thread failed; the store is dirty again.</summary>
    public static event Action? WriteFailed;

    /// <summary>Longest wait for the writer (a disk that hangs must not hang the quit for ever).</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Waits until every save handed to the writer is on disk (or failed). False when the writer did not finish in time.</summary>
    public static bool Flush()
    {
        bool done;
        lock (Gate)
        {
            var deadline = DateTime.UtcNow + FlushTimeout;
            while ((_queued != null || _writing) && DateTime.UtcNow < deadline)
                Monitor.Wait(Gate, deadline - DateTime.UtcNow > TimeSpan.Zero ? deadline - DateTime.UtcNow : TimeSpan.Zero);
            done = _queued == null && !_writing;
        }
        if (!done) Debug.LogError("PlayerPrefs: the writer did not finish within " + FlushTimeout.TotalSeconds + " s; the file on disk is the last whole save");
        TakeFailure();
        return done;
    }

    /// <summary>Called every frame: reports a failed background write on the main thread, where the log and the scheduler live.</summary>
    public static void Poll()
    {
        if (Volatile.Read(ref _failure) != null) TakeFailure();
    }

    /// <summary>True while a save handed to the writer is not yet on disk.</summary>
    public static bool WritePending
    {
        get
        {
            lock (Gate) return _queued != null || _writing;
        }
    }

    // One moment's store, with where it goes and its place in the order of saves.
    private sealed record Snapshot(string Path, Dictionary<string, Value> Values, long Version);

    private static readonly object Gate = new();
    private static Snapshot? _queued;
    private static bool _writing;
    private static long _lastQueued;
    private static long _lastWritten;
    private static string? _failure;
    private static Thread? _writer;

    private static void Queue(Snapshot snapshot)
    {
        lock (Gate)
        {
            // Only the newest copy waits: an older one still queued is replaced, never written after it.
            _queued = snapshot;
            Monitor.PulseAll(Gate);
            if (_writer == null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Save writer" };
                _writer.Start();
            }
        }
    }

    private static void WriterLoop()
    {
        while (true)
        {
            Snapshot snapshot;
            lock (Gate)
            {
                while (_queued == null) Monitor.Wait(Gate);
                snapshot = _queued;
                _queued = null;
                _writing = true;
            }
            try
            {
                if (!TryWrite(snapshot, out var error)) Volatile.Write(ref _failure, error);
            }
            catch (Exception e)
            {
                // The writer must outlive any fault, or every later save would wait for ever.
                Volatile.Write(ref _failure, "PlayerPrefs: unexpected failure writing " + snapshot.Path + " (" + e.GetType().Name + ": " + e.Message + ")");
            }
            lock (Gate)
            {
                _writing = false;
                Monitor.PulseAll(Gate);
            }
        }
    }

    /// <summary>Writes one copy unless a newer one is already on disk.</summary>
    private static bool TryWrite(Snapshot snapshot, out string error)
    {
        error = "";
        lock (WriteOrder)
        {
            if (snapshot.Version <= _lastWritten) return true;
            try
            {
                AtomicFile.WriteAllBytes(snapshot.Path, Serialize(snapshot.Values));
                _lastWritten = snapshot.Version;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = "PlayerPrefs: could not write " + snapshot.Path + ": " + e.Message;
                return false;
            }
        }
    }

    private static readonly object WriteOrder = new();

    private static void TakeFailure()
    {
        var failure = Interlocked.Exchange(ref _failure, null);
        if (failure == null) return;
        // What failed is still in memory: the next save writes it with whatever came since.
        _dirty = true;
        Debug.LogError(failure + "; the changes stay in memory and are written at the next save");
        WriteFailed?.Invoke();
    }

    /// <summary>Forgets the in-memory copy; the next access reads the file again (a restart, or a new data folder).</summary>
    public static void Reload()
    {
        Flush();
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

    /// <summary>Larger than any real store; a bigger file is not read but set aside.</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>
    /// Reads the store entry by entry: every readable entry is kept, even when others are damaged or the file is cut
    /// short. When anything was dropped, the original file is copied aside under a new name and the readable entries
    /// are written back, so one bad entry never costs the rest (the save above all) and never blocks a start.
    /// </summary>
    private static Dictionary<string, Value> Load()
    {
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path) && !Directory.Exists(path)) return result;
        try
        {
            if (!SafeFile.TryReadAllBytes(path, MaxFileBytes, out var bytes, out var error))
            {
                SetAside(path, move: true, error ?? "unreadable");
                return result;
            }
            var dropped = new List<string>();
            string? broken = ReadEntries(bytes, result, dropped);
            if (broken == null && dropped.Count == 0) return result;
            var why = (broken != null ? "damaged after " + result.Count + " readable entries (" + broken + ")" : "")
                + (dropped.Count > 0 ? (broken != null ? "; " : "") + dropped.Count + " unreadable entries: " + string.Join(", ", dropped.Take(20)) : "");
            if (result.Count == 0)
            {
                SetAside(path, move: true, why + "; starting empty");
                return result;
            }
            if (SetAside(path, move: false, why + "; keeping the " + result.Count + " readable entries"))
            {
                try
                {
                    AtomicFile.WriteAllBytes(path, Serialize(result));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _dirty = true; // the next save tries again
                    Debug.LogError("PlayerPrefs: could not rewrite " + path + ": " + e.Message);
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing here may keep the game from starting.
            Debug.LogError("PlayerPrefs: unexpected failure reading " + path + " (" + e.GetType().Name + ": " + e.Message + "); kept " + result.Count + " entries");
        }
        return result;
    }

    /// <summary>Fills <paramref name="result"/> with the readable entries; returns why the document broke off, or null.</summary>
    private static string? ReadEntries(byte[] bytes, Dictionary<string, Value> result, List<string> dropped)
    {
        var reader = new Utf8JsonReader(SafeFile.WithoutBom(bytes).Span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) return "empty file";
            if (reader.TokenType != JsonTokenType.StartObject) return "not an object";
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return null;
                if (!TryGetString(ref reader, out var key))
                {
                    // One damaged byte costs its own entry, never the rest.
                    reader.Read();
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                    dropped.Add("a key that is not valid text");
                    continue;
                }
                reader.Read();
                if (TryReadValue(ref reader, out var value, out var why)) result[key] = value;
                else
                {
                    result.Remove(key);
                    dropped.Add(Printable(key) + " (" + why + ")");
                }
            }
            return "no closing brace";
        }
        catch (JsonException e)
        {
            return "invalid JSON at byte " + e.BytePositionInLine;
        }
    }

    /// <summary>The token's text; false when its bytes are not valid UTF-8 (the reader only finds out when asked).</summary>
    private static bool TryGetString(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static bool TryReadValue(ref Utf8JsonReader reader, out Value value, out string why)
    {
        value = default;
        why = "";
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            why = "not an object";
            reader.Skip();
            return false;
        }
        bool found = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (!TryGetString(ref reader, out var name)) name = "";
            reader.Read();
            if (found || name is not ("i" or "f" or "s"))
            {
                reader.Skip();
                continue;
            }
            found = true;
            switch (name)
            {
                case "i":
                    if (reader.TokenType != JsonTokenType.Number) why = "int is not a number";
                    else if (!reader.TryGetInt64(out var l) || l < int.MinValue || l > int.MaxValue) why = "int does not fit";
                    else value = new Value(Kind.Int, l, 0, null);
                    break;
                case "f":
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var fn) && float.IsFinite(fn))
                        value = new Value(Kind.Float, 0, fn, null);
                    else if (reader.TokenType == JsonTokenType.String
                        && float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var fs))
                        value = new Value(Kind.Float, 0, fs, null);
                    else why = "float is not a number";
                    break;
                default:
                    if (reader.TokenType != JsonTokenType.String) why = "text is not a string";
                    else if (TryGetString(ref reader, out var text)) value = new Value(Kind.String, 0, 0, text);
                    else why = "text is not valid UTF-8";
                    break;
            }
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
        }
        if (!found) why = "no value";
        return why.Length == 0;
    }

    /// <summary>Keeps a copy (or the file itself) under a name no earlier copy has; false when that failed.</summary>
    private static bool SetAside(string path, bool move, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = path + ".broken-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else if (move) File.Move(path, aside);
            else File.Copy(path, aside);
            Debug.LogError("PlayerPrefs: " + path + " " + why + "; the original is kept as " + aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("PlayerPrefs: " + path + " " + why + "; could not set it aside (" + e.Message + ")");
            return false;
        }
    }

    private static string Printable(string key)
    {
        var sb = new StringBuilder(Math.Min(key.Length, 40));
        foreach (var c in key.Length > 40 ? key[..40] : key) sb.Append(char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format ? '?' : c);
        return sb.ToString();
    }

    internal static string Describe()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in Values) sb.Append(k).Append('=').Append(v.Kind).Append('\n');
        return sb.ToString();
    }
}
