namespace Quvarel.Level;

/// <summary>
/// What a lookup returns when it finds nothing. It equals null and reads as empty text, 0 or false; reading a number
/// or flag view, or setting anything through it, adds it (and any missing containers above it) to the tree.
/// Once added it stands for the added node.
/// </summary>
internal sealed class JsonTreeMissing : JsonTree
{
    private readonly JsonTree? _parent; // a container, another missing node, or null when detached (lookup on a scalar)
    private readonly string? _key;      // null: append to an array
    private JsonTree? _real;

    public JsonTreeMissing(JsonTree? parent, string? key)
    {
        _parent = parent;
        _key = key;
    }

    /// <summary>The node it became, or null while it has not been added.</summary>
    public JsonTree? Resolved => _real;

    public override bool Exists => _real != null;
    public override TreeTag Tag => _real?.Tag ?? TreeTag.Text;
    public override int Count => _real?.Count ?? 0;
    public override IEnumerable<JsonTree> Children => _real?.Children ?? [];

    public override JsonTree this[string key]
    {
        get => _real != null ? _real[key] : new JsonTreeMissing(this, key);
        set => Become(new JsonTreeObject()).Add(key, value);
    }

    public override JsonTree this[int index]
    {
        get => _real != null ? _real[index] : new JsonTreeMissing(this, null);
        set => Become(new JsonTreeArray())[index] = value;
    }

    public override string Value
    {
        get => _real?.Value ?? "";
        set => Become(new JsonTreeScalar(value ?? "")).Value = value ?? "";
    }

    public override int AsInt
    {
        get => _real?.AsInt ?? Become(new JsonTreeScalar(0)).AsInt;
        set => Become(new JsonTreeScalar(value)).AsInt = value;
    }

    public override float AsFloat
    {
        get => _real?.AsFloat ?? Become(new JsonTreeScalar(0)).AsFloat;
        set => Become(new JsonTreeScalar(value)).AsFloat = value;
    }

    public override double AsDouble
    {
        get => _real?.AsDouble ?? Become(new JsonTreeScalar(0)).AsDouble;
        set => Become(new JsonTreeScalar(value)).AsDouble = value;
    }

    public override bool AsBool
    {
        get => _real?.AsBool ?? Become(new JsonTreeScalar(false)).AsBool;
        set => Become(new JsonTreeScalar(value)).AsBool = value;
    }

    public override JsonTreeArray? AsArray => _real != null ? _real.AsArray : (JsonTreeArray)Become(new JsonTreeArray());
    public override JsonTreeObject? AsObject => _real != null ? _real.AsObject : (JsonTreeObject)Become(new JsonTreeObject());

    public override bool HasKey(string key) => _real?.HasKey(key) ?? false;

    public override void Add(string key, JsonTree item)
    {
        if (_real != null) _real.Add(key, item);
        else if (JsonTreeObject.Real(item) != null) Become(new JsonTreeObject()).Add(key, item);
    }

    public override JsonTree? Remove(string key) => _real?.Remove(key);
    public override JsonTree? Remove(int index) => _real?.Remove(index);

    /// <summary>Adds the node where this lookup pointed (once); afterwards this stands for the node already there.</summary>
    private JsonTree Become(JsonTree node)
    {
        if (_real != null) return _real;
        if (_parent is null) return node; // looked up on a scalar: there is nowhere to add it
        switch (_parent)
        {
            case JsonTreeMissing m:
                var container = m._real ?? (_key != null ? (JsonTree)new JsonTreeObject() : new JsonTreeArray());
                if (m._real == null) m.Become(container);
                container.Add(_key ?? "", node);
                break;
            case JsonTreeObject or JsonTreeArray:
                _parent.Add(_key ?? "", node);
                break;
        }
        _real = node;
        return node;
    }
}
