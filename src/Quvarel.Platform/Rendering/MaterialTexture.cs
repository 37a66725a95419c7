using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>A texture parameter of a material with its tiling (scale) and offset, as the shader samples it: uv * Scale + Offset.</summary>
public sealed class MaterialTexture
{
    internal MaterialTexture(string name)
    {
        Name = name;
        TilingName = name + "_ST";
    }

    public string Name { get; }
    /// <summary>The shader's vec4 uniform holding scale (xy) and offset (zw).</summary>
    public string TilingName { get; }
    public Texture2D? Texture { get; internal set; }
    public Vector2 Scale { get; internal set; } = Vector2.One;
    public Vector2 Offset { get; internal set; }

    internal MaterialTexture Copy() => new(Name) { Texture = Texture, Scale = Scale, Offset = Offset };
}
