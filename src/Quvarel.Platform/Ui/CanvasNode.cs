using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>One active object of a canvas in drawing order, with what the frame computed for it.</summary>
internal struct CanvasNode
{
    public RectTransform Rect;
    public int Parent;
    /// <summary>Index after the last node of this node's branch.</summary>
    public int End;
    public Graphic? Graphic;
    public Mask? Mask;
    public bool HasLayout;
    public bool HasGroup;

    public Vector2 Size;
    // World corners (screen pixels, origin bottom-left): bottom-left, top-left, top-right, bottom-right.
    public Vector2 C0, C1, C2, C3;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Interactable;
    /// <summary>Clip from the masks above (screen pixels, origin bottom-left); valid when <see cref="Clipped"/>.</summary>
    public Rect Clip;
    public bool Clipped;

    public readonly Rect Bounds
    {
        get
        {
            var minX = MathF.Min(MathF.Min(C0.X, C1.X), MathF.Min(C2.X, C3.X));
            var maxX = MathF.Max(MathF.Max(C0.X, C1.X), MathF.Max(C2.X, C3.X));
            var minY = MathF.Min(MathF.Min(C0.Y, C1.Y), MathF.Min(C2.Y, C3.Y));
            var maxY = MathF.Max(MathF.Max(C0.Y, C1.Y), MathF.Max(C2.Y, C3.Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Whether a screen point lies in the (possibly rotated or mirrored) quad.</summary>
    public readonly bool QuadContains(Vector2 p)
    {
        var a = Cross(C0, C1, p);
        var b = Cross(C1, C2, p);
        var c = Cross(C2, C3, p);
        var d = Cross(C3, C0, p);
        return (a >= 0 && b >= 0 && c >= 0 && d >= 0) || (a <= 0 && b <= 0 && c <= 0 && d <= 0);
    }

    private static float Cross(Vector2 o, Vector2 e, Vector2 p) => (e.X - o.X) * (p.Y - o.Y) - (e.Y - o.Y) * (p.X - o.X);
}
