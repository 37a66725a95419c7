using System.Numerics;
using System.Runtime.InteropServices;
using Quvarel.Platform.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;
using RlTarget = Raylib_cs.RenderTexture2D;
using Color = Quvarel.Platform.Rendering.Color;
using Texture2D = Quvarel.Platform.Rendering.Texture2D;
using RenderTarget = Quvarel.Platform.Rendering.RenderTarget;

namespace Quvarel.Platform.Backends.Raylib.Rendering;

/// <summary>
/// Draws the game's frame into an off-screen target the size of the game's screen; the window then shows it
/// letterboxed. Textures are uploaded on first use and again when their pixels change.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private RlTarget _frame;
    private bool _hasFrame;
    private readonly Stack<Rect> _clips = new();
    private readonly Stack<RlTarget> _targets = new();
    private readonly List<RlTexture> _pendingUnload = new();
    // Textures that are render targets' results: GL keeps them upside down.
    private readonly HashSet<Texture2D> _targetTextures = new(ReferenceEqualityComparer.Instance);
    private Raylib_cs.Camera3D _camera;
    private Raylib_cs.Model _cube, _sphere, _plane, _cylinder;
    private bool _modelsReady;
    private readonly Quvarel.Platform.Backends.Raylib.Text.RaylibTextRenderer _text = new();

    public RaylibRenderer()
    {
        Texture2D.Disposed += OnTextureDisposed;
    }

    public int ScreenWidth { get; private set; } = 1;
    public int ScreenHeight { get; private set; } = 1;
    public RlTexture FrameTexture => _frame.Texture;
    public bool HasFrame => _hasFrame;

    /// <summary>Makes sure the frame target matches the game's screen size.</summary>
    public void EnsureFrame(int width, int height)
    {
        if (_hasFrame && width == ScreenWidth && height == ScreenHeight) return;
        if (_hasFrame) RL.UnloadRenderTexture(_frame);
        _frame = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_frame.Texture, Raylib_cs.TextureFilter.Bilinear);
        _hasFrame = true;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void BeginFrame()
    {
        _screenBlend = Quvarel.Platform.Rendering.BlendMode.Alpha;
        foreach (var t in _pendingUnload) RL.UnloadTexture(t);
        _pendingUnload.Clear();
        RL.BeginTextureMode(_frame);
    }

    public void EndFrame()
    {
        CloseQuads();
        while (_clips.Count > 0) PopClip();
        RL.EndTextureMode();
    }

    public void Clear(Color color) => RL.ClearBackground(ToRl(color));

    public void Begin3D(in CameraView view)
    {
        _fog = view.Fog;
        _eye = view.Position;
        // The game's world is left-handed (x to the right when looking along +z); raylib's is right-handed,
        // so everything 3D is mirrored in x on its way in.
        _camera = new Raylib_cs.Camera3D(Mirror(view.Position), Mirror(view.Target), Mirror(view.Up), view.FieldOfView,
            view.Orthographic ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective);
        if (view.Roll != 0f)
        {
            // Roll the up vector about the view axis (mirrored world: the roll turns the other way).
            var (_, up) = view.Axes;
            _camera.Up = Mirror(up);
        }
        RL.BeginMode3D(_camera);
    }

    public unsafe void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, Color color, Texture2D? texture = null)
    {
        CloseQuads();
        EnsureModels();
        var model = kind switch
        {
            PrimitiveKind.Sphere => _sphere,
            PrimitiveKind.Plane or PrimitiveKind.Quad => _plane,
            PrimitiveKind.Cylinder => _cylinder,
            _ => _cube,
        };
        // Our matrices are row-vector (translation in the last row); raylib's binding wants the column-vector form.
        var m = world * MirrorX;
        model.Transform = Matrix4x4.Transpose(m);
        if (texture != null)
            Raylib_cs.Raylib.SetMaterialTexture(ref model.Materials[0], Raylib_cs.MaterialMapIndex.Albedo, Upload(texture));
        // The mirror turns the winding round: cull the other side while drawing the model.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        RL.DrawModel(model, Vector3.Zero, 1f, ToRl(color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        if (texture != null)
            Raylib_cs.Raylib.SetMaterialTexture(ref model.Materials[0], Raylib_cs.MaterialMapIndex.Albedo, new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 });
    }

    public void DrawLine3D(Vector3 from, Vector3 to, Color color)
    {
        CloseQuads();
        RL.DrawLine3D(Mirror(from), Mirror(to), ToRl(color));
    }

    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);
    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void DrawBillboard(Texture2D texture, Rect source, Vector3 position, Vector2 size, Color tint)
    {
        CloseQuads();
        RL.DrawBillboardRec(_camera, Upload(texture), ToRl(source), Mirror(position), size, ToRl(tint));
    }

    public void End3D()
    {
        CloseQuads();
        RL.EndMode3D();
    }

    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint)
    {
        CloseQuads();
        var tex = Upload(texture);
        float w = tex.Width, h = tex.Height;
        if (_targetTextures.Contains(texture))
            source = new Rect(source.X, h - source.Y, source.Width, -source.Height);
        var c = ToRl(tint);
        Rlgl.CheckRenderBatchLimit(4);
        // rlBegin starts a new draw with the default texture when the mode changes, so the texture comes after it.
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // Counter-clockwise on screen or it is culled: a mirrored quad goes round the other way.
        var mirrored = (bl.X - tl.X) * (tr.Y - tl.Y) - (bl.Y - tl.Y) * (tr.X - tl.X) > 0;
        if (!mirrored)
        {
            Rlgl.TexCoord2f(source.X / w, source.Y / h); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(source.X / w, source.YMax / h); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(source.XMax / w, source.YMax / h); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(source.XMax / w, source.Y / h); Rlgl.Vertex2f(tr.X, tr.Y);
        }
        else
        {
            Rlgl.TexCoord2f(source.X / w, source.Y / h); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(source.XMax / w, source.Y / h); Rlgl.Vertex2f(tr.X, tr.Y);
            Rlgl.TexCoord2f(source.XMax / w, source.YMax / h); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(source.X / w, source.YMax / h); Rlgl.Vertex2f(bl.X, bl.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint)
    {
        CloseQuads();
        var id = texture != null ? Upload(texture).Id : Rlgl.GetTextureIdDefault();
        var count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        // Each triangle goes in as a quad with its last corner twice, as raylib's own textured polygons do. In
        // triangle mode a change of texture opens the batch's next draw in quad mode (the mode rlgl resets its
        // draws to), so the triangles were drawn as quads and the batch's vertex count lost its alignment to four:
        // every later quad of the frame (the interface) then read the wrong vertices. Quads keep both right.
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        // rlBegin starts a new draw with the default texture when the mode changes, so the texture comes after it.
        Rlgl.SetTexture(id);
        for (var start = 0; start < count; start += 3)
        {
            var a = vertices[start];
            var b = vertices[start + 1];
            var d = vertices[start + 2];
            // raylib wants counter-clockwise on screen.
            var cross = (b.Position.X - a.Position.X) * (d.Position.Y - a.Position.Y) - (b.Position.Y - a.Position.Y) * (d.Position.X - a.Position.X);
            if (cross > 0) (b, d) = (d, b);
            // rlVertex flushes a full batch only between quads and keeps the mode and texture across the flush.
            Emit(a, tint); Emit(b, tint); Emit(d, tint); Emit(d, tint);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in Vertex2D v, Color tint)
    {
        var c = ToRl(v.Color * tint);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void DrawRectangle(Rect rect, Color color)
    {
        CloseQuads();
        RL.DrawRectangleRec(ToRl(rect), ToRl(color));
    }
    public void DrawRectangleLines(Rect rect, float thickness, Color color)
    {
        CloseQuads();
        RL.DrawRectangleLinesEx(ToRl(rect), thickness, ToRl(color));
    }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        CloseQuads();
        RL.DrawLineEx(from, to, thickness, ToRl(color));
    }
    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        CloseQuads();
        RL.DrawCircleV(center, radius, ToRl(color));
    }

    public void DrawText(object? font, string text, Vector2 topLeft, float size, float spacing, Color color)
    {
        CloseQuads();
        var f = font is Raylib_cs.Font rf ? rf : RL.GetFontDefault();
        RL.DrawTextEx(f, text, topLeft, size, spacing, ToRl(color));
    }

    public void DrawTextLayout(Quvarel.Platform.Text.TextLayoutResult layout, in Matrix3x2 layoutToScreen, float alpha)
    {
        CloseQuads();
        _text.Draw(layout, layoutToScreen, alpha);
    }

    public void PushClip(Rect rect)
    {
        CloseQuads();
        if (_clips.Count > 0) rect = rect.Intersect(_clips.Peek());
        _clips.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        CloseQuads();
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else RL.EndScissorMode();
    }

    private static void ApplyClip(Rect r)
    {
        RL.EndScissorMode();
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public RenderTarget CreateRenderTarget(int width, int height)
    {
        var t = new RenderTarget(width, height);
        Attach(t);
        return t;
    }

    /// <summary>Gives a target made elsewhere (an interface canvas's) its GPU texture, and lets its result be drawn as a texture.</summary>
    private void Attach(RenderTarget t)
    {
        var rt = RL.LoadRenderTexture(t.Width, t.Height);
        t.NativeHandle = rt;
        t.Texture.NativeHandle = rt.Texture;
        t.Texture.NativeRevision = t.Texture.Revision;
        _targetTextures.Add(t.Texture);
    }

    public void BeginRenderTarget(RenderTarget target)
    {
        CloseQuads();
        if (target.NativeHandle == null) Attach(target);
        if (target.NativeHandle is not RlTarget rt) return;
        RL.EndTextureMode();
        _targets.Push(rt);
        RL.BeginTextureMode(rt);
    }

    public void EndRenderTarget()
    {
        CloseQuads();
        if (_targets.Count == 0) return;
        RL.EndTextureMode();
        _targets.Pop();
        RL.BeginTextureMode(_targets.Count > 0 ? _targets.Peek() : _frame);
    }

    /// <summary>Reads back the frame target (top row first).</summary>
    public unsafe Texture2D? CaptureScreen()
    {
        CloseQuads();
        if (!_hasFrame) return null;
        var img = RL.LoadImageFromTexture(_frame.Texture);
        RL.ImageFlipVertical(ref img);
        RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        var result = new Texture2D(img.Width, img.Height);
        Marshal.Copy((IntPtr)img.Data, result.Pixels, 0, result.Pixels.Length);
        RL.UnloadImage(img);
        return result;
    }

    /// <summary>Writes the last frame as PNG.</summary>
    public bool SaveFramePng(string path)
    {
        if (!_hasFrame) return false;
        var img = RL.LoadImageFromTexture(_frame.Texture);
        RL.ImageFlipVertical(ref img);
        // The screen is opaque; translucent layers must not come out see-through in the file.
        RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var ok = RL.ExportImage(img, path);
        RL.UnloadImage(img);
        return ok;
    }

    public unsafe RlTexture Upload(Texture2D texture)
    {
        if (texture.NativeHandle is RlTexture existing && texture.NativeRevision == texture.Revision) return existing;
        RlTexture tex;
        if (texture.NativeHandle is RlTexture old) tex = old;
        else
        {
            var img = RL.GenImageColor(texture.Width, texture.Height, new RlColor(0, 0, 0, 0));
            tex = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            RL.SetTextureFilter(tex, texture.Smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        }
        fixed (byte* p = texture.Pixels) RL.UpdateTexture(tex, p);
        RL.SetTextureWrap(tex, texture.Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        if (texture.Mipmaps && texture.Smooth)
        {
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
        }
        texture.NativeHandle = tex;
        texture.NativeRevision = texture.Revision;
        return tex;
    }

    private void OnTextureDisposed(Texture2D t)
    {
        if (t.NativeHandle is RlTexture tex) _pendingUnload.Add(tex);
        t.NativeHandle = null;
    }

    private void EnsureModels()
    {
        if (_modelsReady) return;
        _cube = RL.LoadModelFromMesh(RL.GenMeshCube(1, 1, 1));
        _sphere = RL.LoadModelFromMesh(RL.GenMeshSphere(0.5f, 16, 16));
        _plane = RL.LoadModelFromMesh(RL.GenMeshPlane(1, 1, 1, 1));
        _cylinder = RL.LoadModelFromMesh(RL.GenMeshCylinder(0.5f, 1, 16));
        _modelsReady = true;
    }

    public void Dispose()
    {
        Texture2D.Disposed -= OnTextureDisposed;
        _text.Dispose();
        DisposeMaterials();
        if (_hasFrame) RL.UnloadRenderTexture(_frame);
        _hasFrame = false;
    }

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static RlRect ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
