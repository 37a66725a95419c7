using Quvarel.Platform.Rendering;
namespace Quvarel.Platform.Text;

/// <summary>
/// A stretch of text with one style, as the rich-text parser leaves it. <see cref="SourceStart"/> is where the run's
/// first character sits in the marked-up string (runs are contiguous there). <see cref="Color"/> is null when the run
/// keeps the text's own colour; <see cref="ColorTag"/> and <see cref="SizeTag"/> keep the values as they were written.
/// </summary>
public sealed record TextRun(string Text, int SourceStart, FontStyle Style, Color? Color, float Size,
    string? ColorTag = null, string? SizeTag = null)
{
    // Set again only by the layout's plain-text path, which reuses its one run when the text changes.
    public string Text { get; internal set; } = Text;
    public float Size { get; internal set; } = Size;

    /// <summary>Whether it is a whole text without tags, as the plain-text path makes it.</summary>
    internal bool IsPlain => SourceStart == 0 && Style == FontStyle.Normal && Color == null && ColorTag == null && SizeTag == null;

    /// <summary>Fills <paramref name="runs"/> with one plain run of <paramref name="text"/>, reusing the one it holds.</summary>
    internal static void Plain(List<TextRun> runs, string text, float size)
    {
        if (runs.Count == 1 && runs[0].IsPlain)
        {
            runs[0].Text = text;
            runs[0].Size = size;
            return;
        }
        runs.Clear();
        runs.Add(new TextRun(text, 0, FontStyle.Normal, null, size));
    }

    public bool SameStyle(TextRun other) =>
        Style == other.Style && Color == other.Color && Size.Equals(other.Size) && ColorTag == other.ColorTag && SizeTag == other.SizeTag;
}
