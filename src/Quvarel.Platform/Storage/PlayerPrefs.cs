using System.Globalization;
using System.Numerics;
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
        else
        {
            Debug.LogError(error);
            WriteFailed?.Invoke();
        }
    }

    /// <summary>
    /// Saves and waits until the store is on disk, at most <paramref name="limit"/> (quitting: a disk that does not
    /// answer must not hold the game open). True when everything in memory is on disk; otherwise
    /// <see cref="QuitProblem"/> says why, and the file on disk is the last whole save.
    /// </summary>
    public static bool SaveAndWait(TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? FlushTimeout);
        QuitProblem = null;
        // Asked before the failures are taken: a write that ended (well or not) has reported by then.
        var pending = WritePending;
        TakeFailure();
        if (!pending && !_dirty && File.Exists(FilePath)) return true;
        bool writerInUse;
        lock (Gate) writerInUse = _writer != null;
        if (!WriteInBackground && !writerInUse)
        {
            Save();
            if (!_dirty) return true;
            QuitProblem = _lastError ?? "the write failed";
            return false;
        }
        // The writer writes it, after whatever it is busy with; this thread only waits, and only so long.
        var snapshot = new Snapshot(FilePath, new Dictionary<string, Value>(Values, StringComparer.Ordinal), ++_lastQueued);
        _dirty = false;
        Queue(snapshot);
        bool written, failed;
        lock (Gate)
        {
            while (!(written = Volatile.Read(ref _lastWritten) >= snapshot.Version) && !(failed = _lastFailed >= snapshot.Version))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(Gate, left);
            }
            failed = _lastFailed >= snapshot.Version;
        }
        TakeFailure();
        if (written) return true;
        _dirty = true;
        QuitProblem = failed ? _lastError ?? "the write failed"
            : "the disk did not answer within " + (limit ?? FlushTimeout).TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";
        Debug.LogError("PlayerPrefs: the store is not written (" + QuitProblem + "); the file on disk is the last whole save");
        return false;
    }

    /// <summary>Why the last <see cref="SaveAndWait"/> could not write the store, or null when it did.</summary>
    public static string? QuitProblem { get; private set; }

    /// <summary>
    /// Hands saves to a writer thread instead of writing them on the caller's (the window: a frame never waits on
    /// the disk). Headless runs write in place unless the runner says otherwise, so tests read exact files.
    /// </summary>
    public static bool WriteInBackground { get; set; }

    /// <summary>Raised on the main thread after a write failed (here or on the writer thread); the store is dirty again.</summary>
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
    private static long _lastFailed;
    private static string? _lastError;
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
                if (!TryWrite(snapshot, out var error)) Fail(snapshot, error);
            }
            catch (Exception e)
            {
                // The writer must outlive any fault, or every later save would wait for ever.
                Fail(snapshot, "PlayerPrefs: unexpected failure writing " + snapshot.Path + " (" + e.GetType().Name + ": " + e.Message + ")");
            }
            lock (Gate)
            {
                _writing = false;
                Monitor.PulseAll(Gate);
            }
        }
    }

    private static void Fail(Snapshot snapshot, string error)
    {
        lock (Gate) _lastFailed = Math.Max(_lastFailed, snapshot.Version);
        Volatile.Write(ref _failure, error);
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
                _lastError = e.Message;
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
                w.WriteString("c", Check(key, v));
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
            var why = (broken != null ? "damaged (" + broken + ")" : "")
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

    /// <summary>
    /// Fills <paramref name="result"/> with the readable entries; returns why the document is damaged, or null.
    /// Entries are read one by one: after a damaged stretch the reader looks for the next whole entry, so a stray byte
    /// costs at most the entry it lies in. An entry whose check does not match is dropped, unless one flipped bit in
    /// its key explains the difference (then the key is mended).
    /// </summary>
    private static string? ReadEntries(byte[] bytes, Dictionary<string, Value> result, List<string> dropped)
    {
        var span = SafeFile.WithoutBom(bytes).Span;
        string? damage = null;
        void Damaged(string why) => damage ??= why;
        int pos = SkipSpace(span, 0);
        if (pos >= span.Length) return "empty file";
        if (span[pos] != (byte)'{')
        {
            // Nothing before the first entry is worth anything; look for entries anyway.
            Damaged("not an object");
            pos = NextQuote(span, pos);
        }
        else pos++;
        while (true)
        {
            pos = SkipSpace(span, pos);
            if (pos >= span.Length) return damage ?? "no closing brace";
            var b = span[pos];
            if (b == (byte)'}') return damage;
            if (b == (byte)',') { pos++; continue; }
            if (b == (byte)'"')
            {
                var entry = ReadEntry(span, pos);
                if (entry.End > 0)
                {
                    if (entry.Mended) Damaged("a damaged bit in " + Printable(entry.Key!) + " mended");
                    if (entry.Why == null) result[entry.Key!] = entry.Value;
                    else
                    {
                        if (entry.Key != null) result.Remove(entry.Key);
                        dropped.Add((entry.Key != null ? Printable(entry.Key) : "an entry at byte " + pos) + " (" + entry.Why + ")");
                    }
                    pos = entry.End;
                    continue;
                }
                // Not a whole entry: it is lost, the reader goes on at the next place one could start.
                if (entry.Key != null) result.Remove(entry.Key);
                dropped.Add((entry.Key != null ? Printable(entry.Key) : "an entry at byte " + pos) + " (" + entry.Why + ")");
                pos = NextQuote(span, pos + 1);
                continue;
            }
            Damaged("stray byte 0x" + b.ToString("X2", CultureInfo.InvariantCulture) + " at byte " + pos);
            pos = NextQuote(span, pos + 1);
        }
    }

    private static int SkipSpace(ReadOnlySpan<byte> s, int pos)
    {
        while (pos < s.Length && s[pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') pos++;
        return pos;
    }

    private static int NextQuote(ReadOnlySpan<byte> s, int pos)
    {
        if (pos >= s.Length) return s.Length;
        var i = s[pos..].IndexOf((byte)'"');
        return i < 0 ? s.Length : pos + i;
    }

    /// <summary>
    /// One entry read at a quote. End is 0 when no whole entry starts there; otherwise End is where it stops, and Why
    /// says why a whole entry was still refused (its value, or its check). Key is set whenever the key itself read.
    /// </summary>
    private readonly record struct Entry(int End, string? Key, Value Value, string? Why, bool Mended = false);

    private static Entry ReadEntry(ReadOnlySpan<byte> s, int pos)
    {
        int keyEnd = StringEnd(s, pos);
        if (keyEnd < 0) return new Entry(0, null, default, "a key that is not valid text");
        var keyBytes = s[pos..(keyEnd + 1)];
        if (!TryDecodeString(keyBytes, out var key)) return new Entry(0, null, default, "a key that is not valid text");
        int p = SkipSpace(s, keyEnd + 1);
        if (p >= s.Length || s[p] != (byte)':') return new Entry(0, key, default, "no value");
        p = SkipSpace(s, p + 1);
        if (p >= s.Length || s[p] != (byte)'{') return new Entry(0, key, default, "not an object");
        var reader = new Utf8JsonReader(s[p..], new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        Value value;
        string why;
        string? check;
        try
        {
            reader.Read();
            if (!TryReadValue(ref reader, out value, out why, out check)) return new Entry(p + (int)reader.BytesConsumed, key, default, why);
        }
        catch (JsonException e)
        {
            return new Entry(0, key, default, "invalid JSON at byte " + (p + e.BytePositionInLine));
        }
        int end = p + (int)reader.BytesConsumed;
        if (check == null || check == Check(key, value)) return new Entry(end, key, value, null);
        if (OneBitApart(check, Check(key, value))) return new Entry(end, key, value, null, true); // the check itself took the hit
        if (MendKey(key, value, check) is { } mended)
        {
            Debug.LogWarning("PlayerPrefs: the key " + Printable(key) + " had one damaged bit; read as " + Printable(mended));
            return new Entry(end, mended, value, null, true);
        }
        return new Entry(end, key, default, "its check does not match");
    }

    /// <summary>Index of the closing quote of the string opening at <paramref name="pos"/>, or -1 (raw control bytes are not text).</summary>
    private static int StringEnd(ReadOnlySpan<byte> s, int pos)
    {
        for (int i = pos + 1; i < s.Length; i++)
        {
            var b = s[i];
            if (b == (byte)'\\') { i++; continue; }
            if (b == (byte)'"') return i;
            if (b < 0x20) return -1;
        }
        return -1;
    }

    private static bool TryDecodeString(ReadOnlySpan<byte> quoted, out string text)
    {
        text = "";
        try
        {
            var r = new Utf8JsonReader(quoted);
            if (!r.Read() || r.TokenType != JsonTokenType.String) return false;
            return TryGetString(ref r, out text);
        }
        catch (JsonException)
        {
            return false;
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

    private static bool TryReadValue(ref Utf8JsonReader reader, out Value value, out string why, out string? check)
    {
        value = default;
        why = "";
        check = null;
        bool found = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (!TryGetString(ref reader, out var name)) name = "";
            reader.Read();
            if (name == "c" && check == null && reader.TokenType == JsonTokenType.String && TryGetString(ref reader, out var c))
            {
                check = c;
                continue;
            }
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
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("cut short", null, null, reader.BytesConsumed);
        if (!found && why.Length == 0) why = "no value";
        return why.Length == 0;
    }

    /// <summary>
    /// The check written beside each entry: eight hex digits of a hash of its key, kind and value, so a damaged byte
    /// that still leaves valid text (a key turned into another word) is seen. Files without checks still read.
    /// </summary>
    private static string Check(string key, Value v)
    {
        var text = v.Kind switch
        {
            Kind.Int => "i" + v.I.ToString(CultureInfo.InvariantCulture),
            Kind.Float => "f" + v.F.ToString("R", CultureInfo.InvariantCulture),
            _ => "s" + v.S,
        };
        var bytes = Encoding.UTF8.GetBytes(key + "\0" + text);
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes).AsSpan(0, 4));
    }

    private static bool OneBitApart(string a, string b)
    {
        if (a.Length != b.Length) return false;
        int bits = 0;
        for (int i = 0; i < a.Length; i++) bits += BitOperations.PopCount((uint)(a[i] ^ b[i]));
        return bits == 1;
    }

    /// <summary>The key with the one flipped bit that makes the check match, or null.</summary>
    private static string? MendKey(string key, Value value, string check)
    {
        var bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length > 256) return null;
        var strict = new UTF8Encoding(false, true);
        for (int i = 0; i < bytes.Length; i++)
            for (int bit = 0; bit < 8; bit++)
            {
                bytes[i] ^= (byte)(1 << bit);
                try
                {
                    var candidate = strict.GetString(bytes);
                    if (Check(candidate, value) == check) return candidate;
                }
                catch (DecoderFallbackException) { }
                finally { bytes[i] ^= (byte)(1 << bit); }
            }
        return null;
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
