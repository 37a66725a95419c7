using Quvarel.Platform.Rendering;
namespace Quvarel.Platform.Text;

/// <summary>How a text widget wants its text laid out. Mutable so that a widget keeps one and changes fields in place.</summary>
public sealed class TextLayoutSettings
{
    /// <summary>The font; null means <see cref="Fonts.Default"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Font size in layout units (the UI's reference units).</summary>
    public float Size { get; set; } = 32f;

    public FontStyle Style { get; set; } = FontStyle.Normal;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public TextWrapMode Wrap { get; set; } = TextWrapMode.Wrap;
    public TextVerticalOverflow VerticalOverflow { get; set; } = TextVerticalOverflow.Overflow;

    /// <summary>Distance between baselines as a multiple of the natural line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Read &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; tags.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>
    /// The text is in logical order and may hold Arabic or Hebrew: letters are joined and each line is reordered for
    /// display after wrapping. Leave it off for text already fixed for display (the localisation service's default).
    /// </summary>
    public bool RightToLeft { get; set; }

    public TextLayoutSettings Clone() => (TextLayoutSettings)MemberwiseClone();
}
