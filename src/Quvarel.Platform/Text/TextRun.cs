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
    public bool SameStyle(TextRun other) =>
        Style == other.Style && Color == other.Color && Size.Equals(other.Size) && ColorTag == other.ColorTag && SizeTag == other.SizeTag;
}
