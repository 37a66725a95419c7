namespace Quvarel.Platform.Ui;

/// <summary>
/// Breaks a text into positioned runs for a rectangle: fonts, measuring, rich-text tags, wrapping and alignment.
/// The widget calls it only when its text or rectangle changed.
/// </summary>
public interface ITextLayouter
{
    void Layout(in TextLayoutSettings settings, TextLayoutResult result);
}
