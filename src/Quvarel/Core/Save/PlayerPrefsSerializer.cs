using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>
/// The whole save (progress, records, currencies, unlocks, first-time flags) as three typed maps kept in
/// memory and stored as the one enciphered preferences entry "savedata". Keys are lower-cased on every
/// read and write. Main thread only.
/// </summary>
public static class PlayerPrefsSerializer
{
    public const string PrefKey = "savedata";
    public const string FirstMergeKey = "FirstMerge";
    public const string DeviceKey = "check1";
    public const string PlayerKey = "check2";
    public const string StampKey = "check3";
    private const string UserLevelPrefix = "level_user";

    /// <summary>The save: three maps with lower-cased keys (only "FirstMerge" keeps its capitals).</summary>
    public class SaveData
    {
        public Dictionary<string, int> dataInt = new(StringComparer.Ordinal);
        public Dictionary<string, float> dataFloat = new(StringComparer.Ordinal);
        public Dictionary<string, string> dataString = new(StringComparer.Ordinal);
    }

    /// <summary>One merge rule row of the save scheduler's settings.</summary>
    public sealed class MergePrefsArray
    {
        public string key = "";
        public SaveDataMergePreference.Order order = SaveDataMergePreference.Order.Undefined;
    }

    /// <summary>How a key of another copy of the save is merged into this one.</summary>
    public sealed class SaveDataMergePreference
    {
        public enum Order
        {
            Min = 0,
            Max = 1,
            TakeOther = 2,
            RejectOther = 3,
            Undefined = 4,
            MergeOnce = 5,
        }

        private readonly Dictionary<string, Order> _rules = new(StringComparer.Ordinal);

        public SaveDataMergePreference() { }

        public SaveDataMergePreference(IEnumerable<MergePrefsArray> rows)
        {
            foreach (var row in rows)
            {
                if (string.IsNullOrEmpty(row.key)) continue;
                if (!_rules.TryAdd(row.key.ToLowerInvariant(), row.order))
                    Logger.LogWarning("Merge rule for " + row.key + " given twice; the first one stands");
            }
        }

        public bool HasRule(string key) => _rules.ContainsKey(key.ToLowerInvariant());

        /// <summary>The installed rule; else Max for level records and story progress, else Undefined.</summary>
        public Order GetPreference(string key)
        {
            key = key.ToLowerInvariant();
            if (_rules.TryGetValue(key, out var o)) return o;
            if (key.StartsWith("level_", StringComparison.Ordinal) || key.StartsWith("story_level_", StringComparison.Ordinal))
                return Order.Max;
            return Order.Undefined;
        }
    }

    private static SaveData? _data;
    private static bool _dirty;
    private static Action<bool> _onSaveChange = delegate { };
    private static string? _iCloudMerge;
    private static bool _didFirstMerge;
    private static SaveSettings? _settings;
    private static bool _settingsRead;
    private static SaveCipher? _cipher;

    /// <summary>The merge rules, installed by the save scheduler.</summary>
    public static SaveDataMergePreference prefs { get; set; } = new();

    /// <summary>Raised with the new value whenever <see cref="Dirty"/> is set.</summary>
    public static event Action<bool> OnSaveChange
    {
        add => _onSaveChange += value;
        remove => _onSaveChange = (_onSaveChange - value) ?? delegate { };
    }

    public static bool Dirty
    {
        get => _dirty;
        set
        {
            _onSaveChange(value);
            _dirty = value;
        }
    }

    /// <summary>The loaded save (loads it on first use).</summary>
    internal static SaveData Data => _data ?? InitDataAndGet();

    /// <summary>Whether the save has been loaded in this run.</summary>
    public static bool IsLoaded => _data != null;

    /// <summary>Whether a cloud copy is waiting to be merged.</summary>
    public static bool HasWaitingCloudCopy => _iCloudMerge != null;

    public static int GetInt(string key, int defaultValue = 0) =>
        Data.dataInt.TryGetValue(key.ToLowerInvariant(), out var v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Data.dataFloat.TryGetValue(key.ToLowerInvariant(), out var v) ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Data.dataString.TryGetValue(key.ToLowerInvariant(), out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        var d = Data.dataInt;
        key = key.ToLowerInvariant();
        if (d.TryGetValue(key, out var old) && old == value) return;
        d[key] = value;
        Dirty = true;
    }

    public static void SetFloat(string key, float value)
    {
        Data.dataFloat[key.ToLowerInvariant()] = value;
        Dirty = true;
    }

    public static void SetString(string key, string value)
    {
        Data.dataString[key.ToLowerInvariant()] = value ?? "";
        Dirty = true;
    }

    public static bool HasKey(string key)
    {
        var d = Data;
        key = key.ToLowerInvariant();
        return d.dataInt.ContainsKey(key) || d.dataFloat.ContainsKey(key) || d.dataString.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        var d = Data;
        key = key.ToLowerInvariant();
        d.dataInt.Remove(key);
        d.dataFloat.Remove(key);
        d.dataString.Remove(key);
        Dirty = true;
    }

    /// <summary>Erases the whole preferences store, plain settings included, and empties the save (the reset buttons).</summary>
    public static void DeleteAll()
    {
        var d = Data;
        PlayerPrefs.DeleteAll();
        d.dataInt.Clear();
        d.dataFloat.Clear();
        d.dataString.Clear();
        SaveUtilities.ForgetBoughtKits();
        Dirty = true;
    }

    /// <summary>Writes the save when it has changes. A failed write keeps it dirty, so nothing is lost.</summary>
    public static void Save()
    {
        var d = Data;
        UpdatePlayer();
        if (!Dirty) return;
        if (SerializeSave(PrefKey, d)) Dirty = false;
    }

    /// <summary>Loads "savedata". An entry that cannot be read, or that another device wrote, is kept beside as a file first.</summary>
    public static void InitData()
    {
        SaveData? loaded = null;
        SaveData? foreign = null;
        if (PlayerPrefs.HasKey(PrefKey))
        {
            var text = PlayerPrefs.GetString(PrefKey, "");
            loaded = Load<SaveData>(text, true);
            if (loaded == null)
            {
                var kept = SetAside(text, "unreadable");
                Logger.LogError("Save: the entry \"" + PrefKey + "\" cannot be read" + (kept != null ? "; kept as " + kept : "")
                                + "; starting from an empty save");
            }
            else if (loaded.dataString.TryGetValue(DeviceKey, out var device) && loaded.dataString.ContainsKey(StampKey)
                     && device != DeviceIdentity.DeviceUniqueIdentifier())
            {
                // A save written elsewhere is not taken as this device's own, but its progress is
                // merged in like any copy from another device instead of being thrown away.
                var kept = SetAside(text, "other-device");
                Logger.LogWarning("Save: \"" + PrefKey + "\" was written on another device" + (kept != null ? "; kept as " + kept : "")
                                  + "; merging it into a fresh save");
                foreign = loaded;
                loaded = null;
            }
        }
        _data = loaded ?? new SaveData();
        SaveUtilities.ForgetBoughtKits();
        ClearUserLevels();
        UpdatePlayer();
        Dirty = false;
        if (foreign != null) Merge(foreign);
    }

    /// <summary>Stamps this device into the save, without marking it changed.</summary>
    public static void UpdatePlayer()
    {
        var s = Data.dataString;
        s[DeviceKey] = DeviceIdentity.DeviceUniqueIdentifier();
        s[StampKey] = ".";
    }

    /// <summary>Stores the signed-in player's game-services id.</summary>
    public static void UpdateCloud()
    {
        var account = GameServices.Account;
        if (account.IsSignedIn) SetString(PlayerKey, account.PlayerId);
    }

    /// <summary>Drops user-track records from the save; they live in the scores file.</summary>
    public static void ClearUserLevels()
    {
        var ints = Data.dataInt;
        List<string>? drop = null;
        foreach (var k in ints.Keys)
            if (k.StartsWith(UserLevelPrefix, StringComparison.OrdinalIgnoreCase)) (drop ??= []).Add(k);
        if (drop != null) foreach (var k in drop) ints.Remove(k);
    }

    /// <summary>The encoding chain: bytes, Base64, cipher, Base64; stored under the key and flushed. True when on disk.</summary>
    public static bool SerializeSave(string prefKey, SaveData data)
    {
        var text = Encode(data);
        PlayerPrefs.SetString(prefKey, text);
        PlayerPrefs.Save();
        if (PlayerPrefs.IsDirty)
        {
            Logger.LogError("Save: \"" + prefKey + "\" could not be written; it stays in memory and is written at the next save");
            return false;
        }
        return true;
    }

    /// <summary>The stored text of a save, as <see cref="SerializeSave"/> writes it.</summary>
    public static string Encode(SaveData data)
    {
        var b64 = Convert.ToBase64String(SaveDataCodec.Write(data));
        var cipher = Cipher;
        if (cipher != null) return cipher.Encrypt(b64);
        // Without key material the save is kept in its plain Base64 form, which the reader also accepts.
        Logger.LogError("Save: no key material; \"" + PrefKey + "\" is written without the cipher");
        return b64;
    }

    public static string Encrypt(string text)
    {
        var cipher = Cipher;
        return cipher != null ? cipher.Encrypt(text) : text;
    }

    /// <summary>Deciphers; any failure gives the empty text.</summary>
    public static string Decrypt(string text) => Cipher?.Decrypt(text) ?? "";

    /// <summary>A save from its stored text (deciphered first when asked), else from the text as plain Base64; null when neither reads.</summary>
    public static T? Load<T>(string text, bool decrypt) where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return SaveDataCodec.Read(Convert.FromBase64String(decrypt ? Decrypt(text) : text)) as T;
        }
        catch (FormatException) { }
        try
        {
            return SaveDataCodec.Read(Convert.FromBase64String(text)) as T;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>One number from the other copy under its key's rule; a key only the other copy has is taken unless rejected.</summary>
    private static void MergeNumber<T>(Dictionary<string, T> into, string key, T v, SaveDataMergePreference.Order c, bool copyWins)
        where T : INumber<T>
    {
        if (!into.TryGetValue(key, out var local))
        {
            if (c != SaveDataMergePreference.Order.RejectOther) into[key] = v;
            return;
        }
        into[key] = c switch
        {
            SaveDataMergePreference.Order.Max => T.Max(local, v),
            SaveDataMergePreference.Order.Min => T.Min(local, v),
            SaveDataMergePreference.Order.RejectOther => local,
            SaveDataMergePreference.Order.Undefined => copyWins ? v : local,
            _ => v,
        };
    }

    /// <summary>Merges another copy of the save under the merge rules, then re-reads the currencies and marks the save changed.</summary>
    public static void Merge(SaveData? other)
    {
        if (other == null) return;
        var d = Data;
        var mergedBefore = d.dataInt.TryGetValue(FirstMergeKey, out var fm) && fm != 0;
        // A copy this device wrote itself is an older state of this very save: where no rule says
        // otherwise, it must not roll values back (currencies, totals).
        var copyWins = !(other.dataString.ContainsKey(StampKey)
                         && other.dataString.TryGetValue(DeviceKey, out var dev) && dev == DeviceIdentity.DeviceUniqueIdentifier());
        var recordsTaken = RecordsTaken(d, other);

        foreach (var (key, v) in other.dataFloat)
        {
            var c = prefs.GetPreference(key);
            if (c == SaveDataMergePreference.Order.MergeOnce && mergedBefore) continue;
            MergeNumber(d.dataFloat, key, v, c, copyWins);
        }

        foreach (var (key, v) in other.dataInt)
        {
            if (key.StartsWith(UserLevelPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            var c = prefs.GetPreference(key);
            if (c == SaveDataMergePreference.Order.MergeOnce && mergedBefore) continue;
            if (RecordScoreKey(key) is { } scoreKey)
            {
                if (recordsTaken.Contains(scoreKey)) d.dataInt[key] = v;
                continue;
            }
            MergeNumber(d.dataInt, key, v, c, copyWins);
        }

        foreach (var (key, v) in other.dataString)
        {
            var c = prefs.GetPreference(key);
            if (c == SaveDataMergePreference.Order.MergeOnce && mergedBefore) continue;
            if (c == SaveDataMergePreference.Order.RejectOther) continue;
            if (RecordScoreKey(key) is { } scoreKey)
            {
                if (recordsTaken.Contains(scoreKey)) d.dataString[key] = v;
                continue;
            }
            if (c == SaveDataMergePreference.Order.Undefined && !copyWins && d.dataString.ContainsKey(key)) continue;
            d.dataString[key] = v;
        }

        d.dataInt[FirstMergeKey] = 1;
        SaveDependencies.Currencies.RefreshCurrencies();
        SaveUtilities.ForgetBoughtKits();
        Dirty = true;
    }

    /// <summary>Keeps a cloud copy's text; the first one of a run is merged at once.</summary>
    public static void PrepareICloudMerge(string text)
    {
        _iCloudMerge = text;
        if (_didFirstMerge) return;
        MergeICloud();
        _didFirstMerge = true;
    }

    /// <summary>Merges the waiting cloud copy when it is longer than 10 characters, then drops it.</summary>
    public static void MergeICloud()
    {
        var text = _iCloudMerge;
        if (text == null || text.Length <= 10) return;
        try
        {
            var other = Load<SaveData>(text, true);
            if (other == null) Logger.LogWarning("Cloud copy of the save cannot be read; ignored");
            else Merge(other);
        }
        catch (Exception e)
        {
            Logger.LogWarning("Error icloud merge " + e.Message);
        }
        _iCloudMerge = null;
    }

    // Level record details (judgement counts, combo, dust, grade) belong to the run that made the best
    // score: they come from the other copy exactly when its score for that difficulty is higher, so a
    // merged record never pairs one run's score with another run's grade. Rows in the settings win.
    private static string? RecordScoreKey(string key)
    {
        if (!key.StartsWith("level_", StringComparison.Ordinal) || prefs.HasRule(key)) return null;
        string diff;
        if (key.EndsWith("normal", StringComparison.Ordinal)) diff = "normal";
        else if (key.EndsWith("hard", StringComparison.Ordinal)) diff = "hard";
        else return null;
        var stem = key.AsSpan(0, key.Length - diff.Length);
        foreach (var field in RecordDetails)
            if (stem.EndsWith(field, StringComparison.Ordinal))
                return string.Concat(stem[..^field.Length], "_score", diff);
        return null;
    }

    private static readonly string[] RecordDetails = ["_perfect", "_great", "_good", "_miss", "_combo", "_dust", "_rank"];

    private static HashSet<string> RecordsTaken(SaveData local, SaveData other)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, v) in other.dataInt)
        {
            if (!key.StartsWith("level_", StringComparison.Ordinal) || key.StartsWith(UserLevelPrefix, StringComparison.Ordinal)) continue;
            if (!key.EndsWith("_scorenormal", StringComparison.Ordinal) && !key.EndsWith("_scorehard", StringComparison.Ordinal)) continue;
            if (v > local.dataInt.GetValueOrDefault(key)) taken.Add(key);
        }
        return taken;
    }

    private static SaveCipher? Cipher
    {
        get
        {
            if (_settingsRead) return _cipher;
            _settingsRead = true;
            var s = SaveSettings.Load(SaveSettings.DefaultPath);
            if (s != null) UseSettings(s);
            return _cipher;
        }
    }

    /// <summary>The settings in use (read from the assets on first need).</summary>
    public static SaveSettings? Settings
    {
        get
        {
            _ = Cipher;
            return _settings;
        }
    }

    /// <summary>Installs settings read elsewhere (tests, benchmarks).</summary>
    internal static void UseSettings(SaveSettings? settings)
    {
        _settingsRead = true;
        _settings = settings;
        _cipher = settings != null ? new SaveCipher(settings.Password, settings.Salt, settings.IV) : null;
    }

    private static SaveData InitDataAndGet()
    {
        InitData();
        return _data!;
    }

    // Keeps a stored text that is about to be replaced as a file beside the preferences, named by its
    // content so the same entry is never kept twice. Returns the file's path, or null when it could not be kept.
    private static string? SetAside(string text, string why)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..12];
        var path = Path.Combine(AppPaths.DataPath, PrefKey + "." + why + "-" + hash + ".txt");
        try
        {
            if (!File.Exists(path)) AtomicFile.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Save: could not keep the old entry at " + path + ": " + e.Message);
            return null;
        }
    }

    internal static void ResetForTests()
    {
        _data = null;
        _dirty = false;
        _onSaveChange = delegate { };
        _iCloudMerge = null;
        _didFirstMerge = false;
        _settings = null;
        _settingsRead = false;
        _cipher = null;
        prefs = new SaveDataMergePreference();
    }
}
