/*
 * Holds a colour as four bytes and converts it from and to the text forms used in markup. TryParse
 * trims its input and takes one of two paths: text starting with '#' is read as one hex number and
 * cut into channels by its digit count, and anything else is looked up in the Named table. ToHex
 * writes the six- or eight-digit form, which TryParse reads back to the same colour. Bad text is
 * reported through the return value, not by an exception.
 */
using System.Globalization;
using System.Numerics;

namespace Quvarel.Platform.Text;

/// <summary>An 8-bit RGBA colour as rich text writes it (#rrggbb, #rrggbbaa or a name).</summary>
public readonly record struct TextColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly TextColor White = new(255, 255, 255);
    public static readonly TextColor Black = new(0, 0, 0);

    /// <summary>
    /// Keys ignore case, so "Red" and "RED" both match. "green" is (0, 128, 0) while "lime" is the
    /// full-strength green, and entries without a fourth value get alpha 255.
    /// </summary>
    private static readonly Dictionary<string, TextColor> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0),
        ["white"] = new(255, 255, 255),
        ["red"] = new(255, 0, 0),
        ["green"] = new(0, 128, 0),
        ["lime"] = new(0, 255, 0),
        ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 255, 0),
        ["cyan"] = new(0, 255, 255),
        ["aqua"] = new(0, 255, 255),
        ["magenta"] = new(255, 0, 255),
        ["fuchsia"] = new(255, 0, 255),
        ["orange"] = new(255, 165, 0),
        ["purple"] = new(128, 0, 128),
        ["brown"] = new(165, 42, 42),
        ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128),
        ["silver"] = new(192, 192, 192),
        ["maroon"] = new(128, 0, 0),
        ["navy"] = new(0, 0, 128),
        ["teal"] = new(0, 128, 128),
        ["olive"] = new(128, 128, 0),
        ["darkblue"] = new(0, 0, 160),
        ["lightblue"] = new(173, 216, 230),
        ["pink"] = new(255, 192, 203),
        ["transparent"] = new(0, 0, 0, 0),
    };

    /// <summary>Components scaled to 0..1, for renderers that take floats.</summary>
    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>This colour with its alpha multiplied by <paramref name="alpha"/> (0..1).</summary>
    public TextColor WithAlphaScaled(float alpha) =>
        this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    /// <summary>Reads "#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or a colour name; false for anything else.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out TextColor color)
    {
        // Failing input leaves this value, (0, 0, 0, 0), which is not the opaque Black.
        color = default;
        text = text.Trim();
        if (text.Length == 0) return false;
        if (text[0] != '#') return Named.TryGetValue(text.ToString(), out color);
        var hex = text[1..];
        // A bare "#", a sign, a space between digits or a value beyond 32 bits fails here.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // The digit count picks the layout, since the number alone cannot: "#00f" and "#00000f"
        // both give 15, but the first is full blue and the second is (0, 0, 15).
        switch (hex.Length)
        {
            case 3:
                color = new TextColor(Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 4:
                color = new TextColor(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 6:
                color = new TextColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            case 8:
                color = new TextColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                return false;
        }
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when not opaque.</summary>
    public string ToHex() => A == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");

    /// <summary>
    /// Multiplying by 17 repeats the hex digit: 0x8 becomes 0x88 (136) and 0xF becomes 0xFF (255).
    /// The mask drops the higher digits, so callers need only shift.
    /// </summary>
    private static byte Nibble(uint v) => (byte)((v & 0xF) * 17);
}
