using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>
/// What a graphic needs to draw itself: the renderer, its rectangle's corners on the screen (renderer pixels,
/// origin top-left), the size of its rectangle in canvas units, and the opacity inherited from canvas groups.
/// </summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(IRenderer renderer, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 size, float alpha, float referencePixelsPerUnit)
    {
        ReferencePixelsPerUnit = referencePixelsPerUnit;
        Renderer = renderer;
        BottomLeft = bl;
        TopLeft = tl;
        TopRight = tr;
        BottomRight = br;
        RectSize = size;
        Alpha = alpha;
    }

    public IRenderer Renderer { get; }
    public Vector2 BottomLeft { get; }
    public Vector2 TopLeft { get; }
    public Vector2 TopRight { get; }
    public Vector2 BottomRight { get; }
    /// <summary>The rectangle's size in its own (canvas) units.</summary>
    public Vector2 RectSize { get; }
    /// <summary>Sprite pixels per canvas unit of the drawing canvas for sprites of pixels-per-unit 100.</summary>
    public float ReferencePixelsPerUnit { get; }
    /// <summary>Opacity from the canvas groups above; multiply colours by it.</summary>
    public float Alpha { get; }

    /// <summary>Screen pixels per canvas unit along the rectangle's vertical side.</summary>
    public float PixelsPerUnit => RectSize.Y > 0 ? Vector2.Distance(TopLeft, BottomLeft) / RectSize.Y
        : RectSize.X > 0 ? Vector2.Distance(BottomRight, BottomLeft) / RectSize.X : 1f;

    /// <summary>A point given as fractions of the rectangle (0,0 bottom-left; 1,1 top-right) on the screen.</summary>
    public Vector2 Map(float u, float v) => BottomLeft + (BottomRight - BottomLeft) * u + (TopLeft - BottomLeft) * v;

    /// <summary>A point in the rectangle's units measured from its top-left corner, y downwards.</summary>
    public Vector2 MapFromTopLeft(float x, float y) =>
        Map(RectSize.X > 0 ? x / RectSize.X : 0f, RectSize.Y > 0 ? 1f - y / RectSize.Y : 1f);

    public Color Apply(Color c) => c with { A = c.A * Alpha };
}
