using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// A sprite drawn in the 3D world: facing the camera (<see cref="Billboard"/>) or lying in its object's XY plane
/// (flat quads, shadows on the road). Its size in world units is the sprite's bounds times the object's scale,
/// unless <see cref="Size"/> is set.
/// </summary>
public sealed class WorldSprite : Renderer3D
{
    private readonly WorldQuad[] _quad = new WorldQuad[1];

    public Sprite? Sprite { get; set; }
    /// <summary>Drawn whole when there is no <see cref="Sprite"/>.</summary>
    public Texture2D? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>World size before the object's scale; zero takes the sprite's own (pixels / pixels per unit).</summary>
    public Vector2 Size { get; set; }
    public bool Billboard { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    /// <summary>A shared material (a kit's fog and curvature); null draws with the built-in sprite shader.</summary>
    public Material? Material { get; set; }

    public override bool IsTransparent => Blend != BlendMode.Opaque;

    /// <summary>The quad as it would be drawn for this view (also what tests check).</summary>
    public WorldQuad BuildQuad(in CameraView view)
    {
        var tex = Sprite?.Texture ?? Texture;
        var m = Transform.LocalToWorldMatrix;
        var scale = Transform.LossyScale;
        var size = Size != Vector2.Zero ? Size : Sprite?.BoundsSize ?? (tex != null ? new Vector2(tex.Width, tex.Height) / 100f : Vector2.One);
        Vector3 right, up;
        if (Billboard)
        {
            var axes = view.Axes;
            right = axes.Right * (size.X * MathF.Abs(scale.X));
            up = axes.Up * (size.Y * MathF.Abs(scale.Y));
        }
        else
        {
            right = Vector3.TransformNormal(Vector3.UnitX, m) * size.X;
            up = Vector3.TransformNormal(Vector3.UnitY, m) * size.Y;
        }
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var origin = m.Translation - right * pivot.X - up * pivot.Y;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (Sprite != null && tex != null)
        {
            var r = Sprite.Rect;
            uv0 = new Vector2(r.X / tex.Width, r.Y / tex.Height);
            uv1 = new Vector2(r.XMax / tex.Width, r.YMax / tex.Height);
        }
        if (FlipX) (uv0.X, uv1.X) = (uv1.X, uv0.X);
        if (FlipY) (uv0.Y, uv1.Y) = (uv1.Y, uv0.Y);
        return new WorldQuad
        {
            BottomLeft = origin,
            BottomRight = origin + right,
            TopRight = origin + right + up,
            TopLeft = origin + up,
            UvTopLeft = uv0,
            UvBottomRight = uv1,
            Color = Color,
        };
    }

    protected internal override void Draw3D(IRenderer renderer)
    {
        if (Color.A <= 0f) return;
        var tex = Sprite?.Texture ?? Texture;
        if (tex == null && Material?.MainTexture == null) return;
        _quad[0] = BuildQuad(RenderPipeline.CurrentView);
        renderer.DrawWorldQuads(Material, tex, _quad, Blend);
    }
}
