using Quvarel.Platform.Engine;
using Quvarel.Platform.Text;
using Raylib_cs;

namespace Quvarel.Platform.Backends.Raylib.Text;

/// <summary>
/// A font file measured through Raylib's CPU-side glyph loader (no GL context needed): metrics per pixel size are
/// loaded on first use, the script's common glyphs in one go and other glyphs as texts ask for them. The same file
/// bytes feed the GPU atlases of <see cref="RaylibTextRenderer"/>, so what is measured is what is drawn.
/// </summary>
public sealed class RaylibFontFace : IFontFace
{
    private readonly SfntFile _file;
    private readonly Dictionary<int, Dictionary<int, GlyphMetrics>> _sizes = new();
    private bool _loadFailedLogged;

    internal RaylibFontFace(string name, FontFileRef source, SfntFile file, FontScript script)
    {
        Name = name;
        Source = source;
        _file = file;
        Script = script;
        Style = source.Style;
    }

    public string Name { get; }
    public FontFileRef Source { get; }
    public FontScript Script { get; }
    public FontStyle Style { get; }

    /// <summary>The standalone font file (a collection member already copied out).</summary>
    internal byte[] Data => _file.Data;

    public bool HasGlyph(int codepoint) => _file.HasGlyph(codepoint);

    /// <summary>
    /// Our sizes are em sizes (as in most UI toolkits); Raylib's size is the height from descender to ascender.
    /// This is Raylib's size for an em of 1, so that fonts with tall line boxes do not come out small.
    /// </summary>
    public float RaylibSizePerEm => (_file.Ascender - _file.Descender) / (float)_file.UnitsPerEm;

    /// <summary>The whole Raylib size glyphs are loaded at for an em of <paramref name="pixelSize"/>.</summary>
    internal int LoadSize(int pixelSize) => Math.Clamp((int)MathF.Round(pixelSize * RaylibSizePerEm), 1, 2048);

    public FaceMetrics GetFaceMetrics(int pixelSize)
    {
        // Raylib truncates the ascent when it places glyphs in the line box; do the same at the loaded size.
        var load = LoadSize(pixelSize);
        var ascent = (int)(_file.Ascender * load / (float)(_file.Ascender - _file.Descender));
        var f = pixelSize * RaylibSizePerEm / load;
        return new FaceMetrics(ascent * f, (load - ascent) * f, Math.Max(0, _file.LineGap * pixelSize / (float)_file.UnitsPerEm));
    }

    public GlyphMetrics GetGlyph(int codepoint, int pixelSize)
    {
        var cache = SizeCache(pixelSize, out var fresh);
        if (!cache.TryGetValue(codepoint, out var m))
        {
            Load(cache, pixelSize, fresh ? WithPreload([codepoint]) : [codepoint]);
            if (!cache.TryGetValue(codepoint, out m)) return default;
        }
        return m.Scaled(pixelSize * RaylibSizePerEm / LoadSize(pixelSize));
    }

    public void Prefetch(IReadOnlyCollection<int> codepoints, int pixelSize)
    {
        var cache = SizeCache(pixelSize, out var fresh);
        List<int>? missing = null;
        foreach (var cp in codepoints)
            if (!cache.ContainsKey(cp)) (missing ??= new List<int>()).Add(cp);
        if (fresh) missing = WithPreload(missing ?? new List<int>());
        if (missing is { Count: > 0 }) Load(cache, pixelSize, missing);
    }

    private Dictionary<int, GlyphMetrics> SizeCache(int pixelSize, out bool fresh)
    {
        fresh = !_sizes.TryGetValue(pixelSize, out var cache);
        if (fresh) _sizes[pixelSize] = cache = new Dictionary<int, GlyphMetrics>();
        return cache!;
    }

    private List<int> WithPreload(List<int> codepoints)
    {
        var set = new HashSet<int>(codepoints);
        // Only the face's own script: Latin letters and digits in other texts come from the Latin face.
        foreach (var cp in GlyphSets.PreloadCodepoints(Script)) set.Add(cp);
        return [.. set];
    }

    private unsafe void Load(Dictionary<int, GlyphMetrics> cache, int pixelSize, List<int> codepoints)
    {
        // Only code points the file maps go to the loader; the rest measure as nothing.
        var wanted = new List<int>(codepoints.Count);
        foreach (var cp in codepoints)
        {
            if (cache.ContainsKey(cp)) continue;
            if (_file.HasGlyph(cp)) wanted.Add(cp);
            else cache[cp] = default;
        }
        if (wanted.Count == 0) return;
        var cps = wanted.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = _file.Data)
        fixed (int* list = cps)
            glyphs = Raylib_cs.Raylib.LoadFontData(data, _file.Data.Length, LoadSize(pixelSize), list, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            if (!_loadFailedLogged) Debug.LogError("Fonts: could not load glyphs of " + Name + " at " + pixelSize + " px");
            _loadFailedLogged = true;
            foreach (var cp in cps) cache[cp] = default;
            return;
        }
        try
        {
            for (var i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                cache[cps[i]] = new GlyphMetrics(g.AdvanceX, g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    public override string ToString() => Name;
}
