using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// A material shared by every renderer drawn with it: two texture slots blended by <see cref="CrossFade"/>, a tint,
/// texture tiling and offset, and the scene curvature values. <see cref="Apply"/> pushes it to the renderers.
/// </summary>
public sealed class RoadMaterial
{
    public const string MainTex = "_MainTex", SecondTex = "_SecondTex", LightTex = "_LightTex", LightTex2 = "_LightTex2";
    public const string CrossFadeName = "_CrossFade", CurvatureZName = "_CurvatureZ", CurvatureXName = "_CurvatureX", CurvatureBorderName = "_CurvatureBorder";

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);
    private Texture2D? _blend;

    public RoadMaterial(string name) => Name = name;

    public string Name { get; }
    public List<PrimitiveRenderer> Renderers { get; } = new();
    public Color Color { get; set; } = Color.White;
    public Vector2 MainTextureOffset { get; set; }

    public float CrossFade { get => GetFloat(CrossFadeName); set => SetFloat(CrossFadeName, value); }

    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture2D? texture) => _textures[name] = texture;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var s) ? s : Vector2.One;
    public void SetTextureScale(string name, Vector2 scale) => _scales[name] = scale;

    /// <summary>
    /// The texture drawn now: the first slot at 0, the second at 1, and in between a blend of the two
    /// (same-sized textures only; otherwise the nearer slot).
    /// </summary>
    public Texture2D? ShownTexture
    {
        get
        {
            var a = GetTexture(MainTex);
            var b = GetTexture(SecondTex);
            float f = Math.Clamp(CrossFade, 0f, 1f);
            if (f <= 0f || b == null || ReferenceEquals(a, b)) return a ?? b;
            if (f >= 1f || a == null) return b;
            if (a.Width != b.Width || a.Height != b.Height) return f < 0.5f ? a : b;
            if (_blend == null || _blend.Width != a.Width || _blend.Height != a.Height)
                _blend = new Texture2D(a.Width, a.Height) { Name = Name + " blend" };
            var pa = a.Pixels; var pb = b.Pixels; var po = _blend.Pixels;
            for (int i = 0; i < po.Length; i++) po[i] = (byte)(pa[i] + (pb[i] - pa[i]) * f + 0.5f);
            _blend.Apply();
            return _blend;
        }
    }

    /// <summary>Pushes the tint and the shown texture to every renderer of this material.</summary>
    public void Apply()
    {
        var tex = ShownTexture;
        // An empty second slot means the layer is being hidden: fading towards it fades the picture out.
        var colour = GetTexture(SecondTex) == null ? Color with { A = Color.A * (1f - Math.Clamp(CrossFade, 0f, 1f)) } : Color;
        foreach (var r in Renderers)
        {
            r.Color = colour;
            r.Texture = tex;
        }
    }
}
