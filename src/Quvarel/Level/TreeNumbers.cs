using System.Globalization;

namespace Quvarel.Level;

/// <summary>
/// Canonical number texts of the tree and the parsing behind its views. Always the invariant culture:
/// files then read the same on every machine ("." as decimal separator).
/// </summary>
internal static class TreeNumbers
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string FormatInt(int v) => v.ToString(Inv);

    /// <summary>7 significant digits; exponent form outside 1e-5 &lt; |v| &lt; 1e7.</summary>
    public static string FormatFloat(float v) => v.ToString("G7", Inv);

    /// <summary>15 significant digits; exponent form outside 1e-5 &lt; |v| &lt; 1e15.</summary>
    public static string FormatDouble(double v) => v.ToString("G15", Inv);

    public static string FormatBool(bool v) => v ? "true" : "false";

    public static bool TryParseInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, Inv, out v);

    public static bool TryParseFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, Inv, out v);

    public static bool TryParseFloat(ReadOnlySpan<char> s, out float v) => float.TryParse(s, NumberStyles.Float, Inv, out v);

    public static bool TryParseDouble(string s, out double v) => double.TryParse(s, NumberStyles.Float, Inv, out v);

    /// <summary>"true"/"false" in any case, blanks around allowed.</summary>
    public static bool TryParseFlag(string s, out bool v) => bool.TryParse(s, out v);

    public static int IntView(string s) => TryParseInt(s, out var v) ? v : 0;
    public static float FloatView(string s) => TryParseFloat(s, out var v) ? v : 0f;
    public static double DoubleView(string s) => TryParseDouble(s, out var v) ? v : 0d;
    public static bool FlagView(string s) => TryParseFlag(s, out var v) ? v : s.Length > 0;

    /// <summary>True when the text is exactly the canonical decimal form of a 32-bit integer.</summary>
    public static bool IsCanonicalInt(string s, out int value)
    {
        value = 0;
        int n = s.Length;
        if (n == 0 || n > 11) return false;
        int i = 0;
        bool neg = false;
        if (s[0] == '-')
        {
            neg = true;
            i = 1;
            if (n == 1) return false;
        }
        if (s[i] == '0' && (n - i > 1 || neg)) return false; // leading zero or "-0"
        long acc = 0;
        for (; i < n; i++)
        {
            int d = s[i] - '0';
            if ((uint)d > 9) return false;
            acc = acc * 10 + d;
        }
        if (neg) acc = -acc;
        if (acc < int.MinValue || acc > int.MaxValue) return false;
        value = (int)acc;
        return true;
    }

    /// <summary>
    /// The tag a writer gives a scalar's text: the first of int, float, double and flag whose canonical
    /// text is exactly the scalar's text, otherwise text.
    /// </summary>
    public static TreeTag ChooseTag(string s, out int i, out float f, out double d)
    {
        f = 0; d = 0;
        if (IsCanonicalInt(s, out i)) return TreeTag.Int;
        if (s.Length == 0) return TreeTag.Text;
        if (TryParseFloat(s, out f) && FormatFloat(f) == s) return TreeTag.Float;
        if (TryParseDouble(s, out d) && FormatDouble(d) == s) return TreeTag.Double;
        if (s == "true" || s == "false") return TreeTag.Bool;
        return TreeTag.Text;
    }

    /// <summary>Canonical text of an unquoted token in JSON text: an integer, else a double, else a flag, else itself.</summary>
    public static string CanonicalToken(string token)
    {
        if (TryParseInt(token, out var i)) return FormatInt(i);
        if (TryParseDouble(token, out var d)) return FormatDouble(d);
        if (TryParseFlag(token, out var b)) return FormatBool(b);
        return token;
    }
}
