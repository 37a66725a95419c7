using System.Numerics;

namespace Quvarel.Platform.Text;

/// <summary>
/// The glyphs and lines of one laid-out text, in layout units from the top-left corner of the rectangle (y down).
/// Pass the same instance to <see cref="TextLayout.Layout(string, TextLayoutSettings, Vector2, TextLayoutResult)"/> again to reuse its storage.
/// </summary>
public sealed class TextLayoutResult
{
    internal readonly List<TextRun> Runs = [];
    internal readonly List<int> Codepoints = [];
    internal readonly List<int> Order = [];

    public List<PositionedGlyph> Glyphs { get; } = [];
    public List<TextLine> Lines { get; } = [];

    /// <summary>The rectangle the text was laid out in.</summary>
    public Vector2 RectSize { get; internal set; }

    /// <summary>Width of the widest line and height of all lines: the size the text would like.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>True when lines were dropped because they did not fit the height.</summary>
    public bool Truncated { get; internal set; }

    internal void Clear()
    {
        Glyphs.Clear();
        Lines.Clear();
        Size = Vector2.Zero;
        Truncated = false;
    }
}
