using System.Numerics;
using Quvarel.Platform.Text;
using Raylib_cs;
using RFont = Raylib_cs.Font;
using RL = Raylib_cs.Raylib;

namespace Quvarel.Platform.Backends.Raylib.Text;

/// <summary>
/// Draws laid-out text in the window. Each face gets one GPU atlas per on-screen pixel size, holding the glyphs
/// drawn so far; a new glyph rebuilds that atlas once. Glyphs of faces that are not Raylib files (the built-in
/// metrics) are drawn with Raylib's default font. Needs an open window; without one it draws nothing.
/// </summary>
public sealed class RaylibTextRenderer : IDisposable
{
    private sealed class Atlas(RaylibFontFace face, int pixelSize)
    {
        public readonly RaylibFontFace Face = face;
        public readonly int PixelSize = pixelSize;
        public RFont Font;
        public bool Loaded;
        public readonly HashSet<int> Codepoints = [];
        public bool Dirty;
        public long LastUsed;
    }

    /// <summary>Atlases kept before the least recently used ones are unloaded.</summary>
    public int MaxAtlases { get; set; } = 64;

    private readonly Dictionary<(RaylibFontFace, int), Atlas> _atlases = new();
    private readonly List<Atlas> _pending = [];
    private long _draws;

    /// <summary>Draws <paramref name="layout"/> with its top-left corner at <paramref name="position"/>, scaled uniformly.</summary>
    public void Draw(TextLayoutResult layout, Vector2 position, float scale = 1f, float alpha = 1f) =>
        Draw(layout, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(position), alpha);

    /// <summary>
    /// Draws <paramref name="layout"/> through <paramref name="layoutToScreen"/> (layout units to window pixels). A
    /// plain scale and offset draws glyphs at whole pixels; rotation or mirroring goes through the GL matrix.
    /// </summary>
    public void Draw(TextLayoutResult layout, Matrix3x2 layoutToScreen, float alpha = 1f)
    {
        if (layout.Glyphs.Count == 0 || alpha <= 0 || !RL.IsWindowReady()) return;
        _draws++;
        var m = layoutToScreen;
        var scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        if (scale <= 0) return;
        var axisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0 && m.M22 > 0
                          && MathF.Abs(m.M11 - m.M22) < 1e-4f * m.M11;
        PrepareAtlases(layout, scale);
        if (axisAligned)
        {
            foreach (var g in layout.Glyphs) DrawGlyph(g, Snap(Vector2.Transform(new Vector2(g.X, g.Top), m)), scale, scale, 1f, alpha);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        // Raylib-cs hands this matrix to GL transposed, so the translation goes in the last column here.
        Rlgl.MultMatrixf(new Matrix4x4(m.M11, m.M21, 0, m.M31, m.M12, m.M22, 0, m.M32, 0, 0, 1, 0, 0, 0, 0, 1));
        foreach (var g in layout.Glyphs) DrawGlyph(g, new Vector2(g.X, g.Top), 1f, scale, 1f / scale, alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    /// <summary>Unloads every atlas (call before the window closes).</summary>
    public void Dispose()
    {
        if (RL.IsWindowReady())
            foreach (var a in _atlases.Values)
                if (a.Loaded) RL.UnloadFont(a.Font);
        _atlases.Clear();
    }

    /// <param name="drawScale">Screen pixels per layout unit at the glyph's position (1 inside a GL transform).</param>
    /// <param name="scale">Screen pixels per layout unit overall, which picks the atlas.</param>
    private void DrawGlyph(in PositionedGlyph g, Vector2 at, float drawScale, float scale, float pixel, float alpha)
    {
        if (g.IsWhitespace || g.Codepoint < 0x20) return;
        var (r, gr, b, a) = g.Color.WithAlpha(g.Color.A * alpha).ToBytes();
        var color = new Color(r, gr, b, a);
        RFont font;
        float fontSize;
        if (g.Face is RaylibFontFace rf && _atlases.TryGetValue((rf, AtlasSize(rf, g.Size, scale)), out var atlas) && atlas.Loaded)
        {
            font = atlas.Font;
            fontSize = g.Size * drawScale * rf.RaylibSizePerEm;
        }
        else
        {
            font = RL.GetFontDefault();
            fontSize = g.Size * drawScale;
        }
        RL.DrawTextCodepoint(font, g.Codepoint, at, fontSize, color);
        if (g.SyntheticBold)
        {
            // No bold file: a second pass a little to the right thickens the strokes.
            var dx = Math.Max(pixel, fontSize / 24f);
            RL.DrawTextCodepoint(font, g.Codepoint, at + new Vector2(dx, 0), fontSize, color);
        }
    }

    private void PrepareAtlases(TextLayoutResult layout, float scale)
    {
        _pending.Clear();
        foreach (var g in layout.Glyphs)
        {
            if (g.Face is not RaylibFontFace face || g.IsWhitespace) continue;
            var key = (face, AtlasSize(face, g.Size, scale));
            if (!_atlases.TryGetValue(key, out var atlas))
            {
                atlas = new Atlas(face, key.Item2);
                foreach (var cp in GlyphSets.PreloadCodepoints(face.Script))
                    if (face.HasGlyph(cp)) atlas.Codepoints.Add(cp);
                atlas.Dirty = true;
                _atlases[key] = atlas;
            }
            atlas.LastUsed = _draws;
            if (atlas.Codepoints.Add(g.Codepoint)) atlas.Dirty = true;
            if (atlas.Dirty) _pending.Add(atlas);
        }
        foreach (var atlas in _pending)
            if (atlas.Dirty) Rebuild(atlas);
        Evict();
    }

    private static void Rebuild(Atlas atlas)
    {
        var face = atlas.Face;
        var px = atlas.PixelSize;
        atlas.Dirty = false;
        if (atlas.Loaded) RL.UnloadFont(atlas.Font);
        var cps = atlas.Codepoints.ToArray();
        var font = RL.LoadFontFromMemory(".ttf", face.Data, px, cps, cps.Length);
        atlas.Loaded = RL.IsFontValid(font);
        if (!atlas.Loaded) return;
        atlas.Font = font;
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    private void Evict()
    {
        if (_atlases.Count <= MaxAtlases) return;
        var oldest = _atlases.OrderBy(kv => kv.Value.LastUsed).Take(_atlases.Count - MaxAtlases).ToList();
        foreach (var (key, atlas) in oldest)
        {
            if (atlas.LastUsed == _draws) continue;
            if (atlas.Loaded) RL.UnloadFont(atlas.Font);
            _atlases.Remove(key);
        }
    }

    private static int AtlasSize(RaylibFontFace face, float size, float scale) =>
        Math.Clamp((int)MathF.Round(size * scale * face.RaylibSizePerEm), 1, 2048);

    private static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
