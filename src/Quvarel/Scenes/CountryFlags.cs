/*
 * Paints small country flags from short text designs and keeps the finished sprites. For looks in
 * the cache and, on a miss, has Paint turn the design into pixels and MakeSprite copy them into a
 * texture. Paint splits the design at its bars and calls Sample four times a pixel; Sample takes
 * the base colour from Field and lets each Shape in turn paint over it, while Hex reads the
 * colours. Positions travel as fractions of the flag, so only Paint and MakeSprite deal in pixels.
 * The union shape calls Sample again to draw a small flag inside the larger one.
 */
using System.Globalization;
using Quvarel.Platform.Rendering;

namespace Quvarel.Scenes;

/// <summary>
/// Small flags of the country picker, painted in code from a one-line design per country: a field of equal
/// horizontal ("h") or vertical ("v") bands, or one colour, then simple shapes laid over it (a hoist bar or
/// triangle, a disc, a Nordic or centred cross, a saltire, a canton, an inset, a diagonal, quarters). They are our
/// own simplified renderings in each country's colours, not copies of the real artwork.
/// </summary>
internal static class CountryFlags
{
    /// <summary>
    /// The size must stay 3:2, because Shape turns widths into heights with a fixed factor of 1.5.
    /// At another ratio discs would become ovals and cross arms would differ in thickness.
    /// </summary>
    public const int Width = 48, Height = 32;

    /// <summary>
    /// Holds null too, for codes without a design, so a failed lookup is remembered as well. Keys
    /// ignore case: "fr" and "FR" share one sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite?> Sprites = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// One-letter short forms for frequent colours, looked up by Hex. They are case-sensitive
    /// capitals, which keeps them apart from the small "h" and "v" that open a banded field.
    /// </summary>
    private static readonly Dictionary<char, string> Named = new()
    {
        ['W'] = "FFFFFF", ['K'] = "000000", ['R'] = "CE1126", ['N'] = "012169", ['G'] = "009A44", ['Y'] = "FCD116",
    };

    /// <summary>
    /// Designs used by more than one code are constants, so a change here reaches all of them. The
    /// first token gives the direction, and the colours follow from the hoist.
    /// </summary>
    private const string French = "v 002395 W ED2939";
    /// <summary>
    /// Bands are equal, so a wider stripe is made by repeating its colour: the middle two of four
    /// bands give one stripe over half the height.
    /// </summary>
    private const string Spanish = "h AA151B F1BF00 F1BF00 AA151B";
    private const string Dutch = "h AE1C28 W 21468B";
    private const string Norwegian = "BA0C2F | cross2:W,00205B";
    /// <summary>
    /// Thirteen bands, with the canton laid over them. It ends at 0.54 of the height, almost
    /// exactly where the seventh band ends, 7 / 13 = 0.538.
    /// </summary>
    private const string American = "h B22234 W B22234 W B22234 W B22234 W B22234 W B22234 W B22234 | canton:3C3B6E";
    private const string Ensign = "N | union";

    /// <summary>The design of every country the picker offers, by its two-letter code.</summary>
    public static readonly IReadOnlyDictionary<string, string> Designs = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["AQ"] = "3A7DCE | disc:W", ["BV"] = Norwegian, ["HM"] = Ensign, ["GS"] = Ensign, ["TF"] = "N | canton:002395,W",
        ["AD"] = "v 10069F FEDF00 D50032", ["AE"] = "h 00732F W K | hoist:FF0000", ["AF"] = "v K D32011 007A36",
        ["AG"] = "h K 0072C6 W | tri:R", ["AI"] = Ensign, ["AL"] = "E41E20 | disc:K", ["AM"] = "h D90012 0033A0 F2A800",
        ["AO"] = "h CC092F K | disc:FFCB00", ["AR"] = "h 74ACDF W 74ACDF | sun:F6B40E", ["AS"] = "h 002B7F W 002B7F | tri:W",
        ["AT"] = "h ED2939 W ED2939", ["AU"] = Ensign, ["AW"] = "h 418FDE 418FDE 418FDE F9D616 418FDE F9D616 418FDE",
        ["AX"] = "0064AD | cross2:FFD300,D21034", ["AZ"] = "h 00B5E2 EF3340 509E2F", ["BA"] = "002395 | tri:FECB00",
        ["BB"] = "v 00267F FFC726 00267F", ["BD"] = "006A4E | disc:F42A41", ["BE"] = "v K FDDA24 EF3340",
        ["BF"] = "h EF2B2D 009E49 | sun:FCD116", ["BG"] = "h W 00966E D62612", ["BH"] = "v W CE1126 CE1126 CE1126",
        ["BI"] = "h CE1126 1EB53A CE1126 | saltire:W | disc:W", ["BJ"] = "h FCD116 E8112D | hoist:008751", ["BL"] = French,
        ["BM"] = "C8102E | union", ["BN"] = "h F7E017 W K F7E017", ["BO"] = "h D52B1E F9E300 007934", ["BQ"] = Dutch,
        ["BR"] = "009C3B | disc:FFDF00,002776", ["BS"] = "h 00778B FFC72C 00778B | tri:K", ["BT"] = "FFD520 | diag:FF4E12",
        ["BW"] = "h 75AADB 75AADB W K W 75AADB 75AADB", ["BY"] = "h C8313E C8313E 4AA657", ["BZ"] = "h CE1126 003F87 003F87 003F87 003F87 003F87 003F87 CE1126 | disc:W",
        ["CA"] = "v D52B1E W W D52B1E | sun:D52B1E", ["CC"] = "008000 | sun:FFE000", ["CD"] = "007FFF | saltire:CE1021",
        ["CF"] = "h 003082 W 289728 FFCE00", ["CG"] = "009543 | diag:DC241F | saltire:FBDE4A", ["CH"] = "DA291C | plus:W",
        ["CI"] = "v F77F00 W 009E60", ["CK"] = Ensign, ["CL"] = "h W D52B1E | canton:0039A6", ["CM"] = "v 007A5E CE1126 FCD116",
        ["CN"] = "DE2910 | sdisc:FFDE00", ["CO"] = "h FCD116 FCD116 003893 CE1126", ["CR"] = "h 002B7F W CE1126 CE1126 W 002B7F",
        ["CU"] = "h 002A8F W 002A8F W 002A8F | tri:CF142B", ["CV"] = "h 003893 003893 003893 W CF2027 W 003893 003893",
        ["CW"] = "h 002B7F 002B7F 002B7F F9E814 002B7F", ["CX"] = "0021AD | diag:1C8A42 | sun:FFC639", ["CY"] = "W | sun:D57800",
        ["CZ"] = "h W D7141A | tri:11457E", ["DE"] = "h K DD0000 FFCE00", ["DG"] = Ensign, ["DJ"] = "h 6AB2E7 12AD2B | tri:W",
        ["DK"] = "C8102E | cross:W", ["DM"] = "006B3F | plus:FCD116 | disc:D41C30", ["DO"] = "W | quarters:002D62,CE1126,CE1126,002D62 | plus:W",
        ["DZ"] = "v 006233 W | disc:D21034", ["EA"] = Spanish, ["EC"] = "h FFDD00 FFDD00 034EA2 ED1C24 | sun:B7A200",
        ["EE"] = "h 0072CE K W", ["EG"] = "h CE1126 W K | sun:C09300", ["EH"] = "h K W 007A3D | tri:C4111B",
        ["ER"] = "h 12AD2B 4189DD | tri:EA0437", ["ES"] = Spanish, ["ET"] = "h 078930 FCDD09 DA121A | disc:0F47AF",
        ["FI"] = "W | cross:002F6C", ["FJ"] = "68BFE5 | union", ["FK"] = Ensign, ["FM"] = "75B2DD | sun:W",
        ["FO"] = "W | cross2:0065BD,ED2939", ["FR"] = French, ["GA"] = "h 009E60 FCD116 3A75C4", ["GB"] = "N | saltire:W | plus2:W,C8102E",
        ["GD"] = "CE1126 | inset:FCD116 | quarters2:FCD116,007A5E,007A5E,FCD116", ["GE"] = "W | plus:FF0000", ["GF"] = French,
        ["GG"] = "W | plus:E8112D", ["GH"] = "h CE1126 FCD116 006B3F | sun:K", ["GI"] = "h W W C8102E | sun:C8102E",
        ["GL"] = "h W D00C33 | disc:D00C33", ["GM"] = "h CE1126 W 0C1C8C W 3A7728", ["GN"] = "v CE1126 FCD116 009460",
        ["GP"] = French, ["GQ"] = "h 3E9A00 W E32118 | tri:0073CE", ["GR"] = "h 0D5EAF W 0D5EAF W 0D5EAF W 0D5EAF W 0D5EAF | canton:0D5EAF,W",
        ["GT"] = "v 4997D0 W 4997D0", ["GU"] = "00297B | disc:74ACDF", ["GW"] = "h FCD116 009E49 | hoist:CE1126",
        ["GY"] = "009E49 | tri:FCD116", ["HK"] = "DE2910 | sun:W", ["HN"] = "h 0073CF W 0073CF", ["HR"] = "h FF0000 W 171796 | disc:FF0000",
        ["HT"] = "h 00209F D21034", ["HU"] = "h CE2939 W 477050", ["IC"] = "v W 0768A9 FFCC00", ["ID"] = "h CE1126 W",
        ["IE"] = "v 169B62 W FF883E", ["IL"] = "h W 0038B8 W W W 0038B8 W", ["IM"] = "CF142B | sun:W",
        ["IN"] = "h FF9933 W 138808 | sun:000080", ["IO"] = "h W 012169 W 012169 W 012169 | union", ["IQ"] = "h CE1126 W K",
        ["IR"] = "h 239F40 W DA0000", ["IS"] = "02529C | cross2:W,DC1E35", ["IT"] = "v 009246 W CE2B37", ["JE"] = "W | saltire:DF112D",
        ["JM"] = "009B3A | saltire:FED100", ["JO"] = "h K W 007A3D | tri:CE1126", ["JP"] = "W | disc:BC002D",
        ["KE"] = "h K W BB0000 BB0000 W 006600", ["KG"] = "E8112D | disc:FFEF00", ["KH"] = "h 032EA1 E00025 E00025 032EA1 | sun:W",
        ["KI"] = "h CE1126 CE1126 CE1126 W 003F87", ["KM"] = "h FFC61E W CE1126 3A75C4 | tri:3D8E33", ["KN"] = "009E49 | diag:CE1126 | saltire:K",
        ["KP"] = "h 024FA2 W ED1C27 ED1C27 ED1C27 W 024FA2 | sdisc:W", ["KR"] = "W | disc:CD2E3A", ["KW"] = "h 007A3D W CE1126 | tri:K",
        ["KY"] = Ensign, ["KZ"] = "00AFCA | sun:FEC50C", ["LA"] = "h CE1126 002868 002868 CE1126 | sun:W",
        ["LB"] = "h EE161F W W EE161F | sun:00A651", ["LC"] = "65CFFF | sun:FCD116", ["LI"] = "h 002B7F CE1126",
        ["LK"] = "8D153A | hoist:00534E", ["LR"] = "h BF0A30 W BF0A30 W BF0A30 W BF0A30 W BF0A30 W BF0A30 | canton:002868",
        ["LS"] = "h 00209F W W 009543", ["LT"] = "h FDB913 006A44 C1272D", ["LU"] = "h EF3340 W 00A3E0",
        ["LV"] = "h 9E3039 9E3039 W 9E3039 9E3039", ["LY"] = "h E70013 K K 239E46 | sun:W", ["MA"] = "C1272D | sun:006233",
        ["MC"] = "h CE1126 W", ["MD"] = "v 0046AE FFD200 CC092F", ["ME"] = "C40308 | sun:D3AE3B", ["MF"] = French,
        ["MG"] = "h FC3D32 007E3A | hoist:W", ["MH"] = "003893 | diag:DD7500 | sdisc:W", ["MK"] = "D20000 | disc:FFE600",
        ["ML"] = "v 14B53A FCD116 CE1126", ["MM"] = "h FECB00 34B233 EA2839 | sun:W", ["MN"] = "v C4272F 015197 C4272F",
        ["MO"] = "00785E | sun:W", ["MP"] = "0071BC | sun:W", ["MQ"] = French, ["MR"] = "00A95C | sun:FFD700",
        ["MS"] = Ensign, ["MT"] = "v W CF142B", ["MU"] = "h EA2839 1A206D FFD500 00A551", ["MV"] = "D21034 | inset:007E3A",
        ["MW"] = "h K CE1126 339E35", ["MX"] = "v 006847 W CE1126 | sun:8C5A2B", ["MY"] = "h CC0001 W CC0001 W CC0001 W CC0001 W CC0001 W CC0001 W CC0001 W | canton:010066",
        ["MZ"] = "h 007168 W K W FCE100 | tri:D21034", ["NA"] = "003580 | diag:009543 | saltire:D21034", ["NC"] = "h 0035AD ED4135 009543 | disc:FFC221",
        ["NE"] = "h E05206 W 0DB02B | sun:E05206", ["NF"] = "v 008834 W W 008834", ["NG"] = "v 008751 W 008751",
        ["NI"] = "h 0067C6 W 0067C6", ["NL"] = Dutch, ["NO"] = Norwegian, ["NP"] = "003893 | inset:DC143C",
        ["NR"] = "h 002B7F 002B7F 002B7F FFC61E 002B7F 002B7F 002B7F", ["NU"] = "FEDD00 | union", ["NZ"] = Ensign,
        ["OM"] = "h W DB161B 008000 | hoist:DB161B", ["PA"] = "W | quarters:W,D21034,005293,W", ["PE"] = "v D91023 W D91023",
        ["PF"] = "h CE1126 W W CE1126", ["PG"] = "CE1126 | diag:K", ["PH"] = "h 0038A8 CE1126 | tri:W", ["PK"] = "01411C | hoist:W | sun:W",
        ["PL"] = "h W DC143C", ["PM"] = French, ["PN"] = Ensign, ["PR"] = "h ED0000 W ED0000 W ED0000 | tri:0050F0",
        ["PS"] = "h K W 007A3D | tri:CE1126", ["PT"] = "v 006600 006600 FF0000 FF0000 FF0000", ["PW"] = "4AADD6 | disc:FFDE00",
        ["PY"] = "h D52B1E W 0038A8", ["QA"] = "v W 8D1B3D 8D1B3D 8D1B3D", ["RE"] = French, ["RO"] = "v 002B7F FCD116 CE1126",
        ["RS"] = "h C6363C 0C4076 W", ["RU"] = "h W 0039A6 D52B1E", ["RW"] = "h 00A1DE 00A1DE FAD201 20603D",
        ["SA"] = "006C35", ["SB"] = "0051BA | diag:215B33", ["SC"] = "h 003F87 FCD856 D62828 W 007A3D", ["SD"] = "h D21034 W K | tri:007229",
        ["SE"] = "006AA7 | cross:FECC00", ["SG"] = "h EF3340 W", ["SH"] = Ensign, ["SI"] = "h W 0000FF FF0000",
        ["SJ"] = Norwegian, ["SK"] = "h W 0B4EA2 EE1C25", ["SL"] = "h 1EB53A W 0072C6", ["SM"] = "h W 5EB6E4",
        ["SN"] = "v 00853F FDEF42 E31B23 | sun:00853F", ["SO"] = "4189DD | sun:W", ["SR"] = "h 377E3F W B40A2D B40A2D W 377E3F | sun:ECC81D",
        ["SS"] = "h K W DA121A W 078930 | tri:0F47AF", ["ST"] = "h 12AD2B FFCE00 FFCE00 12AD2B | tri:D21034", ["SV"] = "h 0047AB W 0047AB",
        ["SX"] = "h DC171D 012A87 | tri:W", ["SY"] = "h CE1126 W K", ["SZ"] = "h 3E5EB9 FFD900 B10C0C B10C0C FFD900 3E5EB9",
        ["TC"] = Ensign, ["TD"] = "v 002664 FECB00 C60C30", ["TG"] = "h 006A4E FFCE00 006A4E FFCE00 006A4E | canton:D21034",
        ["TH"] = "h A51931 W 2D2A4A 2D2A4A W A51931", ["TJ"] = "h CC0000 CC0000 W W W 006600 006600", ["TK"] = "00247D | sun:FED100",
        ["TL"] = "D21034 | tri:FFC726", ["TM"] = "00843D | hoist:D22630", ["TN"] = "E70013 | disc:W", ["TO"] = "C10000 | canton:W",
        ["TR"] = "E30A17 | sun:W", ["TT"] = "CE1126 | saltire:K", ["TV"] = "5B97B1 | union", ["TW"] = "FE0000 | canton:000095",
        ["TZ"] = "1EB53A | diag:00A3DD | saltire:K", ["UA"] = "h 0057B7 FFD700", ["UG"] = "h K FCDC04 D90000 K FCDC04 D90000 | sun:W",
        ["UM"] = American, ["US"] = American, ["UY"] = "h W 0038A8 W 0038A8 W 0038A8 W 0038A8 W | canton:W", ["UZ"] = "h 0099B5 W 1EB53A",
        ["VA"] = "v FFE000 W", ["VC"] = "v 002674 FCD116 FCD116 009E60", ["VE"] = "h FFCC00 00247D CF142B", ["VG"] = Ensign,
        ["VI"] = "W | sun:FFD100", ["VN"] = "DA251D | sun:FFFF00", ["VU"] = "h D21034 009543 | tri:K", ["WF"] = "D52B1E | canton:W",
        ["WS"] = "CE1126 | canton:002B7F", ["XK"] = "244AA5 | sun:D0A650", ["YE"] = "h CE1126 W K", ["YT"] = French,
        ["ZA"] = "h E03C31 W 007749 W 001489 | tri:K", ["ZM"] = "198A00 | sdisc:EF7D00", ["ZW"] = "h 006400 FFD200 D40000 K D40000 FFD200 006400 | tri:W",
    };

    /// <summary>
    /// Tests the design table alone, so asking does not paint anything or add to the cache.
    /// </summary>
    public static bool Has(string code) => Designs.ContainsKey(code);

    /// <summary>The flag's sprite, painted on first use; none for a country without a design.</summary>
    public static Sprite? For(string code)
    {
        // A stored null also counts as found and is returned here, so an unknown code is not
        // looked up again in the designs.
        if (Sprites.TryGetValue(code, out var s)) return s;
        Sprites[code] = s = Paint(code) is { } px ? MakeSprite(code, px) : null;
        return s;
    }

    /// <summary>
    /// Expects one colour per pixel, Width * Height in all and row by row, as Paint returns them; a
    /// shorter array would fail on the index.
    /// </summary>
    private static Sprite MakeSprite(string code, Color[] px)
    {
        var t = new Texture2D(Width, Height) { Name = "flag-" + code.ToLowerInvariant() };
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) t.SetPixel(x, y, px[y * Width + x]);
        return Quvarel.Platform.Rendering.Sprite.Create(t, 100f, default, t.Name);
    }

    /// <summary>The flag's pixels, row by row from the top, four samples a pixel; null for an unknown country.</summary>
    public static Color[]? Paint(string code)
    {
        if (!Designs.TryGetValue(code, out var design)) return null;
        // Layer 0 is the field and the rest are shapes in painting order: "3A7DCE | disc:W"
        // becomes "3A7DCE" and "disc:W". Empty pieces are dropped, but a design needs at least its
        // field, since Sample reads layer 0 unchecked.
        var layers = design.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var px = new Color[Width * Height];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                float r = 0, g = 0, b = 0;
                // The low bit of s picks the left or right half of the pixel and the high bit the
                // upper or lower half, so the samples lie at 0.25 and 0.75 each way. Averaging
                // them softens slanted and round edges.
                for (var s = 0; s < 4; s++)
                {
                    // The largest u is 47.75 / 48, about 0.995, so a sample never falls on the
                    // flag's outer edge.
                    var c = Sample(layers, (x + 0.25f + 0.5f * (s & 1)) / Width, (y + 0.25f + 0.5f * (s >> 1)) / Height);
                    r += c.R; g += c.G; b += c.B;
                }
                // If two of the four samples are white and two black, each channel becomes 2 / 4 =
                // 0.5, a middle grey on the edge.
                px[y * Width + x] = new Color(r / 4, g / 4, b / 4);
            }
        return px;
    }

    // u runs 0..1 from the hoist, v 0..1 from the top; the flag is 3:2, so a square step is v * 2/3 of u.
    private static Color Sample(string[] layers, float u, float v)
    {
        var c = Field(layers[0], u, v);
        // Later layers cover earlier ones, so the order in a design matters: in "saltire:W |
        // disc:W" the disc lies over the crossing. Where a shape returns null, the colour below
        // stays.
        for (var i = 1; i < layers.Length; i++)
        {
            var colon = layers[i].IndexOf(':');
            // "disc:FFDF00,002776" gives the kind "disc" and two colours. A layer without a colon,
            // such as "union", is all kind and gets an empty list.
            var kind = colon < 0 ? layers[i] : layers[i][..colon];
            var args = colon < 0 ? [] : layers[i][(colon + 1)..].Split(',');
            if (Shape(kind, args, u, v) is { } over) c = over;
        }
        return c;
    }

    /// <summary>
    /// A single token is a plain colour for the whole flag. With more, the first is the direction:
    /// "v" splits along the width, and any other token is taken as horizontal.
    /// </summary>
    private static Color Field(string field, float u, float v)
    {
        var parts = field.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1) return Hex(parts[0]);
        var bands = parts.Length - 1;
        var t = parts[0] == "v" ? u : v;
        // With three bands and t = 0.5 the index is (int)1.5 = 1, the middle colour; the added 1
        // steps over the direction token. Min keeps t = 1 in the last band instead of running past
        // the array.
        return Hex(parts[1 + Math.Min(bands - 1, (int)(t * bands))]);
    }

    /// <summary>
    /// Returns the shape's colour at this point, or null where the shape does not cover it. Kinds
    /// other than "union" read a[0] without a check, so their design must name at least one colour.
    /// </summary>
    private static Color? Shape(string kind, string[] a, float u, float v)
    {
        // Distances measured in flag heights so that round shapes stay round.
        var x = u * 1.5f;
        // Measured in heights the flag is 1.5 wide, so its centre is at 0.75 across and 0.5 down.
        // A radius of 0.28 is then about 9 pixels in both directions.
        var cx = x - 0.75f;
        var cy = v - 0.5f;
        var d = MathF.Sqrt(cx * cx + cy * cy);
        switch (kind)
        {
            case "hoist":
                return u < 0.25f ? Hex(a[0]) : null;
            case "tri":
                // The limit is 0.4 of the width at mid-height and shrinks evenly to 0 at the top
                // and bottom corners: at v = 0.25 it is 0.4 * 0.5 = 0.2.
                return u < 0.4f * (1 - MathF.Abs(v - 0.5f) * 2) ? Hex(a[0]) : null;
            case "disc":
                // The inner disc is tested first because its points also lie within the outer one;
                // in the other order the second colour would never appear.
                if (a.Length > 1 && d < 0.16f) return Hex(a[1]);
                return d < 0.28f ? Hex(a[0]) : null;
            case "sun":
                // Drawn as a plain disc without rays, smaller than "disc", and a second colour
                // would be ignored.
                return d < 0.17f ? Hex(a[0]) : null;
            case "sdisc":
            {
                // A small disc near the upper hoist corner, centred 0.3 heights in and 0.28 down.
                // Comparing squares gives the same answer as comparing distances and spares the
                // root.
                var sx = x - 0.3f;
                var sy = v - 0.28f;
                return sx * sx + sy * sy < 0.14f * 0.14f ? Hex(a[0]) : null;
            }
            case "cross":
            case "cross2":
            {
                // The upright stands at 0.55 heights, about 0.37 of the width, so it is nearer the
                // hoist than the centre. The arms are 0.2 thick, or 6.4 pixels, and the inner ones
                // half that.
                var vx = MathF.Abs(x - 0.55f);
                var hy = MathF.Abs(v - 0.5f);
                // The number of colours, not the kind, decides whether an inner cross is drawn, so
                // "cross" and "cross2" behave alike. The narrow arms come first, as the wide ones
                // contain them.
                if (a.Length > 1 && (vx < 0.05f || hy < 0.05f)) return Hex(a[1]);
                return vx < 0.1f || hy < 0.1f ? Hex(a[0]) : null;
            }
            case "plus":
            case "plus2":
                // Works like the cross above but with both arms through the centre; again a second
                // colour switches on the inner arms.
                if (a.Length > 1 && (MathF.Abs(cx) < 0.06f || MathF.Abs(cy) < 0.06f)) return Hex(a[1]);
                return MathF.Abs(cx) < 0.11f || MathF.Abs(cy) < 0.11f ? Hex(a[0]) : null;
            case "saltire":
            {
                // Distance to the two diagonals of the 3:2 field.
                var d1 = MathF.Abs(v - u) / 1.2f;
                // In heights the diagonal has a slope of 2/3, so the vertical gap exceeds the true
                // distance by the root of 1 + 4/9, about 1.2. Dividing by it makes the 0.07 below
                // half the stripe's real thickness.
                var d2 = MathF.Abs(v - (1 - u)) / 1.2f;
                return MathF.Min(d1, d2) < 0.07f ? Hex(a[0]) : null;
            }
            case "diag":
                // Covers the half below the line from the lower hoist corner to the upper fly
                // corner: at u = 0.8, v = 0.5 the test is 0.5 > 0.2, so the point is painted.
                return v > 1 - u ? Hex(a[0]) : null;
            case "inset":
                // Leaves the field visible as a border of 0.15 of the width and 0.2 of the height,
                // about 7 and 6 pixels.
                return u > 0.15f && u < 0.85f && v > 0.2f && v < 0.8f ? Hex(a[0]) : null;
            case "quarters":
            case "quarters2":
            {
                // "quarters2" keeps 0.12 free along each edge so that an earlier layer shows as a
                // frame; "quarters" fills the whole flag.
                var inset = kind == "quarters2" ? 0.12f : 0f;
                if (u < inset || u > 1 - inset || v < inset || v > 1 - inset) return null;
                // Colours are listed upper hoist, upper fly, lower hoist, lower fly. At u = 0.7, v
                // = 0.2 the index is 1 + 0 = 1, the second colour; a list that is too short
                // repeats its last one.
                var i = (u < 0.5f ? 0 : 1) + (v < 0.5f ? 0 : 2);
                return Hex(a[Math.Min(i, a.Length - 1)]);
            }
            case "canton":
                if (u >= 0.42f || v >= 0.54f) return null;
                // The optional cross runs through the canton's middle, 0.21 and 0.27 being half
                // its sides. Its arms match in thickness, as 0.04 of the width equals 0.04 * 1.5 =
                // 0.06 heights.
                if (a.Length > 1 && (MathF.Abs(u - 0.21f) < 0.04f || MathF.Abs(v - 0.27f) < 0.06f)) return Hex(a[1]);
                return Hex(a[0]);
            case "union":
                if (u >= 0.5f || v >= 0.5f) return null;
                // Doubling u and v stretches the upper hoist quarter over a whole flag: 0.25, 0.25
                // becomes the centre, 0.5, 0.5. The quarter is also 3:2, so the shapes keep their
                // form, and the inner layers hold no union, so the recursion stops after one step.
                return Sample(["N", "saltire:W", "plus2:W,C8102E"], u * 2, v * 2);
            default:
                // An unknown kind paints nothing and raises no error, so a misspelt shape in a
                // design shows up only as a missing part of the flag.
                return null;
        }
    }

    private static Color Hex(string text)
    {
        var t = text.Trim();
        // A single letter found in Named is swapped for its six digits; one that is not there goes
        // on to the parser as it stands.
        if (t.Length == 1 && Named.TryGetValue(t[0], out var named)) t = named;
        // Text that is not hexadecimal throws here, which happens when the flag is first painted,
        // not when the table is built. "C8102E" yields the channels 200, 16 and 46, each then
        // divided by 255.
        var n = int.Parse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(((n >> 16) & 255) / 255f, ((n >> 8) & 255) / 255f, (n & 255) / 255f);
    }
}
