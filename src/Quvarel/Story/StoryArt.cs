using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Story;

/// <summary>
/// The story scenes' pictures (skies, ridges, lanterns, backdrops), painted at set-up into assets/story by the story
/// painter. A scene asks for its layers and draws its code-made shapes instead when any of them is missing.
/// </summary>
public static class StoryArt
{
    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);

    /// <summary>Where the pictures are read from; a test may point it elsewhere.</summary>
    public static string Folder { get; set; } = Path.Combine(AppPaths.AssetsPath, "story");

    /// <summary>The painted picture, or null when the set-up did not paint it (no warning: the shapes stand in).</summary>
    public static Sprite? Get(string name)
    {
        lock (Cache)
        {
            var key = Folder + "|" + name;
            if (Cache.TryGetValue(key, out var s)) return s;
            var path = AppPaths.SafeCombine(Folder, name + ".png");
            if (path == null || !File.Exists(path) || ImageCodec.Current == null) return null;
            var t = ImageCodec.LoadFile(path);
            s = t == null ? null : Sprite.Create(t);
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>All the named pictures, or null when one is missing (a scene is drawn wholly painted or wholly in shapes).</summary>
    public static Sprite[]? All(params string[] names)
    {
        var sprites = new Sprite[names.Length];
        for (var i = 0; i < names.Length; i++)
            if ((sprites[i] = Get(names[i])!) == null) return null;
        return sprites;
    }
}

/// <summary>
/// Moves interface pieces round their resting place: lanterns bob and sway, ridges drift. Each piece has its own
/// amplitude, speed and phase, so nothing moves in step.
/// </summary>
public sealed class StoryDrift : Behaviour
{
    private readonly List<(RectTransform Rect, Vector2 Home, Vector2 Amplitude, float Speed, float Phase, float Sway)> _pieces = new();
    private float _time;

    public void Add(RectTransform rect, Vector2 amplitude, float speed, float phase, float swayDegrees = 0) =>
        _pieces.Add((rect, rect.AnchoredPosition, amplitude, speed, phase, swayDegrees));

    /// <summary>The resting place moved (a scene's pan); the drift goes on round the new place.</summary>
    public void SetRest(RectTransform rect, Vector2 rest)
    {
        for (var i = 0; i < _pieces.Count; i++)
            if (_pieces[i].Rect == rect) _pieces[i] = _pieces[i] with { Home = rest };
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        foreach (var (rect, rest, amp, speed, phase, sway) in _pieces)
        {
            var a = _time * speed + phase;
            rect.AnchoredPosition = rest + new Vector2(MathF.Sin(a) * amp.X, MathF.Sin(a * 1.3f + 1) * amp.Y);
            if (sway != 0) rect.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(a) * sway);
        }
    }
}

/// <summary>The hub room's living lights: the string of bulbs breathes slowly, the desk lamp flickers a little.</summary>
public sealed class RoomGlow : Behaviour
{
    public Image? lights, lamp;
    private float _time;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (lights != null) lights.Color = new Quvarel.Platform.Rendering.Color(1, 1, 1, 0.78f + 0.22f * MathF.Sin(_time * 1.3f));
        if (lamp != null)
        {
            var flicker = 0.85f + 0.08f * MathF.Sin(_time * 7.1f) + 0.05f * MathF.Sin(_time * 17.3f + 1);
            lamp.Color = new Quvarel.Platform.Rendering.Color(1f, 0.72f, 0.4f, 0.6f * flicker);
        }
    }
}
