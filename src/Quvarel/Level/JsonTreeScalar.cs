namespace Quvarel.Level;

/// <summary>
/// A scalar node. It holds text; numbers and flags are stored as their canonical text
/// (invariant culture) and read back through the views.
/// </summary>
public sealed class JsonTreeScalar : JsonTree
{
    // Text is formatted on first use: a tree read from a file is mostly numbers that are only read through views.
    private string? _text;
    private Kind _kind;
    private int _int;
    private float _float;
    private double _double;

    private enum Kind : byte { Text, Int, Float, Double, Bool }

    public JsonTreeScalar(string text)
    {
        _text = text ?? "";
        _kind = Kind.Text;
    }

    public JsonTreeScalar(int value) => SetInt(value);
    public JsonTreeScalar(float value) => SetFloat(value);
    public JsonTreeScalar(double value) => SetDouble(value);
    public JsonTreeScalar(bool value) => SetBool(value);

    public override TreeTag Tag => ChooseTag(out _, out _, out _);

    public override string Value
    {
        get => _text ??= _kind switch
        {
            Kind.Int => TreeNumbers.FormatInt(_int),
            Kind.Float => TreeNumbers.FormatFloat(_float),
            Kind.Double => TreeNumbers.FormatDouble(_double),
            _ => TreeNumbers.FormatBool(_int != 0),
        };
        set
        {
            _text = value ?? "";
            _kind = Kind.Text;
        }
    }

    public override int AsInt
    {
        get => _kind == Kind.Int ? _int : TreeNumbers.IntView(Value);
        set => SetInt(value);
    }

    // An int's canonical text parses back to the nearest float/double of the same int, so both views can skip the text.
    public override float AsFloat
    {
        get => _kind == Kind.Int ? _int : TreeNumbers.FloatView(Value);
        set => SetFloat(value);
    }

    public override double AsDouble
    {
        get => _kind == Kind.Int ? _int : TreeNumbers.DoubleView(Value);
        set => SetDouble(value);
    }

    public override bool AsBool
    {
        get => _kind switch
        {
            Kind.Int => true,
            Kind.Bool => _int != 0,
            _ => TreeNumbers.FlagView(Value),
        };
        set => SetBool(value);
    }

    /// <summary>True for a scalar whose text is empty (such members vanish when the tree goes through its text form).</summary>
    internal bool IsEmptyText => _kind == Kind.Text && _text!.Length == 0;

    internal TreeTag ChooseTag(out int i, out float f, out double d)
    {
        switch (_kind)
        {
            case Kind.Int:
                i = _int; f = 0; d = 0;
                return TreeTag.Int;
            case Kind.Bool:
                i = 0; f = 0; d = 0;
                return TreeTag.Bool;
            // Whole numbers small enough to print without an exponent print as their integer: no text needed.
            // (-0 prints as "-0", which is not an integer's text.)
            case Kind.Float when _float == MathF.Truncate(_float) && MathF.Abs(_float) < 1e7f && !(_float == 0f && float.IsNegative(_float)):
                i = (int)_float; f = 0; d = 0;
                return TreeTag.Int;
            case Kind.Double when _double == Math.Truncate(_double) && Math.Abs(_double) <= int.MaxValue && !(_double == 0d && double.IsNegative(_double)):
                i = (int)_double; f = 0; d = 0;
                return TreeTag.Int;
            case Kind.Float:
            {
                // The text is the value's canonical form, so a value that parses back unchanged needs no second format.
                var text = Value;
                if (!TreeNumbers.IsCanonicalInt(text, out i) && TreeNumbers.TryParseFloat(text, out f) && f == _float)
                {
                    d = 0;
                    return TreeTag.Float;
                }
                return TreeNumbers.ChooseTag(text, out i, out f, out d);
            }
            default:
                return TreeNumbers.ChooseTag(Value, out i, out f, out d);
        }
    }

    internal void SetInt(int v)
    {
        _kind = Kind.Int;
        _int = v;
        _text = null;
    }

    // A float's text is its canonical form, and the tag is decided from that text (3.0 is written as Int 3).
    private void SetFloat(float v)
    {
        _kind = Kind.Float;
        _float = v;
        _text = null;
    }

    private void SetDouble(double v)
    {
        _kind = Kind.Double;
        _double = v;
        _text = null;
    }

    private void SetBool(bool v)
    {
        _kind = Kind.Bool;
        _int = v ? 1 : 0;
        _text = null;
    }

    /// <summary>A scalar read from a binary Float: its text is the canonical text of the value.</summary>
    internal static JsonTreeScalar FromFloat(float v) => new(v);
    internal static JsonTreeScalar FromDouble(double v) => new(v);
}
