using System.Numerics;

namespace Quvarel.Platform.Ui;

/// <summary>
/// Everything that decides how a text is laid out. <see cref="Extents"/> is the rectangle's size in canvas units;
/// an infinite width measures the text on one line per line break.
/// </summary>
public readonly record struct TextLayoutSettings(
    string Text,
    object? Font,
    float FontSize,
    TextStyle Style,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    float LineSpacing,
    bool RichText,
    Vector2 Extents);
