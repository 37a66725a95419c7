using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// What the engine draws with. Screen-space calls take pixel coordinates of the game's screen, origin top-left;
/// the window backend implements it on Raylib, headless runs use <see cref="NullRenderer"/>.
/// </summary>
public interface IRenderer
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void Clear(Color color);

    // 3D pass
    void Begin3D(in CameraView view);
    void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, Color color, Texture2D? texture = null);
    void DrawLine3D(Vector3 from, Vector3 to, Color color);
    void DrawBillboard(Texture2D texture, Rect source, Vector3 position, Vector2 size, Color tint);
    void End3D();

    // Materials, meshes and effects. The defaults draw nothing, so small renderers (tests) need not implement them.
    /// <summary>Draws a mesh with a material at a world matrix; <paramref name="tint"/> multiplies the material's colour.</summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, Color tint) { }
    /// <summary>
    /// Draws textured quads in the world (sprites, particles). A null material uses the built-in sprite shader; a
    /// texture given here replaces the material's main texture.
    /// </summary>
    void DrawWorldQuads(Material? material, Texture2D? texture, ReadOnlySpan<WorldQuad> quads, BlendMode blend) { }
    /// <summary>How following screen-space draws blend (back to <see cref="BlendMode.Alpha"/> at the end of each layer).</summary>
    void SetBlendMode(BlendMode mode) { }
    /// <summary>Blurs everything drawn so far (strength 0 to 1) and darkens it with <paramref name="dim"/> (its alpha is the amount).</summary>
    void DrawScreenBlur(float strength, Color dim) { }

    // Screen-space pass
    /// <summary>Draws a part of a texture into a quad given by its four corners (top-left, top-right, bottom-right, bottom-left).</summary>
    void DrawTextureQuad(Texture2D texture, Rect source, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint);
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint);
    void DrawRectangle(Rect rect, Color color);
    void DrawRectangleLines(Rect rect, float thickness, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    /// <summary>Draws a run of text with a font of the text layer (null: the built-in font).</summary>
    void DrawText(object? font, string text, Vector2 topLeft, float size, float spacing, Color color);
    /// <summary>Draws laid-out text; the matrix maps layout units (top-left origin) to screen pixels.</summary>
    void DrawTextLayout(Text.TextLayoutResult layout, in Matrix3x2 layoutToScreen, float alpha);
    void PushClip(Rect rect);
    void PopClip();

    // Off-screen targets and capture
    RenderTarget CreateRenderTarget(int width, int height);
    void BeginRenderTarget(RenderTarget target);
    void EndRenderTarget();
    /// <summary>The last finished frame as RGBA pixels, row 0 at the top; null when nothing is drawn.</summary>
    Texture2D? CaptureScreen();
}
