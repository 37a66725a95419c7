using System.Numerics;
using Quvarel.Content;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// The painted pictures of the five built-in kits (assets/kits/builtin/kitN, made at set-up by the effect painter):
/// road with its lanes and light map, side ground, border, edge, sky, two skyline layers and the road objects. The fog takes the colour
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

    private static readonly Dictionary<int, ElementFrames?> Elements = new();

    /// <summary>Kit N's painted road objects, made once and shared by every copy of the kit; null when they are missing.</summary>
    public static ElementFrames? Frames(int kitNumber)
    {
        var n = (int)((uint)(kitNumber - 1) % Count) + 1;
        lock (Elements)
        {
            if (!Elements.TryGetValue(n, out var f))
            {
                var src = Source(n);
                f = src.GetTexture("frontSmall") != null ? new ElementFrames(src) : null;
                // Before an image codec exists nothing can be read: ask again later rather than remember the miss.
                if (f != null || ImageCodec.Current != null) Elements[n] = f;
            }
            return f;
        }
    }

    /// <summary>The frames of one built-in kit's road objects: each picture stands on its bottom edge, one unit wide.</summary>
    public sealed class ElementFrames(ITextureSource source)
    {
        private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

        public Sprite? Shadow => Get("shadow", false);

        /// <summary>A look made of these frames; null when any is missing (the shape stands in).</summary>
        public ElementVisual? Visual(params string[] frames)
        {
            if (frames.Length == 0) return null;
            var sprites = new Sprite?[frames.Length];
            for (var i = 0; i < frames.Length; i++)
                if ((sprites[i] = Get(frames[i], true)) == null) return null;
            return new ElementVisual { sprites = sprites, loop = true };
        }

        private Sprite? Get(string name, bool standing)
        {
            lock (_sprites)
            {
                if (_sprites.TryGetValue(name, out var s)) return s;
                var t = source.GetTexture(name);
                if (t != null) t.Mipmaps = true;
                s = t == null ? null : new Sprite(t, new Rect(0, 0, t.Width, t.Height), standing ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f), t.Width, name: name);
                _sprites[name] = s;
                return s;
            }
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
