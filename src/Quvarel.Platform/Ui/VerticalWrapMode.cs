namespace Quvarel.Platform.Ui;

public enum VerticalWrapMode
{
    /// <summary>Lines that would pass the bottom edge are left out.</summary>
    Truncate = 0,
    Overflow = 1,
}
