namespace Quvarel.Platform.Ui;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries to fit the width.</summary>
    Wrap = 0,
    /// <summary>Only line breaks in the text end a line.</summary>
    Overflow = 1,
}
