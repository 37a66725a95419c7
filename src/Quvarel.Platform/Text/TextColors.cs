/*
 * Converts between the renderer's Color and the text forms of a colour, keeping no state besides a
 * fixed name table. TryParse sends text starting with '#' through a hex parse split by digit count
 * and looks up everything else by name. ToHex goes the other way, through the colour's byte
 * channels, and its output is in a form that TryParse accepts.
 */
using System.Globalization;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Text;

/// <summary>Colours as rich text writes them: "#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or a name such as "red".</summary>
public static class TextColors
{
    /// <summary>
    /// Plain byte tuples with explicit alpha; TryParse turns an entry into a Color only when it is
    /// asked for. The lookup ignores case.
    /// </summary>
    private static readonly Dictionary<string, (byte R, byte G, byte B, byte A)> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = (0, 0, 0, 255),
        ["white"] = (255, 255, 255, 255),
        ["red"] = (255, 0, 0, 255),
        ["green"] = (0, 128, 0, 255),
        ["lime"] = (0, 255, 0, 255),
        ["blue"] = (0, 0, 255, 255),
        ["yellow"] = (255, 255, 0, 255),
        ["cyan"] = (0, 255, 255, 255),
        ["aqua"] = (0, 255, 255, 255),
        ["magenta"] = (255, 0, 255, 255),
        ["fuchsia"] = (255, 0, 255, 255),
        ["orange"] = (255, 165, 0, 255),
        ["purple"] = (128, 0, 128, 255),
        ["brown"] = (165, 42, 42, 255),
        ["grey"] = (128, 128, 128, 255),
        ["gray"] = (128, 128, 128, 255),
        ["silver"] = (192, 192, 192, 255),
        ["maroon"] = (128, 0, 0, 255),
        ["navy"] = (0, 0, 128, 255),
        ["teal"] = (0, 128, 128, 255),
        ["olive"] = (128, 128, 0, 255),
        ["darkblue"] = (0, 0, 160, 255),
        ["lightblue"] = (173, 216, 230, 255),
        ["pink"] = (255, 192, 203, 255),
        ["transparent"] = (0, 0, 0, 0),
    };

    /// <summary>False for anything that is not one of the accepted forms.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // Failing input leaves opaque-looking White in the out value, so callers must check the
        // result to tell it from a parsed "white".
        color = Color.White;
        text = text.Trim();
        if (text.Length == 0) return false;
        if (text[0] != '#')
        {
            if (!Named.TryGetValue(text.ToString(), out var n)) return false;
            color = Color.FromBytes(n.R, n.G, n.B, n.A);
            return true;
        }
        var hex = text[1..];
        // Only bare hex digits pass, so "#", "#-12" and "#12 34" fail here; a number that parses
        // but has, say, five digits fails in the switch below.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        switch (hex.Length)
        {
            // For "#f80" the number is 0xF80: the shifts bring F, 8 and 0 to the low digit, giving
            // 255, 136 and 0.
            case 3: color = Color.FromBytes(Nibble(v >> 8), Nibble(v >> 4), Nibble(v)); return true;
            case 4: color = Color.FromBytes(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v)); return true;
            // Each cast keeps the low eight bits, so "#ff8000" gives 255, 128 and 0.
            case 6: color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            case 8: color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            default: return false;
        }
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when not opaque.</summary>
    public static string ToHex(Color color)
    {
        // The choice of form rests on the byte alpha, so only a colour whose alpha converts to
        // exactly 255 gets the short form.
        var (r, g, b, a) = color.ToBytes();
        return a == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    /// <summary>
    /// Keeps the lowest hex digit and doubles it, 0xA becoming 0xAA (170), so that 0 and F reach
    /// both ends of the byte range.
    /// </summary>
    private static byte Nibble(uint v) => (byte)((v & 0xF) * 17);
}
