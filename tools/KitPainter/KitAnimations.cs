using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Quvarel.Tools.KitPainter;

/// <summary>
/// A kit's animation sets: simple motions of its three background layers (drift, sway, bob, pulse, twinkle) and
/// its colour animation, chosen by what the layers show. The clips carry the names the kit's metadata and
/// definition give (the previewer plays them by those names); the sets "bg", "far", "close" and "color" put them
/// in the level's "Main", "Alternative" and "Creator" states.
/// </summary>
public static class KitAnimations
{
    public const string Background = "Scrolling_fond_2048x2048", Close = "Scroll_close", Far = "Scroll_far";

    public static string ColorClip(int kitNumber) => "KitColor" + kitNumber.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Names the animation asset and the sets in a kit definition.</summary>
    public static Dictionary<string, object> Name(Dictionary<string, object> definition, string prefix)
    {
        definition["animations"] = prefix + "animations";
        definition["animBG"] = "bg";
        definition["animFar"] = "far";
        definition["animClose"] = "close";
        definition["animColor"] = "color";
        definition["animatorBackground"] = Background;
        definition["animatorFar"] = Far;
        definition["animatorClose"] = Close;
        return definition;
    }

    /// <summary>The animation asset (clips and sets, as the game's animation files write them).</summary>
    public static string Json(Theme t, int kitNumber)
    {
        var rnd = new Random(t.Seed * 7919 + kitNumber);
        float Jitter(float v) => v * (0.85f + 0.3f * (float)rnd.NextDouble());
        var entries = new List<object>
        {
            Clip(Background, SkyMotion(t, Jitter)),
            Clip(Far, FarMotion(t, Jitter)),
            Clip(Close, CloseMotion(t, Jitter)),
            Clip(ColorClip(kitNumber), ColorMotion(t, Jitter(12f))),
        };
        entries.Add(Set("bg", Background));
        entries.Add(Set("far", Far));
        entries.Add(Set("close", Close));
        entries.Add(Set("color", ColorClip(kitNumber)));
        return JsonSerializer.Serialize(entries, new JsonSerializerOptions { WriteIndented = true });
    }

    private sealed record Motion(float Length, List<object> Tracks);

    private static Dictionary<string, object> Clip(string name, Motion m) => new()
    {
        ["clip"] = name, ["length"] = m.Length, ["loop"] = true, ["tracks"] = m.Tracks,
    };

    private static Dictionary<string, object> Set(string name, string clip) => new()
    {
        ["clipSet"] = name, ["replace"] = new Dictionary<string, string> { ["Main"] = clip, ["Alternative"] = clip, ["Creator"] = clip },
    };

    /// <summary>A smooth back-and-forth of one property over a period: base, +amp, base, -amp, base.</summary>
    private static Dictionary<string, object> Wave(string component, string property, float period, float baseValue, float amp, float phase = 0f)
    {
        var keys = new List<float[]>();
        for (var i = 0; i <= 8; i++)
        {
            var t = period * i / 8f;
            keys.Add([t, baseValue + amp * MathF.Sin(2f * MathF.PI * (i / 8f + phase))]);
        }
        return new Dictionary<string, object> { ["component"] = component, ["property"] = property, ["interpolation"] = "smooth", ["keys"] = keys };
    }

    private const string Layer = "KitLayerMotion";

    private static bool Night(Theme t) => t.Sky is Celestial.Stars or Celestial.Moon or Celestial.Aurora or Celestial.Ringed;

    // The sky drifts slowly; a night sky twinkles, a sunny one breathes.
    private static Motion SkyMotion(Theme t, Func<float, float> j)
    {
        var period = 48f;
        var tracks = new List<object> { Wave(Layer, "shiftX", period, 0f, j(7f)) };
        tracks.Add(Night(t) ? Wave(Layer, "glow", period / 12f, 0.93f, 0.07f) : Wave(Layer, "glow", period / 4f, 0.97f, 0.03f));
        return new Motion(period, tracks);
    }

    private static Motion FarMotion(Theme t, Func<float, float> j) => t.FarKind switch
    {
        Skyline.Clouds or Skyline.Planets => new Motion(30f, [Wave(Layer, "shiftX", 30f, 0f, j(8f)), Wave(Layer, "shiftY", 15f, 0f, j(0.8f))]),
        Skyline.Sea or Skyline.Harbour => new Motion(6f, [Wave(Layer, "shiftY", 6f, 0f, j(0.5f)), Wave(Layer, "shiftX", 6f, 0f, j(0.6f), 0.25f)]),
        Skyline.Volcano or Skyline.Crystals or Skyline.Neon or Skyline.Lanterns => new Motion(24f, [Wave(Layer, "shiftX", 24f, 0f, j(2.5f)), Wave(Layer, "glow", 3f, 0.88f, 0.12f)]),
        _ => new Motion(24f, [Wave(Layer, "shiftX", 24f, 0f, j(3f))]),
    };

    private static Motion CloseMotion(Theme t, Func<float, float> j) => t.CloseKind switch
    {
        Skyline.Pines or Skyline.Jungle or Skyline.Bamboo or Skyline.Maples => new Motion(8f, [Wave(Layer, "shiftX", 8f, 0f, j(1.2f)), Wave(Layer, "pulse", 4f, 0f, 0.015f)]),
        Skyline.Sea or Skyline.Harbour => new Motion(4f, [Wave(Layer, "shiftY", 4f, 0f, j(0.6f)), Wave(Layer, "shiftX", 8f, 0f, j(0.8f))]),
        Skyline.Towers or Skyline.Neon or Skyline.Lanterns or Skyline.Crystals => new Motion(16f, [Wave(Layer, "glow", 2f, 0.85f, 0.15f), Wave(Layer, "shiftX", 16f, 0f, j(1.5f))]),
        Skyline.Clouds => new Motion(20f, [Wave(Layer, "shiftX", 20f, 0f, j(6f)), Wave(Layer, "pulse", 5f, 0f, 0.02f)]),
        _ => new Motion(16f, [Wave(Layer, "shiftX", 16f, 0f, j(1.5f)), Wave(Layer, "shiftY", 8f, 0f, j(0.3f))]),
    };

    // The level's colour leans a little towards the kit's accent and back.
    private static Motion ColorMotion(Theme t, float period)
    {
        const float lean = 0.14f;
        float Part(byte accent) => (accent / 255f - 1f) * lean / 2f;
        var a = t.Accent;
        return new Motion(period,
        [
            Wave("ColorSwitch", "c.r", period, 1f + Part(a.Red), -Part(a.Red)),
            Wave("ColorSwitch", "c.g", period, 1f + Part(a.Green), -Part(a.Green)),
            Wave("ColorSwitch", "c.b", period, 1f + Part(a.Blue), -Part(a.Blue)),
        ]);
    }
}
