using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>
/// A label: a text in a font, size and colour, aligned in its rectangle (nine ways), wrapped or not, with line
/// spacing and optional rich-text tags. Layout is done by <see cref="Layouter"/> and kept until something changes.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    /// <summary>What every label without its own layouter uses; the text layer installs its own.</summary>
    public static ITextLayouter DefaultLayouter { get; set; } = MonospaceTextLayouter.Instance;

    /// <summary>Passed to the renderer when a label has no font of its own.</summary>
    public static object DefaultFont { get; set; } = new();

    private TextLayoutResult _layout = new();
    private TextLayoutSettings _layoutKey;
    private bool _hasLayout;
    private TextLayoutResult _measure = new();
    private TextLayoutSettings _measureKey;
    private bool _hasMeasure;
    private string _value = "";

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public object? Font { get; set; }
    public float FontSize { get; set; } = 24f;
    public TextStyle Style { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    /// <summary>Extra pixels between characters passed to the renderer.</summary>
    public float CharacterSpacing { get; set; }
    public ITextLayouter? Layouter { get; set; }

    public Text() => RaycastTarget = false;

    // ---- layout element ----
    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float PreferredWidth => Measure(float.PositiveInfinity).X;
    public float PreferredHeight => Measure(RectOrNull?.Size.X ?? float.PositiveInfinity).Y;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>The layout for the current rectangle.</summary>
    public TextLayoutResult GetLayout()
    {
        var size = RectOrNull?.Size ?? Vector2.Zero;
        var key = Settings(size);
        if (!_hasLayout || _layoutKey != key)
        {
            (Layouter ?? DefaultLayouter).Layout(key, _layout);
            _layoutKey = key;
            _hasLayout = true;
        }
        return _layout;
    }

    /// <summary>The block's size when laid out at a width (infinite: one line per line break), not truncated.</summary>
    public Vector2 Measure(float width)
    {
        var key = Settings(new Vector2(width, float.PositiveInfinity)) with { VerticalOverflow = VerticalWrapMode.Overflow };
        if (float.IsPositiveInfinity(width)) key = key with { HorizontalOverflow = HorizontalWrapMode.Overflow };
        if (!_hasMeasure || _measureKey != key)
        {
            (Layouter ?? DefaultLayouter).Layout(key, _measure);
            _measureKey = key;
            _hasMeasure = true;
        }
        return _measure.Size;
    }

    public override void SetNativeSize()
    {
        var size = Measure(float.PositiveInfinity);
        RectTransform.SizeDelta = size;
    }

    private TextLayoutSettings Settings(Vector2 extents) =>
        new(_value, Font, FontSize, Style, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing, RichText, extents);

    protected internal override void Draw(in UiDrawContext ctx)
    {
        if (_value.Length == 0) return;
        var layout = GetLayout();
        var ppu = ctx.PixelsPerUnit;
        var baseColor = DrawColor;
        var font = Font ?? DefaultFont;
        var runs = layout.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            var topLeft = ctx.MapFromTopLeft(r.Position.X, r.Position.Y);
            var c = ctx.Apply(r.Color is { } own ? own with { A = own.A * baseColor.A } : baseColor);
            if (c.A <= 0f) continue;
            ctx.Renderer.DrawText(font, r.Text, topLeft, r.Size * ppu, CharacterSpacing, c);
        }
    }

    protected internal override void OnInstantiated(Component source)
    {
        _layout = new TextLayoutResult();
        _measure = new TextLayoutResult();
        _hasLayout = _hasMeasure = false;
    }
}
