/*
 * Describes a kit's look as an immutable record and derives other looks from it by colour
 * arithmetic. At copies the record under a new name and seed and recolours it through Mix and
 * Shade, leaving the receiver untouched as a template. Fog is worked out on each read, so it
 * follows a recoloured copy by itself.
 */
using SkiaSharp;

namespace Quvarel.Tools.KitPainter;

/// <summary>What the far and close background layers show.</summary>
public enum Skyline { Buildings, Dunes, Pines, Sea, Peaks, Mesas, Towers, Jungle, Volcano, Crystals, Clouds, Planets, Castle, Pagodas, Bamboo, Torii, Neon, Fuji, Terraces, Lanterns, Maples, Stones, Harbour }

/// <summary>What shines in the sky.</summary>
public enum Celestial { Sun, Moon, Stars, Aurora, Ringed, None }

/// <summary>The family of shapes of the kit's obstacles and props.</summary>
public enum Shapes { Urban, Desert, Forest, Beach, Ice, Rock, Tech, Leaf, Lava, Crystal, Sweet, Space, Shrine }

/// <summary>A kit's look: its palette, background silhouettes, sky, shapes, fog and dust.</summary>
public sealed record Theme(
    string Name,
    SKColor SkyTop, SKColor SkyBottom, SKColor Ground, SKColor Road, SKColor Line, SKColor Border, SKColor Accent,
    SKColor Far, SKColor Close, Skyline FarKind, Skyline CloseKind, Celestial Sky, Shapes Shapes,
    float FogStart, float FogEnd, float DustSize, float CurveZ, float CurveX, int Seed)
{
    public SKColor Fog => Mix(SkyBottom, Far, 0.35f);

    /// <summary>
    /// Moves each channel, alpha included, the fraction t from a to b. The cast drops the
    /// remainder, so 0 to 255 at 0.5 gives 127. Keep t within 0 to 1, or a channel can leave the
    /// byte range.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// From 1 up, the part above 1 is the share of white: 1 changes nothing, 2 or more gives white.
    /// Below 1 the channels are scaled and alpha kept, so 200 at 0.85 becomes 170.
    /// </summary>
    public static SKColor Shade(SKColor c, float f) => f >= 1
        ? Mix(c, SKColors.White, Math.Min(1f, f - 1f))
        : new SKColor((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    /// <summary>The same place at another time of day: "day", "dusk" or "night".</summary>
    public Theme At(string time, string name, int seed)
    {
        var t = this with { Name = name, Seed = seed };
        // The right-hand sides read this theme, not t, so no assignment sees another's result. Any
        // other time, "day" included, changes just the name and seed.
        return time switch
        {
            "dusk" => t with
            {
                SkyTop = Mix(SkyTop, new SKColor(0x5a, 0x2a, 0x6e), 0.6f), SkyBottom = Mix(SkyBottom, new SKColor(0xff, 0x8a, 0x4c), 0.65f),
                Far = Mix(Far, new SKColor(0x6a, 0x3a, 0x5a), 0.5f), Close = Mix(Close, new SKColor(0x3a, 0x1e, 0x36), 0.45f),
                Ground = Shade(Mix(Ground, new SKColor(0xc0, 0x70, 0x50), 0.25f), 0.85f), Road = Shade(Road, 0.85f),
                Sky = Sky == Celestial.Sun ? Celestial.Sun : Sky, FogEnd = FogEnd * 0.85f,
            },
            "night" => t with
            {
                SkyTop = Mix(SkyTop, new SKColor(0x05, 0x06, 0x18), 0.85f), SkyBottom = Mix(SkyBottom, new SKColor(0x1a, 0x20, 0x4a), 0.8f),
                Far = Mix(Far, new SKColor(0x12, 0x16, 0x30), 0.7f), Close = Mix(Close, new SKColor(0x08, 0x0a, 0x18), 0.7f),
                Ground = Shade(Ground, 0.45f), Road = Shade(Road, 0.55f), Border = Mix(Border, Accent, 0.5f),
                Line = Mix(Line, Accent, 0.4f), Sky = Sky is Celestial.Sun ? Celestial.Moon : Sky, FogEnd = FogEnd * 0.7f,
            },
            _ => t,
        };
    }
}
