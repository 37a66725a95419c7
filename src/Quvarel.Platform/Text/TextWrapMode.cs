namespace Quvarel.Platform.Text;

/// <summary>What a line does when it is wider than its rectangle.</summary>
public enum TextWrapMode
{
    /// <summary>Break at word boundaries (or inside a word that is wider than the rectangle).</summary>
    Wrap = 0,
    /// <summary>Only explicit line breaks end a line; the rest runs past the edge.</summary>
    Overflow = 1,
    /// <summary>
    /// Break only at spaces: a word, or a run of ideographs or kana with no space in it, stays on one line (button
    /// labels, where "Speich|ern" or "トラッ|ク" would read as two words).
    /// </summary>
    WrapAtSpaces = 2,
}
