/*
 * Implements the drawing interface without a graphics device: a draw call becomes a DrawRecord
 * holding the inputs a test may want to check. Clear starts a frame by emptying the list, Begin3D
 * and End3D bracket the fogged 3D pass, and SetBlendMode changes the state stamped on later simple
 * draws. Those go through the longer Add overload, while meshes, world quads and blur build their
 * own record; both routes end in the shorter Add, which counts and stores.
 */
using System.Numerics;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// The headless renderer: draws nothing, but records every draw of the current frame (<see cref="Records"/>, kept
/// until the next frame starts) so tests can check what would be on screen. Recording reuses its storage.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    private readonly List<DrawRecord> _records = new();
    private int _clipDepth;
    private FogSettings _fog;
    private BlendMode _blend = BlendMode.Alpha;

    public int ScreenWidth => Input.Screen.Width;
    public int ScreenHeight => Input.Screen.Height;
    public int DrawCalls { get; private set; }
    /// <summary>Whether draws are recorded (on by default).</summary>
    public bool Recording { get; set; } = true;
    /// <summary>The draws of the last frame, in drawing order.</summary>
    public IReadOnlyList<DrawRecord> Records => _records;
    /// <summary>The view of the last 3D pass.</summary>
    public CameraView LastView { get; private set; }

    public void ResetCounters() => DrawCalls = 0;

    private void Add(in DrawRecord r)
    {
        // Counted before the Recording check, so the counter still rises while recording is off.
        DrawCalls++;
        if (Recording) _records.Add(r);
    }

    /// <summary>
    /// Stamps the blend and fog in force at the time of the call, so the order of state changes and
    /// draws shows in the records.
    /// </summary>
    private void Add(DrawKind kind, Texture2D? texture = null, int count = 1, Color color = default, Vector3 position = default, string? text = null) =>
        Add(new DrawRecord(kind, null, null, texture, count, color, _blend, position, _fog, 0f, text));

    /// <summary>
    /// Leaves DrawCalls alone; that counter restarts only through ResetCounters.
    /// </summary>
    public void Clear(Color color)
    {
        _records.Clear();
        _blend = BlendMode.Alpha;
    }

    public void Begin3D(in CameraView view)
    {
        LastView = view;
        _fog = view.Fog;
    }

    public void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, Color color, Texture2D? texture = null) =>
        Add(DrawKind.Primitive, texture, 1, color, world.Translation);
    public void DrawLine3D(Vector3 from, Vector3 to, Color color) => Add(DrawKind.Line3D, null, 1, color, from);
    public void DrawBillboard(Texture2D texture, Rect source, Vector3 position, Vector2 size, Color tint) => Add(DrawKind.Billboard, texture, 1, tint, position);
    /// <summary>
    /// Without this reset, interface draws made after the 3D pass would be recorded with its fog.
    /// </summary>
    public void End3D() => _fog = FogSettings.None;

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, Color tint)
    {
        var colour = material.Color * tint;
        // An opaque material faded by its colour or tint is recorded as Alpha: material alpha 1
        // times tint alpha 0.5 gives 0.5, below 1. Other blends are kept as set.
        var blend = material.Blend == BlendMode.Opaque && colour.A < 1f ? BlendMode.Alpha : material.Blend;
        // The count is indices, not triangles, so Mesh.Quad records 6.
        Add(new DrawRecord(DrawKind.Mesh, material, mesh, material.MainTexture, mesh.Indices.Length, colour, blend, world.Translation,
            material.ReceivesFog ? _fog : FogSettings.None));
    }

    public void DrawWorldQuads(Material? material, Texture2D? texture, ReadOnlySpan<WorldQuad> quads, BlendMode blend)
    {
        // An empty batch adds no record and does not raise DrawCalls.
        if (quads.Length == 0) return;
        // The first quad's colour and centre stand for the whole batch, and an explicit texture
        // wins over the material's.
        Add(new DrawRecord(DrawKind.WorldQuads, material, null, texture ?? material?.MainTexture, quads.Length, quads[0].Color, blend, quads[0].Centre, _fog));
    }

    public void SetBlendMode(BlendMode mode) => _blend = mode;
    public void DrawScreenBlur(float strength, Color dim) =>
        Add(new DrawRecord(DrawKind.ScreenBlur, null, null, null, 1, dim, _blend, default, default, strength));

    /// <summary>
    /// The position is the midpoint of one diagonal: tl (0, 0) and br (10, 20) record (5, 10).
    /// </summary>
    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) =>
        Add(DrawKind.TextureQuad, texture, 1, tint, new Vector3((tl + br) * 0.5f, 0f));
    /// <summary>
    /// The count is vertices, and an empty span is still recorded, at the origin with count 0.
    /// </summary>
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint) =>
        Add(DrawKind.Triangles, texture, vertices.Length, tint, vertices.Length > 0 ? new Vector3(vertices[0].Position, 0f) : default);
    public void DrawRectangle(Rect rect, Color color) => Add(DrawKind.Rectangle, null, 1, color, new Vector3(rect.X, rect.Y, 0f));
    public void DrawRectangleLines(Rect rect, float thickness, Color color) => Add(DrawKind.Rectangle, null, 1, color, new Vector3(rect.X, rect.Y, 0f));
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add(DrawKind.Line, null, 1, color, new Vector3(from, 0f));
    public void DrawCircle(Vector2 center, float radius, Color color) => Add(DrawKind.Circle, null, 1, color, new Vector3(center, 0f));
    public void DrawText(object? font, string text, Vector2 topLeft, float size, float spacing, Color color) =>
        Add(DrawKind.Text, null, 1, color, new Vector3(topLeft, 0f), text);
    /// <summary>
    /// Records the glyph count and no string, so a search by text finds only DrawText calls.
    /// </summary>
    public void DrawTextLayout(Text.TextLayoutResult layout, in Matrix3x2 layoutToScreen, float alpha) =>
        Add(DrawKind.Text, null, layout.Glyphs.Count, new Color(1, 1, 1, alpha), new Vector3(layoutToScreen.Translation, 0f));
    public void PushClip(Rect rect) => _clipDepth++;
    /// <summary>
    /// Stops at zero, so an extra pop cannot cancel out a later push.
    /// </summary>
    public void PopClip() => _clipDepth = Math.Max(0, _clipDepth - 1);
    public RenderTarget CreateRenderTarget(int width, int height) => new(width, height);
    public void BeginRenderTarget(RenderTarget target) { }
    public void EndRenderTarget() { }
    public Texture2D? CaptureScreen() => null;
}
