/*
 * Holds the fixed colours, skyline and star switch of the built-in kits, looked up by number
 * through For. KitPaint reads them for its pictures and also seeds its random sequence from Name,
 * so renaming a kit changes its scattered details.
 */
using SkiaSharp;

namespace Quvarel.Tools.EffectPainter;

/// <summary>The colours and skyline of one built-in kit.</summary>
public sealed record KitPalette(string Name, SKColor SkyTop, SKColor SkyBottom, SKColor Sun, SKColor Road, SKColor Line, SKColor Ground, SKColor Border, SKColor Far, SKColor Close, Skyline Skyline, bool Stars)
{
    /// <summary>
    /// Any number other than 1 to 4, so 5 but also 0 or 9, gives the forest. The colours are
    /// positional and share one type, so a swapped pair still compiles.
    /// </summary>
    public static KitPalette For(int kit) => kit switch
    {
        1 => new("dusk", new(52, 30, 96), new(236, 128, 150), new(255, 214, 150), new(70, 58, 112), new(255, 226, 246), new(92, 60, 120), new(250, 120, 160), new(120, 70, 140), new(70, 40, 96), Skyline.Mountains, false),
        2 => new("ocean", new(40, 130, 210), new(180, 230, 250), new(255, 250, 220), new(60, 96, 130), new(255, 255, 255), new(230, 210, 160), new(80, 200, 240), new(110, 170, 200), new(40, 120, 110), Skyline.Waves, false),
        3 => new("desert", new(120, 50, 40), new(250, 170, 80), new(255, 240, 170), new(120, 82, 60), new(255, 220, 150), new(210, 150, 90), new(255, 170, 60), new(170, 90, 60), new(120, 60, 40), Skyline.Dunes, false),
        4 => new("neon", new(10, 6, 30), new(70, 30, 120), new(190, 120, 255), new(30, 24, 60), new(120, 240, 255), new(40, 20, 70), new(200, 80, 255), new(60, 30, 110), new(30, 14, 60), Skyline.City, true),
        _ => new("forest", new(70, 140, 180), new(200, 235, 200), new(255, 255, 230), new(66, 78, 70), new(250, 250, 220), new(70, 130, 60), new(120, 220, 110), new(80, 130, 110), new(40, 90, 50), Skyline.Trees, false),
    };
}

/// <summary>
/// KitPaint.Silhouette gives a value without a case of its own the dune curve.
/// </summary>
public enum Skyline { Mountains, Waves, Dunes, City, Trees }
