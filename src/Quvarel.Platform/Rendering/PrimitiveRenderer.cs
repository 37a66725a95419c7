namespace Quvarel.Platform.Rendering;

/// <summary>
/// Draws a built-in 3D shape at its object's transform. With a <see cref="Material"/> it draws through that
/// (shared) material like any mesh, so it takes the scene's fog and bend; without one, plainly in its colour.
/// </summary>
public sealed class PrimitiveRenderer : Renderer3D
{
    public PrimitiveKind Kind { get; set; } = PrimitiveKind.Cube;
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    public Material? Material { get; set; }

    public override bool IsTransparent => Color.A < 1f || Material != null && Material.Blend != BlendMode.Opaque;

    protected internal override void Draw3D(IRenderer renderer)
    {
        if (!Visible || Color.A <= 0f) return;
        if (Material != null) renderer.DrawMesh(PrimitiveMeshes.Get(Kind), Material, Transform.LocalToWorldMatrix, Color);
        else renderer.DrawPrimitive(Kind, Transform.LocalToWorldMatrix, Color, Texture);
    }
}
