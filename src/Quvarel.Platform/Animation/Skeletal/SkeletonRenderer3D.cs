using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// Draws a skeleton in the 3D world as textured quads in its object's x-y plane (skeleton y up along the object's
/// up), <see cref="UnitScale"/> world units per skeleton unit. Whoever animates the skeleton poses it before drawing.
/// </summary>
public sealed class SkeletonRenderer3D : Renderer3D
{
    public Skeleton? Skeleton { get; set; }
    public float UnitScale { get; set; } = 0.01f;
    public Color Tint { get; set; } = Color.White;
    /// <summary>The material the quads are drawn with (a kit's character material); null: the sprite shader.</summary>
    public Material? Material { get; set; }
    /// <summary>The mesh of the last draw (headless runs build it too, through <see cref="BuildMesh"/>).</summary>
    public SkeletonMesh Mesh { get; } = new();

    // Painted pictures blend with what is behind them, so they draw after the opaque world.
    public override bool IsTransparent => true;

    public void BuildMesh()
    {
        if (Skeleton != null) Mesh.Build3D(Skeleton, Transform.LocalToWorldMatrix, UnitScale, Tint);
    }

    protected internal override void Draw3D(IRenderer renderer)
    {
        if (!Visible || Skeleton == null) return;
        BuildMesh();
        Mesh.Draw3D(renderer, Material);
    }
}
