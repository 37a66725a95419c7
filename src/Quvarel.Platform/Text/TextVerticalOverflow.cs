namespace Quvarel.Platform.Text;

/// <summary>What happens to lines that do not fit the rectangle's height.</summary>
public enum TextVerticalOverflow
{
    /// <summary>All lines are laid out, even past the bottom edge.</summary>
    Overflow = 0,
    /// <summary>Lines whose bottom would pass the rectangle are dropped.</summary>
    Truncate = 1,
}
