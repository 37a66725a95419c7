/*
 * Turns a kit's internal name and number into its finished theme. Two tables hold the places as
 * templates with seed 0, and Of picks one: names starting with J look up the second adventure's
 * table by exact key, the others match the main table by prefix and take their time of day from a
 * letter in the name. The pick is then copied with the kit's own name and seed, and Turned may
 * bend its road. Whatever matches nothing gets Prism, so Of returns a theme for an unknown place
 * too. The templates are immutable records shared by all calls, and each change is made on a copy.
 */
using SkiaSharp;

namespace Quvarel.Tools.KitPainter;

/// <summary>Every kit's theme, by the kit's internal name in the catalogue.</summary>
public static class Themes
{
    /// <summary>
    /// Splits 0xRRGGBB into its bytes: 0x7fb8ff becomes red 127, green 184, blue 255. The casts
    /// keep the low eight bits, so anything above the red byte is dropped, and the colour is
    /// opaque.
    /// </summary>
    private static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Builds a template with fog starting at 20, dust size 1 and seed 0; Of replaces the seed for
    /// each kit. The nine colours share one type and follow the record's order, so two swapped
    /// values still compile and just paint the wrong thing. A row that leaves out the last
    /// arguments gets fog to 200 and a road without a sideways bend.
    /// </summary>
    private static Theme T(string name, uint top, uint bottom, uint ground, uint road, uint line, uint border, uint accent, uint far, uint close,
        Skyline farKind, Skyline closeKind, Celestial sky, Shapes shapes, float fogEnd = 200f, float curveZ = 0.0015f, float curveX = 0f) =>
        new(name, C(top), C(bottom), C(ground), C(road), C(line), C(border), C(accent), C(far), C(close), farKind, closeKind, sky, shapes,
            20f, fogEnd, 1f, curveZ, curveX, 0);

    // The main adventure's places, one per level; the level's kits are times of day of it.
    private static readonly Dictionary<string, Theme> Main = new()
    {
        ["City"] = T("City", 0x7fb8ff, 0xffe2b8, 0x6a6f7a, 0x3a3d48, 0xf6f2e0, 0xe0503a, 0xffc040, 0x8d9bb8, 0x4b5470, Skyline.Buildings, Skyline.Buildings, Celestial.Sun, Shapes.Urban),
        ["Dunes"] = T("Dunes", 0x5fb0f0, 0xfbe3a8, 0xe0b874, 0x9a7a52, 0xfff0c8, 0xb8563a, 0xff9a30, 0xd9a56a, 0xb07c48, Skyline.Dunes, Skyline.Dunes, Celestial.Sun, Shapes.Desert, 240f, 0.001f, 0.0004f),
        ["Pines"] = T("Pines", 0x8cc8e8, 0xe0f0e0, 0x4f7a3a, 0x5a4a3a, 0xe8e0c0, 0x7a5030, 0xa0e060, 0x6f9a80, 0x2f5a3a, Skyline.Peaks, Skyline.Pines, Celestial.Sun, Shapes.Forest, 160f),
        ["Seaside"] = T("Seaside", 0x48a8f0, 0xc8f0ff, 0xf0dca0, 0x8aa0b0, 0xffffff, 0x3080c0, 0xff6a50, 0x4aa0c8, 0x2a7aa0, Skyline.Sea, Skyline.Harbour, Celestial.Sun, Shapes.Beach, 260f),
        ["Peaks"] = T("Peaks", 0x9ac8f0, 0xf4f8ff, 0xf0f4fa, 0x9aa8ba, 0x5070a0, 0x4a6a9a, 0x60c0ff, 0xb8c8e0, 0x7a90b0, Skyline.Peaks, Skyline.Pines, Celestial.Sun, Shapes.Ice, 150f, 0.002f),
        ["Canyon"] = T("Canyon", 0x60a0e0, 0xffd0a0, 0xc0603a, 0x7a4a34, 0xffe0b0, 0x8a3020, 0xffb040, 0xd07a50, 0x9a4a30, Skyline.Mesas, Skyline.Mesas, Celestial.Sun, Shapes.Rock, 220f, 0.0012f, 0.0006f),
        ["Technology"] = T("Technology", 0x0a0a30, 0x3a1a6a, 0x14143a, 0x1a1a40, 0x30f0ff, 0xff30c0, 0x30f0ff, 0x4030a0, 0x201a60, Skyline.Towers, Skyline.Towers, Celestial.Stars, Shapes.Tech, 180f),
        ["Jungle"] = T("Jungle", 0x70c0a0, 0xe0f8c0, 0x3a6a2a, 0x6a5030, 0xf0e0a0, 0x5a8a20, 0xffd040, 0x4a8a5a, 0x1f4a26, Skyline.Jungle, Skyline.Jungle, Celestial.Sun, Shapes.Leaf, 140f),
        ["Volcano"] = T("Volcano", 0x402030, 0xff7040, 0x3a2a2a, 0x2a2020, 0xff8030, 0xff4010, 0xffa020, 0x5a3030, 0x2a1616, Skyline.Volcano, Skyline.Mesas, Celestial.None, Shapes.Lava, 150f),
        ["Crystals"] = T("Crystals", 0x1a1040, 0x503080, 0x2a2050, 0x30284a, 0xa0f0ff, 0x60e0ff, 0xff80f0, 0x4a3a80, 0x2a1e50, Skyline.Crystals, Skyline.Crystals, Celestial.Stars, Shapes.Crystal, 160f),
        ["Candy"] = T("Candy", 0xffb0d8, 0xfff0c0, 0xffd0e8, 0xe890c0, 0xffffff, 0xff5aa0, 0x60d0ff, 0xffc0e0, 0xf090c0, Skyline.Clouds, Skyline.Clouds, Celestial.Sun, Shapes.Sweet, 220f),
        ["Orbit"] = T("Orbit", 0x02020c, 0x1a1040, 0x1e1e30, 0x2a2a40, 0xffe070, 0x8080ff, 0xffe070, 0x2a2060, 0x141030, Skyline.Planets, Skyline.Crystals, Celestial.Ringed, Shapes.Space, 260f, 0.0025f),
        ["Aurora"] = T("Aurora", 0x0a2040, 0x30a090, 0xdfeaf0, 0x6a7a90, 0x70ffc0, 0x40a0a0, 0x70ffc0, 0x2a5060, 0x183040, Skyline.Peaks, Skyline.Castle, Celestial.Aurora, Shapes.Ice, 200f),
    };

    // The second adventure: one place per kit.
    private static readonly Dictionary<string, Theme> Japan = new()
    {
        ["Sakura"] = T("Sakura", 0xa8d8ff, 0xffe8f0, 0xe8c8d0, 0x8a6a70, 0xfff0f4, 0xd0405a, 0xff90b0, 0xc0a0c0, 0x806080, Skyline.Fuji, Skyline.Maples, Celestial.Sun, Shapes.Shrine),
        ["Bamboo"] = T("Bamboo", 0xa0d8b0, 0xeaf8d8, 0x5a8a3a, 0x6a5a40, 0xf0f0c0, 0x3a7a2a, 0xd0ff70, 0x7ab080, 0x2a6a30, Skyline.Bamboo, Skyline.Bamboo, Celestial.Sun, Shapes.Leaf, 140f),
        ["Torii"] = T("Torii", 0xffc890, 0xfff0d0, 0x9a7050, 0x5a4038, 0xffe8c0, 0xd03020, 0xff5030, 0xb08070, 0x703030, Skyline.Fuji, Skyline.Torii, Celestial.Sun, Shapes.Shrine),
        ["NeonStreet"] = T("NeonStreet", 0x100820, 0x4a1a5a, 0x201830, 0x282038, 0xff50a0, 0x40f0ff, 0xff50a0, 0x302050, 0x180c28, Skyline.Neon, Skyline.Neon, Celestial.None, Shapes.Tech, 160f),
        ["SnowFuji"] = T("SnowFuji", 0x90c0f0, 0xf8fcff, 0xf4f8fc, 0xa0a8b8, 0x4060a0, 0xc03040, 0x80c0ff, 0xa0b8d8, 0x6a7a9a, Skyline.Fuji, Skyline.Pagodas, Celestial.Sun, Shapes.Ice, 180f),
        ["RiceTerraces"] = T("RiceTerraces", 0x90d0f0, 0xf0fae0, 0x7ab04a, 0x7a6a4a, 0xf8f0c0, 0x6a9a3a, 0xffe060, 0x90c080, 0x4a8a3a, Skyline.Terraces, Skyline.Terraces, Celestial.Sun, Shapes.Leaf),
        ["Lanterns"] = T("Lanterns", 0x1a1030, 0x6a2a40, 0x2a2028, 0x302428, 0xffc060, 0xe04030, 0xffa040, 0x4a2a40, 0x24141e, Skyline.Pagodas, Skyline.Lanterns, Celestial.Moon, Shapes.Shrine, 150f),
        ["KoiPond"] = T("KoiPond", 0x80d0e0, 0xe0f8f0, 0x60a0a0, 0x507080, 0xf0ffff, 0xff7040, 0xff9040, 0x70b0b0, 0x3a7a7a, Skyline.Stones, Skyline.Maples, Celestial.Sun, Shapes.Beach),
        ["Maple"] = T("Maple", 0xf0b070, 0xfff0c8, 0xb0603a, 0x6a4a34, 0xffe0a0, 0xc04020, 0xff7020, 0xc07a50, 0x8a3a20, Skyline.Peaks, Skyline.Maples, Celestial.Sun, Shapes.Forest),
        ["StoneGarden"] = T("StoneGarden", 0xc8d8e0, 0xf4f4ec, 0xe0dcd0, 0x9a968a, 0x6a665a, 0x5a5a50, 0x90a070, 0xb0b4a8, 0x707468, Skyline.Stones, Skyline.Stones, Celestial.Sun, Shapes.Rock),
        ["MistyPeaks"] = T("MistyPeaks", 0xb0c0d0, 0xe8f0f0, 0x7a8a80, 0x606a6a, 0xe0e8e8, 0x4a6a6a, 0xa0d0c0, 0xa8b8c0, 0x6a7a80, Skyline.Peaks, Skyline.Pagodas, Celestial.None, Shapes.Rock, 110f),
        ["Castle"] = T("Castle", 0x80b0e0, 0xf0e8d8, 0x8a8a7a, 0x5a5a5a, 0xf0e8d0, 0x303040, 0xe0c040, 0x9aa0b0, 0x4a5060, Skyline.Fuji, Skyline.Castle, Celestial.Sun, Shapes.Shrine),
        ["Festival"] = T("Festival", 0x20103a, 0xa03050, 0x3a2030, 0x402830, 0xffe070, 0xff4040, 0xffd040, 0x5a2a50, 0x2a1428, Skyline.Lanterns, Skyline.Lanterns, Celestial.Stars, Shapes.Shrine),
        ["TeaHouse"] = T("TeaHouse", 0xb8e0c8, 0xf8f4e0, 0x8aa060, 0x7a6a50, 0xf8f0d0, 0x5a4030, 0xa0c050, 0xa0b890, 0x5a7050, Skyline.Terraces, Skyline.Pagodas, Celestial.Sun, Shapes.Leaf),
        ["Waterfall"] = T("Waterfall", 0x70c0e8, 0xe8f8ff, 0x4a8a6a, 0x5a6a70, 0xf0ffff, 0x3a8aa0, 0x80f0ff, 0x6aa0a0, 0x2a6060, Skyline.Peaks, Skyline.Bamboo, Celestial.Sun, Shapes.Beach, 150f),
        ["Fireflies"] = T("Fireflies", 0x081428, 0x1a3a40, 0x1a2a20, 0x24302a, 0xd0ff70, 0x60a040, 0xe0ff60, 0x1e3a34, 0x0c1a16, Skyline.Bamboo, Skyline.Maples, Celestial.Stars, Shapes.Leaf, 130f),
        ["Harbour"] = T("Harbour", 0x60b0e8, 0xf0e8d0, 0x7a8090, 0x4a5060, 0xffffff, 0x2050a0, 0xff5040, 0x6a90b0, 0x304060, Skyline.Sea, Skyline.Harbour, Celestial.Sun, Shapes.Urban, 240f),
        ["Temple"] = T("Temple", 0xe0c080, 0xfff4e0, 0xb09a70, 0x6a5a4a, 0xfff0c0, 0xa03020, 0xffc040, 0xc0a080, 0x6a4a30, Skyline.Pagodas, Skyline.Torii, Celestial.Sun, Shapes.Shrine),
        ["NightMarket"] = T("NightMarket", 0x140c24, 0x5a2a3a, 0x2a2028, 0x302830, 0xffa050, 0x30e0c0, 0xffb040, 0x3a2438, 0x1a1020, Skyline.Neon, Skyline.Lanterns, Celestial.Moon, Shapes.Urban, 150f),
        ["Moonlit"] = T("Moonlit", 0x0a1030, 0x30406a, 0x30384a, 0x2a3040, 0xc0d8ff, 0x6080c0, 0xc0d8ff, 0x2a3454, 0x141a2e, Skyline.Fuji, Skyline.Pagodas, Celestial.Moon, Shapes.Shrine),
        ["Blossom"] = T("Blossom", 0xffd0e0, 0xfff8f0, 0xf0d0dc, 0xb08a98, 0xffffff, 0xff6a9a, 0xff9ac0, 0xe0b0c8, 0xb07090, Skyline.Maples, Skyline.Maples, Celestial.Sun, Shapes.Sweet),
        ["Storm"] = T("Storm", 0x303848, 0x6a7080, 0x404a50, 0x30363c, 0xe0e8f0, 0x506070, 0xa0c0ff, 0x50586a, 0x2a3038, Skyline.Sea, Skyline.Pagodas, Celestial.None, Shapes.Rock, 110f, 0.002f, -0.0006f),
        ["Dawn"] = T("Dawn", 0x6a80c0, 0xffd0a0, 0xd0a080, 0x7a6058, 0xfff0d0, 0xe06040, 0xffc070, 0xb08a98, 0x6a4a5a, Skyline.Fuji, Skyline.Torii, Celestial.Sun, Shapes.Shrine),
    };

    /// <summary>
    /// Serves both as the look of kit 57 and as the fallback for names that fit no place. It is
    /// used without a time of day or a turn.
    /// </summary>
    private static readonly Theme Prism = T("Prism", 0x40c0ff, 0xfff080, 0xa0e0ff, 0x6040a0, 0xffffff, 0xff40a0, 0x40ffa0, 0xc080ff, 0x6040c0, Skyline.Crystals, Skyline.Clouds, Celestial.Stars, Shapes.Crystal, 240f);

    /// <summary>How far a turning kit bends the road sideways (the scene's sideways curvature).</summary>
    public const float Turn = 0.0007f;

    /// <summary>A place whose road bends to the right (1), to the left (-1) or as the place itself has it (0).</summary>
    private static Theme Turned(Theme t, int direction) =>
        direction == 0 ? t : t with { CurveX = direction * Math.Max(Turn, Math.Abs(t.CurveX)) };

    /// <summary>The theme of a catalogue row: "01B_CitySunset", "J04_NeonStreet", "57_Prism".</summary>
    public static Theme Of(string internalName, int kitNumber)
    {
        // Tested before the kit number and the main table, so a J name never reaches either: if
        // its place is missing from Japan it becomes Prism, even when Main has a place of that
        // name.
        if (internalName.StartsWith('J'))
        {
            // Takes what follows the first underscore, "NeonStreet" from "J04_NeonStreet"; without
            // an underscore IndexOf gives -1 and the whole name is the key. The lookup is exact
            // and case-sensitive. The bend comes from the number: odd kits keep the place's own
            // curve, 4, 8 and 12 turn right, and 2, 6 and 10 turn left.
            var key = internalName[(internalName.IndexOf('_') + 1)..];
            // Of the two places a level of the second adventure rides, the second turns the road (left or right by turns).
            return Japan.TryGetValue(key, out var j)
                ? Turned(j with { Name = internalName, Seed = kitNumber }, kitNumber % 2 == 1 ? 0 : kitNumber / 2 % 2 == 0 ? 1 : -1)
                : Prism with { Name = internalName, Seed = kitNumber };
        }
        // Decided by number before the name is read, so kit 57 stays Prism even if the text after
        // its underscore began with a main place.
        if (kitNumber == 57) return Prism with { Name = internalName, Seed = kitNumber };
        var rest = internalName[(internalName.IndexOf('_') + 1)..];
        // A prefix is enough, so "CitySunset" finds "City"; case must match. No key here begins
        // with another key, so the order of the entries doesn't matter. Keep it that way when
        // adding a place, because the first match wins and a dictionary promises no order.
        foreach (var (place, theme) in Main)
            if (rest.StartsWith(place, StringComparison.Ordinal))
            {
                // The third character is the level's letter, the B of "01B_CitySunset", which
                // relies on a two-digit number in front. Names of one or two characters count as
                // 'a', and lowering the case makes B and b equal.
                var letter = internalName.Length > 2 ? char.ToLowerInvariant(internalName[2]) : 'a';
                // Letters other than b and c mean day, and so does the underscore found in a name
                // such as "01_City".
                var time = letter switch { 'b' => "dusk", 'c' => "night", _ => "day" };
                // A level rides its place's hours in the song's order; the road turns right into the second hour and
                // left into the third, so the choruses and the breaks each sweep their own way.
                var turn = letter switch { 'b' => 1, 'c' => -1, _ => 0 };
                // A few places read better at their own hour.
                if (place is "Technology" or "Crystals" or "Orbit" or "Volcano")
                {
                    // These four places have no dusk: their b kit starts from the day look and is
                    // recoloured below, while c still gets the night look.
                    var t = theme.At(letter == 'c' ? "night" : "day", internalName, kitNumber);
                    // The b kit swaps Accent and Border. Both are read from t before the copy
                    // changes, so no temporary is needed. Technology's accent 0x30f0ff and border
                    // 0xff30c0 trade places, the line becomes 0xff30c0, and the top of the sky
                    // moves a quarter of the way to that colour, from 0x0a0a30 to 0x471354.
                    return Turned(letter == 'b' ? t with { Accent = t.Border, Border = t.Accent, Line = t.Border, SkyTop = Theme.Mix(t.SkyTop, t.Border, 0.25f) } : t, turn);
                }
                // Time first, then the bend, which At leaves alone. "01B_CitySunset" gets City at
                // dusk, with its fog end down from 200 to 170 and a sideways curve of 0.0007. A c
                // kit of Dunes gets the moon, fog to 168 and a curve of -0.0007, because the
                // place's own 0.0004 is smaller than Turn.
                return Turned(theme.At(time, internalName, kitNumber), turn);
            }
        // Reached when no main place begins the rest of the name; the kit still carries its own
        // name and seed.
        return Prism with { Name = internalName, Seed = kitNumber };
    }
}
