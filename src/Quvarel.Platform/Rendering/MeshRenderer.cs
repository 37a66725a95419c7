namespace Quvarel.Platform.Rendering;

/// <summary>Draws a mesh with a (usually shared) material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer3D
{
    public Mesh? Mesh { get; set; }
    /// <summary>The material; shared with every renderer given the same instance.</summary>
    public Material? Material { get; set; }
    /// <summary>Multiplied into the material's colour for this renderer only (fades of single objects).</summary>
    public Color Tint { get; set; } = Color.White;

    public override bool IsTransparent => Material != null && Material.Blend != BlendMode.Opaque || Tint.A < 1f;

    protected internal override void Draw3D(IRenderer renderer)
    {
        if (Mesh == null || Material == null || Tint.A <= 0f) return;
        renderer.DrawMesh(Mesh, Material, Transform.LocalToWorldMatrix, Tint);
    }
}
