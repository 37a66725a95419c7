using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Ui;

/// <summary>
/// A label: a text in a font, size and colour, aligned in its rectangle (nine ways), wrapped or not, with line
/// spacing and optional rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;color&gt;, &lt;size&gt;). The text layer lays it out,
/// in canvas units, only when the text, its settings or the rectangle's size change; colour and fades do not lay
/// it out again.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    /// <summary>Laid out in place of the widget's colour so that glyphs without a colour tag can be told apart.</summary>
    private static readonly Color Untagged = new(-1f, -1f, -1f, 1f);

    private readonly record struct Key(string Text, Font? Font, float Size, FontStyle Style, TextAlignment Alignment,
        TextWrapMode Wrap, TextVerticalOverflow Overflow, float LineSpacing, bool Rich, bool RightToLeft, Vector2 Rect,
        bool BestFit = false, float MinSize = 0f, bool Ellipsis = false, bool KeepWords = true);

    /// <summary>Drawn at the end of a line cut short by <see cref="Ellipsis"/>.</summary>
    public const string EllipsisMark = "\u2026";

    private TextLayoutSettings _settings = new();
    private TextLayoutResult _layout = new();
    private Key _layoutKey;
    private bool _hasLayout;
    // The colour each glyph was laid out with: a tag's colour, or the marker for "the widget's colour".
    private List<Color> _laidOut = new();
    private Color _appliedColor;
    private bool _colorApplied;

    // Layout groups ask for the width on one line and for the height at the given width in turn: one cache each.
    private MeasureCache _wide = new();
    private MeasureCache _atWidth = new();

    private sealed class MeasureCache
    {
        public readonly TextLayoutSettings Settings = new();
        public readonly TextLayoutResult Result = new();
        public Key Key;
        public bool Valid;
    }

    private string _value = "";

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>The font; null uses the game's default font.</summary>
    public Font? Font { get; set; }
    /// <summary>Size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;
    public FontStyle Style { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public TextWrapMode HorizontalOverflow { get; set; } = TextWrapMode.Wrap;
    /// <summary>Lines past the bottom are drawn unless asked to truncate (a label that is too small still shows its text).</summary>
    public TextVerticalOverflow VerticalOverflow { get; set; } = TextVerticalOverflow.Overflow;
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    /// <summary>The text is Arabic or Hebrew in reading order: letters are joined and lines put in display order.</summary>
    public bool RightToLeft { get; set; }

    /// <summary>
    /// Shrinks the font, no lower than <see cref="MinFontSize"/>, until the text fits its rectangle without a word
    /// broken across lines (a long translation gets smaller rather than "Perfe/ct").
    /// </summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size <see cref="BestFit"/> goes down to.</summary>
    public float MinFontSize { get; set; } = 10f;

    /// <summary>
    /// A word (or, in Chinese, Japanese and Korean, a character with the punctuation that holds to it) wider than
    /// the line shrinks the whole text, no lower than <see cref="MinFontSize"/>, rather than being cut in two. Off
    /// for text being typed, which keeps its size.
    /// </summary>
    public bool ShrinkLongWords { get; set; } = true;

    /// <summary>A line still too wide at the smallest size is cut and ends in "…" instead of running past the edge.</summary>
    public bool Ellipsis { get; set; }

    /// <summary>The size the current layout uses: <see cref="FontSize"/> unless <see cref="BestFit"/> shrank it.</summary>
    public float FittedFontSize { get; private set; }

    /// <summary>The text as drawn: <see cref="Value"/>, or its start and "…" when <see cref="Ellipsis"/> cut it.</summary>
    public string DisplayedValue { get; private set; } = "";

    public Text() => RaycastTarget = false;

    // ---- layout element ----
    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float PreferredWidth => Measure(float.PositiveInfinity).X;
    public float PreferredHeight => Measure(RectOrNull?.Size.X ?? float.PositiveInfinity).Y;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    private Key MakeKey(Vector2 rect) =>
        new(_value, Font, FontSize, Style, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing, RichText, RightToLeft, rect,
            BestFit, MinFontSize, Ellipsis, ShrinkLongWords);

    private void Fill(TextLayoutSettings s, in Key k)
    {
        s.Font = k.Font;
        s.Size = k.Size;
        s.Style = k.Style;
        s.Alignment = k.Alignment;
        s.Wrap = k.Wrap;
        s.VerticalOverflow = k.Overflow;
        s.LineSpacing = k.LineSpacing;
        s.RichText = k.Rich;
        s.RightToLeft = k.RightToLeft;
        s.Color = Untagged;
    }

    /// <summary>The layout for the current rectangle (positions in canvas units from its top-left corner, y down).</summary>
    public TextLayoutResult GetLayout()
    {
        var key = MakeKey(RectOrNull?.Size ?? Vector2.Zero);
        if (!_hasLayout || _layoutKey != key)
        {
            var text = _value;
            var size = key.Size;
            try
            {
                if ((key.BestFit || key.Ellipsis) && key.Rect.X > 0 && text.Length > 0) (text, size) = Fit(key);
                Fill(_settings, key with { Size = size });
                TextLayout.Layout(text, _settings, key.Rect, _layout);
                // Only a text that wrapped can have cut a word; one line at full size is the common, cheap case.
                if (!key.BestFit && key.KeepWords && key.Wrap != TextWrapMode.Overflow && _layout.Lines.Count > 1 && key.Rect.X > 0
                    && !WordsFit(text, size, key))
                {
                    size = ShrinkForWords(text, key);
                    Fill(_settings, key with { Size = size });
                    TextLayout.Layout(text, _settings, key.Rect, _layout);
                }
            }
            catch (Exception e) { Debug.LogException(e, this); }
            FittedFontSize = size;
            DisplayedValue = text;
            _layoutKey = key;
            _hasLayout = true;
            _laidOut.Clear();
            foreach (var g in _layout.Glyphs) _laidOut.Add(g.Color);
            _colorApplied = false;
        }
        return _layout;
    }

    private TextLayoutSettings? _fitSettings;
    private TextLayoutResult? _fitResult;

    // The largest size from MinSize to Size (in half units) at which the text fits, then the cut for an ellipsis.
    private (string Text, float Size) Fit(in Key key)
    {
        var text = key.Text;
        if (!key.BestFit || Fits(text, key.Size, key)) return (text, key.Size);
        var min = Math.Clamp(key.MinSize, 1f, key.Size);
        float lo = min, hi = key.Size;
        if (!Fits(text, lo, key)) return (key.Ellipsis ? Ellipsize(text, lo, key) : text, lo);
        while (hi - lo > 0.5f)
        {
            var mid = MathF.Floor((lo + hi) * 0.5f * 2f) / 2f;
            if (mid <= lo) break;
            if (Fits(text, mid, key)) lo = mid;
            else hi = mid;
        }
        return (text, lo);
    }

    private bool Fits(string text, float size, in Key key)
    {
        _fitSettings ??= new TextLayoutSettings();
        _fitResult ??= new TextLayoutResult();
        const float slack = 0.5f;
        Fill(_fitSettings, key with { Size = size, Overflow = TextVerticalOverflow.Overflow });
        TextLayout.Layout(text, _fitSettings, key.Rect, _fitResult);
        if (_fitResult.Size.X > key.Rect.X + slack) return false;
        // A single line is judged by its width: some scripts' fonts (Arabic) carry line heights taller than a
        // label's box, and their glyphs still sit well inside it.
        var oneLine = key.Wrap == TextWrapMode.Overflow && _fitResult.Lines.Count <= 1;
        if (!oneLine && key.Rect.Y > 0 && _fitResult.Size.Y > key.Rect.Y + slack) return false;
        if (key.Wrap == TextWrapMode.Overflow || _fitResult.Lines.Count <= 1) return true;
        // Wrapping hides a word wider than the line by breaking it: the widest piece the wrap cannot break must fit.
        return WordsFit(text, size, key);
    }

    private bool WordsFit(string text, float size, in Key key)
    {
        _fitSettings ??= new TextLayoutSettings();
        Fill(_fitSettings, key with { Size = size });
        // No slack here: the line breaker cuts a word that is wider than the line by any amount.
        return TextLayout.WidestUnbreakable(text, _fitSettings) <= key.Rect.X + 0.001f;
    }

    // The largest size, in half units, at which the widest word fits the line: found from the ratio, then checked.
    private float ShrinkForWords(string text, in Key key)
    {
        var min = Math.Clamp(key.MinSize, 1f, key.Size);
        _fitSettings ??= new TextLayoutSettings();
        Fill(_fitSettings, key);
        var widest = TextLayout.WidestUnbreakable(text, _fitSettings);
        if (widest <= 0) return key.Size;
        var size = Math.Clamp(MathF.Floor(key.Size * key.Rect.X / widest * 2f) / 2f, min, key.Size);
        while (size > min && !WordsFit(text, size, key)) size = Math.Max(min, size - 0.5f);
        return size;
    }

    // The longest cut of a single line that fits with the mark. Text already in display order for a right-to-left
    // script reads from its right end, so that end is kept.
    private string Ellipsize(string text, float size, in Key key)
    {
        if (key.Rich && text.Contains('<')) return text;
        var fromStart = !key.RightToLeft && BidiReorder.ContainsRightToLeft(text);
        string Cut(int n) => fromStart ? EllipsisMark + text[^n..].TrimStart() : text[..n].TrimEnd() + EllipsisMark;
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(Cut(mid), size, key)) lo = mid;
            else hi = mid - 1;
        }
        // Keep surrogate pairs whole.
        if (lo > 0 && lo < text.Length && char.IsLowSurrogate(fromStart ? text[^lo] : text[lo])) lo--;
        return lo == 0 ? EllipsisMark : Cut(lo);
    }

    /// <summary>The size the text takes at a width (infinite: one line per line break), never truncated.</summary>
    public Vector2 Measure(float width)
    {
        var wide = float.IsPositiveInfinity(width);
        var cache = wide ? _wide : _atWidth;
        var key = MakeKey(new Vector2(wide ? 0f : width, 0f)) with
        {
            Wrap = wide ? TextWrapMode.Overflow : HorizontalOverflow,
            Overflow = TextVerticalOverflow.Overflow,
        };
        if (!cache.Valid || cache.Key != key)
        {
            Fill(cache.Settings, key);
            try { TextLayout.Layout(_value, cache.Settings, key.Rect, cache.Result); }
            catch (Exception e) { Debug.LogException(e, this); }
            cache.Key = key;
            cache.Valid = true;
        }
        return cache.Result.Size;
    }

    /// <summary>Where a caret before a character of <see cref="Value"/> stands (from the rectangle's top-left, y down) and how tall it is.</summary>
    public (Vector2 Position, float Height) GetCaret(int index)
    {
        var layout = GetLayout();
        var p = layout.CaretPosition(index);
        foreach (var line in layout.Lines)
            if (MathF.Abs(line.Top - p.Y) < 0.01f) return (p, line.Height);
        var metrics = (Font ?? Fonts.Default).GetLineMetrics(Style, FontSize);
        var x = ((int)Alignment % 3) * 0.5f * layout.RectSize.X;
        var h = metrics.Ascent + metrics.Descent;
        var y = ((int)Alignment / 3) switch { 0 => 0f, 1 => (layout.RectSize.Y - h) / 2, _ => layout.RectSize.Y - h };
        return (layout.Lines.Count == 0 ? new Vector2(x, y) : p, h);
    }

    /// <summary>The index of <see cref="Value"/> nearest a point (from the rectangle's top-left, y down).</summary>
    public int HitTest(Vector2 point) => GetLayout().HitTest(point);

    public override void SetNativeSize() => RectTransform.SizeDelta = Measure(float.PositiveInfinity);

    protected internal override void Draw(in UiDrawContext ctx)
    {
        if (_value.Length == 0) return;
        var layout = GetLayout();
        if (layout.Glyphs.Count == 0) return;
        var color = DrawColor;
        if (!_colorApplied || _appliedColor != color) Recolor(layout, color);

        var size = ctx.RectSize;
        var ppu = ctx.PixelsPerUnit;
        var right = size.X > 0 ? (ctx.BottomRight - ctx.BottomLeft) / size.X : new Vector2(ppu, 0);
        var down = size.Y > 0 ? (ctx.BottomLeft - ctx.TopLeft) / size.Y : new Vector2(0, ppu);
        var m = new Matrix3x2(right.X, right.Y, down.X, down.Y, ctx.TopLeft.X, ctx.TopLeft.Y);
        ctx.Renderer.DrawTextLayout(layout, m, ctx.Alpha);
    }

    /// <summary>Gives the glyphs without a colour tag the widget's colour; tagged ones keep theirs, faded with it.</summary>
    private void Recolor(TextLayoutResult layout, Color color)
    {
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count && i < _laidOut.Count; i++)
        {
            var own = _laidOut[i];
            glyphs[i] = glyphs[i] with { Color = own == Untagged ? color : own with { A = own.A * color.A } };
        }
        _appliedColor = color;
        _colorApplied = true;
    }

    protected internal override void OnInstantiated(Component source)
    {
        _settings = new TextLayoutSettings();
        _layout = new TextLayoutResult();
        _wide = new MeasureCache();
        _atWidth = new MeasureCache();
        _laidOut = new List<Color>();
        _fitSettings = null;
        _fitResult = null;
        _hasLayout = _colorApplied = false;
    }
}
