namespace Quvarel.Platform.Ui;

/// <summary>Weight and slant of text.</summary>
[Flags]
public enum TextStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}
