/*
 * Turns draw requests into Call entries, appended to Calls in the order they arrive, so a test can
 * check what was drawn without a window. Clip and render-target changes enter the same list, which
 * shows what was drawn between them. Clear, the 3D methods, outlines, lines and circles leave no
 * entry. Nothing here empties Calls, so several frames drawn with one instance pile up.
 */
using System.Numerics;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Tests.Ui;

/// <summary>A renderer that keeps a list of what it was asked to draw.</summary>
public sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// Kind decides which values carry meaning: "rect" and "clip" keep their rectangle in Source
    /// and leave Points empty, while "text" puts its top-left corner in Points.
    /// </summary>
    public readonly record struct Call(string Kind, Texture2D? Texture, Rect Source, Vector2[] Points, Color Color, string? Text = null, float Size = 0f);

    public readonly List<Call> Calls = new();
    /// <summary>
    /// Holds the clips open at this moment; it is empty again once each push has had its pop.
    /// </summary>
    public readonly Stack<Rect> Clips = new();
    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;

    public void Clear(Color color) { }
    public void Begin3D(in CameraView view) { }
    public void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, Color color, Texture2D? texture = null) { }
    public void DrawLine3D(Vector3 from, Vector3 to, Color color) { }
    public void DrawBillboard(Texture2D texture, Rect source, Vector3 position, Vector2 size, Color tint) { }
    public void End3D() { }

    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) =>
        Calls.Add(new Call("quad", texture, source, [tl, tr, br, bl], tint));

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint)
    {
        // A span cannot be kept in the list, so the positions are copied out; the other vertex
        // data is not recorded.
        var pts = new Vector2[vertices.Length];
        for (var i = 0; i < pts.Length; i++) pts[i] = vertices[i].Position;
        Calls.Add(new Call("triangles", texture, default, pts, tint));
    }

    public void DrawRectangle(Rect rect, Color color) => Calls.Add(new Call("rect", null, rect, [], color));
    public void DrawRectangleLines(Rect rect, float thickness, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }

    public void DrawText(object? font, string text, Vector2 topLeft, float size, float spacing, Color color) =>
        Calls.Add(new Call("text", null, default, [topLeft], color, text, size));

    public void DrawTextLayout(TextLayoutResult layout, in Matrix3x2 layoutToScreen, float alpha)
    {
        var text = string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        // The first glyph's colour speaks for the whole layout, and a layout without glyphs
        // records Color.Clear.
        var colour = layout.Glyphs.Count > 0 ? layout.Glyphs[0].Color : Color.Clear;
        // The images of (0,0) and (1,1) show offset and scale: a scale of 2 moved by (10,20) gives
        // (10,20) and (12,22), with Size 2.
        Calls.Add(new Call("layout", null, default, [Vector2.Transform(Vector2.Zero, layoutToScreen), Vector2.Transform(Vector2.One, layoutToScreen)],
            colour with { A = colour.A * alpha }, text, layoutToScreen.M11));
    }

    public void PushClip(Rect rect)
    {
        Clips.Push(rect);
        Calls.Add(new Call("clip", null, rect, [], Color.White));
    }

    public void PopClip()
    {
        // Pop throws on an empty stack, so an unmatched PopClip fails the test before "unclip" is
        // recorded.
        Clips.Pop();
        Calls.Add(new Call("unclip", null, default, [], Color.White));
    }

    public RenderTarget CreateRenderTarget(int width, int height) => new(width, height);
    public void BeginRenderTarget(RenderTarget target) => Calls.Add(new Call("target", target.Texture, default, [], Color.White));
    public void EndRenderTarget() => Calls.Add(new Call("untarget", null, default, [], Color.White));
    public Texture2D? CaptureScreen() => null;
}
