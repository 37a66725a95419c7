/*
 * Carries named values from one scene to the next through a single shared dictionary, created on
 * first use; adding an existing key replaces its value.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Menu.Standins;

/// <summary>Local copy of the scene hand-over store until the start-up work lands; same operations.</summary>
public sealed class LoadSceneHelper
{
    private static LoadSceneHelper? _instance;

    public static LoadSceneHelper Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new LoadSceneHelper();
                // Hooked once, with the instance; clearing the data keeps references to the helper
                // valid.
                EngineLoop.ResetHooks += static () => _instance?.Data.Clear();
            }
            return _instance;
        }
    }

    public Dictionary<string, object?> Data { get; } = new(StringComparer.Ordinal);

    public bool KeyExists(string key) => Data.ContainsKey(key);

    /// <summary>
    /// A missing key, a null or another type gives the fallback: a stored int read as float does
    /// not convert.
    /// </summary>
    public T GetData<T>(string key, T fallback) => Data.TryGetValue(key, out var v) && v is T t ? t : fallback;

    public void Add(string key, object? value) => Data[key] = value;

    public void Remove(string key) => Data.Remove(key);

    public string FullInfo() => string.Join(", ", Data.Select(kv => $"[{kv.Key}]: {kv.Value}"));
}
