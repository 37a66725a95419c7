/*
 * Keeps an object's members in two parallel arrays in which one slot index joins a key to its
 * node. Access by key goes through Find and access by position through SlotOfPosition; both give a
 * slot or -1, which the indexers and the Add and Remove methods act on. A read that finds nothing
 * returns a JsonTreeMissing with this object as parent, which calls Add here once it becomes a
 * real node. Slot order is member order, so enumeration walks the slots and skips holes.
 */
using System.Collections;

namespace Quvarel.Level;

/// <summary>
/// An object node: members in the order they were added. Replacing a key keeps its place; removing one
/// frees its place, which the next member added takes.
/// </summary>
public sealed class JsonTreeObject : JsonTree, IEnumerable<KeyValuePair<string, JsonTree>>
{
    // Slots with holes (null key) left by removals; small objects are searched linearly, larger ones get a map.
    private string?[] _keys = [];
    private JsonTree?[] _values = [];
    /// <summary>
    /// Slots handed out so far, holes included; it never shrinks, and _count equals it minus the
    /// entries in _free.
    /// </summary>
    private int _slots;
    private int _count;
    /// <summary>
    /// Used last in, first out: after removing slots 1 and then 3, the next new member takes 3.
    /// </summary>
    private List<int>? _free;
    /// <summary>
    /// Null until _count first exceeds MapThreshold, then kept even if the object shrinks, so Add
    /// and RemoveSlot must update it along with the arrays.
    /// </summary>
    private Dictionary<string, int>? _map;
    private const int MapThreshold = 8;

    public JsonTreeObject() { }

    /// <summary>An object with room for that many members (at most a few; more still fit).</summary>
    internal JsonTreeObject(int capacity)
    {
        capacity = Math.Clamp(capacity, 0, MapThreshold);
        _keys = new string?[capacity];
        _values = new JsonTree?[capacity];
    }

    public override TreeTag Tag => TreeTag.Object;
    public override int Count => _count;
    public override JsonTreeObject? AsObject => this;

    public override JsonTree this[string key]
    {
        get
        {
            int slot = Find(key);
            return slot >= 0 ? _values[slot]! : new JsonTreeMissing(this, key);
        }
        set => Add(key, value);
    }

    /// <summary>The member at that position in member order.</summary>
    public override JsonTree this[int index]
    {
        get
        {
            int slot = SlotOfPosition(index);
            // The empty key makes Add generate one if this missing node is later added.
            return slot >= 0 ? _values[slot]! : new JsonTreeMissing(this, "");
        }
        set
        {
            int slot = SlotOfPosition(index);
            if (slot < 0) Add("", value);
            else if (Real(value) is { } real) _values[slot] = real;
        }
    }

    public IEnumerable<string> Keys
    {
        get
        {
            for (int i = 0; i < _slots; i++)
                if (_keys[i] is { } k) yield return k;
        }
    }

    public override IEnumerable<JsonTree> Children
    {
        get
        {
            for (int i = 0; i < _slots; i++)
                if (_keys[i] != null) yield return _values[i]!;
        }
    }

    public override bool HasKey(string key) => Find(key) >= 0;

    public override void Add(string key, JsonTree item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Real(item) is not { } node) return;
        // A fresh key gives each keyless member its own slot instead of replacing an earlier
        // keyless one.
        if (string.IsNullOrEmpty(key)) key = Guid.NewGuid().ToString("D");
        int slot = Find(key);
        if (slot >= 0)
        {
            _values[slot] = node;
            return;
        }
        if (_free is { Count: > 0 })
        {
            slot = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            if (_slots == _keys.Length)
            {
                int cap = _slots == 0 ? 4 : _slots * 2;
                Array.Resize(ref _keys, cap);
                Array.Resize(ref _values, cap);
            }
            slot = _slots++;
        }
        _keys[slot] = key;
        _values[slot] = node;
        _count++;
        // Runs after the slot is filled because BuildMap reads the arrays; the ninth member
        // triggers it.
        if (_map != null) _map[key] = slot;
        else if (_count > MapThreshold) BuildMap();
    }

    public override JsonTree? Remove(string key)
    {
        int slot = Find(key);
        return slot < 0 ? null : RemoveSlot(slot);
    }

    public override JsonTree? Remove(int index)
    {
        int slot = SlotOfPosition(index);
        return slot < 0 ? null : RemoveSlot(slot);
    }

    public IEnumerator<KeyValuePair<string, JsonTree>> GetEnumerator()
    {
        for (int i = 0; i < _slots; i++)
            if (_keys[i] is { } k) yield return new KeyValuePair<string, JsonTree>(k, _values[i]!);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private JsonTree RemoveSlot(int slot)
    {
        var old = _values[slot]!;
        // Must come before the key is cleared, since the map entry is found through it.
        _map?.Remove(_keys[slot]!);
        _keys[slot] = null;
        _values[slot] = null;
        _count--;
        (_free ??= []).Add(slot);
        return old;
    }

    private int Find(string key)
    {
        // Holes have null keys, so a null key would match one in the linear search below.
        if (key is null) return -1;
        if (_map != null) return _map.TryGetValue(key, out var s) ? s : -1;
        var keys = _keys;
        for (int i = 0; i < _slots; i++)
            if (string.Equals(keys[i], key)) return i;
        return -1;
    }

    private int SlotOfPosition(int index)
    {
        if (index < 0 || index >= _count) return -1;
        if (_free is not { Count: > 0 }) return index;
        // Only filled slots count index down: with a, hole, c and index 1, a lowers it to 0, the
        // hole is skipped and c gives slot 2.
        for (int i = 0; i < _slots; i++)
            if (_keys[i] != null && index-- == 0) return i;
        return -1;
    }

    private void BuildMap()
    {
        // Ordinal comparison matches string.Equals in Find, so keys compare alike before and after
        // the switch to the map.
        _map = new Dictionary<string, int>(_count * 2, StringComparer.Ordinal);
        for (int i = 0; i < _slots; i++)
            if (_keys[i] is { } k) _map[k] = i;
    }

    /// <summary>The node to store: a missing node that was never added stands for nothing.</summary>
    internal static JsonTree? Real(JsonTree item) => item is JsonTreeMissing m ? m.Resolved : item;
}
