namespace Quvarel.Platform.Text;

/// <summary>What a line does when it is wider than its rectangle.</summary>
public enum TextWrapMode
{
    /// <summary>Break at word boundaries (or inside a word that is wider than the rectangle).</summary>
    Wrap = 0,
    /// <summary>Only explicit line breaks end a line; the rest runs past the edge.</summary>
    Overflow = 1,
}
