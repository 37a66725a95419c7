using Quvarel.Content;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// The painted pictures of the five built-in kits (assets/kits/builtin/kitN, made at set-up by the effect painter):
/// road with its lanes and light map, side ground, border, edge, sky and two skyline layers. The fog takes the colour
/// of the sky's horizon so the far road melts into it. A kit whose pictures are missing keeps what it has (the
/// generated stand-ins fill the rest).
/// </summary>
public static class BuiltInKitArt
{
    public const int Count = 5;
    private static readonly Dictionary<int, ITextureSource> Sources = new();

    /// <summary>Where kit N's pictures come from; a bundle-backed source can be put here instead.</summary>
    public static ITextureSource Source(int kitNumber)
    {
        var n = (int)((uint)(kitNumber - 1) % Count) + 1;
        lock (Sources)
        {
            if (!Sources.TryGetValue(n, out var s))
                Sources[n] = s = new TextureFolder(Path.Combine(AppPaths.AssetsPath, "kits", "builtin", "kit" + n));
            return s;
        }
    }

    public static void Apply(Kit kit)
    {
        var src = Source(kit.kitNumber);
        var road = src.GetTexture("road");
        if (road == null) return;
        var side = src.GetTexture("side");
        var sideLight = src.GetTexture("sideLight");
        var border = src.GetTexture("border");
        var edge = src.GetTexture("edge");
        kit.roadCenter = road;
        kit.roadCenterLight = src.GetTexture("roadLight");
        kit.roadLeft = kit.roadRight = side;
        kit.roadLeftLight = kit.roadRightLight = sideLight;
        kit.borderLeft = kit.borderRight = border;
        kit.noBorderLeft = kit.noBorderRight = edge;
        kit.background = src.GetTexture("sky");
        kit.layerFar = src.GetTexture("far");
        kit.layerClose = src.GetTexture("close");
        if (kit.background is { } sky)
        {
            var horizon = sky.GetPixel(sky.Width / 2, sky.Height - 1);
            kit.skyColor = horizon;
            kit.fogColor = horizon;
        }
        kit.fogStart = 30f;
        kit.fogEnd = 110f;
    }
}
