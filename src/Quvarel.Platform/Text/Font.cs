using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Text;

/// <summary>
/// A family as texts use it: a primary face per style (Latin, always present) and, behind it, one face per script
/// loaded the first time a character of that script shows up. A style without its own file is drawn from the
/// regular face and marked synthetic; a character no font has is drawn as a box from the primary face, and the
/// missing script is logged once.
/// </summary>
public sealed class Font
{
    /// <summary>Drawn in place of a character no font covers ("□", or "?" when even that is missing).</summary>
    public const int MissingGlyphBox = 0x25A1;

    private readonly IFontFace?[] _primary = new IFontFace?[4];
    private readonly Func<FontScript, FontStyle, IFontFace?>? _openScriptFace;
    private readonly Dictionary<(FontScript, FontStyle), IFontFace?> _scriptFaces = new();
    private readonly List<IFontFace> _openedFallbacks = [];
    private readonly Dictionary<(int, FontStyle), ResolvedGlyph> _resolved = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private FontScript _preferred = FontScript.Latin;

    public string Name { get; }

    /// <param name="scriptFaces">Opens the face for a script and style, or returns null; called once per pair.</param>
    public Font(string name, IFontFace regular, IFontFace? bold = null, IFontFace? italic = null, IFontFace? boldItalic = null,
        Func<FontScript, FontStyle, IFontFace?>? scriptFaces = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        Name = name;
        _primary[(int)FontStyle.Normal] = regular;
        _primary[(int)FontStyle.Bold] = bold;
        _primary[(int)FontStyle.Italic] = italic;
        _primary[(int)FontStyle.BoldItalic] = boldItalic;
        _openScriptFace = scriptFaces;
    }

    /// <summary>A font that measures everything with the built-in metrics.</summary>
    public static Font BuiltIn() => new("built-in", FallbackFontFace.Instance);

    public IFontFace Regular => _primary[0]!;

    /// <summary>The current language's script: ideographs shared by several scripts are drawn from its face first.</summary>
    public FontScript PreferredScript
    {
        get => _preferred;
        set
        {
            if (_preferred == value) return;
            _preferred = value;
            _resolved.Clear();
        }
    }

    /// <summary>The face of the style itself, or the nearest one there is.</summary>
    public IFontFace PrimaryFace(FontStyle style) =>
        _primary[(int)style & 3] ?? (style == FontStyle.BoldItalic ? _primary[1] ?? _primary[2] : null) ?? Regular;

    /// <summary>Line metrics of the primary face at <paramref name="size"/> (layout units, scaled from the nearest whole pixel size).</summary>
    public FaceMetrics GetLineMetrics(FontStyle style, float size) => Metrics(PrimaryFace(style), size);

    /// <summary>Finds the face that draws <paramref name="codepoint"/> in <paramref name="style"/>.</summary>
    public ResolvedGlyph Resolve(int codepoint, FontStyle style)
    {
        style &= FontStyle.BoldItalic;
        if (_resolved.TryGetValue((codepoint, style), out var known)) return known;
        var result = ResolveUncached(codepoint, style);
        _resolved[(codepoint, style)] = result;
        return result;
    }

    /// <summary>Metrics of <paramref name="face"/> at a size in layout units.</summary>
    public static FaceMetrics Metrics(IFontFace face, float size)
    {
        var px = PixelSize(size);
        return face.GetFaceMetrics(px).Scaled(size / px);
    }

    /// <summary>The glyph of a resolved character at a size in layout units.</summary>
    public static GlyphMetrics Glyph(in ResolvedGlyph glyph, float size)
    {
        var px = PixelSize(size);
        return glyph.Face.GetGlyph(glyph.Codepoint, px).Scaled(size / px);
    }

    /// <summary>Faces are measured at whole pixel sizes; fractional sizes scale the nearest one.</summary>
    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 1, 1024);

    private ResolvedGlyph ResolveUncached(int cp, FontStyle style)
    {
        var face = PrimaryFace(style);
        if (IsLayoutOnly(cp)) return Make(face, cp, style, false);
        // The current language's own font draws its letters even when the Latin font has some of them too.
        if (_preferred != FontScript.Latin)
        {
            var own = GlyphSets.CandidateScripts(cp, _preferred);
            if (own.Count > 0 && own[0] == _preferred && ScriptFace(_preferred, style) is { } pf && pf.HasGlyph(cp))
                return Make(pf, cp, style, false);
        }
        if (face.HasGlyph(cp)) return Make(face, cp, style, false);
        if (face != Regular && Regular.HasGlyph(cp)) return Make(Regular, cp, style, false);

        foreach (var script in GlyphSets.CandidateScripts(cp, _preferred))
        {
            var sf = ScriptFace(script, style);
            if (sf != null && sf.HasGlyph(cp)) return Make(sf, cp, style, false);
        }
        // Symbols and the like belong to no script; any face already opened may have them.
        foreach (var opened in _openedFallbacks)
            if (opened.HasGlyph(cp)) return Make(opened, cp, style, false);

        var candidates = GlyphSets.CandidateScripts(cp, _preferred);
        var what = candidates.Count > 0 ? candidates[0] + " characters" : "some symbols";
        if (_reported.Add(what))
            Debug.LogWarning("Fonts: no font has " + what + " (first: U+" + cp.ToString("X4") + "); drawing a box with " + face.Name);
        var stand = face.HasGlyph(MissingGlyphBox) ? MissingGlyphBox : '?';
        return Make(face, stand, style, true);
    }

    private IFontFace? ScriptFace(FontScript script, FontStyle style)
    {
        if (_openScriptFace == null) return null;
        if (style != FontStyle.Normal)
        {
            var styled = OpenOnce(script, style);
            if (styled != null) return styled;
        }
        return OpenOnce(script, FontStyle.Normal);
    }

    private IFontFace? OpenOnce(FontScript script, FontStyle style)
    {
        if (_scriptFaces.TryGetValue((script, style), out var f)) return f;
        f = _openScriptFace!(script, style);
        _scriptFaces[(script, style)] = f;
        if (f != null && !_openedFallbacks.Contains(f)) _openedFallbacks.Add(f);
        return f;
    }

    private static ResolvedGlyph Make(IFontFace face, int cp, FontStyle style, bool missing) => new(face, cp,
        (style & FontStyle.Bold) != 0 && (face.Style & FontStyle.Bold) == 0,
        (style & FontStyle.Italic) != 0 && (face.Style & FontStyle.Italic) == 0,
        missing);

    /// <summary>Characters that only move the pen or do nothing; they never need a fallback font.</summary>
    private static bool IsLayoutOnly(int cp) => cp < 0x20 || cp is 0x200B or 0x200C or 0x200D or 0x200E or 0x200F or 0xFEFF;
}
