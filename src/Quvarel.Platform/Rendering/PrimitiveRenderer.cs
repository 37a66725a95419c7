namespace Quvarel.Platform.Rendering;

/// <summary>Draws a built-in 3D shape at its object's transform.</summary>
public sealed class PrimitiveRenderer : Renderer3D
{
    public PrimitiveKind Kind { get; set; } = PrimitiveKind.Cube;
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }

    protected internal override void Draw3D(IRenderer renderer)
    {
        if (Visible) renderer.DrawPrimitive(Kind, Transform.LocalToWorldMatrix, Color, Texture);
    }
}
