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
        TextWrapMode Wrap, TextVerticalOverflow Overflow, float LineSpacing, bool Rich, bool RightToLeft, Vector2 Rect);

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
        new(_value, Font, FontSize, Style, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing, RichText, RightToLeft, rect);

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
            Fill(_settings, key);
            try { TextLayout.Layout(_value, _settings, key.Rect, _layout); }
            catch (Exception e) { Debug.LogException(e, this); }
            _layoutKey = key;
            _hasLayout = true;
            _laidOut.Clear();
            foreach (var g in _layout.Glyphs) _laidOut.Add(g.Color);
            _colorApplied = false;
        }
        return _layout;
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
        _hasLayout = _colorApplied = false;
    }
}
