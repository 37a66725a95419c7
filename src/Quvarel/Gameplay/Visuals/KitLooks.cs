using System.Numerics;
using Quvarel.Content;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// Gives a kit that carries only colours the textures and road-piece settings it lacks: generated stripes and
/// gradients from its own colours, and the road pieces at their natural sizes.
/// </summary>
public static class KitLooks
{
    public const int Size = 16;

    public static void Fill(Kit kit)
    {
        if (kit.looksFilled) return;
        kit.looksFilled = true;
        var road = kit.roadColor;
        var side = Color.Lerp(kit.roadColor, kit.skyColor, 0.5f);
        kit.roadCenter ??= Lanes(kit.name + " road", road, Color.Lerp(road, Color.White, 0.12f), Color.Lerp(road, Color.White, 0.55f));
        kit.roadLeft ??= Stripes(kit.name + " left", side, Color.Lerp(side, Color.White, 0.15f));
        kit.roadRight ??= Stripes(kit.name + " right", side, Color.Lerp(side, Color.White, 0.15f));
        kit.borderLeft ??= Stripes(kit.name + " border", kit.borderColor, Color.Lerp(kit.borderColor, Color.Black, 0.2f));
        kit.borderRight ??= kit.borderLeft;
        kit.noBorderLeft ??= Stripes(kit.name + " edge", Color.Lerp(road, Color.Black, 0.3f), road);
        kit.noBorderRight ??= kit.noBorderLeft;
        kit.background ??= Gradient(kit.name + " sky", kit.skyColor, Color.Lerp(kit.skyColor, Color.White, 0.3f));
        kit.layerFar ??= Gradient(kit.name + " far", Color.Lerp(kit.skyColor, road, 0.4f), kit.skyColor.WithAlpha(0f));
        kit.layerClose ??= Gradient(kit.name + " close", Color.Lerp(kit.skyColor, road, 0.7f), kit.skyColor.WithAlpha(0f));
        if (kit.fogColor == DefaultFog) kit.fogColor = kit.skyColor;

        Default(kit.roadCenterConf, Vector3.One, new Vector2(1f, 8f));
        Default(kit.roadLeftConf, Vector3.One, new Vector2(1f, 8f));
        Default(kit.roadRightConf, Vector3.One, new Vector2(1f, 8f));
        Default(kit.borderLeftConf, Vector3.One, new Vector2(1f, 16f));
        Default(kit.borderRightConf, Vector3.One, new Vector2(1f, 16f));
        Default(kit.noBorderLeftConf, Vector3.One, new Vector2(1f, 8f));
        Default(kit.noBorderRightConf, Vector3.One, new Vector2(1f, 8f));
    }

    private static readonly Color DefaultFog = new Kit().fogColor;

    /// <summary>A piece the kit left at zero size and tiling gets its natural size.</summary>
    private static void Default(RoadConfig c, Vector3 scale, Vector2 tiling)
    {
        if (c.scale == Vector3.Zero && c.tiling == Vector2.Zero)
        {
            c.scale = scale;
            c.tiling = tiling;
        }
    }

    public static Texture2D Stripes(string name, Color a, Color b)
    {
        var t = new Texture2D(Size, Size) { Name = name, Wrap = TextureWrap.Repeat };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++) t.SetPixel(x, y, (y / 4) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>The main road: bands along it and the four lines between the five lanes (at a fifth of the width each).</summary>
    public static Texture2D Lanes(string name, Color a, Color b, Color line)
    {
        const int w = 80, h = 32;
        var t = new Texture2D(w, h) { Name = name, Wrap = TextureWrap.Repeat };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool onLine = x % 16 is 0 or 15 && x > 0 && x < w - 1;
                bool edge = x is < 2 or >= w - 2;
                t.SetPixel(x, y, edge ? line : onLine && y % 16 < 10 ? line : (y / 8) % 2 == 0 ? a : b);
            }
        t.Apply();
        return t;
    }

    public static Texture2D Gradient(string name, Color bottom, Color top)
    {
        var t = new Texture2D(Size, Size) { Name = name };
        for (int y = 0; y < Size; y++)
        {
            // Row 0 is the top of the picture.
            var c = Color.Lerp(top, bottom, y / (Size - 1f));
            for (int x = 0; x < Size; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }
}
