using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>The headless renderer: accepts every call, draws nothing, counts what it was asked to draw.</summary>
public sealed class NullRenderer : IRenderer
{
    private int _clipDepth;

    public int ScreenWidth => Input.Screen.Width;
    public int ScreenHeight => Input.Screen.Height;
    public int DrawCalls { get; private set; }

    public void ResetCounters() => DrawCalls = 0;

    public void Clear(Color color) { }
    public void Begin3D(in CameraView view) { }
    public void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, Color color, Texture2D? texture = null) => DrawCalls++;
    public void DrawLine3D(Vector3 from, Vector3 to, Color color) => DrawCalls++;
    public void DrawBillboard(Texture2D texture, Rect source, Vector3 position, Vector2 size, Color tint) => DrawCalls++;
    public void End3D() { }
    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) => DrawCalls++;
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint) => DrawCalls++;
    public void DrawRectangle(Rect rect, Color color) => DrawCalls++;
    public void DrawRectangleLines(Rect rect, float thickness, Color color) => DrawCalls++;
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => DrawCalls++;
    public void DrawCircle(Vector2 center, float radius, Color color) => DrawCalls++;
    public void DrawText(object? font, string text, Vector2 topLeft, float size, float spacing, Color color) => DrawCalls++;
    public void DrawTextLayout(Text.TextLayoutResult layout, in Matrix3x2 layoutToScreen, float alpha) => DrawCalls++;
    public void PushClip(Rect rect) => _clipDepth++;
    public void PopClip() => _clipDepth = Math.Max(0, _clipDepth - 1);
    public RenderTarget CreateRenderTarget(int width, int height) => new(width, height);
    public void BeginRenderTarget(RenderTarget target) { }
    public void EndRenderTarget() { }
    public Texture2D? CaptureScreen() => null;
}
