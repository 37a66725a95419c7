using System.Collections;

namespace Quvarel.Level;

/// <summary>An array node: elements in order.</summary>
public sealed class JsonTreeArray : JsonTree, IEnumerable<JsonTree>
{
    private readonly List<JsonTree> _items;

    public JsonTreeArray() => _items = [];

    /// <summary>An array with room for that many elements, capped so that an announced count costs little.</summary>
    internal JsonTreeArray(int capacity) => _items = new List<JsonTree>(Math.Clamp(capacity, 0, 1024));

    public override TreeTag Tag => TreeTag.Array;
    public override int Count => _items.Count;
    public override JsonTreeArray? AsArray => this;

    public override JsonTree this[int index]
    {
        get => (uint)index < (uint)_items.Count ? _items[index] : new JsonTreeMissing(this, null);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (JsonTreeObject.Real(value) is not { } node) return;
            if ((uint)index < (uint)_items.Count) _items[index] = node;
            else _items.Add(node);
        }
    }

    /// <summary>Arrays have no keys: a lookup by key finds nothing, and what is set through it is appended.</summary>
    public override JsonTree this[string key]
    {
        get => new JsonTreeMissing(this, null);
        set => Add(key, value);
    }

    public override IEnumerable<JsonTree> Children => _items;

    public override void Add(string key, JsonTree item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (JsonTreeObject.Real(item) is { } node) _items.Add(node);
    }

    public override JsonTree? Remove(int index)
    {
        if ((uint)index >= (uint)_items.Count) return null;
        var old = _items[index];
        _items.RemoveAt(index);
        return old;
    }

    public IEnumerator<JsonTree> GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
