/*
 * Draws meshes, runs of world quads and the full-screen blur through raylib's batch, with
 * blending, depth, culling and shader parameters taken from a material. DrawMesh and
 * DrawWorldQuads share Begin, which flushes the batch and sets the state, and End, which flushes
 * again and puts the state back. A mesh opens and closes that state within its own call, while
 * quads leave it open so that the next matching call can join. Methods that need other state
 * therefore call CloseQuads first. The blur works on the render target in use, through two
 * half-size targets kept from one call to the next.
 */
using System.Numerics;
using Quvarel.Platform.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlTexture = Raylib_cs.Texture2D;
using RlTarget = Raylib_cs.RenderTexture2D;
using UniformType = Raylib_cs.ShaderUniformDataType;
using Color = Quvarel.Platform.Rendering.Color;
using Texture2D = Quvarel.Platform.Rendering.Texture2D;
using BlendMode = Quvarel.Platform.Rendering.BlendMode;

namespace Quvarel.Platform.Backends.Raylib.Rendering;

// Materials, meshes, world quads and the screen blur. Geometry goes through raylib's batch in world space
// (mirrored in x like everything 3D), with our shader bound and the material's parameters set as uniforms.
public sealed partial class RaylibRenderer
{
    private readonly RaylibShaderCache _shaders = new();
    /// <summary>
    /// Begin reads the fog and the eye when it sends uniforms, so a run of quads already open keeps
    /// the values it was opened with.
    /// </summary>
    private FogSettings _fog;
    private Vector3 _eye;
    private Texture2D? _white, _clear;
    /// <summary>
    /// The two targets take turns as source and destination, because a blur pass cannot read the
    /// texture it is drawing into. They are made and replaced as a pair.
    /// </summary>
    private RlTarget _blurA, _blurB;
    private bool _hasBlurTargets;
    /// <summary>
    /// The blend mode last asked for through SetBlendMode. End returns to it after a material has
    /// used a mode of its own.
    /// </summary>
    private BlendMode _screenBlend = BlendMode.Alpha;

    /// <summary>
    /// Opaque falls through to Alpha here, so callers test for Opaque themselves before they switch
    /// blending on.
    /// </summary>
    private static Raylib_cs.BlendMode ToRl(BlendMode mode) => mode switch
    {
        BlendMode.Additive => Raylib_cs.BlendMode.Additive,
        BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
        _ => Raylib_cs.BlendMode.Alpha,
    };

    public void SetBlendMode(BlendMode mode)
    {
        // The open run is closed before _screenBlend changes and even when the mode stays the
        // same, since the run's own blending is still active and End restores the mode held in
        // that field.
        CloseQuads();
        if (mode == _screenBlend) return;
        _screenBlend = mode;
        // Vertices already queued belong to the old mode and must be drawn before it changes.
        Rlgl.DrawRenderBatchActive();
        if (mode == BlendMode.Alpha || mode == BlendMode.Opaque) RL.EndBlendMode();
        else RL.BeginBlendMode(ToRl(mode));
    }

    /// <summary>
    /// Transforms each vertex on the CPU and sends the triangles one after another. Indices left
    /// over after the last whole triangle are dropped: 8 indices give a count of 6, so two
    /// triangles. Vertex colours and texture coordinates are optional, and arrays shorter than the
    /// vertex list are allowed; the missing entries use the material's colour times the tint, and
    /// coordinates 0,0.
    /// </summary>
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, Color tint)
    {
        CloseQuads();
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        if (idx.Length < 3 || verts.Length == 0) return;
        var uv = mesh.Uv;
        var colours = mesh.Colors;
        var baseColour = material.Color * tint;
        var identity = world.IsIdentity;
        var m = world;
        // An opaque material drawn see-through (a fading object) blends for that draw.
        var blend = material.Blend == BlendMode.Opaque && baseColour.A < 1f ? BlendMode.Alpha : material.Blend;
        Begin(material, material.MainTexture, blend);
        var tex = MainTextureId(material, material.MainTexture);
        var count = idx.Length - idx.Length % 3;
        // Begin flushed the batch, so this is a fresh draw: the texture set after rlBegin stays for every triangle,
        // and rlVertex flushes a full batch between triangles keeping both.
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        for (var start = 0; start < count; start += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var i = idx[start + k];
                // The unsigned comparison catches negative indices as well as those past the end;
                // either kind uses vertex 0 instead of throwing in the middle of a batch.
                if ((uint)i >= (uint)verts.Length) i = 0;
                var c = colours != null && i < colours.Length ? colours[i] * baseColour : baseColour;
                var (r, g, b, a) = c.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                if (uv != null && i < uv.Length) Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
                else Rlgl.TexCoord2f(0f, 0f);
                var p = identity ? verts[i] : Vector3.Transform(verts[i], m);
                // Only x is negated, and only after the world transform, so meshes stay in the
                // same mirrored space as the quads and the eye position sent by Begin.
                Rlgl.Vertex3f(-p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
        End(blend);
    }

    // World quads of one material, picture and blending in a row share one draw: the shader, its parameters and the
    // flush are paid once (road objects of a kind, their shadows and each particle system come in such runs).
    private bool _quadsOpen;
    /// <summary>
    /// Compared by reference to decide whether a call joins the run. Uniforms are sent only when a
    /// run opens, but the material's colour goes into the vertices and is read again on each call.
    /// </summary>
    private Material? _quadsMaterial;
    private Texture2D? _quadsTexture;
    private BlendMode _quadsBlend;
    private uint _quadsTextureId;

    /// <summary>
    /// Joins the open run if material, texture and blend all match, otherwise closes it and opens a
    /// new one. Three matching calls in a row cost one Begin, and its End waits for the next
    /// CloseQuads. An empty span returns early and leaves an open run untouched.
    /// </summary>
    public void DrawWorldQuads(Material? material, Texture2D? texture, ReadOnlySpan<WorldQuad> quads, BlendMode blend)
    {
        if (quads.Length == 0) return;
        if (!_quadsOpen || !ReferenceEquals(material, _quadsMaterial) || !ReferenceEquals(texture, _quadsTexture) || blend != _quadsBlend)
        {
            CloseQuads();
            Begin(material, texture, blend);
            _quadsTextureId = MainTextureId(material, texture);
            _quadsMaterial = material;
            _quadsTexture = texture;
            _quadsBlend = blend;
            _quadsOpen = true;
        }
        var tint = material?.Color ?? Color.White;
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.SetTexture(_quadsTextureId);
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            var (r, g, b, a) = (q.Color * tint).ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Vector2 t0 = q.UvTopLeft, t1 = q.UvBottomRight;
            // Counter-clockwise once mirrored; faces are drawn from both sides anyway. rlVertex flushes a full
            // batch between quads and keeps the mode and texture across it.
            Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex3f(-q.TopLeft.X, q.TopLeft.Y, q.TopLeft.Z);
            Rlgl.TexCoord2f(t0.X, t1.Y); Rlgl.Vertex3f(-q.BottomLeft.X, q.BottomLeft.Y, q.BottomLeft.Z);
            Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex3f(-q.BottomRight.X, q.BottomRight.Y, q.BottomRight.Z);
            Rlgl.TexCoord2f(t1.X, t0.Y); Rlgl.Vertex3f(-q.TopRight.X, q.TopRight.Y, q.TopRight.Z);
        }
        Rlgl.End();
    }

    /// <summary>Ends a run of world quads; every other draw calls it first.</summary>
    private void CloseQuads()
    {
        // Calling this with no run open does nothing. _quadsBlend is left set because End must get
        // the same blend that Begin got, or the depth mask and blending would not be restored in
        // step.
        if (!_quadsOpen) return;
        _quadsOpen = false;
        _quadsMaterial = null;
        _quadsTexture = null;
        End(_quadsBlend);
    }

    /// <summary>
    /// The texture passed in wins over the material's own. With neither, raylib's default white
    /// texture is used, so the vertex colour shows unchanged.
    /// </summary>
    private uint MainTextureId(Material? material, Texture2D? texture)
    {
        var t = texture ?? material?.MainTexture;
        return t != null ? Upload(t).Id : Rlgl.GetTextureIdDefault();
    }

    /// <summary>Flushes what came before, then sets blending, depth, culling and the shader with its uniforms.</summary>
    private void Begin(Material? material, Texture2D? mainOverride, BlendMode blend)
    {
        // State applies to a whole batch when it is drawn, so earlier vertices have to go out
        // before any of it changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (blend != BlendMode.Opaque)
        {
            // See-through surfaces leave the depth buffer unwritten, so they do not hide what is
            // drawn behind them later.
            Rlgl.DisableDepthMask();
            RL.BeginBlendMode(ToRl(blend));
        }
        var compiled = _shaders.Get(material?.Shader ?? ShaderLibrary.Get("sprite"));
        // Without a compiled shader the geometry is still drawn, with blending and culling already
        // set, and End undoes them as usual.
        if (compiled == null) return;
        var sh = compiled.Shader;
        RL.BeginShaderMode(sh);
        // The eye is mirrored in x like the vertices, so distances measured in the shader come out
        // right. A negative location means the shader has no such uniform, here and below.
        if (compiled.CameraPos >= 0) RL.SetShaderValue(sh, compiled.CameraPos, new Vector3(-_eye.X, _eye.Y, _eye.Z), UniformType.Vec3);
        // A null material gives null for ReceivesFog, which is not false, so quads without a
        // material do take fog.
        var fog = _fog.Enabled && material?.ReceivesFog != false;
        if (compiled.FogEnabled >= 0) RL.SetShaderValue(sh, compiled.FogEnabled, fog ? 1f : 0f, UniformType.Float);
        if (fog)
        {
            var fc = _fog.Color;
            if (compiled.FogColor >= 0) RL.SetShaderValue(sh, compiled.FogColor, new Vector4(fc.R, fc.G, fc.B, fc.A), UniformType.Vec4);
            if (compiled.FogStart >= 0) RL.SetShaderValue(sh, compiled.FogStart, _fog.Start, UniformType.Float);
            if (compiled.FogEnd >= 0) RL.SetShaderValue(sh, compiled.FogEnd, _fog.End, UniformType.Float);
        }
        var mainSt = compiled.Location("_MainTex_ST");
        if (material == null)
        {
            if (mainSt >= 0) RL.SetShaderValue(sh, mainSt, new Vector4(1, 1, 0, 0), UniformType.Vec4);
            foreach (var name in compiled.Samplers) BindSampler(compiled, name, null);
            return;
        }
        for (var i = 0; i < material.FloatCount; i++)
        {
            var (name, value) = material.FloatAt(i);
            var loc = compiled.Location(name);
            if (loc >= 0) RL.SetShaderValue(sh, loc, value, UniformType.Float);
        }
        for (var i = 0; i < material.ColorCount; i++)
        {
            var (name, c) = material.ColorAt(i);
            var loc = compiled.Location(name);
            if (loc >= 0) RL.SetShaderValue(sh, loc, new Vector4(c.R, c.G, c.B, c.A), UniformType.Vec4);
        }
        // Uniforms keep their value in the shader between draws. A material without textures must
        // therefore reset the tiling to scale 1 and offset 0, or it would inherit that of the
        // previous material.
        if (mainSt >= 0 && material.TextureCount == 0) RL.SetShaderValue(sh, mainSt, new Vector4(1, 1, 0, 0), UniformType.Vec4);
        for (var i = 0; i < material.TextureCount; i++)
        {
            var t = material.TextureAt(i);
            var st = compiled.Location(t.TilingName);
            if (st >= 0) RL.SetShaderValue(sh, st, new Vector4(t.Scale.X, t.Scale.Y, t.Offset.X, t.Offset.Y), UniformType.Vec4);
        }
        foreach (var name in compiled.Samplers) BindSampler(compiled, name, material.GetTexture(name));
    }

    private void BindSampler(RaylibShaderCache.Compiled compiled, string name, Texture2D? texture)
    {
        var loc = compiled.Location(name);
        if (loc < 0) return;
        // A missing light map lights fully; a missing second picture is clear (fading towards it fades out).
        texture ??= name.Contains("Light", StringComparison.Ordinal) ? _white ??= Texture2D.Solid(Color.White, 1) : _clear ??= Texture2D.Solid(Color.Clear, 1);
        RL.SetShaderValueTexture(compiled.Shader, loc, Upload(texture));
    }

    private void End(BlendMode blend)
    {
        // The flush comes first, while the material's shader and blending are still bound to the
        // queued vertices.
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        if (blend != BlendMode.Opaque)
        {
            RL.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        // EndBlendMode goes back to alpha, so another screen mode has to be switched on again.
        // With an additive screen mode, an alpha material leaves additive blending active
        // afterwards.
        if (_screenBlend != BlendMode.Alpha && _screenBlend != BlendMode.Opaque) RL.BeginBlendMode(ToRl(_screenBlend));
    }

    /// <summary>
    /// Blurs the target now being drawn to, then lays the dim colour over it. At a strength of
    /// 0.001 or less, or without the shader, only the dimming happens. For a 720x1280 target at
    /// strength 0.5, the copies are 360x640 and size is 2, so the first pair of passes steps 2/360
    /// across and 2/640 down, and the second pair half as far.
    /// </summary>
    public void DrawScreenBlur(float strength, Color dim)
    {
        CloseQuads();
        Rlgl.DrawRenderBatchActive();
        var target = _targets.Count > 0 ? _targets.Peek() : _frame;
        var compiled = strength > 0.001f ? _shaders.Get(ShaderLibrary.Get("blur")) : null;
        if (compiled != null)
        {
            int w = Math.Max(1, target.Texture.Width / 2), h = Math.Max(1, target.Texture.Height / 2);
            EnsureBlurTargets(w, h);
            var dir = compiled.Location("_Direction");
            // The size grows with the strength: up to 4 texels of the half-size copy per pass, two passes each way.
            var size = 4f * Math.Clamp(strength, 0f, 1f);
            // The target is about to be read as a texture, so drawing into it has to stop; it is
            // bound again once the passes are done.
            RL.EndTextureMode();
            BlurPass(compiled, dir, target.Texture, _blurA, new Vector2(size / w, 0f));
            BlurPass(compiled, dir, _blurA.Texture, _blurB, new Vector2(0f, size / h));
            BlurPass(compiled, dir, _blurB.Texture, _blurA, new Vector2(size * 0.5f / w, 0f));
            BlurPass(compiled, dir, _blurA.Texture, _blurB, new Vector2(0f, size * 0.5f / h));
            RL.BeginTextureMode(target);
            var src = _blurB.Texture;
            RL.DrawTexturePro(src, new Raylib_cs.Rectangle(0, 0, src.Width, -src.Height),
                new Raylib_cs.Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        if (dim.A > 0f) RL.DrawRectangle(0, 0, target.Texture.Width, target.Texture.Height, ToRl(dim));
    }

    /// <summary>
    /// Expects no texture mode to be open, and source and destination to differ. The negative
    /// source height turns the picture upright, since render textures are stored bottom row first.
    /// </summary>
    private static void BlurPass(RaylibShaderCache.Compiled compiled, int dirLoc, RlTexture source, RlTarget into, Vector2 direction)
    {
        RL.BeginTextureMode(into);
        RL.BeginShaderMode(compiled.Shader);
        if (dirLoc >= 0) RL.SetShaderValue(compiled.Shader, dirLoc, direction, UniformType.Vec2);
        RL.DrawTexturePro(source, new Raylib_cs.Rectangle(0, 0, source.Width, -source.Height),
            new Raylib_cs.Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    private void EnsureBlurTargets(int w, int h)
    {
        // Checking one target's size is enough, as both are created with the same size.
        if (_hasBlurTargets && _blurA.Texture.Width == w && _blurA.Texture.Height == h) return;
        if (_hasBlurTargets) { RL.UnloadRenderTexture(_blurA); RL.UnloadRenderTexture(_blurB); }
        _blurA = RL.LoadRenderTexture(w, h);
        _blurB = RL.LoadRenderTexture(w, h);
        // Bilinear filtering lets samples between texels blend, and smooths the half-size result
        // when it is stretched back over the target.
        RL.SetTextureFilter(_blurA.Texture, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureFilter(_blurB.Texture, Raylib_cs.TextureFilter.Bilinear);
        _hasBlurTargets = true;
    }

    /// <summary>
    /// Unloading needs the drawing context, so this has to run before the window closes. Clearing
    /// the flag keeps the targets from being unloaded twice.
    /// </summary>
    private void DisposeMaterials()
    {
        _shaders.Dispose();
        if (_hasBlurTargets) { RL.UnloadRenderTexture(_blurA); RL.UnloadRenderTexture(_blurB); }
        _hasBlurTargets = false;
    }
}
