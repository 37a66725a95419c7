using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// Drawing state shared by every renderer that uses it: a shader and its named parameters (textures with tiling and
/// offset, colours, floats). Changing a parameter changes every renderer drawn with this material at once; make a
/// copy with <see cref="Material(Material)"/> for a renderer of its own. Parameters a shader does not declare are kept
/// and ignored. Reads of parameters never set give the defaults: no texture, scale 1, offset 0, white, 0.
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex", ColorName = "_Color";

    private readonly List<MaterialTexture> _textures = new();
    private readonly List<(string Name, Color Value)> _colors = new();
    private readonly List<(string Name, float Value)> _floats = new();

    public Material(string name, Shader? shader = null)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy with the same shader and parameter values, changed independently from now on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        ReceivesFog = source.ReceivesFog;
        foreach (var t in source._textures) _textures.Add(t.Copy());
        _colors.AddRange(source._colors);
        _floats.AddRange(source._floats);
    }

    public string Name { get; set; }
    /// <summary>Null draws with the built-in shader (texture times colour, with fog).</summary>
    public Shader? Shader { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Draws both faces (the default: our meshes are seen from one side anyway).</summary>
    public bool DoubleSided { get; set; } = true;
    /// <summary>False for things the fog never covers (the sky and backdrops behind the road).</summary>
    public bool ReceivesFog { get; set; } = true;
    /// <summary>Bumped by every parameter change.</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor(ColorName); set => SetColor(ColorName, value); }
    public Texture2D? MainTexture { get => GetTexture(MainTex); set => SetTexture(MainTex, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTex); set => SetTextureOffset(MainTex, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTex); set => SetTextureScale(MainTex, value); }

    // Textures
    public bool HasTexture(string name) => FindTexture(name) != null;
    public Texture2D? GetTexture(string name) => FindTexture(name)?.Texture;
    public void SetTexture(string name, Texture2D? texture) { var t = Texture(name); if (!ReferenceEquals(t.Texture, texture)) { t.Texture = texture; Version++; } }
    public Vector2 GetTextureScale(string name) => FindTexture(name)?.Scale ?? Vector2.One;
    public void SetTextureScale(string name, Vector2 scale) { var t = Texture(name); if (t.Scale != scale) { t.Scale = scale; Version++; } }
    public Vector2 GetTextureOffset(string name) => FindTexture(name)?.Offset ?? Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 offset) { var t = Texture(name); if (t.Offset != offset) { t.Offset = offset; Version++; } }

    // Colours
    public bool HasColor(string name) => IndexOf(_colors, name) >= 0;
    public Color GetColor(string name) { var i = IndexOf(_colors, name); return i >= 0 ? _colors[i].Value : Color.White; }
    public void SetColor(string name, Color value)
    {
        var i = IndexOf(_colors, name);
        if (i < 0) _colors.Add((name, value));
        else if (_colors[i].Value == value) return;
        else _colors[i] = (name, value);
        Version++;
    }

    // Floats
    public bool HasFloat(string name) => IndexOf(_floats, name) >= 0;
    public float GetFloat(string name) { var i = IndexOf(_floats, name); return i >= 0 ? _floats[i].Value : 0f; }
    public void SetFloat(string name, float value)
    {
        var i = IndexOf(_floats, name);
        if (i < 0) _floats.Add((name, value));
        else if (_floats[i].Value.Equals(value)) return;
        else _floats[i] = (name, value);
        Version++;
    }

    /// <summary>Copies every parameter of <paramref name="other"/> over this material's (shader and blend stay).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        foreach (var t in other._textures)
        {
            SetTexture(t.Name, t.Texture);
            SetTextureScale(t.Name, t.Scale);
            SetTextureOffset(t.Name, t.Offset);
        }
        foreach (var (n, v) in other._colors) SetColor(n, v);
        foreach (var (n, v) in other._floats) SetFloat(n, v);
    }

    // For backends: the parameters in the order they were first set.
    public int TextureCount => _textures.Count;
    public MaterialTexture TextureAt(int index) => _textures[index];
    public int ColorCount => _colors.Count;
    public (string Name, Color Value) ColorAt(int index) => _colors[index];
    public int FloatCount => _floats.Count;
    public (string Name, float Value) FloatAt(int index) => _floats[index];

    public override string ToString() => $"{Name} ({Shader?.Name ?? "built-in"})";

    private MaterialTexture? FindTexture(string name)
    {
        foreach (var t in _textures)
            if (string.Equals(t.Name, name, StringComparison.Ordinal)) return t;
        return null;
    }

    private MaterialTexture Texture(string name)
    {
        var t = FindTexture(name);
        if (t != null) return t;
        t = new MaterialTexture(name);
        _textures.Add(t);
        return t;
    }

    private static int IndexOf<T>(List<(string Name, T Value)> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
