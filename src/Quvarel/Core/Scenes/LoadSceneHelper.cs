using System.Globalization;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Scenes;

/// <summary>
/// The scene hand-over store: one process-wide map from case-sensitive keys to tagged values (text, int, float,
/// flag, difficulty, price, a running download) through which a screen hands what the next one needs.
/// Nothing of it reaches the disk. The key vocabulary is <see cref="HandOverKeys"/>.
/// </summary>
public sealed class LoadSceneHelper
{
    private static LoadSceneHelper? _instance;

    private LoadSceneHelper() { }

    public static LoadSceneHelper Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new LoadSceneHelper();
                // The store lives for the process; a test's engine reset stands for a new process.
                EngineLoop.ResetHooks += static () => _instance?.ClearData();
            }
            return _instance;
        }
    }

    /// <summary>The underlying map; some screens index it directly.</summary>
    public Dictionary<string, object?> Data { get; set; } = new(StringComparer.Ordinal);

    public bool KeyExists(string key) => Data.ContainsKey(key);

    /// <summary>
    /// The stored value when it has the asked type, else the caller's fallback (not stored). A value of another
    /// type is a writer's mistake: it is logged and the fallback used, so one bad writer cannot crash a reader.
    /// </summary>
    public T GetData<T>(string key, T fallback)
    {
        if (!Data.TryGetValue(key, out var value)) return fallback;
        if (value is T typed) return typed;
        if (value != null)
            Logger.LogWarning("Hand-over key '" + key + "' holds " + value.GetType().Name + ", read as " + typeof(T).Name + "; using the fallback");
        return fallback;
    }

    /// <summary>Stores the value, replacing any earlier one.</summary>
    public void Add(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Data[key] = value;
    }

    public void Remove(string key) => Data.Remove(key);

    public void ClearData() => Data.Clear();

    /// <summary>Drops the level and track keys (<see cref="HandOverKeys.CleanedByClean"/>). A removed download is not disposed.</summary>
    public void Clean()
    {
        foreach (var key in HandOverKeys.CleanedByClean) Data.Remove(key);
    }

    /// <summary>One line for the developer screen: "[key]: value" items joined by ", "; never throws.</summary>
    public string FullInfo()
    {
        try
        {
            var parts = new List<string>(Data.Count);
            foreach (var (key, value) in Data)
                parts.Add(string.Format(CultureInfo.CurrentCulture, "[{0}]: {1}", key, value == null ? "null" : Convert.ToString(value, CultureInfo.CurrentCulture)));
            return string.Join(", ", parts);
        }
        catch (Exception)
        {
            // A value whose text form throws must not break the developer screen.
            return "";
        }
    }
}
