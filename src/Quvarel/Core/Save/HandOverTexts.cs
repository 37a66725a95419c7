namespace Quvarel.Core.Save;

/// <summary>A plain in-memory store of hand-over texts, used until the scene hand-over store is wired in.</summary>
public sealed class HandOverTexts : IHandOverTexts
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public bool KeyExists(string key) => _values.ContainsKey(key);
    public string GetText(string key, string fallback) => _values.TryGetValue(key, out var v) ? v : fallback;
    public void Add(string key, string value) => _values[key] = value;
    public void Remove(string key) => _values.Remove(key);
}
