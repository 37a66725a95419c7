namespace Quvarel.Platform.Ui;

public enum InputLineType
{
    /// <summary>One line; Enter submits.</summary>
    SingleLine = 0,
    /// <summary>Wraps to several lines; Enter submits.</summary>
    MultiLineSubmit = 1,
    /// <summary>Wraps to several lines; Enter starts a new line.</summary>
    MultiLineNewline = 2,
}
