using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// One textured quad in the world: its four corners, the texture coordinates of its top-left and bottom-right
/// corners (0..1, v down as the pixels are stored) and a colour multiplied into the texture.
/// </summary>
public struct WorldQuad
{
    public Vector3 BottomLeft, BottomRight, TopRight, TopLeft;
    public Vector2 UvTopLeft, UvBottomRight;
    public Color Color;

    /// <summary>A quad around <paramref name="centre"/> spanned by half-extent axes <paramref name="right"/> and <paramref name="up"/>.</summary>
    public static WorldQuad Around(Vector3 centre, Vector3 right, Vector3 up, Color color) => new()
    {
        BottomLeft = centre - right - up,
        BottomRight = centre + right - up,
        TopRight = centre + right + up,
        TopLeft = centre - right + up,
        UvTopLeft = Vector2.Zero,
        UvBottomRight = Vector2.One,
        Color = color,
    };

    public readonly Vector3 Centre => (BottomLeft + TopRight) * 0.5f;
}
